using CommonKit.Infrastructure;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Tasks;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>
/// Plays a kept game back on the real board at the pace it was played: each swipe when the game time since
/// the start reaches its time (and the move before it has slid), waited for as a delay in game time, so the
/// loop knows there is work in flight between two swipes. Its screen hands it the replay when it is put on
/// the stack, turns Submit into pause and resume, Faster into double speed up to <see cref="MaxSpeed"/> (then
/// back to 1x), and Back into <see cref="Stop"/>, which puts back the board, the camera and the score view as
/// they were before it played. Speed and pause act on the game's time scale, so the slides and the score
/// count go at the same pace. It keeps nothing: no play, no event, no saved game, no replay.
/// </summary>
public sealed class ReplayPresenter : IDisposable
{
    public const int MaxSpeed = 8;

    private readonly PuzzleView _puzzleView;
    private readonly UIView _uiView;
    private readonly CameraService _cameraService;
    private readonly ReplayStatusView _status;
    private readonly ResultCameraAnimation _resultCamera;
    private readonly GameClock _clock;
    private readonly FrameTimers _timers;
    private readonly PlayerInfoRepository? _players;
    private readonly BoardState _behind = new();
    private GameReplay? _replay;
    private CancellationTokenSource? _playing;
    private Playthrough? _play;
    private double _startTime;
    private int _next;
    private int _speed = 1;
    private int _shownScore;
    private bool _paused;
    private bool _ended;
    private bool _reportsOutcome;

    public ReplayPresenter(PuzzleView puzzleView, UIView uiView, CameraService cameraService, ResultCameraAnimation resultCamera, ReplayStatusView status, GameClock clock, FrameTimers timers, PlayerInfoRepository? players = null)
    {
        _players = players;
        _clock = clock;
        _timers = timers;
        _resultCamera = resultCamera;
        _puzzleView = puzzleView;
        _uiView = uiView;
        _cameraService = cameraService;
        _status = status;
    }

    public int Speed => _speed;

    public bool Paused => _paused;

    public bool HasEnded => _ended;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>.</summary>
    public bool IsPlaying => _playing is not null;

    /// <summary>The replay playing now, or null.</summary>
    public GameReplay? Replay => _replay;

    /// <summary>Swipes played so far.</summary>
    public int Played => _next;

    /// <summary>
    /// Plays <paramref name="replay"/> from its start on the board, in place of what the board showed.
    /// <paramref name="reportsOutcome"/>: the run is the replay alone, so its program reads how it ended.
    /// </summary>
    public void Play(GameReplay replay, bool reportsOutcome = false)
    {
        ArgumentNullException.ThrowIfNull(replay);
        Stop();
        _replay = replay;
        _reportsOutcome = reportsOutcome;
        _next = 0;
        _speed = 1;
        _paused = false;
        _ended = false;
        _puzzleView.Model.CopyTo(_behind);

        _uiView.ResultDialogActive = false;
        _uiView.NewRecordActive = false;
        _uiView.RetryButtonActive = false;
        _uiView.CurrentScoreViewActive = true;
        _uiView.GameButtonsActive = false;
        _uiView.BestScore = _players?.PlayerInfo.Score ?? 0;
        _status.Shown = true;

        _puzzleView.Restore(replay.Start);
        _play = new Playthrough(_puzzleView.Model);
        _play.Resume(replay.Start, [], [], replay.Mode, replay.Seed, tutorial: false);
        _uiView.ResetScore();
        _shownScore = _puzzleView.Score;
        _uiView.SetScore(_shownScore);
        ApplySpeed();
        _playing = new CancellationTokenSource();
        PlayAsync(replay, _playing.Token).Forget();
    }

    /// <summary>Ends the replay where it is and puts back the board and the views it found.</summary>
    public void Stop()
    {
        if (_playing is not { } playing)
        {
            return;
        }

        _playing = null;
        playing.Cancel();
        playing.Dispose();
        _replay = null;
        _play = null;
        _paused = false;
        _speed = 1;
        _clock.TimeScale = 1f;
        _status.Shown = false;
        _resultCamera.Stop();
        _resultCamera.ResetTransform();
        _cameraService.SetLiveCamera(CameraService.CameraKind.Main);
        _uiView.ResultDialogActive = false;
        _uiView.CurrentScoreViewActive = false;
        _uiView.ResetScore();
        _puzzleView.Restore(_behind);
    }

    public void Dispose()
    {
        _playing?.Cancel();
        _playing?.Dispose();
        _playing = null;
        _clock.TimeScale = 1f;
    }

    /// <summary>Pauses a playing replay or plays a paused one; the end has nothing left to pause.</summary>
    public void TogglePause()
    {
        if (!_ended)
        {
            _paused = !_paused;
            ApplySpeed();
        }
    }

    /// <summary>Doubles the speed up to <see cref="MaxSpeed"/>, then back to 1x.</summary>
    public void Faster()
    {
        if (!_ended)
        {
            _speed = _speed >= MaxSpeed ? 1 : _speed * 2;
            ApplySpeed();
        }
    }

    /// <summary>Scaled game time is the replay's clock: the speed and the pause are in it already.</summary>
    private async Task PlayAsync(GameReplay replay, CancellationToken token)
    {
        _startTime = _clock.TimeAsDouble;
        var play = _play!;
        while (_next < replay.Swipes.Length)
        {
            var wait = (replay.Times[_next] / 1000.0) - (_clock.TimeAsDouble - _startTime);
            if (wait > 0)
            {
                await _timers.Delay((float)wait, token);
            }

            var letter = replay.Swipes[_next];
            var stamp = replay.Times[_next++];
            if (letter == Playthrough.UndoLetter)
            {
                _puzzleView.ApplyUndo(play.Undo(stamp));
            }
            else
            {
                _puzzleView.Apply(play.Move(SavedGame.DirectionOf(letter), stamp));
            }

            if (_puzzleView.Score != _shownScore)
            {
                _shownScore = _puzzleView.Score;
                _uiView.SetScore(_shownScore);
            }

            await _puzzleView.UpdateBlockPositionAsync();
            token.ThrowIfCancellationRequested();
        }

        End(replay, token);
    }

    private void End(GameReplay replay, CancellationToken token)
    {
        _ended = true;
        var score = _puzzleView.Score;
        var board = _puzzleView.Model.Snapshot();
        string? mismatch = null;
        if (score != replay.Score)
        {
            mismatch = $"replay: the final score {score} is not the recorded {replay.Score}";
        }
        else if (replay.Final is { } final && !board.SameAs(final))
        {
            mismatch = $"replay: the final board differs from the one the swipes make (score {score})";
        }

        if (mismatch is null)
        {
            Log.Info($"replay: final score {score} after {_next} swipes, as recorded");
        }
        else
        {
            Log.Error(mismatch);
        }

        // The program that runs the replay alone turns a mismatch into its exit code.
        if (_reportsOutcome)
        {
            _uiView.Context.SetSystem(new ReplayOutcome(score, _next, mismatch));
        }

        _paused = false;
        _speed = 1;
        ApplySpeed();
        _uiView.CurrentScoreViewActive = false;
        _uiView.ResultScore = score;
        _uiView.ResultDialogActive = true;
        ShowResultAsync(token).Forget();
    }

    /// <summary>The game's own result view: the camera moves over to frame what is left and starts its orbit.</summary>
    private async Task ShowResultAsync(CancellationToken token)
    {
        var center = _puzzleView.GetCenter();
        _resultCamera.SetCenter(center with { Y = center.Y * 0.5f });
        await _timers.NextFrame(token);
        _cameraService.SetLiveCamera(CameraService.CameraKind.Result);
        await _timers.Delay(1f, token);
        _resultCamera.Play();
    }

    private void ApplySpeed()
    {
        _clock.TimeScale = _paused ? 0f : _speed;
        _status.Show(_speed, _paused, _ended);
    }
}

/// <summary>What a replay came to at its end: <see cref="Mismatch"/> says how it missed the recorded game, null when it did not.</summary>
public sealed record ReplayOutcome(int Score, int Swipes, string? Mismatch)
{
    public bool AsRecorded => Mismatch is null;
}
