using Microsoft.Win32.SafeHandles;

namespace Ostrel.Engine.Storage;

/// <summary>What became of reading one file of the data folder.</summary>
public enum DataFileStatus
{
    /// <summary>Read whole; the bytes are in <see cref="DataFileRead.Bytes"/>.</summary>
    Read,

    /// <summary>Nothing of that name.</summary>
    Missing,

    /// <summary>A symbolic link, FIFO, socket or device: never opened through, never trusted; set it aside.</summary>
    NotAFile,

    /// <summary>Larger than the file can be when the game wrote it: damage, set it aside.</summary>
    TooLarge,

    /// <summary>There, but the system will not let us read it (permission, I/O, a folder): leave it alone and never write over it.</summary>
    Unreadable,

    /// <summary>A file of another user: not ours to trust or to replace; leave it alone.</summary>
    OtherOwner,
}

/// <summary>An entry of the data folder that was not opened: a link, a FIFO, a folder, a file of another user.</summary>
public sealed class DataFileRefusedException(string message, DataFileStatus status) : IOException(message)
{
    /// <summary><see cref="DataFileStatus.NotAFile"/> for what may be set aside, else what must be left alone.</summary>
    public DataFileStatus Status { get; } = status;
}

/// <summary>The outcome of <see cref="DataFile.Read"/>: the bytes when read, else what was found, in words.</summary>
public readonly record struct DataFileRead(DataFileStatus Status, byte[]? Bytes, string Problem)
{
    public bool IsRead => Status == DataFileStatus.Read;

    /// <summary>True when the file must be kept as it is and not replaced for the rest of the run.</summary>
    public bool MustBeLeftAlone => Status is DataFileStatus.Unreadable or DataFileStatus.OtherOwner;

    /// <summary>True when the entry is no game file at all and should be moved out of the way.</summary>
    public bool ShouldBeSetAside => Status is DataFileStatus.NotAFile or DataFileStatus.TooLarge;
}

/// <summary>
/// Opens the files of the data folder: never through a symbolic link, never anything but a regular file of
/// this user, never more than a file of that kind can hold. The checks are made on the opened handle where
/// the system allows it (Linux), so nothing can be swapped in between the check and the read.
/// </summary>
public static class DataFile
{
    /// <summary>Reads <paramref name="path"/> whole when it is a regular file of this user of at most <paramref name="maxBytes"/>.</summary>
    public static DataFileRead Read(string path, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            return UnixFiles.Supported ? ReadNoFollow(path, maxBytes) : ReadChecked(path, maxBytes);
        }
        catch (UnauthorizedAccessException)
        {
            return new DataFileRead(DataFileStatus.Unreadable, null, "permission denied");
        }
        catch (IOException e)
        {
            return new DataFileRead(DataFileStatus.Unreadable, null, BackgroundFileWriter.ShortReason(e));
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> to add to its end, creating it (owner only) when missing. A link, a FIFO or
    /// anything else that is not a regular file of this user is refused with an <see cref="IOException"/> that
    /// says what it is.
    /// </summary>
    public static SafeFileHandle OpenForAppend(string path, bool alsoRead = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!UnixFiles.Supported)
        {
            RefuseLinkByName(path);
            return File.OpenHandle(path, alsoRead ? FileMode.OpenOrCreate : FileMode.Append, alsoRead ? FileAccess.ReadWrite : FileAccess.Write, FileShare.ReadWrite);
        }

        var handle = UnixFiles.Open(path, alsoRead ? UnixFiles.ReadWrite : UnixFiles.WriteOnly, create: true, append: true, out var error)
            ?? throw OpenFailure(path, error);
        return Checked(handle, path);
    }

    /// <summary>
    /// Takes the folder's lock file: created when missing, never through a link. Null with the reason when it
    /// cannot be had; <paramref name="heldByAnother"/> says whether another instance holds it.
    /// </summary>
    internal static IDisposable? TryLock(string path, out string? problem, out bool heldByAnother)
    {
        heldByAnother = false;
        problem = null;
        if (!UnixFiles.Supported)
        {
            RefuseLinkByName(path);

            // FileShare.None is a share lock on Windows, dropped by the system when the process dies.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }

        var handle = UnixFiles.Open(path, UnixFiles.ReadWrite, create: true, append: false, out var error);
        if (handle is null)
        {
            problem = UnixFiles.IsLinkRefusal(error) ? $"{Path.GetFileName(path)} is a symbolic link" : UnixFiles.Describe(error);
            return null;
        }

        try
        {
            // The lock's owner does not matter (it holds nothing), only that it is a file of the folder's own.
            Checked(handle, path, checkOwner: false);
        }
        catch (IOException e)
        {
            problem = e.Message;
            return null;
        }

        // flock, as .NET's own exclusive open takes it: the kernel drops it when the process dies, however it dies.
        if (!UnixFiles.TryLock(handle, out error))
        {
            handle.Dispose();
            heldByAnother = UnixFiles.WouldBlock(error);
            problem = UnixFiles.Describe(error);
            return null;
        }

        return new HeldLock(handle);
    }

    /// <summary>
    /// A taken lock, released by name before its handle closes. Closing alone is not enough: a child process
    /// started by any thread of ours holds a copy of every handle until it runs its program, and the lock
    /// stays until the last copy closes, so the next run of the store would find its own folder taken.
    /// </summary>
    private sealed class HeldLock(SafeFileHandle handle) : IDisposable
    {
        public void Dispose()
        {
            if (!handle.IsClosed)
            {
                UnixFiles.Unlock(handle);
                handle.Dispose();
            }
        }
    }

    /// <summary>True when <paramref name="path"/> itself (not what it points to) is a symbolic link.</summary>
    public static bool IsSymbolicLink(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Renames the entry at <paramref name="path"/> (a link is moved, not what it points to) to the first free
    /// "&lt;name&gt;.corrupt-&lt;n&gt;" beside it and returns that name; what was there is never lost.
    /// </summary>
    public static string SetAside(string path)
    {
        var aside = StoreFiles.CorruptPathFor(path);
        if (Directory.Exists(path) && !IsSymbolicLink(path))
        {
            Directory.Move(path, aside);
        }
        else
        {
            File.Move(path, aside);
        }

        return Path.GetFileName(aside);
    }

    /// <summary>Why <paramref name="path"/> must not be opened, when that is so, in the words of the log.</summary>
    public static string Describe(DataFileRead read, string path) => read.Status switch
    {
        DataFileStatus.NotAFile => $"{Path.GetFileName(path)} is {read.Problem}",
        DataFileStatus.OtherOwner => $"{Path.GetFileName(path)} {read.Problem}",
        DataFileStatus.TooLarge => $"{Path.GetFileName(path)} is too large ({read.Problem})",
        _ => $"{Path.GetFileName(path)} cannot be read ({read.Problem})",
    };

    private static DataFileRead ReadNoFollow(string path, long maxBytes)
    {
        using var handle = UnixFiles.Open(path, UnixFiles.ReadOnly, create: false, append: false, out var error);
        if (handle is null)
        {
            if (UnixFiles.IsMissing(error))
            {
                return new DataFileRead(DataFileStatus.Missing, null, "missing");
            }

            if (UnixFiles.IsLinkRefusal(error))
            {
                return new DataFileRead(DataFileStatus.NotAFile, null, LinkWords(path));
            }

            if (UnixFiles.IsNoDevice(error))
            {
                return new DataFileRead(DataFileStatus.NotAFile, null, "a socket or device, not a file");
            }

            return new DataFileRead(DataFileStatus.Unreadable, null, UnixFiles.IsDenied(error) ? "permission denied" : UnixFiles.Describe(error));
        }

        long size;
        if (UnixFiles.Describe(handle) is { } entry)
        {
            if (!entry.Regular)
            {
                // A folder cannot be set aside as safely as a stray link: treat it as a file we cannot read.
                return new DataFileRead(entry.Kind.StartsWith("a folder", StringComparison.Ordinal) ? DataFileStatus.Unreadable : DataFileStatus.NotAFile, null, entry.Kind);
            }

            if (entry.OwnerKnown && entry.Owner != UnixFiles.EffectiveUser())
            {
                return new DataFileRead(DataFileStatus.OtherOwner, null, $"belongs to another user (uid {entry.Owner})");
            }

            size = entry.Size;
        }
        else
        {
            try
            {
                size = RandomAccess.GetLength(handle);
            }
            catch (NotSupportedException)
            {
                return new DataFileRead(DataFileStatus.NotAFile, null, "a FIFO or socket, not a file");
            }
        }

        return ReadWhole(handle, size, maxBytes);
    }

    private static DataFileRead ReadChecked(string path, long maxBytes)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null || (info.Exists && info.Attributes.HasFlag(FileAttributes.ReparsePoint)))
        {
            return new DataFileRead(DataFileStatus.NotAFile, null, LinkWords(path));
        }

        if (!info.Exists)
        {
            return Directory.Exists(path)
                ? new DataFileRead(DataFileStatus.Unreadable, null, "a folder, not a file")
                : new DataFileRead(DataFileStatus.Missing, null, "missing");
        }

        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return ReadWhole(handle, RandomAccess.GetLength(handle), maxBytes);
    }

    private static DataFileRead ReadWhole(SafeFileHandle handle, long size, long maxBytes)
    {
        if (size > maxBytes)
        {
            return new DataFileRead(DataFileStatus.TooLarge, null, $"{size} bytes, more than the {maxBytes} such a file can hold");
        }

        // One byte more than allowed is asked for, so a file that grew since its size was taken is still caught.
        var buffer = new byte[(int)size + 1];
        var total = 0;
        while (total < buffer.Length)
        {
            var read = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (read == 0)
            {
                break;
            }

            total += read;
            if (total == buffer.Length && total <= maxBytes)
            {
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, buffer.Length * 2L));
            }
        }

        if (total > maxBytes)
        {
            return new DataFileRead(DataFileStatus.TooLarge, null, $"more than the {maxBytes} bytes such a file can hold");
        }

        return new DataFileRead(DataFileStatus.Read, total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray(), "");
    }

    private static SafeFileHandle Checked(SafeFileHandle handle, string path, bool checkOwner = true)
    {
        if (UnixFiles.Describe(handle) is not { } entry)
        {
            return handle;
        }

        if (!entry.Regular)
        {
            handle.Dispose();
            var folder = entry.Kind.StartsWith("a folder", StringComparison.Ordinal);
            throw new DataFileRefusedException($"{Path.GetFileName(path)} is {entry.Kind}; it is not opened", folder ? DataFileStatus.Unreadable : DataFileStatus.NotAFile);
        }

        if (checkOwner && entry.OwnerKnown && entry.Owner != UnixFiles.EffectiveUser())
        {
            handle.Dispose();
            throw new DataFileRefusedException($"{Path.GetFileName(path)} belongs to another user (uid {entry.Owner}); it is not opened", DataFileStatus.OtherOwner);
        }

        return handle;
    }

    private static IOException OpenFailure(string path, int error) =>
        UnixFiles.IsLinkRefusal(error) ? new DataFileRefusedException($"{Path.GetFileName(path)} is {LinkWords(path)}; it is not opened", DataFileStatus.NotAFile)
        : UnixFiles.IsNoDevice(error) ? new DataFileRefusedException($"{Path.GetFileName(path)} is a socket or device, not a file; it is not opened", DataFileStatus.NotAFile)
        : new IOException($"{Path.GetFileName(path)} cannot be opened ({UnixFiles.Describe(error)})");

    /// <summary>
    /// As <see cref="OpenForAppend"/>, but a link, FIFO or device in the file's place is first moved aside
    /// (to "&lt;name&gt;.corrupt-&lt;n&gt;") and a fresh file made; <paramref name="setAside"/> says where it went.
    /// Only for a run that owns the folder.
    /// </summary>
    public static SafeFileHandle OpenForAppendSettingAside(string path, bool alsoRead, out string? setAside)
    {
        setAside = null;
        try
        {
            return OpenForAppend(path, alsoRead);
        }
        catch (DataFileRefusedException e) when (e.Status == DataFileStatus.NotAFile)
        {
            setAside = $"{e.Message.Replace("; it is not opened", "", StringComparison.Ordinal)}, kept aside as {SetAside(path)}";
            return OpenForAppend(path, alsoRead);
        }
    }

    private static void RefuseLinkByName(string path)
    {
        if (IsSymbolicLink(path))
        {
            throw new DataFileRefusedException($"{Path.GetFileName(path)} is {LinkWords(path)}; it is not opened", DataFileStatus.NotAFile);
        }
    }

    private static string LinkWords(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is { } target ? $"a symbolic link (to {target})" : "a symbolic link";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "a symbolic link";
        }
    }
}
