/*
 * Checks what SceneDrawList collects from a world for drawing: cameras, renderers, world-space
 * labels and the light. A test builds a small hierarchy with the Add helpers, calls Gather and
 * compares the resulting lists, whose order matters. Gather walks the scene depth first in sibling
 * order and skips inactive branches. The same list object is gathered more than once in some
 * tests, so results must be replaced and not added to.
 */
using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Engine.Tests.Rendering;

public sealed class SceneDrawListTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneDrawList _list = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Cameras_come_in_ascending_depth_and_in_scene_order_among_equals()
    {
        var back = AddCamera("Back", 5f);
        var first = AddCamera("First", 0f);
        var disabled = AddCamera("Disabled", -1f);
        disabled.Enabled = false;
        var second = AddCamera("Second", 0f);
        var front = AddCamera("Front", -3f);

        _list.Gather(_host.World);

        // Sorted by depth -3, 0, 0, 5. First and Second tie and keep their scene order, which
        // needs a stable sort; Disabled at -1 would otherwise come second.
        Assert.Equal([front, first, second, back], _list.Cameras);
    }

    [Fact]
    public void Only_enabled_renderers_with_a_mesh_in_active_objects_are_drawn()
    {
        var mesh = MeshFactory.Box(Vector3.One);
        var shown = AddBlock("Shown", mesh);
        var child = AddBlock("Child", mesh);
        child.Transform.SetParent(shown.Transform);
        AddBlock("Disabled", mesh).GetComponent<MeshRenderer>()!.Enabled = false;
        AddBlock("No mesh", null);
        var hiddenParent = new SceneObject(_host.World, "Hidden");
        // Its own active flag stays on; only the hidden parent keeps it out.
        AddBlock("Under hidden", mesh).Transform.SetParent(hiddenParent.Transform);
        hiddenParent.SetActive(false);

        _list.Gather(_host.World);

        // The child follows its parent because the walk goes down before it goes on.
        Assert.Equal(["Shown", "Child"], _list.Renderers.Select(r => r.Renderer.Name));
        Assert.All(_list.Renderers, r => Assert.Same(mesh, r.Mesh));
    }

    [Fact]
    public void The_walk_never_enters_a_hidden_model_and_keeps_sibling_order_through_toggles_and_moves()
    {
        var mesh = MeshFactory.Box(Vector3.One);
        var block = new SceneObject(_host.World, "Block");
        var models = new SceneObject[11];
        for (var i = 0; i < models.Length; i++)
        {
            models[i] = AddBlock($"Model {i}", mesh);
            models[i].Transform.SetParent(block.Transform);
            // A child under each model shows whether the walk goes into hidden branches.
            AddBlock("Crown", mesh).Transform.SetParent(models[i].Transform);
            models[i].SetActive(i == 0);
        }

        _list.Gather(_host.World);
        Assert.Equal(["Model 0", "Crown"], _list.Renderers.Select(r => r.Renderer.Name));
        // Block, Model 0 and its Crown. The ten hidden models are not even counted as visited, so
        // their cost does not grow with what lies below them.
        Assert.Equal(3, _list.VisitedCount);

        models[0].SetActive(false);
        // Model 7 is switched on before Model 3 yet must be drawn after it: sibling order decides,
        // not the order of activation.
        models[7].SetActive(true);
        models[3].SetActive(true);
        _list.Gather(_host.World);
        Assert.Equal(["Model 3", "Crown", "Model 7", "Crown"], _list.Renderers.Select(r => r.Renderer.Name));

        models[7].Transform.SetSiblingIndex(0);
        // Model 3 becomes a root behind Block, so it comes after everything in Block, including
        // Late, which is appended as Block's last child.
        models[3].Transform.SetParent(null);
        var late = AddBlock("Late", mesh);
        late.Transform.SetParent(block.Transform);
        models[5].DestroyImmediate();
        _list.Gather(_host.World);
        Assert.Equal(["Model 7", "Crown", "Late", "Model 3", "Crown"], _list.Renderers.Select(r => r.Renderer.Name));
    }

    [Fact]
    public void Labels_are_gathered_only_under_a_world_space_canvas()
    {
        var world = new SceneObject(_host.World, "World canvas");
        var onCanvas = world.AddComponent<Label>();
        onCanvas.Text = "on canvas";
        // The canvas is added after the label on the same object, so the order of components must
        // not matter.
        world.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var deep = AddLabel("deep", new SceneObject(_host.World, "Deep"));
        deep.Transform.SetParent(world.Transform);
        // A label without text has nothing to draw and is left out even under the right canvas.
        AddLabel(string.Empty, new SceneObject(_host.World, "Empty")).Transform.SetParent(world.Transform);

        var overlay = new SceneObject(_host.World, "Overlay");
        // Keeps the default render mode, which is not world space, so the label below it is not
        // gathered.
        overlay.AddComponent<Canvas>();
        AddLabel("overlay", new SceneObject(_host.World, "Score")).Transform.SetParent(overlay.Transform);
        AddLabel("loose", new SceneObject(_host.World, "Loose"));

        _list.Gather(_host.World);

        Assert.Equal(["on canvas", "deep"], _list.WorldLabels.Select(l => l.Text));
    }

    [Fact]
    public void The_first_active_light_lights_the_scene_and_a_new_gather_forgets_the_last()
    {
        var off = new SceneObject(_host.World, "Off");
        // Comes first in the scene but is inactive, so it must not be taken before Sun.
        off.AddComponent<DirectionalLight>();
        off.SetActive(false);
        var sun = new SceneObject(_host.World, "Sun").AddComponent<DirectionalLight>();
        new SceneObject(_host.World, "Second").AddComponent<DirectionalLight>();

        _list.Gather(_host.World);
        Assert.Same(sun, _list.Light);

        foreach (var light in _host.World.FindAll<DirectionalLight>(includeInactive: true))
        {
            light.SceneObject.DestroyImmediate();
        }

        // Gathering again with no light left has to reset the property to null instead of keeping
        // Sun.
        _list.Gather(_host.World);
        Assert.Null(_list.Light);
    }

    private Camera AddCamera(string name, float depth)
    {
        var camera = new SceneObject(_host.World, name).AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }

    private SceneObject AddBlock(string name, Mesh? mesh)
    {
        var sceneObject = new SceneObject(_host.World, name);
        // A null mesh still gets a filter and a renderer, which is the case the "No mesh" block
        // needs.
        sceneObject.AddComponent<MeshFilter>().SharedMesh = mesh;
        sceneObject.AddComponent<MeshRenderer>();
        return sceneObject;
    }

    private static Label AddLabel(string text, SceneObject sceneObject)
    {
        var label = sceneObject.AddComponent<Label>();
        label.Text = text;
        return label;
    }
}
