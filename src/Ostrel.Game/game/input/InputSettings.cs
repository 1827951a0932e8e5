namespace Ostrel.Game.Application;

/// <summary>Desktop input choices, set from the command line before the first scene.</summary>
public static class InputSettings
{
    /// <summary>Arrow keys (and W, A, R, S) swipe too; on by default on the desktop.</summary>
    public static bool KeyboardSwipes { get; set; } = true;
}
