/*
 * Checks sequences of tweens by stepping a headless host a known number of frames and comparing
 * values, callbacks and activity with times worked out by hand. At the default step 60 frames make
 * one second, so a frame count divided by 60 is the sequence's time at normal time scale. Slide
 * builds the endless 1.9 s hint shared by the looping, pacing, idling and linking tests; the
 * others build small sequences of their own. A host must exist before any tween is made, and the
 * tweens move only when it steps.
 */
using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Tweening;

namespace Ostrel.Engine.Tests.Tweening;

public class SequenceTests
{
    // A hint that waits 0.2 s, slides to (100, 0) in 1 s, rests 0.5 s, jumps back and pauses 0.2 s, endlessly.
    private static Sequence Slide(Transform hint)
    {
        hint.LocalPosition = Vector3.Zero;
        var sequence = Tweens.Sequence()
            .AppendInterval(0.2f)
            .Append(Tweens.MoveLocal(hint, new Vector3(100, 0, 0), 1f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(Tweens.MoveLocal(hint, Vector3.Zero, 0f))
            .AppendInterval(0.2f);
        // The link matters because -1 loops give the sequence no end of its own.
        sequence.SetLoops(-1).SetLink(hint.SceneObject);
        return sequence;
    }

    /// <summary>
    /// One pass lasts 114 frames: the slide runs from frame 12 to 72 and the jump back comes at
    /// 102. Frame 18 is 6 frames into the slide, so x is 100 * 6 / 60 = 10. The last two rows land
    /// in later passes and would show any drift gathered over the loops.
    /// </summary>
    [Theory]
    [InlineData(6, 0f)]
    [InlineData(18, 10f)]
    [InlineData(42, 50f)]
    [InlineData(75, 100f)]
    [InlineData(99, 100f)]
    [InlineData(105, 0f)]
    [InlineData(114 + 42, 50f)]
    [InlineData((114 * 5) + 75, 100f)]
    public void A_looping_sequence_keeps_the_timing_of_its_parts(int frames, float x)
    {
        using var host = new HeadlessHost();
        var hint = new SceneObject("hint").Transform;
        var sequence = Slide(hint);

        Assert.Equal(1.9f, sequence.Duration, 5);
        host.Step(frames);

        Assert.Equal(x, hint.LocalPosition.X, 2);
        Assert.True(sequence.IsActive);
    }

    [Fact]
    public void A_paced_sequence_moves_its_parts_only_on_its_steps_and_keeps_its_timing()
    {
        using var host = new HeadlessHost();
        var hint = new SceneObject("hint").Transform;
        // 20 steps a second is one step in three frames, so a 1 s slide of 100 moves 5 at a time.
        Slide(hint).SetPace(20f);

        var changes = 0;
        var last = hint.LocalPosition.X;
        var at = new Dictionary<int, float>();
        for (var frame = 1; frame <= 114; frame++)
        {
            host.Step();
            changes += hint.LocalPosition.X != last ? 1 : 0;
            last = hint.LocalPosition.X;
            at[frame] = last;
        }

        // 20 steps over the 1 s slide and the jump back, where 60 frames each moved it.
        Assert.InRange(changes, 19, 23);
        Assert.Equal(0f, at[11]);
        // The third argument is a tolerance, not a number of decimals: half of one 5-unit step.
        Assert.Equal(50f, at[42], 0.5f * 5f);
        Assert.Equal(100f, at[75]);
        // The jump is due at 1.7 s, frame 102; even a step that took it three frames late would
        // have shown by 106.
        Assert.Equal(0f, at[106]);
    }

    [Theory]
    [InlineData(0f, 6, 1f, false)]
    [InlineData(0f, 44, 1f, true)]
    [InlineData(20f, 44, 1f, false)]
    [InlineData(20f, 20, 2f, false)]
    [InlineData(0f, 90, 1f, false)]
    [InlineData(0f, 44, 2f, false)]
    [InlineData(0f, 108, 1f, false)]
    public void An_idle_window_may_sleep_until_a_sequence_changes_next(float pace, int frames, float timeScale, bool slides)
    {
        using var host = new HeadlessHost();
        var hint = new SceneObject("hint").Transform;
        Slide(hint).SetPace(pace);
        host.Context.Clock.TimeScale = timeScale;
        host.Step(frames);

        var reason = host.Context.Activity.FindActive(out var wakeAfter);

        // Asked plainly, anything in flight still keeps the frames coming.
        Assert.NotNull(host.Context.Activity.FindActive());
        // Sequence time, not real time: 20 frames at time scale 2 are 0.667 s into the pass.
        var seconds = frames * timeScale / 60.0;
        // Sequence time left until something visible changes: the wait ends, the next paced step
        // comes, the rest ends, or the pass ends. For pace 20 at 44 frames, 0.7333 * 20 = 14.67,
        // so the next step is the 15th, at 0.75 s, which leaves 0.0167 s.
        var still = seconds switch
        {
            < 0.2 => 0.2 - seconds,
            < 1.2 => pace > 0 ? (Math.Floor(seconds * pace) + 1) / pace - seconds : 0,
            < 1.7 => 1.7 - seconds,
            _ => 1.9 - seconds,
        };
        // Without a pace the slide changes on each frame, so there is a reason to stay awake and
        // no wake time to compare.
        if (slides && pace == 0)
        {
            Assert.NotNull(reason);
            return;
        }

        Assert.Null(reason);
        // The wake time is in real seconds, so sequence time is divided by the scale: 44 frames at
        // scale 2 are 1.467 s in, the rest ends 0.233 s later, and the window may sleep 0.117 s.
        Assert.Equal(still / timeScale, wakeAfter, 3);
    }

    [Fact]
    public void A_looping_sequence_ends_with_its_linked_object()
    {
        using var host = new HeadlessHost();
        var hint = new SceneObject("hint");
        var sequence = Slide(hint.Transform);
        host.Step(30);
        hint.DestroyImmediate();
        host.Step(100);

        Assert.False(sequence.IsActive);
        Assert.Equal(0, host.Context.GetSystem<TweenRunner>().RunningCount);
    }

    [Fact]
    public void Insert_plays_beside_the_appended_parts_and_callbacks_come_in_time_order()
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        float a = 0, b = 0;
        var sequence = Tweens.Sequence()
            .Append(Tweens.Value(0f, 1f, 0.5f, v => a = v).SetEase(Ease.Linear).OnComplete(() => events.Add($"a@{Time.FrameCount}")))
            .Insert(0.25f, Tweens.Value(0f, 1f, 1f, v => b = v).SetEase(Ease.Linear).OnComplete(() => events.Add($"b@{Time.FrameCount}")))
            .AppendInterval(0.25f);
        sequence.OnComplete(() => events.Add($"sequence@{Time.FrameCount}"));

        // Append goes after everything placed so far, the inserted part included.
        Assert.Equal(1.5f, sequence.Duration, 5);
        // 15 frames are 0.25 s: the first part is half done and the inserted one is just starting.
        host.Step(15);
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(0f, b, 3);
        host.Step(15);
        Assert.Equal(1f, a);
        Assert.Equal(0.25f, b, 3);
        host.Step(60);

        Assert.Equal(1f, b);
        // The first part ends at 0.5 s, the inserted one at 0.25 + 1 = 1.25 s, and the closing
        // interval holds the sequence open until 1.5 s.
        Assert.Equal(["a@30", "b@75", "sequence@90"], events);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_long_frame_still_plays_every_part_to_its_end_in_order()
    {
        using var host = new HeadlessHost(fixedStep: 5f);
        var writes = new List<string>();
        Tweens.Sequence()
            .Append(Tweens.Value(0f, 1f, 1f, v => writes.Add($"a{v}")))
            .Append(Tweens.Value(0f, 1f, 1f, v => writes.Add($"b{v}")));
        // One 5 s frame passes both 1 s parts, and each must get a single write, at its end value.
        host.Step();

        Assert.Equal(["a1", "b1"], writes);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_parts_and_kill_with_complete_finishes_them()
    {
        using var host = new HeadlessHost();
        var x = 0f;
        var part = Tweens.Value(0f, 1f, 1f, v => x = v);
        var sequence = Tweens.Sequence().AppendInterval(0.1f).Append(part);
        // Taken from the part, not the sequence, to show that killing the owner also releases
        // whoever awaits a part.
        var partTask = part.ToTask();
        // 0.5 s in, the part has run 0.4 of its 1 s, so x stands midway and any later move would
        // show.
        host.Step(30);
        var before = x;

        sequence.Kill();
        host.Step(60);
        Assert.Equal(before, x);
        Assert.False(part.IsActive);
        Assert.True(partTask.IsCompleted);

        var y = 0f;
        var done = 0;
        var other = Tweens.Sequence().Append(Tweens.Value(0f, 1f, 1f, v => y = v)).OnComplete(() => done++);
        host.Step(10);
        other.Kill(complete: true);
        Assert.Equal(1f, y);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_finite_looping_sequence_repeats_its_parts_from_their_first_start_values()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        t.LocalPosition = new Vector3(0, 0, 0);
        var completions = 0;
        var sequence = Tweens.Sequence().Append(Tweens.MoveLocal(t, new Vector3(0, 0, 10), 0.5f).SetEase(Ease.Linear).OnComplete(() => completions++));
        sequence.SetLoops(2);
        host.Step(45);
        // 0.75 s is halfway through the second 0.5 s pass. Had the part taken its start anew from
        // where the first pass left it, z would stay at 10.
        Assert.Equal(5f, t.LocalPosition.Z, 2);
        host.Step(15);
        Assert.Equal(10f, t.LocalPosition.Z);
        // The callback belongs to the part, so it runs once per pass.
        Assert.Equal(2, completions);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_sequence_refuses_parts_it_cannot_play()
    {
        using var host = new HeadlessHost();
        var sequence = Tweens.Sequence();
        // A part that never ends leaves no point at which the next one could start.
        var endless = Tweens.Value(0f, 1f, 1f, _ => { }).SetLoops(-1);
        var dead = Tweens.Value(0f, 1f, 1f, _ => { });
        dead.Kill();
        var owned = Tweens.Value(0f, 1f, 1f, _ => { });
        // Gives the tween an owner first, so that the append to another sequence below is the
        // refused one.
        Tweens.Sequence().Append(owned);

        Assert.Throws<ArgumentException>(() => sequence.Append(endless));
        Assert.Throws<ArgumentException>(() => sequence.Append(dead));
        Assert.Throws<ArgumentException>(() => sequence.Append(owned));
        Assert.Throws<ArgumentException>(() => sequence.Append(sequence));
        Assert.Throws<ArgumentOutOfRangeException>(() => sequence.AppendInterval(-1f));
    }
}
