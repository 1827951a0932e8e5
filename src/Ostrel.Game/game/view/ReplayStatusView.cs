using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Game.Presentation;

/// <summary>A small line at the foot of the screen while a replay plays: its speed, or that it is paused or over.</summary>
public class ReplayStatusView : Component
{
    // Made once, so changing the speed allocates no text.
    private static readonly string[] SpeedTexts = ["REPLAY  1x", "REPLAY  2x", "REPLAY  4x", "REPLAY  8x"];

    public const string PausedText = "REPLAY  PAUSED  ·  Space plays";
    public const string EndText = "REPLAY  END  ·  Esc closes";

    private Label _label = null!;

    public string Text => _label.Text;

    public void Configure(Label label) => _label = label;

    /// <summary>Shows <paramref name="speed"/> (1, 2, 4 or 8), or that the replay is paused or over.</summary>
    public void Show(int speed, bool paused, bool ended)
    {
        _label.Text = ended ? EndText
            : paused ? PausedText
            : SpeedTexts[Math.Clamp(System.Numerics.BitOperations.Log2((uint)speed), 0, SpeedTexts.Length - 1)];
    }
}
