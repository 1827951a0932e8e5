/*
 * Bridges input action events to R3 streams, which the gesture service's states subscribe to on
 * entry and drop by clearing their disposables on exit.
 */
using Ostrel.Engine.Input;
using R3;

namespace CommonKit.InputSystem;

/// <summary>An action's started, performed and canceled events as streams: each subscription attaches its own handler.</summary>
public static class InputSystemExtensions
{
    /// <summary>
    /// R3 passes one and the same delegate to both lambdas, so disposing a subscription detaches
    /// exactly the handler it added.
    /// </summary>
    public static Observable<InputAction.CallbackContext> OnStartedAsObservable(this InputAction inputAction) =>
        Observable.FromEvent<InputAction.CallbackContext>(h => inputAction.started += h, h => inputAction.started -= h);

    public static Observable<InputAction.CallbackContext> OnPerformedAsObservable(this InputAction inputAction) =>
        Observable.FromEvent<InputAction.CallbackContext>(h => inputAction.performed += h, h => inputAction.performed -= h);

    /// <summary>
    /// In the gesture service this ends a drag that raised no swipe.
    /// </summary>
    public static Observable<InputAction.CallbackContext> OnCanceledAsObservable(this InputAction inputAction) =>
        Observable.FromEvent<InputAction.CallbackContext>(h => inputAction.canceled += h, h => inputAction.canceled -= h);
}
