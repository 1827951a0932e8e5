using Ostrel.Engine.UI;
using EngineColor = Ostrel.Engine.Rendering.Color;

namespace Ostrel.Engine.Raylib.UI;

/// <summary>
/// How a button's graphics look in each state: greyed and faded when it cannot be used, sunk and darker while
/// held, a touch lighter under the pointer. The UI pass and the frame-time harness's plain frame both draw by these.
/// </summary>
internal static class ButtonShades
{
    /// <summary>How far a held button and its children sink, in canvas units.</summary>
    public const float PressedSink = 4f;

    /// <summary>True when the button is held and can be used: only then does it sink and darken.</summary>
    public static bool IsPressed(Button? button) => button is { IsPressed: true, Interactable: true };

    /// <summary>The colour an image of <paramref name="button"/> is drawn in (its own when there is no button).</summary>
    public static EngineColor Image(EngineColor color, Button? button, bool pressed)
    {
        if (button is null)
        {
            return color;
        }

        if (!button.Interactable)
        {
            return new EngineColor(0.5f + (color.R * 0.4f), 0.5f + (color.G * 0.4f), 0.5f + (color.B * 0.4f), color.A * 0.7f);
        }

        return pressed ? Shade(color, 0.82f) : button.IsHovered ? Shade(color, 1.06f) : color;
    }

    /// <summary>The colour a label of <paramref name="button"/> is drawn in: only a disabled button fades its text.</summary>
    public static EngineColor Label(EngineColor color, Button? button) =>
        button is { Interactable: false } ? color.WithAlpha(color.A * 0.6f) : color;

    private static EngineColor Shade(EngineColor color, float factor) =>
        new(color.R * factor, color.G * factor, color.B * factor, color.A);
}
