/*
 * Turns the elapsed fraction of a repetition into eased progress for Tween.EaseAt; tweeners
 * interpolate with the result, and a sequence scales it by its duration to get its own time.
 */
namespace Ostrel.Engine.Tweening;

/// <summary>The ease curves as pure functions of normalised time: 0 maps to 0 and 1 maps to exactly 1.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // Both ends return before the switch, so an undefined ease throws only for times strictly
        // between 0 and 1.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                // The halves meet at 0.5; at t = 0.75 the second gives 1 - 0.5² / 2 = 0.875.
                return t < 0.5f ? 2f * t * t : 1f - (Square(-2f * t + 2f) / 2f);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Cube(1f - t);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (Cube(-2f * t + 2f) / 2f);
            case Ease.OutBack:
                // u runs from -1 to 0; the result passes 1, peaking near 1.1 at t ≈ 0.58, then
                // falls back.
                var u = t - 1f;
                return 1f + ((BackOvershoot + 1f) * u * u * u) + (BackOvershoot * u * u);
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;
}
