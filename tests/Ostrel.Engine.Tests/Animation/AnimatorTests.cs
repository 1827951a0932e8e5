/*
 * Checks Animator's state machine and the curves that pose its object. The constructor gives one
 * model a looping "idle" state without a clip and a one-second "pop" state with scale and position
 * curves; most tests play "pop", call Update(0) to make it current, and then move time on. Time
 * advances either by calling Update directly or by stepping the headless host, whose fixed step of
 * 0.1 seconds makes the expected times easy to work out. Tests that need other states build their
 * own animators.
 */
using System.Collections.Immutable;
using System.Numerics;
using Ostrel.Engine.Animation;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private static readonly int Pop = Animator.StringToHash("pop");

    private readonly HeadlessHost _host = new(fixedStep: 0.1f);
    private readonly SceneObject _model = new("Model");
    private readonly Animator _animator;

    /// <summary>
    /// The order of the AddState calls matters: "idle" comes first and is the state the first
    /// update enters when nothing has been played.
    /// </summary>
    public AnimatorTests()
    {
        _animator = _model.AddComponent<Animator>();
        _animator.AddState("idle", 2f, loop: true);
        _animator.AddState("pop", 1f, new AnimationClip(
            localScale: new AnimationCurve3(new Keyframe3(0f, new Vector3(0.5f)), new Keyframe3(0.5f, new Vector3(1.5f)), new Keyframe3(1f, Vector3.One)),
            localPosition: new AnimationCurve3(new Keyframe3(0f, Vector3.Zero), new Keyframe3(1f, new Vector3(0, 2, 0)))));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void PlayTakesEffectAtTheNextUpdateAndZeroMakesItCurrentAtOnce()
    {
        _animator.Update(0f);
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));

        // Play only records the request, so the state read on the next line is still "idle".
        _animator.Play(Pop);
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        _animator.Update(0f);

        var info = _animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(Pop, info.ShortNameHash);
        Assert.Equal(1f, info.Length);
        Assert.Equal(0f, info.NormalizedTime);
        // The zero-length update also applies the clip's pose at time 0, which is the first scale
        // key.
        Assert.Equal(new Vector3(0.5f), _model.Transform.LocalScale);
    }

    [Fact]
    public void EngineTicksTheStateInScaledTimeAndTheClipHoldsItsLastPose()
    {
        _animator.Play(Pop);
        _animator.Update(0f);
        Time.TimeScale = 0.5f;

        // Five steps of 0.1 at half speed make 0.25 seconds of the one-second state. That is
        // halfway between the scale keys at 0 and 0.5, so 0.5 and 1.5 give 1, and a quarter of the
        // way to height 2, which gives 0.5.
        _host.Step(5);
        var half = _animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(0.25f, half.NormalizedTime, 4);
        Assert.Equal(1f, _model.Transform.LocalScale.X, 4);
        Assert.Equal(0.5f, _model.Transform.LocalPosition.Y, 4);

        Time.TimeScale = 1f;
        _host.Step(10);
        // Ten full-speed steps add 1 to the earlier 0.25. Normalised time runs past 1 in a state
        // that does not loop, while the pose stays at the last keys.
        Assert.Equal(1.25f, _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        Assert.Equal(Vector3.One, _model.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 2, 0), _model.Transform.LocalPosition);
    }

    [Fact]
    public void PlayingAgainRestartsTheState()
    {
        _animator.Play(Pop);
        _animator.Update(0f);
        _animator.Update(0.6f);

        // "pop" is already current and 0.6 of the way through, so playing it again must reset its
        // time and not be ignored as no change.
        _animator.Play(Pop);
        _animator.Update(0f);

        Assert.Equal(0f, _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void LoopingStateWrapsItsClip()
    {
        var spinner = new SceneObject("Spinner").AddComponent<Animator>();
        spinner.AddState("bob", 1f, new AnimationClip(localPosition: new AnimationCurve3(new Keyframe3(0f, Vector3.Zero), new Keyframe3(1f, Vector3.UnitY))), loop: true);
        spinner.Update(0f);

        spinner.Update(1.25f);

        // The clip is sampled at 1.25 modulo 1, or 0.25, but the reported normalised time keeps
        // the completed loop.
        Assert.Equal(0.25f, spinner.Transform.LocalPosition.Y, 4);
        Assert.Equal(1.25f, spinner.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void InactiveAnimatorDoesNotAdvance()
    {
        _animator.Play(Pop);
        _animator.Update(0f);
        // Deactivated only after "pop" has become current, so a time of 0 shows that the five
        // steps did not reach it.
        _model.SetActive(false);

        _host.Step(5);

        Assert.Equal(0f, _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void UnknownStatesLayersAndNamesAreClearErrors()
    {
        // The message has to name the scene object, since a hash alone does not tell the reader
        // which animator lacks the state.
        var unknown = Assert.Throws<ArgumentException>(() => _animator.Play(Animator.StringToHash("tower_in")));
        Assert.Contains("Model", unknown.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => _animator.Play(Pop, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => _animator.GetCurrentAnimatorStateInfo(1));
        // State names are unique within an animator; adding one again throws and does not replace
        // the first.
        Assert.Throws<ArgumentException>(() => _animator.AddState("pop", 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => _animator.Update(-1f));
    }

    [Fact]
    public void AnimatorsSharingOneStateTablePlayApartAndAnAddedStateStaysWithItsOwnAnimator()
    {
        ImmutableArray<AnimatorState> table = [.. _animator.States];
        var first = new SceneObject("First").AddComponent<Animator>();
        var second = new SceneObject("Second").AddComponent<Animator>();
        first.UseStates(table);
        second.UseStates(table);

        first.Play(Pop);
        first.Update(0f);
        // Nothing was played on the second animator, so it enters the table's first state although
        // both share the table.
        second.Update(0f);
        Assert.True(first.GetCurrentAnimatorStateInfo(0).IsName("pop"));
        Assert.True(second.GetCurrentAnimatorStateInfo(0).IsName("idle"));

        second.AddState("spin", 1f);
        Assert.True(second.HasState(Animator.StringToHash("spin")));
        Assert.False(first.HasState(Animator.StringToHash("spin")));
        // The added state went to the second animator's own list: the shared table still holds its
        // two states.
        Assert.Equal(2, table.Length);

        var twice = Assert.Throws<ArgumentException>(() => first.UseStates([table[0], new AnimatorState("idle", 1f)]));
        Assert.Contains("idle", twice.Message);
        // A default ImmutableArray has no array behind it, unlike an empty one, and is refused as
        // an argument.
        Assert.Throws<ArgumentException>(() => first.UseStates(default));
    }

    [Fact]
    public void NoStateBeforeTheFirstUpdate()
    {
        var info = new SceneObject("Empty").AddComponent<Animator>().GetCurrentAnimatorStateInfo(0);

        // Before any update there is no current state, and the query answers with zeros and does
        // not throw.
        Assert.Equal(0, info.ShortNameHash);
        Assert.Equal(0f, info.Length);
    }

    [Fact]
    public void CurveIsLinearBetweenKeysAndHeldOutside()
    {
        var curve = new AnimationCurve3(new Keyframe3(1f, Vector3.Zero), new Keyframe3(3f, new Vector3(4, 0, -2)));

        Assert.Equal(Vector3.Zero, curve.Evaluate(0f));
        // Time 1.5 is a quarter of the way from key 1 to key 3, so (4, 0, -2) is scaled to (1, 0,
        // -0.5).
        Assert.Equal(new Vector3(1, 0, -0.5f), curve.Evaluate(1.5f));
        Assert.Equal(new Vector3(4, 0, -2), curve.Evaluate(9f));
        // Keys must be given in time order; the constructor rejects them and does not sort.
        Assert.Throws<ArgumentException>(() => new AnimationCurve3(new Keyframe3(1f, Vector3.Zero), new Keyframe3(0f, Vector3.One)));
    }
}
