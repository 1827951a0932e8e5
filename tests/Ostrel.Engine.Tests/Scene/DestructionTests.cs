/*
 * Covers the lifetime of scene objects: deferred, immediate and delayed destruction, scene loads,
 * and building from templates. Destroy only schedules, and the removal happens at the end of a
 * frame that the host steps through, while DestroyImmediate acts inside the call. Recorder entries
 * end in the frame number, such as "c.Update@2", which lets the tests check the frame as well as
 * the order. The small components at the end run a callback or throw at a given lifecycle point.
 */
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Tests.Scene;

public class DestructionTests
{
    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_children()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var parentRecorder = parent.AddComponent<Recorder>();
        var childRecorder = child.AddComponent<Recorder>();
        // Taken before the destruction, so the later check shows that a token already handed out
        // gets cancelled.
        var token = childRecorder.DestroyCancellationToken;
        host.Step();

        // Called between frames 1 and 2, so the object stays among the roots until frame 2 ends.
        parent.Destroy();
        Assert.False(parent.IsDestroyed);
        Assert.True(parent.IsDestroyScheduled);
        Assert.Contains(parent, host.World.Roots);

        host.Step();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(token.IsCancellationRequested);
        Assert.DoesNotContain(parent, host.World.Roots);
        // The last entry being OnDestroy also proves that nothing was called on the component
        // afterwards.
        Assert.Equal("c.OnDestroy@2", parentRecorder.Calls[^1]);
        Assert.Equal("c.OnDestroy@2", childRecorder.Calls[^1]);

        // The object still updated in the frame it was destroyed in.
        Assert.Contains("c.Update@2", childRecorder.Calls);
    }

    [Fact]
    public void DestroyImmediate_destroys_at_once()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("a");
        var c = obj.AddComponent<Recorder>();
        host.Step();

        obj.DestroyImmediate();

        Assert.True(obj.IsDestroyed);
        Assert.True(c.IsDestroyed);
        // No step has run since frame 1, so the call is recorded with that frame number.
        Assert.Equal("c.OnDestroy@1", c.Calls[^1]);
        Assert.Empty(host.World.Roots);
        Assert.Null(host.World.Find("a"));
        host.Step();
        Assert.DoesNotContain("c.Update@2", c.Calls);
    }

    // Frames of a given step, delay in game time, and the frame whose end removes the object: never a frame
    // early, never a frame late, even where the float steps add up a hair short of the delay.
    [Theory]
    [InlineData(1f / 60f, 2f, 0.5f, 15)] // 0.5 s of game time at double speed
    [InlineData(1f / 60f, 1f, 0.25f, 15)]
    [InlineData(1f / 50f, 1f, 0.1f, 5)] // five steps of 0.02f sum to just under 0.1
    [InlineData(1f / 60f, 1f, 0.001f, 1)] // shorter than a frame: at the end of the next one
    [InlineData(1f / 30f, 0.5f, 1f / 15f, 4)]
    public void A_delayed_destroy_lands_in_the_frame_its_game_time_is_due(float step, float timeScale, float delay, int dueFrame)
    {
        // The due frame is the delay divided by step times time scale. In the last row a frame
        // advances 1/30 * 0.5 = 1/60 s of game time, so 1/15 s takes 4 frames.
        using var host = new HeadlessHost(step);
        Ostrel.Engine.Loop.Time.TimeScale = timeScale;
        var obj = new SceneObject("a");
        // Stays at -1 until the probe runs, and no frame has that number.
        var destroyedIn = -1;
        obj.AddComponent(new OnDestroyProbe(() => destroyedIn = host.FrameCount));

        obj.Destroy(delay);
        // Stops one frame short to catch an early removal. With a due frame of 1 this is zero
        // steps.
        host.Step(dueFrame - 1);
        Assert.False(obj.IsDestroyed, $"destroyed in frame {destroyedIn}, before frame {dueFrame}");
        // Runs two frames past the due one, so a late removal is recorded and reported with its
        // real frame number.
        host.Step(3);
        Assert.Equal(dueFrame, destroyedIn);
    }

    [Fact]
    public void A_throwing_OnDestroy_still_destroys_the_rest_of_the_hierarchy()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        // The exception comes from the parent, and the child must be destroyed all the same.
        parent.AddComponent(new ThrowsOnDestroy());

        parent.Destroy();
        host.Step();

        Assert.True(child.IsDestroyed);
        Assert.Single(log.Entries);
        // A second frame must add no entry: the failed object counts as destroyed and is not tried
        // again.
        host.Step();
        Assert.Single(log.Entries);
    }

    [Fact]
    public void Loading_a_scene_destroys_everything_but_what_survives_loads()
    {
        using var host = new HeadlessHost();
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("kept child");
        keptChild.Transform.SetParent(kept.Transform);
        // Called on the child but it protects the whole hierarchy, as the checks on the parent
        // below show.
        keptChild.DontDestroyOnLoad();
        var keptRecorder = kept.AddComponent<Recorder>();
        var dropped = new SceneObject("dropped");
        var built = 0;

        // The load finishes inside the call: the old objects are gone and the new scene is built
        // once, before any step.
        host.World.LoadScene(new DelegateScene("next", w =>
        {
            built++;
            _ = new SceneObject(w, "fresh");
        }));

        Assert.True(kept.SurvivesSceneLoad);
        Assert.False(kept.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
        Assert.Equal(1, built);
        // The survivor keeps its place ahead of the new objects, and its child is not listed
        // because it is not a root.
        Assert.Equal(["kept", "fresh"], host.World.Roots.Select(r => r.Name));
        host.Step();
        Assert.Contains("c.Update@1", keptRecorder.Calls);
    }

    [Fact]
    public void A_template_builds_a_fresh_hierarchy_under_its_parent()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("board");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        var awakeSawChild = false;
        // The marker is added before the label exists. Its Awake can find the label only if it
        // waits until the whole build action has run.
        var template = new Template<Marker>("block", root =>
        {
            root.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
            root.AddComponent(new Marker(m => awakeSawChild = m.Transform.Find("label") is not null));
            var label = new SceneObject(root.World, "label");
            label.Transform.SetParent(root.Transform, worldPositionStays: false);
        });

        var first = template.Instantiate(parent.Transform);
        var second = template.Instantiate(parent.Transform);

        Assert.True(awakeSawChild);
        Assert.NotSame(first, second);
        Assert.Equal("block", first.Name);
        Assert.Same(parent.Transform, first.Transform.Parent);
        // The local position (1, 0, 0) is kept relative to the parent at x = 10, which gives 11.
        Assert.Equal(new System.Numerics.Vector3(11, 0, 0), first.Transform.Position);
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.Equal(1, second.Transform.ChildCount);
        // The build action adds no Marker, so there is no component to return and Instantiate
        // throws.
        Assert.Throws<InvalidOperationException>(() => new Template<Marker>("empty", _ => { }).Instantiate());
    }

    private sealed class OnDestroyProbe(Action onDestroy) : Component
    {
        protected internal override void OnDestroy() => onDestroy();
    }

    private sealed class ThrowsOnDestroy : Component
    {
        protected internal override void OnDestroy() => throw new InvalidOperationException("cleanup failed");
    }

    private sealed class Marker(Action<Marker> onAwake) : Component
    {
        /// <summary>
        /// Passes a callback that does nothing, so Awake can call it without a null check.
        /// </summary>
        public Marker()
            : this(_ => { })
        {
        }

        protected internal override void Awake() => onAwake(this);
    }
}
