using System.Numerics;
using CommonKit.Extensions;
using FiniteStateMachine;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Particles;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Tasks;
using Ostrel.Game.Application;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>
/// Runs one game on the board: fill, take a swipe, move, animate, ask the solver, finish. Swipes made
/// while the blocks slide wait in a short queue and are played in order as the board comes to rest.
/// </summary>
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
    private readonly PendingSwipes _swipeQueue;
    private readonly SwipeClock _swipeClock;
    private readonly Action<Direction> _onSwipe;
    private readonly Playthrough _playthrough;
    private readonly FrameTimers _timers;
    private readonly GameClock _clock;
    private Direction _direction;
    private int _stamp;
    private bool _undoing;
    private bool _undoWaits;
    private CancellationTokenSource _game = new();
    private CancellationTokenSource? _confettiTokenSource;
    private bool _paused;
    private SavedGame? _continueFrom;
    private PlayMode _nextMode;
    private bool _nextTutorial;

    public PuzzleViewPresenter(PuzzleView puzzleView, CameraService cameraService, Template<ParticleSystem> confettiTemplate, Playthrough playthrough, FrameTimers timers, GameClock clock)
    {
        ArgumentNullException.ThrowIfNull(playthrough);
        _playthrough = playthrough;
        _timers = timers;
        _clock = clock;
        _stateMachine = new StateMachine();
        _prepareState = new State();
        _waitInputState = new State();
        _moveBlockState = new State();
        _finishState = new State();
        _stoppedState = new State();
        _gestureDetectService = new GestureDetectService();
        _confettiParticleSystems = [];
        _swipeQueue = new PendingSwipes();
        _swipeClock = new SwipeClock();
        _onSwipe = OnSwipe;

        _puzzleView = puzzleView;
        _cameraService = cameraService;
        _confettiTemplate = confettiTemplate;

        _gestureDetectService.Enable();

        // One subscription for the presenter's life: each swipe is taken, queued or dropped by the state it
        // finds, and none allocates.
        _gestureDetectService.OnSwipe += _onSwipe;
        if (InputSettings.KeyboardSwipes)
        {
            _gestureDetectService.EnableKeyboardSwipes();
        }

        _prepareState.Enter = PrepareStateEnter;
        _waitInputState.Enter = WaitInputStateEnter;
        _moveBlockState.Enter = MoveBlockEnter;
        _finishState.Enter = FinishStateEnter;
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

            _clock.TimeScale = value ? 0f : 1f;
        }
    }

    /// <summary>Swipes made while the board was busy, waiting to be played; an undo empties it.</summary>
    public PendingSwipes QueuedSwipes => _swipeQueue;

    public void ResetView()
    {
        _puzzleView.ClearBlock();
        _puzzleView.ResetScore();
    }

    public void Start() => Start(PlayMode.Free, tutorial: false);

    /// <summary>Shows a board at rest without playing it: the title's look at a kept game.</summary>
    public void ShowBoard(BoardState board) => _puzzleView.Restore(board);

    /// <summary>A new game of <paramref name="mode"/>: free play, or the daily board of a date.</summary>
    public void Start(PlayMode mode, bool tutorial)
    {
        _swipeQueue.Clear();
        _undoWaits = false;
        _nextMode = mode;
        _nextTutorial = tutorial;
        RenewGame();
        _stateMachine.ChangeState(_prepareState);
    }

    /// <summary>
    /// Takes the last move back, and again and again to the start of the game. While blocks slide it waits
    /// for them; the swipes queued meanwhile are dropped (they were made for the board being taken back).
    /// Does nothing at the start or once the game is over.
    /// </summary>
    public void Undo()
    {
        _swipeQueue.Clear();
        if (ReferenceEquals(_stateMachine.CurrentState, _waitInputState))
        {
            if (_playthrough.CanUndo)
            {
                _undoing = true;
                _stateMachine.ChangeState(_moveBlockState);
            }
        }
        else if (ReferenceEquals(_stateMachine.CurrentState, _moveBlockState))
        {
            _undoWaits = true;
        }
    }

    /// <summary>
    /// Leaves the game in play without finishing it: no swipe is taken any more, a move under way still
    /// slides its blocks to their cells but decides nothing afterwards, and the board stays as it is.
    /// </summary>
    public void Stop()
    {
        _swipeQueue.Clear();
        _undoWaits = false;
        _game.Cancel();
        _stateMachine.ChangeState(_stoppedState);
    }

    /// <summary>
    /// Starts with a kept game instead of a fresh fill; the game then goes on as if it had never stopped,
    /// its undos too (a board on which nothing can merge any more finishes at once).
    /// </summary>
    public void Continue(SavedGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        _swipeQueue.Clear();
        _undoWaits = false;
        _continueFrom = game;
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
        _gestureDetectService.OnSwipe -= _onSwipe;
        _game.Cancel();
        _game.Dispose();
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
            _playthrough.Begin(_nextMode, _nextTutorial);
        }
        else
        {
            _playthrough.Resume(continued.Start, continued.Swipes, continued.TimesOrGuess(), continued.Mode, continued.Seed, continued.Tutorial, continued.Hints);
        }

        // The clock goes on from the last event: the time between two runs is no part of the game.
        _swipeClock.Restart(_clock.RealTimeAsDouble, _playthrough.LastTime);
        _puzzleView.ShowModel();

        // A kept game that was over before it could finish (killed after its last move) finishes at once.
        var over = continued is not null && _puzzleView.Model.Moves > 0 && _playthrough.IsOver;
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
        // An undo asked for while the blocks slid goes first, and the swipes queued behind it go.
        if (_undoWaits)
        {
            _undoWaits = false;
            _swipeQueue.Clear();
            if (_playthrough.CanUndo)
            {
                _undoing = true;
                _stateMachine.ChangeState(_moveBlockState);
                return;
            }
        }

        // A swipe made while the blocks slid is the next move, taken as soon as the board waits.
        if (_swipeQueue.TryDequeue(out var direction, out var stamp))
        {
            Take(direction, stamp);
        }
    }

    private void MoveBlockEnter()
    {
        if (_undoing)
        {
            _undoing = false;
            ProcessUndoAsync().Forget();
        }
        else
        {
            ProcessSwipeAsync(_direction).Forget();
        }
    }

    /// <summary>
    /// A key or a drag: played at once while the board waits, queued while it is being filled or slides,
    /// dropped once the game is over or stopped (nothing is left to move). Its stamp is the moment it was made.
    /// </summary>
    private void OnSwipe(Direction direction)
    {
        var state = _stateMachine.CurrentState;
        if (ReferenceEquals(state, _waitInputState))
        {
            Take(direction, _swipeClock.Stamp(_clock.RealTimeAsDouble));
        }
        else if (ReferenceEquals(state, _moveBlockState) || ReferenceEquals(state, _prepareState))
        {
            _swipeQueue.Enqueue(direction, _swipeClock.Stamp(_clock.RealTimeAsDouble));
        }
    }

    private void Take(Direction direction, int stamp)
    {
        _direction = direction;
        _stamp = stamp;
        _stateMachine.ChangeState(_moveBlockState);
    }

    private void FinishStateEnter()
    {
        _swipeQueue.Clear();
        _undoWaits = false;
        _playthrough.Finish();
        OnFinish?.Invoke(_puzzleView.Score);
    }

    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask ProcessSwipeAsync(Direction direction)
    {
        var token = _game.Token;
        _puzzleView.Apply(_playthrough.Move(direction, _stamp));
        await _puzzleView.UpdateBlockPositionAsync();
        if (token.IsCancellationRequested)
        {
            // Stopped while the blocks slid.
            return;
        }

        _stateMachine.ChangeState(_playthrough.IsOver ? _finishState : _waitInputState);
    }

    /// <summary>The last move taken back over a slide of its own length; an undo never ends a game.</summary>
    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask ProcessUndoAsync()
    {
        var token = _game.Token;
        _puzzleView.ApplyUndo(_playthrough.Undo(_swipeClock.Stamp(_clock.RealTimeAsDouble)));
        await _puzzleView.UpdateBlockPositionAsync();
        if (!token.IsCancellationRequested)
        {
            _stateMachine.ChangeState(_waitInputState);
        }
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
