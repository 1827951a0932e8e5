using System.Numerics;
using System.Text;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;
using Ostrel.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ostrel.Engine.Raylib.Text;

/// <summary>
/// The fonts of every pass of one run: the regular and bold faces of the family <see cref="FontFiles"/> finds,
/// rasterised once at a large size with mipmaps (baked while the window opens when the host starts it, see
/// <see cref="Adopt"/>; otherwise on first use) and uploaded on first use (the window must be open), so text stays crisp
/// from small captions to the big score. Without any family all text uses raylib's built-in font, with one
/// warning. Keeps the UTF-8 lines of each text, so drawing a text already seen allocates nothing. The
/// context owns it: passes share it through <see cref="EngineContext.GetSystem{T}"/>, and it is released
/// when the context ends, before the window closes.
/// </summary>
internal sealed unsafe class FontCache : IEngineSystem, IDisposable
{
    /// <summary>Glyphs are rasterised at this height and scaled down when drawn.</summary>
    public const int AtlasSize = 128;

    private const int MaxCachedTexts = 1024;

    private readonly Dictionary<string, byte[][]> _lines = new(StringComparer.Ordinal);
    private byte[][] _scratch = [new byte[64]];
    private byte[][]? _scratchView;
    private Font _regular;
    private Font _bold;
    private bool _loaded;
    private bool _ownsRegular;
    private bool _ownsBold;
    private FontBaking? _baking;

    /// <summary>The family in use, or null for the built-in font (known after the first <see cref="Get"/>).</summary>
    public string? FamilyName { get; private set; }

    public void Attach(EngineContext context) => context.Disposing += Dispose;

    /// <summary>Takes faces already being baked, so the first use only uploads them.</summary>
    public void Adopt(FontBaking baking)
    {
        _baking?.Discard();
        _baking = baking;
    }

    /// <summary>Letter spacing for a size: a small share of it, the same in every pass.</summary>
    public static float Spacing(float size) => size * 0.02f;

    public Font Get(bool bold)
    {
        if (!_loaded)
        {
            Load();
        }

        return bold ? _bold : _regular;
    }

    /// <summary>The text as null-terminated UTF-8 lines, one per line of the text.</summary>
    public byte[][] Lines(string text)
    {
        if (_lines.TryGetValue(text, out var lines))
        {
            return lines;
        }

        // Score texts change often; a bounded cache keeps the common ones without growing for ever.
        if (_lines.Count >= MaxCachedTexts)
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

    /// <summary>
    /// The lines of a label's text as <see cref="Lines(string)"/> gives them; a text written into the label's
    /// own buffer (a count-up) is encoded into buffers of this cache instead of being kept, valid until the
    /// next call.
    /// </summary>
    public byte[][] Lines(Ostrel.Engine.UI.Label label)
    {
        if (label.HasTextString)
        {
            return Lines(label.Text);
        }

        var text = label.TextSpan;
        var count = text.Count('\n') + 1;
        if (_scratch.Length < count)
        {
            Array.Resize(ref _scratch, count);
        }

        var rest = text;
        for (var i = 0; i < count; i++)
        {
            var end = rest.IndexOf('\n');
            var part = (end < 0 ? rest : rest[..end]).TrimEnd('\r');
            rest = end < 0 ? default : rest[(end + 1)..];
            var needed = Encoding.UTF8.GetByteCount(part) + 1;
            if (_scratch[i] is null || _scratch[i].Length < needed)
            {
                _scratch[i] = new byte[Math.Max(64, needed)];
            }

            var written = Encoding.UTF8.GetBytes(part, _scratch[i]);
            _scratch[i][written] = 0;
        }

        // A view of exactly the lines in use, made again only when their count changes.
        if (_scratchView is null || _scratchView.Length != count)
        {
            _scratchView = new byte[count][];
        }

        Array.Copy(_scratch, _scratchView, count);
        return _scratchView;
    }

    public static Vector2 Measure(Font font, byte[] line, float size)
    {
        fixed (byte* bytes = line)
        {
            return RL.MeasureTextEx(font, (sbyte*)bytes, size, Spacing(size));
        }
    }

    /// <summary>
    /// The size <paramref name="label"/>'s <paramref name="lines"/> are drawn at in a rectangle of
    /// <paramref name="width"/> by <paramref name="height"/> pixels: its font size times
    /// <paramref name="pixelScale"/>, shrunk to fit when it asks to be (<see cref="TextFit"/>).
    /// </summary>
    public static float DrawnSize(Font font, byte[][] lines, Ostrel.Engine.UI.Label label, float pixelScale, float width, float height)
    {
        var size = MathF.Max(1f, label.FontSize * pixelScale);
        if (!label.ShrinkToFit)
        {
            return size;
        }

        var widest = 0f;
        for (var i = 0; i < lines.Length; i++)
        {
            widest = MathF.Max(widest, Measure(font, lines[i], size).X);
        }

        return TextFit.Size(size, widest, lines.Length, width, height);
    }

    public void Draw(Font font, byte[] line, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        fixed (byte* bytes = line)
        {
            RL.DrawTextEx(font, (sbyte*)bytes, topLeft, size, Spacing(size), color);
        }
    }

    public void Dispose()
    {
        _baking?.Discard();
        _baking = null;
        if (_ownsRegular)
        {
            RL.UnloadFont(_regular);
        }

        if (_ownsBold)
        {
            RL.UnloadFont(_bold);
        }

        _loaded = _ownsRegular = _ownsBold = false;
        _lines.Clear();
    }

    private static bool TryUpload(BakedFace? face, out Font font)
    {
        font = default;
        if (face is null)
        {
            return false;
        }

        font = face.Upload();
        if (font.Texture.Id == 0 || !RL.IsFontValid(font))
        {
            Log.Warning("fonts: a face's texture could not be made");
            RL.UnloadFont(font);
            font = default;
            return false;
        }

        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);

        // Drawing and measuring read the atlas texture, the glyph rectangles and advances only; the
        // per-glyph bitmaps kept beside them (over a megabyte a face at this size) are never read again.
        for (var i = 0; i < font.GlyphCount; i++)
        {
            RL.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }

        return true;
    }

    private void Load()
    {
        _loaded = true;
        var baking = (_baking ?? FontBaking.Now()).Wait();
        _baking = null;
        foreach (var warning in baking.Warnings)
        {
            Log.Warning(warning);
        }

        if (baking.Family is { } family)
        {
            _ownsRegular = TryUpload(baking.Regular, out _regular);
            _ownsBold = TryUpload(baking.Bold, out _bold);
            NativeHeap.Trim();
            if (_ownsRegular || _ownsBold)
            {
                if (!_ownsRegular)
                {
                    _regular = _bold;
                }

                if (!_ownsBold)
                {
                    _bold = _regular;
                }

                FamilyName = family;
                Log.Info($"fonts: {family} from {Path.GetDirectoryName(baking.RegularFile)}");
                return;
            }
        }

        Log.Warning("fonts: no sans-serif family found (DejaVu Sans, Liberation Sans, Noto Sans, Arial, Segoe UI); text uses the built-in font");
        _regular = _bold = RL.GetFontDefault();
    }
}
