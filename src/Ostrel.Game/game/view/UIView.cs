using System.Numerics;
using CommonKit.Extensions;
using Ostrel.Engine.Injection;
using Ostrel.Engine.Input;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Tweening;
using Ostrel.Engine.UI;
using R3;

namespace Ostrel.Game.Presentation;

/// <summary>The game's screen UI: start and retry buttons, the running score and the result dialog. It only shows.</summary>
public class UIView : Component
{
    private const float ScoreCountSeconds = 0.2f;

    // With CONTINUE beside it, PLAY moves over by this much (reference pixels) and both narrow.
    private const float PairShift = 250f;
    private const float PairWidth = 470f;

    private Canvas _canvas = null!;
    private Button _start = null!;
    private Button _retry = null!;
    private SceneObject _currentScoreView = null!;
    private Label _currentScoreText = null!;
    private SceneObject _resultDialog = null!;
    private SceneObject _newRecord = null!;
    private Label _resultScoreText = null!;
    private Button[] _submitOrder = [];
    private InputDevices? _devices;
    private int _currentScore;
    private Tween? _currentScoreTween;
    private Action<float>? _writeScoreStep;
    private int _scoreFrom;
    private int _scoreTo;
    private Button? _continue;
    private Button? _undo;
    private RectTransform? _titleCard;
    private SceneObject? _startFocus;
    private SceneObject? _continueFocus;
    private Vector2 _startPosition;
    private Vector2 _startSize;
    private Vector2 _titleCardPosition;
    private TitleButton _titleFocus;

    /// <summary>The title's buttons, for the keyboard focus.</summary>
    public enum TitleButton
    {
        None,
        Start,
        Continue,
    }

    public bool StartButtonActive
    {
        set => _start.SetActive(value);
    }

    public Observable<Unit> StartClickAsObservable => _start.OnClickAsObservable();

    /// <summary>Shows CONTINUE to the left of PLAY, both in one row under the title; hidden, PLAY is alone in the middle.</summary>
    public bool ContinueButtonActive
    {
        set
        {
            if (_continue is null)
            {
                return;
            }

            _continue.SetActive(value);
            var start = _start.GetComponent<RectTransform>()!;
            start.AnchoredPosition = value ? _startPosition + new Vector2(PairShift, 0f) : _startPosition;
            start.SizeDelta = value ? _startSize with { X = PairWidth } : _startSize;

            // The title card hangs under PLAY; it stays in the middle.
            if (_titleCard is not null)
            {
                _titleCard.AnchoredPosition = value ? _titleCardPosition - new Vector2(PairShift, 0f) : _titleCardPosition;
            }
        }
    }

    public Observable<Unit> ContinueClickAsObservable => _continue?.OnClickAsObservable() ?? Observable.Empty<Unit>();

    /// <summary>Which title button shows the keyboard focus ring.</summary>
    public TitleButton TitleFocus
    {
        set
        {
            _titleFocus = value;
            _startFocus?.SetActive(value == TitleButton.Start);
            _continueFocus?.SetActive(value == TitleButton.Continue);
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
        set => _resultScoreText.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture).FormatCurrency();
    }

    public bool NewRecordActive
    {
        set => _newRecord.SetActive(value);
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

        // Enter and Space press the first of these that is shown.
        _submitOrder = [_start, _retry];
    }

    /// <summary>Presses the first shown button of the submit order as a click would; false when none is shown.</summary>
    public bool Submit()
    {
        // With CONTINUE shown, the title's focus says which of the two Enter means.
        if (_continue is { IsActiveAndEnabled: true, Interactable: true } && _titleFocus == TitleButton.Continue)
        {
            _continue.OnPointerClick();
            return true;
        }

        foreach (var button in _submitOrder)
        {
            if (button.IsActiveAndEnabled && button.Interactable)
            {
                button.OnPointerClick();
                return true;
            }
        }

        return false;
    }

    protected override void Update()
    {
        _devices ??= Context.GetSystem<InputDevices>();
        // Alt+Enter belongs to the window (full screen), so it presses nothing here.
        var altHeld = _devices.IsHeld(Key.LeftAlt) || _devices.IsHeld(Key.RightAlt);
        if ((_devices.WasPressedThisFrame(Key.Enter) && !altHeld) || _devices.WasPressedThisFrame(Key.Space))
        {
            Submit();
        }
    }

    /// <summary>
    /// The scene builder hands over the title's CONTINUE button, the title card that hangs under PLAY and
    /// the two focus rings. PLAY's place and size as built are its place and size when it is alone.
    /// </summary>
    /// <summary>Authoring: the undo button; no submit key presses it.</summary>
    public void ConfigureUndo(Button undo) => _undo = undo;

    public void ConfigureTitle(Button continueButton, RectTransform titleCard, SceneObject startFocus, SceneObject continueFocus)
    {
        _continue = continueButton;
        _titleCard = titleCard;
        _startFocus = startFocus;
        _continueFocus = continueFocus;
        var start = _start.GetComponent<RectTransform>()!;
        _startPosition = start.AnchoredPosition;
        _startSize = start.SizeDelta;
        _titleCardPosition = titleCard.AnchoredPosition;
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
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out var written, provider: System.Globalization.CultureInfo.InvariantCulture);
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
