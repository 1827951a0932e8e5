// IDE1006: the input action API keeps the lower-case member names its callers know.
#pragma warning disable IDE1006

namespace Ostrel.Engine.Input;

/// <summary>A set of actions that can be enabled, searched and filtered as one: an asset, or a wrapper around one.</summary>
public interface IInputActionCollection : IEnumerable<InputAction>
{
    /// <summary>Only bindings that match this mask take part; null lets every binding through.</summary>
    InputBinding? bindingMask { get; set; }

    /// <summary>Only bindings to these devices take part; null allows every device.</summary>
    IReadOnlyList<InputDeviceKind>? devices { get; set; }

    IReadOnlyList<InputControlScheme> controlSchemes { get; }

    IEnumerable<InputBinding> bindings { get; }

    bool Contains(InputAction action);

    void Enable();

    void Disable();

    InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false);

    /// <summary>The index, within <paramref name="action"/>'s bindings, of the first binding that matches; -1 when none.</summary>
    int FindBinding(InputBinding bindingMask, out InputAction? action);
}
