using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Particles;
using Ostrel.Engine.Raylib.World;
using Ostrel.Engine.Rendering;
using RL = Raylib_cs;

namespace Ostrel.Engine.Raylib;

/// <summary>
/// Draws live particles as camera-facing quads, after the world's meshes (so they hide behind them) and
/// before the UI. Each particle turns by its spin and fades out over the last fifth of its life.
/// <para>
/// The host adds one instance after the window is open and disposes it before the window closes (it holds
/// a one-pixel texture, created on the first <see cref="Draw"/>).
/// </para>
/// </summary>
public sealed class ParticleDrawPass : IDrawPass, IPictureSource, IDisposable
{
    private const float FadeFraction = 0.2f;

    private readonly SceneDrawList _scene = new();
    private RL.Texture2D? _pixel;
    private ulong _picture;

    public int Order => 10;

    /// <summary>No particles, nothing drawn; live particles move, so each frame with them is a new picture.</summary>
    public ulong Picture => _picture;

    public void Draw(EngineContext context)
    {
        var simulation = context.TryGetSystem<ParticleSimulation>();
        if (simulation is null || !AnyParticles(simulation))
        {
            _picture = 0;
            return;
        }

        _picture = (ulong)context.Clock.FrameCount;

        _pixel ??= CreatePixel();
        _scene.Gather(context.World);
        for (var i = 0; i < _scene.Cameras.Count; i++)
        {
            DrawThrough(_scene.Cameras[i], simulation, _pixel.Value);
        }
    }

    public void Prepare(EngineContext context) => _pixel ??= CreatePixel();

    public void Dispose()
    {
        if (_pixel is { } pixel)
        {
            RL.Raylib.UnloadTexture(pixel);
            _pixel = null;
        }
    }

    private static bool AnyParticles(ParticleSimulation simulation)
    {
        var systems = simulation.Systems;
        for (var i = 0; i < systems.Count; i++)
        {
            if (systems[i].ParticleCount > 0)
            {
                return true;
            }
        }

        return false;
    }

    private static RL.Texture2D CreatePixel()
    {
        var image = RL.Raylib.GenImageColor(1, 1, RL.Color.White);
        var texture = RL.Raylib.LoadTextureFromImage(image);
        RL.Raylib.UnloadImage(image);
        return texture;
    }

    private static void DrawThrough(Camera camera, ParticleSimulation simulation, RL.Texture2D pixel)
    {
        var transform = camera.Transform;
        var view = RaylibSpace.View(camera);
        var up = RaylibSpace.Point(transform.Up);
        var source = new RL.Rectangle(0, 0, 1, 1);

        RL.Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        RL.Raylib.BeginMode3D(view);
        var systems = simulation.Systems;
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (system.ParticleCount == 0 || !system.IsActiveAndEnabled || !camera.DrawsLayer(system.SceneObject.Layer))
            {
                continue;
            }

            foreach (ref readonly var p in system.Particles)
            {
                var fade = Math.Clamp(p.RemainingLifetime / (p.Lifetime * FadeFraction), 0f, 1f);
                var size = new Vector2(p.Size, p.Size);
                RL.Raylib.DrawBillboardPro(
                    view,
                    pixel,
                    source,
                    RaylibSpace.Point(p.Position),
                    up,
                    size,
                    size * 0.5f,
                    p.Rotation,
                    RaylibColors.ToRaylib(p.Color.WithAlpha(p.Color.A * fade)));
            }
        }

        RL.Raylib.EndMode3D();
    }
}
