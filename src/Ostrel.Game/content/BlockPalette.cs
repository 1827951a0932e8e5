using Ostrel.Engine.Rendering;

namespace Ostrel.Content;

/// <summary>The two sets of block colours the player picks from.</summary>
public enum PaletteKind
{
    /// <summary>The house colours.</summary>
    Standard,

    /// <summary>Hues that stay apart for the common colour-vision deficiencies, on the same light / dark rhythm.</summary>
    ColourSafe,
}

/// <summary>
/// One colour per block level and palette. Neighbouring levels alternate light and dark, so they stay
/// apart by lightness whatever the hue; light blocks carry a dark label, dark blocks a white one. A
/// block's tiers are a shade of its body: lighter on light blocks, darker on dark ones, so the face the
/// label sits on keeps the label's contrast.
/// </summary>
public static class BlockPalette
{
    public const int LevelCount = 11;

    /// <summary>The label colour on light blocks.</summary>
    public static readonly Color DarkLabel = Color.FromHex(0x2A2430);

    private static readonly Color[] Standard =
    [
        Color.FromHex(0xF3E9D2), // 2: cream, light
        Color.FromHex(0x983523), // 4: brick, dark
        Color.FromHex(0x9FD6EF), // 8: sky, light
        Color.FromHex(0x19625A), // 16: teal, dark
        Color.FromHex(0xF6C945), // 32: sunflower, light
        Color.FromHex(0x7E3F92), // 64: plum, dark
        Color.FromHex(0xA8E8BE), // 128: mint, light
        Color.FromHex(0x3B4DA6), // 256: indigo, dark
        Color.FromHex(0xF7A259), // 512: apricot, light
        Color.FromHex(0xA62B42), // 1024: crimson, dark
        Color.FromHex(0xFFE066), // 2048: gold, light
    ];

    // Blue against orange and yellow, the pairs every common deficiency keeps apart; no red next to green.
    private static readonly Color[] ColourSafe =
    [
        Color.FromHex(0xF4F1E8), // 2: paper, light
        Color.FromHex(0x0A4F8C), // 4: blue, dark
        Color.FromHex(0xF0E442), // 8: yellow, light
        Color.FromHex(0x9A3A12), // 16: vermilion, dark
        Color.FromHex(0x8CCBF0), // 32: sky, light
        Color.FromHex(0x00614F), // 64: bluish green, dark
        Color.FromHex(0xF5B04F), // 128: orange, light
        Color.FromHex(0x8E2A66), // 256: reddish purple, dark
        Color.FromHex(0xF2B8D4), // 512: pink, light
        Color.FromHex(0x222A48), // 1024: navy, dark
        Color.FromHex(0xC8F0B0), // 2048: pale green, light
    ];

    public static PaletteKind Other(PaletteKind kind) => kind == PaletteKind.Standard ? PaletteKind.ColourSafe : PaletteKind.Standard;

    public static Color BodyColor(PaletteKind kind, int level) =>
        (kind == PaletteKind.ColourSafe ? ColourSafe : Standard)[Math.Clamp(level, 0, LevelCount - 1)];

    /// <summary>Light blocks take the dark label; the rhythm is the same in both palettes.</summary>
    public static bool IsLight(PaletteKind kind, int level)
    {
        var c = BodyColor(kind, level);
        return (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B) > 0.5f;
    }

    public static Color LabelColor(PaletteKind kind, int level) => IsLight(kind, level) ? DarkLabel : Color.White;

    /// <summary>How many tiers sit on a level's body: one from level 3 (16), two from level 6 (128).</summary>
    public static int TierCount(int level) => level >= 6 ? 2 : level >= 3 ? 1 : 0;

    /// <summary>The colour of a level's body (tier 0) or of a tier on it (1, 2).</summary>
    public static Color TierColor(PaletteKind kind, int level, int tier)
    {
        var body = BodyColor(kind, level);
        if (tier <= 0)
        {
            return body;
        }

        var amount = tier == 1 ? 0.18f : 0.32f;
        return IsLight(kind, level) ? Color.Lerp(body, Color.White, amount) : Color.Lerp(body, Color.Black, amount * 0.5f);
    }

    /// <summary>The unlit colour of the face the label sits on: the top of the highest tier.</summary>
    public static Color TopFaceColor(PaletteKind kind, int level) => TierColor(kind, level, TierCount(level));

    /// <summary>The value a block of <paramref name="level"/> shows: 2 to the power (level + 1).</summary>
    public static int Value(int level) => 1 << (level + 1);
}
