/*
 * Tweens that hand each value to a callback: Tweener.Evaluate calls Write with eased progress
 * until the duration is reached, then WriteEnd with the exact target.
 */
using Ostrel.Engine.Rendering;

namespace Ostrel.Engine.Tweening;

internal sealed class FloatTween(float from, float to, float duration, Action<float> onValue) : Tweener(duration)
{
    protected override void Write(float progress) => onValue(from + ((to - from) * progress));

    protected override void WriteEnd() => onValue(to);
}

/// <summary>Interpolates in double precision so large scores count up exactly, then rounds to the nearest integer.</summary>
internal sealed class IntTween(int from, int to, float duration, Action<int> onValue) : Tweener(duration)
{
    /// <summary>
    /// Widening to double before subtracting keeps the range from overflowing int; 0 to 5 at
    /// progress 0.5 gives 2.5, reported as 3.
    /// </summary>
    protected override void Write(float progress) =>
        onValue((int)Math.Round(from + (((double)to - from) * progress), MidpointRounding.AwayFromZero));

    protected override void WriteEnd() => onValue(to);
}

internal sealed class ColorTween(Color from, Color to, float duration, Action<Color> onValue) : Tweener(duration)
{
    protected override void Write(float progress) => onValue(Color.Lerp(from, to, progress));

    protected override void WriteEnd() => onValue(to);
}
