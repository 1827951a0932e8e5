using System.Text.Json;
using CommonKit.Persistence;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Storage;

namespace LumetKit.Common;

/// <summary>
/// The kit's variant of the record serializer: reading never fails, it falls back to a default.
/// Has its own change flag and lock, so its Save flushes only for its own writes.
/// </summary>
public static class PrefsSerializer
{
    public static readonly object LockObject = new();

    /// <summary>Whether this class wrote to the run's installed store since its last flush; a store installed afresh starts clean.</summary>
    private static bool Changed
    {
        get => RunState.Get<Changes>().For(Preferences.Current);
        set => RunState.Get<Changes>().Set(Preferences.Current, value);
    }

    internal static bool HasChange => Changed;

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
            return JsonSerializer.Deserialize(text, PrefsJson.TypeInfo<T>()) ?? defaultValue;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return defaultValue;
        }
    }

    public static bool SetData<T>(string key, T? data) where T : class
    {
        var stored = PrefsWrite.TryStore(key, data);
        Changed = true;
        return stored;
    }

    public static void Save()
    {
        lock (LockObject)
        {
            if (Changed)
            {
                Preferences.Save();
                Changed = false;
            }
        }
    }

    private sealed class Changes : PerStoreValue<bool>;
}
