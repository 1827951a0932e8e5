using Ostrel.Engine.Loop;

namespace Ostrel.Engine.Tasks;

/// <summary>
/// The game thread's synchronisation context. Continuations posted to it run when the frame loop pumps
/// it at the update point; each pump runs only what was queued before it began, so work posted from a
/// continuation runs in the next frame.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext, IActivitySource
{
    private readonly object _gate = new();
    // Sized for a busy frame up front (every block's pop ending at once), so play rarely grows them.
    private Queue<(SendOrPostCallback Callback, object? State)> _queue = new(64);
    private Queue<(SendOrPostCallback Callback, object? State)> _running = new(64);

    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _queue.Count;
            }
        }
    }

    bool IActivitySource.IsActive => PendingCount > 0;

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate)
        {
            _queue.Enqueue((d, state));
        }
    }

    public override void Send(SendOrPostCallback d, object? state) => d(state);

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the work queued so far. A failing callback is logged and does not stop the others.</summary>
    public void Pump()
    {
        lock (_gate)
        {
            (_queue, _running) = (_running, _queue);
        }

        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            while (_running.TryDequeue(out var item))
            {
                try
                {
                    item.Callback(item.State);
                }
                catch (Exception e)
                {
                    Logging.Log.Exception(e);
                }
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
