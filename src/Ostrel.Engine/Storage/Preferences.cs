using Ostrel.Engine.Logging;

namespace Ostrel.Engine.Storage;

/// <summary>
/// The preference store for game code. The host installs the store of its data folder at start; until
/// then (or without a host) values live in an in-memory store. The store belongs to the run that installed
/// it (see <see cref="Hosting.RunState"/>): runs on other threads have their own.
/// </summary>
public static class Preferences
{
    /// <summary>The installed store, or an in-memory one created on first use (logged once).</summary>
    public static PreferenceStore Current
    {
        get
        {
            var slot = Hosting.RunState.Get<StoreSlot>();
            lock (slot)
            {
                if (slot.Store is null)
                {
                    slot.Store = PreferenceStore.InMemory();
                    Log.Warning("prefs: no store installed; values of this run stay in memory");
                }

                return slot.Store;
            }
        }
    }

    /// <summary>The store installed in this run, or null; unlike <see cref="Current"/> it makes none.</summary>
    public static PreferenceStore? Installed
    {
        get
        {
            var slot = Hosting.RunState.Get<StoreSlot>();
            lock (slot)
            {
                return slot.Store;
            }
        }
    }

    /// <summary>Makes <paramref name="store"/> the current store; null goes back to none installed.</summary>
    public static void Install(PreferenceStore? store)
    {
        var slot = Hosting.RunState.Get<StoreSlot>();
        lock (slot)
        {
            slot.Store = store;
        }
    }

    public static bool HasKey(string key) => Current.HasKey(key);

    /// <summary>The text under <paramref name="key"/>; the empty text when absent.</summary>
    public static string GetString(string key) => Current.GetString(key);

    public static string GetString(string key, string defaultValue) => Current.GetString(key, defaultValue);

    /// <summary>Stores the text; false when the store refuses it (too long).</summary>
    public static bool SetString(string key, string value) => Current.SetString(key, value);

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    public static void DeleteKey(string key) => Current.DeleteKey(key);

    /// <summary>
    /// The background writer of the current store's data folder, for game files beside the store
    /// (see <see cref="BackgroundFileWriter"/>); writes nothing for an in-memory or read-only store.
    /// </summary>
    public static BackgroundFileWriter Files => Current.Files;

    /// <summary>Hands the current store to its writer thread; returns without waiting for the disk.</summary>
    public static void Save() => Current.Flush();
}

/// <summary>The run's installed store.</summary>
internal sealed class StoreSlot
{
    public PreferenceStore? Store { get; set; }
}
