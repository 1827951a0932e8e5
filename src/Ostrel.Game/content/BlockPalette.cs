using Ostrel.Engine.Rendering;

namespace Ostrel.Content;

/// <summary>
/// One colour per block level. Neighbouring levels differ in lightness as well as hue, so they stay
/// apart for players who do not tell the hues apart; the label colour keeps contrast on each.
/// </summary>
public static class BlockPalette
{
    public const int LevelCount = 11;

    private static readonly Color[] Body =
    [
        Color.FromHex(0xF3E9D2), // 2: cream, light
        Color.FromHex(0xE4705A), // 4: coral, mid
        Color.FromHex(0x9FD6EF), // 8: sky, light
        Color.FromHex(0x23857C), // 16: teal, dark
        Color.FromHex(0xF6C945), // 32: sunflower, light
        Color.FromHex(0x86479A), // 64: plum, dark
        Color.FromHex(0xA8E8BE), // 128: mint, light
        Color.FromHex(0x3B4DA6), // 256: indigo, dark
        Color.FromHex(0xF7A259), // 512: apricot, mid-light
        Color.FromHex(0xAE2F47), // 1024: crimson, dark
        Color.FromHex(0xFFE066), // 2048: gold, light
    ];

    public static Color BodyColor(int level) => Body[Math.Clamp(level, 0, LevelCount - 1)];

    /// <summary>Dark text on light bodies, white on dark ones.</summary>
    public static Color LabelColor(int level)
    {
        var c = BodyColor(level);
        var luminance = (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);
        return luminance > 0.55f ? Color.FromHex(0x3A3340) : Color.White;
    }

    /// <summary>The value a block of <paramref name="level"/> shows: 2 to the power (level + 1).</summary>
    public static int Value(int level) => 1 << (level + 1);
}
