using System.Threading.Tasks.Sources;

namespace Ostrel.Engine.Tasks;

/// <summary>Told when a wait's token fires before the wait is over.</summary>
internal interface IWaitCanceller
{
    void OnWaitCanceled(PooledCompletion completion);
}

/// <summary>
/// The completion behind one awaited <see cref="ValueTask"/> of a tween or a timer, taken from a pool and
/// handed back once its result has been read, so waiting in steady play allocates nothing. As with the
/// task-based waits, a continuation awaiting on the frame context never runs inside the tick that completes
/// it: it is posted there and runs at the next pump.
/// </summary>
internal sealed class PooledCompletion : IValueTaskSource
{
    // Per thread, as the frame loop that rents and returns them: parallel runs never take each other's spares.
    [ThreadStatic]
    private static Stack<PooledCompletion>? s_pool;
    private static readonly SendOrPostCallback RunPosted = static state => ((PooledCompletion)state!).RunContinuation();
    private static readonly ContextCallback RunInContext = static state => ((PooledCompletion)state!).RunContinuationHere();

    private short _version;
    private bool _completed;
    private Exception? _error;
    private Action<object?>? _continuation;
    private object? _continuationState;
    private SynchronizationContext? _context;
    private ExecutionContext? _executionContext;
    private CancellationTokenRegistration _registration;
    private IWaitCanceller? _canceller;

    /// <summary>The next completion waiting on the same tween.</summary>
    internal PooledCompletion? Next { get; set; }

    public ValueTask Task => new(this, _version);

    public static PooledCompletion Rent(IWaitCanceller? canceller = null, CancellationToken cancellationToken = default)
    {
        var pool = Pool;
        var completion = pool.Count > 0 ? pool.Pop() : new PooledCompletion();

        completion._canceller = canceller;
        if (cancellationToken.CanBeCanceled && canceller is not null)
        {
            completion._registration = cancellationToken.UnsafeRegister(static (state, token) => ((PooledCompletion)state!).Cancel(token), completion);
        }

        return completion;
    }

    private static Stack<PooledCompletion> Pool => s_pool ??= new Stack<PooledCompletion>();

    /// <summary>Makes sure at least <paramref name="count"/> completions wait in this thread's pool.</summary>
    public static void Reserve(int count)
    {
        var pool = Pool;
        while (pool.Count < count)
        {
            pool.Push(new PooledCompletion());
        }
    }

    public void SetResult() => Complete(null);

    public void SetCanceled(CancellationToken cancellationToken) => Complete(new OperationCanceledException(cancellationToken));

    public void SetException(Exception error) => Complete(error);

    public ValueTaskSourceStatus GetStatus(short token)
    {
        Check(token);
        return !_completed ? ValueTaskSourceStatus.Pending
            : _error is null ? ValueTaskSourceStatus.Succeeded
            : _error is OperationCanceledException ? ValueTaskSourceStatus.Canceled
            : ValueTaskSourceStatus.Faulted;
    }

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        Check(token);
        if (_continuation is not null)
        {
            throw new InvalidOperationException("A frame wait can be awaited only once.");
        }

        _continuation = continuation;
        _continuationState = state;
        _context = (flags & ValueTaskSourceOnCompletedFlags.UseSchedulingContext) != 0 ? SynchronizationContext.Current : null;
        _executionContext = (flags & ValueTaskSourceOnCompletedFlags.FlowExecutionContext) != 0 ? ExecutionContext.Capture() : null;
        if (_completed)
        {
            Schedule();
        }
    }

    public void GetResult(short token)
    {
        Check(token);
        if (!_completed)
        {
            throw new InvalidOperationException("A frame wait's result was read before it completed.");
        }

        var error = _error;
        Return();
        if (error is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error);
        }
    }

    private void Cancel(CancellationToken token)
    {
        if (!_completed)
        {
            var canceller = _canceller;
            SetCanceled(token);
            canceller?.OnWaitCanceled(this);
        }
    }

    private void Complete(Exception? error)
    {
        if (_completed)
        {
            return;
        }

        _completed = true;
        _error = error;
        _registration.Dispose();
        _registration = default;
        _canceller = null;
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
            // An awaiter that wants no context (a task made of the wait, ConfigureAwait(false)) is told at once,
            // so such a task completes in the same tick its wait does.
            RunContinuation();
        }
    }

    private void RunContinuation()
    {
        if (_executionContext is { } executionContext)
        {
            ExecutionContext.Run(executionContext, RunInContext, this);
        }
        else
        {
            RunContinuationHere();
        }
    }

    private void RunContinuationHere()
    {
        // The continuation reads the result, which returns this completion to the pool: take what it needs first.
        var continuation = _continuation!;
        var state = _continuationState;
        continuation(state);
    }

    private void Check(short token)
    {
        if (token != _version)
        {
            throw new InvalidOperationException("This frame wait is over and its completion was reused.");
        }
    }

    private void Return()
    {
        _version++;
        _completed = false;
        _error = null;
        _continuation = null;
        _continuationState = null;
        _context = null;
        _executionContext = null;
        Next = null;
        Pool.Push(this);
    }
}
