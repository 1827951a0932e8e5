using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Engine.Rendering;

/// <summary>
/// What one frame draws, gathered by a backend in a single walk over the active scene: enabled cameras
/// in depth order (scene order among equals), enabled mesh renderers with a mesh, labels under a
/// world-space canvas and the first directional light. The lists are reused from frame to frame.
/// </summary>
public sealed class SceneDrawList
{
    private static readonly Comparison<Camera> ByDepth = static (a, b) => a.Depth.CompareTo(b.Depth);

    private readonly List<Camera> _cameras = [];
    private readonly List<(MeshRenderer Renderer, Mesh Mesh)> _renderers = [];
    private readonly List<Label> _worldLabels = [];

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<(MeshRenderer Renderer, Mesh Mesh)> Renderers => _renderers;

    public IReadOnlyList<Label> WorldLabels => _worldLabels;

    public DirectionalLight? Light { get; private set; }

    /// <summary>Scene objects the last <see cref="Gather"/> looked at: the shown ones, never a hidden subtree.</summary>
    public int VisitedCount { get; private set; }

    public void Gather(World world)
    {
        _cameras.Clear();
        _renderers.Clear();
        _worldLabels.Clear();
        Light = null;
        VisitedCount = 0;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i].Transform, underWorldCanvas: false);
        }

        // Stable for equal depths: insertion sort keeps scene order and allocates nothing.
        for (var i = 1; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            var j = i - 1;
            while (j >= 0 && ByDepth(_cameras[j], camera) > 0)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }

            _cameras[j + 1] = camera;
        }
    }

    private void Visit(Transform transform, bool underWorldCanvas)
    {
        var sceneObject = transform.SceneObject;
        VisitedCount++;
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
                    _cameras.Add(camera);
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
                    underWorldCanvas = true;
                    break;
                case Label text:
                    label ??= text;
                    break;
                default:
                    break;
            }
        }

        if (label is not null && underWorldCanvas && label.Text.Length > 0)
        {
            _worldLabels.Add(label);
        }

        if (renderer is not null && filter?.SharedMesh is { } mesh)
        {
            _renderers.Add((renderer, mesh));
        }

        var children = transform.ActiveChildren;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], underWorldCanvas);
        }
    }
}
