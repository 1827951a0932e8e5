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

    public bool StartButtonActive
    {
        set => _start.SetActive(value);
    }

    public Observable<Unit> StartClickAsObservable => _start.OnClickAsObservable();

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
        _devices ??= InputDevices.Current;
        if (_devices.WasPressedThisFrame(Key.Enter) || _devices.WasPressedThisFrame(Key.Space))
        {
            Submit();
        }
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
        var from = _currentScore;
        _currentScore = score;
        KillScoreTween();
        _currentScoreTween = Tweens.Value(from, score, ScoreCountSeconds, WriteScore)
            .SetEase(Ease.InSine)
            .SetLink(SceneObject);
    }

    private void WriteScore(int value) => _currentScoreText.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void KillScoreTween()
    {
        if (_currentScoreTween is { IsActive: true })
        {
            _currentScoreTween.Kill(false);
        }
    }
}
