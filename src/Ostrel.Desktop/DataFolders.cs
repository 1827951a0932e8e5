namespace Ostrel.Desktop;

/// <summary>
/// The folders of one run: <paramref name="Saves"/> holds the store, the unfinished game and the replays,
/// <paramref name="Settings"/> the desktop settings, <paramref name="Logs"/> the log and the event file. They may
/// all be one folder.
/// </summary>
public sealed record DataFolders(string Saves, string Settings, string Logs)
{
    public static DataFolders OneFolder(string folder) => new(folder, folder, folder);

    public bool IsOneFolder => PathsEqual(Saves, Settings) && PathsEqual(Saves, Logs);

    /// <summary>Creates the folders that do not exist yet, private to the user where the system has modes.</summary>
    public void Create()
    {
        foreach (var folder in (string[])[Saves, Settings, Logs])
        {
            if (Directory.Exists(folder))
            {
                // One left open to others by an older version is closed, once, with a line in the log.
                Ostrel.Engine.Storage.PrivateFolder.Tighten(folder);
                continue;
            }

            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
    }

    internal static bool PathsEqual(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}
