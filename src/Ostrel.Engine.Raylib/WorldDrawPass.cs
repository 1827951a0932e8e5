using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Raylib.Text;
using Ostrel.Engine.Raylib.World;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.UI;
using RL = Raylib_cs;

namespace Ostrel.Engine.Raylib;

/// <summary>
/// Draws the scene through every enabled camera, lowest <see cref="Camera.Depth"/> first: the lit meshes
/// of the layers in the camera's culling mask, then the labels of world-space canvases where they
/// project, hidden where a mesh stands in front of them. The first camera clears the window to its <see cref="Camera.ClearColor"/>. Particles have
/// their own pass (<see cref="ParticleDrawPass"/>).
/// <para>
/// The host adds one instance to its draw passes after the window is open and disposes it before the
/// window closes (it holds GPU meshes and shaders, created on the first <see cref="Draw"/>; its font is the
/// run's shared <see cref="Text.FontCache"/>).
/// </para>
/// </summary>
public sealed class WorldDrawPass : IDrawPass, IPictureSource, IDisposable
{
    private readonly SceneDrawList _scene = new();
    private readonly List<ProjectedLabel> _labels = [];
    private GpuMeshCache? _meshes;
    private LitShader? _shader;
    private FontCache? _fonts;
    private PictureHash _picture;
    private LabelDepthShader? _labelShader;

    /// <summary>
    /// World units a label's depth is brought towards the viewer: a label stands on a block's top and
    /// spills over the top's near half (and a crown), which must not hide it; a block in front is nearer by more.
    /// </summary>
    public const float LabelDepthSlack = 0.5f;

    public int Order => 0;

    public ulong Picture => _picture.Value;

    /// <summary>Meshes currently held on the GPU.</summary>
    public int UploadedMeshCount => _meshes?.Count ?? 0;

    public void Prepare(EngineContext context)
    {
        _meshes ??= new GpuMeshCache();
        _shader ??= new LitShader();
        _fonts ??= context.GetSystem<FontCache>();
        _fonts.Get(bold: true);
        _labelShader ??= new LabelDepthShader();

        // Hidden models too: a block's other levels are drawn as soon as it merges.
        foreach (var filter in context.World.FindAll<MeshFilter>(includeInactive: true))
        {
            if (filter.SharedMesh is { } mesh)
            {
                _meshes.TryGet(mesh, out _);
            }
        }
    }

    public void Draw(EngineContext context)
    {
        _meshes ??= new GpuMeshCache();
        _shader ??= new LitShader();
        _fonts ??= context.GetSystem<FontCache>();
        _labelShader ??= new LabelDepthShader();

        _picture = new PictureHash();
        _scene.Gather(context.World);
        for (var i = 0; i < _scene.Cameras.Count; i++)
        {
            var camera = _scene.Cameras[i];
            if (i == 0)
            {
                var clear = RaylibColors.ToRaylib(camera.ClearColor);
                _picture.Add(clear);
                RL.Raylib.ClearBackground(clear);
            }

            DrawMeshes(camera, _meshes, _shader);
            DrawLabels(camera, _fonts, _labelShader);
        }

        _meshes.EndFrame();
    }

    public void Dispose()
    {
        _meshes?.Dispose();
        _shader?.Dispose();
        _labelShader?.Dispose();
        _meshes = null;
        _shader = null;
        _fonts = null;
        _labelShader = null;
    }

    private void DrawMeshes(Camera camera, GpuMeshCache meshes, LitShader shader)
    {
        var view = RaylibSpace.View(camera);

        var light = _scene.Light;
        var direction = light is null ? Vector3.Normalize(new Vector3(0.45f, -1f, 0.35f)) : Vector3.Normalize(light.Direction);
        var lightColor = light is null ? new Vector3(0.7f) : RaylibSpace.Rgb(light.Color) * light.Intensity;
        var sky = light is null ? new Vector3(0.44f, 0.46f, 0.52f) : RaylibSpace.Rgb(light.AmbientColor);
        var ground = light is null ? new Vector3(0.30f, 0.28f, 0.27f) : RaylibSpace.Rgb(light.GroundColor);
        shader.SetScene(RaylibSpace.Point(direction), lightColor, sky, ground, view.Position);
        _picture.Add(view.Position);
        _picture.Add(view.Target);
        _picture.Add(view.Up);
        _picture.Add(view.FovY);
        _picture.Add((int)view.Projection);
        _picture.Add(camera.NearClipPlane);
        _picture.Add(camera.FarClipPlane);
        _picture.Add(direction);
        _picture.Add(lightColor);
        _picture.Add(sky);
        _picture.Add(ground);

        RL.Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        RL.Raylib.BeginMode3D(view);
        var renderers = _scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var (renderer, mesh) = renderers[i];
            if (!camera.DrawsLayer(renderer.SceneObject.Layer) || !meshes.TryGet(mesh, out var gpuMesh))
            {
                continue;
            }

            var material = renderer.SharedMaterial;
            var color = material is null ? Vector4.One : RaylibSpace.Rgba(material.Color);
            var emission = material is null ? Vector3.Zero : RaylibSpace.Rgb(material.Emission);
            var unlit = material?.Unlit ?? false;
            var matrix = RaylibSpace.Matrix(renderer.Transform.LocalToWorldMatrix);
            _picture.AddIdentity(mesh);
            _picture.Add(mesh.Version);
            _picture.Add(color);
            _picture.Add(emission);
            _picture.Add(unlit);
            _picture.Add(matrix);
            shader.SetSurface(color, emission, unlit);
            RL.Raylib.DrawMesh(gpuMesh, shader.Material, matrix);
        }

        RL.Raylib.EndMode3D();
    }

    /// <summary>
    /// Labels face the viewer at their projected point, sized as their world height would look there, far
    /// ones first. Each is drawn at the depth of its point brought <see cref="LabelDepthSlack"/> nearer, and
    /// the depth test against the meshes hides the parts that a nearer block covers.
    /// </summary>
    private void DrawLabels(Camera camera, FontCache fonts, LabelDepthShader depthShader)
    {
        var width = RL.Raylib.GetRenderWidth();
        var height = RL.Raylib.GetRenderHeight();
        var scale = height / camera.PixelHeight;
        _labels.Clear();
        var labels = _scene.WorldLabels;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!camera.DrawsLayer(label.SceneObject.Layer))
            {
                continue;
            }

            var viewport = camera.WorldToViewportPoint(label.Transform.Position);
            if (viewport.Z <= camera.NearClipPlane || viewport.Z >= camera.FarClipPlane)
            {
                continue;
            }

            var size = label.FontSize * MathF.Abs(label.Transform.LossyScale.Y) * camera.PixelsPerUnitAt(viewport.Z) * scale;
            if (size < 1f)
            {
                continue;
            }

            _labels.Add(new ProjectedLabel(label, new Vector2(viewport.X * width, (1f - viewport.Y) * height), size, viewport.Z));
        }

        if (_labels.Count == 0)
        {
            return;
        }

        _labels.Sort(ProjectedLabel.FarFirst);

        // Labels test against the meshes' depth but write none, so a label's shadow never hides its text.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.DisableDepthMask();
        RL.Raylib.BeginShaderMode(depthShader.Shader);
        var font = fonts.Get(bold: true);
        for (var i = 0; i < _labels.Count; i++)
        {
            var (label, centre, size, depth) = _labels[i];
            _picture.Add(label.TextSpan);
            _picture.Add(centre);
            _picture.Add(size);
            _picture.Add(RaylibColors.ToRaylib(label.Color));
            LabelDepthShader.BeginDepth(LabelDepthShader.NormalisedDepth(depth - LabelDepthSlack, camera.NearClipPlane, camera.FarClipPlane));
            var line = fonts.Lines(label)[0];
            var extent = FontCache.Measure(font, line, size);
            var topLeft = centre - (extent * 0.5f);

            // A soft drop shadow keeps light text readable on light blocks.
            var shadow = RaylibColors.ToRaylib(Color.Black.WithAlpha(0.28f * label.Color.A));
            fonts.Draw(font, line, topLeft + new Vector2(0f, size * 0.05f), size, shadow);
            fonts.Draw(font, line, topLeft, size, RaylibColors.ToRaylib(label.Color));
            LabelDepthShader.EndDepth();
        }

        RL.Raylib.EndShaderMode();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.DisableDepthTest();
    }

    private readonly record struct ProjectedLabel(Label Label, Vector2 Centre, float Size, float Depth)
    {
        public static readonly Comparison<ProjectedLabel> FarFirst = static (a, b) => b.Depth.CompareTo(a.Depth);
    }
}
