using System.Runtime.InteropServices;

namespace Ostrel.Engine.Storage;

/// <summary>Replaces the store file so that a crash at any point leaves a whole old or a whole new file.</summary>
internal static class StoreWriter
{
    public static void Replace(StoreFiles files, byte[] bytes)
    {
        var temporary = files.NewTemporaryPath();
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(files.StorePath))
            {
                // On Unix this links the current file as the backup, then renames over it: the store
                // name always points at a whole file.
                File.Replace(temporary, files.StorePath, files.BackupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temporary, files.StorePath);
            }
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }

        FolderSync.Flush(files.Folder);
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
