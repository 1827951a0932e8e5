using Ostrel.Engine.Hosting;

namespace Ostrel.Engine.Tests.Hosting;

public sealed class WindowPlacementTests
{
    private static readonly WindowPlacement[] TwoMonitors =
    [
        new(0, 0, 1920, 1080),
        new(-1280, 100, 1280, 1024),
    ];

    [Theory]
    [InlineData(100, 50, 540, 960, true)] // on the first monitor
    [InlineData(-1000, 300, 540, 960, true)] // on the second, left of the first
    [InlineData(1800, 40, 540, 960, true)] // mostly off the right edge, but a grabbable patch shows
    [InlineData(1900, 40, 540, 960, false)] // only 20 pixels show
    [InlineData(-1000, 20, 540, 960, false)] // its top edge is above the second monitor
    [InlineData(100, -30, 540, 960, false)] // its title bar is above every monitor
    [InlineData(5000, 5000, 540, 960, false)] // where a monitor used to be
    [InlineData(100, 50, 0, 960, false)] // no size
    public void A_window_is_put_back_only_where_a_monitor_shows_it(int x, int y, int width, int height, bool shown) =>
        Assert.Equal(shown, new WindowPlacement(x, y, width, height).IsShownBy(TwoMonitors));

    [Fact]
    public void No_monitor_shows_nothing()
    {
        Assert.False(new WindowPlacement(0, 0, 800, 600).IsShownBy([]));
    }

    [Fact]
    public void Huge_coordinates_do_not_overflow()
    {
        Assert.False(new WindowPlacement(int.MaxValue - 10, 0, int.MaxValue, 600).IsShownBy(TwoMonitors));
    }
}
