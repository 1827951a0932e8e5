using System.Collections;
using Ostrel.Engine.Tasks;

namespace FiniteStateMachine;

/// <summary>Holds the current state and switches at once or after a delay in game time.</summary>
public class StateMachine
{
    public State? CurrentState { get; private set; }

    /// <summary>Runs the current exit action, makes <paramref name="state"/> current, runs its entry action.</summary>
    public void ChangeState(State state)
    {
        CurrentState?.Exit?.Invoke();
        CurrentState = state;
        state.Enter?.Invoke();
    }

    /// <summary>
    /// Runs the current exit action now and enters <paramref name="state"/> after
    /// <paramref name="delayToNextStateEnter"/> seconds of game time. Nothing cancels the pending entry.
    /// </summary>
    public void ChangeState(State state, float delayToNextStateEnter)
    {
        var invoker = CoroutineInvoker.Instance;
        invoker.Context.Routines.Start(invoker, AsyncExecute(state, delayToNextStateEnter));
    }

    /// <summary>Runs the current state's per-frame action; owners call it if they want per-frame work.</summary>
    public void Update() => CurrentState?.Execute?.Invoke();

    private IEnumerator AsyncExecute(State state, float delay)
    {
        CurrentState?.Exit?.Invoke();

        // Always at least one frame, even for a zero delay.
        yield return delay > 0f ? new WaitForSeconds(delay) : null;
        CurrentState = state;
        state.Enter?.Invoke();
    }
}
