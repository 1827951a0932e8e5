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
    private Vector2 _lastMouse = new(float.NaN, float.NaN);

    public void Sample(InputDevices devices, int screenHeight)
    {
        var pairs = RaylibKeyMap.Pairs;
        for (var i = 0; i < pairs.Length; i++)
        {
            if (RL.IsKeyPressed(pairs[i].Device))
            {
                devices.KeyDown(pairs[i].Engine);
            }

            if (RL.IsKeyReleased(pairs[i].Device))
            {
                devices.KeyUp(pairs[i].Engine);
            }
        }

        var window = RL.GetMousePosition();
        var screen = new Vector2(window.X, screenHeight - window.Y);

        // The first reading only says where the pointer rests; it did not move.
        if (float.IsNaN(_lastMouse.X))
        {
            _lastMouse = window;
        }

        if (RL.IsMouseButtonPressed(MouseButton.Left))
        {
            devices.PointerDown(screen);
        }
        else if (window != _lastMouse)
        {
            devices.PointerMove(screen);
        }

        if (RL.IsMouseButtonReleased(MouseButton.Left))
        {
            devices.PointerUp(screen);
        }

        _lastMouse = window;
    }
}
