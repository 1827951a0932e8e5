/*
 * Checks the shared random source: equal seeds repeat a sequence, and integer ranges leave out
 * their upper end. The state is static, so each test sets its seed before drawing and the class
 * joins a collection whose tests do not run side by side.
 */
using Ostrel.Engine.Randomness;

namespace Ostrel.Engine.Tests.Randomness;

[Collection(ProcessWideState.Name)]
public class EngineRandomTests
{
    [Fact]
    public void SeedReproducesTheSequence()
    {
        EngineRandom.InitState(123);
        var first = new[] { EngineRandom.Range(0, 1000), EngineRandom.Range(0, 1000), EngineRandom.Range(0, 1000) };
        EngineRandom.InitState(123);
        var again = new[] { EngineRandom.Range(0, 1000), EngineRandom.Range(0, 1000), EngineRandom.Range(0, 1000) };

        Assert.Equal(first, again);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(-3, 3)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void RangeStaysInsideAndCoversSmallRanges(int min, int max)
    {
        EngineRandom.InitState(9);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = EngineRandom.Range(min, max);
            // InRange includes both ends, hence max - 1.
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        // Widened to long because the full int range would overflow. For -3 to 3 all six values
        // must turn up, which 2000 draws make practically certain.
        if ((long)max - min <= 8)
        {
            Assert.Equal((int)((long)max - min), seen.Count);
        }

        // An empty range gives its lower bound and does not throw.
        Assert.Equal(5, EngineRandom.Range(5, 5));
        var value = EngineRandom.Value;
        Assert.InRange(value, 0f, 1f);
    }
}
