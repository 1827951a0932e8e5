/*
 * Runs registered R3 work items once per Tick and drops those that return false or throw. The
 * _running flag sends items registered during a Tick to _added, and Tick merges them into _items
 * once its walk ends. The lock covers the flag and the merge but not the MoveNext calls, so a slow
 * item does not hold up Register on another thread.
 */
using Ostrel.Engine.Loop;
using R3;

namespace Ostrel.Engine.Reactive;

/// <summary>An R3 frame provider ticked by our frame loop in one phase. Work items added while it runs start next frame.</summary>
public sealed class EngineFrameProvider : FrameProvider, IFrameSystem, IActivitySource
{
    // Per-frame polls (every frame, every value changed) act at once, so their effect shows in the
    // picture the host compares; anything else that waits on frames (a frame timer, a delay) is work in flight.
    private static readonly Dictionary<Type, bool> Polls = [];
    private readonly GameClock _clock;
    private readonly object _gate = new();
    private readonly List<IFrameRunnerWorkItem> _items = [];
    private readonly List<IFrameRunnerWorkItem> _added = [];
    private bool _running;

    public EngineFrameProvider(GameClock clock)
    {
        _clock = clock;
    }

    public int RegisteredCount => _items.Count + _added.Count;

    public override long GetFrameCount() => _clock.FrameCount;

    bool IActivitySource.IsActive
    {
        get
        {
            lock (_gate)
            {
                return !AllPolls(_items) || !AllPolls(_added);
            }
        }
    }

    public override void Register(IFrameRunnerWorkItem callback)
    {
        lock (_gate)
        {
            if (_running)
            {
                _added.Add(callback);
            }
            else
            {
                _items.Add(callback);
            }
        }
    }

    /// <summary>
    /// An empty list counts as all polls, so a provider with nothing registered is not active.
    /// </summary>
    private static bool AllPolls(List<IFrameRunnerWorkItem> items)
    {
        for (var i = 0; i < items.Count; i++)
        {
            var type = items[i].GetType();
            if (!Polls.TryGetValue(type, out var poll))
            {
                var name = type.FullName ?? string.Empty;
                // Matched by type name and cached per type. If these prefixes stopped matching
                // R3's types, a registered poll would count as work in flight and keep IsActive
                // true.
                poll = name.StartsWith("R3.EveryUpdate+", StringComparison.Ordinal) || name.StartsWith("R3.EveryValueChanged`", StringComparison.Ordinal);
                Polls[type] = poll;
            }

            if (!poll)
            {
                return false;
            }
        }

        return true;
    }

    public void Tick()
    {
        var frame = _clock.FrameCount;
        lock (_gate)
        {
            _running = true;
        }

        try
        {
            // Compacts in place and keeps the order: with A, B, C where B ends, C moves to slot 1,
            // write ends at 2 and the last slot is removed.
            var write = 0;
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                bool keep;
                try
                {
                    keep = item.MoveNext(frame);
                }
                catch (Exception e)
                {
                    ObservableSystem.GetUnhandledExceptionHandler()(e);
                    // A throwing item is dropped, so it does not throw again next frame, and the
                    // rest still run if the handler returns.
                    keep = false;
                }

                if (keep)
                {
                    _items[write++] = item;
                }
            }

            _items.RemoveRange(write, _items.Count - write);
        }
        finally
        {
            lock (_gate)
            {
                _running = false;
                _items.AddRange(_added);
                _added.Clear();
            }
        }
    }
}
