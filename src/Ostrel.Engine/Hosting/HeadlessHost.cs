namespace Ostrel.Engine.Hosting;

/// <summary>
/// Runs the engine without a window at a fixed step (1/60 s unless told otherwise), so that tests
/// are deterministic and never sleep. Rendering is skipped.
/// </summary>
public sealed class HeadlessHost : IApplicationQuit, IDisposable
{
    public HeadlessHost(float fixedStep = 1f / 60f)
    {
        FixedStep = fixedStep;
        Context = new EngineContext();
        Context.MakeCurrent();
        Context.SetSystem<IApplicationQuit>(this);
        Context.SetSystem<IClipboard>(Clipboard);
    }

    /// <summary>What the game copied in this run.</summary>
    public RecordingClipboard Clipboard { get; } = new();

    public EngineContext Context { get; }

    public float FixedStep { get; set; }

    public Scene.World World => Context.World;

    public int FrameCount => Context.Clock.FrameCount;

    /// <summary>The game asked to end the program; the headless host only remembers it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised before each frame with the frame number about to run; tests feed scripted input here.</summary>
    public event Action<int>? BeforeFrame;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            BeforeFrame?.Invoke(Context.Clock.FrameCount + 1);
            Context.Loop.RunFrame(FixedStep, render: false);
        }
    }

    /// <summary>
    /// One frame that comes <paramref name="realSeconds"/> after the last, as a window's frame does after
    /// waiting for an event: the real clock takes the whole wait, game time one fixed step.
    /// </summary>
    public void StepAfterWaiting(double realSeconds)
    {
        BeforeFrame?.Invoke(Context.Clock.FrameCount + 1);
        Context.Loop.RunFrame(FixedStep, realSeconds, render: false);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        var frames = (int)Math.Ceiling((seconds / FixedStep) - 1e-4);
        Step(frames);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            Step();
        }

        if (condition())
        {
            return maxFrames;
        }

        throw new TimeoutException($"Condition not met within {maxFrames} frames.");
    }

    public void RequestQuit() => QuitRequested = true;

    public void Dispose() => Context.Dispose();
}
