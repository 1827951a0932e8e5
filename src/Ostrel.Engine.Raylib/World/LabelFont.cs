using System.Text;
using RL = Raylib_cs;

namespace Ostrel.Engine.Raylib.World;

/// <summary>
/// A bold sans-serif font rendered large and filtered, so labels stay crisp when drawn big. Takes the
/// first one the system has and falls back to raylib's built-in font. Keeps the UTF-8 form of each text,
/// so drawing a label that did not change allocates nothing.
/// </summary>
internal sealed unsafe class LabelFont : IDisposable
{
    internal const int BakeSize = 128;
    private const int MaxCachedTexts = 1024;

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
    ];

    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private readonly bool _owned;

    public LabelFont()
    {
        foreach (var path in Candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            var font = RL.Raylib.LoadFontEx(path, BakeSize, null, 0);
            if (RL.Raylib.IsFontValid(font))
            {
                RL.Raylib.GenTextureMipmaps(ref font.Texture);
                RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Trilinear);
                Font = font;
                _owned = true;
                return;
            }
        }

        Font = RL.Raylib.GetFontDefault();
    }

    public RL.Font Font { get; }

    /// <summary>Spacing between letters for a given size, a small share of the size.</summary>
    public static float Spacing(float size) => size * 0.02f;

    public System.Numerics.Vector2 Measure(string text, float size)
    {
        fixed (byte* bytes = Utf8(text))
        {
            return RL.Raylib.MeasureTextEx(Font, (sbyte*)bytes, size, Spacing(size));
        }
    }

    public void Draw(string text, System.Numerics.Vector2 topLeft, float size, RL.Color color)
    {
        fixed (byte* bytes = Utf8(text))
        {
            RL.Raylib.DrawTextEx(Font, (sbyte*)bytes, topLeft, size, Spacing(size), color);
        }
    }

    public void Dispose()
    {
        if (_owned)
        {
            RL.Raylib.UnloadFont(Font);
        }
    }

    private byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes))
        {
            return bytes;
        }

        if (_utf8.Count >= MaxCachedTexts)
        {
            _utf8.Clear();
        }

        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _utf8[text] = bytes;
        return bytes;
    }
}
