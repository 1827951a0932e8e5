/*
 * Checks where RectTransform puts rectangles on screen and how Canvas scales them, with expected
 * pixels worked out by hand. A rectangle's edges are its anchors taken as fractions of the
 * parent's size plus offsets, which the canvas scale multiplies; y is measured from the edge where
 * anchor y is 0. UiFixture provides the screen, 540 by 960 unless given another size, and must be
 * made before the canvas and its children. Rectangles are read again after a resize or a change of
 * scale, so the tests also show that no stale layout is returned.
 */
using System.Numerics;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Each edge is anchor * screen size + offset. In the fourth row the lower y edge is 1 * 960 -
    /// 100 = 860 and the upper one 960, so the height is 100; on the 1920 screen the same strip
    /// moves to 1820 and keeps its height.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, int, int, ScreenRect> Layouts => new()
    {
        // anchorMin, anchorMax, offsetMin, offsetMax, screen width, height, expected pixels
        { Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, 540, 960, new ScreenRect(0, 0, 540, 960) },
        { Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, 1280, 720, new ScreenRect(0, 0, 1280, 720) },
        { Vector2.Zero, Vector2.One, new(20, 30), new(-20, -40), 540, 960, new ScreenRect(20, 30, 500, 890) },
        { new(0, 1), new(1, 1), new(10, -100), new(-10, 0), 540, 960, new ScreenRect(10, 860, 520, 100) },
        { new(0, 1), new(1, 1), new(10, -100), new(-10, 0), 1080, 1920, new ScreenRect(10, 1820, 1060, 100) },
        { new(0.5f, 0), new(0.5f, 0), new(-100, 50), new(100, 130), 540, 960, new ScreenRect(170, 50, 200, 80) },
        { new(0.5f, 0), new(0.5f, 0), new(-100, 50), new(100, 130), 800, 600, new ScreenRect(300, 50, 200, 80) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchorsPlaceTheRectangleInTheScreenAsItIsNow(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, int width, int height, ScreenRect expected)
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas(0);
        var rect = new SceneObject("Panel").AddComponent<RectTransform>();
        rect.Transform.SetParent(canvas.Transform, false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;

        // The size changes after the anchors and offsets are set, so the rectangle must follow the
        // screen at the time of reading.
        Screen.SetSize(width, height);

        AssertRect(expected, rect.ScreenRect);
        AssertRect(new ScreenRect(0, 0, width, height), canvas.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void ChildrenAreLaidOutInsideTheirParentAndFollowAResize()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas(0);
        var panel = UiFixture.Child(canvas, "Panel", Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!;
        panel.AnchorMin = new Vector2(0.5f, 0f);
        panel.AnchorMax = new Vector2(1f, 0.5f);
        var inner = UiFixture.Child(panel, "Inner", Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!;
        inner.AnchorMin = new Vector2(0.5f, 0.5f);
        inner.AnchorMax = Vector2.One;

        // The panel covers x 270 to 540 and y 0 to 480; the inner one takes the upper half of that
        // on both axes, from (405, 240).
        AssertRect(new ScreenRect(405, 240, 135, 240), inner.ScreenRect);

        Screen.SetSize(1000, 400);
        // Now the panel covers x 500 to 1000 and y 0 to 200, so the inner one starts at (750,
        // 100).
        AssertRect(new ScreenRect(750, 100, 250, 100), inner.ScreenRect);
    }

    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1080, 1920, 2f)]
    [InlineData(270, 480, 0.5f)]
    public void AReferenceResolutionScalesOffsetsAndSizes(int width, int height, float scale)
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas(0);
        canvas.ReferenceResolution = new Vector2(540, 960);
        var button = UiFixture.Child(canvas, "Button", Vector2.Zero, new Vector2(200, 80)).GetComponent<RectTransform>()!;
        button.AnchorMin = button.AnchorMax = new Vector2(0.5f, 0f);
        button.AnchoredPosition = new Vector2(0, 100);

        Screen.SetSize(width, height);

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(scale, button.ScaleFactor, 4);
        // The position is that of the button's centre, 100 above the anchor, so its lower edge is
        // 100 - 80 / 2 = 60 before scaling. At scale 2 on 1080 pixels that gives x 540 - 200 = 340
        // and y 120. The anchor point itself comes from the real screen and is not scaled.
        AssertRect(new ScreenRect((width / 2f) - (100 * scale), 60 * scale, 200 * scale, 80 * scale), button.ScreenRect);
    }

    [Fact]
    public void ScaleFollowsTheMatchedSideOnAnotherShape()
    {
        // Twice the reference width at the same height, so the two sides ask for scales 2 and 1.
        using var ui = new UiFixture(1080, 960);
        var canvas = UiFixture.Canvas(0);
        canvas.ReferenceResolution = new Vector2(540, 960);

        canvas.MatchWidthOrHeight = 1f;
        Assert.Equal(1f, canvas.ScaleFactor, 4);
        canvas.MatchWidthOrHeight = 0f;
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        // Halfway is the geometric mean, sqrt(2 * 1) = 1.414, not the average 1.5.
        canvas.MatchWidthOrHeight = 0.5f;
        Assert.Equal(MathF.Sqrt(2f), canvas.ScaleFactor, 4);
    }

    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(400, 900, 0.37037f)]
    [InlineData(1080, 1080, 0.5625f)]
    [InlineData(1920, 1080, 0.5625f)]
    [InlineData(2160, 3840, 2f)]
    public void FitScalesBySideThatRunsOutFirstSoTheReferenceAreaIsWhole(int width, int height, float scale)
    {
        using var ui = new UiFixture(width, height);
        var canvas = UiFixture.Canvas(0);
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        // Fit takes the smaller of the two ratios. For 400 by 900 they are 400 / 1080 = 0.370 and
        // 900 / 1920 = 0.469, so the width decides.
        canvas.ScaleMode = CanvasScaleMode.Fit;

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.True(1080 * canvas.ScaleFactor <= width + 0.01f && 1920 * canvas.ScaleFactor <= height + 0.01f);
    }

    [Fact]
    public void SettingOneOffsetKeepsTheOppositeEdge()
    {
        using var ui = new UiFixture();
        var rect = new SceneObject("Rect").AddComponent<RectTransform>();
        // Off centre and different on each axis, so code that took the pivot as centred or swapped
        // the axes would move the opposite corner.
        rect.Pivot = new Vector2(0.25f, 0.75f);
        rect.AnchoredPosition = new Vector2(10, 20);
        rect.SizeDelta = new Vector2(100, 60);
        var max = rect.OffsetMax;

        rect.OffsetMin = new Vector2(-50, -5);

        Assert.Equal(new Vector2(-50, -5), rect.OffsetMin);
        Assert.Equal(max, rect.OffsetMax);
    }

    [Fact]
    public void LocalPositionMovesAndLocalScaleScalesAboutThePivot()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas(0);
        // Half the screen on both sides, so one unit is two pixels below.
        canvas.ReferenceResolution = new Vector2(270, 480);
        var hint = UiFixture.Child(canvas, "Hint", new Vector2(100, 100), new Vector2(40, 20));

        hint.Transform.LocalPosition = new Vector3(10, -5, 0);
        // The centre goes to (110, 95) units, which is (220, 190) pixels; half of 80 by 40 taken
        // off gives (180, 170).
        AssertRect(new ScreenRect(180, 170, 80, 40), hint.GetComponent<RectTransform>()!.ScreenRect);

        hint.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        // The centre stays at (220, 190) while the size becomes 160 by 20.
        AssertRect(new ScreenRect(140, 180, 160, 20), hint.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void A_scaled_card_scales_its_children_their_offsets_and_their_pixels_with_it()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas(0);
        canvas.ReferenceResolution = new Vector2(270, 480);
        var card = UiFixture.Child(canvas, "Card", new Vector2(100, 100), new Vector2(80, 40));
        var caption = UiFixture.Child(card.GetComponent<RectTransform>()!, "Caption", new Vector2(20, 10), new Vector2(20, 10)).GetComponent<RectTransform>()!;
        // The caption's position counts from the card's corner at (60, 80) units, so its centre is
        // (80, 90) units, or (160, 180) pixels.
        AssertRect(new ScreenRect(140, 170, 40, 20), caption.ScreenRect);
        Assert.Equal(new Vector2(2f), caption.PixelScale);

        card.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        AssertRect(new ScreenRect(160, 180, 80, 40), card.GetComponent<RectTransform>()!.ScreenRect);
        // The card's corner is now (160, 180) pixels and the caption's offset shrinks from (40,
        // 20) to (20, 10) pixels, which puts its centre at (180, 190).
        AssertRect(new ScreenRect(170, 185, 20, 10), caption.GetScreenRect(out var pixels));
        Assert.Equal(Vector2.One, pixels);
        // ScaleFactor is the canvas's share alone; the card's 0.5 shows in the pixel scale, 2 *
        // 0.5 = 1.
        Assert.Equal(2f, caption.ScaleFactor);
    }

    private static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
