using System.Text.Json;

namespace Ostrel.Window.Tests;

/// <summary>What a running program has written into its data folder, read without getting in its way.</summary>
public static class ProgramFiles
{
    /// <summary>The whole of a file the program may still be appending to (its log), or "" while there is none.</summary>
    public static string ReadShared(string path)
    {
        if (!File.Exists(path))
        {
            return "";
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The swipes and undos of the saved game in <paramref name="data"/>, or "(no game.json)" while there is none.</summary>
    public static string SavedSwipes(string data)
    {
        var path = Path.Combine(data, "game.json");
        if (!File.Exists(path))
        {
            return "(no game.json)";
        }

        // Written whole and renamed into place, so what is there always reads.
        using var json = JsonDocument.Parse(File.ReadAllBytes(path));
        return json.RootElement.GetProperty("swipes").GetString() ?? "";
    }
}
