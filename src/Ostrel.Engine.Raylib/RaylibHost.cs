using Ostrel.Engine.Audio;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Loop;
using Ostrel.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ostrel.Engine.Raylib;

/// <summary>
/// Runs the engine in a native window. It owns the window and the one place that reads the wall
/// clock: each frame it samples the devices, sets the screen size, runs the frame loop with the
/// measured (clamped) delta and draws in the render phase. While the window is minimised no frame
/// runs, so game time stands still.
/// </summary>
public sealed class RaylibHost : IApplicationQuit, IQuietMoments, IWindowMode, IDisposable
{
    private const float MinimisedPollSeconds = 0.05f;

    private readonly RaylibHostOptions _options;
    private readonly RaylibDrawStage _drawStage;
    private readonly RaylibInputSampler _sampler = new();
    private readonly RaylibFramePacing _pacing;
    private readonly RaylibAudioOutput? _audio;
    private WindowPlacement _windowed;
    private readonly CollectingQuietMoments _collecting = new();
    private bool _closeRequested;
    private bool _trimAfterFrame;
    private bool _disposed;
    private bool _openLogged;
    private bool _grantLogged;
    private (int Width, int Height) _granted;

    public RaylibHost(RaylibHostOptions options)
    {
        _options = options;
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeHeap.Configure();

        // The fonts are rasterised while the window opens, which takes a good part of the start-up.
        var fonts = Text.FontBaking.StartInBackground();
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            fonts.Discard();
            throw new InvalidOperationException("ostrel: the window could not be opened (no display, or no OpenGL on it); run it on a desktop, or on a virtual screen: xvfb-run -a ostrel ...");
        }

        if (MouseButtonEdges.Install() is { } noEdges)
        {
            Log.Info($"input: {noEdges}; a click shorter than a frame may be missed");
        }

        if (WindowWake.Install() is { } noWake)
        {
            Log.Info($"frames: {noWake}; a paused hint is drawn on through its pauses");
        }

        // Escape belongs to the game; the window closes through its close button.
        RL.SetExitKey(KeyboardKey.Null);
        if (options.Icon is { } icon)
        {
            SetIcon(icon);
        }

        StartupTrace.Mark("window open");
        PlaceWindow(options);

        Context = new EngineContext();
        Context.MakeCurrent();
        Context.GetSystem<Text.FontCache>().Adopt(fonts);
        _pacing = new RaylibFramePacing { TargetFrameRate = 60, VSyncCount = 0 };
        Context.SetSystem<IFramePacing>(_pacing);
        Context.SetSystem<IApplicationQuit>(this);
        Context.SetSystem<IWindowMode>(this);
        Context.SetSystem<IClipboard>(new RaylibClipboard());
        Context.SetSystem<IQuietMoments>(this);
        Devices = Context.GetSystem<InputDevices>();
        _drawStage = new RaylibDrawStage(Context, options.Background);
        Context.Loop.Add(FramePhase.Render, 0, _drawStage);
        _audio = options.Audio ? OpenAudio(Context.GetSystem<AudioSystem>()) : null;
        StartupTrace.Mark("audio open");
        if (options.Fullscreen)
        {
            ToggleFullscreen();
        }

        Screen.SetSize(RL.GetRenderWidth(), RL.GetRenderHeight());
        LogGrantedSize();
    }

    public EngineContext Context { get; }

    public InputDevices Devices { get; }

    public IFramePacing FramePacing => _pacing;

    /// <summary>Stop after this many frames (0: run until the window closes).</summary>
    public int ExitAfterFrames { get; set; }

    /// <summary>
    /// When set, every frame tells the game this many seconds whatever the clock says, so a scripted run
    /// plays frame for frame as it does headless, however fast the frames come (benchmarks).
    /// </summary>
    public float? FixedDeltaTime { get; set; }

    /// <summary>
    /// Interactive runs: when a frame shows what the last one did and nothing is in flight, wait for the
    /// next window event instead of drawing on. Scripted runs leave it off to keep a steady frame clock.
    /// </summary>
    public bool WaitWhenIdle
    {
        get => _drawStage.WaitWhenIdle;
        set => _drawStage.WaitWhenIdle = value;
    }

    /// <summary>Frames after which the window waited for an event.</summary>
    public int IdleWaits => _drawStage.IdleWaits;

    /// <summary>True while the window covers its monitor.</summary>
    public bool IsFullscreen { get; private set; }

    /// <summary>Where the window sits when it is not full screen: what the next run should put back.</summary>
    public WindowPlacement WindowedPlacement => IsFullscreen ? _windowed : CurrentPlacement();

    /// <summary>Raised after the window went full screen or back.</summary>
    public event Action<bool>? FullscreenChanged;

    /// <summary>Raised before each frame with its number, after the devices were sampled; scripts feed input here.</summary>
    public event Action<int>? BeforeFrame;

    public void AddDrawPass(IDrawPass pass) => _drawStage.AddPass(pass);

    /// <summary>Saves a PNG of frame <paramref name="frame"/> (the first frame is 1) once it is drawn.</summary>
    public void RequestScreenshot(int frame, string path) => _drawStage.RequestScreenshot(frame, path);

    /// <summary>Covers the monitor without a border, or puts the window back where it was.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            _windowed = CurrentPlacement();
        }

        // Borderless keeps the desktop's video mode: no flicker, no resolution change.
        RL.ToggleBorderlessWindowed();
        IsFullscreen = !IsFullscreen;
        var monitor = RL.GetCurrentMonitor();
        Log.Info(IsFullscreen ? $"window: full screen on a {RL.GetMonitorWidth(monitor)}x{RL.GetMonitorHeight(monitor)} monitor" : $"window: back to {_windowed.Width}x{_windowed.Height}");
        FullscreenChanged?.Invoke(IsFullscreen);
    }

    /// <summary>Ends the run after the current frame.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>The game asks to end the program: the window closes after the current frame.</summary>
    public void RequestQuit()
    {
        Log.Info("Ostrel: quit asked for by the game");
        RequestClose();
    }

    /// <summary>
    /// The game's quiet moment: the managed heap is collected now, and the C heap gives back what it freed
    /// once the frame is drawn (the driver's scratch of the frames before, a worker's leftovers).
    /// </summary>
    public void Reached()
    {
        _collecting.Reached();
        _trimAfterFrame = true;
    }

    /// <summary>Runs frames until the window closes, <see cref="RequestClose"/> or <see cref="ExitAfterFrames"/>.</summary>
    public void Run()
    {
        _drawStage.Prepare();
        var step = new RealTimeStep(_options.MaxDeltaTime) { NominalDelta = NominalDelta() };
        _drawStage.LongestTimedWait = _options.MaxDeltaTime;
        var lastReal = double.NaN;
        while (!_closeRequested && !RL.WindowShouldClose())
        {
            if (RL.IsWindowMinimized())
            {
                Screen.SetSize(0, 0);
                RL.PollInputEvents();
#pragma warning disable RS0030 // Minimised, no frame runs: the loop sleeps between polls instead of spinning.
                RL.WaitTime(MinimisedPollSeconds);
#pragma warning restore RS0030
                step.Pause();
                step.NominalDelta = NominalDelta();
                continue;
            }

#pragma warning disable RS0030 // The frame clock: the one place the wall clock enters the loop.
            var now = RL.GetTime();
#pragma warning restore RS0030
            var delta = step.Next(now);

            // The real clock keeps the waits that the frame delta leaves out: a player's pace is in them.
            var realDelta = double.IsNaN(lastReal) ? delta : now - lastReal;
            lastReal = now;
            if (FixedDeltaTime is { } fixedDelta)
            {
                delta = fixedDelta;
            }

            var height = RL.GetRenderHeight();
            Screen.SetSize(RL.GetRenderWidth(), height);
            if (!_grantLogged)
            {
                LogGrantedSize();
            }

            _sampler.Sample(Devices, height);
            BeforeFrame?.Invoke(Context.Clock.FrameCount + 1);
            Context.Loop.RunFrame(delta, FixedDeltaTime is null ? realDelta : delta, render: true);

            if (_trimAfterFrame)
            {
                _trimAfterFrame = false;
                NativeHeap.Trim();
            }

            if (_drawStage.WaitedLastFrame && !_drawStage.WaitWasTimed)
            {
                // Time spent waiting is not play: the frame an event wakes runs one ordinary step, so a swipe
                // that woke the window starts its slide from the beginning.
                step.Pause();
            }

            if (Context.Clock.FrameCount == 1)
            {
                LogStartUp();
            }

            if (_sampler.TakeFullscreenChord() || FullscreenChordIn(Devices))
            {
                ToggleFullscreen();
            }

            if (ExitAfterFrames > 0 && Context.Clock.FrameCount >= ExitAfterFrames)
            {
                break;
            }
        }

        foreach (var (frame, path) in _drawStage.PendingScreenshots())
        {
            Log.Warning($"screenshot of frame {frame} not taken ({path}): the run ended at frame {Context.Clock.FrameCount}");
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;

        // Scene and passes let go of their GPU resources while the window and its context still exist.
        // Every object goes, survivors of scene loads too, so destroy callbacks and tokens run on quit.
        try
        {
            var roots = Context.World.Roots;
            for (var i = roots.Count - 1; i >= 0; i--)
            {
                if (i < roots.Count)
                {
                    Context.World.DestroyImmediate(roots[i]);
                }
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        Context.Dispose();
        foreach (var pass in _drawStage.Passes)
        {
            (pass as IDisposable)?.Dispose();
        }

        _audio?.Dispose();

        WindowWake.Uninstall();
        RL.CloseWindow();
    }

    private static void LogStartUp()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
#pragma warning disable RS0030 // Start-up time, for the log only: it never becomes game time.
        var milliseconds = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
#pragma warning restore RS0030
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame shown {milliseconds:F0} ms after the program started"));
    }

    /// <summary>F11 or Alt+Enter from a script (the window's own keys are taken by the sampler before the game sees them).</summary>
    private static bool FullscreenChordIn(InputDevices devices) =>
        devices.WasPressedThisFrame(Key.F11) ||
        (devices.WasPressedThisFrame(Key.Enter) && (devices.IsHeld(Key.LeftAlt) || devices.IsHeld(Key.RightAlt)));

    private static RaylibAudioOutput OpenAudio(AudioSystem audio)
    {
        var output = new RaylibAudioOutput();
        if (output.Unavailable is { } reason)
        {
            Log.Info($"sound: {reason}; the game is silent");
        }
        else
        {
            Log.Info("sound: audio device open");
        }

        audio.UseOutput(output);
        return output;
    }

    private static unsafe void SetIcon(WindowIcon icon)
    {
        if (icon.Width < 1 || icon.Height < 1 || icon.Rgba.Length != icon.Width * icon.Height * 4)
        {
            Log.Warning($"window: icon of {icon.Width}x{icon.Height} with {icon.Rgba.Length} bytes ignored");
            return;
        }

        // A blank image of the right format, then our pixels into it; the window keeps its own copy.
        var image = RL.GenImageColor(icon.Width, icon.Height, new Raylib_cs.Color(0, 0, 0, 0));
        System.Runtime.InteropServices.Marshal.Copy(icon.Rgba, 0, (nint)image.Data, icon.Rgba.Length);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    private static WindowPlacement CurrentPlacement()
    {
        var position = RL.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    private static List<WindowPlacement> Monitors()
    {
        var monitors = new List<WindowPlacement>();
        for (var i = 0; i < RL.GetMonitorCount(); i++)
        {
            var at = RL.GetMonitorPosition(i);
            monitors.Add(new WindowPlacement((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }

        return monitors;
    }

    private static void PlaceWindow(RaylibHostOptions options)
    {
        if (options.Position is not { } position)
        {
            return;
        }

        var placement = new WindowPlacement(position.X, position.Y, options.Width, options.Height);
        if (placement.IsShownBy(Monitors()))
        {
            RL.SetWindowPosition(position.X, position.Y);
            Log.Info($"window: put back at {position.X},{position.Y}, {options.Width}x{options.Height}");
        }
        else
        {
            Log.Info($"window: no monitor shows {position.X},{position.Y} any more; placed by the desktop");
        }
    }

    /// <summary>
    /// The size asked for is a wish: the window manager may shrink it to the desktop, at once or a few
    /// frames later. Says what it gave, once the two differ or at the open.
    /// </summary>
    private void LogGrantedSize()
    {
        var (width, height) = (RL.GetScreenWidth(), RL.GetScreenHeight());
        if (!_openLogged)
        {
            _openLogged = true;
            _granted = (width, height);
            Log.Info(width == _options.Width && height == _options.Height
                ? $"window: granted {width}x{height}"
                : $"window: granted {width}x{height} of the {_options.Width}x{_options.Height} asked");
            _grantLogged = (width, height) != (_options.Width, _options.Height);
            return;
        }

        if ((width, height) != _granted)
        {
            _grantLogged = true;
            Log.Info($"window: now {width}x{height} of the {_options.Width}x{_options.Height} asked");
        }
    }

    private float NominalDelta() => _pacing.TargetFrameRate > 0 ? 1f / _pacing.TargetFrameRate : 1f / 60f;
}
