using System.Numerics;
using EngineColor = Ostrel.Engine.Rendering.Color;

namespace Ostrel.Engine.Raylib.World;

/// <summary>
/// The engine's world is left-handed, raylib's right-handed: mirroring z maps one onto the other. The
/// camera is mirrored too, so the picture is the same and a front face still runs clockwise on screen,
/// while raylib keeps counter-clockwise fronts: uploads swap two corners of every triangle.
/// </summary>
internal static class RaylibSpace
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 world) => world with { Z = -world.Z };

    /// <summary>A world matrix (row-vector) as raylib takes it: mirrored, then transposed to column-vector order.</summary>
    public static Matrix4x4 Matrix(Matrix4x4 world) => Matrix4x4.Transpose(MirrorZ * world * MirrorZ);

    /// <summary>The raylib view of an engine camera: its pose mirrored, its vertical field of view.</summary>
    public static Raylib_cs.Camera3D View(Rendering.Camera camera)
    {
        var transform = camera.Transform;
        var position = transform.Position;
        return new Raylib_cs.Camera3D
        {
            Position = Point(position),
            Target = Point(position + transform.Forward),
            Up = Point(transform.Up),
            FovY = Math.Clamp(camera.FieldOfView, 1e-3f, 179.9f),
            Projection = Raylib_cs.CameraProjection.Perspective,
        };
    }

    public static Vector3 Rgb(EngineColor color) => new(color.R, color.G, color.B);

    public static Vector4 Rgba(EngineColor color) => new(color.R, color.G, color.B, color.A);
}
