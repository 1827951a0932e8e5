/*
 * Covers the rules a Mesh keeps when its data changes, and how MeshFilter shares one. Vertices
 * come first, because triangles, normals and colours are checked against their count on
 * assignment. Changes raise the version, and a filter hands out a private copy once its Mesh
 * property is read.
 */
using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Tests.Rendering;

public sealed class MeshTests
{
    [Fact]
    public void Every_change_bumps_the_version_and_clear_empties_the_mesh()
    {
        var mesh = new Mesh();
        var versions = new List<int> { mesh.Version };

        mesh.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        versions.Add(mesh.Version);
        mesh.Triangles = [0, 2, 1];
        versions.Add(mesh.Version);
        mesh.Colors = [Color.White, Color.White, Color.Black];
        versions.Add(mesh.Version);
        mesh.RecalculateNormals();
        versions.Add(mesh.Version);
        mesh.Clear();
        versions.Add(mesh.Version);

        // Six recorded values without a repeat, the starting one included, mean that no change
        // went unnoticed.
        Assert.Equal(versions.Distinct().Count(), versions.Count);
        Assert.Equal(0, mesh.VertexCount);
        Assert.Empty(mesh.Triangles);
        Assert.Null(mesh.Colors);
    }

    [Fact]
    public void Data_that_does_not_fit_the_vertices_is_refused()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };

        // Three vertices allow indices 0 to 2, so 3 is out of range. The next line fails on its
        // length, as two indices do not make a triangle.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.Triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        Assert.Throws<ArgumentException>(() => mesh.Normals = [Vector3.UnitY]);
        Assert.Throws<ArgumentException>(() => mesh.Colors = [Color.White]);
    }

    [Fact]
    public void New_vertices_drop_normals_and_colours_of_another_count_and_update_bounds()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        mesh.Triangles = [0, 2, 1];
        mesh.RecalculateNormals();
        mesh.Colors = [Color.White, Color.White, Color.White];

        // Going from three to four vertices leaves the old normals and colours without a match, so
        // they are dropped rather than stretched. The bounds follow from the new points: lowest
        // (-1, 0, 0), highest (1, 2, 4).
        mesh.SetData([new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 4), new Vector3(0, 2, 0)], [0, 3, 1, 0, 2, 3]);

        Assert.Empty(mesh.Normals);
        Assert.Null(mesh.Colors);
        Assert.Equal(new Bounds(new Vector3(-1, 0, 0), new Vector3(1, 2, 4)), mesh.Bounds);
    }

    [Fact]
    public void A_filter_copies_a_shared_mesh_before_its_own_edits()
    {
        using var host = new HeadlessHost();
        var shared = MeshFactory.Box(Vector3.One);
        var first = new SceneObject(host.World, "A").AddComponent<MeshFilter>();
        var second = new SceneObject(host.World, "B").AddComponent<MeshFilter>();
        first.SharedMesh = shared;
        second.SharedMesh = shared;

        // Reading Mesh makes the copy and puts it in place of the shared one; SharedMesh then
        // returns the copy, and a second read does not copy again.
        var own = first.Mesh;
        own.Clear();

        Assert.NotSame(shared, own);
        Assert.Same(own, first.SharedMesh);
        Assert.Same(own, first.Mesh);
        // The full 24 vertices show that Clear reached only the copy.
        Assert.Equal(24, shared.VertexCount);
        Assert.Same(shared, second.SharedMesh);
    }
}
