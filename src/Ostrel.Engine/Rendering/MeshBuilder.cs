using System.Numerics;

namespace Ostrel.Engine.Rendering;

/// <summary>
/// Collects flat-shaded faces and turns them into a <see cref="Mesh"/>. Faces take the normal they should
/// face; the builder orders their corners so the front is on that side, whatever order they came in.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _triangles = [];
    private bool _hasColors;

    public int VertexCount => _vertices.Count;

    /// <summary>Colour given to vertices added from now on; setting one makes the mesh carry colours.</summary>
    public Color VertexColor
    {
        get;
        set
        {
            field = value;
            _hasColors = true;
        }
    } = Color.White;

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal) => AddTriangle(a, b, c, normal, normal, normal);

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
    {
        var start = AddVertex(a, na);
        AddVertex(b, nb);
        AddVertex(c, nc);
        var facing = Vector3.Dot(Vector3.Cross(b - a, c - a), na + nb + nc) >= 0f;
        _triangles.Add(start);
        _triangles.Add(facing ? start + 1 : start + 2);
        _triangles.Add(facing ? start + 2 : start + 1);
    }

    /// <summary>A flat quad whose corners run around its rim (either way round).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal) => AddQuad(a, b, c, d, normal, normal, normal, normal);

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd)
    {
        var start = AddVertex(a, na);
        AddVertex(b, nb);
        AddVertex(c, nc);
        AddVertex(d, nd);
        var facing = Vector3.Dot(Vector3.Cross(b - a, c - a), na + nb + nc + nd) >= 0f;
        if (facing)
        {
            AddIndices(start, start + 1, start + 2);
            AddIndices(start, start + 2, start + 3);
        }
        else
        {
            AddIndices(start, start + 2, start + 1);
            AddIndices(start, start + 3, start + 2);
        }
    }

    /// <summary>Appends <paramref name="mesh"/> moved by <paramref name="transform"/> (row-vector), tinted by the current vertex colour.</summary>
    public void Add(Mesh mesh, Matrix4x4 transform)
    {
        var start = _vertices.Count;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var normals = mesh.Normals;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var n = normals.Length > 0 ? Vector3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix)) : Vector3.UnitY;
            var color = mesh.Colors is { } colors ? Multiply(colors[i], VertexColor) : VertexColor;
            _vertices.Add(Vector3.Transform(mesh.Vertices[i], transform));
            _normals.Add(n);
            _colors.Add(color);
        }

        // A mirroring transform turns every face inside out; swap two corners to keep fronts outside.
        var mirrored = transform.GetDeterminant() < 0f;
        var triangles = mesh.Triangles;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            AddIndices(start + triangles[i], start + triangles[mirrored ? i + 2 : i + 1], start + triangles[mirrored ? i + 1 : i + 2]);
        }
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. _vertices],
        };
        mesh.Normals = [.. _normals];
        if (_hasColors)
        {
            mesh.Colors = [.. _colors];
        }

        mesh.Triangles = [.. _triangles];
        return mesh;
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private int AddVertex(Vector3 position, Vector3 normal)
    {
        _vertices.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _colors.Add(VertexColor);
        return _vertices.Count - 1;
    }

    private void AddIndices(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }
}
