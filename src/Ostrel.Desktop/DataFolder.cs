namespace Ostrel.Desktop;

/// <summary>
/// Where the store, the log and the event file go: <c>--data-dir</c>, else <c>OSTREL_DATA_DIR</c>, else the
/// user's data folder (<c>XDG_DATA_HOME</c> on Linux, the application-data folder elsewhere) under "Ostrel".
/// An empty path counts as not given; it never means the working directory.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "OSTREL_DATA_DIR";
    public const string FolderName = "Ostrel";

    public static string Resolve(string? commandLine, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(commandLine))
        {
            return Path.GetFullPath(commandLine);
        }

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        return Path.Combine(UserDataRoot(environment), FolderName);
    }

    /// <summary>Creates the folder (and its parents) private if needed and returns it; the store closes an existing one.</summary>
    public static string Create(string path)
    {
        if (!Directory.Exists(path))
        {
            Ostrel.Engine.Storage.PrivateFolder.Ensure(path);
        }

        return path;
    }

    private static string UserDataRoot(Func<string, string?> environment)
    {
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return xdg;
        }

        // Without Create, the framework answers "" for a folder that does not exist yet.
        var folder = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create)
            : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(folder) || !Path.IsPathRooted(folder))
        {
            throw new InvalidOperationException($"The user's data folder is unknown: pass --data-dir or set {EnvironmentVariable}.");
        }

        return folder;
    }
}
