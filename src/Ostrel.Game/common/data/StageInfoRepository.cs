using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using CommonKit.Persistence;
using Ostrel.Engine.Storage;

namespace CommonKit.Models;

/// <summary>
/// The stage catalogue, a configuration asset the designers fill in. The code never adds, removes or
/// sorts its entries.
/// </summary>
[JsonConverter(typeof(StageInfoRepositoryConverter))]
public sealed class StageInfoRepository : IStageInfoRepository
{
    public const string AssetName = "StageInfoRepository";

    private readonly List<StageInfo> _stageInfos;

    public StageInfoRepository()
        : this([])
    {
    }

    public StageInfoRepository(IEnumerable<StageInfo> stageInfos)
    {
        _stageInfos = [.. stageInfos];
    }

    internal IReadOnlyList<StageInfo> StageInfos => _stageInfos;

    public StageInfo? this[IndexInfo indexInfo]
    {
        get
        {
            foreach (var info in _stageInfos)
            {
                if (info.Index == indexInfo)
                {
                    return info;
                }
            }

            return null;
        }
    }

    /// <summary>The catalogue asset <paramref name="name"/> from the packaged resources; null when missing.</summary>
    public static StageInfoRepository? Load(string name = AssetName) => PackagedResources.Load(name, PrefsJson.TypeInfo<StageInfoRepository>());

    /// <summary>
    /// The entry after <paramref name="indexInfo"/>: only the stage number is advanced, world and level
    /// are not carried over, so only world 0, level 0 entries are ever found.
    /// </summary>
    public StageInfo? Next(IndexInfo indexInfo) => this[new IndexInfo(0, 0, indexInfo.Stage + 1)];

    public bool HasNext(IndexInfo indexInfo) => Next(indexInfo) is not null;

    public IEnumerator<StageInfo> GetEnumerator() => _stageInfos.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>The asset form <c>{"_stageInfos":[...]}</c>; an enumerable would otherwise be written as a bare array.</summary>
internal sealed class StageInfoRepositoryConverter : JsonConverter<StageInfoRepository>
{
    private const string ListName = "_stageInfos";

    public override StageInfoRepository Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        new(RecordListJson.ReadObjectWithList<StageInfo>(ref reader, ListName, options));

    public override void Write(Utf8JsonWriter writer, StageInfoRepository value, JsonSerializerOptions options) =>
        RecordListJson.WriteObjectWithList(writer, ListName, value.StageInfos, options);
}
