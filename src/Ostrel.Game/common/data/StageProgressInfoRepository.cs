using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using CommonKit.Persistence;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Storage;

namespace CommonKit.Models;

/// <summary>The application's cleared stages; loaded on first use, written on Save.</summary>
[JsonConverter(typeof(StageProgressInfoRepositoryConverter))]
public sealed class StageProgressInfoRepository : IStageProgressInfoRepository
{
    public static readonly string SaveKey = "StageClearInfoRepository";

    /// <summary>The shared instance of the run's installed store; a store installed afresh has none yet.</summary>
    private static StageProgressInfoRepository? SharedInstance
    {
        get => RunState.Get<Shared>().For(Preferences.Current);
        set => RunState.Get<Shared>().Set(Preferences.Current, value);
    }

    private readonly List<StageProgressInfo> _stageProgressInfos;
    private bool _dirty;

    private StageProgressInfoRepository(List<StageProgressInfo> stageProgressInfos)
    {
        _stageProgressInfos = stageProgressInfos;
    }

    public int Count => _stageProgressInfos.Count;

    internal bool Dirty => _dirty;

    internal IReadOnlyList<StageProgressInfo> Entries => _stageProgressInfos;

    /// <summary>The shared instance, loaded from the store or created empty on first use.</summary>
    public static StageProgressInfoRepository GetOrCreate()
    {
        SharedInstance ??= PrefsSerializer.GetData<StageProgressInfoRepository>(SaveKey) ?? new StageProgressInfoRepository([]);
        return SharedInstance;
    }

    /// <summary>Appends a newly cleared stage; an already recorded one changes nothing, even with <paramref name="withApply"/>.</summary>
    public void Add(StageProgressInfo stageProgressInfo, bool withApply)
    {
        if (_stageProgressInfos.Contains(stageProgressInfo))
        {
            return;
        }

        _stageProgressInfos.Add(stageProgressInfo);
        _dirty = true;
        if (withApply)
        {
            Save();
        }
    }

    /// <summary>Writes the shared instance (the empty text when there is none) when this one is dirty.</summary>
    public void Save()
    {
        if (!_dirty)
        {
            return;
        }

        PrefsSerializer.SetData(SaveKey, SharedInstance);
        PrefsSerializer.Save();
        _dirty = false;
    }

    /// <summary>Clears all progress and always writes.</summary>
    public void Reset()
    {
        _dirty = true;
        _stageProgressInfos.Clear();
        Save();
    }

    /// <summary>Removes the stored record without flushing and forgets the shared instance.</summary>
    public void Delete()
    {
        Preferences.DeleteKey(SaveKey);
        SharedInstance = null;
    }

    public int CountOfWorld(int world)
    {
        var count = 0;
        foreach (var info in _stageProgressInfos)
        {
            if (info.Index.World == world)
            {
                count++;
            }
        }

        return count;
    }

    public int CountsOfLevel(int world, int level)
    {
        var count = 0;
        foreach (var info in _stageProgressInfos)
        {
            if (info.Index.World == world && info.Index.Level == level)
            {
                count++;
            }
        }

        return count;
    }

    public IndexInfo? MaxIndexOfLevel(int world, int level)
    {
        IndexInfo? max = null;
        foreach (var info in _stageProgressInfos)
        {
            var index = info.Index;
            if (index.World == world && index.Level == level && (max is null || index > max.Value))
            {
                max = index;
            }
        }

        return max;
    }

    /// <summary>
    /// The furthest cleared stage of all worlds: <paramref name="world"/> does not narrow the search,
    /// which is what restoring the stage after a restart relies on.
    /// </summary>
    public IndexInfo? MaxIndexOfWorld(int world)
    {
        IndexInfo? max = null;
        foreach (var info in _stageProgressInfos)
        {
            if (max is null || info.Index > max.Value)
            {
                max = info.Index;
            }
        }

        return max;
    }

    public IEnumerator<StageProgressInfo> GetEnumerator() => _stageProgressInfos.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private sealed class Shared : PerStoreValue<StageProgressInfoRepository>;

    internal sealed class StageProgressInfoRepositoryConverter : JsonConverter<StageProgressInfoRepository>
    {
        private const string ListName = "_stageProgressInfos";

        public override StageProgressInfoRepository Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var list = RecordListJson.ReadObjectWithList<StageProgressInfo>(ref reader, ListName, options);

            // The stored list never holds the same stage twice; a hand-edited one is made so.
            var unique = new List<StageProgressInfo>(list.Count);
            foreach (var info in list)
            {
                if (!unique.Contains(info))
                {
                    unique.Add(info);
                }
            }

            return new StageProgressInfoRepository(unique);
        }

        public override void Write(Utf8JsonWriter writer, StageProgressInfoRepository value, JsonSerializerOptions options) =>
            RecordListJson.WriteObjectWithList(writer, ListName, value._stageProgressInfos, options);
    }
}
