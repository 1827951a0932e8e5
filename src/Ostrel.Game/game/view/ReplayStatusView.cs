using System.Numerics;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using R3;

namespace Ostrel.Game.Presentation;

/// <summary>
/// The line at the foot of the screen while a replay plays: its speed, or that it is paused or over, and a
/// BACK button beside it. Hidden while no replay plays; while it shows, the choice card sits above it.
/// </summary>
public class ReplayStatusView : Component
{
    // Made once, so changing the speed allocates no text.
    private static readonly string[] SpeedTexts = ["REPLAY  1x", "REPLAY  2x", "REPLAY  4x", "REPLAY  8x"];

    public const string PausedText = "REPLAY  PAUSED  ·  Space plays";
    public const string EndText = "REPLAY  END  ·  Esc closes";

    private Label _label = null!;
    private SceneObject _plate = null!;
    private Button _back = null!;
    private RectTransform? _toast;
    private Vector2 _toastPlace;
    private Vector2 _toastLifted;

    public string Text => _label.Text;

    public Observable<Unit> BackClicks => _back.OnClickAsObservable();

    public bool Shown
    {
        get => _plate.ActiveSelf;
        set
        {
            _plate.SetActive(value);
            _back.SceneObject.SetActive(value);
            if (_toast is not null)
            {
                _toast.AnchoredPosition = value ? _toastLifted : _toastPlace;
            }
        }
    }

    /// <summary>The line, its plate, the button, and the choice card that has to make room for them.</summary>
    public void Configure(Label label, SceneObject plate, Button back, RectTransform? toast, float toastLift)
    {
        _label = label;
        _plate = plate;
        _back = back;
        _toast = toast;
        if (toast is not null)
        {
            _toastPlace = toast.AnchoredPosition;
            _toastLifted = _toastPlace + new Vector2(0f, toastLift);
        }
    }

    /// <summary>Shows <paramref name="speed"/> (1, 2, 4 or 8), or that the replay is paused or over.</summary>
    public void Show(int speed, bool paused, bool ended)
    {
        _label.Text = ended ? EndText
            : paused ? PausedText
            : SpeedTexts[Math.Clamp(System.Numerics.BitOperations.Log2((uint)speed), 0, SpeedTexts.Length - 1)];
    }
}
