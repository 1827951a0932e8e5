/*
 * Turns control changes into the started, performed and canceled events of one action. Enable
 * takes a baseline of each binding; after that Dispatch, RunInitialCheck and TickHold feed in
 * changes and time, Evaluate picks Press, Hold or FollowValue by interaction and action type, and
 * Fire sets the phase and calls the receivers. Presses and holds start only from the Waiting
 * phase, so each path that ends one has to return there. Receivers may disable or re-enable the
 * action from inside an event, so code that goes on after Fire compares _generation first.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Ostrel.Engine.Logging;

// IDE1006: the input action API keeps the lower-case member names its callers know.
#pragma warning disable IDE1006

namespace Ostrel.Engine.Input;

/// <summary>
/// One action of a map. While enabled it follows its bindings' controls and raises
/// <see cref="started"/>, <see cref="performed"/> and <see cref="canceled"/>. Members carry the asset's
/// JSON names; one binding drives a press or hold at a time, the others wait until it ends.
/// </summary>
public sealed class InputAction : IDisposable
{
    private BindingState[] _bindingStates = [];
    private InputBinding[] _bindings = [];
    /// <summary>
    /// The binding whose press or hold is under way. Only its release ends the action; null when no
    /// press or hold is running, and while plain values are followed.
    /// </summary>
    private BindingState? _driver;
    private Vector2 _value;
    /// <summary>
    /// Follows the binding that last wrote the value and decides whether ReadValue accepts Vector2
    /// or float.
    /// </summary>
    private bool _valueIsPosition;
    private bool _initialCheckPending;
    /// <summary>
    /// Goes up on each actual Enable and Disable. A caller that saved it before raising an event
    /// can tell that a receiver switched the action, even off and on again, which the enabled flag
    /// alone would not show.
    /// </summary>
    private int _generation;

    internal InputAction(InputActionMap map, string name, Guid id, InputActionType type, string expectedControlType, string processors, string interactions, bool initialStateCheck)
    {
        actionMap = map;
        this.name = name;
        this.id = id;
        this.type = type;
        this.expectedControlType = expectedControlType;
        this.processors = processors;
        this.interactions = interactions;
        this.initialStateCheck = initialStateCheck;
    }

    /// <summary>Raised when a press or value begins.</summary>
    public event Action<CallbackContext>? started;

    /// <summary>Raised when the action's interaction completes (or, for values, on each change).</summary>
    public event Action<CallbackContext>? performed;

    /// <summary>Raised when a started action ends without performing again, and when it is disabled mid-way.</summary>
    public event Action<CallbackContext>? canceled;

    public string name { get; }

    public Guid id { get; }

    public InputActionType type { get; }

    public string expectedControlType { get; }

    public string processors { get; }

    public string interactions { get; }

    public bool initialStateCheck { get; }

    public InputActionMap actionMap { get; }

    public IReadOnlyList<InputBinding> bindings => _bindings;

    public bool enabled { get; private set; }

    public InputActionPhase phase { get; private set; } = InputActionPhase.Disabled;

    private bool InProgress => phase is InputActionPhase.Started or InputActionPhase.Performed;

    /// <summary>The current value: a position as <see cref="Vector2"/>, a button as <see cref="float"/> 0 or 1.</summary>
    public T ReadValue<T>() where T : struct
    {
        // T is known to be the same type as the local in each branch, so Unsafe.As only relabels
        // it and avoids boxing. An action with no bindings reads as zero in either type.
        if (typeof(T) == typeof(Vector2))
        {
            if (!_valueIsPosition && _bindingStates.Length > 0)
            {
                throw new InvalidOperationException($"Action '{this}' is bound to buttons; read it as float, not Vector2.");
            }

            var v = _value;
            return Unsafe.As<Vector2, T>(ref v);
        }

        if (typeof(T) == typeof(float))
        {
            if (_valueIsPosition)
            {
                throw new InvalidOperationException($"Action '{this}' is bound to positions; read it as Vector2, not float.");
            }

            var f = _value.X;
            return Unsafe.As<float, T>(ref f);
        }

        throw new InvalidOperationException($"Action '{this}' cannot be read as {typeof(T).Name}; read Vector2 or float.");
    }

    public void Enable()
    {
        if (enabled)
        {
            return;
        }

        // Comes before any change to this action, so if it throws the action stays disabled.
        var state = actionMap.asset.AttachForEnable();
        enabled = true;
        phase = InputActionPhase.Waiting;
        _generation++;
        _driver = null;
        _value = default;
        foreach (var b in _bindingStates)
        {
            // With the initial check the baseline is "not pressed", so a button already held
            // counts as a new press in RunInitialCheck. Without it the real state is the baseline,
            // and a held button does nothing until it is released and pressed again.
            if (initialStateCheck)
            {
                b.LastValue = default;
                b.LastActuated = false;
            }
            else
            {
                Remember(b, state);
            }
        }

        if (initialStateCheck)
        {
            // The value is readable at once; the started/performed events follow at the next input update.
            var current = CurrentBinding(state);
            if (current is not null)
            {
                SetValue(current, state.Read(current.Control));
            }

            _initialCheckPending = true;
        }

        actionMap.ActionEnabledChanged(true);
    }

    public void Disable()
    {
        if (!enabled)
        {
            return;
        }

        // Cleared before the event below, so a receiver that calls Disable again returns at once.
        // The value is kept, so receivers of canceled can still read the last one.
        enabled = false;
        _generation++;
        _initialCheckPending = false;
        _driver = null;
        if (InProgress)
        {
            Fire(InputActionPhase.Canceled);
        }

        phase = InputActionPhase.Disabled;
        actionMap.ActionEnabledChanged(false);
    }

    /// <summary>Disables the action and drops every listener.</summary>
    public void Dispose()
    {
        // Comes first so that listeners still get the canceled event of an action in progress.
        Disable();
        started = null;
        performed = null;
        canceled = null;
    }

    public override string ToString() => $"{actionMap.name}/{name}";

    internal void SetBindings(BindingState[] states)
    {
        _bindingStates = states;
        _bindings = new InputBinding[states.Length];
        for (var i = 0; i < states.Length; i++)
        {
            _bindings[i] = states[i].Binding;
        }

        // Until a control writes a value, the first binding decides which type can be read.
        _valueIsPosition = states.Length > 0 && states[0].Control.IsPosition;
    }

    internal void RefreshBindings(InputActionAsset asset, InputControlState? state)
    {
        foreach (var b in _bindingStates)
        {
            var active = asset.IsBindingActive(b.Binding, b.Control.Device);
            // A binding coming back into use takes the present state as its baseline, so a button
            // held during the switch is not seen as a press.
            if (active && !b.Active && state is not null)
            {
                Remember(b, state);
            }

            b.Active = active;
        }

        // Dispatch skips inactive bindings, so the driver's release would go unseen. Without this
        // cancel the phase would stay off Waiting and block every later press.
        if (_driver is { Active: false } && enabled)
        {
            _driver = null;
            Fire(InputActionPhase.Canceled);
            phase = InputActionPhase.Waiting;
        }
    }

    internal void RunInitialCheck(InputControlState state)
    {
        if (!_initialCheckPending || !enabled)
        {
            return;
        }

        // Cleared before any event goes out, so the check runs once per Enable.
        _initialCheckPending = false;
        var current = CurrentBinding(state);
        var generation = _generation;
        foreach (var b in _bindingStates)
        {
            if (b != current && b.Active)
            {
                Evaluate(b, state);
                if (generation != _generation)
                {
                    return;
                }
            }
        }

        // The latest-used control goes last so that it leaves its value behind.
        if (current is { Active: true })
        {
            // Active is tested again because a receiver called in the loop may have changed the
            // mask or devices.
            Evaluate(current, state);
        }
    }

    internal void Dispatch(InputControl changed, InputControlState state)
    {
        var generation = _generation;
        foreach (var b in _bindingStates)
        {
            // After a receiver switches the action, the rest of this change is dropped: the action
            // is either off or has a new baseline.
            if (generation != _generation)
            {
                return;
            }

            if (b.Active && b.Control.IsAffectedBy(changed))
            {
                Evaluate(b, state);
            }
        }
    }

    internal void TickHold(double now)
    {
        // The time given must share a clock with the asset's Now, which set PressTime. The small
        // tolerance absorbs rounding: with a duration of 0.4, a hold measured as 0.3999995
        // performs. Firing moves the phase to Performed, so a hold performs once.
        if (_driver is { Interaction.Kind: InteractionKind.Hold } b && phase == InputActionPhase.Started && now - b.PressTime >= b.Interaction.Duration - 1e-6)
        {
            Fire(InputActionPhase.Performed);
        }
    }

    private static void Remember(BindingState b, InputControlState state)
    {
        b.LastValue = state.Read(b.Control);
        b.LastActuated = b.IsActuated(b.LastValue);
    }

    private BindingState? CurrentBinding(InputControlState state)
    {
        BindingState? best = null;
        long bestMoved = -1;
        foreach (var b in _bindingStates)
        {
            if (!b.Active)
            {
                continue;
            }

            var moved = state.LastMoved(b.Control);
            // The strict comparison gives ties to the earlier binding: stamps 0, 7, 7 pick the
            // second. Starting from -1 lets a stamp of 0 win, and null comes back when no binding
            // is active.
            if (moved > bestMoved)
            {
                best = b;
                bestMoved = moved;
            }
        }

        return best;
    }

    private void Evaluate(BindingState b, InputControlState state)
    {
        var value = state.Read(b.Control);
        var wasActuated = b.LastActuated;
        var actuated = b.IsActuated(value);
        var changed = value != b.LastValue;
        // Stored before any event, so a baseline taken by a receiver that re-enables the action is
        // not overwritten afterwards.
        b.LastValue = value;
        b.LastActuated = actuated;

        // An explicit press or hold applies whatever the action's type. With no interaction, a
        // button acts on press edges, while other types react only when the value differs from the
        // last one seen.
        switch (b.Interaction.Kind)
        {
            case InteractionKind.Press:
                Press(b, value, wasActuated, actuated, b.Interaction.Behavior);
                break;
            case InteractionKind.Hold:
                Hold(b, value, wasActuated, actuated);
                break;
            case InteractionKind.None when type == InputActionType.Button:
                Press(b, value, wasActuated, actuated, PressBehavior.PressOnly);
                break;
            case InteractionKind.None when changed && type == InputActionType.PassThrough:
                SetValue(b, value);
                Fire(InputActionPhase.Performed);
                break;
            case InteractionKind.None when changed:
                FollowValue(b, value, actuated);
                break;
        }
    }

    private void FollowValue(BindingState b, Vector2 value, bool actuated)
    {
        SetValue(b, value);
        var generation = _generation;
        // With a press point of 0.5, the values 0.6, 0.8, 0 raise started and performed, then
        // performed, then canceled. A position counts as actuated everywhere, so it does not take
        // the cancel branch.
        if (actuated)
        {
            if (phase == InputActionPhase.Waiting)
            {
                Fire(InputActionPhase.Started);
                if (generation != _generation)
                {
                    return;
                }
            }

            Fire(InputActionPhase.Performed);
        }
        else if (InProgress)
        {
            Fire(InputActionPhase.Canceled);
            if (generation == _generation)
            {
                phase = InputActionPhase.Waiting;
            }
        }
    }

    private void Press(BindingState b, Vector2 value, bool wasActuated, bool actuated, PressBehavior behavior)
    {
        var generation = _generation;
        if (actuated && !wasActuated)
        {
            // Another binding is in charge. Evaluate has already recorded this press, so it is not
            // picked up later: hold A, press B, release A, and B does nothing until it is pressed
            // anew.
            if (phase != InputActionPhase.Waiting)
            {
                return;
            }

            _driver = b;
            SetValue(b, value);
            Fire(InputActionPhase.Started);
            // ReleaseOnly raises started on press and performed on release, with no canceled.
            // Other behaviors raise started and performed on press, then canceled on release.
            if (behavior != PressBehavior.ReleaseOnly && generation == _generation)
            {
                Fire(InputActionPhase.Performed);
            }
        }
        else if (!actuated && wasActuated && _driver == b)
        {
            _driver = null;
            SetValue(b, value);
            Fire(behavior == PressBehavior.ReleaseOnly ? InputActionPhase.Performed : InputActionPhase.Canceled);
            if (generation == _generation)
            {
                // Fire left the phase at the event just raised. It returns to Waiting only if no
                // receiver switched the action, since otherwise a disabled action would appear to
                // be waiting.
                phase = InputActionPhase.Waiting;
            }
        }
    }

    private void Hold(BindingState b, Vector2 value, bool wasActuated, bool actuated)
    {
        if (actuated && !wasActuated)
        {
            if (phase != InputActionPhase.Waiting)
            {
                return;
            }

            _driver = b;
            // Set before started is raised, since TickHold measures the hold from here. Releasing
            // raises canceled whether or not the hold had performed.
            b.PressTime = actionMap.asset.Now;
            SetValue(b, value);
            Fire(InputActionPhase.Started);
        }
        else if (!actuated && wasActuated && _driver == b)
        {
            var generation = _generation;
            _driver = null;
            SetValue(b, value);
            Fire(InputActionPhase.Canceled);
            if (generation == _generation)
            {
                phase = InputActionPhase.Waiting;
            }
        }
    }

    private void SetValue(BindingState b, Vector2 value)
    {
        _value = value;
        _valueIsPosition = b.Control.IsPosition;
    }

    private void Fire(InputActionPhase reported)
    {
        // Changes even with no listener, because the press, hold and value logic reads it as its
        // state.
        phase = reported;
        var handler = reported switch
        {
            InputActionPhase.Started => started,
            InputActionPhase.Performed => performed,
            _ => canceled,
        };

        if (handler is null)
        {
            return;
        }

        try
        {
            handler(new CallbackContext(this, reported, actionMap.asset.Now));
        }
        catch (Exception e)
        {
            // One failing receiver must not stop input for the rest of the game.
            Log.Exception(e);
        }
    }

    /// <summary>What a receiver of an action event gets.</summary>
    public readonly struct CallbackContext
    {
        internal CallbackContext(InputAction action, InputActionPhase phase, double time)
        {
            this.action = action;
            this.phase = phase;
            this.time = time;
        }

        public InputAction action { get; }

        /// <summary>The phase this event reports (the action may have moved on since).</summary>
        public InputActionPhase phase { get; }

        /// <summary>Unscaled seconds since the run began, when the event was raised.</summary>
        public double time { get; }

        public bool started => phase == InputActionPhase.Started;

        public bool performed => phase == InputActionPhase.Performed;

        public bool canceled => phase == InputActionPhase.Canceled;

        /// <summary>
        /// Reads the action's value at the time of the call, not a copy from the event, so a
        /// context kept for later returns the later value.
        /// </summary>
        public T ReadValue<T>() where T : struct => action.ReadValue<T>();

        public override string ToString() => $"{action} {phase}";
    }
}
