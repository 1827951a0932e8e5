using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ostrel.Engine.Raylib.Text;

/// <summary>
/// The CPU half of a font face: its glyphs rasterised and packed into an atlas, with the atlas's whole mip
/// chain averaged here rather than by the GL driver. None of it touches GL, so it can be made on any thread
/// while the window opens; <see cref="Upload"/> then only hands the pixels to the GPU. A software GL spends
/// about a tenth of a second compiling its mipmap path on first use; a box filter costs a few milliseconds.
/// </summary>
internal sealed unsafe class BakedFace
{
    // Space around each glyph in the atlas, as raylib pads TrueType glyphs, so filtering never bleeds.
    private const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private byte* _levels;

    private BakedFace(GlyphInfo* glyphs, Rectangle* recs, int glyphCount, int size, byte* levels, int width, int height, int mipmaps)
    {
        _glyphs = glyphs;
        _recs = recs;
        GlyphCount = glyphCount;
        Size = size;
        _levels = levels;
        Width = width;
        Height = height;
        Mipmaps = mipmaps;
    }

    public int GlyphCount { get; }

    public int Size { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Levels in the chain, the full-size atlas included, down to one pixel, as GL counts them.</summary>
    public int Mipmaps { get; }

    /// <summary>Rasterises <paramref name="codepoints"/> of the TrueType file at <paramref name="size"/> pixels; null when the file holds no usable face.</summary>
    public static BakedFace? Bake(string path, int size, int[] codepoints)
    {
        var data = File.ReadAllBytes(path);

        // The rasteriser trusts the file's tables and reads wherever they point: anything else is refused here.
        if (!IsFontFile(data))
        {
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            glyphs = RL.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        Rectangle* recs;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        if (atlas.Data is null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            RL.UnloadImage(atlas);
            RL.UnloadFontData(glyphs, codepoints.Length);
            RL.MemFree(recs);
            return null;
        }

        // Each glyph keeps its piece of the atlas, as raylib's own loader leaves it (text drawn into images uses it).
        for (var i = 0; i < codepoints.Length; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = RL.ImageFromImage(atlas, recs[i]);
        }

        var mipmaps = MipCount(atlas.Width, atlas.Height);
        var length = ChainBytes(atlas.Width, atlas.Height, mipmaps);
        var levels = (byte*)NativeMemory.Alloc((nuint)length);
        var chain = new Span<byte>(levels, length);
        new Span<byte>(atlas.Data, atlas.Width * atlas.Height * 2).CopyTo(chain);
        RL.UnloadImage(atlas);
        FillChain(chain, atlas.Width, atlas.Height, mipmaps);
        return new BakedFace(glyphs, recs, codepoints.Length, size, levels, atlas.Width, atlas.Height, mipmaps);
    }

    /// <summary>GL's count of levels for a texture of that size: halving to one pixel on the longer side.</summary>
    public static int MipCount(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));

    /// <summary>
    /// Fills each level after the first from the one above it, two bytes a texel: every texel the mean of the
    /// 2 x 2 it covers, taken as a bilinear sample at their shared corner (the halfway point of each row's pair,
    /// then of those two, each rounded up), which is what the software GL's own mipmaps hold to the last bit.
    /// A side already one texel wide stays so, its texels counted twice.
    /// </summary>
    public static void FillChain(Span<byte> levels, int width, int height, int mipmaps)
    {
        var start = 0;
        for (var level = 1; level < mipmaps; level++)
        {
            var nextWidth = Math.Max(1, width / 2);
            var nextHeight = Math.Max(1, height / 2);
            var source = levels.Slice(start, width * height * 2);
            var target = levels.Slice(start + source.Length, nextWidth * nextHeight * 2);
            for (var y = 0; y < nextHeight; y++)
            {
                var row0 = source.Slice(Math.Min(y * 2, height - 1) * width * 2, width * 2);
                var row1 = source.Slice(Math.Min((y * 2) + 1, height - 1) * width * 2, width * 2);
                var output = target.Slice(y * nextWidth * 2, nextWidth * 2);
                for (var x = 0; x < nextWidth; x++)
                {
                    var left = Math.Min(x * 2, width - 1) * 2;
                    var right = Math.Min((x * 2) + 1, width - 1) * 2;
                    for (var channel = 0; channel < 2; channel++)
                    {
                        var top = Halfway(row0[left + channel], row0[right + channel]);
                        var bottom = Halfway(row1[left + channel], row1[right + channel]);
                        output[(x * 2) + channel] = (byte)Halfway(top, bottom);
                    }
                }
            }

            start += source.Length;
            width = nextWidth;
            height = nextHeight;
        }
    }

    /// <summary>Makes the font's texture from the chain (the window must be open); the font then owns the glyphs.</summary>
    public Font Upload()
    {
        ObjectDisposedException.ThrowIf(_levels is null, this);
        var image = new Image { Data = _levels, Width = Width, Height = Height, Mipmaps = Mipmaps, Format = PixelFormat.UncompressedGrayAlpha };
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = GlyphCount,
            GlyphPadding = GlyphPadding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = RL.LoadTextureFromImage(image),
        };
        NativeMemory.Free(_levels);
        _levels = null;
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>
    /// The face as a font that can be measured but not drawn: the glyphs and advances that drawing reads,
    /// with no texture. It stays this face's own: valid until <see cref="Discard"/>, never to be unloaded.
    /// </summary>
    public Font ForMeasuring()
    {
        ObjectDisposedException.ThrowIf(_levels is null, this);
        return new Font { BaseSize = Size, GlyphCount = GlyphCount, GlyphPadding = GlyphPadding, Glyphs = _glyphs, Recs = _recs };
    }

    /// <summary>Frees a face that was never uploaded.</summary>
    public void Discard()
    {
        if (_levels is null)
        {
            return;
        }

        NativeMemory.Free(_levels);
        RL.UnloadFontData(_glyphs, GlyphCount);
        RL.MemFree(_recs);
        _levels = null;
        _glyphs = null;
        _recs = null;
    }

    /// <summary>A TrueType or OpenType file, or a collection of them, by its first four bytes.</summary>
    private static bool IsFontFile(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && (data[..4].SequenceEqual((ReadOnlySpan<byte>)[0, 1, 0, 0]) || data[..4].SequenceEqual("true"u8) || data[..4].SequenceEqual("OTTO"u8) || data[..4].SequenceEqual("ttcf"u8));

    private static int Halfway(int from, int to) => from + ((to - from + 1) >> 1);

    /// <summary>Bytes of the whole chain, two a texel.</summary>
    public static int ChainBytes(int width, int height, int mipmaps)
    {
        var bytes = 0;
        for (var level = 0; level < mipmaps; level++)
        {
            bytes += width * height * 2;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }

        return bytes;
    }
}
