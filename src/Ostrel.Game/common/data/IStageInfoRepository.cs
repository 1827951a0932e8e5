namespace CommonKit.Models;

/// <summary>The stage catalogue: entries in the designers' order.</summary>
public interface IStageInfoRepository : IEnumerable<StageInfo>
{
    /// <summary>The first entry whose index equals <paramref name="indexInfo"/>; null if none.</summary>
    StageInfo? this[IndexInfo indexInfo] { get; }

    /// <summary>The entry of (0, 0, stage + 1); null if none.</summary>
    StageInfo? Next(IndexInfo indexInfo);

    bool HasNext(IndexInfo indexInfo);
}
