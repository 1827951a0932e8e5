/*
 * Checks how RealTimeStep turns clock readings in seconds into frame deltas.
 */
using Ostrel.Engine.Hosting;

namespace Ostrel.Engine.Tests.Hosting;

public sealed class RealTimeStepTests
{
    [Fact]
    public void Deltas_follow_the_clock_but_never_jump_or_run_backwards()
    {
        var step = new RealTimeStep(maxDelta: 0.1f);

        Assert.Equal(1f / 60f, step.Next(100.0));
        Assert.Equal(0.02f, step.Next(100.02), 4);
        // The 30-second gap is cut to maxDelta, and the earlier reading after it gives 0, not a
        // negative delta.
        Assert.Equal(0.1f, step.Next(130.0));
        Assert.Equal(0f, step.Next(129.5));
    }

    [Fact]
    public void A_pause_drops_the_gap_so_time_stands_still_while_minimised()
    {
        var step = new RealTimeStep { NominalDelta = 1f / 30f };
        step.Next(10.0);
        step.Next(10.03);

        step.Pause();

        // The first reading after a pause gives NominalDelta, like the very first.
        Assert.Equal(1f / 30f, step.Next(3600.0));
        Assert.Equal(0.05f, step.Next(3600.05), 4);
    }
}
