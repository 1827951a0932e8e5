using System.Numerics;
using CommonKit.Extensions;
using FiniteStateMachine;
using Ostrel.Engine.Particles;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Tasks;
using Ostrel.Game.Application;
using Ostrel.Game.Infrastructure;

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
    private readonly GestureDetectService _gestureDetectService;
    private readonly List<ParticleSystem> _confettiParticleSystems;
    private readonly NextOccurrence<Direction> _nextSwipe;
    private readonly FrameTimers _timers;
    private Direction _direction;
    private Direction? _keptKeySwipe;
    private CancellationTokenSource _game = new();
    private CancellationTokenSource? _confettiTokenSource;
    private BoardState? _continueFrom;

    public PuzzleViewPresenter(PuzzleView puzzleView, CameraService cameraService, Template<ParticleSystem> confettiTemplate, FrameTimers timers)
    {
        _stateMachine = new StateMachine();
        _prepareState = new State();
        _waitInputState = new State();
        _moveBlockState = new State();
        _finishState = new State();
        _stoppedState = new State();
        _gestureDetectService = new GestureDetectService();
        _confettiParticleSystems = [];
        _nextSwipe = new NextOccurrence<Direction>(h => _gestureDetectService.OnSwipe += h, h => _gestureDetectService.OnSwipe -= h);

        _puzzleView = puzzleView;
        _cameraService = cameraService;
        _confettiTemplate = confettiTemplate;
        _timers = timers;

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
        _finishState.Enter = FinishStateEnter;
    }

    /// <summary>Raised once per game with the final score.</summary>
    public event Action<int>? OnFinish;

    public int Score => _puzzleView.Score;

    public Vector3 Center => _puzzleView.GetCenter();

    /// <summary>Raised with the new score whenever it changes.</summary>
    public event Action<int>? ScoreChanged
    {
        add => _puzzleView.ScoreChanged += value;
        remove => _puzzleView.ScoreChanged -= value;
    }

    /// <summary>The state the game is in, for tests and diagnostics.</summary>
    internal State? CurrentState => _stateMachine.CurrentState;

    internal bool IsWaitingForInput => ReferenceEquals(_stateMachine.CurrentState, _waitInputState);

    internal bool IsFinished => ReferenceEquals(_stateMachine.CurrentState, _finishState);

    internal bool IsStopped => ReferenceEquals(_stateMachine.CurrentState, _stoppedState);

    internal IReadOnlyList<ParticleSystem> ConfettiInstances => _confettiParticleSystems;

    public void ResetView()
    {
        _puzzleView.ClearBlock();
        _puzzleView.ResetScore();
    }

    public void Start()
    {
        _keptKeySwipe = null;
        RenewGame();
        _stateMachine.ChangeState(_prepareState);
    }

    /// <summary>
    /// Leaves the game in play without finishing it: no swipe is taken any more, a move under way still
    /// slides its blocks to their cells but decides nothing afterwards, and the board stays as it is.
    /// </summary>
    public void Stop()
    {
        _keptKeySwipe = null;
        _game.Cancel();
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
        RenewGame();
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
        _game.Cancel();
        _game.Dispose();
        _nextSwipe.EndWait();
        _gestureDetectService.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Each game has its own token: stopping or disposing ends every wait of that game.</summary>
    private void RenewGame()
    {
        _game.Cancel();
        _game.Dispose();
        _game = new CancellationTokenSource();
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

        // A kept game that was over before it could finish (killed after its last move) finishes at once.
        var over = continued is not null && _puzzleView.Model.Moves > 0 && !_puzzleView.CanMerge();
        TakeBoardAsync(over, _game.Token).Forget();
    }

    /// <summary>The filled board waits one frame before it takes a swipe.</summary>
    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask TakeBoardAsync(bool over, CancellationToken token)
    {
        await _timers.WaitNextFrameOrUntilCanceled(token);

        // A game stopped within its first frame stays stopped.
        if (!token.IsCancellationRequested && ReferenceEquals(_stateMachine.CurrentState, _prepareState))
        {
            _stateMachine.ChangeState(over ? _finishState : _waitInputState);
        }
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

        TakeSwipeAsync(_game.Token).Forget();
    }

    /// <summary>The next swipe is the move; the wait is one object made with the presenter, so it allocates nothing.</summary>
    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask TakeSwipeAsync(CancellationToken token)
    {
        var swipe = await _nextSwipe.WaitAsync(token);
        if (swipe.Happened && ReferenceEquals(_stateMachine.CurrentState, _waitInputState))
        {
            _direction = swipe.Value;
            _stateMachine.ChangeState(_moveBlockState);
        }
    }

    private void WaitInputStateExit() => _nextSwipe.EndWait();

    private void MoveBlockEnter() => ProcessSwipeAsync(_direction).Forget();

    /// <summary>Keys are kept one deep while the blocks slide (the last one released wins); pointer swipes are not.</summary>
    private void KeepKeySwipe(Direction direction)
    {
        if (ReferenceEquals(_stateMachine.CurrentState, _moveBlockState))
        {
            _keptKeySwipe = direction;
        }
    }

    private void FinishStateEnter()
    {
        _keptKeySwipe = null;
        OnFinish?.Invoke(_puzzleView.Score);
    }

    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask ProcessSwipeAsync(Direction direction)
    {
        var token = _game.Token;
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
        if (token.IsCancellationRequested)
        {
            // Stopped while the blocks slid.
            return;
        }

        _stateMachine.ChangeState(_puzzleView.CanMerge() ? _waitInputState : _finishState);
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
            await _timers.WaitSecondsOrUntilCanceled(ConfettiInterval, token);
        }
    }
}
