using System.Runtime.InteropServices;

namespace Ostrel.Engine.Raylib;

/// <summary>
/// Whether a window can open here, asked of the X server before anything else happens: without a display
/// or without the OpenGL context it asks for, the window library fails deep inside its start and takes the
/// process down. One line says why not and how to run on a virtual screen instead.
/// </summary>
public static partial class DisplayCheck
{
    private const string Advice = "run it on a desktop, or on a virtual screen: xvfb-run -a ostrel ...";

    /// <summary>Null when a window can be opened as far as can be told without opening one; else why not.</summary>
    public static string? WhyNoWindow(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        // The window library draws through X11 (XWayland sets DISPLAY on a Wayland desktop).
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            var wayland = string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) ? "" : " (WAYLAND_DISPLAY alone is not enough: the window needs X11 or XWayland)";
            return $"no display to open the window on: DISPLAY is not set{wayland}; {Advice}";
        }

        nint connection;
        try
        {
            connection = XOpenDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window library cannot start either; let it say so itself.
            return null;
        }

        if (connection == 0)
        {
            return $"the X display {display} cannot be opened (no server answers there, or it refuses us); {Advice}";
        }

        try
        {
            return XQueryExtension(connection, "GLX", out _, out _, out _) == 0
                ? $"the X display {display} has no OpenGL (its server lacks the GLX extension); {Advice}"
                : null;
        }
        finally
        {
            _ = XCloseDisplay(connection);
        }
    }

    /// <summary>
    /// Once <see cref="WhyNoWindow"/> passed: starts finding out whether the display's driver gives the OpenGL
    /// context the window will ask for. Wait for the answer before the window opens.
    /// </summary>
    public static ContextCheck StartContextCheck(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var display = environment("DISPLAY");
        return new ContextCheck(OperatingSystem.IsLinux() && !string.IsNullOrEmpty(display) ? display : null, Advice);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    internal static partial int XCloseDisplay(nint display);
}
