/*
 * Pins down the behaviour of the InputControls wrapper: its bindings, the enabling of its maps,
 * its callback receivers, its observable streams and its disposal. Tests queue pointer or key
 * changes on the fixture's Devices, and a Host.Step then delivers them as action events. Receiver
 * logs those events as "Action:Phase" text, which makes order and phase part of what is compared.
 * Maps start disabled, so each test that expects events calls Enable first.
 */
using System.Numerics;
using CommonKit.InputSystem;
using Ostrel.Engine.Input;
using Ostrel.Game.Infrastructure;
using R3;

namespace Ostrel.Game.Tests.Game.Input;

public sealed class InputControlsTests : InputFixture
{
    /// <summary>
    /// C# runs this initializer before the base constructor, so the controls exist before the
    /// fixture creates its HeadlessHost. xUnit builds a new instance of the class for each test, so
    /// enabled maps and receivers do not carry over.
    /// </summary>
    private readonly InputControls _controls = new();

    [Fact]
    public void A_new_instance_has_both_maps_disabled_and_Enable_enables_both()
    {
        Assert.Equal("InputControls", _controls.asset.name);
        Assert.False(_controls.Player.enabled);
        Assert.False(_controls.Editor.enabled);

        _controls.Enable();
        Assert.True(_controls.Player.enabled);
        Assert.True(_controls.Editor.enabled);

        // Disabling one map must leave the other on. The two checks also reach the underlying map
        // in two ways, by conversion and by Get().
        _controls.Player.Disable();
        Assert.False(((InputActionMap)_controls.Player).enabled);
        Assert.True(_controls.Editor.Get().enabled);

        using var other = new InputControls();
        Assert.False(other.Player.enabled);
        // Each instance owns its own actions; sharing them would let enabling one instance switch
        // on another.
        Assert.NotSame(_controls.Player.Touch, other.Player.Touch);
    }

    [Fact]
    public void The_asset_binds_the_pointer_to_Player_and_the_keys_to_Editor()
    {
        // Joins the paths in binding order, so the expected strings fix the order of the bindings
        // as well as their content.
        string Paths(InputAction action) => string.Join(" ", action.bindings.Select(b => b.path));

        Assert.Equal("<Touchscreen>/position <Mouse>/position", Paths(_controls.Player.Move));
        Assert.Equal("<Mouse>/leftButton <Touchscreen>/Press", Paths(_controls.Player.Touch));
        Assert.Equal("<Mouse>/leftButton <Mouse>/press", Paths(_controls.Player.Hold));
        Assert.Equal("<Keyboard>/w <Keyboard>/upArrow <Gamepad>/dpadUp <Gamepad>/leftStickUp", Paths(_controls.Editor.Up));
        Assert.Equal("<Keyboard>/a <Keyboard>/leftArrow <Gamepad>/dpadLeft <Gamepad>/leftStickLeft", Paths(_controls.Editor.Left));
        Assert.Equal("<Keyboard>/r <Keyboard>/d <Keyboard>/rightArrow <Gamepad>/dpadRight <Gamepad>/leftStickRight", Paths(_controls.Editor.Right));
        Assert.Equal("<Keyboard>/s <Keyboard>/downArrow <Gamepad>/dpadDown <Gamepad>/leftStickDown", Paths(_controls.Editor.Down));
        Assert.Equal("<Keyboard>/enter <Keyboard>/space <Gamepad>/buttonSouth", Paths(_controls.Command(Command.Submit)));
        Assert.Equal("<Keyboard>/escape <Gamepad>/buttonEast", Paths(_controls.Command(Command.Back)));
        Assert.Equal("<Keyboard>/escape <Keyboard>/p <Gamepad>/start", Paths(_controls.Command(Command.Pause)));
        Assert.Equal("<Keyboard>/z <Keyboard>/backspace <Gamepad>/leftShoulder <Gamepad>/rightShoulder", Paths(_controls.FindAction("Commands/Undo", throwIfNotFound: true)!));
        Assert.Equal(19, _controls.Count());
        Assert.Empty(_controls.controlSchemes);
        // FindAction also accepts an action's id. For the unknown name below it returns null,
        // because throwIfNotFound is not passed.
        Assert.Same(_controls.Editor.Down, _controls.FindAction("86b0137c-c918-441d-a160-cbd287c8af68"));
        Assert.Null(_controls.FindAction("Jump"));
        Assert.True(_controls.Contains(_controls.Player.Move));
    }

    [Fact]
    public void Touch_performs_on_press_and_cancels_on_release_and_editor_keys_perform_on_release()
    {
        var receiver = new Receiver();
        _controls.Player.AddCallbacks(receiver);
        _controls.Editor.AddCallbacks(receiver);
        _controls.Enable();

        Devices.PointerDown(new Vector2(3, 4));
        Devices.KeyDown(Key.A);
        Host.Step();
        Devices.PointerUp(new Vector2(3, 4));
        Devices.KeyUp(Key.A);
        Host.Step();

        // The first step yields the events up to Left:Started, the second the last three. Hold is
        // released after one frame, so it goes from Started to Canceled without performing. Left
        // does the reverse of Touch: the press only starts it and the release performs it. The
        // pointer is released where it was pressed, so no further Move event appears. Sharing one
        // receiver between both maps gives a single order across them.
        Assert.Equal("Move:Started Move:Performed Touch:Started Touch:Performed Hold:Started Left:Started Touch:Canceled Hold:Canceled Left:Performed", receiver.Take());
    }

    [Fact]
    public void Adding_a_receiver_twice_registers_it_once_and_removing_a_stranger_does_nothing()
    {
        var first = new Receiver();
        var stranger = new Receiver();
        _controls.Player.AddCallbacks(first);
        _controls.Player.AddCallbacks(first);
        // A null receiver is ignored, and removing one that was not added leaves the registered
        // one in place.
        _controls.Player.AddCallbacks(null!);
        _controls.Player.RemoveCallbacks(stranger);
        _controls.Enable();

        PressAndRelease();
        // The filter drops the Move and Hold events that the same press raises. Had the receiver
        // been registered twice, each phase would appear twice here.
        Assert.Equal("Touch:Started Touch:Performed Touch:Canceled", first.Take(only: "Touch"));

        _controls.Player.RemoveCallbacks(first);
        PressAndRelease();
        // Take emptied the whole log above, including the events it filtered out, so an empty
        // string proves that nothing arrived after the removal.
        Assert.Equal(string.Empty, first.Take());
    }

    [Fact]
    public void SetCallbacks_leaves_exactly_the_new_receiver_or_none()
    {
        var a = new Receiver();
        var b = new Receiver();
        var c = new Receiver();
        _controls.Editor.AddCallbacks(a);
        _controls.Editor.AddCallbacks(b);
        // Replaces both a and b, whereas AddCallbacks would have added c beside them.
        _controls.Editor.SetCallbacks(c);
        _controls.Enable();

        // Down and up are queued before a single step, and both phases still arrive, in order.
        Devices.KeyDown(Key.S);
        Devices.KeyUp(Key.S);
        Host.Step();
        Assert.Equal(string.Empty, a.Take() + b.Take());
        Assert.Equal("Down:Started Down:Performed", c.Take());

        _controls.Editor.SetCallbacks(null!);
        Devices.KeyDown(Key.S);
        Devices.KeyUp(Key.S);
        Host.Step();
        Assert.Equal(string.Empty, c.Take());

        // The list was emptied, so the old receivers can come back.
        _controls.Editor.AddCallbacks(a);
        // R is bound to the Right action, together with D and the right arrow.
        Devices.KeyDown(Key.R);
        Devices.KeyUp(Key.R);
        Host.Step();
        Assert.Equal("Right:Started Right:Performed", a.Take());
    }

    [Fact]
    public void A_stream_subscribed_after_a_press_began_misses_it_and_sees_the_next()
    {
        _controls.Enable();
        Devices.PointerDown(Vector2.One);
        Host.Step();

        var performed = 0;
        var canceled = 0;
        using var p = _controls.Player.Touch.OnPerformedAsObservable().Subscribe(_ => performed++);
        // A wrong phase adds 100 instead of 1, so it shows up in the total even if the number of
        // events is right.
        using var c = _controls.Player.Touch.OnCanceledAsObservable().Subscribe(e => canceled += e.phase == InputActionPhase.Canceled ? 1 : 100);
        // The pointer stays down for three more frames: a held press is not reported again to a
        // late subscriber.
        Host.Step(3);
        Assert.Equal(0, performed);

        // Release and new press fall in one step. The release cancels the old touch and the press
        // performs a new one, giving one of each.
        Devices.PointerUp(Vector2.One);
        Devices.PointerDown(Vector2.One);
        Host.Step();
        Assert.Equal((1, 1), (performed, canceled));
    }

    [Fact]
    public void Disposing_one_of_two_subscriptions_leaves_the_other_working()
    {
        _controls.Enable();
        var first = 0;
        var second = 0;
        var stream = _controls.Player.Touch.OnPerformedAsObservable();
        var one = stream.Subscribe(_ => first++);
        using var two = stream.Subscribe(_ => second++);

        PressAndRelease();
        one.Dispose();
        // A second Dispose must do no harm. The first counter stays at 1 from the press before it,
        // while the other reaches 2.
        one.Dispose();
        PressAndRelease();

        Assert.Equal((1, 2), (first, second));
    }

    [Fact]
    public void Dispose_without_Enable_destroys_the_asset()
    {
        var controls = new InputControls();
        controls.Dispose();

        Assert.True(controls.asset.IsDisposed);
        Assert.Throws<ObjectDisposedException>(controls.Enable);
    }

    /// <summary>
    /// Steps after each change, so press and release land in separate frames.
    /// </summary>
    private void PressAndRelease()
    {
        Devices.PointerDown(Vector2.One);
        Host.Step();
        Devices.PointerUp(Vector2.One);
        Host.Step();
    }

    /// <summary>
    /// Implements both callback interfaces so that one log can record the Player and Editor maps in
    /// order of arrival.
    /// </summary>
    private sealed class Receiver : IPlayerActions, IEditorActions
    {
        private readonly List<InputAction.CallbackContext> _events = [];

        /// <summary>
        /// Returns the logged events, optionally those of one action, then clears the log whatever
        /// the filter was. Action name and phase are read from the stored contexts here, not when
        /// the callback ran.
        /// </summary>
        public string Take(string? only = null)
        {
            var text = string.Join(" ", _events.Where(e => only is null || e.action.name == only).Select(e => $"{e.action.name}:{e.phase}"));
            _events.Clear();
            return text;
        }

        public void OnMove(InputAction.CallbackContext context) => _events.Add(context);

        public void OnTouch(InputAction.CallbackContext context) => _events.Add(context);

        public void OnHold(InputAction.CallbackContext context) => _events.Add(context);

        public void OnUp(InputAction.CallbackContext context) => _events.Add(context);

        public void OnLeft(InputAction.CallbackContext context) => _events.Add(context);

        public void OnRight(InputAction.CallbackContext context) => _events.Add(context);

        public void OnDown(InputAction.CallbackContext context) => _events.Add(context);
    }
}
