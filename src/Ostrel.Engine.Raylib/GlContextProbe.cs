using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ostrel.Engine.Raylib;

/// <summary>
/// Makes (and drops at once) the OpenGL 3.3 core context the window library will ask for, on a display that
/// has GLX. When the driver refuses it, the window library crashes inside its start instead of failing, so
/// the refusal has to be found out first. No window is made and nothing is drawn.
/// </summary>
internal static unsafe partial class GlContextProbe
{
    private const string Gl = "libGL.so.1";
    private const int RequiredMajor = 3;
    private const int RequiredMinor = 3;

    private const int GlxDoubleBuffer = 5;
    private const int GlxDrawableType = 0x8010;
    private const int GlxRenderType = 0x8011;
    private const int GlxXRenderable = 0x8012;
    private const int GlxWindowBit = 0x1;
    private const int GlxRgbaBit = 0x1;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;

    private static int s_errors;

    /// <summary>Null when the context can be made (or this cannot be told); else why not, in a few words.</summary>
    public static string? WhyNoContext(nint display)
    {
        if (!NativeLibrary.TryLoad(Gl, out var gl))
        {
            // Without the GL library the window library cannot start either; let it say so itself.
            return null;
        }

        var queryVersion = (delegate* unmanaged[Cdecl]<nint, int*, int*, int>)Export(gl, "glXQueryVersion");
        var extensions = (delegate* unmanaged[Cdecl]<nint, int, byte*>)Export(gl, "glXQueryExtensionsString");
        var chooseConfig = (delegate* unmanaged[Cdecl]<nint, int, int*, int*, nint*>)Export(gl, "glXChooseFBConfig");
        var getProc = (delegate* unmanaged[Cdecl]<byte*, nint>)Export(gl, "glXGetProcAddressARB");
        var destroy = (delegate* unmanaged[Cdecl]<nint, nint, void>)Export(gl, "glXDestroyContext");
        if (queryVersion == null || extensions == null || chooseConfig == null || getProc == null || destroy == null)
        {
            return null;
        }

        int major, minor;
        if (queryVersion(display, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
        {
            return "its GLX is older than 1.3";
        }

        var screen = XDefaultScreen(display);
        var names = Marshal.PtrToStringUTF8((nint)extensions(display, screen)) ?? "";
        if (!HasExtension(names, "GLX_ARB_create_context") || !HasExtension(names, "GLX_ARB_create_context_profile"))
        {
            return $"its GLX cannot be asked for an OpenGL {RequiredMajor}.{RequiredMinor} core context";
        }

        var configAttributes = stackalloc int[]
        {
            GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0,
        };
        int count;
        var configs = chooseConfig(display, screen, configAttributes, &count);
        if (configs == null || count <= 0)
        {
            if (configs != null)
            {
                _ = XFree((nint)configs);
            }

            return "it offers no double-buffered colour format for a window";
        }

        var config = configs[0];
        _ = XFree((nint)configs);

        var createName = "glXCreateContextAttribsARB\0"u8;
        nint create;
        fixed (byte* name = createName)
        {
            create = getProc(name);
        }

        if (create == 0)
        {
            return $"its GLX cannot be asked for an OpenGL {RequiredMajor}.{RequiredMinor} core context";
        }

        var contextAttributes = stackalloc int[]
        {
            GlxContextMajorVersion, RequiredMajor, GlxContextMinorVersion, RequiredMinor,
            GlxContextProfileMask, GlxContextCoreProfileBit, 0,
        };

        // A refused context comes back as an X error, which Xlib's own handler answers by ending the process.
        s_errors = 0;
        var previous = XSetErrorHandler(&CountError);
        nint context;
        try
        {
            context = ((delegate* unmanaged[Cdecl]<nint, nint, nint, int, int*, nint>)create)(display, config, 0, 1, contextAttributes);
            _ = XSync(display, 0);
            if (context != 0)
            {
                destroy(display, context);
                _ = XSync(display, 0);
            }
        }
        finally
        {
            _ = XSetErrorHandler((delegate* unmanaged[Cdecl]<nint, nint, int>)previous);
        }

        return context == 0 || s_errors > 0
            ? $"its driver refuses the OpenGL {RequiredMajor}.{RequiredMinor} core context the game draws with"
            : null;
    }

    private static nint Export(nint library, string name) => NativeLibrary.TryGetExport(library, name, out var address) ? address : 0;

    private static bool HasExtension(string names, string extension)
    {
        foreach (var name in names.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (name == extension)
            {
                return true;
            }
        }

        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int CountError(nint display, nint errorEvent)
    {
        s_errors++;
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);
}
