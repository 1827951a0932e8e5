/*
 * Runs particle effects on a headless host and checks emission, motion, ageing and the play and
 * stop controls. Most tests build their effect through the Effect helper, which starts from a
 * silent, short, non-looping setup and lets the test change it. Effects begin to play without a
 * call to Play, but particles are born during a step, so a position or a time scale set before the
 * first step still applies to them. The host is created for each test and steps at 60 frames a
 * second.
 */
using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Particles;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void BurstParticlesFallUnderGravityAndExpire()
    {
        var effect = Effect(e =>
        {
            // A burst at time 0 is emitted by the first step, from the position set below.
            e.Bursts.Add(new ParticleBurst(0f, 20));
            e.StartSpeed = 0f;
            e.GravityModifier = 1f;
            e.StartLifetime = 1f;
        });
        effect.Transform.Position = new Vector3(0, 10, 0);

        _host.Step();
        Assert.Equal(20, effect.ParticleCount);

        _host.RunSeconds(0.5f);
        foreach (var p in effect.Particles)
        {
            // After 31 frames, with a gravity of 9.81, a particle has fallen about 1.3 and moves
            // at about 5, and roughly half of its one-second life is left.
            Assert.True(p.Position.Y < 9f, $"particle at {p.Position} has not fallen");
            Assert.True(p.Velocity.Y < -4f);
            Assert.InRange(p.RemainingLifetime, 0.4f, 0.55f);
        }

        // The cycle of 0.1 seconds is over, so emission has ended, but live particles keep the
        // effect playing.
        Assert.False(effect.IsEmitting);
        Assert.True(effect.IsPlaying);

        _host.RunSeconds(0.6f);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void RateEmitsSteadilyAndTheBufferCapsTheCount()
    {
        var effect = Effect(e =>
        {
            e.RateOverTime = 30f;
            e.StartLifetime = 10f;
            e.Loop = true;
            e.Duration = 1f;
        });

        _host.RunSeconds(2f);
        // 30 a second for two seconds makes 60, and a ten-second life means none has expired; the
        // range leaves room for rounding at the frame edges.
        Assert.InRange(effect.ParticleCount, 58, 61);

        // Lowered while about 60 particles are alive. None of them would expire in the next
        // second, so the count has to be cut to 5, not merely kept from growing.
        effect.MaxParticles = 5;
        effect.Play();
        _host.RunSeconds(1f);
        Assert.Equal(5, effect.ParticleCount);
    }

    [Fact]
    public void LoopingRepeatsBurstsEachCycle()
    {
        var effect = Effect(e =>
        {
            e.Bursts.Add(new ParticleBurst(0.25f, 3));
            e.Duration = 0.5f;
            e.Loop = true;
            e.StartLifetime = 10f;
        });

        _host.RunSeconds(1.6f);

        // Cycles of 0.5 seconds put the bursts at 0.25, 0.75 and 1.25; the next would come at
        // 1.75, after the 1.6 seconds run here. Three bursts of 3 make 9.
        Assert.Equal(9, effect.ParticleCount);
    }

    [Fact]
    public void StopEndsEmissionButLetsLiveParticlesFinish()
    {
        var effect = Effect(e =>
        {
            e.RateOverTime = 50f;
            e.Loop = true;
            e.StartLifetime = 0.5f;
        });
        _host.RunSeconds(0.5f);
        var alive = effect.ParticleCount;
        Assert.True(alive > 0);

        effect.Stop();
        Assert.False(effect.IsEmitting);
        Assert.True(effect.IsPlaying);
        _host.Step();
        Assert.True(effect.ParticleCount <= alive);

        // Longer than the half-second life, so even a particle born just before Stop is gone by
        // then.
        _host.RunSeconds(0.6f);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void StopAndClearAndClearEmptyTheBuffer()
    {
        var effect = Effect(e =>
        {
            e.RateOverTime = 50f;
            e.Loop = true;
        });
        _host.RunSeconds(0.5f);

        // Clear takes the particles away but leaves emission on, so the buffer fills again before
        // the stop below.
        effect.Clear();
        Assert.Equal(0, effect.ParticleCount);
        Assert.True(effect.IsEmitting);

        _host.RunSeconds(0.5f);
        effect.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        // A plain Stop would still be playing here because of its live particles, so this also
        // shows that they were removed.
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void PlayOnAPlayingEffectKeepsItsCycleAndPlayAfterStopRestartsIt()
    {
        var effect = Effect(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 4));
            e.StartLifetime = 10f;
        });
        _host.Step();

        // If this restarted the cycle, the burst at time 0 would fire again and the count would be
        // 8 already.
        effect.Play();
        _host.Step();
        Assert.Equal(4, effect.ParticleCount);

        effect.Stop();
        effect.Play();
        _host.Step();
        // The restart fires the burst again while the first four, with ten seconds to live, are
        // still there: 4 + 4.
        Assert.Equal(8, effect.ParticleCount);
    }

    [Fact]
    public void PlayAndStopReachChildEffectsOnlyWhenAsked()
    {
        var root = new SceneObject("root");
        var parent = root.AddComponent<ParticleSystem>();
        var childObject = new SceneObject("child");
        childObject.Transform.SetParent(root.Transform);
        var grandChild = new SceneObject("grandchild");
        grandChild.Transform.SetParent(childObject.Transform);
        var child = childObject.AddComponent<ParticleSystem>();
        // Two levels below the parent, so the calls must reach the whole subtree and not just
        // direct children.
        var deep = grandChild.AddComponent<ParticleSystem>();

        parent.Stop(withChildren: false);
        Assert.True(child.IsEmitting);

        parent.Stop();
        Assert.False(child.IsEmitting || deep.IsEmitting);

        parent.Play(withChildren: false);
        Assert.False(child.IsEmitting);
        // The parent is already playing from the call before, and the call must still be passed on
        // to its children.
        parent.Play();
        Assert.True(child.IsEmitting && deep.IsEmitting);
    }

    [Fact]
    public void ParticlesStayInWorldSpaceWhenTheEmitterMoves()
    {
        var effect = Effect(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 1));
            e.StartSpeed = 0f;
            // With no speed and no radius the particle is born exactly at the emitter and stays
            // there, which allows an exact comparison.
            e.ShapeRadius = 0f;
            e.StartLifetime = 10f;
        });
        effect.Transform.Position = new Vector3(3, 0, 0);
        _host.Step();

        effect.Transform.Position = new Vector3(100, 0, 0);
        _host.Step();

        Assert.Equal(new Vector3(3, 0, 0), effect.Particles[0].Position);
    }

    [Fact]
    public void ConeEmitsAlongTheEmittersUpAxisWithinItsAngle()
    {
        var effect = Effect(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 200));
            e.ConeAngle = 30f;
            e.StartSpeed = 1f;
            e.StartLifetime = 10f;
        });
        // A quarter turn about x brings the up axis from +y to +z, so a cone that ignored the
        // rotation would fail.
        effect.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        _host.Step();

        var axis = effect.Transform.Up;
        foreach (var p in effect.Particles)
        {
            var cos = Vector3.Dot(Vector3.Normalize(p.Velocity), axis);
            // A larger cosine means a smaller angle: within 30 degrees it is at least about 0.866,
            // less a little for float error.
            Assert.True(cos >= MathF.Cos(30f * MathF.PI / 180f) - 1e-4f, $"velocity {p.Velocity} outside the cone");
        }
    }

    [Fact]
    public void StartValuesComeFromTheirRangesAndColourList()
    {
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);
        var effect = Effect(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 100));
            e.StartSize = new FloatRange(0.1f, 0.3f);
            // Emptied first, so that no colour other than these two can turn up in the set below.
            e.StartColors.Clear();
            e.StartColors.AddRange([red, blue]);
            e.Spin = 90f;
            e.StartLifetime = 10f;
        });
        _host.Step();
        _host.Step();

        var colours = new HashSet<Color>();
        foreach (var p in effect.Particles)
        {
            Assert.InRange(p.Size, 0.1f, 0.3f);
            // Two steps but one frame of turning, 90 / 60 = 1.5: the first step creates the
            // particles and the second is the first to age them.
            Assert.Equal(90f / 60f, p.Rotation, 3);
            colours.Add(p.Color);
        }

        Assert.Equal(new HashSet<Color> { red, blue }, colours);
    }

    [Fact]
    public void SameSeedGivesTheSameParticles()
    {
        // Earlier effects stay alive on the same host while the next one runs, so equal results
        // must come from the effect's own seed and not from a shared sequence.
        Vector3[] Run(int seed)
        {
            var effect = Effect(e =>
            {
                e.Seed = seed;
                e.Bursts.Add(new ParticleBurst(0f, 10));
                e.Shape = EmissionShape.Sphere;
            });
            _host.Step();
            var result = new Vector3[effect.ParticleCount];
            for (var i = 0; i < result.Length; i++)
            {
                result[i] = effect.Particles[i].Position;
            }

            return result;
        }

        Assert.Equal(Run(42), Run(42));
        Assert.NotEqual(Run(42), Run(43));
    }

    [Fact]
    public void EffectsFollowScaledTime()
    {
        var effect = Effect(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 1));
            e.StartLifetime = 1f;
        });
        Ostrel.Engine.Loop.Time.TimeScale = 0f;
        // RunSeconds counts unscaled time, so it ends even at scale 0, while the burst due at time
        // 0 waits for game time to move.
        _host.RunSeconds(5f);
        Assert.Equal(0, effect.ParticleCount);

        Ostrel.Engine.Loop.Time.TimeScale = 1f;
        _host.Step();
        Assert.Equal(1, effect.ParticleCount);
    }

    /// <summary>
    /// The test's settings are applied last and so override the defaults here. With a rate of 0,
    /// what a test emits comes from the bursts or the rate it sets itself.
    /// </summary>
    private static ParticleSystem Effect(Action<ParticleSystem>? configure = null)
    {
        var template = new Template<ParticleSystem>("fx", o =>
        {
            var e = o.AddComponent<ParticleSystem>();
            e.RateOverTime = 0f;
            e.Loop = false;
            e.Duration = 0.1f;
            configure?.Invoke(e);
        });
        return template.Instantiate();
    }
}
