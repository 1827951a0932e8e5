/*
 * Derives centre, size and half-size on demand from two stored corners; Min must not exceed Max on
 * any axis.
 */
using System.Numerics;

namespace Ostrel.Engine.Rendering;

/// <summary>An axis-aligned box given by its corners.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public Vector3 Extents => Size * 0.5f;

    /// <summary>
    /// Faces count as inside, so a default box still contains the origin.
    /// </summary>
    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.Z >= Min.Z && point.X <= Max.X && point.Y <= Max.Y && point.Z <= Max.Z;
}
