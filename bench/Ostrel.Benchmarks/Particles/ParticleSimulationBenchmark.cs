/*
 * Measures one simulation step of a particle effect, driven directly through Simulate rather than
 * through the host's frames. Setup brings the effect to a steady population, so each measured step
 * continues from the state the last one left.
 */
using BenchmarkDotNet.Attributes;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Particles;
using Ostrel.Engine.Scene;

namespace Ostrel.Benchmarks.Particles;

/// <summary>One frame of a confetti-sized effect in steady state: aging, moving, dying and re-emitting.</summary>
[MemoryDiagnoser]
public class ParticleSimulationBenchmark
{
    private HeadlessHost _host = null!;
    private ParticleSystem _effect = null!;

    [Params(200, 1000)]
    public int Particles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _effect = new SceneObject("fx").AddComponent<ParticleSystem>();
        _effect.MaxParticles = Particles;
        // With lifetimes centred on 1 s, emitting Particles per second keeps about that many
        // alive: 200 per second for 1 s gives roughly 200.
        _effect.RateOverTime = Particles;
        _effect.StartLifetime = new FloatRange(0.5f, 1.5f);
        _effect.GravityModifier = 1f;
        _effect.Spin = new FloatRange(-180f, 180f);
        _effect.Seed = 1;
        _effect.Play();
        // 120 steps of 1/60 s make 2 s, past the longest lifetime of 1.5 s, so deaths already
        // balance births.
        for (var i = 0; i < 120; i++)
        {
            _effect.Simulate(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Frame()
    {
        _effect.Simulate(1f / 60f);
        return _effect.ParticleCount;
    }
}
