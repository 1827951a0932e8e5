/*
 * Builds the command text to show in hints. Current collects the process path, first command-line
 * argument, working folder and PATH, and passes them to Describe, which returns at the first case
 * that fits: the dotnet host, an unknown process path, a program on the PATH, then a path.
 * Relative shortens paths and Quoted keeps those with spaces in one piece.
 */
namespace Ostrel.Desktop;

/// <summary>How the user started the program, so hints name a command that works when typed again.</summary>
public static class ProgramInvocation
{
    /// <summary>"dotnet path/ostrel.dll" under the dotnet host, else the program's own path.</summary>
    public static string Current() => Describe(
        Environment.ProcessPath,
        Environment.GetCommandLineArgs().FirstOrDefault(),
        Environment.CurrentDirectory,
        Environment.GetEnvironmentVariable("PATH"));

    public static string Describe(string? processPath, string? entryPath, string currentDirectory, string? pathVariable)
    {
        var host = Path.GetFileNameWithoutExtension(processPath ?? string.Empty);
        if (string.Equals(host, "dotnet", StringComparison.OrdinalIgnoreCase) && !string.IsNullOrEmpty(entryPath))
        {
            return "dotnet " + Quoted(Relative(entryPath, currentDirectory));
        }

        if (string.IsNullOrEmpty(processPath))
        {
            return "ostrel";
        }

        // A program found on the PATH is typed by its name alone.
        var folder = Path.GetDirectoryName(processPath);
        foreach (var entry in (pathVariable ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // Entries match as text once a trailing separator is trimmed, so "/usr/bin/" equals
            // "/usr/bin".
            if (string.Equals(Path.TrimEndingDirectorySeparator(entry), folder, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
            {
                return Path.GetFileNameWithoutExtension(processPath);
            }
        }

        var relative = Relative(processPath, currentDirectory);
        // Unix shells don't look in the current folder for a bare name, so "ostrel" becomes
        // "./ostrel"; rooted paths stay as they are.
        return Quoted(Path.IsPathRooted(relative) || relative.StartsWith('.') ? relative : "." + Path.DirectorySeparatorChar + relative);
    }

    private static string Relative(string path, string currentDirectory)
    {
        var full = Path.GetFullPath(path, currentDirectory);
        var relative = Path.GetRelativePath(currentDirectory, full);
        // From /a/b, /a/b/c/x gives "c/x", while /a/x would give "../x" and so returns in full.
        return relative.StartsWith("..", StringComparison.Ordinal) ? full : relative;
    }

    private static string Quoted(string path) => path.Contains(' ', StringComparison.Ordinal) ? $"\"{path}\"" : path;
}
