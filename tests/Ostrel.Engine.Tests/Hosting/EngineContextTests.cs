using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Physics;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Tweening;
using Ostrel.Engine.UI;

namespace Ostrel.Engine.Tests.Hosting;

public sealed class EngineContextTests
{
    // Two runs side by side: what lives in the first keeps to the first's clock, tweens and systems, even
    // while the second is the current one.
    [Fact]
    public void A_component_reaches_its_own_run_through_its_scene_object()
    {
        using var first = new HeadlessHost();
        var sceneObject = new SceneObject(first.World, "mover");
        var probe = sceneObject.AddComponent<Probe>();
        sceneObject.AddComponent<BoxCollider>();
        sceneObject.AddComponent<Canvas>();
        using var second = new HeadlessHost(fixedStep: 0.5f);

        Assert.Same(second.Context, EngineContext.Current);
        Assert.Same(first.World, probe.World);
        Assert.Same(first.Context, probe.Context);
        Assert.Same(first.Context.Clock, probe.Clock);
        Assert.Same(first.Context.GetSystem<TweenRunner>(), probe.TweenRunner);
        Assert.NotNull(first.Context.TryGetSystem<PhysicsWorld>());
        Assert.Null(second.Context.TryGetSystem<PhysicsWorld>());
        Assert.Contains(probe.GetComponent<Canvas>()!, first.Context.GetSystem<CanvasRegistry>().Canvases);
        Assert.Null(second.Context.TryGetSystem<CanvasRegistry>());

        // A move tween of the object plays in the object's own run, however it is made.
        var byFacade = Tweens.MoveLocal(sceneObject.Transform, new Vector3(1, 0, 0), 0.1f);
        var byRunner = probe.TweenRunner.Value(0f, 1f, 0.1f, _ => { });
        second.Step(3);
        Assert.Equal(Vector3.Zero, sceneObject.Transform.LocalPosition);
        Assert.Equal(0f, probe.SeenDelta);
        first.Step(6);
        Assert.Equal(new Vector3(1, 0, 0), sceneObject.Transform.LocalPosition);
        Assert.False(byFacade.IsActive || byRunner.IsActive);
        Assert.Equal(1f / 60f, probe.SeenDelta);
    }

    [Fact]
    public void A_world_made_without_a_run_says_so()
    {
        var world = new World(new Ostrel.Engine.Loop.GameClock());

        var error = Assert.Throws<InvalidOperationException>(() => world.Context);
        Assert.Contains("without an engine run", error.Message, StringComparison.Ordinal);
    }

    private sealed class Probe : Component
    {
        public float SeenDelta { get; private set; }

        protected internal override void Update() => SeenDelta = Clock.DeltaTime;
    }
}

/// <summary>A screen set before a run starts is the calling thread's, which the run then takes over.</summary>
public sealed class ScreenBeforeRunTests
{
    [Fact]
    public void Each_run_has_its_own_screen_starting_from_the_one_set_before_it()
    {
        Screen.SetSize(800, 600);
        using var first = new HeadlessHost();
        Assert.Equal((800, 600), (Screen.Width, Screen.Height));
        Screen.SetSize(1000, 500);

        // The first run took the thread's screen: the second starts from the default one.
        using var second = new HeadlessHost();
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
        Screen.SetSize(300, 400);
        Assert.Equal((1000, 500), (first.Context.Screen.Width, first.Context.Screen.Height));
        Assert.Equal((300, 400), (second.Context.Screen.Width, second.Context.Screen.Height));

        // With both gone the thread starts from nothing: no run's screen reaches the next.
        second.Dispose();
        first.Dispose();
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
    }
}
