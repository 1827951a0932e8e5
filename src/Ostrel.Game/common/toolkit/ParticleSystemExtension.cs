using Ostrel.Engine.Particles;

namespace CommonKit.Extensions;

public static class ParticleSystemExtension
{
    /// <summary>Plays the effect from its beginning; a playing one stops emitting first and its live particles finish.</summary>
    public static void ReStart(this ParticleSystem particleSystem, bool withChildren)
    {
        if (particleSystem.IsPlaying)
        {
            particleSystem.Stop(withChildren, ParticleSystemStopBehavior.StopEmitting);
        }

        particleSystem.Play(withChildren);
    }
}
