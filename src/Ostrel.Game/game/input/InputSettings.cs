using Ostrel.Engine.Input;

namespace Ostrel.Game.Application;

/// <summary>Desktop input choices, set from the command line before the first scene.</summary>
public static class InputSettings
{
    /// <summary>Arrow keys (and W, A, R, S) swipe too; on by default on the desktop.</summary>
    public static bool KeyboardSwipes { get; set; } = true;

    /// <summary>
    /// The player is pressing this frame: the primary pointer button or a touch, and, where keys swipe,
    /// a swipe key, so a player who plays by keyboard also dismisses the first-game tutorial.
    /// </summary>
    public static bool IsPlayerPressing(InputDevices devices) =>
        devices.PrimaryPointerHeld
        || (KeyboardSwipes && (devices.IsHeld(Key.UpArrow) || devices.IsHeld(Key.DownArrow) || devices.IsHeld(Key.LeftArrow) || devices.IsHeld(Key.RightArrow)
            || devices.IsHeld(Key.W) || devices.IsHeld(Key.A) || devices.IsHeld(Key.R) || devices.IsHeld(Key.S)));
}
