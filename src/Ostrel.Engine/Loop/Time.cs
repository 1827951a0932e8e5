using Ostrel.Engine.Hosting;

namespace Ostrel.Engine.Loop;

/// <summary>The running engine's game time, for code that has no clock handed to it.</summary>
public static class Time
{
    private static GameClock Clock => EngineContext.Current.Clock;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float SmoothDeltaTime => Clock.SmoothDeltaTime;

    public static float TimeSinceStart => Clock.Time;

    public static double TimeAsDouble => Clock.TimeAsDouble;

    public static float UnscaledTime => Clock.UnscaledTime;

    /// <summary>Real seconds since the run began, waits for events included.</summary>
    public static double RealTimeAsDouble => Clock.RealTimeAsDouble;

    public static int FrameCount => Clock.FrameCount;

    /// <summary>
    /// The clock throws on a negative or NaN scale; a new scale reaches DeltaTime only when the
    /// next frame advances.
    /// </summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
