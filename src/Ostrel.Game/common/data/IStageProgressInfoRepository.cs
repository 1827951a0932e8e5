/*
 * Describes a store of cleared-stage records, counted or searched by world and level; the maximum
 * lookups return a nullable IndexInfo, so callers must handle null.
 */
namespace CommonKit.Models;

/// <summary>The cleared stages, in the order they were cleared.</summary>
public interface IStageProgressInfoRepository : IEnumerable<StageProgressInfo>
{
    int Count { get; }

    void Add(StageProgressInfo stageProgressInfo, bool withApply);

    void Save();

    void Reset();

    void Delete();

    int CountOfWorld(int world);

    int CountsOfLevel(int world, int level);

    IndexInfo? MaxIndexOfLevel(int world, int level);

    IndexInfo? MaxIndexOfWorld(int world);
}
