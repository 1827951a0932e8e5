using System.Text.Json;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Storage;

namespace CommonKit.Persistence;

/// <summary>
/// Keeps a whole record as one line of JSON under one preference key. Reading is strict: a text that
/// does not decode fails with the decoder's exception.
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

    /// <summary>True when something was written through this class since its last flush.</summary>
    internal static bool HasChange => Changed;

    /// <summary>The record under <paramref name="key"/>; null when absent or the empty text.</summary>
    public static T? GetData<T>(string key) where T : class
    {
        var text = Preferences.GetString(key);
        return text.Length == 0 ? null : JsonSerializer.Deserialize(text, PrefsJson.TypeInfo<T>());
    }

    /// <summary>Stores the JSON of <paramref name="data"/> (the empty text for null); false when that failed. Never flushes.</summary>
    public static bool SetData<T>(string key, T? data) where T : class
    {
        var stored = PrefsWrite.TryStore(key, data);
        Changed = true;
        return stored;
    }

    /// <summary>Flushes the preference store when this class wrote since the last flush.</summary>
    public static void Save()
    {
        lock (LockObject)
        {
            if (Changed)
            {
                // A failing flush propagates and leaves the flag set, so the next Save tries again.
                Preferences.Save();
                Changed = false;
            }
        }
    }

    private sealed class Changes : PerStoreValue<bool>;
}
