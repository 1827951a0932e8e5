using System.Numerics;
using Ostrel.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ostrel.Engine.Raylib;

/// <summary>
/// Turns what the window polled since the last frame into engine input events. The window reports
/// the mouse with the origin at the top-left; the engine's screen has it at the bottom-left.
/// </summary>
internal sealed class RaylibInputSampler
{
    private readonly bool[] _down = new bool[InputDevices.KeySlots];
    private readonly bool[] _takenByWindow = new bool[InputDevices.KeySlots];
    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    private bool _fullscreenChord;
    private bool _mouseDown;

    /// <summary>How far the left stick must lean before it counts as a direction pressed.</summary>
    private const float StickDeadZone = 0.5f;

    private const int Gamepad = 0;

    private static readonly (GamepadButton Button, Key Key)[] GamepadButtons =
    [
        (GamepadButton.RightFaceDown, Key.ButtonSouth), (GamepadButton.RightFaceRight, Key.ButtonEast),
        (GamepadButton.RightFaceLeft, Key.ButtonWest), (GamepadButton.RightFaceUp, Key.ButtonNorth),
        (GamepadButton.MiddleRight, Key.Start), (GamepadButton.MiddleLeft, Key.Select),
        (GamepadButton.LeftTrigger1, Key.LeftShoulder), (GamepadButton.RightTrigger1, Key.RightShoulder),
        (GamepadButton.LeftFaceUp, Key.DpadUp), (GamepadButton.LeftFaceDown, Key.DpadDown),
        (GamepadButton.LeftFaceLeft, Key.DpadLeft), (GamepadButton.LeftFaceRight, Key.DpadRight),
    ];

    /// <summary>True once after F11 or Alt+Enter went down; those keys belong to the window, not the game.</summary>
    public bool TakeFullscreenChord()
    {
        var chord = _fullscreenChord;
        _fullscreenChord = false;
        return chord;
    }

    public void Sample(InputDevices devices, int screenHeight)
    {
        // Presses come from the window's queue, so a tap that went down and up between two frames still
        // counts; comparing held states alone would lose it. The queue holds presses only, never repeats,
        // so a press of a key still held here means its release came between two frames too: both are
        // reported, or a quick second tap on a slow frame would vanish. Alt can go down and up again
        // between two frames (a quick chord); the queue still shows it before the Enter.
        var altPressed = false;
        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            var key = RaylibKeyMap.ToEngine(code);
            altPressed |= key is Key.LeftAlt or Key.RightAlt;
            if (IsFullscreenChord(key, altPressed))
            {
                // A key the game still thinks held (released and pressed again between frames) is let go first.
                if (_down[(int)key])
                {
                    _down[(int)key] = false;
                    devices.KeyUp(key);
                }

                _fullscreenChord = true;
                _takenByWindow[(int)key] = true;
                continue;
            }

            if (key == Key.None)
            {
                continue;
            }

            if (_down[(int)key])
            {
                devices.KeyUp(key);
            }

            _down[(int)key] = true;
            devices.KeyDown(key);
        }

        var pairs = RaylibKeyMap.Pairs;
        for (var i = 0; i < pairs.Length; i++)
        {
            var (device, key) = pairs[i];
            var held = RL.IsKeyDown(device);
            if (_takenByWindow[(int)key])
            {
                // Taken above from the queue: neither its hold nor its release reaches the game.
                _takenByWindow[(int)key] = held;
                continue;
            }

            if (held != _down[(int)key])
            {
                _down[(int)key] = held;
                if (held)
                {
                    devices.KeyDown(key);
                }
                else
                {
                    devices.KeyUp(key);
                }
            }
        }

        // Characters as the keyboard layout made them, for text fields; keys above stay keys as well.
        for (var codePoint = RL.GetCharPressed(); codePoint != 0; codePoint = RL.GetCharPressed())
        {
            devices.Type(codePoint);
        }

        SampleGamepad(devices);

        var window = RL.GetMousePosition();

        // The first reading only says where the pointer rests; it did not move.
        if (float.IsNaN(_lastMouse.X))
        {
            _lastMouse = window;
        }

        if (!MouseButtonEdges.Installed)
        {
            MovePointer(devices, window, screenHeight);

            // The states at the end of the poll: a click shorter than a poll is not among them.
            var screen = ToScreen(window, screenHeight);
            if (RL.IsMouseButtonPressed(MouseButton.Left))
            {
                devices.PointerDown(screen);
            }

            if (RL.IsMouseButtonReleased(MouseButton.Left))
            {
                devices.PointerUp(screen);
            }

            return;
        }

        // Every edge, in order, where the pointer was when it came: a press and its release within one poll
        // are still a click, and a flick made within one poll still goes from where it went down.
        while (MouseButtonEdges.TryTake(out var button, out var pressed, out var x, out var y))
        {
            if (button != (int)MouseButton.Left || pressed == _mouseDown)
            {
                continue;
            }

            var at = float.IsNaN(x) ? window : new Vector2(x, y);
            MovePointer(devices, at, screenHeight);
            _mouseDown = pressed;
            if (pressed)
            {
                devices.PointerDown(ToScreen(at, screenHeight));
            }
            else
            {
                devices.PointerUp(ToScreen(at, screenHeight));
            }
        }

        MovePointer(devices, window, screenHeight);
    }

    private static Vector2 ToScreen(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);

    private void MovePointer(InputDevices devices, Vector2 window, int screenHeight)
    {
        if (window != _lastMouse)
        {
            devices.PointerMove(ToScreen(window, screenHeight));
            _lastMouse = window;
        }
    }

    /// <summary>The first gamepad's buttons as keys, and its left stick as four more past the dead zone.</summary>
    private void SampleGamepad(InputDevices devices)
    {
        var available = RL.IsGamepadAvailable(Gamepad);
        for (var i = 0; i < GamepadButtons.Length; i++)
        {
            var (button, key) = GamepadButtons[i];
            Report(devices, key, available && RL.IsGamepadButtonDown(Gamepad, button));
        }

        var x = available ? RL.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX) : 0f;
        var y = available ? RL.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY) : 0f;

        // The window reports the stick's y growing downwards.
        Report(devices, Key.LeftStickUp, y < -StickDeadZone);
        Report(devices, Key.LeftStickDown, y > StickDeadZone);
        Report(devices, Key.LeftStickLeft, x < -StickDeadZone);
        Report(devices, Key.LeftStickRight, x > StickDeadZone);
    }

    private void Report(InputDevices devices, Key key, bool held)
    {
        if (held == _down[(int)key])
        {
            return;
        }

        _down[(int)key] = held;
        if (held)
        {
            devices.KeyDown(key);
        }
        else
        {
            devices.KeyUp(key);
        }
    }

    private static bool IsFullscreenChord(Key key, bool altPressed) =>
        key == Key.F11 || (key == Key.Enter && (altPressed || RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt)));
}
