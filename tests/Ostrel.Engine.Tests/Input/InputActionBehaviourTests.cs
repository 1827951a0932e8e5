/*
 * Drives the actions of the shared test asset with simulated pointer and key events and checks
 * which phases they report, in what order and with which values. A typical test attaches an
 * EventRecorder, enables the asset, sends device events, runs frames with _host.Step and takes the
 * recorded text. Cancellations caused by disabling, disposing or masking are taken without a step,
 * because they are raised inside the call itself. The test framework creates a new instance for
 * each test, so host and asset are not shared between tests.
 */
using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;
using Ostrel.Engine.Logging;

namespace Ostrel.Engine.Tests.Input;

public sealed class InputActionBehaviourTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly InputActionAsset _asset = InputActionAsset.FromJson(TestAssets.Json);

    /// <summary>
    /// Looked up at each use, so it follows whatever InputDevices.Current returns at that time.
    /// </summary>
    private InputDevices Devices => InputDevices.Current;

    public void Dispose()
    {
        // The asset goes first, while the host whose input system its maps are enabled in still
        // exists. After the test that disposes the asset itself this is a second call, so Dispose
        // has to tolerate being repeated.
        _asset.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_value_action_takes_the_pointer_position_on_enable_and_performs_on_each_change()
    {
        Devices.PointerMove(new Vector2(10, 20));
        _host.Step();
        var position = _asset.FindAction("Position")!;
        var recorder = new EventRecorder().Watch(position);

        _asset.Enable();
        // The value is readable right after Enable, before any frame runs; the events for it are
        // taken after the next step.
        Assert.Equal(new Vector2(10, 20), position.ReadValue<Vector2>());
        _host.Step();
        Assert.Equal("Position:Started Position:Performed", recorder.Take());

        // Three moves but two distinct positions: the repeated (15, 20) raises nothing. There is
        // no second Started either, as the action stays in the Performed phase between changes.
        Devices.PointerMove(new Vector2(15, 20));
        Devices.PointerMove(new Vector2(15, 20));
        Devices.PointerMove(new Vector2(15, 30));
        _host.Step();
        Assert.Equal("Position:Performed Position:Performed", recorder.Take());
        Assert.Equal(new Vector2(15, 30), position.ReadValue<Vector2>());

        // Whichever pointer moved last gives the value.
        Devices.PointerMove(new Vector2(300, 400), PointerKind.Touch);
        _host.Step();
        Assert.Equal("Position:Performed", recorder.Take());
        Assert.Equal(new Vector2(300, 400), position.ReadValue<Vector2>());

        // The corner is a position too, not a release.
        Devices.PointerMove(Vector2.Zero, PointerKind.Touch);
        _host.Step();
        Assert.Equal("Position:Performed", recorder.Take());
        Assert.Equal(InputActionPhase.Performed, position.phase);
    }

    [Fact]
    public void Press_and_release_performs_on_press_and_cancels_on_release_for_mouse_and_touch()
    {
        var touch = _asset.FindAction("Touch")!;
        var recorder = new EventRecorder().Watch(touch);
        _asset.Enable();

        Devices.PointerDown(new Vector2(5, 5));
        _host.Step();
        Assert.Equal("Touch:Started Touch:Performed", recorder.Take());
        Assert.Equal(1f, touch.ReadValue<float>());
        Assert.Equal(InputActionPhase.Performed, touch.phase);

        // Moving while the button is down adds no Touch event; only the release shows.
        Devices.PointerMove(new Vector2(50, 5));
        Devices.PointerUp(new Vector2(50, 5));
        _host.Step();
        Assert.Equal("Touch:Canceled", recorder.Take());
        Assert.Equal(0f, touch.ReadValue<float>());
        Assert.Equal(InputActionPhase.Waiting, touch.phase);

        // Press and release inside one frame must both be reported, not collapse into the final
        // released state.
        Devices.PointerDown(new Vector2(1, 1), PointerKind.Touch);
        Devices.PointerUp(new Vector2(1, 1), PointerKind.Touch);
        _host.Step();
        Assert.Equal("Touch:Started Touch:Performed Touch:Canceled", recorder.Take());
    }

    [Fact]
    public void Within_one_frame_events_arrive_in_the_order_the_device_saw_them()
    {
        var position = _asset.FindAction("Position")!;
        var touch = _asset.FindAction("Touch")!;
        var seen = new List<string>();
        // Reads another action from inside the press handler, so it shows whether the position was
        // already updated when the press arrives.
        touch.performed += c => seen.Add($"press at {position.ReadValue<Vector2>()}");
        position.performed += c => seen.Add($"move to {c.ReadValue<Vector2>()}");
        _asset.Enable();
        _host.Step();
        // Throws away what enabling produced, so that only the two device events below are
        // compared.
        seen.Clear();

        Devices.PointerDown(new Vector2(100, 100));
        Devices.PointerMove(new Vector2(130, 100));
        _host.Step();

        // A pointer-down carries a position, which is applied as a move before the press. The
        // press therefore sees (100, 100) and not the later (130, 100).
        Assert.Equal([$"move to {new Vector2(100, 100)}", $"press at {new Vector2(100, 100)}", $"move to {new Vector2(130, 100)}"], seen);
    }

    [Fact]
    public void Press_only_performs_on_press_and_release_only_performs_on_release()
    {
        var tap = _asset.FindAction("Tap")!;
        var up = _asset.FindAction("Up")!;
        var recorder = new EventRecorder().Watch(tap, up);
        _asset.Enable();

        Devices.PointerDown(Vector2.One);
        Devices.KeyDown(Key.W);
        _host.Step();
        // Tap performs on the press itself, whereas Up is set to perform on release and so has
        // only started.
        Assert.Equal("Tap:Started Tap:Performed Up:Started", recorder.Take());

        Devices.PointerUp(Vector2.One);
        Devices.KeyUp(Key.W);
        _host.Step();
        // Tap already performed, so its release is a cancel. For Up the release is the perform,
        // after which it returns to Waiting without a Canceled event.
        Assert.Equal("Tap:Canceled Up:Performed", recorder.Take());
        Assert.Equal(InputActionPhase.Waiting, up.phase);

        Devices.KeyDown(Key.UpArrow);
        _host.Step();
        Devices.KeyUp(Key.UpArrow);
        _host.Step();
        Assert.Equal("Up:Started Up:Performed", recorder.Take());
    }

    [Fact]
    public void While_one_key_holds_a_press_the_other_binding_of_the_action_waits()
    {
        var up = _asset.FindAction("Up")!;
        var recorder = new EventRecorder().Watch(up);
        _asset.Enable();

        // W starts the action and owns it until released. The whole press of the up arrow falls
        // within that time and must add nothing, so the single Performed comes from releasing W.
        Devices.KeyDown(Key.W);
        Devices.KeyDown(Key.UpArrow);
        Devices.KeyUp(Key.UpArrow);
        Devices.KeyUp(Key.W);
        _host.Step();

        Assert.Equal("Up:Started Up:Performed", recorder.Take());
    }

    [Fact]
    public void Hold_performs_after_its_default_duration_of_unscaled_time()
    {
        var hold = _asset.FindAction("Hold")!;
        var recorder = new EventRecorder().Watch(hold);
        _asset.Enable();
        // Stops scaled time, so the hold can complete only if it is timed by unscaled time.
        _host.Context.Clock.TimeScale = 0f;

        Devices.PointerDown(Vector2.One);
        _host.Step();
        Assert.Equal("Hold:Started", recorder.Take());
        // The press frame and these 22 make 23 frames without a result; the hold must then
        // complete within the next two. The gap leaves a frame of tolerance around the threshold.
        _host.Step(22);
        Assert.Equal(string.Empty, recorder.Take());
        _host.Step(2);
        Assert.Equal("Hold:Performed", recorder.Take());
        // Holding on much longer must not perform again: the next text taken is the cancel alone.
        _host.Step(30);
        Devices.PointerUp(Vector2.One);
        _host.Step();
        Assert.Equal("Hold:Canceled", recorder.Take());

        // Released early: started, then canceled, never performed.
        Devices.PointerDown(Vector2.One);
        _host.Step(10);
        Devices.PointerUp(Vector2.One);
        // Runs well past the hold duration, so a timer left over from the early release would show
        // up as a late Performed.
        _host.Step(40);
        Assert.Equal("Hold:Started Hold:Canceled", recorder.Take());
    }

    [Fact]
    public void Maps_enable_on_their_own_and_a_disabled_map_hears_nothing()
    {
        var recorder = new EventRecorder().Watch(_asset.FindAction("Touch")!, _asset.FindAction("One")!);
        var keys = _asset.FindActionMap("Keys")!;
        keys.Enable();
        Assert.True(keys.enabled);
        Assert.False(_asset.FindActionMap("Pointer")!.enabled);

        Devices.PointerDown(Vector2.One);
        Devices.KeyDown(Key.Digit1);
        _host.Step();
        Assert.Equal("One:Started One:Performed", recorder.Take());

        keys.Disable();
        // Taken without a step and with the key still down: disabling ends the running press at
        // once.
        Assert.Equal("One:Canceled", recorder.Take());
        Assert.False(_asset.enabled);
        // The releases come after the map was disabled and must not raise a second cancel.
        Devices.KeyUp(Key.Digit1);
        Devices.PointerUp(Vector2.One);
        _host.Step();
        Assert.Equal(string.Empty, recorder.Take());
    }

    [Fact]
    public void Each_asset_is_its_own_copy()
    {
        using var other = InputActionAsset.FromJson(TestAssets.Json);
        var mine = new EventRecorder().Watch(_asset.FindAction("Touch")!);
        var theirs = new EventRecorder().Watch(other.FindAction("Touch")!);
        _asset.Enable();

        Assert.False(other.enabled);
        Devices.PointerDown(Vector2.One);
        _host.Step();
        Assert.Equal("Touch:Started Touch:Performed", mine.Take());
        Assert.Equal(string.Empty, theirs.Take());
    }

    [Fact]
    public void Dispose_cancels_a_running_press_detaches_and_refuses_to_enable_again()
    {
        var touch = _asset.FindAction("Touch")!;
        var recorder = new EventRecorder().Watch(touch);
        _asset.Enable();
        Devices.PointerDown(Vector2.One);
        _host.Step();
        // Discards the press events, so the next text taken is only what Dispose raised.
        recorder.Take();

        _asset.Dispose();
        Assert.Equal("Touch:Canceled", recorder.Take());
        // The input system no longer counts a map of the disposed asset among the enabled ones.
        Assert.Equal(0, _host.Context.GetSystem<InputActionSystem>().EnabledMapCount);
        Devices.PointerUp(Vector2.One);
        Devices.PointerDown(Vector2.One);
        _host.Step();
        Assert.Equal(string.Empty, recorder.Take());
        Assert.Throws<ObjectDisposedException>(() => _asset.Enable());
    }

    [Fact]
    public void Devices_and_binding_mask_leave_other_bindings_out()
    {
        var touch = _asset.FindAction("Touch")!;
        var recorder = new EventRecorder().Watch(touch);
        _asset.Enable();

        // With touch as the only allowed device, the mouse press and release are ignored and the
        // single pair of events comes from the touch.
        _asset.devices = [InputDeviceKind.Touchscreen];
        Devices.PointerDown(Vector2.One);
        Devices.PointerUp(Vector2.One);
        Devices.PointerDown(Vector2.One, PointerKind.Touch);
        _host.Step();
        Assert.Equal("Touch:Started Touch:Performed", recorder.Take());

        // Masking out the binding that drives the press ends it.
        _asset.devices = null;
        _asset.bindingMask = InputBinding.MaskByGroup("Mouse");
        Assert.Equal("Touch:Canceled", recorder.Take());
        // The touch events no longer match a permitted binding, so the one pair taken below
        // belongs to the mouse press.
        Devices.PointerUp(Vector2.One, PointerKind.Touch);
        Devices.PointerDown(Vector2.One, PointerKind.Touch);
        Devices.PointerDown(Vector2.One);
        _host.Step();
        Assert.Equal("Touch:Started Touch:Performed", recorder.Take());
    }

    [Fact]
    public void Reading_the_wrong_value_type_fails_clearly()
    {
        // The type check applies even though the asset was never enabled here. The message names
        // the type that can be read.
        Assert.Contains("Vector2", Assert.Throws<InvalidOperationException>(() => _asset.FindAction("Position")!.ReadValue<float>()).Message);
        Assert.Contains("float", Assert.Throws<InvalidOperationException>(() => _asset.FindAction("Touch")!.ReadValue<Vector2>()).Message);
        // A number is not converted either: Touch is read as float, so int is refused.
        Assert.Throws<InvalidOperationException>(() => _asset.FindAction("Touch")!.ReadValue<int>());
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_input_goes_on()
    {
        var sink = new MemoryLogSink();
        // The log is shared beyond this test, hence the removal in the finally block even when an
        // assertion fails.
        Log.AddSink(sink);
        try
        {
            var touch = _asset.FindAction("Touch")!;
            // Touch and Tap react to the same pointer press, so Tap's events show that the
            // exception did not stop delivery to other actions.
            touch.performed += _ => throw new InvalidOperationException("receiver broke");
            var recorder = new EventRecorder().Watch(_asset.FindAction("Tap")!);
            _asset.Enable();

            Devices.PointerDown(Vector2.One);
            _host.Step();

            Assert.Contains(sink.Messages, l => l.Contains("receiver broke", StringComparison.Ordinal));
            Assert.Equal("Tap:Started Tap:Performed", recorder.Take());
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
