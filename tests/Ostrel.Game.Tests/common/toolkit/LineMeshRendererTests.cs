/*
 * Checks how LineMeshRenderer turns a path into a flat ribbon and how DragRibbon feeds it from the
 * pointer. AddPoints and AddSegment extend the lists of points, vertices and triangles, with two
 * vertices for each point. RenderMesh then copies the lists into the mesh of the object's
 * MeshFilter, so additions stay invisible until it runs, while Clear empties lists and mesh
 * together. A caller continues a ribbon by passing LastPoint as the first point of its next
 * AddPoints call.
 */
using System.Numerics;
using CommonKit.Presentation;
using Ostrel.Content;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Game.Tests.Common.Toolkit;

public sealed class LineMeshRendererTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MeshFilter _filter;
    private readonly LineMeshRenderer _line;

    public LineMeshRendererTests()
    {
        var lineObject = new SceneObject("line");
        // Filter and renderer are added before the line component, which takes both from its own
        // object.
        _filter = lineObject.AddComponent<MeshFilter>();
        lineObject.AddComponent<MeshRenderer>();
        _line = lineObject.AddComponent<LineMeshRenderer>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TakesFilterAndRendererOfItsObjectAndOwnsAFreshMesh()
    {
        var other = new SceneObject("other");
        var otherFilter = other.AddComponent<MeshFilter>();
        other.AddComponent<MeshRenderer>();
        var otherLine = other.AddComponent<LineMeshRenderer>();

        Assert.Same(_filter.SceneObject.GetComponent<MeshRenderer>(), _line.Renderer);
        Assert.NotNull(_filter.SharedMesh);
        Assert.NotSame(_filter.SharedMesh, otherFilter.SharedMesh);
        Assert.Equal(Vector3.Zero, otherLine.LastPoint);
    }

    [Fact]
    public void RibbonAlongZThenTurningToXBuildsTheDocumentedPairsAndTriangles()
    {
        // The first point only gives the direction of the first segment and is not stored, so
        // three points leave two. Along +z the right side is +x, and width 1 puts each pair at x =
        // 0.5 and x = -0.5, right vertex first.
        _line.AddPoints([new(0, 0, 0), new(0, 0, 1), new(0, 0, 2)], 1f);

        Assert.Equal([new(0, 0, 1), new(0, 0, 2)], _line.Points);
        Assert.Equal([new(0.5f, 0, 1), new(-0.5f, 0, 1), new(0.5f, 0, 2), new(-0.5f, 0, 2)], _line.Vertices);
        Assert.Equal([0, 1, 2, 1, 3, 2], _line.Triangles);
        // Offset is the index of the newest pair's first vertex: four vertices make it 2, and the
        // next pair's triangles start from there.
        Assert.Equal(2, _line.Offset);

        _line.AddPoints([_line.LastPoint, new(1, 0, 2)], 1f);

        Assert.Equal(new Vector3(1, 0, 2), _line.LastPoint);
        // Along +x the right side is -z, so the right vertex comes first at z = 2 - 0.5 = 1.5 and
        // the left one at 2.5.
        Assert.Equal([new(1, 0, 1.5f), new(1, 0, 2.5f)], _line.Vertices.Skip(4));
        Assert.Equal([2, 3, 4, 3, 5, 4], _line.Triangles.Skip(6));
        Assert.Equal(4, _line.Offset);
        Assert.Equal(2 * _line.Points.Count, _line.Vertices.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void FewerThanTwoPointsAddNothing(int count)
    {
        // A single point has no direction to build a pair from, so it must leave the lists empty
        // rather than be kept for later.
        _line.AddPoints(Enumerable.Repeat(new Vector3(3, 0, 3), count).ToArray(), 1f);

        Assert.Empty(_line.Points);
        Assert.Empty(_line.Vertices);
        Assert.Empty(_line.Triangles);
        Assert.Equal(Vector3.Zero, _line.LastPoint);
    }

    [Fact]
    public void AddSegmentJoinsEachPairToThePreviousOne()
    {
        // The tuple holds the right vertex, the left vertex and the centre point. The first pair
        // has no earlier one to join, so it adds no triangles and Offset stays 0.
        _line.AddSegment((new(1, 0, 0), new(-1, 0, 0), Vector3.Zero));
        Assert.Empty(_line.Triangles);
        Assert.Equal(0, _line.Offset);

        _line.AddSegment((new(1, 0, 1), new(-1, 0, 1), new(0, 0, 1)));
        _line.AddSegment((new(1, 0, 2), new(-1, 0, 2), new(0, 0, 2)));

        Assert.Equal([0, 1, 2, 1, 3, 2, 2, 3, 4, 3, 5, 4], _line.Triangles);
        Assert.Equal(4, _line.Offset);
    }

    [Fact]
    public void MeshShowsTheLastRenderWithNormalsUpUntilClearEmptiesIt()
    {
        var mesh = _filter.SharedMesh!;
        _line.RenderMesh();
        Assert.Equal(0, mesh.VertexCount);
        Assert.Empty(mesh.Triangles);

        // A ribbon that bends gently in the ground plane faces up all along.
        _line.AddPoints([new(0, 0, 0), new(0, 0, 1), new(0.3f, 0, 2), new(0.8f, 0, 2.8f), new(1.5f, 0, 3.3f)], 0.4f);
        _line.RenderMesh();
        Assert.Equal(_line.Vertices, mesh.Vertices);
        Assert.Equal(_line.Triangles, mesh.Triangles);
        for (var i = 0; i < mesh.Triangles.Length; i += 3)
        {
            // The winding decides which way a face looks. For a right vertex, its left partner and
            // the next right vertex along +z, b - a points to -x and c - a to +z, and their cross
            // product points to +y.
            var (a, b, c) = (mesh.Vertices[mesh.Triangles[i]], mesh.Vertices[mesh.Triangles[i + 1]], mesh.Vertices[mesh.Triangles[i + 2]]);
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, $"triangle {i / 3} faces down");
        }

        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Y, 4));

        _line.AddPoints([_line.LastPoint, new(2, 0, 0)], 0.4f);
        // The lists now hold five pairs, but the mesh still shows the four that were there at the
        // last RenderMesh.
        Assert.Equal(8, mesh.VertexCount);

        _line.Clear();
        Assert.Equal(0, mesh.VertexCount);
        Assert.Empty(_line.Points);
        Assert.Equal(0, _line.Offset);

        // After a clear the indices start again from zero.
        _line.AddPoints([new(0, 0, 0), new(0, 0, 1), new(0, 0, 2)], 1f);
        Assert.Equal([0, 1, 2, 1, 3, 2], _line.Triangles);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)] // the pointer rests
    [InlineData(0f, 2f, 0f)] // straight up: no right axis of its own
    public void DegenerateSegmentKeepsThePreviousOrientation(float dx, float dy, float dz)
    {
        // This segment along +x sets the orientation to keep: right vertex at z = -0.5, left at z
        // = 0.5. The degenerate step must then give the same pair shifted by the step.
        _line.AddPoints([new(0, 0, 0), new(1, 0, 0)], 1f);
        var step = new Vector3(dx, dy, dz);
        _line.AddPoints([_line.LastPoint, _line.LastPoint + step], 1f);

        var v = _line.Vertices;
        Assert.Equal(4, v.Count);
        // Normalising a zero-length direction would yield NaN, which would spread into the
        // vertices.
        Assert.All(v, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"vertex {p}"));
        Assert.Equal(new Vector3(1, 0, -0.5f) + step, v[2]);
        Assert.Equal(new Vector3(1, 0, 0.5f) + step, v[3]);
    }

    [Fact]
    public void VerticalFirstSegmentFacesForward()
    {
        _line.AddPoints([new(0, 0, 0), new(0, 1, 0)], 1f);

        // With no earlier segment to take an orientation from, the ribbon is laid out as if it ran
        // along +z, so the right vertex is at +x.
        Assert.Equal([new(0.5f, 1, 0), new(-0.5f, 1, 0)], _line.Vertices);
    }

    [Fact]
    public void WithoutAFilterRenderingSaysWhatIsMissing()
    {
        var bare = new SceneObject("bare").AddComponent<LineMeshRenderer>();
        // Collecting points and clearing work without a filter; only RenderMesh needs one, and it
        // has to fail with a message that names it.
        bare.AddPoints([new(0, 0, 0), new(0, 0, 1), new(0, 0, 2)], 1f);

        var error = Assert.Throws<InvalidOperationException>(bare.RenderMesh);
        Assert.Contains("mesh filter", error.Message, StringComparison.Ordinal);
        bare.Clear();
        Assert.Empty(bare.Points);
    }

    [Fact]
    public void DragRibbonTracesThePointerAcrossItsPlane()
    {
        Screen.SetSize(540, 960);
        var cameraObject = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 12, -4);
        cameraObject.Transform.EulerAngles = new Vector3(65, 0, 0);
        var camera = cameraObject.AddComponent<Camera>();
        var ribbon = DragRibbon.Create(_host.World, Color.White);
        var devices = InputDevices.Current;

        devices.PointerDown(new Vector2(200, 400));
        _host.Step();
        // The press only gives the starting point, so the five moves make five points, ten
        // vertices and (5 - 1) x 6 = 24 indices. The last move already reaches (300, 550), so the
        // release at the same pixel adds nothing.
        for (var i = 1; i <= 5; i++)
        {
            devices.PointerMove(new Vector2(200 + (20 * i), 400 + (30 * i)));
            _host.Step();
        }

        devices.PointerUp(new Vector2(300, 550));
        _host.Step();

        var line = ribbon.Line;
        Assert.Equal(5, line.Points.Count);
        var mesh = line.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(10, mesh.VertexCount);
        Assert.Equal(24, mesh.Triangles.Length);
        // Projecting the last world point back to the screen must give the pixel of the release,
        // to one decimal.
        var end = camera.WorldToScreenPoint(line.LastPoint);
        Assert.Equal(300f, end.X, 1);
        Assert.Equal(550f, end.Y, 1);
        Assert.All(mesh.Vertices, p => Assert.Equal(mesh.Vertices[0].Y, p.Y, 4));

        // The next press starts a new ribbon.
        devices.PointerDown(new Vector2(100, 100));
        _host.Step();
        Assert.Empty(line.Points);
        Assert.Equal(0, mesh.VertexCount);
    }
}
