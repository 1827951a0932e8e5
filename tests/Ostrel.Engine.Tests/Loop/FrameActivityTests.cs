/*
 * Steps a headless run frame by frame and asks after each change whether its activity counts as
 * quiet. A step lasts a sixtieth of a second, which turns the durations below into frame counts.
 * Several checks come straight after a call with no step between, because new work has to be
 * counted at once and not from the next frame on.
 */
using Ostrel.Engine.Animation;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;
using Ostrel.Engine.Reactive;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Tasks;
using Ostrel.Engine.Tweening;
using R3;

namespace Ostrel.Engine.Tests.Loop;

/// <summary>What keeps an idle window drawing: work in flight says so until it is over, and nothing else does.</summary>
public sealed class FrameActivityTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private bool Quiet => _host.Context.Activity.IsQuiet;

    [Fact]
    public void A_new_run_is_quiet_and_a_tween_keeps_it_awake_until_it_completes()
    {
        _host.Step();
        Assert.True(Quiet);

        // Half a second is 30 frames: after 29 the tween is still running, and the thirtieth ends
        // it.
        var tween = Tweens.Value(0f, 1f, 0.5f, _ => { });
        Assert.False(Quiet);
        _host.Step(29);
        Assert.False(Quiet);
        _host.Step();
        Assert.False(tween.IsActive);
        Assert.True(Quiet);
    }

    [Fact]
    public void Delays_continuations_and_frame_timers_are_work_in_flight()
    {
        var done = false;
        // Wait runs up to its first await inside this call, so the delay is already pending when
        // Quiet is read.
        Wait().Forget();
        Assert.False(Quiet);
        _host.RunUntil(() => done, 120);
        Assert.True(Quiet);

        using var timer = Observable.TimerFrame(10, ReactiveStreams.Update).Subscribe(_ => done = false);
        Assert.False(Quiet);
        _host.Step(11);
        Assert.True(Quiet);
        return;

        async Task Wait()
        {
            await FrameTasks.Delay(1f);
            await FrameTasks.NextFrame();
            done = true;
        }
    }

    [Fact]
    public void Per_frame_polls_show_their_effect_at_once_and_do_not_keep_the_window_awake()
    {
        var owner = new SceneObject(_host.World, "Owner");
        // Neither subscription ends by itself, so counting them as work would keep the run from
        // ever becoming quiet.
        using var changes = owner.ObserveEveryValueChanged(o => o.Name).Subscribe(_ => { });
        using var every = ReactiveStreams.EveryUpdate().Subscribe(_ => { });
        _host.Step(2);
        Assert.True(Quiet);
    }

    [Fact]
    public void Input_keeps_the_frame_after_it_and_a_held_key_keeps_every_frame()
    {
        _host.Step();
        var devices = InputDevices.Current;
        // The frame that takes in the move asks for one more, and that second frame ends quiet.
        devices.PointerMove(new(10f, 10f));
        _host.Step();
        Assert.False(Quiet);
        _host.Step();
        Assert.True(Quiet);

        devices.KeyDown(Key.A);
        _host.Step(5);
        Assert.False(Quiet);
        devices.KeyUp(Key.A);
        _host.Step(2);
        Assert.True(Quiet);
    }

    [Fact]
    public void An_endless_loop_on_a_hidden_object_is_quiet_until_the_object_shows()
    {
        var hint = new SceneObject(_host.World, "Hint");
        // A loop count of -1 never ends, so the link to the object is what lets this tween stop
        // counting while the object is hidden.
        Tweens.Value(0f, 1f, 1f, v => hint.Transform.LocalPosition = new(v, 0f, 0f)).SetLoops(-1).SetLink(hint);
        _host.Step();
        Assert.False(Quiet);

        hint.SetActive(false);
        _host.Step();
        Assert.True(Quiet);

        // A finite tween on a hidden object still ends, and what waits on its end must run.
        var finite = Tweens.Value(0f, 1f, 0.2f, _ => { }).SetLink(hint);
        Assert.False(Quiet);
        // Killed so that the last check can be met by the endless loop alone.
        finite.Kill();

        hint.SetActive(true);
        Assert.False(Quiet);
    }

    [Fact]
    public void An_animator_keeps_frames_coming_while_a_clip_plays_and_not_in_a_still_state()
    {
        var model = new SceneObject(_host.World, "Model");
        var animator = model.AddComponent<Animator>();
        animator.AddState("idle", 1f, loop: true);
        animator.AddState("pop", 0.3f, new AnimationClip(new AnimationCurve3(new Keyframe3(0f, System.Numerics.Vector3.One), new Keyframe3(0.3f, new System.Numerics.Vector3(2f)))));
        _host.Step(3);
        Assert.True(Quiet);

        // The clip lasts 0.3 seconds, or 18 frames: it is still playing after 10 and over after
        // 22. The looping idle state before it has no clip and so does not count.
        animator.Play("pop");
        Assert.False(Quiet);
        _host.Step(10);
        Assert.False(Quiet);
        _host.Step(12);
        Assert.True(Quiet);
    }
}
