using System.Numerics;
using Ostrel.Engine.Input;
using Ostrel.Engine.Loop;
using Ostrel.Engine.UI;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Tests.Game.Input;

public sealed class GestureDetectServiceTests : InputFixture
{
    /// <summary>
    /// These must match the names reported by CurrentStateName, so renaming a state in the service
    /// means changing them here.
    /// </summary>
    private const string Wait = "_waitInputState";
    private const string Drag = "_dragState";
    private static readonly Vector2 Start = new(200, 300);
    private readonly List<Direction> _swipes = [];
    private readonly GestureDetectService _service = new();

    public GestureDetectServiceTests()
    {
        _service.OnSwipe += _swipes.Add;
    }

    public static TheoryData<int, int, float, float, string> Moves => new()
    {
        // width, height, one move from the touch-start point, the swipes it raises
        { 1080, 1920, 21, 5, "Right" },
        { 1080, 1920, 20, 0, "" },
        { 1080, 1920, 30, 30, "" },
        { 1080, 1920, 2, 30, "Up" },
        { 1080, 1920, 0, -30, "Down" },
        { 1080, 1920, -30, 0, "Left" },
        { 1080, 1920, 0, 20, "" },
        { 540, 960, -11, 0, "Left" },
        { 540, 960, 10, 0, "" },
        { 540, 960, 0, 11, "Up" },
        { 540, 960, 21, 5, "Right" },

        // Narrower than the reference: the axis that moved further in window pixels wins, and one
        // move raises at most one swipe, however far both scaled displacements pass the threshold.
        { 540, 960, -15, -25, "Down" },
        { 540, 960, -11, -12, "Down" },
        { 540, 960, 11, 10, "Right" },
        { 540, 960, 30, 25, "Right" },
        { 540, 960, 30, 30, "" },
        { 720, 1280, 20, 20, "" },
        { 720, 1280, -20, -20, "" },
        { 720, 1280, 10, -30, "Down" },
        { 720, 1280, -25, 20, "Left" },
        { 720, 1280, 5, 14, "Up" },
        { 720, 1280, 12, 12.5f, "" },
        { 720, 1280, 13, 0, "" },
        { 720, 1280, 14, 0, "Right" },

        // Other shapes than the reference: dominance is in window pixels, so a drag that went further
        // sideways on the screen swipes sideways even where the scaled vertical displacement is larger.
        { 1920, 1080, 100, 40, "Right" },
        { 1920, 1080, 40, 30, "Right" },
        { 1920, 1080, -40, 39, "Left" },
        { 1920, 1080, 30, 12, "" },
        { 1920, 1080, 0, -12, "Down" },
        { 1920, 1080, 35, 0, "" },
        { 1000, 1000, 30, 20, "Right" },
        { 1000, 1000, -20, -12, "Left" },
        { 1000, 1000, 18, 10, "" },
        { 1000, 1000, 8, 11, "Up" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void One_move_from_the_touch_start_raises_what_its_scaled_displacement_passes(int width, int height, float dx, float dy, string expected)
    {
        Screen.SetSize(width, height);
        _service.Enable();
        Devices.PointerDown(Start);
        Host.Step();
        Assert.Equal(Drag, _service.CurrentStateName);

        Devices.PointerMove(Start + new Vector2(dx, dy));
        Host.Step();

        // An empty list joins to an empty text, so an empty expectation means that no swipe was
        // raised.
        Assert.Equal(expected, string.Join(" ", _swipes));
        // A swipe ends the drag at once; a move that falls short leaves it open, so further
        // movement can still complete it.
        Assert.Equal(expected.Length > 0 ? Wait : Drag, _service.CurrentStateName);
    }

    [Fact]
    public void After_a_swipe_the_same_drag_raises_nothing_until_the_pointer_is_pressed_again()
    {
        Screen.SetSize(1080, 1920);
        _service.Enable();
        Devices.PointerDown(Start);
        Devices.PointerMove(Start + new Vector2(40, 0));
        // The first move has already swiped and left the drag, so these two, though far past the
        // threshold, find the service waiting for a new press.
        Devices.PointerMove(Start + new Vector2(200, 0));
        Devices.PointerMove(Start + new Vector2(200, 300));
        Host.Step();
        Assert.Equal([Direction.Right], _swipes);

        Devices.PointerUp(Start + new Vector2(200, 300));
        Host.Step(2);
        Devices.PointerDown(Start);
        Devices.PointerMove(Start + new Vector2(0, -40));
        Host.Step();
        Assert.Equal([Direction.Right, Direction.Down], _swipes);
    }

    [Fact]
    public void A_release_without_a_swipe_raises_nothing_and_waits_again_one_frame_later()
    {
        Screen.SetSize(1080, 1920);
        var stateAfterInput = new List<string?>();
        // Placed just behind the input actions, the probe notes the state after the frame's input
        // was handled but before its update phase. That shows whether a release acted at once or
        // was put off.
        Host.Context.Loop.Add(FramePhase.Input, SystemOrder.InputActions + 1, new Probe(() => stateAfterInput.Add(_service.CurrentStateName)));
        _service.Enable();
        Devices.PointerDown(Start);
        Devices.PointerMove(Start + new Vector2(10, 10));
        Host.Step();
        Devices.PointerUp(Start + new Vector2(10, 10));
        Host.Step();

        // The cancel is delivered at the next frame's update point.
        Assert.Equal([Drag, Drag], stateAfterInput);
        Assert.Equal(Drag, _service.CurrentStateName);
        Host.Step();
        Assert.Equal(Wait, _service.CurrentStateName);
        Assert.Empty(_swipes);

        // The next touch starts from where it went down, not from the old start.
        Devices.PointerDown(new Vector2(600, 600));
        // From its own start this touch moves by (0, -40), which is Down. Measured from the old
        // start at (200, 300) it would be (400, 260), which is Right.
        Devices.PointerMove(new Vector2(600, 560));
        Host.Step();
        Assert.Equal([Direction.Down], _swipes);
    }

    [Fact]
    public void Leaving_the_drag_before_the_delayed_cancel_arrives_drops_the_cancel()
    {
        Screen.SetSize(1080, 1920);
        _service.Enable();
        Devices.PointerDown(Start);
        Host.Step();

        // Released, then moved within the same frame: the cancel waits for the update point, so the move
        // still swipes and leaves the drag; the pending cancel goes with the drag's subscriptions and
        // must not throw the next drag back to waiting.
        Devices.PointerUp(Start);
        Devices.PointerMove(Start + new Vector2(0, 50));
        Host.Step();
        Assert.Equal([Direction.Up], _swipes);
        Assert.Equal(Wait, _service.CurrentStateName);
        Devices.PointerDown(Start);
        Host.Step();
        Assert.Equal(Drag, _service.CurrentStateName);
        // An ordinary cancel takes effect one frame after the release, so two more frames are
        // enough to expose one left over from the first drag.
        Host.Step(2);
        Assert.Equal(Drag, _service.CurrentStateName);
    }

    [Fact]
    public void A_touchscreen_drag_swipes_like_the_mouse()
    {
        Screen.SetSize(1080, 1920);
        _service.Enable();
        Devices.PointerDown(Start, PointerKind.Touch);
        Host.Step();
        Devices.PointerMove(Start + new Vector2(-25, 0), PointerKind.Touch);
        Host.Step();

        Assert.Equal([Direction.Left], _swipes);
    }

    /// <summary>
    /// With either dimension or both at zero, the press must still be handled and open a drag, and
    /// the move must neither throw nor swipe.
    /// </summary>
    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    [InlineData(0, 0)]
    public void A_window_without_size_raises_no_swipe_and_does_not_fail(int width, int height)
    {
        Screen.SetSize(width, height);
        _service.Enable();
        Devices.PointerDown(Start);
        Devices.PointerMove(Start + new Vector2(300, 300));
        Host.Step();

        Assert.Empty(_swipes);
        Assert.Equal(Drag, _service.CurrentStateName);
    }

    [Fact]
    public void Keyboard_swipes_fire_on_key_press_in_any_state_once_enabled_and_a_held_key_does_not_repeat()
    {
        _service.Enable();
        Devices.KeyDown(Key.W);
        Devices.KeyUp(Key.W);
        Host.Step();
        Assert.Empty(_swipes);

        _service.EnableKeyboardSwipes();
        _service.EnableKeyboardSwipes();
        Devices.PointerDown(Start);
        Devices.KeyDown(Key.UpArrow);
        Devices.KeyDown(Key.R);
        Host.Step();
        Assert.Equal([Direction.Up, Direction.Right], _swipes);

        // Held for a second: nothing more, and letting go adds nothing.
        Host.RunSeconds(1f);
        Devices.KeyUp(Key.UpArrow);
        Devices.KeyUp(Key.R);
        Host.Step();
        Assert.Equal([Direction.Up, Direction.Right], _swipes);

        // A tap within one frame is a press too; a second key of the same action while the first is held is not.
        Devices.KeyDown(Key.S);
        Devices.KeyUp(Key.S);
        Devices.KeyDown(Key.LeftArrow);
        Devices.KeyDown(Key.A);
        Devices.KeyUp(Key.A);
        Devices.KeyUp(Key.LeftArrow);
        Devices.KeyDown(Key.D);
        Host.Step();
        Assert.Equal([Direction.Up, Direction.Right, Direction.Down, Direction.Left, Direction.Right], _swipes);
        Assert.Equal(Drag, _service.CurrentStateName);
    }

    [Fact]
    public void Enable_again_reenters_waiting_and_dispose_ends_every_swipe()
    {
        Screen.SetSize(1080, 1920);
        _service.Enable();
        Devices.PointerDown(Start);
        Host.Step();
        // Called in the middle of a drag: the old start is dropped, and the held pointer can move
        // 100 without a swipe until it is pressed again.
        _service.Enable();
        Assert.Equal(Wait, _service.CurrentStateName);
        Devices.PointerMove(Start + new Vector2(100, 0));
        Host.Step();
        Assert.Empty(_swipes);

        _service.EnableKeyboardSwipes();
        _service.Dispose();
        Devices.PointerUp(Start);
        Devices.PointerDown(Start);
        Devices.PointerMove(Start + new Vector2(100, 0));
        Devices.KeyDown(Key.A);
        Devices.KeyUp(Key.A);
        // Several frames, so that anything the service had put off to a later update would also
        // have arrived.
        Host.Step(3);
        Assert.Empty(_swipes);
    }

    /// <summary>
    /// Until Enable is called there is no current state, and the using declaration then disposes a
    /// service that never entered one.
    /// </summary>
    [Fact]
    public void Dispose_without_enable_is_allowed()
    {
        using var service = new GestureDetectService();
        Assert.Null(service.CurrentStateName);
    }

    /// <summary>
    /// Lets a test run a callback at a chosen phase and order of the host's loop, once for each
    /// tick.
    /// </summary>
    private sealed class Probe(Action action) : IFrameSystem
    {
        public void Tick() => action();
    }
}
