using System.Numerics;
using CommonKit.Extensions;
using Ostrel.Engine.Injection;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Tweening;
using Ostrel.Engine.UI;
using R3;

namespace Ostrel.Game.Presentation;

/// <summary>The game's screen UI: the running score with the best beside it, the pause button, the result dialog and retry. It only shows.</summary>
public class UIView : Component
{
    private const float ScoreCountSeconds = 0.2f;

    private Canvas _canvas = null!;
    private Button _start = null!;
    private Button _retry = null!;
    private SceneObject _currentScoreView = null!;
    private Label _currentScoreText = null!;
    private SceneObject _resultDialog = null!;
    private SceneObject _newRecord = null!;
    private Label _resultScoreText = null!;
    private int _currentScore;
    private Tween? _currentScoreTween;
    private Action<float>? _writeScoreStep;
    private int _scoreFrom;
    private int _scoreTo;
    private SceneObject? _title;
    private Button? _pause;
    private Button? _undo;
    private Button? _hint;
    private Label? _bestText;
    private Label? _toBeatText;
    private ResultActionsView? _resultActions;
    private RectTransform? _dialogRect;
    private Vector2 _dialogSize;
    private Vector2 _toBeatPosition;
    private float _shareRowHeight;

    /// <summary>Shows or hides the title, whose menu holds the start button (PLAY).</summary>
    public bool StartButtonActive
    {
        set => (_title ?? _start.SceneObject).SetActive(value);
    }

    public Observable<Unit> StartClickAsObservable => _start.OnClickAsObservable();

    /// <summary>The pause button of a game in play; never fires without one.</summary>
    public Observable<Unit> PauseClickAsObservable => _pause?.OnClickAsObservable() ?? Observable.Empty<Unit>();

    public Observable<Unit> HintClickAsObservable => _hint?.OnClickAsObservable() ?? Observable.Empty<Unit>();

    /// <summary>The hint button beside the score; the pause button stays.</summary>
    public bool HintButtonActive
    {
        set => _hint?.SetActive(value);
    }

    /// <summary>The buttons beside the score (a replay shows none).</summary>
    public bool GameButtonsActive
    {
        set
        {
            _pause?.SetActive(value);
            _undo?.SetActive(value);
            _hint?.SetActive(value);
        }
    }

    /// <summary>The small UNDO button beside the score, shown in play.</summary>
    public bool UndoButtonActive
    {
        set => _undo?.SetActive(value);
    }

    public Observable<Unit> UndoClickAsObservable => _undo?.OnClickAsObservable() ?? Observable.Empty<Unit>();

    public bool RetryButtonActive
    {
        set => _retry.SetActive(value);
    }

    public Observable<Unit> RetryClickAsObservable => _retry.OnClickAsObservable();

    public bool CurrentScoreViewActive
    {
        set => _currentScoreView.SetActive(value);
    }

    public bool ResultDialogActive
    {
        set => _resultDialog.SetActive(value);
    }

    public int ResultScore
    {
        set => _resultScoreText.Text = ScoreText.Format(value);
    }

    public bool NewRecordActive
    {
        set => _newRecord.SetActive(value);
    }

    /// <summary>RETRY and the share buttons under the result, with their focus rings.</summary>
    public ResultActionsView? ResultActions => _resultActions;

    /// <summary>COPY RESULT and SAVE REPLAY in the result dialog, which grows by their row while they show.</summary>
    public bool ShareButtonsActive
    {
        set
        {
            if (_resultActions is null || _dialogRect is null)
            {
                return;
            }

            _resultActions.Button(ResultActionsView.Copy).SetActive(value);
            _resultActions.Button(ResultActionsView.Save).SetActive(value);
            var grow = value ? _shareRowHeight : 0f;
            _dialogRect.SizeDelta = _dialogSize with { Y = _dialogSize.Y + grow };
            if (_toBeatText?.GetComponent<RectTransform>() is { } toBeat)
            {
                toBeat.AnchoredPosition = _toBeatPosition with { Y = _toBeatPosition.Y + grow };
            }
        }
    }

    /// <summary>The best score, shown beside the running score.</summary>
    public int BestScore
    {
        set
        {
            if (_bestText is not null)
            {
                _bestText.Text = "BEST " + ScoreText.Format(value);
            }
        }
    }

    /// <summary>The best the result did not beat, under its score; null hides it (a new record says enough).</summary>
    public int? BestToBeat
    {
        set
        {
            if (_toBeatText is null)
            {
                return;
            }

            _toBeatText.SceneObject.SetActive(value is not null);
            if (value is { } best)
            {
                _toBeatText.Text = "BEST TO BEAT " + ScoreText.Format(best);
            }
        }
    }

    /// <summary>The scene builder hands the view its parts.</summary>
    public void Configure(Canvas canvas, Button start, Button retry, SceneObject currentScoreView, Label currentScoreText, SceneObject resultDialog, SceneObject newRecord, Label resultScoreText)
    {
        _canvas = canvas;
        _start = start;
        _retry = retry;
        _currentScoreView = currentScoreView;
        _currentScoreText = currentScoreText;
        _resultDialog = resultDialog;
        _newRecord = newRecord;
        _resultScoreText = resultScoreText;
    }

    /// <summary>The title that holds the start button, the pause, undo and hint buttons, and the best-score texts of the game and the result.</summary>
    public void ConfigureScreens(SceneObject title, Button pause, Button undo, Button hint, Label best, Label toBeat)
    {
        _title = title;
        _pause = pause;
        _undo = undo;
        _hint = hint;
        _bestText = best;
        _toBeatText = toBeat;
    }

    /// <summary>The share row of the result dialog: the buttons' view, and how much taller the dialog is while it shows.</summary>
    public void ConfigureShare(ResultActionsView actions, RectTransform dialog, float rowHeight)
    {
        _resultActions = actions;
        _dialogRect = dialog;
        _dialogSize = dialog.SizeDelta;
        _shareRowHeight = rowHeight;
        _toBeatPosition = _toBeatText?.GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
        ShareButtonsActive = false;
    }

    /// <summary>Presses RETRY as a click would, when it shows; false otherwise.</summary>
    public bool PressRetry()
    {
        if (!_retry.IsActiveAndEnabled || !_retry.Interactable)
        {
            return false;
        }

        _retry.OnPointerClick();
        return true;
    }

    [Inject]
    public void SetCameraService(CameraService cameraService) => _canvas.WorldCamera = cameraService.UICamera;

    public void ResetScore()
    {
        KillScoreTween();
        _currentScore = 0;
    }

    public void SetScore(int score)
    {
        _scoreFrom = _currentScore;
        _scoreTo = score;
        _currentScore = score;

        // One count-up tween for the view's life, restarted from the shown score: a scoring swipe allocates nothing.
        if (_currentScoreTween is null)
        {
            _writeScoreStep ??= WriteScoreStep;
            _currentScoreTween = TweenRunner.Value(0f, 1f, ScoreCountSeconds, _writeScoreStep)
                .SetEase(Ease.InSine)
                .SetLink(SceneObject);
        }
        else
        {
            _currentScoreTween.Restart();
        }
    }

    // Rounded as an integer count-up rounds; the last step is exactly 1, so the count ends on the score.
    private void WriteScoreStep(float progress) =>
        WriteScore((int)Math.Round(_scoreFrom + (((double)_scoreTo - _scoreFrom) * progress), MidpointRounding.AwayFromZero));

    // Counting up writes a new number every frame: formatted in place, it makes no string.
    private void WriteScore(int value)
    {
        Span<char> digits = stackalloc char[16];
        ScoreText.TryFormat(value, digits, out var written);
        _currentScoreText.SetText(digits[..written]);
    }

    private void KillScoreTween()
    {
        if (_currentScoreTween is { IsActive: true })
        {
            _currentScoreTween.Kill(false);
        }
    }
}
