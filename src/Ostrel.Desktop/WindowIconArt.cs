using Ostrel.Content;
using Ostrel.Engine.Raylib;
using Ostrel.Engine.Rendering;

namespace Ostrel.Desktop;

/// <summary>The window's icon, drawn here: a stepped block tower in the palette's colours on a rounded tile.</summary>
public static class WindowIconArt
{
    public const int Size = 64;

    /// <summary>The icon at <paramref name="size"/> pixels a side; the art is laid out on a 64-pixel grid and scaled.</summary>
    public static WindowIcon Create(int size = Size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pixels = new byte[size * size * 4];
        var scale = Size / (float)size;
        var tile = Color.FromHex(0xCFE3EC);
        var body = BlockPalette.BodyColor(PaletteKind.Standard, 7);
        var tier = BlockPalette.BodyColor(PaletteKind.Standard, 4);
        var top = BlockPalette.BodyColor(PaletteKind.Standard, 0);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Sample at the pixel's centre; each shape's edge is softened over one pixel of the output.
                var px = (x + 0.5f) * scale;
                var py = (y + 0.5f) * scale;
                var colour = Color.Clear;
                colour = Over(colour, tile, Coverage(RoundedBox(px, py, 2f, 2f, 62f, 62f, 14f), scale));
                colour = Over(colour, body, Coverage(RoundedBox(px, py, 12f, 34f, 52f, 56f, 5f), scale));
                colour = Over(colour, tier, Coverage(RoundedBox(px, py, 18f, 20f, 46f, 36f, 4f), scale));
                colour = Over(colour, top, Coverage(RoundedBox(px, py, 24f, 8f, 40f, 22f, 3f), scale));
                var i = ((y * size) + x) * 4;
                pixels[i] = Byte(colour.R);
                pixels[i + 1] = Byte(colour.G);
                pixels[i + 2] = Byte(colour.B);
                pixels[i + 3] = Byte(colour.A);
            }
        }

        return new WindowIcon(size, size, pixels);
    }

    /// <summary>Signed distance from a point to a rounded box given by its corners: negative inside.</summary>
    private static float RoundedBox(float x, float y, float left, float top, float right, float bottom, float radius)
    {
        var cx = (left + right) * 0.5f;
        var cy = (top + bottom) * 0.5f;
        // Measured from the box shrunk by the radius. For the tile (half width 30, radius 14) at x
        // 62, y 32: qx is 30 - 16 = 14, qy is -16, so the distance is 14 - 14 = 0, on the edge.
        var qx = MathF.Abs(x - cx) - (((right - left) * 0.5f) - radius);
        var qy = MathF.Abs(y - cy) - (((bottom - top) * 0.5f) - radius);
        var outside = MathF.Sqrt((MathF.Max(qx, 0f) * MathF.Max(qx, 0f)) + (MathF.Max(qy, 0f) * MathF.Max(qy, 0f)));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    private static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - (distance / pixel), 0f, 1f);

    private static Color Over(Color under, Color over, float coverage)
    {
        var a = coverage + (under.A * (1f - coverage));
        // Nothing covers the pixel, and Mix would divide by zero.
        if (a <= 0f)
        {
            return Color.Clear;
        }

        // Dividing by the result's alpha keeps colours unpremultiplied: half coverage over clear
        // gives the full colour at alpha 0.5, not a darkened one.
        float Mix(float o, float u) => ((o * coverage) + (u * under.A * (1f - coverage))) / a;
        return new Color(Mix(over.R, under.R), Mix(over.G, under.G), Mix(over.B, under.B), a);
    }

    private static byte Byte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
