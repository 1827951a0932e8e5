/*
 * Turns the text of an action asset into an InputActionAsset with its maps, actions, bindings and
 * control schemes. Parse opens the JSON document and walks it from the top down; ReadMap,
 * ReadAction, ReadBinding and ReadSchemes each check one kind of element and take the JSON
 * location that their errors report. Inside a map the actions are read before the bindings,
 * because a binding is resolved against the finished action list. The first error ends the parse
 * with an exception, so a caller gets a complete asset or none.
 */
using System.Text.Json;

namespace Ostrel.Engine.Input;

/// <summary>
/// Reads the JSON action-asset form: "name", "maps" (each with "name", "id", "actions", "bindings") and
/// "controlSchemes". Every error names the JSON member it is about, such as $.maps[0].bindings[3].path.
/// Members we do not know are ignored; members we know must have the right kind.
/// </summary>
internal static class InputActionAssetParser
{
    public static InputActionAsset Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new FormatException($"Input action asset: not valid JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}: {e.Message}", e);
        }

        // Elements and the array sequences below read from the document's memory, so everything
        // the asset keeps has to be copied out, as strings, ids and flags, before this block ends.
        using (document)
        {
            var root = document.RootElement;
            Expect(root, JsonValueKind.Object, "$");
            // The asset has to exist before its maps, since each map takes a reference to it; it
            // stays without maps until SetMaps. Schemes are read here, so a bad scheme is reported
            // ahead of a bad map.
            var asset = new InputActionAsset(OptionalString(root, "name", "$"), ReadSchemes(root));
            var maps = new List<InputActionMap>();
            var index = 0;
            foreach (var element in RequiredArray(root, "maps", "$"))
            {
                var map = ReadMap(asset, element, $"$.maps[{index++}]");
                foreach (var other in maps)
                {
                    // Case is ignored because FindActionMap ignores it too and returns the first
                    // match: a second "ui" beside "UI" could not be reached by name.
                    if (string.Equals(other.name, map.name, StringComparison.OrdinalIgnoreCase))
                    {
                        // The index already points past this map, hence the minus one: for the
                        // second map it is 2 and the error names $.maps[1].name.
                        throw Fail($"$.maps[{index - 1}].name", $"a second map named \"{map.name}\"");
                    }
                }

                maps.Add(map);
            }

            // SetMaps gathers the bindings of the maps into one flat list, so each map must have
            // its content by now.
            asset.SetMaps([.. maps]);
            return asset;
        }
    }

    /// <summary>
    /// Reads the actions first, whatever the order of the members in the JSON, then hands each
    /// binding's state to the action it names.
    /// </summary>
    private static InputActionMap ReadMap(InputActionAsset asset, JsonElement element, string location)
    {
        Expect(element, JsonValueKind.Object, location);
        var map = new InputActionMap(asset, RequiredString(element, "name", location), OptionalId(element, location));
        var actions = new List<InputAction>();
        var index = 0;
        foreach (var a in OptionalArray(element, "actions", location))
        {
            var at = $"{location}.actions[{index++}]";
            var action = ReadAction(map, a, at);
            if (actions.Exists(a => string.Equals(a.name, action.name, StringComparison.OrdinalIgnoreCase)))
            {
                throw Fail($"{at}.name", $"a second action named \"{action.name}\" in map \"{map.name}\"");
            }

            actions.Add(action);
        }

        // One list per action, at the same index as in the action list. Bindings for actions 0, 1,
        // 0 leave two states at index 0 and one at index 1, while the map's own binding list keeps
        // the declared order.
        var states = new List<BindingState>[actions.Count];
        for (var i = 0; i < states.Length; i++)
        {
            states[i] = [];
        }

        var bindings = new List<InputBinding>();
        index = 0;
        foreach (var b in OptionalArray(element, "bindings", location))
        {
            var at = $"{location}.bindings[{index++}]";
            var (binding, actionIndex, state) = ReadBinding(b, at, actions, map.name);
            bindings.Add(binding);
            states[actionIndex].Add(state);
        }

        for (var i = 0; i < actions.Count; i++)
        {
            // An action that no binding names gets an empty array here.
            actions[i].SetBindings([.. states[i]]);
        }

        map.SetContent([.. actions], [.. bindings]);
        return map;
    }

    private static InputAction ReadAction(InputActionMap map, JsonElement element, string location)
    {
        Expect(element, JsonValueKind.Object, location);
        var name = RequiredString(element, "name", location);
        var typeText = OptionalString(element, "type", location, "Value");
        // Enum.TryParse also accepts numbers: "1" would pass as Button and "7" as a value the enum
        // does not define. The integer test turns such text down.
        if (!Enum.TryParse<InputActionType>(typeText, ignoreCase: true, out var type) || int.TryParse(typeText, out _))
        {
            throw Fail($"{location}.type", $"unknown action type \"{typeText}\" (known: Value, Button, PassThrough)");
        }

        var processors = OptionalString(element, "processors", location);
        RejectProcessors(processors, $"{location}.processors");
        // The action keeps the raw text, and ReadBinding parses it again for each binding without
        // interactions of its own; the result of the check below is dropped.
        var interactions = OptionalString(element, "interactions", location);

        // Checked here so that a bad action-level interaction is reported at the action.
        InputInteraction.Parse(interactions, $"{location}.interactions");
        return new InputAction(
            map,
            name,
            OptionalId(element, location),
            type,
            OptionalString(element, "expectedControlType", location),
            processors,
            interactions,
            OptionalBool(element, "initialStateCheck", location));
    }

    /// <summary>
    /// Returns the binding as declared, the index of its action in the list passed in, and the
    /// state that pairs the binding with its resolved control and interaction.
    /// </summary>
    private static (InputBinding Binding, int ActionIndex, BindingState State) ReadBinding(JsonElement element, string location, List<InputAction> actions, string mapName)
    {
        Expect(element, JsonValueKind.Object, location);
        var binding = new InputBinding
        {
            name = OptionalString(element, "name", location),
            id = OptionalId(element, location),
            path = RequiredString(element, "path", location),
            interactions = OptionalString(element, "interactions", location),
            processors = OptionalString(element, "processors", location),
            groups = OptionalString(element, "groups", location),
            action = RequiredString(element, "action", location),
            isComposite = OptionalBool(element, "isComposite", location),
            isPartOfComposite = OptionalBool(element, "isPartOfComposite", location),
        };

        // Path and action have been required by this point, so a composite that lacks either fails
        // with the missing member instead of this message.
        if (binding.isComposite || binding.isPartOfComposite)
        {
            throw Fail(location, "composite bindings are not supported");
        }

        RejectProcessors(binding.processors!, $"{location}.processors");
        if (!InputControl.TryParsePath(binding.path!, out var control))
        {
            throw Fail($"{location}.path", $"unknown binding path \"{binding.path}\" (known: <Mouse>/position, <Mouse>/leftButton, <Mouse>/press, <Touchscreen>/position, <Touchscreen>/press, <Keyboard>/<key>)");
        }

        // ReadMap has refused action names that differ only in case, so at most one action
        // matches. Only actions of the same map are searched.
        var actionIndex = actions.FindIndex(a => string.Equals(a.name, binding.action, StringComparison.OrdinalIgnoreCase));
        if (actionIndex < 0)
        {
            throw Fail($"{location}.action", $"map \"{mapName}\" has no action \"{binding.action}\"");
        }

        // A binding's own interaction wins over its action's.
        var owner = actions[actionIndex];
        // Blank text counts as no interaction: a binding with " " takes its action's. That text
        // has already passed the check in ReadAction.
        var interaction = string.IsNullOrWhiteSpace(binding.interactions)
            ? InputInteraction.Parse(owner.interactions, $"{location}.interactions")
            : InputInteraction.Parse(binding.interactions!, $"{location}.interactions");
        return (binding, actionIndex, new BindingState(binding, control, interaction));
    }

    private static List<InputControlScheme> ReadSchemes(JsonElement root)
    {
        var schemes = new List<InputControlScheme>();
        var index = 0;
        foreach (var element in OptionalArray(root, "controlSchemes", "$"))
        {
            var at = $"$.controlSchemes[{index++}]";
            Expect(element, JsonValueKind.Object, at);
            var name = RequiredString(element, "name", at);
            var paths = new List<string>();
            var d = 0;
            foreach (var device in OptionalArray(element, "devices", at))
            {
                var deviceAt = $"{at}.devices[{d++}]";
                Expect(device, JsonValueKind.Object, deviceAt);
                // The device path is kept as text and is not checked against the known devices.
                paths.Add(RequiredString(device, "devicePath", deviceAt));
            }

            // Without a "bindingGroup", or with null, the scheme's name serves as its group; an
            // empty text is kept as it is.
            schemes.Add(new InputControlScheme(name, OptionalString(element, "bindingGroup", at, name), paths));
        }

        return schemes;
    }

    /// <summary>
    /// Absent, null, empty and blank processors pass. Other text stops the parse, so an asset that
    /// relies on processors does not load and then deliver unprocessed values.
    /// </summary>
    private static void RejectProcessors(string processors, string location)
    {
        if (!string.IsNullOrWhiteSpace(processors))
        {
            throw Fail(location, $"processors are not supported (found \"{processors}\")");
        }
    }

    /// <summary>
    /// Compares the exact kind, so null fails here as well: a map with "name": null gives
    /// "$.maps[0].name: expected a text, found null".
    /// </summary>
    private static void Expect(JsonElement element, JsonValueKind kind, string location)
    {
        if (element.ValueKind != kind)
        {
            throw Fail(location, $"expected {Describe(kind)}, found {Describe(element.ValueKind)}");
        }
    }

    /// <summary>
    /// The element must already be known to be an object, as TryGetProperty throws
    /// InvalidOperationException on other kinds. A missing member is reported at its parent, a
    /// wrong kind at the member itself. Empty text passes.
    /// </summary>
    private static string RequiredString(JsonElement element, string key, string location)
    {
        if (!element.TryGetProperty(key, out var value))
        {
            throw Fail(location, $"missing \"{key}\"");
        }

        Expect(value, JsonValueKind.String, $"{location}.{key}");
        return value.GetString()!;
    }

    /// <summary>
    /// Never returns null: an absent or null member gives the fallback. Empty text is returned
    /// unchanged, so "type": "" does not become "Value" and fails in ReadAction.
    /// </summary>
    private static string OptionalString(JsonElement element, string key, string location, string fallback = "")
    {
        if (!element.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return fallback;
        }

        Expect(value, JsonValueKind.String, $"{location}.{key}");
        return value.GetString()!;
    }

    /// <summary>
    /// True and false are two separate JSON kinds, so Expect, which compares with one, does not
    /// fit. The text "true" is refused.
    /// </summary>
    private static bool OptionalBool(JsonElement element, string key, string location)
    {
        if (!element.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return false;
        }

        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            throw Fail($"{location}.{key}", $"expected true or false, found {Describe(value.ValueKind)}");
        }

        return value.GetBoolean();
    }

    /// <summary>
    /// Without an id a new one is made on each parse, so it differs between two assets read from
    /// the same text and cannot be stored for a later lookup.
    /// </summary>
    private static Guid OptionalId(JsonElement element, string location)
    {
        var text = OptionalString(element, "id", location);
        if (text.Length == 0)
        {
            return Guid.NewGuid();
        }

        return Guid.TryParse(text, out var id) ? id : throw Fail($"{location}.id", $"\"{text}\" is not an id (a GUID)");
    }

    /// <summary>
    /// Absent and null both fail, but an empty list passes, so "maps": [] gives an asset without
    /// maps.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1859", Justification = "An absent array reads as an empty sequence; parsing runs once per asset.")]
    private static IEnumerable<JsonElement> RequiredArray(JsonElement element, string key, string location)
    {
        if (!element.TryGetProperty(key, out var value))
        {
            throw Fail(location, $"missing \"{key}\"");
        }

        Expect(value, JsonValueKind.Array, $"{location}.{key}");
        return value.EnumerateArray();
    }

    /// <summary>
    /// Absent and null read as an empty sequence, which lets callers loop without a test; any other
    /// kind than a list still fails.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1859", Justification = "An absent array reads as an empty sequence; parsing runs once per asset.")]
    private static IEnumerable<JsonElement> OptionalArray(JsonElement element, string key, string location)
    {
        if (!element.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return [];
        }

        Expect(value, JsonValueKind.Array, $"{location}.{key}");
        return value.EnumerateArray();
    }

    /// <summary>
    /// Words for the error messages, each with its article so that it fits after both "expected"
    /// and "found".
    /// </summary>
    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write throw, also inside
    /// an expression as OptionalId does. The closing period is added here; the reason must come
    /// without one.
    /// </summary>
    private static FormatException Fail(string location, string why) => new($"Input action asset: {location}: {why}.");
}
