using System.Text;
using CommonKit.InputSystem;
using Ostrel.Engine.Input;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>The help screen's text: the rules, then every command with the keys and buttons the action asset binds to it.</summary>
public static class HelpText
{
    public const float FontSize = 36f;

    public const string Rules =
        "Swipe to slide every block as far as it goes.\n" +
        "Two blocks of one value that meet\n" +
        "merge into the next.\n" +
        "The game ends when no sequence of moves\n" +
        "can merge anything any more.";

    /// <summary>Characters in the longest line of the rules, which the card is made to hold at <see cref="FontSize"/>.</summary>
    public const int MaxLineLength = 46;

    private const string PadSeparator = "  ·  ";

    /// <summary>The order of the help's lines.</summary>
    private static readonly Command[] Shown =
    [
        Command.Submit, Command.Back, Command.Next, Command.Previous, Command.Undo, Command.Pause,
        Command.Hint, Command.Palette, Command.Mute, Command.FullScreen, Command.Faster, Command.Help,
    ];

    /// <summary>What a command does, as its line in the help starts.</summary>
    public static string What(Command command) => command switch
    {
        Command.Submit => "Choose",
        Command.Back => "Go back",
        Command.Next => "Next",
        Command.Previous => "Previous",
        Command.Undo => "Undo a move",
        Command.Pause => "Pause",
        Command.Hint => "Hint",
        Command.Palette => "Switch palette",
        Command.Mute => "Sound on or off",
        Command.FullScreen => "Full screen",
        Command.Faster => "Replay faster",
        Command.Help => "This help",
        _ => throw new ArgumentOutOfRangeException(nameof(command), command, "not a command"),
    };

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
        AppendWrapped(text, "Swipe: " + Keys(controls.Editor.Get(), null));
        foreach (var command in Shown)
        {
            AppendWrapped(text, What(command) + ": " + Keys(controls.Commands, Commands.ActionName(command)));
        }

        return text.ToString().TrimEnd('\n');
    }

    /// <summary>
    /// Adds a command's line, broken where it would be longer than the longest rule: before the pad's
    /// buttons first, else after a comma, so a map with many keys still fits the card.
    /// </summary>
    private static void AppendWrapped(StringBuilder text, string line)
    {
        while (line.Length > MaxLineLength)
        {
            // The part before the cut must fit; the separator itself is dropped.
            var cut = line.LastIndexOf(PadSeparator, Math.Min(line.Length - 1, MaxLineLength + PadSeparator.Length - 1), StringComparison.Ordinal);
            var next = cut + PadSeparator.Length;
            if (cut <= 0)
            {
                cut = line.LastIndexOf(", ", MaxLineLength, StringComparison.Ordinal) + 1;
                next = cut + 1;
            }

            if (cut <= 0)
            {
                break;
            }

            text.Append(line.AsSpan(0, cut)).Append('\n');
            line = line[next..];
        }

        text.Append(line).Append('\n');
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
            shown += (shown.Length > 0 ? PadSeparator + "pad " : "pad ") + string.Join(", ", pads);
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
