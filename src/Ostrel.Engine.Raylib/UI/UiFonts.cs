using System.Text;
using Ostrel.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ostrel.Engine.Raylib.UI;

/// <summary>
/// The UI's regular and bold TrueType fonts, found among the system's fonts and rasterised once at a
/// large size with mipmaps, so labels stay crisp from small captions to the big score.
/// Falls back to the built-in bitmap font when no file is found.
/// </summary>
internal sealed unsafe class UiFonts : IDisposable
{
    /// <summary>Glyphs are rasterised at this height and scaled down when drawn.</summary>
    public const int AtlasSize = 112;

    private static readonly string[] Folders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/local/share/fonts",
        "/Library/Fonts",
        "C:/Windows/Fonts",
    ];

    private readonly Dictionary<string, byte[][]> _lines = new(StringComparer.Ordinal);
    private Font _regular;
    private Font _bold;
    private bool _loaded;
    private bool _ownsRegular;
    private bool _ownsBold;

    public Font Get(bool bold)
    {
        if (!_loaded)
        {
            Load();
        }

        return bold ? _bold : _regular;
    }

    /// <summary>The text as null-terminated UTF-8 lines, cached so that drawing allocates nothing for text already seen.</summary>
    public byte[][] Lines(string text)
    {
        if (_lines.TryGetValue(text, out var lines))
        {
            return lines;
        }

        // Score labels change text often; a bounded cache keeps the common strings without growing for ever.
        if (_lines.Count > 512)
        {
            _lines.Clear();
        }

        var parts = text.Split('\n');
        lines = new byte[parts.Length][];
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i].TrimEnd('\r');
            lines[i] = new byte[Encoding.UTF8.GetByteCount(part) + 1];
            Encoding.UTF8.GetBytes(part, lines[i]);
        }

        _lines[text] = lines;
        return lines;
    }

    public float MeasureWidth(Font font, byte[] line, float size, float spacing)
    {
        fixed (byte* bytes = line)
        {
            return RL.MeasureTextEx(font, (sbyte*)bytes, size, spacing).X;
        }
    }

    public void Draw(Font font, byte[] line, System.Numerics.Vector2 topLeft, float size, float spacing, Raylib_cs.Color color)
    {
        fixed (byte* bytes = line)
        {
            RL.DrawTextEx(font, (sbyte*)bytes, topLeft, size, spacing, color);
        }
    }

    public void Dispose()
    {
        if (_ownsRegular)
        {
            RL.UnloadFont(_regular);
        }

        if (_ownsBold)
        {
            RL.UnloadFont(_bold);
        }

        _loaded = _ownsRegular = _ownsBold = false;
    }

    private static string? FindFile(string fileName)
    {
        foreach (var folder in Folders)
        {
            var path = Path.Combine(folder, fileName);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    private static bool TryLoad(string fileName, out Font font)
    {
        font = default;
        var path = FindFile(fileName);
        if (path is null)
        {
            return false;
        }

        // Latin-1: enough for digits with grouping marks, words and a few symbols.
        var codepoints = new int[224];
        for (var i = 0; i < codepoints.Length; i++)
        {
            codepoints[i] = 32 + i;
        }

        font = RL.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (!RL.IsFontValid(font))
        {
            return false;
        }

        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    private void Load()
    {
        _loaded = true;
        _ownsRegular = TryLoad("DejaVuSans.ttf", out _regular);
        _ownsBold = TryLoad("DejaVuSans-Bold.ttf", out _bold);
        if (!_ownsRegular && !_ownsBold)
        {
            Log.Warning("UI font DejaVuSans.ttf not found; labels use the built-in font");
            _regular = _bold = RL.GetFontDefault();
        }
        else if (!_ownsRegular)
        {
            _regular = _bold;
        }
        else if (!_ownsBold)
        {
            _bold = _regular;
        }
    }
}
