/*
 * Holds the actions and bindings of one map and counts how many of its actions are enabled. When
 * the count leaves zero or returns to it, the map tells its asset, which registers it with the
 * action system or removes it. While registered, the map is driven by the system's tick through
 * RunInitialChecks, Dispatch and TickHolds, in that order, and passes each call on to its actions.
 */
using System.Collections;

// IDE1006: the input action API keeps the lower-case member names its callers know.
#pragma warning disable IDE1006

namespace Ostrel.Engine.Input;

/// <summary>A named group of actions with their bindings, enabled and disabled together.</summary>
public sealed class InputActionMap : IEnumerable<InputAction>
{
    private InputAction[] _actions = [];
    private InputBinding[] _bindings = [];
    /// <summary>
    /// Changes only in ActionEnabledChanged, which must be called once per real change of an
    /// action; an extra or missing call would leave the map registered too long or remove it too
    /// early.
    /// </summary>
    private int _enabledActions;

    internal InputActionMap(InputActionAsset asset, string name, Guid id)
    {
        this.asset = asset;
        this.name = name;
        this.id = id;
    }

    public string name { get; }

    public Guid id { get; }

    public InputActionAsset asset { get; }

    public IReadOnlyList<InputAction> actions => _actions;

    public IReadOnlyList<InputBinding> bindings => _bindings;

    /// <summary>True while any of its actions is enabled.</summary>
    public bool enabled => _enabledActions > 0;

    /// <summary>
    /// The map has no enabled flag of its own, so a map without actions stays disabled after this
    /// call.
    /// </summary>
    public void Enable()
    {
        foreach (var action in _actions)
        {
            action.Enable();
        }
    }

    public void Disable()
    {
        foreach (var action in _actions)
        {
            action.Disable();
        }
    }

    public bool Contains(InputAction action) => action is not null && action.actionMap == this;

    /// <summary>An action of this map by name (case-insensitive) or by id.</summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(actionNameOrId);
        // Text that parses as a GUID is compared with names as well; the first action in declared
        // order that matches either way is returned.
        var hasId = InputActionAsset.TryParseId(actionNameOrId, out var wanted);
        foreach (var action in _actions)
        {
            if ((hasId && action.id == wanted) || string.Equals(action.name, actionNameOrId, StringComparison.OrdinalIgnoreCase))
            {
                return action;
            }
        }

        return throwIfNotFound ? throw new ArgumentException($"Cannot find action '{actionNameOrId}' in map '{name}'.", nameof(actionNameOrId)) : null;
    }

    public IEnumerator<InputAction> GetEnumerator() => ((IEnumerable<InputAction>)_actions).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => $"{asset.name}:{name}";

    /// <summary>
    /// Takes the arrays over without copying them, so the caller must not change them afterwards.
    /// </summary>
    internal void SetContent(InputAction[] actions, InputBinding[] bindings)
    {
        _actions = actions;
        _bindings = bindings;
    }

    internal void ActionEnabledChanged(bool nowEnabled)
    {
        if (nowEnabled)
        {
            // Only the step from 0 to 1 is reported here and only the step from 1 to 0 below.
            // Enabling two actions and then disabling both tells the asset twice, not four times.
            if (_enabledActions++ == 0)
            {
                asset.MapEnabledChanged(this, true);
            }
        }
        else if (--_enabledActions == 0)
        {
            asset.MapEnabledChanged(this, false);
        }
    }

    internal void RunInitialChecks(InputControlState state)
    {
        foreach (var action in _actions)
        {
            action.RunInitialCheck(state);
        }
    }

    internal void Dispatch(InputControl changed, InputControlState state)
    {
        foreach (var action in _actions)
        {
            // Asked right before each action's turn, because a receiver run by an earlier action
            // may have disabled this one. The system also walks a copy of its maps, so a map
            // removed during the pass can still arrive here.
            if (action.enabled)
            {
                action.Dispatch(changed, state);
            }
        }
    }

    internal void TickHolds(double now)
    {
        foreach (var action in _actions)
        {
            if (action.enabled)
            {
                action.TickHold(now);
            }
        }
    }
}
