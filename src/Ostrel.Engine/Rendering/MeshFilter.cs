using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public class MeshFilter : Component
{
    private Mesh? _mesh;
    private bool _ownsMesh;

    /// <summary>The mesh, possibly shared with other filters; changing it changes them all.</summary>
    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _ownsMesh = false;
        }
    }

    /// <summary>This filter's own mesh: a shared mesh is copied on first access, so edits stay local.</summary>
    public Mesh Mesh
    {
        get
        {
            if (!_ownsMesh || _mesh is null)
            {
                _mesh = _mesh is null ? new Mesh(Name) : Copy(_mesh);
                _ownsMesh = true;
            }

            return _mesh;
        }
        set
        {
            _mesh = value;
            _ownsMesh = true;
        }
    }

    private static Mesh Copy(Mesh source)
    {
        var copy = new Mesh(source.Name)
        {
            Vertices = (System.Numerics.Vector3[])source.Vertices.Clone(),
        };
        if (source.Normals.Length > 0)
        {
            copy.Normals = (System.Numerics.Vector3[])source.Normals.Clone();
        }

        if (source.Colors is not null)
        {
            copy.Colors = (Color[])source.Colors.Clone();
        }

        copy.Triangles = (int[])source.Triangles.Clone();
        return copy;
    }
}
