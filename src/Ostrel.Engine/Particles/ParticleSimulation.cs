/*
 * Holds the list that each ParticleSystem joins in Awake and leaves in OnDestroy. Attach supplies
 * the clock and registers this object with the frame loop and the activity list. From then on Tick
 * steps the listed effects, and IsActive reports whether any still has something to animate.
 */
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Loop;

namespace Ostrel.Engine.Particles;

/// <summary>Advances every particle system in the late-update phase, in scaled game time.</summary>
public sealed class ParticleSimulation : IEngineSystem, IFrameSystem, IActivitySource
{
    private readonly List<ParticleSystem> _systems = [];
    private GameClock? _clock;

    public IReadOnlyList<ParticleSystem> Systems => _systems;

    public void Attach(EngineContext context)
    {
        _clock = context.Clock;
        context.Loop.Add(FramePhase.LateUpdate, SystemOrder.Particles, this);
        context.Activity.Add(this);
    }

    bool IActivitySource.IsActive
    {
        get
        {
            // Particles move in scaled time: with time stopped they stand still.
            if (_clock is { TimeScale: 0f })
            {
                return false;
            }

            for (var i = 0; i < _systems.Count; i++)
            {
                // A disabled effect must not count: Tick skips it, so its live particles would
                // never age out and IsPlaying could stay true.
                if (_systems[i].IsPlaying && _systems[i].IsActiveAndEnabled)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public void Tick()
    {
        // Without a clock the step is 0, which Simulate ignores.
        var dt = _clock?.DeltaTime ?? 0f;
        // Backwards, so removing the current entry mid-loop skips no other.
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
