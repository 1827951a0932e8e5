namespace Ostrel.Desktop;

/// <summary>
/// Where the program keeps its files. <c>--data-dir</c>, else <c>OSTREL_DATA_DIR</c>, keeps everything in that one
/// folder. Otherwise each kind goes where the system expects it: on Linux the XDG base directories (saves in
/// <c>$XDG_DATA_HOME/Ostrel</c>, settings in <c>$XDG_CONFIG_HOME/Ostrel</c>, the log and the events in
/// <c>$XDG_STATE_HOME/Ostrel</c>); on Windows saves and settings in the roaming application data and the log
/// in the local one; on macOS all of it in Application Support. An empty path counts as not given; it never
/// means the working directory.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "OSTREL_DATA_DIR";
    public const string FolderName = "Ostrel";

    /// <summary>The three folders for the running system, from the command line and the environment.</summary>
    public static DataFolders Resolve(string? commandLine, Func<string, string?> environment) =>
        Resolve(commandLine, environment, UserFolderConventions.Current, SystemFolder);

    /// <summary>
    /// As <see cref="Resolve(string?, Func{string, string?})"/>, for a given <paramref name="convention"/>;
    /// <paramref name="systemFolder"/> answers the system's own folders (empty when it has none).
    /// </summary>
    public static DataFolders Resolve(string? commandLine, Func<string, string?> environment, UserFolderConvention convention, Func<Environment.SpecialFolder, string> systemFolder)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(systemFolder);
        if (!string.IsNullOrWhiteSpace(commandLine))
        {
            return DataFolders.OneFolder(Path.GetFullPath(commandLine));
        }

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return DataFolders.OneFolder(Path.GetFullPath(fromEnvironment));
        }

        return convention switch
        {
            UserFolderConvention.Xdg => new DataFolders(
                Saves: Under(XdgBase(environment, systemFolder, "XDG_DATA_HOME", ".local/share")),
                Settings: Under(XdgBase(environment, systemFolder, "XDG_CONFIG_HOME", ".config")),
                Logs: Under(XdgBase(environment, systemFolder, "XDG_STATE_HOME", ".local/state"))),
            UserFolderConvention.Windows => new DataFolders(
                Saves: Under(Known(systemFolder, Environment.SpecialFolder.ApplicationData)),
                Settings: Under(Known(systemFolder, Environment.SpecialFolder.ApplicationData)),
                Logs: Under(Known(systemFolder, Environment.SpecialFolder.LocalApplicationData))),
            _ => DataFolders.OneFolder(Under(Known(systemFolder, Environment.SpecialFolder.LocalApplicationData))),
        };
    }

    private static string Under(string root) => Path.Combine(root, FolderName);

    /// <summary>A base directory from its variable when that is an absolute path (the base-directory convention ignores relative ones), else its default under the home folder.</summary>
    private static string XdgBase(Func<string, string?> environment, Func<Environment.SpecialFolder, string> systemFolder, string variable, string underHome)
    {
        var given = environment(variable);
        if (!string.IsNullOrWhiteSpace(given) && Path.IsPathRooted(given))
        {
            return given;
        }

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
        {
            home = Known(systemFolder, Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, underHome);
    }

    private static string Known(Func<Environment.SpecialFolder, string> systemFolder, Environment.SpecialFolder folder)
    {
        var path = systemFolder(folder);
        if (string.IsNullOrEmpty(path) || !Path.IsPathRooted(path))
        {
            throw new InvalidOperationException($"The user's data folder is unknown: pass --data-dir or set {EnvironmentVariable}.");
        }

        return path;
    }

    // Without Create, the framework answers "" for a folder that does not exist yet.
    private static string SystemFolder(Environment.SpecialFolder folder) =>
        Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
}
