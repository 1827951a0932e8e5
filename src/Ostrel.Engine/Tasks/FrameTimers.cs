using Ostrel.Engine.Loop;

namespace Ostrel.Engine.Tasks;

/// <summary>
/// Waits measured in frames and scaled game time. Each wait completes a task at the update point of the
/// frame in which it is due; continuations then run on the frame synchronisation context.
/// </summary>
public sealed class FrameTimers : IFrameSystem, IActivitySource
{
    private readonly GameClock _clock;
    private readonly List<Waiter> _waiters = [];
    private readonly List<Waiter> _working = [];
    // Sized for a busy frame up front, as the tween lists are, so play rarely grows them.
    private readonly List<PooledWait> _pooled = new(64);
    private readonly List<PooledWait> _pooledWorking = new(64);

    public FrameTimers(GameClock clock)
    {
        _clock = clock;
    }

    public int PendingCount => _waiters.Count + _pooled.Count;

    // With time stopped (a paused replay) a wait in scaled time never comes due unless it already is.
    bool IActivitySource.IsActive => _clock.TimeScale > 0f ? PendingCount > 0 : AnyCanComeDue();

    /// <summary>Completes at the update point of the next frame.</summary>
    public Task NextFrame(CancellationToken cancellationToken = default) =>
        Add(new Waiter(WaitKind.Frames, _clock.FrameCount + 1, null, cancellationToken));

    /// <summary>Completes once <paramref name="frames"/> more frames have begun.</summary>
    public Task Frames(int frames, CancellationToken cancellationToken = default) =>
        Add(new Waiter(WaitKind.Frames, _clock.FrameCount + Math.Max(1, frames), null, cancellationToken));

    /// <summary>Completes at the first update point at which <paramref name="seconds"/> of scaled game time have passed (never in the same frame).</summary>
    public Task Delay(float seconds, CancellationToken cancellationToken = default) =>
        Add(new Waiter(WaitKind.ScaledTime, _clock.TimeAsDouble + seconds, null, cancellationToken) { MinimumFrame = _clock.FrameCount + 1 });

    public Task DelayUnscaled(float seconds, CancellationToken cancellationToken = default) =>
        Add(new Waiter(WaitKind.UnscaledTime, _clock.UnscaledTimeAsDouble + seconds, null, cancellationToken) { MinimumFrame = _clock.FrameCount + 1 });

    /// <summary>Tests <paramref name="condition"/> at every update point, starting with the next one.</summary>
    public Task WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default) =>
        Add(new Waiter(WaitKind.Condition, 0, condition, cancellationToken) { MinimumFrame = _clock.FrameCount + 1 });

    /// <summary>As <see cref="NextFrame"/>, without allocating: await it exactly once.</summary>
    public ValueTask WaitNextFrame(CancellationToken cancellationToken = default) =>
        AddPooled(WaitKind.Frames, _clock.FrameCount + 1, 0, endsQuietly: false, cancellationToken);

    /// <summary>As <see cref="Delay"/>, without allocating: await it exactly once.</summary>
    public ValueTask WaitSeconds(float seconds, CancellationToken cancellationToken = default) =>
        AddPooled(WaitKind.ScaledTime, _clock.TimeAsDouble + seconds, _clock.FrameCount + 1, endsQuietly: false, cancellationToken);

    /// <summary>As <see cref="WaitSeconds"/>, but a fired token ends the wait early without an exception.</summary>
    public ValueTask WaitSecondsOrUntilCanceled(float seconds, CancellationToken cancellationToken) =>
        AddPooled(WaitKind.ScaledTime, _clock.TimeAsDouble + seconds, _clock.FrameCount + 1, endsQuietly: true, cancellationToken);

    /// <summary>As <see cref="WaitNextFrame"/>, but a fired token ends the wait without an exception.</summary>
    public ValueTask WaitNextFrameOrUntilCanceled(CancellationToken cancellationToken) =>
        AddPooled(WaitKind.Frames, _clock.FrameCount + 1, 0, endsQuietly: true, cancellationToken);

    public void Tick()
    {
        TickPooled();
        if (_waiters.Count == 0)
        {
            return;
        }

        // Waits added by the completions below are examined next frame.
        _working.AddRange(_waiters);
        _waiters.Clear();
        foreach (var waiter in _working)
        {
            if (waiter.Source.Task.IsCompleted)
            {
                continue;
            }

            if (waiter.Token.IsCancellationRequested)
            {
                waiter.Source.TrySetCanceled(waiter.Token);
                continue;
            }

            bool due;
            try
            {
                due = IsDue(waiter);
            }
            catch (Exception e)
            {
                waiter.Source.TrySetException(e);
                continue;
            }

            if (due)
            {
                waiter.Source.TrySetResult();
            }
            else
            {
                _waiters.Add(waiter);
            }
        }

        _working.Clear();
    }

    private bool AnyCanComeDue()
    {
        var now = _clock.TimeAsDouble + GameClock.DueTolerance;
        for (var i = 0; i < _waiters.Count; i++)
        {
            if (_waiters[i].Kind != WaitKind.ScaledTime || now >= _waiters[i].Target)
            {
                return true;
            }
        }

        for (var i = 0; i < _pooled.Count; i++)
        {
            if (_pooled[i].Kind != WaitKind.ScaledTime || now >= _pooled[i].Target)
            {
                return true;
            }
        }

        return false;
    }

    private bool IsDue(Waiter waiter)
    {
        if (_clock.FrameCount < waiter.MinimumFrame)
        {
            return false;
        }

        // A tiny tolerance absorbs the rounding of summed fixed steps (60 x 1/60 must make one second).
        return waiter.Kind switch
        {
            WaitKind.Frames => _clock.FrameCount >= waiter.Target,
            WaitKind.ScaledTime => _clock.TimeAsDouble + GameClock.DueTolerance >= waiter.Target,
            WaitKind.UnscaledTime => _clock.UnscaledTimeAsDouble + GameClock.DueTolerance >= waiter.Target,
            WaitKind.Condition => waiter.Condition!(),
            _ => true,
        };
    }

    private ValueTask AddPooled(WaitKind kind, double target, int minimumFrame, bool endsQuietly, CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return endsQuietly ? ValueTask.CompletedTask : ValueTask.FromCanceled(cancellationToken);
        }

        // The token is looked at each tick, as the task waits do, rather than registered.
        var completion = PooledCompletion.Rent(null, CancellationToken.None);
        _pooled.Add(new PooledWait(completion, kind, target, minimumFrame, endsQuietly, cancellationToken));
        return completion.Task;
    }

    private void TickPooled()
    {
        if (_pooled.Count == 0)
        {
            return;
        }

        // As with the task waits: a token is looked at here, and waits added by completions wait for next frame.
        _pooledWorking.AddRange(_pooled);
        _pooled.Clear();
        foreach (var wait in _pooledWorking)
        {
            if (wait.Token.IsCancellationRequested)
            {
                if (wait.EndsQuietly)
                {
                    wait.Completion.SetResult();
                }
                else
                {
                    wait.Completion.SetCanceled(wait.Token);
                }

                continue;
            }

            var due = _clock.FrameCount >= wait.MinimumFrame && wait.Kind switch
            {
                WaitKind.Frames => _clock.FrameCount >= wait.Target,
                _ => _clock.TimeAsDouble + 1e-9 >= wait.Target,
            };
            if (due)
            {
                wait.Completion.SetResult();
            }
            else
            {
                _pooled.Add(wait);
            }
        }

        _pooledWorking.Clear();
    }

    private Task Add(Waiter waiter)
    {
        if (waiter.Token.IsCancellationRequested)
        {
            return Task.FromCanceled(waiter.Token);
        }

        _waiters.Add(waiter);
        return waiter.Source.Task;
    }

    private readonly record struct PooledWait(PooledCompletion Completion, WaitKind Kind, double Target, int MinimumFrame, bool EndsQuietly, CancellationToken Token);

    private enum WaitKind
    {
        Frames,
        ScaledTime,
        UnscaledTime,
        Condition,
    }

    private sealed class Waiter(WaitKind kind, double target, Func<bool>? condition, CancellationToken token)
    {
        public WaitKind Kind { get; } = kind;

        public double Target { get; } = target;

        public Func<bool>? Condition { get; } = condition;

        public CancellationToken Token { get; } = token;

        public int MinimumFrame { get; init; }

        // Continuations are posted to the awaiting context rather than run inside Tick.
        public TaskCompletionSource Source { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
