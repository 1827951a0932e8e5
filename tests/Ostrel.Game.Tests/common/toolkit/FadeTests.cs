/*
 * Checks the static Fade calls, which build a screen-covering overlay on first use and then change
 * the alpha of its image, at once or over a given time. The overlay lives in the host's world, so
 * each test starts without one and makes it by its first Fade call. Timed fades advance only while
 * the host runs frames, which is why the tests read the image between calls to RunSeconds.
 */
using System.Numerics;
using CommonKit;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using R3;

namespace Ostrel.Game.Tests.Common.Toolkit;

public sealed class FadeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public FadeTests() => Screen.SetSize(540, 960);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheFirstOutBuildsTheOverlayAndCoversAtOnce()
    {
        Fade.Out();

        var fadeObject = _host.World.Find("~Fade")!;
        Assert.NotNull(fadeObject);
        Assert.True(fadeObject.SurvivesSceneLoad);
        var canvas = fadeObject.GetComponent<Canvas>()!;
        Assert.Equal((CanvasRenderMode.ScreenSpaceOverlay, 100), (canvas.RenderMode, canvas.SortingOrder));
        Assert.NotNull(fadeObject.GetComponent<GraphicRaycaster>());

        var imageObject = fadeObject.Transform.Find("~Fade_Image")!.SceneObject;
        var image = imageObject.GetComponent<RawImage>()!;
        Assert.Equal(Color.Black, image.Color);
        Assert.False(image.RaycastTarget);
        Assert.Equal(new ScreenRect(0, 0, 540, 960), image.RectTransform!.ScreenRect);
        var texture = image.Texture!;
        Assert.Equal((1, 1, TextureFormat.ARGB32, false, false), (texture.Width, texture.Height, texture.Format, texture.MipChain, texture.IsReadable));
        Assert.Equal(Color.White, texture.Pixels[0]);

        // A second call has to reuse the overlay, so the world still holds a single Fade.
        Fade.Out();
        Assert.Single(_host.World.FindAll<Fade>());
    }

    [Fact]
    public void ANewOverlayStartsTransparent()
    {
        Fade.In(1f);
        // No frame has run yet, so this is the state the overlay is built in: black with alpha 0,
        // even though the fade was given a second.
        Assert.Equal(new Color(0, 0, 0, 0), Image().Color);
    }

    [Fact]
    public void ATimedInUncoversInItsTimeAndThenCallsBackOnce()
    {
        Fade.Out();
        var calls = 0;
        Fade.In(0.5f, () => calls++);

        _host.RunSeconds(0.25f);
        // Halfway through, the alpha only has to lie strictly between the ends, which leaves the
        // shape of the curve open.
        Assert.InRange(Image().Color.A, 0.01f, 0.99f);
        Assert.Equal(0, calls);

        _host.RunSeconds(0.25f);
        Assert.Equal(new Color(0, 0, 0, 0), Image().Color);
        Assert.Equal(1, calls);

        // The extra second would expose a callback that fires again on later frames.
        _host.RunSeconds(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ATimedOutWithoutACallbackReachesTheColour()
    {
        // Starting from a clear image gives the timed Out a distance to cover.
        Fade.In();
        Fade.Out(0.3f);
        _host.RunSeconds(0.3f);
        Assert.Equal(Color.Black, Image().Color);
    }

    [Fact]
    public void SetColorChangesTheNextFadesOnly()
    {
        Fade.Out();
        var fade = _host.World.FindFirst<Fade>()!;

        Assert.Same(fade, fade.SetColor(new Color(1, 1, 1, 1)));
        // SetColor only stores the colour. The image stays black until the next Out writes it, and
        // In then keeps that colour's red, green and blue and clears the alpha.
        Assert.Equal(Color.Black, Image().Color);

        Fade.Out();
        Assert.Equal(new Color(1, 1, 1, 1), Image().Color);
        Fade.In();
        Assert.Equal(new Color(1, 1, 1, 0), Image().Color);
    }

    [Fact]
    public void AnInstantFadeDoesNotStopARunningOne()
    {
        Fade.Out();
        Fade.In(0.5f);
        _host.RunSeconds(0.1f);
        // The instant Out covers the screen 0.1 s into the 0.5 s fade, but the running In goes on
        // writing the alpha. After the remaining 0.4 s it has reached 0.
        Fade.Out();
        _host.RunSeconds(0.4f);
        Assert.Equal(0f, Image().Color.A);
    }

    [Fact]
    public void ClicksReachTheUiUnderneathWhileCovered()
    {
        var canvasObject = new SceneObject("Game UI");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var buttonObject = new SceneObject("Start");
        // The button fills its canvas, so a press at the middle of the screen hits it. The overlay
        // is drawn above it, and the click arrives only because the overlay's image is no raycast
        // target.
        buttonObject.AddComponent<RectTransform>().Stretch();
        buttonObject.Transform.SetParent(canvasObject.Transform, false);
        buttonObject.AddComponent<Image>();
        var clicks = 0;
        using var subscription = buttonObject.AddComponent<Button>().OnClickAsObservable().Subscribe(_ => clicks++);
        Fade.Out();

        InputDevices.Current.PointerDown(new Vector2(270, 480));
        _host.Step();
        InputDevices.Current.PointerUp(new Vector2(270, 480));
        _host.Step();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ADestroyedOverlayReleasesItsTextureAndIsRebuiltOnTheNextCall()
    {
        Fade.Out();
        var first = _host.World.Find("~Fade")!;
        var texture = Image().Texture!;
        var calls = 0;
        Fade.In(1f, () => calls++);

        // The overlay is destroyed during a fade of 1 s. Running 1.5 s goes past its planned end,
        // so a callback that outlived the overlay would show up in calls.
        first.Destroy();
        _host.RunSeconds(1.5f);

        Assert.True(texture.IsDestroyed);
        Assert.Equal(0, calls);
        Fade.Out();
        var second = _host.World.Find("~Fade")!;
        Assert.NotSame(first, second);
        Assert.Equal(Color.Black, Image().Color);
    }

    /// <summary>
    /// Looks the image up on every call, because the overlay can be destroyed and rebuilt within a
    /// test. A Fade call must have come first, or there is no object to find.
    /// </summary>
    private RawImage Image() => _host.World.Find("~Fade_Image")!.GetComponent<RawImage>()!;
}
