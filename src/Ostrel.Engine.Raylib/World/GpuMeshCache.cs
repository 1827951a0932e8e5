/*
 * Maps engine meshes to GPU copies, remembering the version each copy was built from and the frame
 * it was last asked for. TryGet answers from the map while the versions match; otherwise it frees
 * the outdated copy, has Upload build another and stores that. EndFrame advances the frame counter
 * that TryGet stamps on entries, and at intervals passes long-unstamped ones to Release. Dispose
 * frees the rest, so it must run while the graphics context still exists.
 */
using Ostrel.Engine.Logging;
using EngineMesh = Ostrel.Engine.Rendering.Mesh;
using RL = Raylib_cs;

namespace Ostrel.Engine.Raylib.World;

/// <summary>
/// Keeps one uploaded copy of every engine mesh that is drawn, re-uploads it when its version changes and
/// frees copies that have not been drawn for a while (their blocks were destroyed).
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>
    /// Compared only on every 60th frame, so an idle copy goes 121 to 180 frames after its last
    /// use: one stamped at frame 0 survives the check at 120, which is not greater, and goes at
    /// 180.
    /// </summary>
    private const int UnusedFramesBeforeRelease = 120;

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = [];
    private int _frame;

    public int Count => _entries.Count;

    /// <summary>The uploaded mesh, or false for a mesh with nothing to draw.</summary>
    public bool TryGet(EngineMesh mesh, out RL.Mesh uploaded)
    {
        if (_entries.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            entry.LastUsedFrame = _frame;
            // Entry is a struct, so the new stamp sits in a local copy until it is written back.
            _entries[mesh] = entry;
            uploaded = entry.Mesh;
            return entry.Drawable;
        }

        // On a miss the entry is default and Drawable is false, so only an outdated copy is freed
        // here.
        if (entry.Drawable)
        {
            RL.Raylib.UnloadMesh(entry.Mesh);
        }

        entry = Upload(mesh);
        entry.LastUsedFrame = _frame;
        _entries[mesh] = entry;
        uploaded = entry.Mesh;
        return entry.Drawable;
    }

    /// <summary>Call once per drawn frame.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }

        foreach (var (mesh, entry) in _entries)
        {
            if (_frame - entry.LastUsedFrame > UnusedFramesBeforeRelease)
            {
                _stale.Add(mesh);
            }
        }

        foreach (var mesh in _stale)
        {
            Release(mesh);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _entries)
        {
            if (entry.Drawable)
            {
                RL.Raylib.UnloadMesh(entry.Mesh);
            }
        }

        _entries.Clear();
    }

    private static Entry Upload(EngineMesh mesh)
    {
        var triangles = mesh.Triangles;
        if (triangles.Length == 0 || mesh.VertexCount == 0)
        {
            // Cached as well, so an empty mesh is not examined again until its version changes or
            // it ages out.
            return new Entry { Version = mesh.Version };
        }

        // Raylib indexes with 16 bits; bigger meshes go up as plain triangle lists.
        var indexed = mesh.VertexCount <= ushort.MaxValue;
        // Unindexed, each triangle corner gets its own vertex: 70,000 vertices with 300,000
        // indices become 300,000 vertices and 100,000 triangles.
        var vertexCount = indexed ? mesh.VertexCount : triangles.Length;
        var gpu = new RL.Mesh(vertexCount, triangles.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        var colors = mesh.Colors;
        if (colors is not null)
        {
            gpu.AllocColors();
        }

        var normals = mesh.Normals;
        var vertices = mesh.Vertices;
        for (var i = 0; i < vertexCount; i++)
        {
            // Corners 3, 4, 5 are read as 3, 5, 4, since mirroring z in RaylibSpace.Point reverses
            // the winding.
            var source = indexed ? i : triangles[Flip(i)];
            var p = RaylibSpace.Point(vertices[source]);
            var n = normals.Length > 0 ? RaylibSpace.Point(normals[source]) : System.Numerics.Vector3.UnitY;
            gpu.Vertices[(i * 3) + 0] = p.X;
            gpu.Vertices[(i * 3) + 1] = p.Y;
            gpu.Vertices[(i * 3) + 2] = p.Z;
            gpu.Normals[(i * 3) + 0] = n.X;
            gpu.Normals[(i * 3) + 1] = n.Y;
            gpu.Normals[(i * 3) + 2] = n.Z;
            if (colors is not null)
            {
                var c = RaylibColors.ToRaylib(colors[source]);
                gpu.Colors[(i * 4) + 0] = c.R;
                gpu.Colors[(i * 4) + 1] = c.G;
                gpu.Colors[(i * 4) + 2] = c.B;
                gpu.Colors[(i * 4) + 3] = c.A;
            }
        }

        if (indexed)
        {
            gpu.AllocIndices();
            for (var i = 0; i < triangles.Length; i++)
            {
                // An index below VertexCount is at most 65,534 here, so the cast loses nothing.
                gpu.Indices[i] = (ushort)triangles[Flip(i)];
            }
        }

        // Writes the buffer ids into gpu, so it must run before the struct is copied into the
        // Entry.
        RL.Raylib.UploadMesh(ref gpu, false);
        if (gpu.VaoId == 0)
        {
            Log.Warning($"Mesh {mesh.Name} could not be uploaded.");
        }

        return new Entry { Mesh = gpu, Version = mesh.Version, Drawable = true };
    }

    /// <summary>Swaps the last two corners of every triangle (see <see cref="RaylibSpace"/>).</summary>
    private static int Flip(int index) => (index % 3) switch
    {
        1 => index + 1,
        2 => index - 1,
        _ => index,
    };

    private void Release(EngineMesh mesh)
    {
        if (_entries.Remove(mesh, out var entry) && entry.Drawable)
        {
            RL.Raylib.UnloadMesh(entry.Mesh);
        }
    }

    private struct Entry
    {
        public RL.Mesh Mesh;
        public int Version;
        public int LastUsedFrame;
        public bool Drawable;
    }
}
