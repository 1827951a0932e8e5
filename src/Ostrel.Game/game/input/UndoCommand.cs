using CommonKit.InputSystem;
using Ostrel.Engine.Input;
using R3;

namespace Ostrel.Game.Infrastructure;

/// <summary>
/// The Undo action of the asset's <c>Commands</c> map (Z, so Ctrl+Z too, and Backspace), enabled for the
/// owner's life. Its own copy of the asset, so enabling it touches no other map.
/// </summary>
public sealed class UndoCommand : IDisposable
{
    private readonly InputControls _controls = new();
    private readonly InputAction _undo;

    public UndoCommand()
    {
        _undo = _controls.FindAction("Commands/Undo", throwIfNotFound: true)!;
        _undo.actionMap.Enable();
    }

    /// <summary>Fires once per press of an undo key, merged with <paramref name="clicks"/> of the on-screen button.</summary>
    public Observable<Unit> Performed(Observable<Unit> clicks) =>
        _undo.OnPerformedAsObservable().Select(_ => Unit.Default).Merge(clicks);

    public void Dispose() => _controls.Dispose();
}
