/*
 * Checks when frame-based streams and game-time timers fire, mostly by noting the frame number of
 * each call. Each test makes its own host, whose providers the streams then use, and using
 * declarations end the subscriptions before the host because they are disposed in reverse order.
 * The frame count is 0 before the first step, so a value noted at 0 was delivered during Subscribe
 * itself.
 */
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Reactive;
using Ostrel.Engine.Scene;
using R3;

namespace Ostrel.Engine.Tests.Reactive;

[Collection(ProcessWideState.Name)]
public class ReactiveStreamsTests
{
    [Fact]
    public void EveryUpdate_and_EveryAfterUpdate_tick_once_per_frame_in_their_phases()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        using var update = ReactiveStreams.EveryUpdate().Subscribe(_ => calls.Add($"update@{Time.FrameCount}"));
        using var after = ReactiveStreams.EveryAfterUpdate().Subscribe(_ => calls.Add($"after@{Time.FrameCount}"));
        // Its LateUpdate writes into the same list, which shows that the after-update stream runs
        // later than the components' late phase.
        new SceneObject().AddComponent<LateProbe>().Calls = calls;

        host.Step(2);

        Assert.Equal(["update@1", "late@1", "after@1", "update@2", "late@2", "after@2"], calls);
        update.Dispose();
        host.Step();
        Assert.DoesNotContain("update@3", calls);
    }

    [Fact]
    public void R3_defaults_are_the_running_engine_providers()
    {
        using var host = new HeadlessHost();
        var frames = new List<int>();
        using var sub = Observable.EveryUpdate().Subscribe(_ => frames.Add(Time.FrameCount));
        var timerFrame = -1;
        // At half speed 0.25 seconds of game time take half a second of frames, so the timer fires
        // on frame 30; a timer on unscaled time would fire on frame 15.
        Time.TimeScale = 0.5f;
        using var timer = Observable.Timer(TimeSpan.FromSeconds(0.25)).Subscribe(_ => timerFrame = Time.FrameCount);

        host.Step(30);

        Assert.Equal(30, frames.Count);
        Assert.Equal(30, timerFrame);
    }

    [Fact]
    public void A_throwing_game_timer_is_logged_and_the_other_timers_keep_their_beat()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        using var log = new LogCapture();
        var ticks = 0;
        // Fires once, at 0.2 seconds, since its period is infinite; that is why exactly one log
        // entry is expected. The other timer is due on each of the ten frames, the one with the
        // failure included.
        using var failing = ReactiveStreams.GameTime.CreateTimer(_ => throw new InvalidOperationException("timer broke"), null, TimeSpan.FromSeconds(0.2), Timeout.InfiniteTimeSpan);
        using var beat = ReactiveStreams.GameTime.CreateTimer(_ => ticks++, null, TimeSpan.FromSeconds(0.1), TimeSpan.FromSeconds(0.1));

        host.Step(10);

        Assert.Equal(10, ticks);
        Assert.Single(log.Entries);
    }

    [Fact]
    public void ObserveEveryValueChanged_reports_the_value_then_each_change_once()
    {
        using var host = new HeadlessHost();
        var source = new Box { Value = 1 };
        var seen = new List<(int Value, int Frame)>();
        using var sub = source.ObserveEveryValueChanged(b => b.Value).Subscribe(v => seen.Add((v, Time.FrameCount)));

        host.Step();
        source.Value = 2;
        host.Step(2);
        // The value is compared once per frame, so a change to 3 and back to 2 between two steps
        // goes unseen.
        source.Value = 3;
        source.Value = 2;
        host.Step();

        Assert.Equal([(1, 0), (2, 2)], seen);
    }

    [Fact]
    public void DelayOneFrame_delivers_at_the_next_update_point()
    {
        using var host = new HeadlessHost();
        var subject = new Subject<int>();
        var seen = new List<(int Value, int Frame)>();
        using var sub = subject.DelayOneFrame().Subscribe(v => seen.Add((v, Time.FrameCount)));
        host.Step(3);

        // Sent between frames 3 and 4: nothing arrives during the call, and the value comes with
        // frame 4.
        subject.OnNext(7);
        Assert.Empty(seen);
        host.Step();
        Assert.Equal([(7, 4)], seen);

        var once = new List<int>();
        // Subscribed after frame 4, it fires on frame 5 and then ends, although three frames are
        // run.
        using var next = ReactiveStreams.NextFrame().Subscribe(_ => once.Add(Time.FrameCount));
        host.Step(3);
        Assert.Equal([5], once);
    }

    [Fact]
    public void AddTo_ends_a_subscription_when_the_component_is_destroyed()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<LateProbe>();
        var count = 0;
        ReactiveStreams.EveryUpdate().Subscribe(_ => count++).AddTo(owner);
        var other = new SceneObject("other");
        var otherCount = 0;
        ReactiveStreams.EveryUpdate().Subscribe(_ => otherCount++).AddTo(other);

        host.Step(2);
        // Destroy takes effect later than the next update, so this owner's stream ticks once more
        // and reaches 3; DestroyImmediate ends the other at 2.
        owner.SceneObject.Destroy();
        other.DestroyImmediate();
        host.Step(3);

        Assert.Equal(3, count);
        Assert.Equal(2, otherCount);

        // The owner is already gone, so AddTo has to end the subscription at once and the count
        // stays at 3.
        var late = ReactiveStreams.EveryUpdate().Subscribe(_ => count++).AddTo(owner);
        host.Step();
        Assert.Equal(3, count);
        Assert.True(late is IDisposable);
    }

    /// <summary>
    /// A plain class without change events, so its changes can be found only by polling.
    /// </summary>
    private sealed class Box
    {
        public int Value { get; set; }
    }

    private sealed class LateProbe : Component
    {
        /// <summary>
        /// Starts as a list of its own, so the probe can also serve as a mere owner whose late
        /// updates nobody reads.
        /// </summary>
        public List<string> Calls { get; set; } = [];

        protected internal override void LateUpdate() => Calls.Add($"late@{Time.FrameCount}");
    }
}
