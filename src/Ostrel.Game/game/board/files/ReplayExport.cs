using System.Globalization;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>
/// Saves a copy of a finished game's replay file into a folder the player names, under a name we make
/// (<c>ostrel-daily-2027-01-01.json</c>); a name taken gets "-2", "-3", so nothing there is replaced.
/// </summary>
public static class ReplayExport
{
    /// <summary>The longest folder path taken.</summary>
    public const int MaxFolderLength = 1024;

    /// <summary>The outcome of a save: the path written, or one line saying why nothing was.</summary>
    public readonly record struct Outcome(string? Path, string? Problem)
    {
        public bool Saved => Path is not null;
    }

    /// <summary>The folder offered first: the user's documents when there is such a folder, else the home folder.</summary>
    public static string DefaultFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        if (string.IsNullOrEmpty(documents) || string.Equals(documents.TrimEnd('/', '\\'), home.TrimEnd('/', '\\'), StringComparison.Ordinal))
        {
            // Some systems answer the home folder for the documents; the usual folder in it is taken when it is there.
            documents = string.IsNullOrEmpty(home) ? string.Empty : Path.Combine(home, "Documents");
        }

        return Directory.Exists(documents) ? documents : home;
    }

    /// <summary>The file name's stem for a game: its daily board's date, or its number among the replays.</summary>
    public static string Stem(GameRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.Mode.DailyDate is { } date)
        {
            return "ostrel-daily-" + PlayMode.FormatDate(date);
        }

        return record.Number > 0 ? "ostrel-game-" + record.Number.ToString("D6", CultureInfo.InvariantCulture) : "ostrel-game";
    }

    /// <summary>
    /// Writes the replay of <paramref name="game"/> into <paramref name="folder"/>, as typed (a leading "~" is the
    /// home folder). It logs nothing, so a worker thread may run it; <see cref="Report"/> says how it went.
    /// </summary>
    public static Outcome Save(string folder, FinishedGame game)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(game);
        var target = Resolve(folder.Trim(), out var problem);
        if (target is null)
        {
            return new Outcome(null, problem);
        }

        try
        {
            return new Outcome(ExportFile.WriteNew(target, Stem(game.Record), ".json", game.Replay), null);
        }
        catch (UnauthorizedAccessException)
        {
            return new Outcome(null, $"No permission to write in {target}");
        }
        catch (IOException e)
        {
            return new Outcome(null, $"Could not write in {target}: {e.Message}");
        }
    }

    /// <summary>The log line of a save, on the frame's thread, whose run the log is.</summary>
    public static void Report(Outcome outcome, GameRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (outcome.Path is { } path)
        {
            Log.Info($"replay: a copy of the {Describe(record)} saved as {UserPaths.Tidy(path)}");
        }
        else
        {
            Log.Warning($"replay: no copy saved: {UserPaths.Tidy(outcome.Problem ?? string.Empty)}");
        }
    }

    /// <summary>The folder as a full path, or null with the reason it cannot take a file.</summary>
    private static string? Resolve(string folder, out string? problem)
    {
        problem = null;
        if (folder.Length == 0)
        {
            problem = "Type the folder to save the replay in";
            return null;
        }

        if (folder.Length > MaxFolderLength)
        {
            problem = $"That path is longer than {MaxFolderLength} characters";
            return null;
        }

        if (folder == "~" || folder.StartsWith("~/", StringComparison.Ordinal))
        {
            folder = Path.Join(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), folder.AsSpan(1));
        }

        if (!Path.IsPathFullyQualified(folder))
        {
            problem = $"Give the whole path of the folder, not {folder}";
            return null;
        }

        if (File.Exists(folder))
        {
            problem = $"{folder} is a file, not a folder";
            return null;
        }

        if (!Directory.Exists(folder))
        {
            problem = $"No such folder: {folder}";
            return null;
        }

        return Path.GetFullPath(folder);
    }

    private static string Describe(GameRecord record) =>
        record.Mode.DailyDate is { } date ? "daily board of " + PlayMode.FormatDate(date) : "game";
}
