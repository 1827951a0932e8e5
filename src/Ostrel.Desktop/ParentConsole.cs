using System.Runtime.InteropServices;

namespace Ostrel.Desktop;

/// <summary>
/// A windowed Windows program has no console of its own; started from one, it writes its help, its one-line
/// mistakes and its log lines to that console instead of losing them.
/// </summary>
internal static partial class ParentConsole
{
    private const int AttachParentProcess = -1;

    public static void AttachOnWindows()
    {
        if (OperatingSystem.IsWindows())
        {
            // False when the parent has no console (started from the desktop): nothing to write to, as before.
            _ = AttachConsole(AttachParentProcess);
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
