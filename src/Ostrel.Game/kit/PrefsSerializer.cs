using System.Text.Json;
using CommonKit.Persistence;
using Ostrel.Engine.Storage;

namespace LumetKit.Common;

/// <summary>
/// The kit's variant of the record serializer: reading never fails, it falls back to a default.
/// Has its own change flag and lock, so its Save flushes only for its own writes.
/// </summary>
public static class PrefsSerializer
{
    public static readonly object LockObject = new();

    private static bool _hasChange;

    internal static bool HasChange => _hasChange;

    /// <summary>The record under <paramref name="key"/>; <paramref name="defaultValue"/> when absent, empty or undecodable.</summary>
    public static T GetData<T>(string key, T defaultValue) where T : class
    {
        var text = Preferences.GetString(key);
        if (text.Length == 0)
        {
            return defaultValue;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text, PrefsJson.Options) ?? defaultValue;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return defaultValue;
        }
    }

    public static bool SetData<T>(string key, T? data) where T : class
    {
        var stored = PrefsWrite.TryStore(key, data);
        _hasChange = true;
        return stored;
    }

    public static void Save()
    {
        lock (LockObject)
        {
            if (_hasChange)
            {
                Preferences.Save();
                _hasChange = false;
            }
        }
    }

    internal static void ResetForTests()
    {
        lock (LockObject)
        {
            _hasChange = false;
        }
    }
}
