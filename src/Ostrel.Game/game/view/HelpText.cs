using System.Text;
using CommonKit.InputSystem;
using Ostrel.Engine.Input;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>The help screen's text: the rules, then every command with the keys and buttons the action asset binds to it.</summary>
public static class HelpText
{
    public const float FontSize = 34f;

    public const string Rules =
        "Swipe to slide every block as far as it goes.\n" +
        "Two blocks of one value that meet merge into the next.\n" +
        "The game ends when no sequence of moves can merge anything.";

    private static readonly (Command Command, string What)[] Lines =
    [
        (Command.Submit, "choose"),
        (Command.Back, "go back"),
        (Command.Next, "next"),
        (Command.Previous, "previous"),
        (Command.Undo, "undo a move"),
        (Command.Pause, "pause"),
        (Command.Hint, "hint"),
        (Command.Palette, "switch palette"),
        (Command.Mute, "sound on or off"),
        (Command.FullScreen, "full screen"),
        (Command.Faster, "replay faster"),
        (Command.Help, "this help"),
    ];

    /// <summary>Written from a fresh copy of the asset, so it says what the game binds.</summary>
    public static string Build()
    {
        using var controls = new InputControls();
        return Build(controls);
    }

    public static string Build(InputControls controls)
    {
        ArgumentNullException.ThrowIfNull(controls);
        var text = new StringBuilder(Rules);
        text.Append("\n\n");
        text.Append("Swipe: ").Append(Keys(controls.Editor.Get(), null)).Append('\n');
        foreach (var (command, what) in Lines)
        {
            var action = Commands.ActionName(command);
            text.Append(char.ToUpperInvariant(what[0])).Append(what, 1, what.Length - 1).Append(": ").Append(Keys(controls.Commands, action)).Append('\n');
        }

        return text.ToString().TrimEnd('\n');
    }

    /// <summary>The keys of a map's bindings (of one action, or all), each once, keyboard first, then the gamepad's.</summary>
    private static string Keys(InputActionMap map, string? action)
    {
        var keys = new List<string>();
        var pads = new List<string>();
        foreach (var binding in map.bindings)
        {
            if ((action is not null && binding.action != action) || !binding.TryGetKey(out var key))
            {
                continue;
            }

            var list = InputScript.IsGamepadButton(key) ? pads : keys;
            var name = KeyName(key);
            if (!list.Contains(name))
            {
                list.Add(name);
            }
        }

        var shown = string.Join(", ", keys);
        if (pads.Count > 0)
        {
            shown += (shown.Length > 0 ? "  ·  pad " : "pad ") + string.Join(", ", pads);
        }

        return shown;
    }

    public static string KeyName(Key key) => key switch
    {
        >= Key.A and <= Key.Z => ((char)('A' + (key - Key.A))).ToString(),
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        Key.Escape => "Esc",
        Key.ButtonSouth => "A",
        Key.ButtonEast => "B",
        Key.ButtonWest => "X",
        Key.ButtonNorth => "Y",
        Key.LeftShoulder => "LB",
        Key.RightShoulder => "RB",
        Key.Select => "Back",
        Key.DpadUp or Key.DpadDown or Key.DpadLeft or Key.DpadRight => "D-pad",
        Key.LeftStickUp or Key.LeftStickDown or Key.LeftStickLeft or Key.LeftStickRight => "stick",
        _ => key.ToString(),
    };
}
