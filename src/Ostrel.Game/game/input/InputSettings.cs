using CommonKit.InputSystem;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;

namespace Ostrel.Game.Application;

/// <summary>Desktop input choices, set from the command line before the first scene; each run has its own.</summary>
public static class InputSettings
{
    /// <summary>The keys of the <c>Editor</c> map (arrows, W, A, S, D and R) swipe too; on by default on the desktop.</summary>
    public static bool KeyboardSwipes
    {
        get => RunState.Get<Choices>().KeyboardSwipes;
        set => RunState.Get<Choices>().KeyboardSwipes = value;
    }

    /// <summary>
    /// The player is pressing this frame: the primary pointer button or a touch, and, where keys swipe,
    /// a key the <c>Editor</c> map binds, so a player who plays by keyboard also dismisses the first-game tutorial.
    /// </summary>
    public static bool IsPlayerPressing(InputDevices devices)
    {
        if (devices.PrimaryPointerHeld)
        {
            return true;
        }

        if (!KeyboardSwipes)
        {
            return false;
        }

        var keys = InputControls.EditorKeys;
        for (var i = 0; i < keys.Count; i++)
        {
            if (devices.IsHeld(keys[i]))
            {
                return true;
            }
        }

        return false;
    }

    private sealed class Choices
    {
        public bool KeyboardSwipes { get; set; } = true;
    }
}
