using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Particles;

/// <summary>A particle effect on a scene object.</summary>
public class ParticleSystem : Component
{
}
