// IDE1006: a binding's members are named as the asset's JSON members.
#pragma warning disable IDE1006

namespace Ostrel.Engine.Input;

/// <summary>
/// One binding as the asset declares it. As a mask (<see cref="InputActionAsset.bindingMask"/>,
/// <see cref="InputActionAsset.FindBinding"/>) only the members that are set take part: a non-empty
/// text or a non-empty id. Members carry the asset's JSON names.
/// </summary>
public readonly record struct InputBinding
{
    public string? name { get; init; }

    public Guid id { get; init; }

    public string? path { get; init; }

    public string? interactions { get; init; }

    public string? processors { get; init; }

    /// <summary>Binding groups, separated by ';'.</summary>
    public string? groups { get; init; }

    /// <summary>Name of the action in the same map.</summary>
    public string? action { get; init; }

    public bool isComposite { get; init; }

    public bool isPartOfComposite { get; init; }

    public static InputBinding MaskByGroup(string group) => new() { groups = group };

    /// <summary>The keyboard key <see cref="path"/> names (<c>&lt;Keyboard&gt;/w</c>); false for any other control.</summary>
    public bool TryGetKey(out Key key)
    {
        if (path is not null && InputControl.TryParsePath(path, out var control) && control.Kind == ControlKind.Key)
        {
            key = control.Key;
            return true;
        }

        key = Key.None;
        return false;
    }

    /// <summary>Whether <paramref name="binding"/> has every member this mask sets.</summary>
    public bool Matches(InputBinding binding)
    {
        if (id != Guid.Empty && id != binding.id)
        {
            return false;
        }

        if (!string.IsNullOrEmpty(path) && !string.Equals(path, binding.path, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        if (!string.IsNullOrEmpty(action) && !string.Equals(action, binding.action, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        if (!string.IsNullOrEmpty(name) && !string.Equals(name, binding.name, StringComparison.Ordinal))
        {
            return false;
        }

        return string.IsNullOrEmpty(groups) || SharesGroup(groups, binding.groups);
    }

    public override string ToString() => string.IsNullOrEmpty(action) ? path ?? string.Empty : $"{action}:{path}";

    private static bool SharesGroup(string wanted, string? present)
    {
        if (string.IsNullOrEmpty(present))
        {
            return false;
        }

        var have = present.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var group in wanted.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            foreach (var h in have)
            {
                if (string.Equals(group, h, StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }
            }
        }

        return false;
    }
}

/// <summary>A named set of devices and the binding group that belongs to it.</summary>
public sealed record InputControlScheme(string name, string bindingGroup, IReadOnlyList<string> devicePaths);
