using System.Numerics;

namespace Ostrel.Engine.Rendering;

/// <summary>
/// Ready-made shapes with outward normals, in the engine's y-up, left-handed space, centred on the
/// origin unless said otherwise. Front faces are clockwise seen from outside (see <see cref="Mesh"/>).
/// </summary>
public static class MeshFactory
{
    public static Mesh Box(Vector3 size) => BevelledBox(size, 0f);

    /// <summary>A box whose edges and corners are cut off by <paramref name="bevel"/> (clamped to half the smallest side).</summary>
    public static Mesh BevelledBox(Vector3 size, float bevel)
    {
        var h = Vector3.Abs(size) * 0.5f;
        var r = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var builder = new MeshBuilder();
        var inner = h - new Vector3(r);

        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var (u, v) = Others(axis);
                var n = Axis(axis) * sign;
                builder.AddQuad(
                    Point(axis, sign * h.Get(axis), u, -inner.Get(u), v, -inner.Get(v)),
                    Point(axis, sign * h.Get(axis), u, inner.Get(u), v, -inner.Get(v)),
                    Point(axis, sign * h.Get(axis), u, inner.Get(u), v, inner.Get(v)),
                    Point(axis, sign * h.Get(axis), u, -inner.Get(u), v, inner.Get(v)),
                    n);
            }
        }

        if (r <= 0f)
        {
            return builder.ToMesh("Box");
        }

        // One chamfer strip along every edge, one triangle at every corner.
        for (var a = 0; a < 3; a++)
        {
            var b = (a + 1) % 3;
            var c = (a + 2) % 3;
            for (var sa = -1; sa <= 1; sa += 2)
            {
                for (var sb = -1; sb <= 1; sb += 2)
                {
                    var n = (Axis(a) * sa) + (Axis(b) * sb);
                    builder.AddQuad(
                        Point(a, sa * h.Get(a), b, sb * inner.Get(b), c, -inner.Get(c)),
                        Point(a, sa * h.Get(a), b, sb * inner.Get(b), c, inner.Get(c)),
                        Point(a, sa * inner.Get(a), b, sb * h.Get(b), c, inner.Get(c)),
                        Point(a, sa * inner.Get(a), b, sb * h.Get(b), c, -inner.Get(c)),
                        n);
                }
            }
        }

        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sy = -1; sy <= 1; sy += 2)
            {
                for (var sz = -1; sz <= 1; sz += 2)
                {
                    var s = new Vector3(sx, sy, sz);
                    builder.AddTriangle(
                        s * new Vector3(h.X, inner.Y, inner.Z),
                        s * new Vector3(inner.X, h.Y, inner.Z),
                        s * new Vector3(inner.X, inner.Y, h.Z),
                        s);
                }
            }
        }

        return builder.ToMesh("BevelledBox");
    }

    public static Mesh Cylinder(float radius, float height, int segments = 24) => Frustum(radius, radius, height, segments, "Cylinder");

    /// <summary>A cone from a base of <paramref name="radius"/> to a point, <paramref name="height"/> high.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24) => Frustum(radius, 0f, height, segments, "Cone");

    /// <summary>A round solid from <paramref name="bottomRadius"/> at y = -height/2 to <paramref name="topRadius"/> at +height/2, smooth sides, flat caps.</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments = 24, string name = "Frustum")
    {
        segments = Math.Max(3, segments);
        var builder = new MeshBuilder();
        var y0 = -height * 0.5f;
        var y1 = height * 0.5f;

        // The side leans by the radius difference; its normal tilts up by the same slope.
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        for (var i = 0; i < segments; i++)
        {
            var (d0, d1) = (Around(i, segments), Around(i + 1, segments));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            var b0 = (d0 * bottomRadius) + new Vector3(0, y0, 0);
            var b1 = (d1 * bottomRadius) + new Vector3(0, y0, 0);
            var t0 = (d0 * topRadius) + new Vector3(0, y1, 0);
            var t1 = (d1 * topRadius) + new Vector3(0, y1, 0);
            if (topRadius > 0f)
            {
                builder.AddQuad(b0, b1, t1, t0, n0, n1, n1, n0);
                builder.AddTriangle(new Vector3(0, y1, 0), t0, t1, Vector3.UnitY);
            }
            else
            {
                var tip = Vector3.Normalize(((d0 + d1) * 0.5f) + new Vector3(0, slope, 0));
                builder.AddTriangle(b0, b1, t0, n0, n1, tip);
            }

            if (bottomRadius > 0f)
            {
                builder.AddTriangle(new Vector3(0, y0, 0), b0, b1, -Vector3.UnitY);
            }
        }

        return builder.ToMesh(name);
    }

    /// <summary>
    /// A crown: a round band whose rim rises to <paramref name="points"/> peaks, <paramref name="height"/>
    /// high with the valleys at <paramref name="bandFraction"/> of it; the top dips to the valley height inside.
    /// </summary>
    public static Mesh Crown(float radius, float height, int points = 5, float bandFraction = 0.55f)
    {
        points = Math.Max(3, points);
        var builder = new MeshBuilder();
        var y0 = -height * 0.5f;
        var valley = y0 + (height * Math.Clamp(bandFraction, 0.05f, 1f));
        var peak = height * 0.5f;
        var rim = points * 2;
        var centre = new Vector3(0, valley - (height * 0.1f), 0);
        for (var i = 0; i < rim; i++)
        {
            var (d0, d1) = (Around(i, rim), Around(i + 1, rim));
            var top0 = (d0 * radius) + new Vector3(0, i % 2 == 0 ? peak : valley, 0);
            var top1 = (d1 * radius) + new Vector3(0, i % 2 == 0 ? valley : peak, 0);
            var b0 = (d0 * radius) + new Vector3(0, y0, 0);
            var b1 = (d1 * radius) + new Vector3(0, y0, 0);
            builder.AddQuad(b0, b1, top1, top0, d0, d1, d1, d0);
            builder.AddTriangle(new Vector3(0, y0, 0), b0, b1, -Vector3.UnitY);

            // Inner faces of the prongs slope down to the centre, so they face up and inwards.
            var up = Vector3.Cross(top1 - top0, centre - top0);
            builder.AddTriangle(top0, top1, centre, up.Y >= 0 ? up : -up);
        }

        return builder.ToMesh("Crown");
    }

    /// <summary>A flat rectangle in the xz plane at y = 0, facing up.</summary>
    public static Mesh Plane(float width, float depth)
    {
        var builder = new MeshBuilder();
        var (x, z) = (width * 0.5f, depth * 0.5f);
        builder.AddQuad(new Vector3(-x, 0, -z), new Vector3(x, 0, -z), new Vector3(x, 0, z), new Vector3(-x, 0, z), Vector3.UnitY);
        return builder.ToMesh("Plane");
    }

    /// <summary>Several meshes, each with its own transform (row-vector) and tint, as one.</summary>
    public static Mesh Combine(string name, params ReadOnlySpan<(Mesh Mesh, Matrix4x4 Transform, Color Tint)> parts)
    {
        var builder = new MeshBuilder();
        foreach (var (mesh, transform, tint) in parts)
        {
            builder.VertexColor = tint;
            builder.Add(mesh, transform);
        }

        return builder.ToMesh(name);
    }

    private static Vector3 Around(int i, int count)
    {
        var angle = i * MathF.Tau / count;
        return new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
    }

    private static Vector3 Axis(int axis) => axis switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    private static (int U, int V) Others(int axis) => axis switch
    {
        0 => (1, 2),
        1 => (2, 0),
        _ => (0, 1),
    };

    private static float Get(this Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    private static Vector3 Point(int a, float va, int b, float vb, int c, float vc)
    {
        var p = Vector3.Zero;
        p = Set(p, a, va);
        p = Set(p, b, vb);
        return Set(p, c, vc);
    }

    private static Vector3 Set(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}
