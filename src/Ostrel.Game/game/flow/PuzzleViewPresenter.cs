using System.Numerics;
using CommonKit.Extensions;
using FiniteStateMachine;
using Ostrel.Engine.Particles;
using Ostrel.Engine.Reactive;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Tasks;
using Ostrel.Game.Application;
using Ostrel.Game.Infrastructure;
using R3;

namespace Ostrel.Game.Presentation;

/// <summary>Runs one game on the board: fill, take a swipe, move, animate, ask the solver, finish.</summary>
public class PuzzleViewPresenter : IDisposable
{
    private const float ConfettiInterval = 0.6f;
    private const float ConfettiHeight = 3f;
    private const float ConfettiSpacing = 2f;

    private readonly PuzzleView _puzzleView;
    private readonly Template<ParticleSystem> _confettiTemplate;
    private readonly CameraService _cameraService;
    private readonly StateMachine _stateMachine;
    private readonly State _prepareState;
    private readonly State _waitInputState;
    private readonly State _moveBlockState;
    private readonly State _finishState;
    private readonly State _stoppedState;
    private readonly CompositeDisposable _disposable;
    private readonly GestureDetectService _gestureDetectService;
    private readonly List<ParticleSystem> _confettiParticleSystems;
    private readonly FirstSwipe _firstSwipe;
    private Direction _direction;
    private Direction? _keptKeySwipe;
    private int _moveNumber;
    private CancellationTokenSource? _confettiTokenSource;
    private BoardState? _continueFrom;
    private bool _paused;

    public PuzzleViewPresenter(PuzzleView puzzleView, CameraService cameraService, Template<ParticleSystem> confettiTemplate)
    {
        _stateMachine = new StateMachine();
        _prepareState = new State();
        _waitInputState = new State();
        _moveBlockState = new State();
        _finishState = new State();
        _stoppedState = new State();
        _disposable = new CompositeDisposable();
        _gestureDetectService = new GestureDetectService();
        _confettiParticleSystems = [];
        _firstSwipe = new FirstSwipe(this);

        _puzzleView = puzzleView;
        _cameraService = cameraService;
        _confettiTemplate = confettiTemplate;

        _gestureDetectService.Enable();

        // One subscription for the presenter's life, so taking a key during a move allocates nothing.
        _gestureDetectService.OnKeySwipe += KeepKeySwipe;
        if (InputSettings.KeyboardSwipes)
        {
            _gestureDetectService.EnableKeyboardSwipes();
        }

        _prepareState.Enter = PrepareStateEnter;
        _waitInputState.Enter = WaitInputStateEnter;
        _waitInputState.Exit = WaitInputStateExit;
        _moveBlockState.Enter = MoveBlockEnter;
        _moveBlockState.Exit = MoveBlockExit;
        _finishState.Enter = FinishStateEnter;
        _finishState.Exit = FinishStateExit;
    }

    /// <summary>Raised once per game with the final score.</summary>
    public event Action<int>? OnFinish;

    public int Score => _puzzleView.Score;

    public Vector3 Center => _puzzleView.GetCenter();

    /// <summary>The state the game is in, for tests and diagnostics.</summary>
    internal State? CurrentState => _stateMachine.CurrentState;

    internal bool IsWaitingForInput => ReferenceEquals(_stateMachine.CurrentState, _waitInputState);

    internal bool IsFinished => ReferenceEquals(_stateMachine.CurrentState, _finishState);

    internal bool IsStopped => ReferenceEquals(_stateMachine.CurrentState, _stoppedState);

    internal IReadOnlyList<ParticleSystem> ConfettiInstances => _confettiParticleSystems;

    /// <summary>
    /// While paused no swipe is taken and game time stands, so a move under way waits where it is and
    /// goes on when the game does.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value)
            {
                return;
            }

            _paused = value;
            if (value)
            {
                _gestureDetectService.Disable();
            }
            else
            {
                _gestureDetectService.Enable();
            }

            Ostrel.Engine.Loop.Time.TimeScale = value ? 0f : 1f;
        }
    }

    public void ResetView()
    {
        _puzzleView.ClearBlock();
        _puzzleView.ResetScore();
    }

    public void Start()
    {
        _keptKeySwipe = null;
        _stateMachine.ChangeState(_prepareState);
    }

    /// <summary>
    /// Leaves the game in play without finishing it: no swipe is taken any more, a move under way still
    /// slides its blocks to their cells but decides nothing afterwards, and the board stays as it is.
    /// </summary>
    public void Stop()
    {
        _keptKeySwipe = null;
        _moveNumber++;
        _stateMachine.ChangeState(_stoppedState);
    }

    /// <summary>
    /// Starts with a kept game's board instead of a fresh fill; the game then goes on as if it had never
    /// stopped (a board on which nothing can merge any more finishes at once).
    /// </summary>
    public void Continue(BoardState board)
    {
        ArgumentNullException.ThrowIfNull(board);
        _keptKeySwipe = null;
        _continueFrom = board;
        _stateMachine.ChangeState(_prepareState);
    }

    public void PlayConfettiEffect()
    {
        _confettiTokenSource = new CancellationTokenSource();
        var center = _puzzleView.GetCenter();
        var position = new Vector3(center.X, ConfettiHeight, center.Z);
        var parent = _cameraService.ResultVirtualCamera.Transform;
        for (var i = 0; i < 3; i++)
        {
            var confetti = _confettiTemplate.Instantiate(parent);
            confetti.Transform.Position = position;
            _confettiParticleSystems.Add(confetti);

            // Centre, then left, then right.
            position.X += i == 0 ? -ConfettiSpacing : ConfettiSpacing * 2f;
        }

        RestartConfettiLoopAsync(_confettiTokenSource.Token).Forget();
    }

    public void ClearConfettiEffect()
    {
        if (_confettiTokenSource is not null)
        {
            _confettiTokenSource.Cancel();
            _confettiTokenSource.Dispose();
            _confettiTokenSource = null;
        }

        foreach (var confetti in _confettiParticleSystems)
        {
            confetti.Destroy(0f);
        }

        _confettiParticleSystems.Clear();
    }

    public void DebugFinishState()
    {
        if (ReferenceEquals(_stateMachine.CurrentState, _waitInputState))
        {
            _stateMachine.ChangeState(_finishState);
        }
    }

    public void Dispose()
    {
        _gestureDetectService.OnKeySwipe -= KeepKeySwipe;
        _disposable.Dispose();
        _gestureDetectService.Dispose();
        GC.SuppressFinalize(this);
    }

    private void PrepareStateEnter()
    {
        var continued = _continueFrom;
        _continueFrom = null;
        if (continued is null)
        {
            _puzzleView.CreateBlocks();
        }
        else
        {
            _puzzleView.Restore(continued);
        }

        ReactiveStreams.NextFrame().Subscribe(_ =>
        {
            // A game stopped within its first frame stays stopped.
            if (ReferenceEquals(_stateMachine.CurrentState, _prepareState))
            {
                // A kept game that was over before it could finish (killed after its last move) finishes now.
                var over = continued is not null && _puzzleView.Model.Moves > 0 && !_puzzleView.CanMerge();
                _stateMachine.ChangeState(over ? _finishState : _waitInputState);
            }
        });
    }

    private void WaitInputStateEnter()
    {
        // A key released while the blocks slid is the next move, taken as soon as the board waits.
        if (_keptKeySwipe is { } kept)
        {
            _keptKeySwipe = null;
            _direction = kept;
            _stateMachine.ChangeState(_moveBlockState);
            return;
        }

        // The swipe subscription, limited to its first swipe, is one object made with the presenter and
        // attached anew in each wait, so waiting for a swipe allocates nothing.
        _disposable.Add(_firstSwipe.Attach());
    }

    private void WaitInputStateExit() => _disposable.Clear();

    private void MoveBlockEnter() => ProcessSwipeAsync(_direction).Forget();

    /// <summary>Keys are kept one deep while the blocks slide (the last one released wins); pointer swipes are not.</summary>
    private void KeepKeySwipe(Direction direction)
    {
        if (ReferenceEquals(_stateMachine.CurrentState, _moveBlockState))
        {
            _keptKeySwipe = direction;
        }
    }

    private void MoveBlockExit() => _disposable.Clear();

    private void FinishStateEnter()
    {
        _keptKeySwipe = null;
        OnFinish?.Invoke(_puzzleView.Score);
    }

    private void FinishStateExit() => _disposable.Clear();

    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask ProcessSwipeAsync(Direction direction)
    {
        var move = ++_moveNumber;
        switch (direction)
        {
            case Direction.Up:
                _puzzleView.MoveForward();
                break;
            case Direction.Down:
                _puzzleView.MoveBack();
                break;
            case Direction.Right:
                _puzzleView.MoveRight();
                break;
            case Direction.Left:
                _puzzleView.MoveLeft();
                break;
        }

        await _puzzleView.UpdateBlockPositionAsync();
        if (move != _moveNumber)
        {
            // Stopped while the blocks slid.
            return;
        }

        _stateMachine.ChangeState(_puzzleView.CanMerge() ? _waitInputState : _finishState);
    }

    private void OnFirstSwipe(Direction direction)
    {
        _direction = direction;
        _stateMachine.ChangeState(_moveBlockState);
    }

    // Pooled, and its wait ends quietly when the token fires: every game's result cancels it, and a
    // cancelled wait would end it with an exception.
    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask RestartConfettiLoopAsync(CancellationToken token)
    {
        var index = 0;
        while (!token.IsCancellationRequested)
        {
            _confettiParticleSystems[index % _confettiParticleSystems.Count].ReStart(true);
            index++;
            await FrameTasks.WaitSecondsOrUntilCanceled(ConfettiInterval, token);
        }
    }

    /// <summary>The swipe detector's next swipe, once: detaches itself on it, or when disposed first.</summary>
    private sealed class FirstSwipe : IDisposable
    {
        private readonly PuzzleViewPresenter _owner;
        private readonly Action<Direction> _onSwipe;
        private bool _attached;

        public FirstSwipe(PuzzleViewPresenter owner)
        {
            _owner = owner;
            _onSwipe = OnSwipe;
        }

        public FirstSwipe Attach()
        {
            if (!_attached)
            {
                _attached = true;
                _owner._gestureDetectService.OnSwipe += _onSwipe;
            }

            return this;
        }

        public void Dispose()
        {
            if (_attached)
            {
                _attached = false;
                _owner._gestureDetectService.OnSwipe -= _onSwipe;
            }
        }

        private void OnSwipe(Direction direction)
        {
            if (_attached)
            {
                Dispose();
                _owner.OnFirstSwipe(direction);
            }
        }
    }
}
