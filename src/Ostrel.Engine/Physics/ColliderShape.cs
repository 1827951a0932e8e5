using System.Numerics;

namespace Ostrel.Engine.Physics;

/// <summary>A collider's box frozen at one moment, safe to test from a worker thread.</summary>
internal readonly struct ColliderShape
{
    private readonly Matrix4x4 _localToWorld;
    private readonly Matrix4x4 _worldToLocal;
    private readonly Vector3 _min;
    private readonly Vector3 _max;
    private readonly bool _valid;

    public ColliderShape(BoxCollider collider, Matrix4x4 localToWorld, Vector3 min, Vector3 max, int layerMask)
    {
        Collider = collider;
        LayerMask = layerMask;
        _localToWorld = localToWorld;
        _valid = Matrix4x4.Invert(localToWorld, out _worldToLocal);
        _min = min;
        _max = max;
    }

    public BoxCollider Collider { get; }

    public int LayerMask { get; }

    /// <summary>
    /// Slab test in the box's own space. The map to local space is affine, so the ray parameter there is the
    /// world distance along the unit <paramref name="direction"/>. A ray that starts inside the box does not hit it.
    /// </summary>
    public bool Intersect(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!_valid)
        {
            return false;
        }

        var o = Vector3.Transform(origin, _worldToLocal);
        var d = Vector3.TransformNormal(direction, _worldToLocal);
        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var lo = _min[i];
            var hi = _max[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi)
                {
                    return false;
                }

                continue;
            }

            var t1 = (lo - oi) / di;
            var t2 = (hi - oi) / di;
            var faceSign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                faceSign = 1f;
            }

            if (t1 > tEnter)
            {
                tEnter = t1;
                axis = i;
                sign = faceSign;
            }

            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit)
            {
                return false;
            }
        }

        if (axis < 0 || tEnter < 0f || tEnter > maxDistance)
        {
            return false;
        }

        var localNormal = Vector3.Zero;
        localNormal[axis] = sign;

        // Normals go through the inverse transpose so that scaled boxes keep perpendicular faces.
        var normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(_worldToLocal)));
        hit = new RaycastHit(origin + (direction * tEnter), normal, tEnter, Collider);
        return true;
    }
}
