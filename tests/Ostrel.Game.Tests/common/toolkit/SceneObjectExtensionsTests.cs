/*
 * Checks extension methods that act on a scene object, on a component on behalf of its object, or
 * on a particle effect. xUnit builds a new instance of the class for each test, so a test gets its
 * own headless host and Dispose releases it afterwards. The tests move game time themselves
 * through Step and RunSeconds on that host, so an assertion made before such a call sees only what
 * the direct calls changed.
 */
using CommonKit.Extensions;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Particles;
using Ostrel.Engine.Scene;

namespace Ostrel.Game.Tests.Common.Toolkit;

public sealed class SceneObjectExtensionsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SetLayerRecursiveReachesTheWholeHierarchy()
    {
        var root = new SceneObject("root");
        var a = Child(root, "a");
        var b = Child(root, "b");
        // A grandchild, so a version that set only the root and its direct children would fail.
        var a1 = Child(a, "a1");

        root.SetLayerRecursive(7);

        Assert.All(new[] { root, a, b, a1 }, o => Assert.Equal(7, o.Layer));
    }

    [Fact]
    public void AddComponentEnsureSingleAddsOnce()
    {
        var o = new SceneObject();

        var first = o.AddComponentEnsureSingle<Marker>();
        var second = o.AddComponentEnsureSingle<Marker>();

        Assert.Same(first, second);
        // The list holds one entry after two calls, which also shows that the transform is not
        // counted among the components.
        Assert.Single(o.Components);
    }

    [Fact]
    public void ShowAndHideSwitchTheObject()
    {
        var o = new SceneObject();
        var marker = o.AddComponent<Marker>();

        o.Hide();
        Assert.False(o.ActiveSelf);
        o.Show();
        Assert.True(o.ActiveSelf);
        marker.Hide();
        Assert.False(o.ActiveSelf);
        marker.Show();
        Assert.True(o.ActiveSelf);
        marker.SetActive(false);
        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void ComponentHelpersIgnoreAMissingOrDestroyedObject()
    {
        Marker missing = null!;
        missing.SetActive(true);
        missing.Destroy(0f);
        // SetActive and Destroy let a null component pass, but Show throws on one, so the helpers
        // are not interchangeable for a reference that may be missing.
        Assert.Throws<NullReferenceException>(() => missing.Show());

        var o = new SceneObject();
        var marker = o.AddComponent<Marker>();
        // Takes effect without a host step, so the two calls below already meet a component whose
        // object is gone.
        o.DestroyImmediate();
        marker.SetActive(false);
        marker.Destroy(1f);
    }

    [Fact]
    public void DestroyWaitsTheGivenGameTime()
    {
        var o = new SceneObject();
        var marker = o.AddComponent<Marker>();

        marker.Destroy(2f);
        // 1.9 s is short of the 2 s delay; the further 0.2 s brings the total to 2.1 s and passes
        // it.
        _host.RunSeconds(1.9f);
        Assert.False(o.IsDestroyed);

        _host.RunSeconds(0.2f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void ReStartPlaysAStoppedEffect()
    {
        var effect = new SceneObject("fx").AddComponent<ParticleSystem>();
        effect.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);

        effect.ReStart(withChildren: true);

        Assert.True(effect.IsEmitting);
    }

    [Fact]
    public void ReStartOfAPlayingEffectBeginsANewCycleAndKeepsLiveParticles()
    {
        var root = new SceneObject("fx");
        var effect = root.AddComponent<ParticleSystem>();
        // With no steady rate, the burst of 3 at time 0 is the one source of particles. After 0.5
        // s the 0.2 s cycle is over, yet the 10 s lifetime keeps the particles alive, so the
        // effect still plays without emitting.
        effect.RateOverTime = 0f;
        effect.Loop = false;
        effect.Duration = 0.2f;
        effect.StartLifetime = 10f;
        effect.Bursts.Add(new ParticleBurst(0f, 3));
        var child = Child(root, "child").AddComponent<ParticleSystem>();
        child.Stop();
        _host.RunSeconds(0.5f);
        Assert.False(effect.IsEmitting);
        Assert.True(effect.IsPlaying);

        effect.ReStart(withChildren: false);
        Assert.False(child.IsEmitting);
        // The restarted cycle fires its burst during this step: 3 surviving particles plus 3 new
        // ones make 6. A restart that cleared the effect would leave 3.
        _host.Step();
        Assert.Equal(6, effect.ParticleCount);

        effect.ReStart(withChildren: true);
        Assert.True(child.IsEmitting);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    private sealed class Marker : Component
    {
    }
}
