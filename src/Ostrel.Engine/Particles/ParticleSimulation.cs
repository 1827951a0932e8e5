using Ostrel.Engine.Hosting;
using Ostrel.Engine.Loop;

namespace Ostrel.Engine.Particles;

/// <summary>Advances every particle system in the late-update phase, in scaled game time.</summary>
public sealed class ParticleSimulation : IEngineSystem, IFrameSystem
{
    private readonly List<ParticleSystem> _systems = [];
    private GameClock? _clock;

    public IReadOnlyList<ParticleSystem> Systems => _systems;

    public void Attach(EngineContext context)
    {
        _clock = context.Clock;
        context.Loop.Add(FramePhase.LateUpdate, SystemOrder.Particles, this);
    }

    public void Tick()
    {
        var dt = _clock?.DeltaTime ?? 0f;
        for (var i = _systems.Count - 1; i >= 0; i--)
        {
            var system = _systems[i];
            if (system.IsActiveAndEnabled)
            {
                system.Simulate(dt);
            }
        }
    }

    internal void Add(ParticleSystem system) => _systems.Add(system);

    internal void Remove(ParticleSystem system) => _systems.Remove(system);
}
