using Ostrel.Application;
using Ostrel.Service;

namespace Ostrel.Desktop;

/// <summary>
/// Earlier versions kept the settings, the log and the event file beside the saves. The first start with separate
/// folders moves them to theirs; a file whose new place is already taken stays where it is, so nothing is written
/// over. The saves themselves never move.
/// </summary>
public static class OldLayoutMove
{
    /// <summary>Moves what an earlier version left; returns one line per file moved or left, for the log.</summary>
    public static List<string> Run(DataFolders folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        var lines = new List<string>();
        if (folders.IsOneFolder)
        {
            return lines;
        }

        Move(folders.Saves, folders.Settings, SettingsRecord.FileName, lines);
        foreach (var name in (string[])[DesktopApp.LogFileName, EventLogFile.FileName])
        {
            Move(folders.Saves, folders.Logs, name, lines);
            Move(folders.Saves, folders.Logs, name + ".1", lines);
        }

        return lines;
    }

    private static void Move(string fromFolder, string toFolder, string name, List<string> lines)
    {
        if (DataFolders.PathsEqual(fromFolder, toFolder))
        {
            return;
        }

        var from = Path.Combine(fromFolder, name);
        var to = Path.Combine(toFolder, name);
        try
        {
            if (!File.Exists(from))
            {
                return;
            }

            if (File.Exists(to))
            {
                lines.Add($"folders: {from} is from an earlier version, but {to} exists; left as it is");
                return;
            }

            File.Move(from, to, overwrite: false);
            lines.Add($"folders: moved {from} to {to}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lines.Add($"folders: {from} could not be moved to {to} ({e.Message}); left as it is");
        }
    }
}
