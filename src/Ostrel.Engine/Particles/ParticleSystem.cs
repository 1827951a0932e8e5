using System.Numerics;
using Ostrel.Engine.Randomness;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Particles;

/// <summary>
/// A particle effect on a scene object. Particles are emitted in bursts and at a steady rate from the
/// object's position, then live in world space: moving the emitter does not drag live particles along.
/// The buffer of <see cref="MaxParticles"/> is allocated once; a full buffer drops new particles.
/// Tune the settings before the first play (templates set them before the object wakes).
/// </summary>
public class ParticleSystem : Component
{
    private static readonly Vector3 WorldGravity = new(0f, -9.81f, 0f);

    private readonly List<Color> _startColors = [Color.White];
    private readonly List<ParticleBurst> _bursts = [];
    private Particle[] _particles = [];
    private int _aliveCount;
    private Xorshift128 _random;
    private bool _hasSeed;
    private int _seed;
    private float _emissionTime;
    private float _rateAccumulator;
    private ParticleSimulation? _simulation;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Starts the cycle again when it ends instead of stopping emission.</summary>
    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles emitted per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Bursts of each cycle; their times are seconds from the cycle's start.</summary>
    public List<ParticleBurst> Bursts => _bursts;

    public FloatRange StartLifetime { get; set; } = 5f;

    public FloatRange StartSpeed { get; set; } = 5f;

    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Initial spin in degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Spin speed in degrees per second.</summary>
    public FloatRange Spin { get; set; } = 0f;

    /// <summary>Each particle takes one of these at random.</summary>
    public List<Color> StartColors => _startColors;

    /// <summary>Multiplies the world's gravity (9.81 down); 0 lets particles fly straight.</summary>
    public float GravityModifier { get; set; }

    public EmissionShape Shape { get; set; } = EmissionShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Size of the particle buffer. Changing it drops the live particles.</summary>
    public int MaxParticles
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            field = value;
            _particles = new Particle[value];
            _aliveCount = 0;
        }
    } = 1000;

    /// <summary>
    /// Seed of this effect's own random sequence. Unless set, it is drawn from <see cref="EngineRandom"/>
    /// when the effect is first used, so a seeded run reproduces its effects.
    /// </summary>
    public int Seed
    {
        get
        {
            EnsureSeed();
            return _seed;
        }

        set
        {
            _seed = value;
            _hasSeed = true;
            _random = new Xorshift128(value);
        }
    }

    /// <summary>True while new particles are being emitted.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>True while emitting or while any particle is still alive.</summary>
    public bool IsPlaying => IsEmitting || _aliveCount > 0;

    public int ParticleCount => _aliveCount;

    /// <summary>The live particles, packed at the front of the buffer; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _aliveCount);

    /// <summary>Starts emitting from the beginning of a cycle; does nothing to an effect that is already emitting.</summary>
    public void Play(bool withChildren = true)
    {
        if (!IsEmitting)
        {
            EnsureSeed();
            EnsureBuffer();
            IsEmitting = true;
            _emissionTime = 0f;
            _rateAccumulator = 0f;
        }

        if (withChildren)
        {
            ForEachChild(static s => s.Play(withChildren: false));
        }
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        IsEmitting = false;
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear)
        {
            _aliveCount = 0;
        }

        if (withChildren)
        {
            ForEachChild(stopBehavior == ParticleSystemStopBehavior.StopEmitting
                ? static s => s.Stop(false, ParticleSystemStopBehavior.StopEmitting)
                : static s => s.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear));
        }
    }

    /// <summary>Removes the live particles; emission goes on if it was going.</summary>
    public void Clear(bool withChildren = true)
    {
        _aliveCount = 0;
        if (withChildren)
        {
            ForEachChild(static s => s.Clear(withChildren: false));
        }
    }

    /// <summary>Advances the effect by <paramref name="deltaTime"/> seconds: ages and moves live particles, then emits.</summary>
    public void Simulate(float deltaTime)
    {
        // Nothing happens in no time; a paused game keeps its bursts for the first real step.
        if (deltaTime <= 0f)
        {
            return;
        }

        Age(deltaTime);
        if (IsEmitting)
        {
            Emit(deltaTime);
        }
    }

    protected internal override void Awake()
    {
        EnsureBuffer();
        _simulation = Context.GetSystem<ParticleSimulation>();
        _simulation.Add(this);
        if (PlayOnAwake)
        {
            Play(withChildren: false);
        }
    }

    protected internal override void OnDestroy()
    {
        _simulation?.Remove(this);
        _simulation = null;
    }

    private void Age(float dt)
    {
        var gravity = WorldGravity * GravityModifier * dt;
        var i = 0;
        while (i < _aliveCount)
        {
            ref var p = ref _particles[i];
            p._remainingLifetime -= dt;
            if (p._remainingLifetime <= 0f)
            {
                // Swap the last live particle in so the live ones stay packed.
                _particles[i] = _particles[--_aliveCount];
                continue;
            }

            p._velocity += gravity;
            p._position += p._velocity * dt;
            p._rotation += p._angularVelocity * dt;
            i++;
        }
    }

    private void Emit(float dt)
    {
        var start = _emissionTime;
        var end = start + dt;
        var cycleEnds = end >= Duration;
        if (cycleEnds)
        {
            FireBursts(start, Duration, includeEnd: !Loop);
            EmitByRate(Duration - start);
            if (!Loop)
            {
                IsEmitting = false;
                _emissionTime = Duration;
                return;
            }

            // One frame never spans more than one cycle of a sensible effect; longer leftovers are dropped.
            end = Duration > 0f ? (end - Duration) % Duration : 0f;
            start = 0f;
        }

        FireBursts(start, end, includeEnd: false);
        EmitByRate(end - start);
        _emissionTime = end;
    }

    // Each step covers [from, to), so a burst on a step boundary fires exactly once.
    private void FireBursts(float from, float to, bool includeEnd)
    {
        for (var i = 0; i < _bursts.Count; i++)
        {
            var burst = _bursts[i];
            if (burst.Time >= from && (includeEnd ? burst.Time <= to : burst.Time < to))
            {
                EmitParticles(burst.Count);
            }
        }
    }

    private void EmitByRate(float seconds)
    {
        if (RateOverTime <= 0f || seconds <= 0f)
        {
            return;
        }

        _rateAccumulator += RateOverTime * seconds;
        var count = (int)_rateAccumulator;
        _rateAccumulator -= count;
        EmitParticles(count);
    }

    private void EmitParticles(int count)
    {
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (var n = 0; n < count && _aliveCount < _particles.Length; n++)
        {
            ShapeSample(out var offset, out var direction);
            ref var p = ref _particles[_aliveCount++];
            p._position = origin + Vector3.Transform(offset, rotation);
            p._velocity = Vector3.Transform(direction, rotation) * Draw(StartSpeed);
            p._lifetime = MathF.Max(Draw(StartLifetime), 1e-4f);
            p._remainingLifetime = p._lifetime;
            p._size = Draw(StartSize);
            p._rotation = Draw(StartRotation);
            p._angularVelocity = Draw(Spin);
            p._color = _startColors.Count switch
            {
                0 => Color.White,
                1 => _startColors[0],
                _ => _startColors[_random.Range(0, _startColors.Count)],
            };
        }
    }

    // Offset from the emitter and unit direction, in the emitter's local axes (cone along +y).
    private void ShapeSample(out Vector3 offset, out Vector3 direction)
    {
        if (Shape == EmissionShape.Sphere)
        {
            direction = RandomUnitVector();
            offset = direction * (ShapeRadius * MathF.Cbrt(_random.Value()));
            return;
        }

        var angle = _random.Value() * MathF.Tau;
        var radius = ShapeRadius * MathF.Sqrt(_random.Value());
        offset = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);

        // Uniform over the cap of directions within the cone's half-angle.
        var cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathF.PI / 180f);
        var cos = 1f - (_random.Value() * (1f - cosMax));
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
        var turn = _random.Value() * MathF.Tau;
        direction = new Vector3(MathF.Cos(turn) * sin, cos, MathF.Sin(turn) * sin);
    }

    private Vector3 RandomUnitVector()
    {
        var y = (_random.Value() * 2f) - 1f;
        var turn = _random.Value() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (y * y)));
        return new Vector3(MathF.Cos(turn) * r, y, MathF.Sin(turn) * r);
    }

    private float Draw(FloatRange range) => range.Min == range.Max ? range.Min : _random.Range(range.Min, range.Max);

    private void EnsureSeed()
    {
        if (!_hasSeed)
        {
            Seed = EngineRandom.Range(int.MinValue, int.MaxValue);
        }
    }

    private void EnsureBuffer()
    {
        if (_particles.Length != MaxParticles)
        {
            _particles = new Particle[MaxParticles];
            _aliveCount = 0;
        }
    }

    private void ForEachChild(Action<ParticleSystem> action)
    {
        if (SceneObject is null)
        {
            return;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            VisitTree(Transform.GetChild(i).SceneObject, action);
        }
    }

    private static void VisitTree(SceneObject sceneObject, Action<ParticleSystem> action)
    {
        foreach (var component in sceneObject.Components)
        {
            if (component is ParticleSystem { IsDestroyed: false } system)
            {
                action(system);
            }
        }

        for (var i = 0; i < sceneObject.Transform.ChildCount; i++)
        {
            VisitTree(sceneObject.Transform.GetChild(i).SceneObject, action);
        }
    }
}
