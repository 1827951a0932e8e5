using System.Runtime.CompilerServices;

namespace Ostrel.Engine.Tasks;

/// <summary>
/// Method builder for an <c>async ValueTask</c> whose state machine and completion come from pools that
/// grow to the most calls ever in flight at once on a thread and are reused after that. The runtime's own
/// pooling builder keeps a single spare per thread (and one per core), so a burst of overlapping calls, as
/// a merge that levels up several blocks makes, allocated for every call beyond that. Await the task once,
/// as every pooled wait. The execution context flows into each continuation as with the standard builder.
/// </summary>
public struct PooledValueTaskBuilder
{
    private PooledStateMachineBox? _box;
    private PooledCompletion? _completion;
    private Exception? _syncError;

    public static PooledValueTaskBuilder Create() => default;

    /// <summary>
    /// Each pooled async method's first use on this thread fills its pool with <paramref name="count"/>
    /// boxes (the state machine's type is known only then); see <see cref="FrameTasks.Reserve"/>.
    /// </summary>
    internal static void Reserve(int count) => PooledStateMachineBox.Reserved = Math.Max(PooledStateMachineBox.Reserved, count);

    public readonly ValueTask Task =>
        _completion is { } completion ? completion.Task
        : _syncError is null ? default
        : _syncError is OperationCanceledException canceled ? ValueTask.FromCanceled(canceled.CancellationToken.IsCancellationRequested ? canceled.CancellationToken : new CancellationToken(canceled: true))
        : ValueTask.FromException(_syncError);

    public readonly void Start<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine
    {
        // As the standard builders: a synchronisation context the first synchronous part sets is put back.
        var previous = SynchronizationContext.Current;
        try
        {
            stateMachine.MoveNext();
        }
        finally
        {
            if (!ReferenceEquals(previous, SynchronizationContext.Current))
            {
                SynchronizationContext.SetSynchronizationContext(previous);
            }
        }
    }

    public readonly void SetStateMachine(IAsyncStateMachine stateMachine)
    {
        // Only boxed builders call this; this builder boxes its state machine itself.
    }

    public void SetResult() => Finish(null);

    public void SetException(Exception exception) => Finish(exception);

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion
        where TStateMachine : IAsyncStateMachine =>
        awaiter.OnCompleted(Box(ref stateMachine).Continue);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion
        where TStateMachine : IAsyncStateMachine =>
        awaiter.UnsafeOnCompleted(Box(ref stateMachine).Continue);

    private PooledStateMachineBox Box<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine
    {
        var box = _box;
        if (box is null)
        {
            var typed = PooledStateMachineBox<TStateMachine>.Rent();

            // Set before the copy, so the boxed state machine's builder knows its box and completion too.
            _box = typed;
            _completion = PooledCompletion.Rent();
            typed.StateMachine = stateMachine;
            box = typed;
        }

        box.CaptureContext();
        return box;
    }

    private void Finish(Exception? error)
    {
        if (_completion is not { } completion)
        {
            _syncError = error;
            return;
        }

        // Returning the box clears the state machine this builder lives in: take the completion first. The
        // box goes back before the completion is told, so a continuation that runs at once can take it again.
        _box!.Return();
        if (error is null)
        {
            completion.SetResult();
        }
        else
        {
            // A cancellation keeps its own exception: the task then reads as cancelled.
            completion.SetException(error);
        }
    }
}

/// <summary>A state machine moved to the heap at its first real wait, with the delegate that resumes it.</summary>
internal abstract class PooledStateMachineBox
{
    private static readonly ContextCallback RunInContext = static state => ((PooledStateMachineBox)state!).MoveNext();
    private ExecutionContext? _executionContext;

    protected PooledStateMachineBox()
    {
        Continue = Resume;
    }

    [ThreadStatic]
    private static int s_reserved;

    /// <summary>How many boxes a state machine's pool is filled with when first made on this thread.</summary>
    public static int Reserved
    {
        get => s_reserved;
        set => s_reserved = value;
    }

    /// <summary>Resumes the state machine; one delegate for the box's life.</summary>
    public Action Continue { get; }

    public void CaptureContext() => _executionContext = ExecutionContext.Capture();

    public abstract void Return();

    protected abstract void MoveNext();

    protected void ClearContext() => _executionContext = null;

    private void Resume()
    {
        var context = _executionContext;
        if (context is null)
        {
            MoveNext();
        }
        else
        {
            ExecutionContext.Run(context, RunInContext, this);
        }
    }
}

internal sealed class PooledStateMachineBox<TStateMachine> : PooledStateMachineBox
    where TStateMachine : IAsyncStateMachine
{
    // Per thread: the frame thread's calls never contend, and parallel runs keep their own spares.
    [ThreadStatic]
    private static Stack<PooledStateMachineBox<TStateMachine>>? s_pool;

    public TStateMachine StateMachine = default!;

    [ThreadStatic]
    private static int s_made;

    public static PooledStateMachineBox<TStateMachine> Rent()
    {
        var pool = s_pool ??= new Stack<PooledStateMachineBox<TStateMachine>>();
        if (pool.Count == 0)
        {
            // Short of the reserve: made up to it at once, so play after the first use finds it ready.
            do
            {
                pool.Push(new PooledStateMachineBox<TStateMachine>());
                s_made++;
            }
            while (s_made < Reserved);
        }

        return pool.Pop();
    }

    public override void Return()
    {
        StateMachine = default!;
        ClearContext();
        (s_pool ??= new Stack<PooledStateMachineBox<TStateMachine>>()).Push(this);
    }

    protected override void MoveNext() => StateMachine.MoveNext();
}
