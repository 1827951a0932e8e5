/*
 * Turns a PNG file into a flat RGBA array that tests read pixel by pixel. Decode walks the chunks,
 * gathers the compressed data and inflates it; Unfilter then rebuilds the rows and widens each
 * pixel to four bytes. IHDR must come before the end of the walk, because its size and channel
 * count determine how many bytes are inflated. Unsupported formats throw InvalidDataException
 * rather than give a wrong picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ostrel.Window.Tests;

/// <summary>Just enough of a PNG reader for screenshots: 8-bit grey, RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> from the top.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Four bytes per pixel, row after row: in a picture 4 wide, column 1 of row 2 starts
            // at byte 36.
            var i = ((y * Width) + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        var at = 8;
        while (at + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            // Chunks of other types fall through the switch and are stepped over.
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // Byte 8 of the header is the bit depth and byte 12 the interlace method; the
                    // row arithmetic further down holds only for 8 and 0.
                    if (data[8] != 8 || data[12] != 0)
                    {
                        throw new InvalidDataException("only 8-bit, non-interlaced images are read");
                    }

                    // Samples per pixel by colour type; palette images, type 3, end in the
                    // exception.
                    channels = data[9] switch
                    {
                        0 => 1,
                        2 => 3,
                        4 => 2,
                        6 => 4,
                        _ => throw new InvalidDataException($"colour type {data[9]} is not read"),
                    };
                    break;
                case "IDAT":
                    // One zlib stream may be split over several IDAT chunks, so they are joined in
                    // file order before inflating.
                    compressed.Write(data);
                    break;
            }

            // The 12 bytes around the data are the length, the type and the trailing checksum,
            // four each.
            at += 12 + length;
            if (type == "IEND")
            {
                break;
            }
        }

        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row carries one filter byte ahead of its samples: a 2 x 2 RGB image needs (6 + 1) *
        // 2 = 14 bytes.
        var raw = new byte[(stride + 1) * height];
        inflater.ReadExactly(raw);
        return new PngImage(width, height, Unfilter(raw, width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var source = (y * (stride + 1)) + 1;
            var row = y * stride;
            for (var i = 0; i < stride; i++)
            {
                // The left, upper and upper-left neighbours come from the rebuilt pixels, not from
                // the raw bytes, so rows and bytes must be handled in ascending order. Neighbours
                // outside the image count as 0.
                int a = i >= channels ? pixels[row + i - channels] : 0;
                int b = y > 0 ? pixels[row - stride + i] : 0;
                int c = i >= channels && y > 0 ? pixels[row - stride + i - channels] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter} in row {y}"),
                };
                // The sum wraps modulo 256, as PNG filtering requires: 200 + 100 is stored as 44.
                pixels[row + i] = (byte)(raw[source + i] + predictor);
            }
        }

        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            var s = p * channels;
            // Grey is repeated in all three colours, and images without alpha become opaque.
            var (r, g, bl, al) = channels switch
            {
                1 => (pixels[s], pixels[s], pixels[s], (byte)255),
                2 => (pixels[s], pixels[s], pixels[s], pixels[s + 1]),
                3 => (pixels[s], pixels[s + 1], pixels[s + 2], (byte)255),
                _ => (pixels[s], pixels[s + 1], pixels[s + 2], pixels[s + 3]),
            };
            rgba[(p * 4) + 0] = r;
            rgba[(p * 4) + 1] = g;
            rgba[(p * 4) + 2] = bl;
            rgba[(p * 4) + 3] = al;
        }

        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour closest to a + b - c, with ties going to a, then b; the order must
        // match the encoder's. For 50, 60 and 40 the estimate is 70, so b is taken.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
