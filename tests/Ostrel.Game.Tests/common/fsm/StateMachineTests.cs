/*
 * Pins down the order in which StateMachine runs the Enter, Execute and Exit actions of its
 * states, for immediate and delayed switches, and how the shared CoroutineInvoker lives. Most
 * tests build states with Traced, whose actions append to _log, and compare that list with the
 * expected sequence. Tests of delayed switches first create a HeadlessHost and move time forward
 * with Step or RunSeconds, since the second half of such a switch happens in a later frame.
 */
using FiniteStateMachine;
using Ostrel.Engine.Hosting;

namespace Ostrel.Game.Tests.Common.Fsm;

public class StateMachineTests
{
    /// <summary>
    /// xUnit creates a new instance of the class per test, so the list starts empty; tests clear it
    /// after their setup switches to look at the step of interest alone.
    /// </summary>
    private readonly List<string> _log = [];

    [Fact]
    public void FirstSwitchRunsOnlyTheEntry()
    {
        var machine = new StateMachine();
        var a = Traced("a");

        machine.ChangeState(a);

        Assert.Equal(["a.Enter"], _log);
        Assert.Same(a, machine.CurrentState);
    }

    [Fact]
    public void SwitchRunsExitThenEntryWithTheNewStateAlreadyCurrent()
    {
        var machine = new StateMachine();
        var a = Traced("a");
        var b = Traced("b");
        State? currentInsideEnter = null;
        // Replaces the traced action, which is why b.Enter is missing from the expected log. The
        // captured value shows that the current state is set before Enter runs.
        b.Enter = () => currentInsideEnter = machine.CurrentState;
        machine.ChangeState(a);
        _log.Clear();

        machine.ChangeState(b);

        Assert.Equal(["a.Exit"], _log);
        Assert.Same(b, currentInsideEnter);
        Assert.Same(b, machine.CurrentState);
    }

    [Fact]
    public void SwitchToTheCurrentStateLeavesAndEntersItAgain()
    {
        var machine = new StateMachine();
        var a = Traced("a");
        machine.ChangeState(a);
        _log.Clear();

        machine.ChangeState(a);

        Assert.Equal(["a.Exit", "a.Enter"], _log);
    }

    [Fact]
    public void NestedSwitchFromAnEntryExitsTheStateJustEntered()
    {
        var machine = new StateMachine();
        var a = Traced("a");
        var b = Traced("b");
        var c = Traced("c");
        b.Enter = () =>
        {
            _log.Add("b.Enter");
            // This switch runs inside the outer one. State b is already current by then, so it
            // gets its Exit before c is entered, and the outer call does not put b back
            // afterwards.
            machine.ChangeState(c);
        };
        machine.ChangeState(a);
        _log.Clear();

        machine.ChangeState(b);

        Assert.Equal(["a.Exit", "b.Enter", "b.Exit", "c.Enter"], _log);
        Assert.Same(c, machine.CurrentState);
    }

    [Fact]
    public void StatesWithoutActionsAreEnteredLeftAndUpdatedQuietly()
    {
        var machine = new StateMachine();
        // Updating before the first switch is allowed, as are states whose actions were never set.
        machine.Update();
        machine.ChangeState(new State());
        machine.Update();
        machine.ChangeState(new State("next"));

        Assert.Equal("next", machine.CurrentState?.Name);
    }

    [Fact]
    public void UpdateRunsTheCurrentExecuteAction()
    {
        var machine = new StateMachine();
        var a = Traced("a");
        var b = Traced("b");
        machine.ChangeState(a);
        machine.Update();
        machine.ChangeState(b);
        machine.Update();
        machine.Update();

        Assert.Equal(["a.Enter", "a.Execute", "a.Exit", "b.Enter", "b.Execute", "b.Execute"], _log);
    }

    [Fact]
    public void AssigningAnActionReplacesThePreviousOne()
    {
        var state = new State();
        var calls = 0;
        // The different increments tell the outcomes apart: 10 means the second action replaced
        // the first, while 11 would mean both ran.
        state.Enter = () => calls += 1;
        state.Enter = () => calls += 10;

        new StateMachine().ChangeState(state);

        Assert.Equal(10, calls);
    }

    [Theory]
    [InlineData("_titleState", "State Name: _titleState")]
    [InlineData(null, "State Name: ")]
    public void ToStringShowsTheName(string? name, string expected)
    {
        var state = name is null ? new State() : new State(name);

        Assert.Equal(expected, state.ToString());
    }

    [Fact]
    public void DelayedSwitchExitsAtOnceAndEntersAfterTheDelay()
    {
        using var host = new HeadlessHost();
        var machine = new StateMachine();
        var a = Traced("a");
        var b = Traced("b");
        machine.ChangeState(a);
        _log.Clear();

        machine.ChangeState(b, 1f);

        // A delayed switch is split in two: Exit runs inside the call, but the old state stays
        // current until the wait ends. An Update in between therefore still runs a.Execute after
        // a.Exit.
        Assert.Equal(["a.Exit"], _log);
        Assert.Same(a, machine.CurrentState);

        host.RunSeconds(0.95f);
        machine.Update();
        Assert.Same(a, machine.CurrentState);
        Assert.Equal(["a.Exit", "a.Execute"], _log);

        // The total is now 1.05 seconds, just past the delay of 1, whereas the earlier check at
        // 0.95 was just short of it.
        host.RunSeconds(0.1f);
        Assert.Same(b, machine.CurrentState);
        Assert.Equal(["a.Exit", "a.Execute", "b.Enter"], _log);
    }

    [Fact]
    public void DelayedSwitchHonoursTimeScale()
    {
        using var host = new HeadlessHost();
        var machine = new StateMachine();
        var b = Traced("b");
        Ostrel.Engine.Loop.Time.TimeScale = 0.5f;

        machine.ChangeState(b, 1f);
        // At half speed, 1.5 seconds count as 0.75, which is short of the delay; the next 0.6
        // bring the total to 2.1, counted as 1.05.
        host.RunSeconds(1.5f);
        Assert.Null(machine.CurrentState);

        host.RunSeconds(0.6f);
        Assert.Same(b, machine.CurrentState);
    }

    [Fact]
    public void ZeroDelayStillWaitsForALaterFrame()
    {
        using var host = new HeadlessHost();
        var machine = new StateMachine();
        var b = Traced("b");

        // Even with no delay the entry does not happen inside the call, so a caller must not
        // expect the new state to be current before the next frame.
        machine.ChangeState(b, 0f);
        Assert.Null(machine.CurrentState);

        host.Step();
        Assert.Same(b, machine.CurrentState);
    }

    [Fact]
    public void ImmediateSwitchDuringTheWaitIsOverriddenWithoutItsExit()
    {
        using var host = new HeadlessHost();
        var machine = new StateMachine();
        var a = Traced("a");
        var b = Traced("b");
        var c = Traced("c");
        machine.ChangeState(a);
        machine.ChangeState(b, 1f);
        host.Step();

        // State a is still current during the wait, so this switch runs its Exit a second time. It
        // does not cancel the pending switch either: when the delay ends, b is entered directly
        // and c never gets its Exit.
        machine.ChangeState(c);
        Assert.Same(c, machine.CurrentState);

        host.RunSeconds(1.1f);
        Assert.Same(b, machine.CurrentState);
        Assert.Equal(["a.Enter", "a.Exit", "a.Exit", "c.Enter", "b.Enter"], _log);
    }

    [Fact]
    public void InvokerIsOnePersistentHostRecreatedAfterDestruction()
    {
        using var host = new HeadlessHost();

        var first = CoroutineInvoker.Instance;
        Assert.Same(first, CoroutineInvoker.Instance);
        Assert.Equal("CoroutineInvoker", first.SceneObject.Name);
        Assert.True(first.SceneObject.SurvivesSceneLoad);

        // Destroying the host object makes the next access to Instance build a new one, so a
        // reference kept from before must not be reused.
        first.SceneObject.DestroyImmediate();
        var second = CoroutineInvoker.Instance;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void HandPlacedInvokerIsNotTheSharedOne()
    {
        using var host = new HeadlessHost();
        // Adding the component by hand does not register it as the shared instance; Instance
        // supplies a different object.
        var placed = new Ostrel.Engine.Scene.SceneObject("placed").AddComponent<CoroutineInvoker>();

        Assert.NotSame(placed, CoroutineInvoker.Instance);
    }

    /// <summary>
    /// Builds a state whose three actions log the name and the action, such as "a.Enter". Tests
    /// that need other behaviour assign over a single action and lose its log line.
    /// </summary>
    private State Traced(string name) => new(name)
    {
        Enter = () => _log.Add(name + ".Enter"),
        Execute = () => _log.Add(name + ".Execute"),
        Exit = () => _log.Add(name + ".Exit"),
    };
}
