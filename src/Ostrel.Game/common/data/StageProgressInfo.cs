/*
 * Wraps one stage index as a value whose equality, ordering and hash code come from that index
 * alone, which lets StageProgressInfoRepository refuse a stage it already holds.
 */
using System.Text.Json.Serialization;

namespace CommonKit.Models;

/// <summary>One cleared stage.</summary>
public struct StageProgressInfo : IEquatable<StageProgressInfo>, IComparable<StageProgressInfo>
{
    /// <summary>
    /// The property name is the key in the saved JSON, so changing it would stop existing progress
    /// records from loading their index. JsonInclude is needed because the serializer otherwise
    /// skips an internal field.
    /// </summary>
    [JsonInclude, JsonPropertyName("_indexInfo"), JsonPropertyOrder(0)]
    internal IndexInfo _indexInfo;

    public StageProgressInfo(IndexInfo indexInfo)
    {
        _indexInfo = indexInfo;
    }

    public readonly IndexInfo Index => _indexInfo;

    public static bool operator ==(StageProgressInfo a, StageProgressInfo b) => a._indexInfo == b._indexInfo;

    public static bool operator !=(StageProgressInfo a, StageProgressInfo b) => a._indexInfo != b._indexInfo;

    public static bool operator <(StageProgressInfo a, StageProgressInfo b) => a._indexInfo < b._indexInfo;

    public static bool operator >(StageProgressInfo a, StageProgressInfo b) => a._indexInfo > b._indexInfo;

    public static bool operator <=(StageProgressInfo a, StageProgressInfo b) => a._indexInfo <= b._indexInfo;

    public static bool operator >=(StageProgressInfo a, StageProgressInfo b) => a._indexInfo >= b._indexInfo;

    /// <summary>
    /// The repository's List.Contains calls reach this through IEquatable, so two values with equal
    /// indexes count as one cleared stage.
    /// </summary>
    public readonly bool Equals(StageProgressInfo other) => _indexInfo.Equals(other._indexInfo);

    public override readonly bool Equals(object? obj) => obj is StageProgressInfo other && Equals(other);

    public override readonly int GetHashCode() => _indexInfo.GetHashCode();

    public readonly int CompareTo(StageProgressInfo other) => IndexInfo.Compare(_indexInfo, other._indexInfo);

    public override readonly string ToString() => $"Index: {_indexInfo}";
}
