namespace Ostrel.Engine.Hosting;

/// <summary>Frame pacing that only keeps what it is told: for hosts without a display, and for tests of start-up code.</summary>
public sealed class FramePacingSettings : IFramePacing
{
    public int TargetFrameRate { get; set; } = -1;

    public int VSyncCount { get; set; } = 1;
}
