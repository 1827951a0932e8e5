/*
 * Pins down how IndexInfo, a triple of world, level and stage, hashes, orders, compares and
 * prints, and checks that StageProgressInfo, which wraps one, gives the same hash and order. Two
 * theories push tables of triples through both types, so a change to either is measured against
 * the same expected numbers. The facts cover the default value, the printed text and what null or
 * a foreign type does.
 */
using CommonKit.Models;

namespace Ostrel.Game.Tests.Common.Data;

public sealed class IndexInfoTests
{
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0, 0, 1, 1)]
    [InlineData(0, 1, 0, 397)]
    [InlineData(1, 0, 0, 397 * 397)]
    [InlineData(0, 0, -1, -1)]
    [InlineData(1, 2, 3, ((397 ^ 2) * 397) ^ 3)]
    [InlineData(int.MaxValue, 0, 0, unchecked(int.MaxValue * 397 * 397))]
    public void Hash_is_world_level_stage_folded_by_397_with_wrapping(int world, int level, int stage, int hash)
    {
        // The hash is ((world * 397) ^ level) * 397 ^ stage. For (1, 2, 3), 397 ^ 2 is 399, times
        // 397 is 158403, and ^ 3 gives 158400. The int.MaxValue row overflows, so the product has
        // to wrap and not throw.
        Assert.Equal(hash, new IndexInfo(world, level, stage).GetHashCode());
        Assert.Equal(hash, new StageProgressInfo(new IndexInfo(world, level, stage)).GetHashCode());
    }

    public static TheoryData<IndexInfo, IndexInfo, int> Orders => new()
    {
        { new(0, 5, 0), new(1, 0, 0), -1 },
        { new(1, 0, 0), new(0, 5, 0), 1 },
        { new(1, 2, 3), new(1, 2, 3), 0 },
        { new(1, 2, 3), new(1, 2, 2), 1 },
        { new(1, 2, 3), new(1, 3, 0), -1 },
        { new(1, 2, 3), new(0, 9, 9), 1 },
        { new(0, 0, -1), new(0, 0, 0), -1 },
        { new(-1, 9, 9), new(0, 0, 0), -1 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Every_comparison_follows_world_then_level_then_stage(IndexInfo a, IndexInfo b, int order)
    {
        // The result must be exactly -1, 0 or 1; a plain difference of the fields would fail rows
        // such as (1, 2, 3) against (0, 9, 9).
        Assert.Equal(order, a.CompareTo(b));
        Assert.Equal(order < 0, a < b);
        Assert.Equal(order > 0, a > b);
        Assert.Equal(order <= 0, a <= b);
        Assert.Equal(order >= 0, a >= b);
        Assert.Equal(order == 0, a == b);
        Assert.Equal(order != 0, a != b);
        Assert.Equal(order == 0, a.Equals((object)b));
        var pa = new StageProgressInfo(a);
        var pb = new StageProgressInfo(b);
        Assert.Equal(order, pa.CompareTo(pb));
        Assert.Equal(order == 0, pa == pb);
        Assert.Equal(order == 0, pa.Equals((object)pb));
    }

    [Fact]
    public void Zero_is_the_default_and_texts_read_as_designers_expect()
    {
        Assert.Equal(default, IndexInfo.Zero);
        Assert.Equal("World: 1, Level: 2, Stage: 3", new IndexInfo(1, 2, 3).ToString());
        Assert.Equal("World: -1, Level: 0, Stage: 10", new IndexInfo(-1, 0, 10).ToString());
        Assert.Equal("Index: World: 0, Level: 0, Stage: 1", new StageProgressInfo(new IndexInfo(0, 0, 1)).ToString());
    }

    [Fact]
    public void Equality_and_comparison_with_other_objects()
    {
        var index = new IndexInfo(1, 2, 3);
        Assert.False(index.Equals(null));
        Assert.False(index.Equals("World: 1, Level: 2, Stage: 3"));
        Assert.False(new StageProgressInfo(index).Equals(index));
        // Null does not sort first here, it throws; a wrapper around the same triple is not
        // unwrapped but fails the cast.
        Assert.Throws<NullReferenceException>(() => index.CompareTo(null));
        Assert.Throws<InvalidCastException>(() => index.CompareTo(new StageProgressInfo(index)));
    }
}
