namespace Ostrel.Engine.Loop;

/// <summary>Game time of one engine run. Only the frame loop advances it.</summary>
public sealed class GameClock
{
    /// <summary>
    /// How far short of a due time the clock may be and still count as there: float steps add up a few
    /// nanoseconds short of a float delay (five steps of 0.02f fall short of 0.1f), and no frame is anywhere
    /// near a microsecond long, so a wait never ends a frame late nor a frame early.
    /// </summary>
    public const double DueTolerance = 1e-6;

    private const float SmoothingFactor = 0.2f;
    private bool _hasSmoothed;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the run began, in double precision so long sessions do not drift.</summary>
    public double TimeAsDouble { get; private set; }

    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>
    /// Seconds of the real clock since the run began, unclamped: frames after a wait for window events
    /// add the whole wait, which scaled and unscaled time leave out. The pace of a player's input.
    /// </summary>
    public double RealTimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Exponentially smoothed scaled frame duration.</summary>
    public float SmoothDeltaTime { get; private set; }

    public float TimeScale
    {
        get;
        set => field = value < 0f || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or positive.") : value;
    } = 1f;

    /// <summary>Frames begun since the run started; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    internal void Advance(float unscaledDelta, double realDelta)
    {
        FrameCount++;
        RealTimeAsDouble += Math.Max(0.0, realDelta);
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        UnscaledTimeAsDouble += unscaledDelta;
        TimeAsDouble += DeltaTime;
        if (_hasSmoothed)
        {
            SmoothDeltaTime += (DeltaTime - SmoothDeltaTime) * SmoothingFactor;
        }
        else
        {
            SmoothDeltaTime = DeltaTime;
            _hasSmoothed = true;
        }
    }
}
