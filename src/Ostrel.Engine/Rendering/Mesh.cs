using System.Numerics;

namespace Ostrel.Engine.Rendering;

/// <summary>
/// Triangles in the engine's left-handed, y-up space. A triangle's front face is the one from which its
/// corners run clockwise; its geometric normal, cross(b - a, c - a), then points towards that viewer.
/// Every change bumps <see cref="Version"/>, so a backend re-uploads only what changed.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[]? _colors;
    private int[] _triangles = [];

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Incremented on every change of the mesh data.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    /// <summary>Setting vertices drops normals and colours that no longer match their count.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            if (_normals.Length != _vertices.Length)
            {
                _normals = [];
            }

            if (_colors is not null && _colors.Length != _vertices.Length)
            {
                _colors = null;
            }

            Bounds = ComputeBounds(_vertices);
            Version++;
        }
    }

    /// <summary>One per vertex, or empty until <see cref="RecalculateNormals"/>.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            value ??= [];
            if (value.Length != 0 && value.Length != _vertices.Length)
            {
                throw new ArgumentException($"Mesh {Name} has {_vertices.Length} vertices but {value.Length} normals were given.", nameof(value));
            }

            _normals = value;
            Version++;
        }
    }

    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[]? Colors
    {
        get => _colors;
        set
        {
            if (value is not null && value.Length != _vertices.Length)
            {
                throw new ArgumentException($"Mesh {Name} has {_vertices.Length} vertices but {value.Length} colours were given.", nameof(value));
            }

            _colors = value;
            Version++;
        }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0)
            {
                throw new ArgumentException($"Mesh {Name}: {value.Length} indices do not make whole triangles.", nameof(value));
            }

            foreach (var index in value)
            {
                if ((uint)index >= (uint)_vertices.Length)
                {
                    throw new ArgumentOutOfRangeException(nameof(value), index, $"Mesh {Name} has only {_vertices.Length} vertices.");
                }
            }

            _triangles = value;
            Version++;
        }
    }

    public Bounds Bounds { get; private set; }

    /// <summary>Copies lists that a caller keeps filling (a ribbon, a line) into the mesh.</summary>
    public void SetData(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles)
    {
        var v = new Vector3[vertices.Count];
        for (var i = 0; i < v.Length; i++)
        {
            v[i] = vertices[i];
        }

        var t = new int[triangles.Count];
        for (var i = 0; i < t.Length; i++)
        {
            t[i] = triangles[i];
        }

        _triangles = [];
        Vertices = v;
        Triangles = t;
    }

    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _colors = null;
        _triangles = [];
        Bounds = default;
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            var length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.UnitY;
        }

        _normals = normals;
        Version++;
    }

    public void RecalculateBounds() => Bounds = ComputeBounds(_vertices);

    private static Bounds ComputeBounds(Vector3[] vertices)
    {
        if (vertices.Length == 0)
        {
            return default;
        }

        var min = vertices[0];
        var max = vertices[0];
        for (var i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }

        return new Bounds(min, max);
    }
}
