using System.Threading.Tasks.Sources;

namespace Ostrel.Engine.Tasks;

/// <summary>What a wait for an event ended with: the event's value, or nothing when the wait was ended first.</summary>
public readonly record struct Occurrence<T>(bool Happened, T Value);

/// <summary>
/// Waits for the next raise of one event, over and over: made once with the event's add and remove, then
/// awaited as often as needed, one wait at a time, allocation-free. The handler is attached only while a wait
/// is on. As with the frame waits, an awaiter on the frame context is posted there, so it runs at the next
/// pump and never inside the code that raised the event.
/// </summary>
public sealed class NextOccurrence<T> : IValueTaskSource<Occurrence<T>>
{
    private static readonly SendOrPostCallback RunPosted = static state => ((NextOccurrence<T>)state!).RunContinuation();

    private readonly Action<Action<T>> _subscribe;
    private readonly Action<Action<T>> _unsubscribe;
    private readonly Action<T> _handler;
    private short _version;
    private bool _waiting;
    private bool _completed;
    private Occurrence<T> _result;
    private Action<object?>? _continuation;
    private object? _continuationState;
    private SynchronizationContext? _context;
    private CancellationTokenRegistration _registration;

    public NextOccurrence(Action<Action<T>> subscribe, Action<Action<T>> unsubscribe)
    {
        ArgumentNullException.ThrowIfNull(subscribe);
        ArgumentNullException.ThrowIfNull(unsubscribe);
        _subscribe = subscribe;
        _unsubscribe = unsubscribe;
        _handler = OnRaised;
    }

    public bool IsWaiting => _waiting;

    /// <summary>
    /// Completes at the next raise of the event with its value. When the token fires or <see cref="EndWait"/>
    /// is called first, it completes all the same, without a value, so ending a wait costs no exception.
    /// </summary>
    public ValueTask<Occurrence<T>> WaitAsync(CancellationToken cancellationToken = default)
    {
        if (_waiting || (_completed && _continuation is not null))
        {
            throw new InvalidOperationException("This event is already being waited for.");
        }

        if (cancellationToken.IsCancellationRequested)
        {
            return new ValueTask<Occurrence<T>>(default(Occurrence<T>));
        }

        _version++;
        _completed = false;
        _result = default;
        _continuation = null;
        _continuationState = null;
        _context = null;
        _waiting = true;
        _subscribe(_handler);
        if (cancellationToken.CanBeCanceled)
        {
            _registration = cancellationToken.UnsafeRegister(static (state, _) => ((NextOccurrence<T>)state!).EndWait(), this);
        }

        return new ValueTask<Occurrence<T>>(this, _version);
    }

    /// <summary>Ends the wait under way, if any, without a value.</summary>
    public void EndWait() => Complete(default);

    Occurrence<T> IValueTaskSource<Occurrence<T>>.GetResult(short token)
    {
        Check(token);
        if (!_completed)
        {
            throw new InvalidOperationException("An event wait's result was read before it completed.");
        }

        // Read once: the next wait may start from inside the continuation.
        var result = _result;
        _continuation = null;
        _continuationState = null;
        _context = null;
        return result;
    }

    ValueTaskSourceStatus IValueTaskSource<Occurrence<T>>.GetStatus(short token)
    {
        Check(token);
        return _completed ? ValueTaskSourceStatus.Succeeded : ValueTaskSourceStatus.Pending;
    }

    void IValueTaskSource<Occurrence<T>>.OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        Check(token);
        if (_continuation is not null)
        {
            throw new InvalidOperationException("An event wait can be awaited only once.");
        }

        _continuation = continuation;
        _continuationState = state;
        _context = (flags & ValueTaskSourceOnCompletedFlags.UseSchedulingContext) != 0 ? SynchronizationContext.Current : null;
        if (_completed)
        {
            Schedule();
        }
    }

    private void OnRaised(T value) => Complete(new Occurrence<T>(true, value));

    private void Complete(Occurrence<T> result)
    {
        if (!_waiting)
        {
            return;
        }

        _waiting = false;
        _unsubscribe(_handler);
        // Unregistering from inside the token's own callback only drops the registration.
        _registration.Dispose();
        _registration = default;
        _result = result;
        _completed = true;
        if (_continuation is not null)
        {
            Schedule();
        }
    }

    private void Schedule()
    {
        if (_context is { } context)
        {
            context.Post(RunPosted, this);
        }
        else
        {
            RunContinuation();
        }
    }

    private void RunContinuation() => _continuation?.Invoke(_continuationState);

    private void Check(short token)
    {
        if (token != _version)
        {
            throw new InvalidOperationException("This event wait is over and was started again.");
        }
    }
}
