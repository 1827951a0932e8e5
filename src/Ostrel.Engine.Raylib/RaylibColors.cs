/*
 * Scales each channel to 255, rounds, then clamps before the byte cast: 1.2 gives 306, held to
 * 255.
 */
namespace Ostrel.Engine.Raylib;

/// <summary>Engine colours (floats 0..1) to the window's bytes.</summary>
public static class RaylibColors
{
    public static Raylib_cs.Color ToRaylib(Rendering.Color color) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
