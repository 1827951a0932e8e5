namespace Ostrel.Engine.Particles;

/// <summary>A value drawn uniformly between <see cref="Min"/> and <see cref="Max"/> for each new particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float constant)
        : this(constant, constant)
    {
    }

    public static implicit operator FloatRange(float constant) => new(constant);
}

/// <summary>Emits <see cref="Count"/> particles at once, <see cref="Time"/> seconds into each emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

public enum EmissionShape
{
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> across the emitter's up axis, within <see cref="ParticleSystem.ConeAngle"/> of that axis.</summary>
    Cone,

    /// <summary>From inside a ball of <see cref="ParticleSystem.ShapeRadius"/>, outwards in every direction.</summary>
    Sphere,
}

public enum ParticleSystemStopBehavior
{
    /// <summary>No new particles; live ones finish their lives.</summary>
    StopEmitting,

    /// <summary>No new particles, and live ones vanish at once.</summary>
    StopEmittingAndClear,
}
