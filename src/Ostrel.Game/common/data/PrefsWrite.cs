using System.Text.Json;
using Ostrel.Engine.Storage;

namespace CommonKit.Persistence;

/// <summary>The write step both serializer variants share.</summary>
internal static class PrefsWrite
{
    /// <summary>Encodes and stores <paramref name="data"/>; false when encoding or storing failed.</summary>
    public static bool TryStore<T>(string key, T? data) where T : class
    {
        try
        {
            var text = data is null ? "" : JsonSerializer.Serialize(data, PrefsJson.TypeInfo<T>());
            return Preferences.SetString(key, text);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }
}
