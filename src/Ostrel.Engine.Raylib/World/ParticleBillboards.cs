using System.Numerics;
using Ostrel.Engine.Particles;
using Ostrel.Engine.Rendering;
using RL = Raylib_cs;

namespace Ostrel.Engine.Raylib.World;

/// <summary>
/// Draws live particles as flat squares turned towards the camera and spun by their rotation, in their
/// own colours, after the solid meshes so they tuck behind blocks correctly.
/// </summary>
internal static class ParticleBillboards
{
    public static void Draw(Camera camera, IReadOnlyList<ParticleSystem> systems)
    {
        if (systems.Count == 0)
        {
            return;
        }

        var right = RaylibSpace.Point(camera.Transform.Right);
        var up = RaylibSpace.Point(camera.Transform.Up);

        // Squares face the viewer from either side; translucent ones must not hide what lies behind.
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.SetTexture(RL.Rlgl.GetTextureIdDefault());
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (!camera.DrawsLayer(system.SceneObject.Layer))
            {
                continue;
            }

            var particles = system.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var particle = ref particles[i];
                var half = particle.Size * 0.5f;
                var angle = particle.Rotation * MathF.PI / 180f;
                var (sin, cos) = MathF.SinCos(angle);
                var a = ((right * cos) + (up * sin)) * half;
                var b = ((up * cos) - (right * sin)) * half;
                var centre = RaylibSpace.Point(particle.Position);
                var color = RaylibColors.ToRaylib(particle.Color);
                RL.Rlgl.CheckRenderBatchLimit(4);
                RL.Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Vertex(centre - a - b);
                Vertex(centre + a - b);
                Vertex(centre + a + b);
                Vertex(centre - a + b);
            }
        }

        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 p) => RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);
}
