using Ostrel.Engine.Hosting;
using Ostrel.Engine.Loop;

namespace Ostrel.Engine.Input;

/// <summary>
/// Runs the enabled action maps of one engine run in the input phase, after the devices: first the
/// initial state checks of newly enabled actions, then the frame's raw events one by one, then holds.
/// </summary>
internal sealed class InputActionSystem : IEngineSystem, IFrameSystem
{
    private readonly List<InputActionMap> _maps = [];
    private readonly Queue<InputEvent> _events = new();
    private InputActionMap[] _buffer = new InputActionMap[8];
    private GameClock? _clock;

    public InputControlState State { get; } = new();

    public double Now => _clock?.UnscaledTimeAsDouble ?? 0d;

    public int EnabledMapCount => _maps.Count;

    public void Attach(EngineContext context)
    {
        _clock = context.Clock;
        var devices = context.GetSystem<InputDevices>();
        State.Seed(devices);
        devices.EventApplied += _events.Enqueue;
        context.Loop.Add(FramePhase.Input, SystemOrder.InputActions, this);
    }

    public void Register(InputActionMap map)
    {
        if (!_maps.Contains(map))
        {
            _maps.Add(map);
        }
    }

    public void Unregister(InputActionMap map) => _maps.Remove(map);

    public void Tick()
    {
        // Receivers may enable or disable maps while we dispatch, so each pass walks a copy.
        var count = Snapshot();
        for (var i = 0; i < count; i++)
        {
            _buffer[i].RunInitialChecks(State);
        }

        while (_events.TryDequeue(out var e))
        {
            var changes = State.Apply(e, out var first, out var second);
            if (changes > 0)
            {
                Dispatch(first);
            }

            if (changes > 1)
            {
                Dispatch(second);
            }
        }

        var now = Now;
        count = Snapshot();
        for (var i = 0; i < count; i++)
        {
            _buffer[i].TickHolds(now);
        }

        Array.Clear(_buffer);
    }

    private void Dispatch(InputControl changed)
    {
        var count = Snapshot();
        for (var i = 0; i < count; i++)
        {
            _buffer[i].Dispatch(changed, State);
        }
    }

    private int Snapshot()
    {
        if (_buffer.Length < _maps.Count)
        {
            _buffer = new InputActionMap[_maps.Count * 2];
        }

        _maps.CopyTo(_buffer);
        return _maps.Count;
    }
}
