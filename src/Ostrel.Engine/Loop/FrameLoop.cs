namespace Ostrel.Engine.Loop;

/// <summary>The phases of one frame, run in this order.</summary>
public enum FramePhase
{
    /// <summary>Devices are sampled and input actions fire.</summary>
    Input,

    /// <summary>Component updates, update streams, task continuations, routines, tweens.</summary>
    Update,

    /// <summary>After-update streams and component callbacks, then the camera brain.</summary>
    LateUpdate,

    /// <summary>Drawing; the headless host skips it.</summary>
    Render,

    /// <summary>Deferred destruction.</summary>
    EndOfFrame,
}

/// <summary>Order of the engine's systems inside a phase; lower runs first.</summary>
public static class SystemOrder
{
    public const int Devices = 0;
    public const int InputActions = 100;
    public const int UI = 200;

    public const int Components = 0;
    public const int UpdateStreams = 100;
    public const int Timers = 200;
    public const int Tasks = 300;
    public const int Routines = 400;
    public const int Tweens = 500;

    public const int LateComponents = 0;
    public const int AfterUpdateStreams = 100;
    public const int CameraBrain = 200;
    public const int Particles = 300;
    public const int Audio = 400;

    public const int Destruction = 0;
}

/// <summary>A piece of the engine that runs once per frame in one phase.</summary>
public interface IFrameSystem
{
    void Tick();
}

/// <summary>Runs the registered systems phase by phase. Allocates nothing per frame.</summary>
public sealed class FrameLoop
{
    private readonly List<(int Order, IFrameSystem System)>[] _phases =
    [
        [], [], [], [], [],
    ];

    private readonly GameClock _clock;

    public FrameLoop(GameClock clock)
    {
        _clock = clock;
    }

    public FramePhase? CurrentPhase { get; private set; }

    public void Add(FramePhase phase, int order, IFrameSystem system)
    {
        var list = _phases[(int)phase];
        var index = list.FindLastIndex(e => e.Order <= order) + 1;
        list.Insert(index, (order, system));
    }

    public void Remove(IFrameSystem system)
    {
        foreach (var list in _phases)
        {
            list.RemoveAll(e => ReferenceEquals(e.System, system));
        }
    }

    /// <summary>Runs one whole frame that lasted <paramref name="unscaledDelta"/> seconds.</summary>
    public void RunFrame(float unscaledDelta, bool render) => RunFrame(unscaledDelta, unscaledDelta, render);

    /// <summary>
    /// Runs one whole frame that lasted <paramref name="unscaledDelta"/> seconds of game time after
    /// <paramref name="realDelta"/> seconds of the real clock (more, when the host waited for an event).
    /// </summary>
    public void RunFrame(float unscaledDelta, double realDelta, bool render)
    {
        _clock.Advance(unscaledDelta, realDelta);
        RunPhase(FramePhase.Input);
        RunPhase(FramePhase.Update);
        RunPhase(FramePhase.LateUpdate);
        if (render)
        {
            RunPhase(FramePhase.Render);
        }

        RunPhase(FramePhase.EndOfFrame);
        CurrentPhase = null;
    }

    private void RunPhase(FramePhase phase)
    {
        CurrentPhase = phase;
        var list = _phases[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            list[i].System.Tick();
        }
    }
}
