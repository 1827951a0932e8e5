using System.Numerics;

namespace Ostrel.Engine.Physics;

/// <summary>The first thing a ray met; <c>default</c> (no collider, zero values) when it met nothing.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, BoxCollider? Collider)
{
    public bool HasHit => Collider is not null;
}
