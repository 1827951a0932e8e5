using CommonKit.Extensions;
using CommonKit.Infrastructure;
using FiniteStateMachine;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Injection;
using Ostrel.Engine.Input;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Tasks;
using Ostrel.Game.Application;
using Ostrel.Game.Infrastructure;
using Ostrel.Service;
using R3;

namespace Ostrel.Game.Presentation;

/// <summary>Runs title, game and result in a loop; counts plays, keeps the best score and stages the result screen.</summary>
public class GameScenePresenter : IInitializable, IStartable, IDisposable
{
    private const float ResultStepSeconds = 1f;

    private readonly PlayerInfoRepository _playerInfoRepository;
    private readonly PuzzleViewPresenter _puzzleViewPresenter;
    private readonly UIView _uiView;
    private readonly CameraService _cameraService;
    private readonly ResultCameraAnimation _resultCameraAnimation;
    private readonly TutorialView _tutorialView;
    private readonly CompositeDisposable _disposable;
    private readonly StateMachine _stateMachine;
    private readonly State _titleState;
    private readonly State _gameState;
    private readonly State _resultState;
    private readonly CancellationTokenSource _cancellationTokenSource;
    private readonly CommonKit.Domain.PlayerInfo _playerInfo;
    private readonly UnfinishedGame _unfinishedGame;
    private readonly Playthrough _playthrough;
    private readonly Action<Direction> _showScoreAfterMove;
    private readonly Action _showScore;
    private readonly FrameTimers _timers;
    private readonly InputDevices _devices;
    private readonly IQuietMoments _quietMoments;
    private readonly KeyPresses _keys;
    private readonly Action<int> _finish;
    private readonly ScreenNavigator _screens;
    private readonly TitleScreen _titleScreen;
    private readonly PlayScreen _playScreen;
    private readonly PauseScreen _pauseScreen;
    private readonly ResultScreen _resultScreen;
    private bool _continuing;
    private PlayMode _nextMode;
    private readonly DailyStart? _dailyStart;
    private CancellationTokenSource? _resultSequenceSource;

    public GameScenePresenter(
        PlayerInfoRepository playerInfoRepository,
        PuzzleViewPresenter puzzleViewPresenter,
        UIView uiView,
        CameraService cameraService,
        ResultCameraAnimation resultCameraAnimation,
        TutorialView tutorialView,
        UnfinishedGame unfinishedGame,
        Playthrough playthrough,
        FrameTimers timers,
        InputDevices devices,
        IQuietMoments quietMoments,
        KeyPresses keys,
        ScreenNavigator screens,
        TitleScreen titleScreen,
        PlayScreen playScreen,
        PauseScreen pauseScreen,
        ResultScreen resultScreen,
        IDateClock? calendar = null,
        DailyStart? dailyStart = null)
    {
        _dailyStart = dailyStart;
        _disposable = new CompositeDisposable();
        _stateMachine = new StateMachine();
        _titleState = new State("_titleState");
        _gameState = new State("_gameState");
        _resultState = new State("_resultState");
        _cancellationTokenSource = new CancellationTokenSource();

        _playerInfoRepository = playerInfoRepository;
        _puzzleViewPresenter = puzzleViewPresenter;
        _uiView = uiView;
        _cameraService = cameraService;
        _resultCameraAnimation = resultCameraAnimation;
        _tutorialView = tutorialView;
        _playerInfo = playerInfoRepository.PlayerInfo;
        _unfinishedGame = unfinishedGame;
        _playthrough = playthrough;
        _timers = timers;
        _devices = devices;
        _quietMoments = quietMoments;
        _keys = keys;
        _finish = _ => _stateMachine.ChangeState(_resultState);
        Calendar = calendar;
        _showScore = () => _uiView.SetScore(_playthrough.Model.Score);
        _showScoreAfterMove = _ => _showScore();
        _screens = screens;
        _titleScreen = titleScreen;
        _playScreen = playScreen;
        _pauseScreen = pauseScreen;
        _resultScreen = resultScreen;
    }

    /// <summary>Where the date of the daily board comes from: the host's calendar (the run's, when it has one), or a date the command line gave.</summary>
    public IDateClock? Calendar { get; set; }

    internal State? CurrentState => _stateMachine.CurrentState;

    /// <summary>Raised when a game ends above the best score, with the new best.</summary>
    public event Action<int>? NewRecord;

    public void Initialize()
    {
        _titleState.Enter = TitleStateEnter;
        _titleState.Exit = TitleStateExit;
        _gameState.Enter = GameStateEnter;
        _gameState.Exit = GameStateExit;
        _resultState.Enter = ResultStateEnter;
        _resultState.Exit = ResultStateExit;

        // The screens say what the player chose; the cycle decides what follows.
        _titleScreen.PlayChosen += StartGame;
        _titleScreen.DailyChosen += StartDaily;
        _pauseScreen.RestartChosen += RestartGame;
        _pauseScreen.TitleChosen += LeaveGameForTitle;
        _resultScreen.TitleChosen += LeaveResultForTitle;
    }

    public void Start()
    {
        _stateMachine.ChangeState(_titleState);
        if (_dailyStart is not null)
        {
            StartDaily(_dailyStart.Date);
        }
    }

    public void Dispose()
    {
        _puzzleViewPresenter.OnFinish -= _finish;
        _disposable.Dispose();
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
        _resultSequenceSource?.Dispose();
        GC.SuppressFinalize(this);
    }

    private void TitleStateEnter()
    {
        _uiView.NewRecordActive = false;
        _uiView.ResultDialogActive = false;
        _uiView.RetryButtonActive = false;
        _uiView.CurrentScoreViewActive = false;
        _uiView.StartButtonActive = true;

        // A game left unfinished (here or in an earlier run) is kept; the title offers to go on with it.
        _unfinishedGame.Pause();
        if (_unfinishedGame.CanContinue && _unfinishedGame.BoardFromEarlierRun is { } kept)
        {
            // A game kept by an earlier run shows behind the title, as one left for the title does.
            _puzzleViewPresenter.ShowBoard(kept);
        }

        _screens.Reset(_titleScreen);
    }

    private void TitleStateExit() => _disposable.Clear();

    private void StartGame(bool continuing)
    {
        _continuing = continuing;
        _nextMode = PlayMode.Free;
        _stateMachine.ChangeState(_gameState);
    }

    /// <summary>Starts the daily board of the calendar's date now, from the title.</summary>
    public void StartDaily() => StartDaily(null);

    /// <summary>Starts the daily board of <paramref name="day"/>, or of the calendar's date when null.</summary>
    public void StartDaily(DateOnly? day)
    {
        var today = day ?? Calendar?.Today;
        if (today is not { } date)
        {
            Log.Warning("daily: no calendar to take the date from; the daily board needs one");
            return;
        }

        _continuing = false;
        _nextMode = PlayMode.Daily(date);
        Log.Info($"daily: the board of {PlayMode.FormatDate(date)}");
        _stateMachine.ChangeState(_gameState);
    }

    private void GameStateEnter()
    {
        // Nothing moves while the board fills: the host may tidy what the last game left behind now.
        _quietMoments.Reached();

        // A continued game is the same play: it counts nothing new and keeps its own tutorial state.
        var continuing = _continuing && _unfinishedGame.CanContinue;
        _continuing = false;
        var tutorial = continuing ? _unfinishedGame.Tutorial : _playerInfo.PlayCount == 0;
        if (tutorial)
        {
            _tutorialView.Show();
            _disposable.Add(_keys.EveryFrame()
                .Where(_ => !_puzzleViewPresenter.Paused && InputSettings.IsPlayerPressing(_devices))
                .Take(1)
                .Subscribe(_ =>
                {
                    _tutorialView.Hide();
                    _playthrough.Tutorial = false;

                    // A key swipe moves the board in the frame it goes down, before this: its save still said "tutorial".
                    _unfinishedGame.Save();
                }));
        }
        else if (continuing)
        {
            _tutorialView.Hide();
        }

        if (!continuing)
        {
            _playerInfo.PlayCount += 1;
            _playerInfoRepository.SetDirty();
            _playerInfoRepository.Save(false);

            AnalyticsService.PlayStart(_playerInfo.PlayCount);
        }

        _uiView.ResetScore();
        _uiView.BestScore = _playerInfo.Score;
        _puzzleViewPresenter.ResetView();

        _uiView.NewRecordActive = false;
        _uiView.ResultDialogActive = false;
        _uiView.CurrentScoreViewActive = true;
        _uiView.RetryButtonActive = false;
        _uiView.StartButtonActive = false;

        _puzzleViewPresenter.OnFinish += _finish;

        // The score shown follows the playthrough: up with a move, back down with an undo.
        _playthrough.Moved += _showScoreAfterMove;
        _playthrough.Undone += _showScore;
        _playthrough.Started += _showScore;


        if (continuing)
        {
            _puzzleViewPresenter.Continue(_unfinishedGame.TakeForContinue());
        }
        else
        {
            _puzzleViewPresenter.Start(_nextMode, tutorial);
        }

        // After the start, so the game screen knows the game's mode (the daily board offers no hint).
        _nextMode = PlayMode.Free;
        _screens.Reset(_playScreen);
    }

    /// <summary>Restart from the pause menu: the game in play ends where it is and a new one starts.</summary>
    private void RestartGame()
    {
        _puzzleViewPresenter.Stop();
        _tutorialView.Hide();
        _nextMode = _playthrough.Mode;
        _stateMachine.ChangeState(_gameState);
    }

    /// <summary>Title from the pause menu: the game stops where it is (it is kept) and the title comes back.</summary>
    private void LeaveGameForTitle()
    {
        _puzzleViewPresenter.Stop();
        _tutorialView.Hide();
        _stateMachine.ChangeState(_titleState);
    }

    /// <summary>Back on the result screen: its sequence ends where it is (RETRY never shows) and the title comes back.</summary>
    private void LeaveResultForTitle()
    {
        _resultSequenceSource?.Cancel();
        _stateMachine.ChangeState(_titleState);
    }

    private void GameStateExit()
    {
        _puzzleViewPresenter.OnFinish -= _finish;
        _playthrough.Moved -= _showScoreAfterMove;
        _playthrough.Undone -= _showScore;
        _playthrough.Started -= _showScore;
        _disposable.Clear();
    }

    private void ResultStateEnter()
    {
        var score = _puzzleViewPresenter.Score;
        var bestBefore = _playerInfo.Score;
        if (score > _playerInfo.Score)
        {
            _playerInfo.Score = score;
            _uiView.NewRecordActive = true;
            _playerInfoRepository.SetDirty();
            NewRecord?.Invoke(score);
        }
        else
        {
            _uiView.NewRecordActive = false;
        }

        _uiView.ResultDialogActive = true;
        _uiView.StartButtonActive = false;
        _uiView.CurrentScoreViewActive = false;
        _uiView.ResultScore = score;
        _uiView.BestToBeat = score > bestBefore ? null : bestBefore;
        _screens.Reset(_resultScreen);

        // A click on RETRY counts only while nothing (the save screen) is over the result.
        _disposable.Add(_uiView.RetryClickAsObservable.Where(_ => _resultScreen.IsOnTop).Subscribe(_ => _stateMachine.ChangeState(_gameState)));

        // Back is a second way out, so each sequence gets a token of its own that the way out can cancel.
        _resultSequenceSource?.Dispose();
        _resultSequenceSource = CancellationTokenSource.CreateLinkedTokenSource(_cancellationTokenSource.Token);
        ResultSequenceAsync(_resultSequenceSource.Token).Forget();
    }

    private void ResultStateExit()
    {
        _cameraService.SetLiveCamera(CameraService.CameraKind.Main);
        _resultCameraAnimation.Stop();
        _resultCameraAnimation.ResetTransform();
        _puzzleViewPresenter.ClearConfettiEffect();
        _disposable.Clear();
    }

    // Pooled, and its waits end quietly when the token fires (read after each): it runs every game, and a
    // cancelled wait would end it with an exception.
    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask ResultSequenceAsync(CancellationToken token)
    {
        AnalyticsService.PlayComplete(_playerInfo.PlayCount, _puzzleViewPresenter.Score);
        _playerInfoRepository.Save(false);
        var center = _puzzleViewPresenter.Center;
        _resultCameraAnimation.SetCenter(center with { Y = center.Y * 0.5f });

        await _timers.WaitNextFrameOrUntilCanceled(token);
        if (token.IsCancellationRequested)
        {
            return;
        }

        _cameraService.SetLiveCamera(CameraService.CameraKind.Result);
        await _timers.WaitSecondsOrUntilCanceled(ResultStepSeconds, token);
        if (token.IsCancellationRequested)
        {
            return;
        }

        // Reduced motion keeps the result still: no confetti, no orbit.
        if (!_uiView.Context.GetSystem<Ostrel.Application.PlayerChoices>().ReducedMotion)
        {
            _puzzleViewPresenter.PlayConfettiEffect();
            _resultCameraAnimation.Play();
        }

        await _timers.WaitSecondsOrUntilCanceled(ResultStepSeconds, token);
        if (token.IsCancellationRequested)
        {
            return;
        }

        _uiView.RetryButtonActive = true;
    }
}
