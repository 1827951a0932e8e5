namespace Ostrel.Engine.Loop;

/// <summary>
/// Work in flight that changes what is shown in a later frame without any input: a running tween, a
/// pending delay or continuation, live particles, a camera blend. The window host asks every source
/// after a frame and stops drawing only when none is active.
/// </summary>
public interface IActivitySource
{
    bool IsActive { get; }
}

/// <summary>A source whose work in flight may leave the picture as it is for a known time.</summary>
public interface IPacedActivity : IActivitySource
{
    /// <summary>Real seconds from now before the source changes the picture; 0 when it may on the next frame.</summary>
    double SecondsUntilChange { get; }
}

/// <summary>
/// Whether the next frame can look different from the last one. A frame is quiet when nobody called
/// <see cref="KeepAwake"/> during it and no registered source is active; systems that do not know
/// say they are active, so an unknown keeps the frames coming rather than freezing the picture.
/// </summary>
public sealed class FrameActivity
{
    private readonly GameClock _clock;
    private readonly List<IActivitySource> _sources = [];
    private int _awakeFrame = -1;

    public FrameActivity(GameClock clock)
    {
        _clock = clock;
    }

    public IReadOnlyList<IActivitySource> Sources => _sources;

    public void Add(IActivitySource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    public void Remove(IActivitySource source) => _sources.Remove(source);

    /// <summary>Something happened this frame (input, a resize, a request that acts next frame): draw the next one too.</summary>
    public void KeepAwake() => _awakeFrame = _clock.FrameCount;

    /// <summary>The first reason the frame after this one must run, or null when it would show the same picture.</summary>
    public object? FindActive()
    {
        if (_awakeFrame == _clock.FrameCount)
        {
            return this;
        }

        for (var i = 0; i < _sources.Count; i++)
        {
            if (_sources[i].IsActive)
            {
                return _sources[i];
            }
        }

        return null;
    }

    public bool IsQuiet => FindActive() is null;

    /// <summary>
    /// Like <see cref="FindActive()"/>, but a paced source that will not change the picture for a while is not
    /// a reason: <paramref name="wakeAfter"/> is then the soonest such change in real seconds (infinite when
    /// nothing is in flight at all).
    /// </summary>
    public object? FindActive(out double wakeAfter)
    {
        wakeAfter = double.PositiveInfinity;
        if (_awakeFrame == _clock.FrameCount)
        {
            return this;
        }

        for (var i = 0; i < _sources.Count; i++)
        {
            var source = _sources[i];
            if (!source.IsActive)
            {
                continue;
            }

            var after = source is IPacedActivity paced ? paced.SecondsUntilChange : 0;
            if (!(after > 0))
            {
                return source;
            }

            wakeAfter = Math.Min(wakeAfter, after);
        }

        return null;
    }
}
