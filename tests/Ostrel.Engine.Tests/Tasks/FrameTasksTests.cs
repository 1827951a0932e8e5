/*
 * Checks in which frame awaiting code resumes, by stepping a HeadlessHost by hand and recording
 * Time.FrameCount around each wait. The local async methods run at once up to their first
 * unfinished await, so they start in frame 0, before the first Step. Later tests cover how Forget
 * reports failures, the order of work in the synchronization context, and routines that belong to
 * a component. The default step works out at 60 frames to the second, which the expected frame
 * numbers rely on.
 */
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Tasks;

namespace Ostrel.Engine.Tests.Tasks;

public class FrameTasksTests
{
    // 1.5 s at half speed is 3 s of frames; five steps of 0.02f add up a hair short of 0.1f and must still do.
    [Theory]
    [InlineData(1f / 60f, 0.5f, 1.5f, 180)]
    [InlineData(1f / 50f, 1f, 0.1f, 5)]
    public void A_delay_in_scaled_time_completes_on_exactly_the_due_frame(float step, float timeScale, float delay, int dueFrame)
    {
        using var host = new HeadlessHost(step);
        Time.TimeScale = timeScale;
        var resumedAt = -1;

        async Task Wait()
        {
            await FrameTasks.Delay(delay);
            resumedAt = Time.FrameCount;
        }

        var task = Wait();

        // Stopping one frame short proves the wait is not early, and the single step after it
        // proves it is not late. For the first case that is frame 179 still waiting and frame 180
        // resumed.
        host.Step(dueFrame - 1);
        Assert.Equal(-1, resumedAt);
        host.Step();
        Assert.Equal(dueFrame, resumedAt);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void NextFrame_resumes_at_the_next_update_point_and_never_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        var frames = new List<int>();

        async Task Run()
        {
            frames.Add(Time.FrameCount);
            await FrameTasks.NextFrame();
            frames.Add(Time.FrameCount);
            await FrameTasks.NextFrame();
            frames.Add(Time.FrameCount);
            await FrameTasks.Frames(3);
            frames.Add(Time.FrameCount);
            await FrameTasks.Delay(0f);
            frames.Add(Time.FrameCount);
        }

        Run().Forget();
        host.Step(10);

        // Frames(3) goes from 2 to 5, and a delay of zero still costs one frame, from 5 to 6. The
        // ten steps leave spare frames in which a second resume would show up as an extra entry.
        Assert.Equal([0, 1, 2, 5, 6], frames);
    }

    [Fact]
    public void WaitUntil_checks_at_each_update_point()
    {
        using var host = new HeadlessHost();
        var open = false;
        // The flag is set before the frame's update point, so the condition must be seen in frame
        // 7 itself and not in frame 8.
        host.BeforeFrame += frame => open = frame >= 7;
        var resumedAt = -1;

        async Task Run()
        {
            await FrameTasks.WaitUntil(() => open);
            resumedAt = Time.FrameCount;
        }

        Run().Forget();
        host.Step(10);

        Assert.Equal(7, resumedAt);
    }

    [Fact]
    public void A_cancelled_wait_ends_the_task_cancelled()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("owner");
        // The delay is far longer than the five frames played, so the task can end here just
        // through the token of the destroyed object.
        var task = FrameTasks.Delay(10f, obj.DestroyCancellationToken);
        host.Step(3);
        obj.Destroy();
        host.Step(2);

        Assert.True(task.IsCanceled);
        // A cancelled delay must also give up its timer, or it would stay pending for the rest of
        // the ten seconds.
        Assert.Equal(0, host.Context.Timers.PendingCount);
    }

    [Fact]
    public void Forget_logs_a_failure_once_and_a_cancellation_not_at_all()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        using var cancel = new CancellationTokenSource();

        async Task Fail()
        {
            await FrameTasks.NextFrame();
            throw new InvalidOperationException("broken step");
        }

        async Task Cancelled()
        {
            await FrameTasks.Delay(5f, cancel.Token);
        }

        Fail().Forget();
        Cancelled().Forget();
        // This task has already failed when Forget receives it, so its entry must be there before
        // a frame is stepped. That makes it entry 0 and "broken step" entry 1, although Fail was
        // started first.
        Task.FromException(new InvalidOperationException("failed at once")).Forget();
        Assert.Single(log.Entries);

        host.Step(2);
        cancel.Cancel();
        // Gives the cancelled delay two frames to end; the count of 2 below then shows that it
        // logged nothing.
        host.Step(2);

        Assert.Equal(2, log.Entries.Count);
        Assert.Contains("broken step", log.Entries[1].Message, StringComparison.Ordinal);
        Assert.Equal(Logging.LogLevel.Error, log.Entries[1].Level);
    }

    [Fact]
    public void Work_posted_from_a_callback_runs_on_the_next_pump()
    {
        using var host = new HeadlessHost();
        var context = host.Context.SynchronizationContext;
        var order = new List<string>();
        context.Post(_ => order.Add("first"), null);
        context.Post(
            _ =>
            {
                order.Add("second");
                context.Post(_ => order.Add("posted from second"), null);
            },
            null);

        // One pump runs just the work queued when it began. If it also took work posted meanwhile,
        // a callback that keeps posting itself would never let the pump return.
        context.Pump();
        Assert.Equal(["first", "second"], order);
        context.Pump();
        Assert.Equal(["first", "second", "posted from second"], order);
    }

    [Fact]
    public void Yielding_resumes_in_the_next_frame_on_the_game_thread()
    {
        using var host = new HeadlessHost();
        var thread = Environment.CurrentManagedThreadId;
        var frames = new List<(int Frame, int Thread)>();

        async Task Run()
        {
            await FrameTasks.NextFrame();
            // Task.Yield posts to the current synchronization context, and without one it would
            // continue on a pool thread. NextFrame resumes in frame 1, so the posted rest must run
            // in frame 2 on the stepping thread.
            await Task.Yield();
            frames.Add((Time.FrameCount, Environment.CurrentManagedThreadId));
        }

        Run().Forget();
        host.Step(3);

        Assert.Equal([(2, thread)], frames);
    }

    [Fact]
    public void Routines_step_each_frame_wait_game_seconds_and_end_with_their_host()
    {
        using var host = new HeadlessHost();
        var host1 = new SceneObject("host").AddComponent<Idle>();
        var frames = new List<int>();

        System.Collections.IEnumerator Body()
        {
            frames.Add(Time.FrameCount);
            yield return null;
            frames.Add(Time.FrameCount);
            yield return new WaitForSeconds(0.5f);
            frames.Add(Time.FrameCount);
            yield return null;
            frames.Add(Time.FrameCount);
        }

        System.Collections.IEnumerator Endless()
        {
            while (true)
            {
                frames.Add(-Time.FrameCount);
                yield return null;
            }
        }

        // Start runs the body to its first yield at once, which records frame 0. A null yield
        // costs one frame, and the half second adds 30 to frame 1, giving 31.
        host.Context.Routines.Start(host1, Body());
        host.Step(40);
        Assert.Equal([0, 1, 31, 32], frames);

        var host2 = new SceneObject("host2").AddComponent<Idle>();
        frames.Clear();
        host.Context.Routines.Start(host2, Endless());
        host.Step(2);
        // Destroying the object that carries the component must end the routine: it has recorded
        // frames 40 to 42, and the two steps that follow add nothing.
        host2.SceneObject.DestroyImmediate();
        host.Step(2);
        Assert.Equal([-40, -41, -42], frames);
        Assert.Equal(0, host.Context.Routines.RunningCount);
    }

    /// <summary>
    /// Has no behaviour of its own; the routines need a component as their owner.
    /// </summary>
    private sealed class Idle : Component
    {
    }
}
