using System.Text.Json;
using System.Text.Json.Serialization;
using CommonKit.Domain;
using CommonKit.Persistence;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;

namespace CommonKit.Infrastructure;

/// <summary>Owns the one player record of the application; loads it on first use, writes it on Save.</summary>
public sealed class PlayerInfoRepository : IJsonOnDeserialized
{
    public const string PersistenceKey = "PlayerInfoRepository";

    /// <summary>Where an undecodable stored record is kept so that a start never loses it silently.</summary>
    public const string CorruptKey = PersistenceKey + ".corrupt";

    /// <summary>The shared instance of the run's installed store; a store installed afresh has none yet.</summary>
    private static PlayerInfoRepository? SharedInstance
    {
        get => RunState.Get<Shared>().For(Preferences.Current);
        set => RunState.Get<Shared>().Set(Preferences.Current, value);
    }

    [JsonInclude, JsonPropertyName("_playerInfo"), JsonPropertyOrder(0)]
    internal PlayerInfo? _playerInfo;

    public PlayerInfoRepository()
    {
        _playerInfo = new PlayerInfo();
    }

    /// <summary>The record; null only after <see cref="Reset"/>.</summary>
    public PlayerInfo PlayerInfo => _playerInfo!;

    /// <summary>True when the record changed since it was last written.</summary>
    public bool Dirty { get; private set; }

    /// <summary>The shared instance, loaded from the store or created on first use.</summary>
    public static PlayerInfoRepository GetOrCreateInstance()
    {
        if (SharedInstance is not null)
        {
            return SharedInstance;
        }

        SharedInstance = Load() ?? new PlayerInfoRepository();
        return SharedInstance;
    }

    public void SetDirty() => Dirty = true;

    /// <summary>Writes the shared instance (not necessarily this one) when this one is dirty or forced.</summary>
    public void Save(bool force)
    {
        if (!Dirty && !force)
        {
            return;
        }

        PrefsSerializer.SetData(PersistenceKey, SharedInstance);
        PrefsSerializer.Save();
        Dirty = false;
    }

    /// <summary>Forgets the record and the shared instance; a dirty repository then stores the empty text.</summary>
    public void Reset()
    {
        _playerInfo = null;
        SharedInstance = null;
        Save(false);
    }

    void IJsonOnDeserialized.OnDeserialized() => _playerInfo ??= new PlayerInfo();

    private sealed class Shared : PerStoreValue<PlayerInfoRepository>;

    private static PlayerInfoRepository? Load()
    {
        var store = Preferences.Current;
        string reason;
        if (store.HasKey(PersistenceKey) && !store.IsText(PersistenceKey))
        {
            reason = "not a text";
        }
        else
        {
            try
            {
                return PrefsSerializer.GetData<PlayerInfoRepository>(PersistenceKey);
            }
            catch (JsonException e)
            {
                reason = e.Message;
            }
        }

        // A damaged record must neither stop the game nor cost the player the backup's good one: keep its text
        // aside, never let this store file become the backup, and take the backup's record of the same key.
        store.MarkDamaged();
        var kept = store.KeepAside(PersistenceKey, CorruptKey);
        var fromBackup = FromBackup(store);
        Log.Warning($"PlayerInfoRepository: stored record cannot be decoded ({reason}); {kept}; {(fromBackup is null ? "starting from a fresh record" : $"using the backup's record (best {fromBackup.PlayerInfo.Score}, {fromBackup.PlayerInfo.PlayCount} plays)")}");
        return fromBackup;
    }

    private static PlayerInfoRepository? FromBackup(PreferenceStore store)
    {
        if (store.GetBackupString(PersistenceKey) is not { Length: > 0 } text)
        {
            return null;
        }

        try
        {
            return System.Text.Json.JsonSerializer.Deserialize(text, PrefsJson.TypeInfo<PlayerInfoRepository>());
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
