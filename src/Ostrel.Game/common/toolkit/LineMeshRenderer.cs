using System.Numerics;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;

namespace CommonKit.Presentation;

/// <summary>
/// Draws a polyline as a flat ribbon of constant width. Every point after the first gets a pair of vertices
/// across its segment (right, then left), and consecutive pairs are joined by two triangles. Points pile up
/// until <see cref="Clear"/>; the mesh shows them from the next <see cref="RenderMesh"/>.
/// </summary>
public class LineMeshRenderer : Component
{
    private static readonly Vector3 WorldUp = Vector3.UnitY;

    private readonly List<Vector3> _points = [];
    private readonly List<int> _triangles = [];
    private readonly List<Vector3> _vertices = [];
    private MeshFilter? _meshFilter;
    private MeshRenderer? _meshRenderer;
    private int _offset;

    public MeshRenderer? Renderer => _meshRenderer;

    /// <summary>The newest centre point, or zero when there is none.</summary>
    public Vector3 LastPoint => _points.Count == 0 ? Vector3.Zero : _points[^1];

    internal IReadOnlyList<Vector3> Points => _points;

    internal IReadOnlyList<Vector3> Vertices => _vertices;

    internal IReadOnlyList<int> Triangles => _triangles;

    internal int Offset => _offset;

    private Mesh SharedMesh
    {
        get
        {
            var filter = _meshFilter ?? throw new InvalidOperationException(
                $"{this} has no mesh filter: add a MeshFilter to its object or call Configure.");
            return filter.SharedMesh ??= new Mesh(Name);
        }
    }

    /// <summary>Scene wiring: the filter whose mesh is rebuilt and the renderer that draws it.</summary>
    public void Configure(MeshFilter meshFilter, MeshRenderer meshRenderer)
    {
        ArgumentNullException.ThrowIfNull(meshFilter);
        ArgumentNullException.ThrowIfNull(meshRenderer);
        _meshFilter = meshFilter;
        _meshRenderer = meshRenderer;
        _meshFilter.Mesh = new Mesh(Name);
    }

    /// <summary>Takes the filter and renderer from this component's own object.</summary>
    public void Reset()
    {
        _meshFilter = GetComponent<MeshFilter>();
        _meshRenderer = GetComponent<MeshRenderer>();
    }

    /// <summary>Appends the segments of a polyline; its first point gets no pair of its own.</summary>
    public void AddPoints(IReadOnlyList<Vector3> points, float lineWidth)
    {
        ArgumentNullException.ThrowIfNull(points);
        var halfWidth = lineWidth * 0.5f;
        for (var i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var right = RightAxis(b - a);
            AddSegment((b + (halfWidth * right), b - (halfWidth * right), b));
        }
    }

    /// <summary>Appends one pair: the right-hand vertex, the left-hand vertex and their centre.</summary>
    public void AddSegment((Vector3 First, Vector3 Second, Vector3 Centre) points)
    {
        _points.Add(points.Centre);
        _vertices.Add(points.First);
        _vertices.Add(points.Second);
        if (_points.Count == 1)
        {
            return;
        }

        var o = _offset;
        _triangles.Add(o);
        _triangles.Add(o + 1);
        _triangles.Add(o + 2);
        _triangles.Add(o + 1);
        _triangles.Add(o + 3);
        _triangles.Add(o + 2);
        _offset += 2;
    }

    /// <summary>Copies the accumulated ribbon into the mesh.</summary>
    public void RenderMesh()
    {
        var mesh = SharedMesh;
        mesh.Clear();
        mesh.SetData(_vertices, _triangles);
        mesh.RecalculateNormals();
    }

    public void Clear()
    {
        _offset = 0;
        _points.Clear();
        _vertices.Clear();
        _triangles.Clear();
        _meshFilter?.SharedMesh?.Clear();
    }

    protected override void Awake()
    {
        if (_meshFilter is null && _meshRenderer is null)
        {
            Reset();
        }

        if (_meshFilter is not null)
        {
            _meshFilter.Mesh = new Mesh(Name);
        }
    }

    // The right axis of the look rotation along the segment. A segment of no length or one along world up has
    // none of its own: it keeps the orientation of the pair before it (or faces +z when it is the first), so
    // a pointer that rests or a vertical step never produces NaN vertices.
    private Vector3 RightAxis(Vector3 direction)
    {
        var lengthSquared = direction.LengthSquared();
        if (lengthSquared > 1e-12f)
        {
            var right = Vector3.Cross(WorldUp, direction / MathF.Sqrt(lengthSquared));
            var rightLength = right.Length();
            if (rightLength > 1e-6f)
            {
                return right / rightLength;
            }
        }

        var count = _vertices.Count;
        if (count >= 2)
        {
            var previous = _vertices[count - 2] - _vertices[count - 1];
            var previousLength = previous.Length();
            if (previousLength > 1e-12f)
            {
                return previous / previousLength;
            }
        }

        return Vector3.UnitX;
    }
}
