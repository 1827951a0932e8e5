/*
 * Checks the order in which a frame calls its systems, the two game clocks, and how the headless
 * host counts frames. The probes share one list and add their names to it, so the list shows the
 * order of the calls.
 */
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Loop;

namespace Ostrel.Engine.Tests.Loop;

public class FrameLoopTests
{
    [Fact]
    public void Phases_run_in_order_and_systems_by_their_order_within_a_phase()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var loop = host.Context.Loop;
        // Added out of order, so the expected list cannot come from the order of adding.
        loop.Add(FramePhase.EndOfFrame, 10, new Probe("end", calls));
        loop.Add(FramePhase.Update, 1000, new Probe("update late", calls));
        loop.Add(FramePhase.Update, -10, new Probe("update early", calls));
        loop.Add(FramePhase.Input, 0, new Probe("input", calls));
        loop.Add(FramePhase.LateUpdate, 0, new Probe("late", calls));
        var render = new Probe("render", calls);
        loop.Add(FramePhase.Render, 0, render);

        // Step runs the frame without its render phase, which is why render is missing here and
        // appears once RunFrame asks for it.
        host.Step();
        Assert.Equal(["input", "update early", "update late", "late", "end"], calls);

        calls.Clear();
        loop.RunFrame(1f / 60f, render: true);
        Assert.Equal(["input", "update early", "update late", "late", "render", "end"], calls);

        loop.Remove(render);
        calls.Clear();
        loop.RunFrame(1f / 60f, render: true);
        Assert.DoesNotContain("render", calls);
    }

    [Fact]
    public void Game_time_follows_the_time_scale_and_unscaled_time_does_not()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        host.Step(10);
        Time.TimeScale = 0f;
        host.Step(10);
        Time.TimeScale = 2f;
        host.Step(5);

        Assert.Equal(25, Time.FrameCount);
        // Ten frames at scale 1 give 1.0 second, ten at 0 give nothing and five at 2 give 1.0, so
        // 2.0 in all; unscaled, 25 frames of 0.1 make 2.5.
        Assert.Equal(2.0, Time.TimeAsDouble, 5);
        Assert.Equal(2.5f, Time.UnscaledTime, 4);
        Assert.Equal(0.2f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Assert.InRange(Time.SmoothDeltaTime, 0.1f, 0.2f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1f);
    }

    [Fact]
    public void RunSeconds_runs_whole_frames_covering_the_time()
    {
        using var host = new HeadlessHost();
        host.RunSeconds(1f);
        Assert.Equal(60, host.FrameCount);
        // RunUntil returns the frames it ran, here from 60 to 65, and throws when its limit passes
        // first.
        Assert.Equal(5, host.RunUntil(() => host.FrameCount == 65));
        Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, maxFrames: 3));
    }

    private sealed class Probe(string name, List<string> calls) : IFrameSystem
    {
        public void Tick() => calls.Add(name);
    }
}
