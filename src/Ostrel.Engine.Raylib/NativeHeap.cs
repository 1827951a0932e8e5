using System.Runtime.InteropServices;

namespace Ostrel.Engine.Raylib;

/// <summary>
/// Keeps the C heap from holding on to memory nothing uses. The fonts are rasterised on a worker thread, and
/// the C library keeps what that thread freed in an area of its own, resident for the rest of the run; once
/// loading is over nothing will reuse it. And the C library's threshold for giving a large block its own
/// mapping grows to the largest block freed so far: after the font atlas (megabytes) is freed, the GL
/// driver's large scratch buffers land in the main heap instead, and the holes they leave stay resident.
/// </summary>
internal static partial class NativeHeap
{
    // mallopt's parameter numbers. The mapping threshold is the C library's own starting value, kept from
    // then on. Fixing it also fixes the trim threshold, at 128 KiB: the driver's scratch of every frame would
    // then grow and shrink the heap's top (about nine system calls a frame), so the top keeps 1 MiB instead.
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    private const int OwnMappingFrom = 128 * 1024;
    private const int KeptOnTop = 1024 * 1024;

    private static bool s_unavailable;

    /// <summary>Before anything large is allocated: blocks from 128 KiB on get their own mapping, returned when freed.</summary>
    public static void Configure()
    {
        if (s_unavailable || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallOpt(MmapThreshold, OwnMappingFrom);
            _ = MallOpt(TrimThreshold, KeptOnTop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: its allocator has its own ways.
            s_unavailable = true;
        }
    }

    public static void Trim()
    {
        if (s_unavailable || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: there is nothing to trim this way.
            s_unavailable = true;
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int MallocTrim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int MallOpt(int parameter, int value);
}
