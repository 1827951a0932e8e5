namespace Ostrel.Engine.Input;

/// <summary>How an action turns control changes into phases; the asset's "type" member.</summary>
public enum InputActionType
{
    /// <summary>Follows one control's value: performed on every change while actuated, canceled when it drops to zero.</summary>
    Value,

    /// <summary>Performed when the control is pressed, canceled when it is released.</summary>
    Button,

    /// <summary>Performed on every change of any bound control, without conflict resolution.</summary>
    PassThrough,
}

public enum InputActionPhase
{
    Disabled,
    Waiting,
    Started,
    Performed,
    Canceled,
}

/// <summary>The device families the action system binds to (<c>&lt;Mouse&gt;</c>, <c>&lt;Touchscreen&gt;</c>, <c>&lt;Keyboard&gt;</c>).</summary>
public enum InputDeviceKind
{
    Mouse,
    Touchscreen,
    Keyboard,
    Gamepad,
}
