using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Ostrel.Engine.Logging;

namespace Ostrel.Engine.Storage;

/// <summary>
/// Named configuration assets shipped with the game: <c>Resources/&lt;name&gt;.json</c> beside the program, else the
/// same name embedded in <see cref="EmbeddedIn"/> (a single-file release carries no folder). A missing asset is null,
/// never an exception.
/// </summary>
public static class PackagedResources
{
    /// <summary>The folder the assets are read from; tests point their run at their own folder.</summary>
    public static string Root
    {
        get => Hosting.RunState.Get<RootSlot>().Root ?? Path.Combine(AppContext.BaseDirectory, "Resources");
        set => Hosting.RunState.Get<RootSlot>().Root = value;
    }

    /// <summary>
    /// The assembly whose embedded <c>Resources/&lt;name&gt;.json</c> stand in for files missing beside the program; a
    /// folder a test points its run at never falls back to it. One for the process, set before the first run.
    /// </summary>
    public static System.Reflection.Assembly? EmbeddedIn { get; set; }

    /// <summary>Goes back to the folder beside the program.</summary>
    public static void ResetRoot() => Hosting.RunState.Get<RootSlot>().Root = null;

    /// <summary>The text of the asset <paramref name="name"/>, or null when there is none.</summary>
    public static string? LoadText(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var path = PathOf(name);
        try
        {
            if (File.Exists(path))
            {
                return File.ReadAllText(path);
            }

            return Hosting.RunState.Get<RootSlot>().Root is null ? ReadEmbedded(name) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"resources: {path} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The asset <paramref name="name"/> decoded as <typeparamref name="T"/> by <paramref name="typeInfo"/> (a source-generated contract); null when missing or malformed.</summary>
    public static T? Load<T>(string name, JsonTypeInfo<T> typeInfo) where T : class
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        var text = LoadText(name);
        if (text is null)
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize(text, typeInfo);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Log.Warning($"resources: {PathOf(name)} is not a valid {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    private static string PathOf(string name) => Path.Combine(Root, name + ".json");

    private static string? ReadEmbedded(string name)
    {
        using var stream = EmbeddedIn?.GetManifestResourceStream($"Resources/{name}.json");
        if (stream is null)
        {
            return null;
        }

        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private sealed class RootSlot
    {
        public string? Root { get; set; }
    }
}
