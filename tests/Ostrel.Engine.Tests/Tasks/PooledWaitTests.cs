/*
 * Compares the pooled waits with the waits that return a Task, then tests cancellation, restarting
 * of tweens and allocation. Small async helpers await each wait and note the frame or the outcome,
 * while the test steps the host by hand. Restart belongs here because the last test replays one
 * tween round after round together with the pooled waits. The waits are handed over as ValueTask
 * and are awaited once each.
 */
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Tasks;
using Ostrel.Engine.Tweening;

namespace Ostrel.Engine.Tests.Tasks;

/// <summary>The allocation-free waits resume exactly when their task forms do, cancel the same way, and cost nothing once warm.</summary>
public sealed class PooledWaitTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Pooled_waits_resume_in_the_same_frames_as_their_task_forms()
    {
        var frames = new Dictionary<string, int>();
        var tween = Tweens.Value(0f, 1f, 0.5f, _ => { });
        // Task forms are wrapped in a ValueTask so that both kinds go through the same Record
        // method, and a difference in frames can come just from the wait itself.
        Record("task tween", new ValueTask(tween.ToTask())).Forget();
        Record("pooled tween", tween.AwaitCompletion()).Forget();
        Record("task delay", new ValueTask(FrameTasks.Delay(0.25f))).Forget();
        Record("pooled delay", FrameTasks.WaitSeconds(0.25f)).Forget();
        Record("task next", new ValueTask(FrameTasks.NextFrame())).Forget();
        Record("pooled next", FrameTasks.WaitNextFrame()).Forget();

        _host.Step(40);

        // Six entries mean that every wait resumed; 40 frames cover the longest one, half a second
        // or 30 frames.
        Assert.Equal(6, frames.Count);
        Assert.Equal(frames["task tween"], frames["pooled tween"]);
        Assert.Equal(frames["task delay"], frames["pooled delay"]);
        Assert.Equal(frames["task next"], frames["pooled next"]);
        // The three kinds must also differ from each other, or the equalities above would hold
        // even if everything resumed in one frame.
        Assert.True(frames["pooled next"] < frames["pooled delay"] && frames["pooled delay"] < frames["pooled tween"]);
        return;

        async Task Record(string name, ValueTask wait)
        {
            await wait;
            frames[name] = _host.FrameCount;
        }
    }

    [Fact]
    public void A_cancelled_tween_wait_kills_the_tween_a_cancelled_delay_ends_at_the_next_tick_and_a_quiet_one_ends_done()
    {
        using var source = new CancellationTokenSource();
        var tween = Tweens.Value(0f, 1f, 1f, _ => { });
        var outcomes = new List<string>();
        Outcome(tween.AwaitCompletion(source.Token)).Forget();
        Outcome(FrameTasks.WaitSeconds(5f, source.Token)).Forget();
        _host.Step(3);
        source.Cancel();
        // Checked before another step: the tween must be dead as soon as Cancel returns, while the
        // delay is given until the next tick.
        Assert.False(tween.IsActive);
        _host.Step(2);

        Assert.Equal(["cancelled", "cancelled"], outcomes);

        // The completions went back to the pool; the next waits use them and still work.
        Outcome(Tweens.Value(0f, 1f, 0.1f, _ => { }).AwaitCompletion()).Forget();
        _host.Step(10);
        Assert.Equal(["cancelled", "cancelled", "done"], outcomes);

        // The quiet forms end as done, at the first tick after the token fires (or at once when it has).
        outcomes.Clear();
        using var quiet = new CancellationTokenSource();
        Outcome(FrameTasks.WaitSecondsOrUntilCanceled(5f, quiet.Token)).Forget();
        Outcome(FrameTasks.WaitNextFrameOrUntilCanceled(quiet.Token)).Forget();
        _host.Step(3);
        // After three frames the next-frame wait is done and the five-second one is still pending.
        Assert.Equal(["done"], outcomes);
        Outcome(FrameTasks.WaitNextFrameOrUntilCanceled(quiet.Token)).Forget();
        quiet.Cancel();
        _host.Step(1);
        // The single step after the cancel ends both pending waits, the long delay and the new
        // next-frame wait, and neither throws.
        Assert.Equal(["done", "done", "done"], outcomes);
        Outcome(FrameTasks.WaitSecondsOrUntilCanceled(5f, quiet.Token)).Forget();
        // No frame is stepped here: with a token that has already fired the wait is complete when
        // returned, so the await runs straight on and adds its entry within the call.
        Assert.Equal(["done", "done", "done", "done"], outcomes);
        return;

        async Task Outcome(ValueTask wait)
        {
            try
            {
                await wait;
                outcomes.Add("done");
            }
            catch (OperationCanceledException)
            {
                outcomes.Add("cancelled");
            }
        }
    }

    [Fact]
    public void Restart_replays_a_done_killed_or_running_tween_from_its_start_and_not_one_whose_link_is_gone()
    {
        var values = new List<float>();
        var completions = 0;
        var tween = Tweens.Value(0f, 1f, 0.1f, values.Add).OnComplete(() => completions++);
        _host.Step(10);
        Assert.Equal(1, completions);

        tween.Restart();
        _host.Step(10);
        Assert.Equal(2, completions);
        // A tenth of a second is 6 frames, so two plays write 12 values. Starting or restarting
        // writes no value of its own.
        Assert.Equal(12, values.Count);

        _host.Step(3);
        // Covers a killed tween and then a running one. The killed play and the one cut off after
        // 3 of its 6 frames must not count as completed, so just the last play raises the count
        // from 2 to 3.
        tween.Restart();
        tween.Kill();
        tween.Restart();
        _host.Step(3);
        tween.Restart();
        _host.Step(6);
        Assert.Equal(1f, values[^1]);
        Assert.Equal(3, completions);

        var owner = new SceneObject(_host.World, "Owner");
        var linked = Tweens.Value(0f, 1f, 0.1f, _ => { }).SetLink(owner);
        _host.Step(10);
        // The linked tween has finished by now, so Restart would normally revive it; with its
        // owner destroyed it must stay inactive.
        owner.DestroyImmediate();
        linked.Restart();
        Assert.False(linked.IsActive);
    }

    [Fact]
    public void A_loop_of_restarted_tweens_and_pooled_delays_allocates_nothing_once_warm()
    {
        var tween = Tweens.Value(0f, 1f, 0.1f, _ => { });
        var rounds = 0;
        Loop().Forget();
        // One round takes about 10 frames: 6 for the tween, 3 for the delay and 1 for the next
        // frame. These 120 frames give about 12 rounds, in which the pools fill and the loop's own
        // state is allocated.
        _host.Step(120);
        Assert.True(rounds > 5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the loop went on during the measured frames; a stalled loop would allocate
        // nothing and pass the next check for the wrong reason.
        Assert.True(rounds > 20);
        Assert.Equal(0, allocated);
        return;

        async Task Loop()
        {
            // The limit lies far above the roughly 42 rounds played, so the loop does not end
            // while allocation is being measured.
            while (rounds < 1000)
            {
                tween.Restart();
                await tween.AwaitCompletion();
                await FrameTasks.WaitSeconds(0.05f);
                await FrameTasks.WaitNextFrame();
                rounds++;
            }
        }
    }
}
