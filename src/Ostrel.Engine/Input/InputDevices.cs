using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Loop;

namespace Ostrel.Engine.Input;

/// <summary>
/// Keys, named as action-asset paths name them (<c>&lt;Keyboard&gt;/upArrow</c> is <see cref="UpArrow"/>).
/// A gamepad's buttons follow from <see cref="ButtonSouth"/> on (<c>&lt;Gamepad&gt;/buttonSouth</c>): each is up
/// or down as a key is, and the left stick counts as four buttons, one per direction past its dead zone.
/// </summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftCtrl, RightCtrl, F1, F2, F3, F4, F5,
    F6, F7, F8, F9, F10, F11, F12, LeftAlt, RightAlt,
    ButtonSouth, ButtonEast, ButtonWest, ButtonNorth, Start, Select, LeftShoulder, RightShoulder,
    DpadUp, DpadDown, DpadLeft, DpadRight, LeftStickUp, LeftStickDown, LeftStickLeft, LeftStickRight,
}

public enum PointerKind
{
    Mouse,
    Touch,
}

/// <summary>One raw input event as a backend or an input script reports it.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key, PointerKind Pointer, Vector2 Position);

public enum InputEventKind
{
    KeyDown,
    KeyUp,
    PointerDown,
    PointerMove,
    PointerUp,
}

/// <summary>
/// Device state for one engine run: events queued by the window backend or a script are applied at the
/// start of each frame's input phase, then devices answer "held" and "pressed / released this frame".
/// Pointer positions are screen pixels with the origin at the bottom-left.
/// </summary>
public sealed class InputDevices : IEngineSystem, IFrameSystem, IActivitySource
{
    /// <summary>Room for every <see cref="Key"/>, with space to grow.</summary>
    public const int KeySlots = 128;

    private readonly Queue<InputEvent> _queue = new();
    private readonly bool[] _held = new bool[KeySlots];
    private readonly bool[] _pressed = new bool[KeySlots];
    private readonly bool[] _released = new bool[KeySlots];
    private readonly Queue<char> _typing = new();
    private char[] _typed = new char[16];
    private int _typedCount;

    /// <summary>Raised for every event as it is applied, in order; the action system listens here.</summary>
    public event Action<InputEvent>? EventApplied;

    public Vector2 MousePosition { get; private set; }

    public bool MouseLeftHeld { get; private set; }

    public bool MouseLeftPressedThisFrame { get; private set; }

    public bool MouseLeftReleasedThisFrame { get; private set; }

    public Vector2 TouchPosition { get; private set; }

    public bool TouchHeld { get; private set; }

    public static InputDevices Current => EngineContext.Current.GetSystem<InputDevices>();

    private FrameActivity? _activity;

    public void Attach(EngineContext context)
    {
        _activity = context.Activity;
        context.Loop.Add(FramePhase.Input, SystemOrder.Devices, this);
        context.Activity.Add(this);
    }

    /// <summary>A held key or button may drive something (a drag, a hold) without a new event.</summary>
    bool IActivitySource.IsActive => MouseLeftHeld || TouchHeld || Array.IndexOf(_held, true) >= 0;

    public void Enqueue(InputEvent inputEvent) => _queue.Enqueue(inputEvent);

    public void KeyDown(Key key) => Enqueue(new InputEvent(InputEventKind.KeyDown, key, PointerKind.Mouse, default));

    public void KeyUp(Key key) => Enqueue(new InputEvent(InputEventKind.KeyUp, key, PointerKind.Mouse, default));

    public void PointerDown(Vector2 position, PointerKind pointer = PointerKind.Mouse) => Enqueue(new InputEvent(InputEventKind.PointerDown, Key.None, pointer, position));

    public void PointerMove(Vector2 position, PointerKind pointer = PointerKind.Mouse) => Enqueue(new InputEvent(InputEventKind.PointerMove, Key.None, pointer, position));

    public void PointerUp(Vector2 position, PointerKind pointer = PointerKind.Mouse) => Enqueue(new InputEvent(InputEventKind.PointerUp, Key.None, pointer, position));

    /// <summary>Text the keyboard typed (as the layout and shift made it), taken in the next frame's input phase.</summary>
    public void Type(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            _typing.Enqueue(c);
        }
    }

    /// <summary>One character typed, by its code point; one outside the first plane comes as its two halves.</summary>
    public void Type(int codePoint)
    {
        if (!System.Text.Rune.TryCreate(codePoint, out var rune))
        {
            return;
        }

        Span<char> chars = stackalloc char[2];
        Type(chars[..rune.EncodeToUtf16(chars)]);
    }

    /// <summary>What was typed since the last frame, in order; control characters are never in it.</summary>
    public ReadOnlySpan<char> TypedThisFrame => _typed.AsSpan(0, _typedCount);

    public bool IsHeld(Key key) => _held[(int)key];

    public bool WasPressedThisFrame(Key key) => _pressed[(int)key];

    public bool WasReleasedThisFrame(Key key) => _released[(int)key];

    /// <summary>The primary pointer button is down this frame: the left mouse button or a touch.</summary>
    public bool PrimaryPointerHeld => MouseLeftHeld || TouchHeld;

    public void Tick()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        MouseLeftPressedThisFrame = false;
        MouseLeftReleasedThisFrame = false;
        if (_queue.Count > 0 || _typing.Count > 0)
        {
            _activity?.KeepAwake();
        }

        TakeTyping();

        while (_queue.TryDequeue(out var e))
        {
            Apply(e);
            EventApplied?.Invoke(e);
        }
    }

    private void TakeTyping()
    {
        _typedCount = 0;
        while (_typing.TryDequeue(out var c))
        {
            if (char.IsControl(c))
            {
                continue;
            }

            if (_typedCount == _typed.Length)
            {
                Array.Resize(ref _typed, _typed.Length * 2);
            }

            _typed[_typedCount++] = c;
        }
    }

    private void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown when !_held[(int)e.Key]:
                _held[(int)e.Key] = true;
                _pressed[(int)e.Key] = true;
                break;
            case InputEventKind.KeyUp when _held[(int)e.Key]:
                _held[(int)e.Key] = false;
                _released[(int)e.Key] = true;
                break;
            case InputEventKind.PointerDown:
                SetPosition(e);
                if (e.Pointer == PointerKind.Mouse)
                {
                    MouseLeftHeld = true;
                    MouseLeftPressedThisFrame = true;
                }
                else
                {
                    TouchHeld = true;
                }

                break;
            case InputEventKind.PointerMove:
                SetPosition(e);
                break;
            case InputEventKind.PointerUp:
                SetPosition(e);
                if (e.Pointer == PointerKind.Mouse)
                {
                    MouseLeftHeld = false;
                    MouseLeftReleasedThisFrame = true;
                }
                else
                {
                    TouchHeld = false;
                }

                break;
        }
    }

    private void SetPosition(InputEvent e)
    {
        if (e.Pointer == PointerKind.Mouse)
        {
            MousePosition = e.Position;
        }
        else
        {
            TouchPosition = e.Position;
        }
    }
}
