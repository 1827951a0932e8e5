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
    private readonly Playthrough _playthrough;
    private readonly FrameTimers _timers;
    private readonly GameClock _clock;
    private Direction _direction;
    private Direction? _keptKeySwipe;
    private bool _undoing;
    private bool _undoWaits;
    private CancellationTokenSource _game = new();
    private CancellationTokenSource? _confettiTokenSource;
    private SavedGame? _continueFrom;
    private PlayMode _nextMode;
    private bool _nextTutorial;
    private double _stampOrigin;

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
        _nextSwipe = new NextOccurrence<Direction>(h => _gestureDetectService.OnSwipe += h, h => _gestureDetectService.OnSwipe -= h);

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

    public void ResetView()
    {
        _puzzleView.ClearBlock();
        _puzzleView.ResetScore();
    }

    public void Start() => Start(PlayMode.Free, tutorial: false);

    /// <summary>A new game of <paramref name="mode"/>: free play, or the daily board of a date.</summary>
    public void Start(PlayMode mode, bool tutorial)
    {
        _keptKeySwipe = null;
        _undoWaits = false;
        _nextMode = mode;
        _nextTutorial = tutorial;
        RenewGame();
        _stateMachine.ChangeState(_prepareState);
    }

    /// <summary>
    /// Takes the last move back, and again and again to the start of the game. While blocks slide it waits
    /// for them; a key swipe kept meanwhile is dropped. Does nothing at the start or once the game is over.
    /// </summary>
    public void Undo()
    {
        _keptKeySwipe = null;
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
        _keptKeySwipe = null;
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
        _keptKeySwipe = null;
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
            _playthrough.Begin(_nextMode, _nextTutorial);
        }
        else
        {
            _playthrough.Resume(continued.Start, continued.Swipes, continued.TimesOrGuess(), continued.Mode, continued.Seed, continued.Tutorial);
        }

        // The clock goes on from the last event: the time between two runs is no part of the game.
        _stampOrigin = _clock.TimeAsDouble - (_playthrough.LastTime / 1000.0);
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
        // An undo asked for while the blocks slid goes first, and a kept key swipe with it.
        if (_undoWaits)
        {
            _undoWaits = false;
            _keptKeySwipe = null;
            if (_playthrough.CanUndo)
            {
                _undoing = true;
                _stateMachine.ChangeState(_moveBlockState);
                return;
            }
        }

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
        _undoWaits = false;
        _playthrough.Finish();
        OnFinish?.Invoke(_puzzleView.Score);
    }

    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask ProcessSwipeAsync(Direction direction)
    {
        var token = _game.Token;
        _puzzleView.Apply(_playthrough.Move(direction, Stamp()));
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
        _puzzleView.ApplyUndo(_playthrough.Undo(Stamp()));
        await _puzzleView.UpdateBlockPositionAsync();
        if (!token.IsCancellationRequested)
        {
            _stateMachine.ChangeState(_waitInputState);
        }
    }

    /// <summary>Milliseconds of game time since the game started, as its record stamps its events.</summary>
    private int Stamp() => (int)Math.Min(int.MaxValue, Math.Round((_clock.TimeAsDouble - _stampOrigin) * 1000.0));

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
