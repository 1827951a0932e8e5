using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Ostrel.Engine.Storage;

/// <summary>
/// The few system calls the data folder needs that .NET does not offer: an open that refuses a symbolic link
/// and never blocks on a FIFO, the type and owner of what was opened (asked of the handle, not the name, so
/// nothing can be swapped in between), an advisory lock on a handle we opened ourselves, and a write of a new
/// file through a bare descriptor.
/// </summary>
internal static class UnixFiles
{
    public const int ReadOnly = 0;
    public const int WriteOnly = 1;
    public const int ReadWrite = 2;

    private const uint TypeMask = 0xF000;
    private const uint RegularType = 0x8000;
    private const uint DirectoryType = 0x4000;
    private const uint LinkType = 0xA000;
    private const uint FifoType = 0x1000;
    private const uint SocketType = 0xC000;
    private const uint CharacterType = 0x2000;
    private const uint BlockType = 0x6000;

    private static readonly Flags? SystemFlags = FlagsOfThisSystem();

    /// <summary>True where the no-follow open is known (Linux on x64 and arm64, macOS).</summary>
    public static bool Supported => SystemFlags is not null;

    /// <summary>What a handle refers to, as far as the data folder cares.</summary>
    public readonly record struct Entry(bool Regular, string Kind, long Size, uint Owner, bool OwnerKnown);

    /// <summary>
    /// Opens <paramref name="path"/> without following a symbolic link in its last part and without waiting for
    /// a FIFO's other end; <paramref name="create"/> makes a missing file readable and writable by its owner
    /// only. Null with the system's error number when it fails.
    /// </summary>
    public static SafeFileHandle? Open(string path, int access, bool create, bool append, out int error)
    {
        var flags = SystemFlags ?? throw new PlatformNotSupportedException("No no-follow open on this system.");
        var mode = access | flags.NoFollow | flags.NonBlock | flags.CloseOnExec;
        if (create)
        {
            mode |= flags.Create;
        }

        if (append)
        {
            mode |= flags.Append;
        }

        int fd;
        do
        {
            fd = NativeMethods.open(System.Text.Encoding.UTF8.GetBytes(path + "\0"), mode, Convert.ToInt32("600", 8));
            error = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        }
        while (fd < 0 && error == flags.Interrupted);

        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>
    /// Makes the file <paramref name="nativePath"/> (NUL-terminated UTF-8) for writing, readable and writable by
    /// its owner only; fails when any entry has that name, a link included. The descriptor, or -1 with the
    /// system's error number. Takes no handle object, for the writes that happen every move.
    /// </summary>
    public static int CreateNew(byte[] nativePath, out int error)
    {
        var flags = SystemFlags ?? throw new PlatformNotSupportedException("No exclusive create on this system.");
        int fd;
        do
        {
            fd = NativeMethods.open(nativePath, WriteOnly | flags.Create | flags.Exclusive | flags.CloseOnExec, Convert.ToInt32("600", 8));
            error = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        }
        while (fd < 0 && error == flags.Interrupted);

        return fd;
    }

    /// <summary>Writes all of <paramref name="bytes"/> at the descriptor's position; 0, or the system's error number.</summary>
    public static int WriteAll(int fd, ReadOnlySpan<byte> bytes)
    {
        while (!bytes.IsEmpty)
        {
            var written = NativeMethods.write(fd, in MemoryMarshal.GetReference(bytes), (nuint)bytes.Length);
            if (written < 0)
            {
                var error = Marshal.GetLastPInvokeError();
                if (error == SystemFlags!.Interrupted)
                {
                    continue;
                }

                return error;
            }

            bytes = bytes[(int)written..];
        }

        return 0;
    }

    /// <summary>Flushes the descriptor's file to the disk; 0, or the system's error number.</summary>
    public static int Sync(int fd)
    {
        int error;
        do
        {
            error = NativeMethods.fsync(fd) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        while (error == SystemFlags!.Interrupted);

        return error;
    }

    /// <summary>True when a flush failed only because the file system has nothing to flush (EROFS, EINVAL, ENOTSUP).</summary>
    public static bool CannotSync(int error) => OperatingSystem.IsMacOS() ? error is 30 or 22 or 45 : error is 30 or 22 or 95;

    public static void Close(int fd) => _ = NativeMethods.close(fd);

    /// <summary>Flushes a folder's entries, best effort: a folder that cannot be opened or flushed is left as it is.</summary>
    public static void FlushFolder(byte[] nativePath)
    {
        var fd = NativeMethods.open(nativePath, 0, 0);
        if (fd < 0)
        {
            return;
        }

        _ = NativeMethods.fsync(fd);
        _ = NativeMethods.close(fd);
    }

    /// <summary>The exception .NET raises for a failed file call with the system's error number.</summary>
    public static Exception Failure(int error, string path) => IsDenied(error)
        ? new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
        : new IOException($"{Describe(error)} : '{path}'", error);

    /// <summary>True when the open failed because the last part of the path is a symbolic link.</summary>
    public static bool IsLinkRefusal(int error) => SystemFlags is { } f && error == f.Loop;

    public static bool IsMissing(int error) => error == 2;

    public static bool IsDenied(int error) => error is 1 or 13;

    /// <summary>True when opening found a socket (or a device without its driver): it is there, but no file.</summary>
    public static bool IsNoDevice(int error) => error == 6;

    public static bool WouldBlock(int error) => SystemFlags is { } f && error == f.WouldBlock;

    public static string Describe(int error) => Marshal.GetPInvokeErrorMessage(error);

    /// <summary>The type, size and owner of an open handle; null where the system cannot say (not Linux).</summary>
    public static Entry? Describe(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        // statx has one layout on every Linux architecture, unlike stat.
        const int EmptyPath = 0x1000;
        const uint Wanted = 0x1 | 0x2 | 0x8 | 0x200; // type, mode, uid, size
        var buffer = new byte[256];
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (NativeMethods.statx((int)handle.DangerousGetHandle(), [0], EmptyPath, Wanted, buffer) != 0)
            {
                return null;
            }
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }

        var mode = BitConverter.ToUInt16(buffer, 28);
        var type = mode & TypeMask;
        return new Entry(type == RegularType, KindOf(type), BitConverter.ToInt64(buffer, 40), BitConverter.ToUInt32(buffer, 20), OwnerKnown: true);
    }

    /// <summary>The effective user of this process.</summary>
    public static uint EffectiveUser() => NativeMethods.geteuid();

    /// <summary>Takes an exclusive advisory lock without waiting; the error number when it cannot.</summary>
    public static bool TryLock(SafeFileHandle handle, out int error)
    {
        const int Exclusive = 2;
        const int NoWait = 4;
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            var result = NativeMethods.flock((int)handle.DangerousGetHandle(), Exclusive | NoWait);
            error = result == 0 ? 0 : Marshal.GetLastPInvokeError();
            return result == 0;
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
    }

    /// <summary>Releases a lock taken with <see cref="TryLock"/>, for every copy of the handle at once.</summary>
    public static void Unlock(SafeFileHandle handle)
    {
        const int Release = 8;
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            _ = NativeMethods.flock((int)handle.DangerousGetHandle(), Release);
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
    }

    private static string KindOf(uint type) => type switch
    {
        RegularType => "a file",
        DirectoryType => "a folder, not a file",
        LinkType => "a symbolic link",
        FifoType => "a FIFO, not a file",
        SocketType => "a socket, not a file",
        CharacterType or BlockType => "a device, not a file",
        _ => "not a file",
    };

    private static Flags? FlagsOfThisSystem()
    {
        if (OperatingSystem.IsLinux())
        {
            // The generic layout (arm64) and the x86 one differ only in where no-follow sits.
            var noFollow = RuntimeInformation.OSArchitecture switch
            {
                Architecture.X64 or Architecture.X86 => 0x20000,
                Architecture.Arm64 or Architecture.Arm => 0x8000,
                _ => 0,
            };
            return noFollow == 0 ? null : new Flags(Create: 0x40, Exclusive: 0x80, Append: 0x400, NonBlock: 0x800, NoFollow: noFollow, CloseOnExec: 0x80000, Loop: 40, WouldBlock: 11, Interrupted: 4);
        }

        if (OperatingSystem.IsMacOS())
        {
            return new Flags(Create: 0x200, Exclusive: 0x800, Append: 0x8, NonBlock: 0x4, NoFollow: 0x100, CloseOnExec: 0x1000000, Loop: 62, WouldBlock: 35, Interrupted: 4);
        }

        return null;
    }

    private sealed record Flags(int Create, int Exclusive, int Append, int NonBlock, int NoFollow, int CloseOnExec, int Loop, int WouldBlock, int Interrupted);

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int open(byte[] path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int statx(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int flock(int fd, int operation);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern nint write(int fd, in byte bytes, nuint count);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int close(int fd);

        [DllImport("libc")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern uint geteuid();
    }
}
