using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;

namespace Ostrel.Engine.Tasks;

/// <summary>Awaitable waits of the running engine, in frames and scaled game time.</summary>
public static class FrameTasks
{
    private static FrameTimers Timers => EngineContext.Current.Timers;

    public static Task NextFrame(CancellationToken cancellationToken = default) => Timers.NextFrame(cancellationToken);

    public static Task Frames(int frames, CancellationToken cancellationToken = default) => Timers.Frames(frames, cancellationToken);

    public static Task Delay(float seconds, CancellationToken cancellationToken = default) => Timers.Delay(seconds, cancellationToken);

    /// <summary>Completes at the next frame's update point; allocation-free, await it exactly once.</summary>
    public static ValueTask WaitNextFrame(CancellationToken cancellationToken = default) => Timers.WaitNextFrame(cancellationToken);

    /// <summary>As <see cref="Delay"/> in scaled game time; allocation-free, await it exactly once.</summary>
    public static ValueTask WaitSeconds(float seconds, CancellationToken cancellationToken = default) => Timers.WaitSeconds(seconds, cancellationToken);

    /// <summary>
    /// As <see cref="WaitSeconds"/>, but the wait ends at the first tick after the token fires, as a
    /// completed task and not a cancelled one: for loops that end themselves every time (look at the token
    /// after the wait), where a thrown cancellation would cost each time.
    /// </summary>
    public static ValueTask WaitSecondsOrUntilCanceled(float seconds, CancellationToken cancellationToken) => Timers.WaitSecondsOrUntilCanceled(seconds, cancellationToken);

    /// <summary>As <see cref="WaitNextFrame"/>, ending as a completed task when the token fires first.</summary>
    public static ValueTask WaitNextFrameOrUntilCanceled(CancellationToken cancellationToken) => Timers.WaitNextFrameOrUntilCanceled(cancellationToken);

    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default) => Timers.WaitUntil(condition, cancellationToken);

    /// <summary>
    /// Grows the pools behind the allocation-free waits, forgotten waits and pooled async methods up front,
    /// so that <paramref name="count"/> of each can be in flight at once before any is made in play. A
    /// pool otherwise grows by one at each new peak: once warm, but not before.
    /// </summary>
    public static void Reserve(int count)
    {
        // Two completions per pooled method in flight: its own and the wait it awaits.
        PooledCompletion.Reserve(2 * count);
        ForgottenWait.Reserve(count);
        PooledValueTaskBuilder.Reserve(count);
    }

    /// <summary>
    /// Starts a task nobody awaits: a failure is written to the log, a cancellation ends silently.
    /// </summary>
    public static void Forget(this Task task)
    {
        if (task.IsCompleted)
        {
            Report(task);
            return;
        }

        _ = task.ContinueWith(static t => Report(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Starts a wait nobody awaits, as <see cref="Forget(Task)"/> does; a pooled one is awaited by a pooled
    /// helper, so forgetting allocates nothing in steady play.
    /// </summary>
    public static void Forget(this ValueTask task)
    {
        if (task.IsCompleted)
        {
            try
            {
                // Completed: reading the outcome never blocks, and it hands a pooled wait back.
#pragma warning disable RS0030, VSTHRD002
                task.GetAwaiter().GetResult();
#pragma warning restore RS0030, VSTHRD002
            }
            catch (OperationCanceledException)
            {
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }

            return;
        }

        ForgottenWait.Watch(task);
    }

    private static void Report(Task task)
    {
        if (task.IsFaulted && task.Exception is { } aggregate)
        {
            foreach (var inner in aggregate.InnerExceptions)
            {
                if (inner is not OperationCanceledException)
                {
                    Log.Exception(inner);
                }
            }
        }
    }
}

/// <summary>Watches one forgotten wait to its end, then goes back to a pool for the next.</summary>
internal sealed class ForgottenWait
{
    // Per thread, as the completions it watches.
    [ThreadStatic]
    private static Stack<ForgottenWait>? s_pool;
    private readonly Action _completed;
    private ValueTask _task;

    private ForgottenWait()
    {
        _completed = Completed;
    }

    private static Stack<ForgottenWait> Pool => s_pool ??= new Stack<ForgottenWait>();

    public static void Reserve(int count)
    {
        var pool = Pool;
        while (pool.Count < count)
        {
            pool.Push(new ForgottenWait());
        }
    }

    public static void Watch(ValueTask task)
    {
        var pool = Pool;
        var watcher = pool.Count > 0 ? pool.Pop() : new ForgottenWait();

        watcher._task = task;
        // Like the task form's synchronous continuation: the outcome is read where the wait completes.
        task.ConfigureAwait(false).GetAwaiter().UnsafeOnCompleted(watcher._completed);
    }

    private void Completed()
    {
        var task = _task;
        _task = default;
        try
        {
            // Called once the wait completed: reading the outcome never blocks, and it hands a pooled wait back.
#pragma warning disable RS0030, VSTHRD002
            task.GetAwaiter().GetResult();
#pragma warning restore RS0030, VSTHRD002
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            Pool.Push(this);
        }
    }
}
