using Ostrel.Engine.Loop;

namespace Ostrel.Engine.Reactive;

/// <summary>
/// A <see cref="TimeProvider"/> in scaled game time: timestamps are game seconds and timers fire at the
/// update point of the frame in which they are due, so R3 time operators follow pause and time scale.
/// </summary>
public sealed class GameTimeProvider : TimeProvider, IFrameSystem, IActivitySource
{
    private const long Frequency = 1_000_000;
    private readonly GameClock _clock;
    private readonly List<GameTimer> _timers = [];
    private readonly List<GameTimer> _working = [];

    public GameTimeProvider(GameClock clock)
    {
        _clock = clock;
    }

    public override long TimestampFrequency => Frequency;

    // With time stopped (a paused replay) a timer comes due only if it already is: waiting frames would show nothing new.
    bool IActivitySource.IsActive => _clock.TimeScale > 0f ? _timers.Count > 0 : AnyDue();

    /// <summary>
    /// Whole microseconds, cut off rather than rounded: 1.5 game seconds give 1,500,000.
    /// </summary>
    public override long GetTimestamp() => (long)(_clock.TimeAsDouble * Frequency);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new GameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    public void Tick()
    {
        if (_timers.Count == 0)
        {
            return;
        }

        // Callbacks may create, change or dispose timers, which edits _timers; walking that list
        // directly would then throw. A timer created by a callback waits for the next Tick.
        _working.AddRange(_timers);
        var now = _clock.TimeAsDouble + GameClock.DueTolerance;
        try
        {
            foreach (var timer in _working)
            {
                try
                {
                    timer.FireIfDue(now);
                }
                catch (Exception e)
                {
                    // One failing callback must neither end the frame nor leave this list half used.
                    Logging.Log.Exception(e);
                }
            }
        }
        finally
        {
            _working.Clear();
        }
    }

    private bool AnyDue()
    {
        var now = _clock.TimeAsDouble + GameClock.DueTolerance;
        for (var i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].Due <= now)
            {
                return true;
            }
        }

        return false;
    }

    private sealed class GameTimer(GameTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private double _due = double.PositiveInfinity;
        private double _period;

        public double Due => _due;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            owner._timers.Remove(this);
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                return true;
            }

            _due = owner._clock.TimeAsDouble + Math.Max(0, dueTime.TotalSeconds);
            _period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
            owner._timers.Add(this);
            return true;
        }

        public void FireIfDue(double now)
        {
            if (now < _due)
            {
                return;
            }

            if (_period > 0)
            {
                _due += _period;
            }
            else
            {
                owner._timers.Remove(this);
                _due = double.PositiveInfinity;
            }

            callback(state);
        }

        public void Dispose() => owner._timers.Remove(this);

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
