using System.Numerics;

namespace Ostrel.Engine.Input;

/// <summary>
/// The control values the action system has seen so far, advanced one raw event at a time so that
/// actions observe a press and a move of the same frame in the order they happened.
/// </summary>
internal sealed class InputControlState
{
    private static readonly int KeyCount = MaxKey() + 1;
    private readonly bool[] _keys = new bool[KeyCount];
    private long _serial;
    private long _mouseMoved;
    private long _touchMoved;

    public Vector2 MousePosition { get; private set; }

    public Vector2 TouchPosition { get; private set; }

    public bool MouseLeft { get; private set; }

    public bool TouchDown { get; private set; }

    public void Seed(InputDevices devices)
    {
        MousePosition = devices.MousePosition;
        TouchPosition = devices.TouchPosition;
        MouseLeft = devices.MouseLeftHeld;
        TouchDown = devices.TouchHeld;

        // Pointers that have been somewhere count as used, so an initial check prefers them over an unused one.
        _touchMoved = TouchPosition != Vector2.Zero ? ++_serial : 0;
        _mouseMoved = MousePosition != Vector2.Zero ? ++_serial : 0;
        for (var i = 1; i < KeyCount; i++)
        {
            _keys[i] = devices.IsHeld((Key)i);
        }
    }

    /// <summary>Applies one event; reports up to two changed controls, the position before the button.</summary>
    public int Apply(in InputEvent e, out InputControl first, out InputControl second)
    {
        first = default;
        second = default;
        switch (e.Kind)
        {
            case InputEventKind.KeyDown or InputEventKind.KeyUp:
                var index = (int)e.Key;
                var down = e.Kind == InputEventKind.KeyDown;
                if (index <= 0 || index >= KeyCount || _keys[index] == down)
                {
                    return 0;
                }

                _keys[index] = down;
                first = new InputControl(ControlKind.Key, e.Key);
                return 1;
            default:
                return ApplyPointer(e, ref first, ref second);
        }
    }

    public Vector2 Read(InputControl control) => control.Kind switch
    {
        ControlKind.MousePosition => MousePosition,
        ControlKind.TouchPosition => TouchPosition,
        ControlKind.MouseLeftButton or ControlKind.MousePress => MouseLeft ? Vector2.UnitX : Vector2.Zero,
        ControlKind.TouchPress => TouchDown ? Vector2.UnitX : Vector2.Zero,
        _ => (int)control.Key < KeyCount && _keys[(int)control.Key] ? Vector2.UnitX : Vector2.Zero,
    };

    /// <summary>A number that grows each time a position moves, so the latest-used pointer can be told apart.</summary>
    public long LastMoved(InputControl control) => control.Kind switch
    {
        ControlKind.MousePosition => _mouseMoved,
        ControlKind.TouchPosition => _touchMoved,
        _ => 0,
    };

    private int ApplyPointer(in InputEvent e, ref InputControl first, ref InputControl second)
    {
        var mouse = e.Pointer == PointerKind.Mouse;
        var count = 0;
        if ((mouse ? MousePosition : TouchPosition) != e.Position)
        {
            if (mouse)
            {
                MousePosition = e.Position;
                _mouseMoved = ++_serial;
            }
            else
            {
                TouchPosition = e.Position;
                _touchMoved = ++_serial;
            }

            first = new InputControl(mouse ? ControlKind.MousePosition : ControlKind.TouchPosition);
            count = 1;
        }

        if (e.Kind == InputEventKind.PointerMove)
        {
            return count;
        }

        var down = e.Kind == InputEventKind.PointerDown;
        if ((mouse ? MouseLeft : TouchDown) == down)
        {
            return count;
        }

        if (mouse)
        {
            MouseLeft = down;
        }
        else
        {
            TouchDown = down;
        }

        var button = new InputControl(mouse ? ControlKind.MouseLeftButton : ControlKind.TouchPress);
        if (count == 0)
        {
            first = button;
        }
        else
        {
            second = button;
        }

        return count + 1;
    }

    private static int MaxKey()
    {
        var max = 0;
        foreach (var key in Enum.GetValues<Key>())
        {
            max = Math.Max(max, (int)key);
        }

        return max;
    }
}
