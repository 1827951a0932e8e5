namespace Ostrel.Engine.Hosting;

/// <summary>
/// Turns readings of a real clock into frame deltas for the loop. A delta never exceeds
/// <see cref="MaxDelta"/> (a stalled or restored window reports far more) and never runs backwards;
/// after <see cref="Pause"/> the next frame takes one nominal step, so time spent minimised is not game time.
/// </summary>
public sealed class RealTimeStep(float maxDelta = 0.1f)
{
    private double _last = double.NaN;

    public float MaxDelta { get; } = maxDelta > 0f ? maxDelta : throw new ArgumentOutOfRangeException(nameof(maxDelta), maxDelta, "The longest frame must be positive.");

    /// <summary>The step of a frame that has no previous reading to measure from.</summary>
    public float NominalDelta { get; set; } = 1f / 60f;

    /// <summary>The delta of the frame that begins at <paramref name="nowSeconds"/>.</summary>
    public float Next(double nowSeconds)
    {
        var delta = double.IsNaN(_last) ? NominalDelta : nowSeconds - _last;
        _last = nowSeconds;
        return (float)Math.Clamp(delta, 0.0, MaxDelta);
    }

    /// <summary>Frames stop (the window is minimised); the gap until the next frame is dropped.</summary>
    public void Pause() => _last = double.NaN;
}
