/*
 * Checks how pointer presses, moves and releases become clicks on UI buttons. A test builds
 * canvases and buttons with UiFixture, counts clicks through OnClickAsObservable or a small
 * counting component, and then drives the pointer. The fixture's Press, Move and Release each step
 * one frame as well, so the event has been dispatched before the next assert. The fixture is
 * created first, since the pixel positions used here assume its 540 x 960 screen.
 */
using System.Numerics;
using Ostrel.Engine.Input;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using R3;

namespace Ostrel.Engine.Tests.UI;

public class PointerDispatchTests
{
    /// <summary>
    /// The button under test is 200 x 80 pixels centred here, so it spans x 170 to 370 and y 440 to
    /// 520. AlsoInside is within that; Outside, at y 700, is above it.
    /// </summary>
    private static readonly Vector2 Inside = new(270, 480);
    private static readonly Vector2 AlsoInside = new(340, 500);
    private static readonly Vector2 Outside = new(270, 700);

    /// <summary>
    /// The last path entry is also where the pointer is released. Leaving the button and coming
    /// back before the release still clicks, while a press that began outside does not.
    /// </summary>
    public static TheoryData<Vector2[], Vector2, int> Gestures => new()
    {
        // press, moves, release, clicks
        { [Inside], Inside, 1 },
        { [Inside, AlsoInside], AlsoInside, 1 },
        { [Inside, Outside], Outside, 0 },
        { [Inside, Outside, Inside], Inside, 1 },
        { [Outside, Inside], Inside, 0 },
        { [Outside], Outside, 0 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void AClickIsAPressAndAReleaseBothInsideTheButton(Vector2[] path, Vector2 release, int clicks)
    {
        using var ui = new UiFixture();
        var button = UiFixture.Button(UiFixture.Canvas(0), Inside, new Vector2(200, 80));
        var count = 0;
        using var subscription = button.OnClickAsObservable().Subscribe(_ => count++);

        ui.Press(path[0]);
        for (var i = 1; i < path.Length; i++)
        {
            ui.Move(path[i]);
        }

        Assert.Equal(0, count);
        ui.Release(release);

        Assert.Equal(clicks, count);
    }

    [Fact]
    public void PressAndReleaseInOneFrameStillClick()
    {
        using var ui = new UiFixture();
        var button = UiFixture.Button(UiFixture.Canvas(0), Inside, new Vector2(200, 80));
        var count = 0;
        using var subscription = button.OnClickAsObservable().Subscribe(_ => count++);

        // Feeds the device directly, because the fixture's Press would step a frame in between.
        // Both events must survive until the one step that handles them.
        InputDevices.Current.PointerDown(Inside);
        InputDevices.Current.PointerUp(Inside);
        ui.Host.Step();

        Assert.Equal(1, count);
    }

    [Fact]
    public void EveryClickHandlerOnTheObjectHearsTheClickEvenWhenTheFirstHidesIt()
    {
        using var ui = new UiFixture();
        var button = UiFixture.Button(UiFixture.Canvas(0), Inside, new Vector2(200, 80));
        // The subscriber deactivates the object in the middle of the dispatch. The counter on the
        // same object must still get the click, so delivery cannot depend on the object staying
        // active after the first handler.
        using var subscription = button.OnClickAsObservable().Subscribe(_ => button.SceneObject.SetActive(false));
        var listener = button.SceneObject.AddComponent<ClickCounter>();

        ui.Click(Inside);

        Assert.False(button.SceneObject.ActiveSelf);
        Assert.Equal(1, listener.Clicks);
    }

    [Fact]
    public void PressedStateLastsWhileThePointerIsHeldOverTheButton()
    {
        using var ui = new UiFixture();
        var button = UiFixture.Button(UiFixture.Canvas(0), Inside, new Vector2(200, 80));

        ui.Press(Inside);
        Assert.True(button.IsPressed);
        ui.Move(Outside);
        Assert.False(button.IsPressed);
        ui.Move(Inside);
        Assert.True(button.IsPressed);
        ui.Release(Inside);
        Assert.False(button.IsPressed);
    }

    [Theory]
    [InlineData(true, true, 0)]
    [InlineData(false, true, 1)]
    [InlineData(true, false, 1)]
    public void AHigherCanvasBlocksOnlyWithARaycastTargetAndARaycaster(bool raycastTarget, bool raycaster, int clicks)
    {
        using var ui = new UiFixture();
        var button = UiFixture.Button(UiFixture.Canvas(0), Inside, new Vector2(200, 80));
        var cover = UiFixture.Canvas(10, raycaster, "Cover");
        var image = UiFixture.Child(cover, "Cover Image", Vector2.Zero, Vector2.Zero).AddComponent<RawImage>();
        // Stretched over the whole canvas, the image covers the button, so a click gets through
        // only if the image is no raycast target or its canvas has no raycaster.
        image.RectTransform!.Stretch();
        image.RaycastTarget = raycastTarget;
        var count = 0;
        using var subscription = button.OnClickAsObservable().Subscribe(_ => count++);

        ui.Click(Inside);

        Assert.Equal(clicks, count);
    }

    [Fact]
    public void SortingOrderDecidesWhichCanvasIsOnTopNotCreationOrder()
    {
        using var ui = new UiFixture();
        var top = UiFixture.Button(UiFixture.Canvas(5, name: "Top"), Inside, new Vector2(200, 80));
        var below = UiFixture.Button(UiFixture.Canvas(1, name: "Below"), Inside, new Vector2(200, 80));
        int topClicks = 0, belowClicks = 0;
        using var a = top.OnClickAsObservable().Subscribe(_ => topClicks++);
        using var b = below.OnClickAsObservable().Subscribe(_ => belowClicks++);

        ui.Click(Inside);
        Assert.Equal((1, 0), (topClicks, belowClicks));

        // Order 0 now lies under the other canvas's 1, so the same click changes hands: a later
        // change of order counts, not just the one set at creation. Hiding that canvas then gives
        // the click back to the first button.
        top.Transform.Parent!.SceneObject.GetComponent<Canvas>()!.SortingOrder = 0;
        ui.Click(Inside);
        Assert.Equal((1, 1), (topClicks, belowClicks));

        below.Transform.Parent!.SceneObject.SetActive(false);
        ui.Click(Inside);
        Assert.Equal((2, 1), (topClicks, belowClicks));
    }

    [Fact]
    public void ALabelOnTheButtonPassesTheClickUpAndEveryClickHandlerOnTheButtonHearsIt()
    {
        using var ui = new UiFixture();
        var button = UiFixture.Button(UiFixture.Canvas(0), Inside, new Vector2(200, 80));
        var haptic = button.AddComponent<ClickRecorder>();
        // Centred at (100, 40) of a 200 x 80 button, the caption lies under the pointer, so the
        // click has to climb from the label to its parent.
        var caption = UiFixture.Child(button, "Caption", new Vector2(100, 40), new Vector2(180, 60)).AddComponent<Label>();
        caption.Text = "START";
        var count = 0;
        using var subscription = button.OnClickAsObservable().Subscribe(_ => count++);

        ui.Click(Inside);

        Assert.Equal(1, count);
        Assert.Equal(1, haptic.Clicks);
    }

    [Fact]
    public void ANonInteractableOrInactiveButtonDoesNotEmit()
    {
        using var ui = new UiFixture();
        var button = UiFixture.Button(UiFixture.Canvas(0), Inside, new Vector2(200, 80));
        var count = 0;
        using var subscription = button.OnClickAsObservable().Subscribe(_ => count++);

        button.Interactable = false;
        ui.Click(Inside);
        // Interactable goes back on before the object is hidden, so that each state is tested
        // alone. Of the three clicks just the last one counts.
        button.Interactable = true;
        button.SceneObject.SetActive(false);
        ui.Click(Inside);
        button.SceneObject.SetActive(true);
        ui.Click(Inside);

        Assert.Equal(1, count);
    }

    [Fact]
    public void TheClickStreamCompletesWhenTheButtonIsDestroyed()
    {
        using var ui = new UiFixture();
        var button = UiFixture.Button(UiFixture.Canvas(0), Inside, new Vector2(200, 80));
        var completed = false;
        using var subscription = button.OnClickAsObservable().Subscribe(_ => { }, _ => completed = true);

        // Destroy is carried out by the following step, and the end of the stream arrives in the
        // second Subscribe callback.
        button.SceneObject.Destroy();
        ui.Host.Step();

        Assert.True(completed);
    }

    private sealed class ClickRecorder : Component, IPointerClickHandler
    {
        public int Clicks { get; private set; }

        public void OnPointerClick() => Clicks++;
    }
}

internal sealed class ClickCounter : Ostrel.Engine.Scene.Component, IPointerClickHandler
{
    public int Clicks { get; private set; }

    public void OnPointerClick() => Clicks++;
}
