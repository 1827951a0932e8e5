using Ostrel.Engine.Hosting;
using Ostrel.Engine.Injection;
using Ostrel.Engine.Input;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Tasks;
using Ostrel.Game.Infrastructure;
using R3;

namespace Ostrel.Game.Presentation;

/// <summary>
/// Plays a kept game back on the real board at the pace it was played: each swipe when the game time since
/// the start reaches its time (and the move before it has slid), waited for as a delay in game time, so the
/// loop knows there is work in flight between two swipes. Its screen turns Submit into pause and resume,
/// Faster into double speed up to <see cref="MaxSpeed"/> (then back to 1x), and Back into closing. Speed and pause act
/// on the game's time scale, so the slides and the score count go at the same pace. It keeps nothing: no
/// play, no event, no saved game, no replay.
/// </summary>
public sealed class ReplayPresenter : IStartable, IDisposable
{
    public const int MaxSpeed = 8;

    private readonly PuzzleView _puzzleView;
    private readonly UIView _uiView;
    private readonly CameraService _cameraService;
    private readonly ReplayStatusView _status;
    private readonly GameReplay _replay;
    private readonly ResultCameraAnimation _resultCamera;
    private readonly GameClock _clock;
    private readonly FrameTimers _timers;
    private readonly IApplicationQuit? _quit;
    private readonly CancellationTokenSource _closing = new();
    private Playthrough? _play;
    private double _startTime;
    private int _next;
    private int _speed = 1;
    private int _shownScore;
    private bool _paused;
    private bool _ended;

    public ReplayPresenter(PuzzleView puzzleView, UIView uiView, CameraService cameraService, ResultCameraAnimation resultCamera, ReplayStatusView status, GameReplay replay, GameClock clock, FrameTimers timers, IApplicationQuit? quit = null)
    {
        _quit = quit;
        _clock = clock;
        _timers = timers;
        _resultCamera = resultCamera;
        _puzzleView = puzzleView;
        _uiView = uiView;
        _cameraService = cameraService;
        _status = status;
        _replay = replay;
    }

    public int Speed => _speed;

    public bool Paused => _paused;

    public bool HasEnded => _ended;

    /// <summary>Swipes played so far.</summary>
    public int Played => _next;

    public void Start()
    {
        _uiView.StartButtonActive = false;
        _uiView.RetryButtonActive = false;
        _uiView.ResultDialogActive = false;
        _uiView.NewRecordActive = false;
        _uiView.CurrentScoreViewActive = true;
        _uiView.GameButtonsActive = false;

        _puzzleView.Restore(_replay.Start);
        _play = new Playthrough(_puzzleView.Model);
        _play.Resume(_replay.Start, [], [], _replay.Mode, _replay.Seed, tutorial: false);
        _uiView.ResetScore();
        _shownScore = _puzzleView.Score;
        _uiView.SetScore(_shownScore);
        ApplySpeed();
        PlayAsync(_closing.Token).Forget();
    }

    public void Dispose()
    {
        _closing.Cancel();
        _closing.Dispose();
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

    /// <summary>A replay opened on its own closes the program.</summary>
    public void Close() => HostQuit.Request(_quit);

    /// <summary>Scaled game time is the replay's clock: the speed and the pause are in it already.</summary>
    private async Task PlayAsync(CancellationToken token)
    {
        _startTime = _clock.TimeAsDouble;
        while (_next < _replay.Swipes.Length)
        {
            var wait = (_replay.Times[_next] / 1000.0) - (_clock.TimeAsDouble - _startTime);
            if (wait > 0)
            {
                await _timers.Delay((float)wait, token);
            }

            var letter = _replay.Swipes[_next];
            var stamp = _replay.Times[_next++];
            if (letter == Playthrough.UndoLetter)
            {
                _puzzleView.ApplyUndo(_play!.Undo(stamp));
            }
            else
            {
                _puzzleView.Apply(_play!.Move(SavedGame.DirectionOf(letter), stamp));
            }

            if (_puzzleView.Score != _shownScore)
            {
                _shownScore = _puzzleView.Score;
                _uiView.SetScore(_shownScore);
            }

            await _puzzleView.UpdateBlockPositionAsync();
            token.ThrowIfCancellationRequested();
        }

        End();
    }

    private void End()
    {
        _ended = true;
        var score = _puzzleView.Score;
        var board = _puzzleView.Model.Snapshot();
        string? mismatch = null;
        if (score != _replay.Score)
        {
            mismatch = $"replay: the final score {score} is not the recorded {_replay.Score}";
        }
        else if (_replay.Final is { } final && !board.SameAs(final))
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

        // The program that runs the replay turns a mismatch into its exit code.
        _uiView.Context.SetSystem(new ReplayOutcome(score, _next, mismatch));

        _paused = false;
        _speed = 1;
        ApplySpeed();
        _uiView.CurrentScoreViewActive = false;
        _uiView.ResultScore = score;
        _uiView.ResultDialogActive = true;
        ShowResultAsync(_closing.Token).Forget();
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
