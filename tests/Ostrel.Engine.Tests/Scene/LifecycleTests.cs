using Ostrel.Engine.Hosting;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Tests.Scene;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_run_in_order_over_frames()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var obj = new SceneObject("a");
        var c = obj.AddComponent<Recorder>();
        c.Calls = calls;

        // Awake ran inside AddComponent, before the list was swapped in.
        Assert.Empty(calls);
        // Two steps give frames 1 and 2. Destroy is called between frames yet takes effect at the
        // end of the next one, so frame 3 still has an Update and a LateUpdate before OnDestroy.
        host.Step(2);
        obj.Destroy();
        host.Step();

        Assert.Equal(
            ["c.Start@1", "c.Update@1", "c.LateUpdate@1", "c.Update@2", "c.LateUpdate@2", "c.Update@3", "c.LateUpdate@3", "c.OnDestroy@3"],
            calls);
        // A fourth frame must add nothing to the eight entries, which shows that the destroyed
        // component has left the loop.
        host.Step();
        Assert.Equal(8, calls.Count);
    }

    [Fact]
    public void Awake_runs_when_the_component_is_added()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("a");
        var before = host.FrameCount;
        var c = new Recorder();
        obj.AddComponent(c);

        Assert.Equal([$"c.Awake@{before}"], c.Calls);
    }

    /// <summary>
    /// Awake is synchronous, so it carries frame 2, while Start, Update and LateUpdate wait for
    /// frame 3; there is no LateUpdate@2. The spawner keeps its own default list, so its entries do
    /// not mix with those of the added component.
    /// </summary>
    [Fact]
    public void A_component_added_during_an_update_starts_and_updates_next_frame()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var obj = new SceneObject("a");
        var spawner = obj.AddComponent<Recorder>();
        spawner.Label = "s";
        spawner.OnUpdate = s =>
        {
            if (Ostrel.Engine.Loop.Time.FrameCount == 2)
            {
                var added = new Recorder { Calls = calls, Label = "n" };
                s.SceneObject.AddComponent(added);
            }
        };

        host.Step(3);

        Assert.Equal(["n.Awake@2", "n.Start@3", "n.Update@3", "n.LateUpdate@3"], calls);
    }

    [Fact]
    public void Inactive_objects_neither_awake_start_nor_update_until_activated()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        // The child stays active in itself, but its inactive parent makes it inactive in the
        // hierarchy, and that alone holds back Awake.
        parent.SetActive(false);
        var c = child.AddComponent<Recorder>();

        host.Step(3);
        Assert.Empty(c.Calls);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        // Activation runs the postponed Awake inside SetActive. Three frames have passed, hence
        // Awake@3, and Start follows in frame 4.
        parent.SetActive(true);
        Assert.Equal(["c.Awake@3"], c.Calls);
        host.Step();
        Assert.Equal(["c.Awake@3", "c.Start@4", "c.Update@4", "c.LateUpdate@4"], c.Calls);

        parent.SetActive(false);
        host.Step(2);
        Assert.Equal(4, c.Calls.Count);
    }

    [Fact]
    public void A_component_deactivated_before_its_first_frame_starts_when_reactivated()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("a");
        var c = obj.AddComponent<Recorder>();
        obj.SetActive(false);
        host.Step(2);
        obj.SetActive(true);
        host.Step();

        // Awake already ran at frame 0 and is not repeated. Frames 1 and 2 pass while the object
        // is inactive, so the pending Start lands in frame 3.
        Assert.Equal(["c.Awake@0", "c.Start@3", "c.Update@3", "c.LateUpdate@3"], c.Calls);
    }

    [Fact]
    public void A_scene_build_defers_creation_callbacks_until_the_whole_scene_exists()
    {
        using var host = new HeadlessHost();
        SceneObject? seen = null;
        var scene = new DelegateScene("s", world =>
        {
            var first = new SceneObject(world, "first");
            // Outside a scene build this Awake would run inside AddComponent, before "second"
            // exists, and the lookup would find nothing.
            first.AddComponent(new Finder(() => seen = world.Find("second")));
            _ = new SceneObject(world, "second");
        });

        host.World.LoadScene(scene);

        Assert.NotNull(seen);
        Assert.Equal("s", host.World.CurrentSceneName);
    }

    [Fact]
    public void A_template_instantiated_while_a_scene_wakes_does_not_wake_the_rest_of_the_scene_early()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        var template = new Template("piece", root => root.AddComponent(new Finder(() => order.Add("piece.Awake"))));
        host.World.LoadScene(new DelegateScene("s", world =>
        {
            new SceneObject(world, "board").AddComponent(new Finder(() =>
            {
                order.Add("board.Awake begins");
                // The piece must wake before Instantiate returns, but "scope", still waiting from
                // the same scene build, must not be woken along with it.
                template.Instantiate();
                order.Add("board.Awake ends");
            }));
            new SceneObject(world, "scope").AddComponent(new Finder(() => order.Add("scope.Awake")));
        }));

        Assert.Equal(["board.Awake begins", "piece.Awake", "board.Awake ends", "scope.Awake"], order);
    }

    [Fact]
    public void A_throwing_update_is_logged_and_the_other_components_still_update()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var bad = new SceneObject("bad").AddComponent<Recorder>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = new SceneObject("good").AddComponent<Recorder>();
        good.Label = "g";

        host.Step(2);

        Assert.Contains("g.Update@2", good.Calls);
        Assert.Contains("g.LateUpdate@2", good.Calls);
        // One "boom" per frame: the failing component is not dropped after its first exception but
        // updated again in frame 2.
        Assert.Equal(2, log.Entries.Count(e => e.Message.Contains("boom", StringComparison.Ordinal)));
    }

    private sealed class Finder(Action onAwake) : Component
    {
        protected internal override void Awake() => onAwake();
    }
}
