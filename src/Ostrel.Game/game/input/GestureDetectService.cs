using System.Numerics;
using CommonKit.InputSystem;
using FiniteStateMachine;
using Ostrel.Engine.Input;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Reactive;
using Ostrel.Engine.UI;
using R3;

namespace Ostrel.Game.Infrastructure;

/// <summary>
/// Turns a pointer drag into at most one swipe: once the pointer has moved far enough along one axis
/// from where it went down, <see cref="OnSwipe"/> fires and the pointer must be lifted before the next.
/// </summary>
public class GestureDetectService : IDisposable
{
    private static readonly string[] SwipeLines = ["swipe = Up", "swipe = Down", "swipe = Right", "swipe = Left"];

    /// <summary>Reference pixels, as on a 1080 x 1920 screen, along the winning axis.</summary>
    public const float SwipeThreshold = 20.0f;

    private const float ReferenceWidth = 1080f;
    private const float ReferenceHeight = 1920f;

    private readonly StateMachine _stateMachine;
    private readonly State _waitInputState;
    private readonly State _dragState;
    private readonly CompositeDisposable _stateMachineDisposable;
    private readonly CompositeDisposable _disposable;
    private readonly InputControls _inputControls;
    private readonly InputAction _touchAction;
    private readonly InputAction _moveAction;
    private Vector2 _touchStartPos;
    private bool _editorInputSet;

    public GestureDetectService()
    {
        _stateMachine = new StateMachine();
        _waitInputState = new State("_waitInputState");
        _dragState = new State("_dragState");
        _stateMachineDisposable = new CompositeDisposable();
        _disposable = new CompositeDisposable();
        _inputControls = new InputControls();

        _touchAction = _inputControls.Player.Touch;
        _moveAction = _inputControls.Player.Move;

        _waitInputState.Enter = WaitInputStateEnter;
        _waitInputState.Exit = _stateMachineDisposable.Clear;
        _dragState.Enter = DragStateEnter;
        _dragState.Exit = _stateMachineDisposable.Clear;
    }

    public event Action<Direction>? OnSwipe;

    /// <summary>For tests: "_waitInputState", "_dragState", or null before <see cref="Enable"/>.</summary>
    internal string? CurrentStateName => _stateMachine.CurrentState?.Name;

    public void Enable()
    {
        _inputControls.Enable();
        _stateMachine.ChangeState(_waitInputState);
    }

    public void Disable() => _inputControls.Disable();

    /// <summary>
    /// Lets the keys of the <c>Editor</c> map raise swipes too (desktop builds), each as it goes down: a
    /// player expects the board to move on the press, and a held key does not repeat. A second call changes nothing.
    /// </summary>
    public void EnableKeyboardSwipes() => SetupEditorInput();

    public void Dispose()
    {
        _stateMachineDisposable?.Dispose();
        _disposable?.Dispose();
        _inputControls?.Dispose();
        _touchAction?.Dispose();
        _moveAction?.Dispose();
        GC.SuppressFinalize(this);
    }

    private void WaitInputStateEnter()
    {
        _touchAction.OnPerformedAsObservable()
            .Subscribe(_ =>
            {
                _touchStartPos = _moveAction.ReadValue<Vector2>();
                _stateMachine.ChangeState(_dragState);
            })
            .AddTo(_stateMachineDisposable);
    }

    private void DragStateEnter()
    {
        _touchAction.OnCanceledAsObservable()
            .DelayOneFrame()
            .Subscribe(_ => _stateMachine.ChangeState(_waitInputState))
            .AddTo(_stateMachineDisposable);

        _moveAction.OnPerformedAsObservable()
            .Subscribe(_ => OnMove())
            .AddTo(_stateMachineDisposable);
    }

    private void OnMove()
    {
        var width = Screen.Width;
        var height = Screen.Height;

        // A minimised window has no size to scale by, and nothing to swipe on.
        if (width <= 0 || height <= 0)
        {
            return;
        }

        var position = _moveAction.ReadValue<Vector2>();
        var dx = Math.Abs(position.X - _touchStartPos.X);
        var dy = Math.Abs(position.Y - _touchStartPos.Y);

        // The axis that moved further in window pixels wins, so a steep drag never swipes sideways and
        // one move event raises at most one swipe; the threshold is on the scaled displacement.
        var sx = dx / width * ReferenceWidth;
        if (sx > SwipeThreshold && dx > dy)
        {
            Swipe(position.X - _touchStartPos.X > 0 ? Direction.Right : Direction.Left);
            _stateMachine.ChangeState(_waitInputState);
            return;
        }

        var sy = dy / height * ReferenceHeight;
        if (sy > SwipeThreshold && dy > dx)
        {
            Swipe(position.Y - _touchStartPos.Y > 0 ? Direction.Up : Direction.Down);
            _stateMachine.ChangeState(_waitInputState);
        }
    }

    private void Swipe(Direction direction)
    {
        // One diagnostic line per swipe, from texts made once.
        Log.Info(SwipeLines[(int)direction]);
        OnSwipe?.Invoke(direction);
    }

    private void SetupEditorInput()
    {
        if (_editorInputSet)
        {
            return;
        }

        _editorInputSet = true;
        var editor = _inputControls.Editor;

        // The map's press interaction performs on release; its start is the press.
        editor.Down.OnStartedAsObservable().Subscribe(_ => Swipe(Direction.Down)).AddTo(_disposable);
        editor.Up.OnStartedAsObservable().Subscribe(_ => Swipe(Direction.Up)).AddTo(_disposable);
        editor.Left.OnStartedAsObservable().Subscribe(_ => Swipe(Direction.Left)).AddTo(_disposable);
        editor.Right.OnStartedAsObservable().Subscribe(_ => Swipe(Direction.Right)).AddTo(_disposable);
    }
}
