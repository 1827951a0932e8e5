using Ostrel.Engine.Scene;
using Ostrel.Engine.Tasks;

namespace Ostrel.Engine.Tweening;

/// <summary>
/// A running animation over scaled game time: a single tweener or a <see cref="Sequence"/>. It starts on
/// creation, is ticked in the update phase and ends when it completes or is killed. Settings return the
/// tween so they can be chained.
/// </summary>
public abstract class Tween : IWaitCanceller
{
    // Summed float frame steps land a hair either side of a duration (60 x 1/60 s); this absorbs it.
    private const double EndTolerance = 1e-6;

    private Ease _ease = Ease.OutQuad;
    private int _loops = 1;
    private int _completedLoops;
    private Action? _onUpdate;
    private Action? _onComplete;
    private CancellationTokenRegistration _linkRegistration;
    private SceneObject? _link;
    private SceneObject? _linkedTo;
    private TweenWaiter? _waiters;
    private PooledCompletion? _completions;

    private protected Tween()
    {
    }

    /// <summary>Not killed and not completed.</summary>
    public bool IsActive => !IsKilled && !IsCompleted;

    /// <summary>Seconds of one repetition.</summary>
    public abstract float Duration { get; }

    private double _position;

    /// <summary>Seconds played in the current repetition.</summary>
    public float Elapsed => (float)_position;

    /// <summary>Repetitions finished so far.</summary>
    public int CompletedLoops => _completedLoops;

    public int Loops => _loops;

    public Ease Ease => _ease;

    internal bool IsKilled { get; private set; }

    internal bool IsCompleted { get; private set; }

    /// <summary>The runner that plays this tween, once it has been added to one.</summary>
    internal TweenRunner? Runner { get; set; }

    /// <summary>Held in the runner's list (it may still be there for a tick after it ended).</summary>
    internal bool InRunner { get; set; }

    /// <summary>The sequence that drives this tween, or null for a tween the runner ticks itself.</summary>
    internal Sequence? Owner { get; set; }

    /// <summary>Seconds advanced since the tween (re)started; a sequence uses it to drive its children.</summary>
    internal double Played { get; private set; }

    /// <summary>
    /// An endless loop on an object that is hidden, which nobody awaits: it has no end to reach and nothing
    /// to show, so an idle window need not keep drawing for it.
    /// </summary>
    internal bool IsHiddenEndlessLoop => _loops < 0 && _waiters is null && _completions is null && _link is { IsDestroyed: false, ActiveInHierarchy: false };

    /// <summary>
    /// Seconds of the tween's own time before it next writes anything; 0 when it may write on every tick.
    /// An idle window sleeps through the rest of a pause instead of drawing it.
    /// </summary>
    internal virtual double StillFor => 0;

    /// <summary>Has a callback that runs on every update, so no tick can be skipped.</summary>
    private protected bool UpdatesEveryTick => _onUpdate is not null;

    private protected double Position => _position;

    /// <summary>Length of all repetitions; infinite for endless loops.</summary>
    internal float TotalDuration => _loops < 0 ? float.PositiveInfinity : Duration * _loops;

    public Tween SetEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> repetitions in all; -1 repeats until killed.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be -1 (endless) or at least 1.");
        }

        if (type != LoopType.Restart)
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown loop type.");
        }

        _loops = loops;
        return this;
    }

    /// <summary>Kills the tween when <paramref name="sceneObject"/> is destroyed.</summary>
    public Tween SetLink(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        if (!IsActive)
        {
            return this;
        }

        _linkRegistration.Dispose();
        if (sceneObject.IsDestroyed)
        {
            Kill();
            return this;
        }

        _link = sceneObject;
        _linkedTo = sceneObject;
        _linkRegistration = sceneObject.DestroyCancellationToken.Register(static t => ((Tween)t!).Kill(), this);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> after every update of the tween's value.</summary>
    public Tween OnUpdate(Action callback)
    {
        _onUpdate = callback;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> once the last repetition has written its end value.</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            _position = Duration;
            Evaluate(Duration);
            Complete();
            return;
        }

        IsKilled = true;
        OnKill();
        Finish();
    }

    /// <summary>
    /// Completes when the tween completes or is killed. When <paramref name="cancellationToken"/> fires
    /// first, the tween is killed and the task ends cancelled.
    /// </summary>
    public Task ToTask(CancellationToken cancellationToken = default)
    {
        if (!IsActive)
        {
            return Task.CompletedTask;
        }

        if (cancellationToken.IsCancellationRequested)
        {
            Kill();
            return Task.FromCanceled(cancellationToken);
        }

        var waiter = new TweenWaiter(this, _waiters);
        _waiters = waiter;
        if (cancellationToken.CanBeCanceled)
        {
            waiter.Registration = cancellationToken.Register(static w => ((TweenWaiter)w!).Cancel(), waiter);
        }

        return waiter.Source.Task;
    }

    /// <summary>
    /// Plays the tween again from its start (a move captures its start anew), whether it is running, done or
    /// killed, keeping its settings, callbacks and link: one tween can serve every play of a repeated
    /// animation without allocating. Not for a tween inside a sequence.
    /// </summary>
    public Tween Restart()
    {
        if (Owner is not null)
        {
            throw new InvalidOperationException("A tween inside a sequence plays with its sequence.");
        }

        if (_linkedTo is { IsDestroyed: true })
        {
            return this;
        }

        var wasActive = IsActive;
        Rewind(keepStartValues: false);
        IsKilled = false;
        if (!wasActive && _linkedTo is { } linked)
        {
            _link = linked;
            _linkRegistration = linked.DestroyCancellationToken.Register(static t => ((Tween)t!).Kill(), this);
        }

        if (!InRunner)
        {
            (Runner ?? Hosting.EngineContext.Current.GetSystem<TweenRunner>()).Add(this);
        }

        return this;
    }

    /// <summary>
    /// As <see cref="ToTask"/>, without allocating: the wait comes from a pool and goes back once awaited,
    /// so await it exactly once. Continuations run at the frame context's next pump, as with the task.
    /// </summary>
    public ValueTask AwaitCompletion(CancellationToken cancellationToken = default)
    {
        if (!IsActive)
        {
            return ValueTask.CompletedTask;
        }

        if (cancellationToken.IsCancellationRequested)
        {
            Kill();
            return ValueTask.FromCanceled(cancellationToken);
        }

        var completion = PooledCompletion.Rent(this, cancellationToken);
        completion.Next = _completions;
        _completions = completion;
        return completion.Task;
    }

    void IWaitCanceller.OnWaitCanceled(PooledCompletion completion)
    {
        if (ReferenceEquals(_completions, completion))
        {
            _completions = completion.Next;
        }
        else
        {
            for (var c = _completions; c is not null; c = c.Next)
            {
                if (ReferenceEquals(c.Next, completion))
                {
                    c.Next = completion.Next;
                    break;
                }
            }
        }

        Kill();
    }

    /// <summary>Moves the tween on by <paramref name="delta"/> seconds, through loop ends and completion.</summary>
    internal void Advance(double delta)
    {
        if (!IsActive)
        {
            return;
        }

        Played += delta;
        var position = _position + delta;
        while (true)
        {
            double duration = Duration;
            if (position + EndTolerance < duration)
            {
                _position = position;
                Evaluate(position);
                _onUpdate?.Invoke();
                return;
            }

            var endless = _loops < 0;
            if (!endless && _completedLoops + 1 >= _loops)
            {
                _position = duration;
                _completedLoops = _loops;
                Evaluate(duration);
                _onUpdate?.Invoke();
                if (IsActive)
                {
                    Complete();
                }

                return;
            }

            if (duration <= EndTolerance)
            {
                // An endless loop of no length plays once per tick instead of spinning.
                _position = 0;
                _completedLoops++;
                OnRestart();
                Evaluate(Duration);
                _onUpdate?.Invoke();
                return;
            }

            OnLoopEnd();
            if (!IsActive)
            {
                return;
            }

            _completedLoops++;
            position = Math.Max(0, position - duration);
            _position = 0;
            OnRestart();
        }
    }

    /// <summary>Back to the start of the first repetition; a repeat keeps the start values captured when it first played.</summary>
    internal virtual void Rewind(bool keepStartValues)
    {
        _position = 0;
        Played = 0f;
        _completedLoops = 0;
        IsCompleted = false;
    }

    /// <summary>Writes the value at <paramref name="position"/> seconds into the current repetition.</summary>
    private protected abstract void Evaluate(double position);

    /// <summary>Called when the tween is killed without completing.</summary>
    private protected virtual void OnKill()
    {
    }

    /// <summary>Called when a repetition ends and another follows.</summary>
    private protected virtual void OnLoopEnd()
    {
    }

    /// <summary>Called as the next repetition starts from its beginning.</summary>
    private protected virtual void OnRestart()
    {
    }

    private protected float EaseAt(double position)
    {
        double duration = Duration;
        return duration > 0 ? Easing.Evaluate(_ease, (float)(position / duration)) : 1f;
    }

    private void Complete()
    {
        IsCompleted = true;
        _onComplete?.Invoke();
        Finish();
    }

    private void Finish()
    {
        _linkRegistration.Dispose();
        _linkRegistration = default;
        _link = null;
        var waiter = _waiters;
        _waiters = null;
        for (; waiter is not null; waiter = waiter.Next)
        {
            waiter.Registration.Dispose();
            waiter.Source.TrySetResult();
        }

        var completion = _completions;
        _completions = null;
        while (completion is not null)
        {
            var next = completion.Next;
            completion.SetResult();
            completion = next;
        }
    }

    private sealed class TweenWaiter(Tween tween, TweenWaiter? next)
    {
        // Continuations are posted to the awaiting context rather than run inside the tween tick.
        public TaskCompletionSource Source { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public TweenWaiter? Next { get; } = next;

        public CancellationTokenRegistration Registration { get; set; }

        public void Cancel()
        {
            Source.TrySetCanceled(Registration.Token);
            tween.Kill();
        }
    }
}
