/*
 * Parses binding paths into small control values and answers which device a control belongs to and
 * which changes concern it. A control is a kind plus a key, and the key has meaning only for the
 * kind Key, which keyboard keys and gamepad buttons share. TryParsePath splits off the device
 * name, then either picks a pointer control from a fixed list or parses a key.
 */
namespace Ostrel.Engine.Input;

internal enum ControlKind
{
    MousePosition,
    MouseLeftButton,
    MousePress,
    TouchPosition,
    TouchPress,
    Key,
}

/// <summary>One control a binding path resolves to.</summary>
internal readonly record struct InputControl(ControlKind Kind, Key Key = Key.None)
{
    public bool IsPosition => Kind is ControlKind.MousePosition or ControlKind.TouchPosition;

    public InputDeviceKind Device => Kind switch
    {
        ControlKind.MousePosition or ControlKind.MouseLeftButton or ControlKind.MousePress => InputDeviceKind.Mouse,
        ControlKind.TouchPosition or ControlKind.TouchPress => InputDeviceKind.Touchscreen,
        _ => InputScript.IsGamepadButton(Key) ? InputDeviceKind.Gamepad : InputDeviceKind.Keyboard,
    };

    /// <summary>Whether a change of <paramref name="changed"/> can change this control's value.</summary>
    public bool IsAffectedBy(InputControl changed)
    {
        if (Kind == ControlKind.Key)
        {
            // The kind alone is not enough, as all keys share it: a change of W must not reach a
            // binding to S.
            return changed.Kind == ControlKind.Key && changed.Key == Key;
        }

        // The mouse has one button, so "press" (any button) and "leftButton" change together.
        if (Kind is ControlKind.MousePress or ControlKind.MouseLeftButton)
        {
            // InputControlState reports a mouse button change as MouseLeftButton, so a MousePress
            // binding hears of it only through this match.
            return changed.Kind is ControlKind.MousePress or ControlKind.MouseLeftButton;
        }

        return Kind == changed.Kind;
    }

    /// <summary>Resolves "&lt;Device&gt;/control"; device and control names are case-insensitive, keys are named as input scripts name them.</summary>
    public static bool TryParsePath(string path, out InputControl control)
    {
        // The default value equals a MousePosition control, the first kind, so a caller must not
        // use it when the result is false.
        control = default;
        var close = path.IndexOf('>', StringComparison.Ordinal);
        // For "<Mouse>/press" close is 6, the slash is at 7 and the name starts at 8. A missing
        // '>' gives -1 and "<>" gives 1, both below 2; the length test must come before path[close
        // + 1] is read.
        if (path.Length < 4 || path[0] != '<' || close < 2 || close + 2 > path.Length || path[close + 1] != '/')
        {
            return false;
        }

        var device = path.AsSpan(1, close - 1);
        var name = path[(close + 2)..];
        if (device.Equals("Mouse", StringComparison.OrdinalIgnoreCase))
        {
            return TryPick(name, out control, ("position", ControlKind.MousePosition), ("leftButton", ControlKind.MouseLeftButton), ("press", ControlKind.MousePress));
        }

        if (device.Equals("Touchscreen", StringComparison.OrdinalIgnoreCase))
        {
            return TryPick(name, out control, ("position", ControlKind.TouchPosition), ("press", ControlKind.TouchPress));
        }

        // The device must agree with the key's family, so a gamepad button under Keyboard falls
        // through to false.
        if (device.Equals("Keyboard", StringComparison.OrdinalIgnoreCase) && InputScript.TryParseKey(name, out var key) && !InputScript.IsGamepadButton(key))
        {
            control = new InputControl(ControlKind.Key, key);
            return true;
        }

        if (device.Equals("Gamepad", StringComparison.OrdinalIgnoreCase) && InputScript.TryParseKey(name, out var button) && InputScript.IsGamepadButton(button))
        {
            control = new InputControl(ControlKind.Key, button);
            return true;
        }

        return false;
    }

    private static bool TryPick(string name, out InputControl control, params ReadOnlySpan<(string Name, ControlKind Kind)> choices)
    {
        foreach (var (text, kind) in choices)
        {
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
            {
                control = new InputControl(kind);
                return true;
            }
        }

        control = default;
        return false;
    }
}
