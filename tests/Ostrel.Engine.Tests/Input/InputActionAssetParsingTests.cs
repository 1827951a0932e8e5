/*
 * Checks how InputActionAsset.FromJson turns JSON into maps, actions, bindings and control
 * schemes, how the result is searched, and how a broken asset is reported. The first tests read
 * the shared TestAssets.Json. The rest build a tiny asset with the Asset helper, which starts from
 * a valid one and lets a test replace a single piece. BrokenAssets feeds such variants to one
 * theory that expects the error to name the JSON location and the offending detail.
 */
using Ostrel.Engine.Input;

namespace Ostrel.Engine.Tests.Input;

public class InputActionAssetParsingTests
{
    [Fact]
    public void Parses_maps_actions_and_bindings_in_asset_order()
    {
        using var asset = InputActionAsset.FromJson(TestAssets.Json);

        Assert.Equal("Test", asset.name);
        Assert.Equal(["Pointer", "Keys"], asset.actionMaps.Select(m => m.name));
        // Enumerating the asset walks the maps in order and the actions within them, giving one
        // flat list across both maps.
        Assert.Equal(["Position", "Touch", "Hold", "Tap", "Up", "One"], asset.Select(a => a.name));
        Assert.Equal(9, asset.bindings.Count());
        // Parsing alone enables nothing, neither the asset nor its maps.
        Assert.False(asset.enabled);
        Assert.All(asset.actionMaps, m => Assert.False(m.enabled));

        var position = asset.FindAction("Position")!;
        Assert.Equal(InputActionType.Value, position.type);
        Assert.True(position.initialStateCheck);
        Assert.Equal("Vector2", position.expectedControlType);
        Assert.Equal(["<Touchscreen>/position", "<Mouse>/position"], position.bindings.Select(b => b.path));
        Assert.Equal("Press(behavior=1)", asset.FindAction("Up")!.bindings[1].interactions);
        Assert.Equal("Desktop", Assert.Single(asset.controlSchemes).name);
        Assert.Equal(["<Mouse>"], asset.controlSchemes[0].devicePaths);
    }

    [Fact]
    public void Finds_actions_and_maps_by_name_id_and_map_path()
    {
        using var asset = InputActionAsset.FromJson(TestAssets.Json);
        var position = asset.FindAction("Position")!;

        Assert.Same(position, asset.FindAction(TestAssets.PositionId));
        // A "map/action" path narrows the search to one map, and names match whatever their case.
        Assert.Same(position, asset.FindAction("pointer/position"));
        Assert.Same(position, asset.FindActionMap(TestAssets.PointerMapId)!.FindAction("POSITION"));
        // Position exists, but in the Pointer map, so the path qualified with Keys finds nothing
        // instead of falling back to the bare name.
        Assert.Null(asset.FindAction("Keys/Position"));
        Assert.Null(asset.FindAction("Jump"));
        Assert.Null(asset.FindActionMap("UI"));
        // A miss gives null by default; throwIfNotFound turns it into an exception whose message
        // carries the name asked for.
        Assert.Contains("Jump", Assert.Throws<ArgumentException>(() => asset.FindAction("Jump", throwIfNotFound: true)).Message);
        Assert.Contains("UI", Assert.Throws<ArgumentException>(() => asset.FindActionMap("UI", throwIfNotFound: true)).Message);
        Assert.True(asset.Contains(position));

        // Parsed from the same JSON, so names and ids are equal. Contains must still say no,
        // because it goes by the action object itself.
        using var other = InputActionAsset.FromJson(TestAssets.Json);
        Assert.False(asset.Contains(other.FindAction("Position")!));
    }

    [Fact]
    public void FindBinding_returns_the_action_and_the_index_within_its_bindings()
    {
        using var asset = InputActionAsset.FromJson(TestAssets.Json);

        // The index counts within the found action's own bindings, not among the nine of the whole
        // asset, and the action comes back through the out parameter.
        Assert.Equal(0, asset.FindBinding(new InputBinding { id = Guid.Parse(TestAssets.WBindingId) }, out var up));
        Assert.Same(asset.FindAction("Up"), up);
        Assert.Equal(1, asset.FindBinding(new InputBinding { path = "<keyboard>/UPARROW" }, out _));
        // Fields that are set must match together: Position has its touchscreen binding at 0 and
        // its mouse binding at 1, so the group Mouse selects 1.
        Assert.Equal(1, asset.FindBinding(new InputBinding { groups = "Mouse", action = "Position" }, out var position));
        Assert.Same(asset.FindAction("Position"), position);
        // A miss is -1 with a null action.
        Assert.Equal(-1, asset.FindBinding(InputBinding.MaskByGroup("Gamepad"), out var none));
        Assert.Null(none);
    }

    /// <summary>
    /// Rows hold the JSON, the location the message must contain and a detail it must contain. Past
    /// the first three, a row alters one argument of Asset, so the failure can be traced to that
    /// member.
    /// </summary>
    public static TheoryData<string, string, string> BrokenAssets => new()
    {
        { "{ \"maps\": [ ", "not valid JSON", "line 1" },
        { "[]", "$:", "expected an object" },
        { "{ \"name\": \"x\" }", "$:", "missing \"maps\"" },
        { Asset(action: "\"name\": \"A\", \"type\": \"Trigger\""), "$.maps[0].actions[0].type", "Trigger" },
        { Asset(action: "\"name\": \"A\", \"initialStateCheck\": \"yes\""), "$.maps[0].actions[0].initialStateCheck", "true or false" },
        { Asset(action: "\"type\": \"Button\""), "$.maps[0].actions[0]", "missing \"name\"" },
        { Asset(action: "\"name\": \"A\", \"id\": \"not-a-guid\""), "$.maps[0].actions[0].id", "not-a-guid" },
        { Asset(path: "<Gamepad>/rightStick"), "$.maps[0].bindings[0].path", "<Gamepad>/rightStick" },
        { Asset(path: "<Keyboard>/buttonSouth"), "$.maps[0].bindings[0].path", "<Keyboard>/buttonSouth" },
        { Asset(path: "<Gamepad>/space"), "$.maps[0].bindings[0].path", "<Gamepad>/space" },
        { Asset(path: "<Keyboard>/hyper"), "$.maps[0].bindings[0].path", "<Keyboard>/hyper" },
        { Asset(path: "<Mouse>/rightButton"), "$.maps[0].bindings[0].path", "<Mouse>/rightButton" },
        { Asset(path: "Mouse/position"), "$.maps[0].bindings[0].path", "Mouse/position" },
        { Asset(interactions: "Tap"), "$.maps[0].bindings[0].interactions", "unknown interaction 'Tap'" },
        { Asset(interactions: "Press(behavior=3)"), "$.maps[0].bindings[0].interactions", "behavior must be 0, 1 or 2" },
        { Asset(interactions: "Hold(time=1)"), "$.maps[0].bindings[0].interactions", "unknown parameter 'time'" },
        { Asset(interactions: "Press,Hold"), "$.maps[0].bindings[0].interactions", "only one interaction" },
        { Asset(bindingAction: "B"), "$.maps[0].bindings[0].action", "no action \"B\"" },
        { Asset(extra: "\"processors\": \"invert\""), "$.maps[0].bindings[0].processors", "invert" },
        { Asset(extra: "\"isComposite\": true"), "$.maps[0].bindings[0]", "composite" },
    };

    [Theory]
    [MemberData(nameof(BrokenAssets))]
    public void A_broken_asset_fails_naming_the_json_member(string json, string location, string detail)
    {
        // ThrowsAny also accepts exceptions derived from FormatException.
        var error = Assert.ThrowsAny<FormatException>(() => InputActionAsset.FromJson(json));

        Assert.Contains(location, error.Message, StringComparison.Ordinal);
        Assert.Contains(detail, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Control_and_key_names_are_case_insensitive_and_digits_bind_by_number()
    {
        // An unknown control would make FromJson throw, so parsing is itself part of the check.
        // The path must then come back spelled as written, not normalised.
        foreach (var path in new[] { "<Touchscreen>/Press", "<touchscreen>/press", "<MOUSE>/Position", "<Keyboard>/W", "<Keyboard>/uparrow", "<Keyboard>/1", "<Keyboard>/Space", "<Keyboard>/f5" })
        {
            using var asset = InputActionAsset.FromJson(Asset(path: path));
            Assert.Equal(path, asset.FindAction("A")!.bindings[0].path);
        }
    }

    /// <summary>
    /// The defaults give a map M with a button action A bound to the W key. The action and extra
    /// arguments are raw JSON members, quotes included, and extra follows a comma, so it must not
    /// be empty. The other arguments are placed inside quotes without escaping.
    /// </summary>
    private static string Asset(string action = "\"name\": \"A\", \"type\": \"Button\"", string path = "<Keyboard>/w", string interactions = "", string bindingAction = "A", string extra = "\"groups\": \"\"") =>
        "{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { " + action + " } ], \"bindings\": [ { \"path\": \"" + path + "\", \"interactions\": \"" + interactions + "\", \"action\": \"" + bindingAction + "\", " + extra + " } ] } ] }";
}
