using Ostrel.Engine.Logging;

namespace Ostrel.Engine.Storage;

/// <summary>
/// The game's folders are the player's alone: made readable by the owner only (0700 on Unix), and an
/// existing folder open to others is closed once, with a line in the log.
/// </summary>
public static class PrivateFolder
{
    public const UnixFileMode Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The mode the game's files are made with on Unix.</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode OthersAndGroup = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Creates <paramref name="path"/> (and missing parents) private, or closes it to others when it exists.</summary>
    public static void Ensure(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            // The profile's folders are the user's already there.
            Directory.CreateDirectory(path);
            return;
        }

        if (!Directory.Exists(path))
        {
            Directory.CreateDirectory(path, Mode);
            return;
        }

        Tighten(path);
        try
        {
            // The game's own sub-folders (replays) too; a linked one is not followed.
            foreach (var folder in Directory.EnumerateDirectories(path, "*", new EnumerationOptions { AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true }))
            {
                Tighten(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"files: the folders in {path} could not be listed ({BackgroundFileWriter.ShortReason(e)})");
        }
    }

    /// <summary>Closes an existing folder to group and others; says so in the log when it changed anything.</summary>
    public static void Tighten(string path)
    {
        if (OperatingSystem.IsWindows() || DataFile.IsSymbolicLink(path))
        {
            return;
        }

        try
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & OthersAndGroup) == 0)
            {
                return;
            }

            File.SetUnixFileMode(path, mode & ~OthersAndGroup);
            Log.Info($"files: {path} was open to other users ({Octal(mode)}); made private ({Octal(mode & ~OthersAndGroup)})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"files: {path} could not be made private ({BackgroundFileWriter.ShortReason(e)})");
        }
    }

    private static string Octal(UnixFileMode mode) => Convert.ToString((int)mode, 8);
}
