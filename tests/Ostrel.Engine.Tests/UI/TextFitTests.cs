using Ostrel.Engine.UI;

namespace Ostrel.Engine.Tests.UI;

public class TextFitTests
{
    [Theory]
    // size, widest line at that size, lines, rect width, rect height, size drawn
    [InlineData(40f, 300f, 1, 400f, 60f, 40f)]
    [InlineData(40f, 800f, 1, 400f, 60f, 20f)]
    [InlineData(40f, 300f, 3, 400f, 60f, 60f / 3.4f)]
    [InlineData(40f, 800f, 3, 400f, 400f, 20f)]
    [InlineData(40f, 0f, 1, 0f, 0f, 1f)]
    public void Text_too_wide_or_too_tall_shrinks_to_the_rect_and_never_grows(float size, float widest, int lines, float width, float height, float drawn)
    {
        Assert.Equal(drawn, TextFit.Size(size, widest, lines, width, height), 3);
    }
}
