namespace Ostrel.Engine.Tweening;

/// <summary>Ease curves. Tweens use <see cref="OutQuad"/> unless told otherwise.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    OutBack,
}

/// <summary>How a looping tween starts its next repetition.</summary>
public enum LoopType
{
    /// <summary>Each repetition starts again from the beginning.</summary>
    Restart,
}
