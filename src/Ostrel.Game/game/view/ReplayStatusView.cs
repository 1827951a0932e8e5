using System.Numerics;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using R3;

namespace Ostrel.Game.Presentation;

/// <summary>
/// The line at the foot of the screen while a replay plays: its speed, or that it is paused or over, and a
/// BACK button on the same plate. Hidden while no replay plays; while it shows, the choice card sits above it.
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
    private RectTransform _toast = null!;
    private float _toastLift;

    public string Text => _label.Text;

    public Observable<Unit> BackClicks => _back.OnClickAsObservable();

    public bool Shown
    {
        get => _plate.ActiveSelf;
        set
        {
            if (_plate.ActiveSelf == value)
            {
                return;
            }

            _plate.SetActive(value);

            // The card keeps to wherever its layout puts it, lifted while the line is there.
            var lift = new Vector2(0f, value ? _toastLift : -_toastLift);
            if (_toast.GetComponent<FreeBandPlacement>() is { } placement)
            {
                placement.AuthoredPosition += lift;
            }
            else
            {
                _toast.AnchoredPosition += lift;
            }
        }
    }

    /// <summary>The line on its plate (BACK is on it too), hidden, and the choice card that has to make room for them.</summary>
    public void Configure(Label label, SceneObject plate, RectTransform toast, float toastLift)
    {
        _label = label;
        _plate = plate;
        _back = plate.Transform.Find("ReplayBack")!.SceneObject.GetComponent<Button>()!;
        _toast = toast;
        _toastLift = toastLift;
        plate.SetActive(false);
    }

    /// <summary>Shows <paramref name="speed"/> (1, 2, 4 or 8), or that the replay is paused or over.</summary>
    public void Show(int speed, bool paused, bool ended)
    {
        _label.Text = ended ? EndText
            : paused ? PausedText
            : SpeedTexts[Math.Clamp(System.Numerics.BitOperations.Log2((uint)speed), 0, SpeedTexts.Length - 1)];
    }
}
