using System.Numerics;

namespace Ostrel.Engine.Rendering;

/// <summary>
/// The lit shader's sums for one face, in managed code, so that what a face looks like once drawn can be
/// checked without a window (label contrast). The window's shader does the same per vertex; change both
/// together.
/// </summary>
public static class FaceShading
{
    /// <summary>How far light wraps past the terminator, softening the shadow side.</summary>
    public const float Wrap = 0.25f;

    /// <summary>The strength of the highlight where it peaks.</summary>
    public const float HighlightStrength = 0.18f;

    /// <summary>
    /// The colour a face of <paramref name="albedo"/> facing <paramref name="normal"/> is drawn in under
    /// <paramref name="light"/>; <paramref name="highlight"/> is the view-dependent highlight from 0 (none)
    /// to 1 (the eye on the light's mirror direction). Channels clamp as the framebuffer does.
    /// </summary>
    public static Color Lit(Color albedo, Vector3 normal, DirectionalLight light, float highlight)
    {
        ArgumentNullException.ThrowIfNull(light);
        var n = Vector3.Normalize(normal);
        var toLight = -Vector3.Normalize(light.Direction);
        var facing = Vector3.Dot(n, toLight);
        var diffuse = MathF.Max((facing + Wrap) / (1f + Wrap), 0f);
        var lightColor = Rgb(light.Color) * light.Intensity;
        var ambient = Vector3.Lerp(Rgb(light.GroundColor), Rgb(light.AmbientColor), (n.Y * 0.5f) + 0.5f);
        var shine = facing >= 0f ? Math.Clamp(highlight, 0f, 1f) * HighlightStrength : 0f;
        var lit = (Rgb(albedo) * (ambient + (lightColor * diffuse))) + (lightColor * shine);
        lit = Vector3.Clamp(lit, Vector3.Zero, Vector3.One);
        return new Color(lit.X, lit.Y, lit.Z, albedo.A);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
