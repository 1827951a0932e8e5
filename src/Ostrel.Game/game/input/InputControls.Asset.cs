using Ostrel.Engine.Input;
using Ostrel.Engine.Storage;

namespace CommonKit.InputSystem;

public partial class InputControls
{
    /// <summary>The configuration asset that holds the action asset: <c>Resources/InputControls.json</c>.</summary>
    public const string AssetName = "InputControls";

    private static string? s_assetJson;
    private static Key[]? s_editorKeys;

    /// <summary>
    /// The action asset every instance parses for its own copy, read once from the packaged resources.
    /// Without it the game cannot read any input, so its absence is an error naming the file.
    /// </summary>
    public static string AssetJson => s_assetJson ??= PackagedResources.LoadText(AssetName)
        ?? throw new InvalidOperationException($"input: the action asset {Path.Combine(PackagedResources.Root, AssetName + ".json")} is missing; the game cannot read input without it");

    /// <summary>The keys the <c>Editor</c> map binds, each once, in asset order.</summary>
    public static IReadOnlyList<Key> EditorKeys => s_editorKeys ??= ReadEditorKeys();

    /// <summary>
    /// Reads the asset afresh and checks that it holds every map and action; on success later instances
    /// use that text. Otherwise <paramref name="error"/> is one line naming the file and what is wrong.
    /// </summary>
    public static bool TryLoadAsset(out string error)
    {
        var path = Path.Combine(PackagedResources.Root, AssetName + ".json");
        var text = PackagedResources.LoadText(AssetName);
        if (text is null)
        {
            error = $"input: the action asset {path} is missing; the game cannot read input without it";
            return false;
        }

        try
        {
            new InputControls(text).Dispose();
        }
        catch (Exception e) when (e is FormatException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            var reason = e is ArgumentException { ParamName: { } parameter } ? e.Message.Replace($" (Parameter '{parameter}')", "", StringComparison.Ordinal) : e.Message;
            error = $"input: the action asset {path} is unusable: {reason.ReplaceLineEndings(" ")}";
            return false;
        }

        s_assetJson = text;
        error = string.Empty;
        return true;
    }

    /// <summary>Read from the first instance's own map, so no second parse of the asset is needed for it.</summary>
    private static Key[] ReadEditorKeys()
    {
        using var controls = new InputControls();
        return s_editorKeys ?? KeysOf(controls.m_Editor);
    }

    private static Key[] KeysOf(InputActionMap map)
    {
        var keys = new List<Key>();
        foreach (var binding in map.bindings)
        {
            if (binding.TryGetKey(out var key) && !keys.Contains(key))
            {
                keys.Add(key);
            }
        }

        return [.. keys];
    }
}
