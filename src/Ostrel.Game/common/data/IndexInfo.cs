/*
 * Addresses a stage by three numbers and gives that address equality, ordering, a hash and a JSON
 * form. The relational operators and CompareTo rest on Compare, while the equality operators rest
 * on the typed Equals. Compare, Equals and HashOf read the same three fields, so a field added to
 * one must be added to the others, or equal addresses could order or hash apart.
 */
using System.Text.Json.Serialization;

namespace CommonKit.Models;

/// <summary>A stage address: world, level, stage, ordered in that order.</summary>
public struct IndexInfo : IEquatable<IndexInfo>, IComparable
{
    public static readonly IndexInfo Zero = new(0, 0, 0);

    /// <summary>
    /// The attributes fix the stored name and position and let PrefsJson's filter keep the field;
    /// the World, Level and Stage properties carry no such attribute and are dropped there.
    /// </summary>
    [JsonInclude, JsonPropertyName("_world"), JsonPropertyOrder(0)]
    internal int _world;

    [JsonInclude, JsonPropertyName("_level"), JsonPropertyOrder(1)]
    internal int _level;

    [JsonInclude, JsonPropertyName("_stage"), JsonPropertyOrder(2)]
    internal int _stage;

    public IndexInfo(int world, int level, int stage)
    {
        _world = world;
        _level = level;
        _stage = stage;
    }

    public int World
    {
        readonly get => _world;
        set => _world = value;
    }

    public int Level
    {
        readonly get => _level;
        set => _level = value;
    }

    public int Stage
    {
        readonly get => _stage;
        set => _stage = value;
    }

    public static bool operator ==(IndexInfo a, IndexInfo b) => a.Equals(b);

    public static bool operator !=(IndexInfo a, IndexInfo b) => !a.Equals(b);

    public static bool operator <(IndexInfo a, IndexInfo b) => Compare(a, b) < 0;

    public static bool operator >(IndexInfo a, IndexInfo b) => Compare(a, b) > 0;

    public static bool operator <=(IndexInfo a, IndexInfo b) => Compare(a, b) <= 0;

    public static bool operator >=(IndexInfo a, IndexInfo b) => Compare(a, b) >= 0;

    /// <summary>−1, 0 or 1: by world, then level, then stage.</summary>
    public static int Compare(IndexInfo a, IndexInfo b)
    {
        // The first differing field decides: (1, 0, 9) against (1, 2, 0) ties on world, then 0 < 2
        // gives −1 and the stages are not looked at. Comparing rather than subtracting keeps
        // extreme values from overflowing.
        if (a._world != b._world)
        {
            return a._world < b._world ? -1 : 1;
        }

        if (a._level != b._level)
        {
            return a._level < b._level ? -1 : 1;
        }

        return a._stage == b._stage ? 0 : a._stage < b._stage ? -1 : 1;
    }

    /// <summary>Fails with a null-reference error for null and an invalid-cast error for another type.</summary>
    public readonly int CompareTo(object? obj)
    {
        if (obj is null)
        {
            // The kind of error callers of this comparison are promised.
#pragma warning disable CA2201
            throw new NullReferenceException("Cannot compare an IndexInfo with null.");
#pragma warning restore CA2201
        }

        return Compare(this, (IndexInfo)obj);
    }

    public readonly bool Equals(IndexInfo other) => _world == other._world && _level == other._level && _stage == other._stage;

    public override readonly bool Equals(object? obj) => obj is IndexInfo other && Equals(other);

    public override readonly int GetHashCode() => HashOf(_world, _level, _stage);

    public override readonly string ToString() => $"World: {_world}, Level: {_level}, Stage: {_stage}";

    /// <summary>
    /// Multiplying between the steps makes position count: (0, 1, 0) gives 397 but (1, 0, 0) gives
    /// 157609. Large values wrap around instead of throwing, even in a checked build.
    /// </summary>
    internal static int HashOf(int world, int level, int stage) => unchecked((((world * 397) ^ level) * 397) ^ stage);
}
