namespace Ostrel.Engine.Physics;

/// <summary>A scheduled batch of raycasts; <see cref="Complete"/> waits for it and passes on a failure.</summary>
public readonly struct RaycastBatchHandle
{
    private readonly Task? _task;

    internal RaycastBatchHandle(Task task)
    {
        _task = task;
    }

    public bool IsCompleted => _task?.IsCompleted ?? true;

    /// <summary>Blocks until the worker has written every result. The worker never needs the main thread, so this cannot deadlock.</summary>
#pragma warning disable RS0030, VSTHRD002 // Waits for a pool worker that never needs the main thread, so it cannot deadlock the loop.
    public void Complete() => _task?.GetAwaiter().GetResult();
#pragma warning restore RS0030, VSTHRD002
}
