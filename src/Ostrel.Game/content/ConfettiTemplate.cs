using Ostrel.Engine.Particles;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Game.Presentation;

namespace Ostrel.Content;

/// <summary>A burst of small coloured pieces that fly up, spin and fall; played again and again on the result screen.</summary>
public static class ConfettiTemplate
{
    public static Template<ParticleSystem> Create(int layer) => new("Confetti", root =>
    {
        root.Layer = layer;
        root.AddComponent<KeepUpright>();
        var confetti = root.AddComponent<ParticleSystem>();
        confetti.PlayOnAwake = false;
        confetti.Loop = false;
        confetti.Duration = 0.5f;
        confetti.RateOverTime = 0f;
        confetti.Bursts.Add(new ParticleBurst(0f, 120));

        // The result screen restarts each effect before its last pieces have landed: room for two bursts.
        confetti.MaxParticles = 240;
        confetti.StartLifetime = new FloatRange(2f, 3f);
        confetti.StartSpeed = new FloatRange(3f, 6.5f);
        confetti.StartSize = new FloatRange(0.12f, 0.22f);
        confetti.StartRotation = new FloatRange(0f, 360f);
        confetti.Spin = new FloatRange(-360f, 360f);
        confetti.GravityModifier = 0.35f;
        confetti.Shape = EmissionShape.Cone;
        confetti.ConeAngle = 40f;
        confetti.ShapeRadius = 0.3f;
        confetti.StartColors.AddRange(
        [
            Color.FromHex(0xFF5D73), Color.FromHex(0xFFC43D), Color.FromHex(0x4FC3F7),
            Color.FromHex(0x7ED957), Color.FromHex(0xB07CFF), Color.FromHex(0xFFFFFF),
        ]);
    });
}
