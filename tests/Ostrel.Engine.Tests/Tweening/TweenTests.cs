/*
 * Checks how tweens behave when frames are stepped by hand. Each test creates its own
 * HeadlessHost, starts tweens through the static Tweens factory and calls Step, which advances the
 * game by 1/60 s per frame at normal time scale, so 30 steps are half a second. The tweens report
 * through setter and completion callbacks that fill local variables, and the asserts compare those
 * with hand-worked values. A new tween writes nothing until the first step after its creation.
 */
using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Tasks;
using Ostrel.Engine.Tweening;

namespace Ostrel.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// The middle values are the curves at half time, scaled by 10: OutQuad gives 1 - 0.5 * 0.5 =
    /// 0.75, hence 7.5. OutBack passes its target before settling, so 10.88 at the midpoint lies
    /// above the end value and must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 5f)]
    [InlineData(Ease.OutQuad, 7.5f)]
    [InlineData(Ease.InSine, 2.928932f)]
    [InlineData(Ease.InOutCubic, 5f)]
    [InlineData(Ease.OutBack, 10.876975f)]
    public void A_value_tween_writes_start_middle_and_exact_end_values(Ease ease, float middle)
    {
        using var host = new HeadlessHost();
        var values = new List<float>();
        var completions = 0;
        var tween = Tweens.Value(0f, 10f, 1f, values.Add).SetEase(ease).OnComplete(() => completions++);

        Assert.Empty(values);
        host.Step();
        Assert.Equal(10f * Easing.Evaluate(ease, 1f / 60f), values[0], 4);
        host.Step(29);
        Assert.Equal(middle, values[^1], 3);
        Assert.True(tween.IsActive);

        host.Step(30);
        // Compared without a tolerance, because the last write must be the end value itself. The
        // steps of 1, 29 and 30 make 60 frames, and so 60 writes.
        Assert.Equal(10f, values[^1]);
        Assert.Equal(60, values.Count);
        Assert.False(tween.IsActive);
        Assert.Equal(1, completions);

        host.Step(5);
        Assert.Equal(60, values.Count);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var tween = Tweens.Value(0f, 1f, 1f, v => value = v);
        host.Step(30);

        Assert.Equal(Ease.OutQuad, tween.Ease);
        Assert.Equal(0.75f, value, 4);
    }

    [Fact]
    public void Tweens_play_in_scaled_game_time()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        Tweens.Value(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear);
        // A scale of zero freezes the tween although frames still pass. At scale 2, 15 frames
        // count as 15 * 2 / 60 = 0.5 s, half of the duration.
        Time.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(0f, value);
        Time.TimeScale = 2f;
        host.Step(15);
        Assert.Equal(0.5f, value, 4);
    }

    [Fact]
    public void An_integer_tween_rounds_to_the_nearest_value_and_ends_exactly()
    {
        using var host = new HeadlessHost();
        var values = new List<int>();
        Tweens.Value(0, 100, 1f, values.Add).SetEase(Ease.Linear);
        // A third of the way gives 33.3 and two thirds 66.7, so truncating instead of rounding
        // would show 66 at the second check.
        host.Step(20);
        Assert.Equal(33, values[^1]);
        host.Step(20);
        Assert.Equal(67, values[^1]);
        host.Step(20);
        Assert.Equal(100, values[^1]);

        // Large scores count exactly, with no float rounding at the end.
        var big = 0;
        // 123,456,789 has no exact float; the nearest is 123,456,792, so an end value that went
        // through float would be 3 too high. 0.2 s is 12 frames.
        Tweens.Value(16_777_000, 123_456_789, 0.2f, v => big = v).SetEase(Ease.InSine);
        host.Step(12);
        Assert.Equal(123_456_789, big);
    }

    [Fact]
    public void A_colour_tween_interpolates_every_channel()
    {
        using var host = new HeadlessHost();
        var colour = Color.Clear;
        Tweens.Color(new Color(0, 0, 0, 0), new Color(1, 0.5f, 0.2f, 1), 0.5f, c => colour = c).SetEase(Ease.Linear);
        host.Step(15);
        Assert.Equal(0.5f, colour.R, 4);
        Assert.Equal(0.25f, colour.G, 4);
        Assert.Equal(0.1f, colour.B, 4);
        Assert.Equal(0.5f, colour.A, 4);
        host.Step(15);
        Assert.Equal(new Color(1, 0.5f, 0.2f, 1), colour);
    }

    [Fact]
    public void Move_tweens_start_from_where_the_transform_is_when_they_first_play()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var local = new SceneObject("local").Transform;
        local.SetParent(parent, worldPositionStays: false);
        var world = new SceneObject("world").Transform;
        world.SetParent(parent, worldPositionStays: false);

        Tweens.MoveLocal(local, new Vector3(0, 0, 4), 1f).SetEase(Ease.Linear);
        Tweens.Move(world, new Vector3(0, 0, 4), 1f).SetEase(Ease.Linear);
        // Moves the object after its tween was created but before a step. The start is read at the
        // first tick, so the path runs from (0, 2, 0) and is at (0, 1, 2) halfway; a start taken
        // at creation would give (0, 0, 2).
        local.LocalPosition = new Vector3(0, 2, 0);

        host.Step(30);
        Assert.Equal(0f, Vector3.Distance(new Vector3(0, 1, 2), local.LocalPosition), 3);
        // The world tween starts at the parent's x of 10 and is halfway at 5. It ends at world x
        // 0, which is local x -10 because the parent stays put.
        Assert.Equal(0f, Vector3.Distance(new Vector3(5, 0, 2), world.Position), 3);
        host.Step(30);
        Assert.Equal(new Vector3(0, 0, 4), local.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 4), world.Position);
        Assert.Equal(new Vector3(-10, 0, 4), world.LocalPosition);
    }

    [Fact]
    public void A_killed_tween_stops_writing_and_kill_with_complete_jumps_to_the_end()
    {
        using var host = new HeadlessHost();
        var a = 0f;
        var aDone = 0;
        var killed = Tweens.Value(0f, 1f, 1f, v => a = v).OnComplete(() => aDone++);
        var b = 0f;
        var bDone = 0;
        var completed = Tweens.Value(0f, 1f, 1f, v => b = v).OnComplete(() => bDone++);
        host.Step(10);
        var before = a;

        // A plain kill keeps the last written value and skips OnComplete. With complete: true the
        // end value is written and OnComplete runs inside the call, which is why both are checked
        // before the next step.
        killed.Kill();
        completed.Kill(complete: true);
        Assert.Equal(1f, b);
        Assert.Equal(1, bDone);
        host.Step(60);

        Assert.Equal(before, a);
        Assert.Equal(0, aDone);
        Assert.False(killed.IsActive);
        Assert.False(completed.IsActive);
        Assert.Equal(1, bDone);
        Assert.Equal(0, host.Context.GetSystem<TweenRunner>().RunningCount);
    }

    [Fact]
    public void An_endless_loop_restarts_from_the_beginning_until_killed()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var updates = 0;
        var completions = 0;
        var tween = Tweens.Value(0f, 1f, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(-1)
            .OnUpdate(() => updates++).OnComplete(() => completions++);

        // 45 frames are one full run of 30 and half of the second, so Elapsed is 0.25 s: it counts
        // within the current run, not from creation.
        host.Step(45);
        Assert.Equal(0.5f, value, 3);
        Assert.Equal(1, tween.CompletedLoops);
        Assert.Equal(0.25f, tween.Elapsed, 3);

        // Ten more seconds add 600 frames: 645 in total, or 21 full runs and a half. OnUpdate ran
        // once per frame, while OnComplete stays silent because an endless tween has no last run.
        host.RunSeconds(10f);
        Assert.True(tween.IsActive);
        Assert.Equal(21, tween.CompletedLoops);
        Assert.Equal(645, updates);
        Assert.Equal(0, completions);

        tween.Kill();
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_finite_loop_completes_after_all_its_repetitions()
    {
        using var host = new HeadlessHost();
        var completedAt = -1;
        var tween = Tweens.Value(0f, 1f, 0.5f, _ => { }).SetLoops(3).OnComplete(() => completedAt = Time.FrameCount);
        host.Step(100);

        Assert.Equal(90, completedAt);
        Assert.Equal(3, tween.CompletedLoops);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(0));
    }

    [Fact]
    public void A_linked_tween_dies_with_its_scene_object()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner");
        var value = 0f;
        var tween = Tweens.Value(0f, 1f, 1f, v => value = v).SetLink(owner);
        var immediate = new SceneObject("immediate");
        var other = Tweens.Value(0f, 1f, 1f, _ => { }).SetLink(immediate);
        host.Step(10);

        // Immediate destruction ends the linked tween inside the call. Destroy is deferred, so the
        // other tween is still active right after it and ends during the next step.
        immediate.DestroyImmediate();
        Assert.False(other.IsActive);

        owner.Destroy();
        Assert.True(tween.IsActive);
        host.Step();
        var last = value;
        Assert.False(tween.IsActive);
        host.Step(10);
        Assert.Equal(last, value);

        var late = Tweens.Value(0f, 1f, 1f, _ => { }).SetLink(owner);
        Assert.False(late.IsActive);
    }

    [Fact]
    public void A_move_tween_ends_when_its_target_is_destroyed()
    {
        using var host = new HeadlessHost();
        var target = new SceneObject("target");
        var tween = Tweens.MoveLocal(target.Transform, Vector3.One, 1f);
        host.Step(5);
        // There is no SetLink here: the move tween notices by itself that its target is gone, at
        // the latest in the next step.
        target.DestroyImmediate();
        host.Step();
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void ToTask_completes_with_the_tween_and_a_kill_ends_it_normally()
    {
        using var host = new HeadlessHost();
        var resumedAt = -1;

        async Task Run()
        {
            await Tweens.Value(0f, 1f, 0.2f, _ => { }).ToTask();
            resumedAt = Time.FrameCount;
        }

        Run().Forget();
        host.Step(20);

        // The tween completes in frame 12; its awaiter resumes at the next frame's update point.
        Assert.Equal(13, resumedAt);

        var killed = Tweens.Value(0f, 1f, 1f, _ => { });
        var task = killed.ToTask();
        host.Step();
        // A kill counts as a normal end for waiting code, not as a cancellation, so an await does
        // not throw. ToTask on an ended tween hands back a task that is already complete.
        killed.Kill();
        host.Step();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.True(killed.ToTask().IsCompletedSuccessfully);
    }

    [Fact]
    public void ToTask_cancellation_kills_the_tween_and_cancels_the_task()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("board");
        var value = 0f;
        var tween = Tweens.Value(0f, 1f, 1f, v => value = v);
        // Two tasks wait on one tween, but just this one carries the owner's token. Destroying the
        // owner cancels it and kills the tween; the other task sees a kill and so completes
        // normally.
        var task = tween.ToTask(owner.DestroyCancellationToken);
        var plain = tween.ToTask();
        host.Step(10);

        owner.DestroyImmediate();
        var last = value;
        host.Step(10);

        Assert.True(task.IsCanceled);
        Assert.True(plain.IsCompletedSuccessfully);
        Assert.False(tween.IsActive);
        Assert.Equal(last, value);

        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        var other = Tweens.Value(0f, 1f, 1f, _ => { });
        Assert.True(other.ToTask(cancelled.Token).IsCanceled);
        Assert.False(other.IsActive);
    }

    [Fact]
    public void A_zero_length_tween_writes_its_end_value_on_the_next_tick()
    {
        using var host = new HeadlessHost();
        var values = new List<float>();
        var done = 0;
        Tweens.Value(3f, 8f, 0f, values.Add).OnComplete(() => done++);
        host.Step(3);
        Assert.Equal([8f], values);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Tweens_created_by_a_callback_play_from_the_next_tick()
    {
        using var host = new HeadlessHost();
        var second = new List<float>();
        // The first tween ends in step one and creates the second from its callback. The pass in
        // progress must leave the newcomer alone, so its first value, 1/60, comes in step two.
        Tweens.Value(0f, 1f, 0f, _ => { }).OnComplete(() => Tweens.Value(0f, 1f, 1f, second.Add).SetEase(Ease.Linear));
        host.Step();
        Assert.Empty(second);
        host.Step();
        Assert.Equal(1f / 60f, second[0], 5);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_kills_only_its_tween()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // The setter throws at its first tick. Since that kills the tween, 30 steps leave one log
        // entry, not 30, and the good tween still reaches 0.5.
        var bad = Tweens.Value(0f, 1f, 1f, _ => throw new InvalidOperationException("bad setter"));
        var good = 0f;
        Tweens.Value(0f, 1f, 1f, v => good = v).SetEase(Ease.Linear);
        host.Step(30);

        Assert.False(bad.IsActive);
        Assert.Equal(0.5f, good, 4);
        Assert.Single(log.Entries);
    }

    [Fact]
    public void Invalid_arguments_are_refused()
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Value(0f, 1f, -1f, _ => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Value(0f, 1f, float.NaN, _ => { }));
        Assert.Throws<ArgumentNullException>(() => Tweens.Value(0f, 1f, 1f, null!));
        Assert.Throws<ArgumentNullException>(() => Tweens.MoveLocal(null!, Vector3.One, 1f));
    }
}
