using System.Runtime.InteropServices;

namespace Ostrel.Engine.Storage;

/// <summary>Replaces or removes a file so that a crash at any point leaves a whole old or a whole new file.</summary>
internal static class AtomicFile
{
    /// <summary>The temporary files of unfinished writes end with this and a unique tail.</summary>
    public const string TemporaryInfix = ".tmp-";

    // Made exclusively (a name that exists, link or not, fails) and readable by the owner only.
    private static readonly FileStreamOptions Private = PrivateOptions();

    /// <param name="backupPath">Where the replaced file goes; null to drop it.</param>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, string? backupPath, IWriteDurability durability)
    {
        var folder = Path.GetDirectoryName(path)!;
        var temporary = $"{path}{TemporaryInfix}{Environment.ProcessId}-{Guid.NewGuid():N}";
        try
        {
            using (var stream = new FileStream(temporary, Private))
            {
                stream.Write(bytes);
                durability.SyncFile(stream);
            }

            // A link in the file's place is replaced by the rename, never written through, and never kept as the backup.
            if (backupPath is not null && File.Exists(path) && !DataFile.IsSymbolicLink(path))
            {
                // On Unix this links the current file as the backup, then renames over it: the name always
                // points at a whole file.
                File.Replace(temporary, path, backupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temporary, path, overwrite: true);
            }
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }

        durability.SyncFolder(folder);
    }

    private static FileStreamOptions PrivateOptions()
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = PrivateFolder.FileMode;
        }

        return options;
    }

    public static void Delete(string path, IWriteDurability durability)
    {
        if (!File.Exists(path))
        {
            return;
        }

        File.Delete(path);
        durability.Deleted(path);
        durability.SyncFolder(Path.GetDirectoryName(path)!);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>Flushes a folder's entries (the renames) to disk, where the system allows it.</summary>
internal static partial class FolderSync
{
    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            // NTFS journals the rename itself; a folder cannot be opened for flushing there.
            return;
        }

        // The path goes as NUL-terminated UTF-8 bytes, the form the system call takes.
        var fd = NativeMethods.open(System.Text.Encoding.UTF8.GetBytes(folder + "\0"), 0);
        if (fd < 0)
        {
            return;
        }

        _ = NativeMethods.fsync(fd);
        _ = NativeMethods.close(fd);
    }

    private static partial class NativeMethods
    {
        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int open(byte[] path, int flags);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int close(int fd);
    }
}
