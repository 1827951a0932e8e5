using System.Numerics;
using Ostrel.Engine.Rendering;

namespace Ostrel.Engine.Particles;

/// <summary>One live particle, in world space. Read-only outside the simulation; the renderer draws these.</summary>
public struct Particle
{
    internal Vector3 _position;
    internal Vector3 _velocity;
    internal float _size;
    internal Color _color;
    internal float _rotation;
    internal float _angularVelocity;
    internal float _lifetime;
    internal float _remainingLifetime;

    public readonly Vector3 Position => _position;

    public readonly Vector3 Velocity => _velocity;

    /// <summary>Edge length of the particle's quad in world units.</summary>
    public readonly float Size => _size;

    public readonly Color Color => _color;

    /// <summary>Spin about the view axis, in degrees.</summary>
    public readonly float Rotation => _rotation;

    /// <summary>Seconds the particle lives in all.</summary>
    public readonly float Lifetime => _lifetime;

    /// <summary>Seconds left before the particle dies.</summary>
    public readonly float RemainingLifetime => _remainingLifetime;

    /// <summary>0 when born, 1 when it dies; handy for fading.</summary>
    public readonly float NormalizedAge => _lifetime > 0f ? 1f - (_remainingLifetime / _lifetime) : 1f;
}
