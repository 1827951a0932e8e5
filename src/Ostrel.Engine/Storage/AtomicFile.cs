namespace Ostrel.Engine.Storage;

/// <summary>Replaces or removes a file so that a crash at any point leaves a whole old or a whole new file.</summary>
internal static class AtomicFile
{
    /// <summary>The temporary files of unfinished writes end with this and a unique tail.</summary>
    public const string TemporaryInfix = ".tmp-";

    // Made exclusively (a name that exists, link or not, fails) and readable by the owner only.
    private static readonly FileStreamOptions Private = PrivateOptions();

    /// <summary>A name for the temporary file of a write of <paramref name="path"/>, unique to this process and call.</summary>
    public static TemporaryName TemporaryFor(string path) => new($"{path}{TemporaryInfix}{Environment.ProcessId}-{Guid.NewGuid():N}");

    /// <param name="backupPath">Where the replaced file goes; null to drop it.</param>
    /// <param name="temporary">
    /// The temporary file's name, from <see cref="TemporaryFor"/>: a caller that writes the same file over and
    /// over from one thread may keep one, since every write renames or removes it again.
    /// </param>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, string? backupPath, IWriteDurability durability, TemporaryName? temporary = null)
    {
        var folder = Path.GetDirectoryName(path.AsSpan());
        temporary ??= TemporaryFor(path);
        try
        {
            WriteNew(temporary, bytes, durability);

            // A link in the file's place is replaced by the rename, never written through, and never kept as the backup.
            if (backupPath is not null && File.Exists(path) && !DataFile.IsSymbolicLink(path))
            {
                // On Unix this links the current file as the backup, then renames over it: the name always
                // points at a whole file.
                File.Replace(temporary.Path, path, backupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temporary.Path, path, overwrite: true);
            }
        }
        catch
        {
            TryDelete(temporary.Path);
            throw;
        }

        durability.SyncFolder(FolderSync.Name(path, folder));
    }

    /// <summary>
    /// Writes a new file at <paramref name="path"/> that appears whole or not at all, and never in place of
    /// anything: false when a file, folder or link already has the name. It is made as the user's files
    /// usually are (the system's default mode), since it is meant to be handed on.
    /// </summary>
    public static bool TryCreate(string path, ReadOnlySpan<byte> bytes, IWriteDurability durability)
    {
        var temporary = TemporaryFor(path);
        try
        {
            using (var stream = new FileStream(temporary.Path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0))
            {
                stream.Write(bytes);
                durability.SyncFile(new WrittenFile(temporary.Path, stream.SafeFileHandle));
            }

            try
            {
                // Without overwrite the move is a link of the new name, which fails if the name is taken.
                File.Move(temporary.Path, path, overwrite: false);
            }
            catch (IOException) when (IsTaken(path))
            {
                TryDelete(temporary.Path);
                return false;
            }
        }
        catch
        {
            TryDelete(temporary.Path);
            throw;
        }

        durability.SyncFolder(Path.GetDirectoryName(path)!);
        return true;
    }

    /// <summary>True when a file, a folder or a link (even a dangling one) has the name <paramref name="path"/>.</summary>
    public static bool IsTaken(string path) => File.Exists(path) || Directory.Exists(path) || DataFile.IsSymbolicLink(path);

    // Makes the temporary file, writes it whole and has it flushed to the disk.
    private static void WriteNew(TemporaryName temporary, ReadOnlySpan<byte> bytes, IWriteDurability durability)
    {
        if (!UnixFiles.Supported)
        {
            using var stream = new FileStream(temporary.Path, Private);
            stream.Write(bytes);
            durability.SyncFile(new WrittenFile(temporary.Path, stream.SafeFileHandle));
            return;
        }

        // A bare descriptor: a save every move makes no stream and no handle object.
        var fd = UnixFiles.CreateNew(temporary.Native, out var error);
        if (fd < 0)
        {
            throw UnixFiles.Failure(error, temporary.Path);
        }

        try
        {
            error = UnixFiles.WriteAll(fd, bytes);
            if (error != 0)
            {
                throw UnixFiles.Failure(error, temporary.Path);
            }

            durability.SyncFile(new WrittenFile(temporary.Path, fd));
        }
        finally
        {
            UnixFiles.Close(fd);
        }
    }

    private static FileStreamOptions PrivateOptions()
    {
        // Unbuffered: the contents go in one write, so a buffer would only be a copy (and 4 KB a file).
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.Read, BufferSize = 0 };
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
        durability.SyncFolder(FolderSync.Name(path, Path.GetDirectoryName(path.AsSpan())));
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

/// <summary>The name of a write's temporary file, with the bytes the system call takes, made once.</summary>
internal sealed class TemporaryName(string path)
{
    public string Path { get; } = path;

    /// <summary>The name as NUL-terminated UTF-8.</summary>
    public byte[] Native { get; } = System.Text.Encoding.UTF8.GetBytes(path + "\0");
}

/// <summary>
/// A temporary file just written, before it is renamed into place: its name, and the flush that makes its
/// bytes durable.
/// </summary>
public readonly struct WrittenFile
{
    private readonly int _descriptor;
    private readonly Microsoft.Win32.SafeHandles.SafeFileHandle? _handle;

    internal WrittenFile(string path, int descriptor)
    {
        Path = path;
        _descriptor = descriptor;
    }

    internal WrittenFile(string path, Microsoft.Win32.SafeHandles.SafeFileHandle handle)
    {
        Path = path;
        _handle = handle;
    }

    /// <summary>The temporary file's full path.</summary>
    public string Path { get; }

    /// <summary>Flushes the file's bytes to the disk; an <see cref="IOException"/> when the disk does not take them.</summary>
    public void FlushToDisk()
    {
        if (_handle is not null)
        {
            RandomAccess.FlushToDisk(_handle);
            return;
        }

        var error = UnixFiles.Sync(_descriptor);

        // As .NET's own flush: a file system that cannot flush (a read-only or special one) is no failure.
        if (error != 0 && !UnixFiles.CannotSync(error))
        {
            throw UnixFiles.Failure(error, Path);
        }
    }
}

/// <summary>Flushes a folder's entries (the renames) to disk, where the system allows it.</summary>
internal static class FolderSync
{
    // Folders flushed before, as their names and as the bytes the system call takes: the same few every save.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> Paths = new(StringComparer.Ordinal);
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> Names = new System.Collections.Concurrent.ConcurrentDictionary<string, string>(StringComparer.Ordinal).GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>The folder part of <paramref name="path"/> as a string, made once per folder.</summary>
    public static string Name(string path, ReadOnlySpan<char> folder)
    {
        if (Names.TryGetValue(folder, out var name))
        {
            return name;
        }

        name = folder.ToString();
        return Names.Dictionary.Count < 256 ? Names.Dictionary.GetOrAdd(name, name) : name;
    }

    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            // NTFS journals the rename itself; a folder cannot be opened for flushing there.
            return;
        }

        // The path goes as NUL-terminated UTF-8 bytes, the form the system call takes.
        if (!Paths.TryGetValue(folder, out var bytes))
        {
            bytes = System.Text.Encoding.UTF8.GetBytes(folder + "\0");
            if (Paths.Count < 256)
            {
                Paths.TryAdd(folder, bytes);
            }
        }

        UnixFiles.FlushFolder(bytes);
    }
}
