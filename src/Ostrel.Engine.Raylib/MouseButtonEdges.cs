using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ostrel.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Ostrel.Engine.Raylib;

/// <summary>
/// Every press and release of the mouse buttons, in order, as the window system delivered them, each with
/// where the pointer was at that moment. The window library keeps only each button's state and the
/// pointer's position at the end of a poll, so a click whose press and release arrive in one poll (a quick
/// tap while the window waits for events) would vanish, and a quick flick whose press, moves and release
/// arrive in one poll would look like a tap at its end. Its own callbacks are not exported, but the
/// shipped Linux library keeps its symbol table: we put our callbacks in front of the library's, note the
/// edge or the position and hand it on. Where that cannot be done (another build, another system)
/// <see cref="Install"/> says so and the sampler reads the states as before.
/// </summary>
internal static unsafe class MouseButtonEdges
{
    private const int Capacity = 64;
    private const int Press = 1;
    private const int Release = 0;

    private static readonly int[] Buttons = new int[Capacity];
    private static readonly bool[] Pressed = new bool[Capacity];
    private static readonly float[] Xs = new float[Capacity];
    private static readonly float[] Ys = new float[Capacity];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_next;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> s_nextCursor;

    // Where the window system last said the pointer is; NaN until it has said.
    private static float s_x = float.NaN;
    private static float s_y = float.NaN;
    private static int s_count;
    private static int s_read;

    public static bool Installed { get; private set; }

    /// <summary>Hooks the window's button callback; null when done, else why not.</summary>
    public static string? Install()
    {
        if (Installed)
        {
            return null;
        }

        if (!OperatingSystem.IsLinux())
        {
            return "the window library's button callback is reachable on Linux only";
        }

        var window = (nint)RL.GetWindowHandle();
        if (window == 0)
        {
            return "no window handle";
        }

        if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var library) ||
            !NativeLibrary.TryGetExport(library, "GetWindowHandle", out var exported))
        {
            return "the window library is not loaded";
        }

        var path = MappedFileOf(exported);
        if (path is null)
        {
            return "the window library's file is not found";
        }

        var symbols = ElfSymbols.Read(path, "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback");
        if (symbols is not [var anchor, var setter, var cursorSetter] || anchor == 0 || setter == 0)
        {
            return $"{Path.GetFileName(path)} has no symbol table to find the button callback in";
        }

        // The position first, so no edge is ever noted before the pointer's place is followed.
        if (cursorSetter != 0)
        {
            var setCursor = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(exported - (nint)anchor + (nint)cursorSetter);
            s_nextCursor = (delegate* unmanaged[Cdecl]<nint, double, double, void>)setCursor(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnCursor);
        }

        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(exported - (nint)anchor + (nint)setter);
        s_next = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        Installed = true;
        return null;
    }

    /// <summary>
    /// The oldest edge noted since the last poll's edges were taken, and where the pointer was then, in
    /// window pixels (NaN when the window system had not yet said); false once all are taken.
    /// </summary>
    public static bool TryTake(out int button, out bool pressed, out float x, out float y)
    {
        if (s_read >= s_count)
        {
            s_read = 0;
            s_count = 0;
            button = 0;
            pressed = false;
            x = float.NaN;
            y = float.NaN;
            return false;
        }

        button = Buttons[s_read];
        pressed = Pressed[s_read];
        x = Xs[s_read];
        y = Ys[s_read];
        s_read++;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // The window library calls back on the thread that polls, inside the frame's poll.
        if (action is Press or Release && s_count < Capacity)
        {
            Buttons[s_count] = button;
            Pressed[s_count] = action == Press;
            Xs[s_count] = s_x;
            Ys[s_count] = s_y;
            s_count++;
        }

        if (s_next != null)
        {
            s_next(window, button, action, mods);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(nint window, double x, double y)
    {
        s_x = (float)x;
        s_y = (float)y;
        if (s_nextCursor != null)
        {
            s_nextCursor(window, x, y);
        }
    }

    internal static string? MappedFileOf(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var dash = line.IndexOf('-', StringComparison.Ordinal);
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            if (dash <= 0 || space <= dash || slash < 0)
            {
                continue;
            }

            var start = Convert.ToUInt64(line[..dash], 16);
            var end = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if ((ulong)address >= start && (ulong)address < end)
            {
                return line[slash..].Trim();
            }
        }

        Log.Warning("input: no mapping holds the window library");
        return null;
    }
}
