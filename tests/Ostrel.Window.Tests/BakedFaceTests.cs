using Ostrel.Engine.Raylib.Text;

namespace Ostrel.Window.Tests;

/// <summary>The fonts' atlas and its mip chain as made off the frame thread, before any window exists.</summary>
public sealed class BakedFaceTests
{
    // Two bytes a texel (gray, alpha); the gray of a font atlas is always 255, so the cases vary the alpha.
    public static TheoryData<string, int, int, byte[], byte[]> Chains => new()
    {
        // The driver samples each 2 x 2 at its shared corner: halfway along each row, rounded up, then halfway
        // between the rows. That is not the rounded mean: 1, 0, 0, 0 gives 1, where (1 + 2) / 4 gives 0.
        { "2 x 2, the driver's rounding", 2, 2, [255, 1, 255, 0, 255, 0, 255, 0], [255, 1] },
        { "2 x 2, full and empty alternate", 2, 2, [255, 0, 255, 255, 255, 255, 255, 0], [255, 128] },
        { "4 x 1 halves along x only, then to one texel", 4, 1, [255, 0, 255, 100, 255, 200, 255, 255], [255, 50, 255, 228, 255, 139] },
        { "1 x 2 halves along y only", 1, 2, [255, 10, 255, 21], [255, 16] },
        { "3 x 3: the odd last column and row are left out", 3, 3, [255, 0, 255, 0, 255, 90, 255, 0, 255, 0, 255, 90, 255, 90, 255, 90, 255, 90], [255, 0] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Each_level_is_made_from_the_one_above(string chain, int width, int height, byte[] top, byte[] below)
    {
        var mipmaps = BakedFace.MipCount(width, height);
        var levels = new byte[BakedFace.ChainBytes(width, height, mipmaps)];
        top.CopyTo(levels, 0);

        BakedFace.FillChain(levels, width, height, mipmaps);

        Assert.True(below.AsSpan().SequenceEqual(levels.AsSpan(top.Length)), $"{chain}: {string.Join(", ", levels[top.Length..])}");
    }

    [Theory]
    [InlineData(2048, 1024, 12)]
    [InlineData(2048, 2048, 12)]
    [InlineData(1, 1, 1)]
    [InlineData(5, 3, 3)]
    public void The_chain_goes_down_to_one_texel_as_gl_counts_it(int width, int height, int levels) =>
        Assert.Equal(levels, BakedFace.MipCount(width, height));

    [Fact]
    public void The_family_is_baked_on_a_worker_and_files_that_are_no_font_give_no_face()
    {
        var baking = FontBaking.StartInBackground().Wait();
        try
        {
            if (baking.Family is null)
            {
                Assert.Null(baking.Regular);
                Assert.Empty(baking.Warnings);
            }
            else
            {
                Assert.Empty(baking.Warnings);
                var face = Assert.IsType<BakedFace>(baking.Regular);
                Assert.Equal(FontCache.AtlasSize, face.Size);
                Assert.Equal(BakedFace.MipCount(face.Width, face.Height), face.Mipmaps);
                Assert.True(baking.OneFace || baking.Bold is not null);
            }
        }
        finally
        {
            baking.Discard();
        }

        // Handed to the rasteriser, these would be read past their end.
        var notAFont = Path.GetTempFileName();
        try
        {
            foreach (var contents in new[] { "", "not a font", "a text file of some length that is no font at all" })
            {
                File.WriteAllText(notAFont, contents);
                Assert.Null(BakedFace.Bake(notAFont, FontCache.AtlasSize, [65, 66]));
            }
        }
        finally
        {
            File.Delete(notAFont);
        }
    }
}
