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

    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default) => Timers.WaitUntil(condition, cancellationToken);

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

        task.ContinueWith(static t => Report(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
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
