using System.Collections;
using Ostrel.Engine.Hosting;

// IDE1006: the input action API keeps the lower-case member names its callers know.
#pragma warning disable IDE1006

namespace Ostrel.Engine.Input;

/// <summary>
/// Action maps read from a JSON action asset (<see cref="FromJson"/>). Each asset is its own copy: enabling
/// one never enables another. <see cref="Dispose"/> disables everything and detaches the asset from the run.
/// </summary>
public sealed class InputActionAsset : IInputActionCollection, IDisposable
{
    private InputActionMap[] _maps = [];
    private InputBinding[] _bindings = [];
    private InputActionSystem? _system;
    private InputBinding? _bindingMask;
    private IReadOnlyList<InputDeviceKind>? _devices;
    private int _enabledMaps;

    internal InputActionAsset(string name, IReadOnlyList<InputControlScheme> controlSchemes)
    {
        this.name = name;
        this.controlSchemes = controlSchemes;
    }

    public string name { get; }

    public IReadOnlyList<InputActionMap> actionMaps => _maps;

    public IReadOnlyList<InputControlScheme> controlSchemes { get; }

    public IEnumerable<InputBinding> bindings => _bindings;

    public bool enabled => _enabledMaps > 0;

    public bool IsDisposed { get; private set; }

    public InputBinding? bindingMask
    {
        get => _bindingMask;
        set
        {
            _bindingMask = value;
            RefreshBindings();
        }
    }

    public IReadOnlyList<InputDeviceKind>? devices
    {
        get => _devices;
        set
        {
            _devices = value;
            RefreshBindings();
        }
    }

    /// <summary>Unscaled seconds of the run the asset is attached to.</summary>
    internal double Now => _system?.Now ?? 0d;

    /// <summary>Parses an action asset; a malformed asset or an unknown binding path fails with a <see cref="FormatException"/> naming the JSON member.</summary>
    public static InputActionAsset FromJson(string json) => InputActionAssetParser.Parse(json);

    public void Enable()
    {
        foreach (var map in _maps)
        {
            map.Enable();
        }
    }

    public void Disable()
    {
        foreach (var map in _maps)
        {
            map.Disable();
        }
    }

    public bool Contains(InputAction action) => action is not null && action.actionMap.asset == this;

    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(nameOrId);
        var hasId = TryParseId(nameOrId, out var wanted);
        foreach (var map in _maps)
        {
            if ((hasId && map.id == wanted) || string.Equals(map.name, nameOrId, StringComparison.OrdinalIgnoreCase))
            {
                return map;
            }
        }

        return throwIfNotFound ? throw new ArgumentException($"Cannot find action map '{nameOrId}' in asset '{name}'.", nameof(nameOrId)) : null;
    }

    /// <summary>An action by "Map/Action", by name (first map that has it) or by id.</summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(actionNameOrId);
        var slash = actionNameOrId.IndexOf('/', StringComparison.Ordinal);
        InputAction? found = null;
        if (slash >= 0)
        {
            found = FindActionMap(actionNameOrId[..slash])?.FindAction(actionNameOrId[(slash + 1)..]);
        }
        else
        {
            foreach (var map in _maps)
            {
                found = map.FindAction(actionNameOrId);
                if (found is not null)
                {
                    break;
                }
            }
        }

        return found ?? (throwIfNotFound ? throw new ArgumentException($"Cannot find action '{actionNameOrId}' in asset '{name}'.", nameof(actionNameOrId)) : null);
    }

    public int FindBinding(InputBinding bindingMask, out InputAction? action)
    {
        foreach (var map in _maps)
        {
            foreach (var candidate in map.actions)
            {
                var list = candidate.bindings;
                for (var i = 0; i < list.Count; i++)
                {
                    if (bindingMask.Matches(list[i]))
                    {
                        action = candidate;
                        return i;
                    }
                }
            }
        }

        action = null;
        return -1;
    }

    public IEnumerator<InputAction> GetEnumerator()
    {
        foreach (var map in _maps)
        {
            foreach (var action in map.actions)
            {
                yield return action;
            }
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Disables every action (receivers of a running press get its cancel) and detaches from the run.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        Disable();
        IsDisposed = true;
        _system = null;
    }

    public override string ToString() => name;

    internal static bool TryParseId(string text, out Guid id) => Guid.TryParse(text, out id);

    internal void SetMaps(InputActionMap[] maps)
    {
        _maps = maps;
        var all = new List<InputBinding>();
        foreach (var map in maps)
        {
            all.AddRange(map.bindings);
        }

        _bindings = [.. all];
    }

    /// <summary>The control state of the running engine, binding the asset to it if nothing is enabled yet.</summary>
    internal InputControlState AttachForEnable()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (_system is null || _enabledMaps == 0)
        {
            _system = EngineContext.Current.GetSystem<InputActionSystem>();
        }

        return _system.State;
    }

    internal void MapEnabledChanged(InputActionMap map, bool nowEnabled)
    {
        if (nowEnabled)
        {
            _enabledMaps++;
            _system?.Register(map);
        }
        else
        {
            _enabledMaps--;
            _system?.Unregister(map);
        }
    }

    internal bool IsBindingActive(InputBinding binding, InputDeviceKind device)
    {
        if (_bindingMask is { } mask && !mask.Matches(binding))
        {
            return false;
        }

        if (_devices is null)
        {
            return true;
        }

        for (var i = 0; i < _devices.Count; i++)
        {
            if (_devices[i] == device)
            {
                return true;
            }
        }

        return false;
    }

    private void RefreshBindings()
    {
        var state = _system?.State;
        foreach (var map in _maps)
        {
            foreach (var action in map.actions)
            {
                action.RefreshBindings(this, state);
            }
        }
    }
}
