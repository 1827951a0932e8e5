/*
 * Runs the same checks on three safe area fitters, chosen by Kind, and pins down where they behave
 * differently. A fitter compares the screen's safe area with the last one it handled and, when it
 * has changed, writes it into the anchors of its content as fractions of the screen size. The
 * tests overwrite the anchors with Marker and run more frames: if Marker is still there, nothing
 * was written. Screen keeps its size and overrides statically, so they are set before each test
 * and put back afterwards.
 */
using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Game.Tests.Common.Toolkit;

/// <summary>The three safe area fitters side by side: the game's, the shared library's and the kit's.</summary>
public sealed class SafeAreaFitterTests : IDisposable
{
    /// <summary>
    /// No expected result contains 0.3 (they are 0, 0.04, 0.96 and 1), so the value cannot be
    /// mistaken for an applied safe area.
    /// </summary>
    private static readonly Vector2 Marker = new(0.3f, 0.3f);
    private readonly HeadlessHost _host = new();

    public SafeAreaFitterTests()
    {
        Screen.SetSize(1080, 2400);
        Screen.SetSafeAreaOverride(null);
        Screen.SetOrientationOverride(null);
    }

    public enum Kind
    {
        Game,
        Library,
        Kit,
    }

    public static TheoryData<Kind> Kinds => new() { Kind.Game, Kind.Library, Kind.Kit };

    public void Dispose()
    {
        Screen.SetSize(540, 960);
        Screen.SetSafeAreaOverride(null);
        Screen.SetOrientationOverride(null);
        _host.Dispose();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AnchorsCoverTheSafeAreaAndOnlyTheAnchorsAreSet(Kind kind)
    {
        Screen.SetSafeAreaOverride(new ScreenRect(0, 96, 1080, 2208));
        var content = Content();
        // Offsets other than zero would reveal a fitter that resets them along with the anchors.
        content.OffsetMin = new Vector2(4, 5);
        content.OffsetMax = new Vector2(-6, -7);
        Fitter(kind, content);

        _host.Step();

        // The area starts at 96 and ends at 96 + 2208 = 2304 of 2400 pixels, which gives 0.04 and
        // 0.96; across, it spans the full width.
        AssertAnchors(content, new Vector2(0, 0.04f), new Vector2(1, 0.96f));
        Assert.Equal((new Vector2(4, 5), new Vector2(-6, -7)), (content.OffsetMin, content.OffsetMax));

        // Dropping the override makes the whole screen safe again, and the fitter has to follow
        // that change in the next frame.
        Screen.SetSafeAreaOverride(null);
        _host.Step();
        AssertAnchors(content, Vector2.Zero, Vector2.One);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AnUnchangedSafeAreaSetsNothingOnLaterFrames(Kind kind)
    {
        var content = Content();
        Fitter(kind, content);
        _host.Step();
        AssertAnchors(content, Vector2.Zero, Vector2.One);

        // The first frame has applied the area. Three more frames with the same area must not
        // write the anchors again, so a value set by other code survives.
        content.AnchorMin = content.AnchorMax = Marker;
        _host.Step(3);

        AssertAnchors(content, Marker, Marker);
    }

    [Theory]
    [InlineData(Kind.Game, false)]
    [InlineData(Kind.Library, false)]
    [InlineData(Kind.Kit, true)]
    public void OnlyTheKitReappliesWhenTheScreenTurnsWithTheSameNumbers(Kind kind, bool reapplies)
    {
        Screen.SetSize(2400, 1080);
        Screen.SetOrientationOverride(ScreenOrientation.LandscapeLeft);
        var content = Content();
        Fitter(kind, content);
        _host.Step();
        content.AnchorMin = content.AnchorMax = Marker;

        // Size and safe area keep their numbers and only the orientation changes. The kit's fitter
        // also watches the orientation and writes again, while the other two see no change.
        Screen.SetOrientationOverride(ScreenOrientation.LandscapeRight);
        _host.Step();

        if (reapplies)
        {
            AssertAnchors(content, Vector2.Zero, Vector2.One);
        }
        else
        {
            AssertAnchors(content, Marker, Marker);
        }
    }

    [Fact]
    public void TheGameFitterAppliesWhenCreated()
    {
        Screen.SetSafeAreaOverride(new ScreenRect(0, 96, 1080, 2208));
        var content = Content();
        var sceneObject = new SceneObject("Fitter");
        // The content is assigned inside the build scope, so it is there when the fitter starts.
        // No frame is stepped: the anchors must be right as soon as the scope ends.
        using (_host.World.BeginBuild())
        {
            sceneObject.AddComponent<SafeAreaFitter>().safeAreaContent = content;
        }

        AssertAnchors(content, new Vector2(0, 0.04f), new Vector2(1, 0.96f));
    }

    [Theory]
    [InlineData(Kind.Game, true)]
    [InlineData(Kind.Kit, true)]
    [InlineData(Kind.Library, false)]
    public void WithoutContentNothingIsRememberedExceptByTheLibrary(Kind kind, bool appliesLater)
    {
        Screen.SetSafeAreaOverride(new ScreenRect(0, 96, 1080, 2208));
        var fitter = Fitter(kind, null);
        // In these frames the library's fitter records the safe area as handled although it has no
        // content, so content given later keeps Marker. The other two record nothing and apply the
        // area once content arrives.
        _host.Step(3);

        var content = Content();
        SetContent(fitter, content);
        _host.Step();

        if (appliesLater)
        {
            AssertAnchors(content, new Vector2(0, 0.04f), new Vector2(1, 0.96f));
        }
        else
        {
            AssertAnchors(content, Marker, Marker);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AMinimisedWindowLeavesTheAnchorsAlone(Kind kind)
    {
        var content = Content();
        Fitter(kind, content);
        _host.Step();
        content.AnchorMin = content.AnchorMax = Marker;

        // A screen of size 0 offers nothing to divide by, and the fractions would not be finite
        // numbers. The fitters must skip such a frame even though the size has changed.
        Screen.SetSize(0, 0);
        _host.Step();

        AssertAnchors(content, Marker, Marker);
    }

    private static RectTransform Content()
    {
        var rect = new SceneObject("Safe Area").AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Marker;
        return rect;
    }

    /// <summary>
    /// Creates the fitter outside a build scope and hands over the content afterwards, so the tests
    /// rely on the next host step to apply the area. A null content is allowed and stands for a
    /// fitter that is not set up yet.
    /// </summary>
    private static Component Fitter(Kind kind, RectTransform? content)
    {
        var sceneObject = new SceneObject("Fitter");
        Component fitter = kind switch
        {
            Kind.Game => sceneObject.AddComponent<SafeAreaFitter>(),
            Kind.Library => sceneObject.AddComponent<CommonKit.Presentation.SafeAreaFitter>(),
            _ => sceneObject.AddComponent<LumetKit.Common.SafeAreaFitter>(),
        };
        SetContent(fitter, content);
        return fitter;
    }

    private static void SetContent(Component fitter, RectTransform? content)
    {
        // The content is set through each concrete type in turn. A fitter of a further type would
        // pass through without getting any content, so a new Kind needs a case here as well as in
        // Fitter.
        switch (fitter)
        {
            case SafeAreaFitter game:
                game.safeAreaContent = content;
                break;
            case CommonKit.Presentation.SafeAreaFitter library:
                library.safeAreaContent = content;
                break;
            case LumetKit.Common.SafeAreaFitter kit:
                kit.safeAreaContent = content;
                break;
        }
    }

    private static void AssertAnchors(RectTransform content, Vector2 min, Vector2 max)
    {
        // Five decimals absorb the rounding of float divisions such as 96 / 2400.
        Assert.Equal(min.X, content.AnchorMin.X, 5);
        Assert.Equal(min.Y, content.AnchorMin.Y, 5);
        Assert.Equal(max.X, content.AnchorMax.X, 5);
        Assert.Equal(max.Y, content.AnchorMax.Y, 5);
    }
}
