using Ostrel.Engine.Rendering;

namespace Ostrel.Content;

/// <summary>One colour per block level; neighbours differ in lightness as well as hue.</summary>
public static class LevelPalette
{
    private static readonly Color[] Colors =
    [
        Color.FromHex(0xF6D98B), // sand, light
        Color.FromHex(0x3E8E9E), // teal, dark
        Color.FromHex(0xF2A36B), // apricot, light
        Color.FromHex(0x5B5FA8), // indigo, dark
        Color.FromHex(0xA9D67E), // leaf, light
        Color.FromHex(0xB8475C), // raspberry, dark
        Color.FromHex(0x8FD0F0), // sky, light
        Color.FromHex(0x6E4C8E), // plum, dark
        Color.FromHex(0xF5B8C8), // blossom, light
        Color.FromHex(0x2F6B45), // pine, dark
        Color.FromHex(0xFFE45C), // gold, light
    ];

    public static int Count => Colors.Length;

    public static Color Of(int level) => Colors[Math.Clamp(level, 0, Colors.Length - 1)];

    /// <summary>Dark text on light blocks, light text on dark ones.</summary>
    public static Color LabelOf(int level)
    {
        var c = Of(level);
        var lightness = (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);
        return lightness > 0.55f ? Color.FromHex(0x2B3340) : Color.White;
    }
}
