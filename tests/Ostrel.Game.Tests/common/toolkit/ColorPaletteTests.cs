/*
 * Checks the order in which a ColorPalette hands out its colours: two entries alternate, several
 * never give the same one twice running, and a single entry keeps returning. The picks draw on the
 * shared EngineRandom state, so a test that relies on a sequence calls InitState before it builds
 * its palette.
 */
using CommonKit;
using Ostrel.Engine.Randomness;
using Ostrel.Engine.Rendering;

namespace Ostrel.Game.Tests.Common.Toolkit;

public class ColorPaletteTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void TwoColoursAlternate(int seed)
    {
        EngineRandom.InitState(seed);
        var palette = new ColorPalette(Red, Blue);

        var first = palette.StageColor();
        // The seed decides which colour comes first, so the expectation is read off that pick: if
        // first is Blue, the loop expects Red at i = 0, Blue at i = 1 and so on.
        var other = first == Red ? Blue : Red;
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(i % 2 == 0 ? other : first, palette.StageColor());
        }
    }

    [Fact]
    public void NeverRepeatsTheLastColourAndReachesEveryOne()
    {
        EngineRandom.InitState(5);
        var green = new Color(0, 1, 0);
        var palette = new ColorPalette(Red, green, Blue);
        var previous = palette.StageColor();
        var seen = new HashSet<Color> { previous };

        for (var i = 0; i < 60; i++)
        {
            var next = palette.StageColor();
            Assert.NotEqual(previous, next);
            seen.Add(next);
            previous = next;
        }

        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void PicksFollowTheEngineSeed()
    {
        List<Color> Picks()
        {
            EngineRandom.InitState(11);
            var palette = new ColorPalette(Red, new Color(0, 1, 0), Blue, Color.White);
            var picks = new List<Color>();
            for (var i = 0; i < 12; i++)
            {
                picks.Add(palette.StageColor());
            }

            return picks;
        }

        // Each call reseeds with 11 and builds a new palette, so the two lists must match pick by
        // pick. Without the reseed the second would carry on in the random stream.
        Assert.Equal(Picks(), Picks());
    }

    [Fact]
    public void NearlyEqualColoursCountAsTheSame()
    {
        // The entries differ by 0.000001 in green, so neither counts as a change from the other,
        // and StageColor must still return. Only R is compared because either entry may come back.
        var almostRed = new Color(1, 0.000001f, 0);
        var palette = new ColorPalette(Red, almostRed);

        Assert.Equal(Red.R, palette.StageColor().R);
        Assert.Equal(Red.R, palette.StageColor().R);
    }

    [Fact]
    public void SingleColourKeepsComingBackAndEmptyFails()
    {
        var palette = new ColorPalette(Red);
        Assert.Equal(Red, palette.StageColor());
        Assert.Equal(Red, palette.StageColor());

        var e = Assert.Throws<IndexOutOfRangeException>(() => new ColorPalette().StageColor());
        Assert.Equal("List is Empty", e.Message);
    }
}
