using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Ostrel.Engine.Raylib;

/// <summary>
/// Ends the window's wait for events at a set time, so a paused hint resumes without a frame drawn for every
/// moment it stands still. The window library's own wake call is not exported; as for the mouse edges,
/// the shipped Linux library's symbol table gives its address. Elsewhere <see cref="Install"/> says why
/// not, and the window draws on through such pauses as before.
/// </summary>
#pragma warning disable RS0030 // The timer's thread only posts the wake; nothing of the game runs on it.
internal static unsafe class WindowWake
{
    private static delegate* unmanaged[Cdecl]<void> s_post;
    private static Timer? s_timer;

    public static bool Installed => s_timer is not null;

    /// <summary>Finds the wake call; null when done, else why not.</summary>
    public static string? Install()
    {
        if (s_timer is not null)
        {
            return null;
        }

        if (!OperatingSystem.IsLinux())
        {
            return "the window library's wake call is reachable on Linux only";
        }

        if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var library) ||
            !NativeLibrary.TryGetExport(library, "GetWindowHandle", out var exported))
        {
            return "the window library is not loaded";
        }

        var path = MouseButtonEdges.MappedFileOf(exported);
        var symbols = path is null ? null : ElfSymbols.Read(path, "GetWindowHandle", "glfwPostEmptyEvent");
        if (symbols is not [var anchor, var post] || anchor == 0 || post == 0)
        {
            return "the window library has no symbol table to find its wake call in";
        }

        s_post = (delegate* unmanaged[Cdecl]<void>)(exported - (nint)anchor + (nint)post);
        s_timer = new Timer(static _ => s_post(), null, Timeout.Infinite, Timeout.Infinite);
        return null;
    }

    /// <summary>Wakes the window's next (or current) wait after <paramref name="seconds"/>.</summary>
    public static void After(double seconds) => s_timer?.Change(Math.Max(1, (long)(seconds * 1000.0)), Timeout.Infinite);

    public static void Cancel() => s_timer?.Change(Timeout.Infinite, Timeout.Infinite);

    /// <summary>Before the window closes: no wake may reach a window that is gone.</summary>
    public static void Uninstall()
    {
        s_timer?.Dispose();
        s_timer = null;
    }
}
#pragma warning restore RS0030
