/*
 * Gather empties the lists, sends the roots through Visit, which walks the tree depth first and
 * files what it finds, then sorts the cameras by depth. The next Gather refills the same lists in
 * place, so a reader must not keep one across calls. Layers are not checked here, so that is left
 * to whoever draws.
 */
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Engine.Raylib.World;

/// <summary>
/// What one frame draws, gathered in a single walk over the active scene: cameras in depth order, mesh
/// renderers, labels of world-space canvases and the first directional light. Lists are reused.
/// </summary>
internal sealed class SceneSnapshot
{
    private static readonly Comparison<Camera> ByDepth = static (a, b) => a.Depth.CompareTo(b.Depth);

    public List<Camera> Cameras { get; } = [];

    public List<(MeshRenderer Renderer, Mesh Mesh)> Renderers { get; } = [];

    public List<Label> WorldLabels { get; } = [];

    public DirectionalLight? Light { get; private set; }

    public void Gather(Scene.World world)
    {
        Cameras.Clear();
        Renderers.Clear();
        WorldLabels.Clear();
        // Visit only fills an empty slot, so without this reset the previous frame's light would
        // stay.
        Light = null;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i].Transform, underWorldCanvas: false);
        }

        // Stable for equal depths: insertion sort keeps scene order and allocates nothing.
        for (var i = 1; i < Cameras.Count; i++)
        {
            var camera = Cameras[i];
            var j = i - 1;
            // Strictly greater stops at an equal depth: depths 1, 0, 1 become 0, 1, 1 with the
            // first 1 still ahead of the last.
            while (j >= 0 && ByDepth(Cameras[j], camera) > 0)
            {
                Cameras[j + 1] = Cameras[j];
                j--;
            }

            Cameras[j + 1] = camera;
        }
    }

    private void Visit(Transform transform, bool underWorldCanvas)
    {
        var sceneObject = transform.SceneObject;
        // Returning here skips the children as well, so an inactive parent hides its whole
        // subtree.
        if (!sceneObject.ActiveSelf || sceneObject.IsDestroyed)
        {
            return;
        }

        MeshRenderer? renderer = null;
        MeshFilter? filter = null;
        Label? label = null;
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed || !component.Enabled)
            {
                continue;
            }

            switch (component)
            {
                case Camera camera:
                    Cameras.Add(camera);
                    break;
                case MeshRenderer meshRenderer:
                    renderer ??= meshRenderer;
                    break;
                case MeshFilter meshFilter:
                    filter ??= meshFilter;
                    break;
                case DirectionalLight light:
                    Light ??= light;
                    break;
                case Canvas { RenderMode: CanvasRenderMode.WorldSpace }:
                    // The flag is a by-value parameter, so it reaches this object's descendants
                    // but not its siblings.
                    underWorldCanvas = true;
                    break;
                case Label text:
                    label ??= text;
                    break;
                default:
                    break;
            }
        }

        // Tested after the loop, so a label listed before the canvas on the same object still
        // counts.
        if (label is not null && underWorldCanvas && label.Text.Length > 0)
        {
            WorldLabels.Add(label);
        }

        // Both parts must sit on one object, and the first enabled filter decides: if its mesh is
        // null, nothing is listed even when a later filter has one.
        if (renderer is not null && filter?.SharedMesh is { } mesh)
        {
            Renderers.Add((renderer, mesh));
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            Visit(transform.GetChild(i), underWorldCanvas);
        }
    }
}
