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
public sealed class RaylibHost : IDisposable
{
    private const float MinimisedPollSeconds = 0.05f;

    private readonly RaylibHostOptions _options;
    private readonly RaylibDrawStage _drawStage;
    private readonly RaylibInputSampler _sampler = new();
    private readonly RaylibFramePacing _pacing;
    private bool _closeRequested;
    private bool _disposed;

    public RaylibHost(RaylibHostOptions options)
    {
        _options = options;
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is a display available?).");
        }

        // Escape belongs to the game; the window closes through its close button.
        RL.SetExitKey(KeyboardKey.Null);

        Context = new EngineContext();
        Context.MakeCurrent();
        _pacing = new RaylibFramePacing { TargetFrameRate = 60, VSyncCount = 0 };
        Context.SetSystem<IFramePacing>(_pacing);
        Devices = Context.GetSystem<InputDevices>();
        _drawStage = new RaylibDrawStage(Context, options.Background);
        Context.Loop.Add(FramePhase.Render, 0, _drawStage);
        Screen.SetSize(RL.GetRenderWidth(), RL.GetRenderHeight());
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

    /// <summary>Raised before each frame with its number, after the devices were sampled; scripts feed input here.</summary>
    public event Action<int>? BeforeFrame;

    public void AddDrawPass(IDrawPass pass) => _drawStage.AddPass(pass);

    /// <summary>Saves a PNG of frame <paramref name="frame"/> (the first frame is 1) once it is drawn.</summary>
    public void RequestScreenshot(int frame, string path) => _drawStage.RequestScreenshot(frame, path);

    /// <summary>Ends the run after the current frame.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>Runs frames until the window closes, <see cref="RequestClose"/> or <see cref="ExitAfterFrames"/>.</summary>
    public void Run()
    {
        _drawStage.Prepare();
        var step = new RealTimeStep(_options.MaxDeltaTime) { NominalDelta = NominalDelta() };
        while (!_closeRequested && !RL.WindowShouldClose())
        {
            if (RL.IsWindowMinimized())
            {
                Screen.SetSize(0, 0);
                RL.PollInputEvents();
                RL.WaitTime(MinimisedPollSeconds);
                step.Pause();
                step.NominalDelta = NominalDelta();
                continue;
            }

            var delta = step.Next(RL.GetTime());
            if (FixedDeltaTime is { } fixedDelta)
            {
                delta = fixedDelta;
            }

            var height = RL.GetRenderHeight();
            Screen.SetSize(RL.GetRenderWidth(), height);
            _sampler.Sample(Devices, height);
            BeforeFrame?.Invoke(Context.Clock.FrameCount + 1);
            Context.Loop.RunFrame(delta, render: true);
            if (Context.Clock.FrameCount == 1)
            {
                LogStartUp();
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

        RL.CloseWindow();
    }

    private static void LogStartUp()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        var milliseconds = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame shown {milliseconds:F0} ms after the program started"));
    }

    private float NominalDelta() => _pacing.TargetFrameRate > 0 ? 1f / _pacing.TargetFrameRate : 1f / 60f;
}
