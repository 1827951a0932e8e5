/*
 * Checks the geometry MeshFactory generates: winding, normals, bounds, and the merging of parts.
 * The recurring test takes the cross product of two triangle edges in index order and demands that
 * it points outwards, since a reversed triangle would show its back. For convex shapes outwards is
 * measured from the centre of the bounds; the crown is compared with its own normals instead.
 */
using System.Numerics;
using Ostrel.Engine.Rendering;

namespace Ostrel.Engine.Tests.Rendering;

public sealed class MeshFactoryTests
{
    /// <summary>
    /// Names rather than meshes, which keeps the test cases readable; Create turns a name into a
    /// mesh. A shape added here must be convex, or the centre test does not hold.
    /// </summary>
    public static TheoryData<string> ConvexShapes => ["box", "bevelled", "cylinder", "cone", "frustum", "plane"];

    [Theory]
    [MemberData(nameof(ConvexShapes))]
    public void Faces_and_normals_of_convex_shapes_point_away_from_the_centre(string shape)
    {
        var mesh = Create(shape);
        var centre = mesh.Bounds.Center;

        Assert.NotEmpty(mesh.Triangles);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        for (var i = 0; i < mesh.Triangles.Length; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Triangles[i]], mesh.Vertices[mesh.Triangles[i + 1]], mesh.Vertices[mesh.Triangles[i + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            var middle = (a + b + c) / 3f;
            // The plane's centre lies in its own surface, so middle minus centre would be
            // perpendicular to the face and the dot product zero. Its front is up.
            var outwards = shape == "plane" ? Vector3.UnitY : middle - centre;

            // Clockwise fronts seen from outside: the corner order's normal points out.
            Assert.True(Vector3.Dot(face, outwards) > 0f, $"{shape}: triangle {i / 3} faces inwards");
            for (var k = 0; k < 3; k++)
            {
                var normal = mesh.Normals[mesh.Triangles[i + k]];
                Assert.Equal(1f, normal.Length(), 4);
                // Only the same side is required, not the same direction, so smooth normals shared
                // between faces pass.
                Assert.True(Vector3.Dot(normal, face) > 0f, $"{shape}: vertex normal of triangle {i / 3} disagrees with its face");
            }
        }
    }

    [Fact]
    public void Bounds_of_the_shapes_match_their_sizes_around_the_origin()
    {
        // The bevel cuts into the box and does not add to it: the bounds stay at half of the size,
        // ±0.5, ±1 and ±1.5.
        var box = MeshFactory.BevelledBox(new Vector3(1f, 2f, 3f), 0.2f).Bounds;
        Assert.Equal(new Vector3(-0.5f, -1f, -1.5f), box.Min);
        Assert.Equal(new Vector3(0.5f, 1f, 1.5f), box.Max);

        var cylinder = MeshFactory.Cylinder(0.5f, 2f, 32).Bounds;
        Assert.Equal(-1f, cylinder.Min.Y, 5);
        Assert.Equal(1f, cylinder.Max.Y, 5);
        // Two decimals leave room for the polygon: with corners half a segment off the X axis the
        // width would be cos(π/32) ≈ 0.995 instead of 1.
        Assert.Equal(1f, cylinder.Size.X, 2);
    }

    [Fact]
    public void A_crown_rises_to_its_peaks_and_its_faces_agree_with_their_normals()
    {
        var mesh = MeshFactory.Crown(0.5f, 1f, points: 5);

        // Height 1 is centred on the origin, so the peaks reach 0.5.
        Assert.Equal(0.5f, mesh.Bounds.Max.Y, 5);
        for (var i = 0; i < mesh.Triangles.Length; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Triangles[i]], mesh.Vertices[mesh.Triangles[i + 1]], mesh.Vertices[mesh.Triangles[i + 2]]);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.Normals[mesh.Triangles[i]]) > 0f, $"triangle {i / 3}");
        }
    }

    [Fact]
    public void Recalculated_normals_of_a_box_point_outwards()
    {
        var mesh = MeshFactory.Box(Vector3.One);
        var before = mesh.Version;

        mesh.RecalculateNormals();

        Assert.True(mesh.Version > before);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            // The box is centred on the origin, so a vertex position itself points outwards. For
            // the corner (0.5, 0.5, 0.5) and normal (1, 0, 0) the dot product is 0.5.
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Vertices[i]) > 0f, $"vertex {i}");
        }
    }

    [Fact]
    public void Combining_through_a_mirror_keeps_fronts_outside_and_tints_the_parts()
    {
        var red = new Color(1, 0, 0);
        // The second box is mirrored in X and then moved to x = 2. Mirroring reverses the winding,
        // so Combine has to swap corners to keep its fronts outside.
        var mesh = MeshFactory.Combine(
            "pair",
            (MeshFactory.Box(Vector3.One), Matrix4x4.CreateTranslation(-2, 0, 0), Color.White),
            (MeshFactory.Box(Vector3.One), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(2, 0, 0), red));

        // Two boxes of 24 vertices in argument order: 0 belongs to the white one and 47 to the red
        // one.
        Assert.Equal(48, mesh.VertexCount);
        Assert.Equal(red, mesh.Colors![47]);
        Assert.Equal(Color.White, mesh.Colors[0]);
        for (var i = 0; i < mesh.Triangles.Length; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Triangles[i]], mesh.Vertices[mesh.Triangles[i + 1]], mesh.Vertices[mesh.Triangles[i + 2]]);
            // The boxes span -2.5 to -1.5 and 1.5 to 2.5, so the sign of X tells which one a
            // triangle belongs to.
            var centre = new Vector3(a.X < 0 ? -2 : 2, 0, 0);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), ((a + b + c) / 3f) - centre) > 0f, $"triangle {i / 3}");
            Assert.True(Vector3.Dot(mesh.Normals[mesh.Triangles[i]], ((a + b + c) / 3f) - centre) > 0f, $"normal of triangle {i / 3}");
        }
    }

    /// <summary>
    /// Unequal sizes per axis make swapped dimensions more likely to show. An unknown name ends up
    /// as the plane.
    /// </summary>
    private static Mesh Create(string shape) => shape switch
    {
        "box" => MeshFactory.Box(new Vector3(1f, 2f, 3f)),
        "bevelled" => MeshFactory.BevelledBox(new Vector3(0.9f, 0.6f, 0.9f), 0.12f),
        "cylinder" => MeshFactory.Cylinder(0.4f, 1f, 12),
        "cone" => MeshFactory.Cone(0.5f, 1f, 10),
        "frustum" => MeshFactory.Frustum(0.5f, 0.2f, 0.7f, 9),
        _ => MeshFactory.Plane(2f, 3f),
    };
}
