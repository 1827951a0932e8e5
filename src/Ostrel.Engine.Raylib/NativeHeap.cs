using System.Runtime.InteropServices;

namespace Ostrel.Engine.Raylib;

/// <summary>
/// Gives the C heap's free memory back to the system. The fonts are rasterised on a worker thread, and
/// the C library keeps what that thread freed in an area of its own, resident for the rest of the run;
/// once loading is over nothing will reuse it.
/// </summary>
internal static partial class NativeHeap
{
    private static bool s_unavailable;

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
}
