/*
 * Checks where the title card is placed in the space the board leaves free, and how a plate is
 * scaled to a band. The placement test compares the card's screen rectangle with board points
 * projected through the live camera, while the scaling test calls FreeBandPlacement.Fit directly
 * with plain numbers.
 */
using System.Numerics;
using Ostrel.Engine.UI;
using Ostrel.Game.Tests.Game.Flow;

namespace Ostrel.Game.Tests.Game.View;

public sealed class FreeBandPlacementTests : IDisposable
{
    private readonly GameSceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 900)]
    [InlineData(1080, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(2400, 600)]
    public void The_title_card_sits_whole_above_a_tall_window_s_board_and_left_of_a_wide_one_s(int width, int height)
    {
        Screen.SetSize(width, height);
        _game.Host.Step(3);

        var card = _game.Ui("TitleCard").GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(card.X >= 0f && card.XMax <= width && card.Y >= 0f && card.YMax <= height, $"the card spans x {card.X:F0}..{card.XMax:F0}, y {card.Y:F0}..{card.YMax:F0} of {width} x {height}");

        // The board's rim and a block's height over its back row, as the live camera draws them.
        var camera = _game.Cameras.WorldCamera;
        // Uses the game's own test for a wide window, so the side checked matches the side chosen
        // for the card.
        var wide = Ostrel.Game.Presentation.FreeBandPlacement.IsWide(width, height);
        foreach (var corner in new[] { new Vector3(-0.95f, 0f, 9.95f), new Vector3(5.95f, 0f, 9.95f), new Vector3(-0.95f, 0f, -0.95f), new Vector3(0f, 1.4f, 9.5f), new Vector3(5f, 1.4f, 9.5f) })
        {
            var p = camera.WorldToScreenPoint(corner);
            if (wide)
            {
                Assert.True(p.X > card.XMax, $"the board's {corner} shows at x {p.X:F0}, left of the card's right edge at {card.XMax:F0}");
            }
            else if (corner.Z > 0f)
            {
                // Y grows upwards, so the board must end below the card's lower edge. The near
                // corner, at Z -0.95, is skipped because the far edge is the one that faces the
                // card.
                Assert.True(p.Y < card.Y, $"the board's {corner} shows at y {p.Y:F0}, under the card's foot at {card.Y:F0}");
            }
        }
    }

    /// <summary>
    /// The margin of 10 counts at both ends: a band of 100 leaves 80 for a plate of 100, giving
    /// 0.8. A band of 300 would allow 2.8 but is capped at 1, and a band of 10 leaves nothing, so
    /// the floor of 0.5 applies.
    /// </summary>
    [Theory]
    [InlineData(300f, 100f, 1f)]
    [InlineData(100f, 100f, 0.8f)]
    [InlineData(10f, 100f, 0.5f)]
    public void A_short_band_shrinks_the_plate_to_fit_down_to_half(float bandHeight, float plateHeight, float scale)
    {
        var band = new ScreenRect(0f, 500f, 400f, bandHeight);
        var fit = Ostrel.Game.Presentation.FreeBandPlacement.Fit(band, plateHeight, margin: 10f);
        Assert.Equal(500f + (bandHeight / 2f), fit.CentreY, 3);
        Assert.Equal(scale, fit.Scale, 3);
    }
}
