namespace Ostrel.Window.Tests;

/// <summary>What a test can say about a screenshot without knowing exactly what it shows.</summary>
public static class ScreenshotChecks
{
    /// <summary>Share of pixels (0..1) that differ from the top-left pixel, the background.</summary>
    public static double ShareUnlikeBackground(PngImage image)
    {
        var background = image[0, 0];
        var differing = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (Distance(image[x, y], background) > 24)
                {
                    differing++;
                }
            }
        }

        return differing / (double)(image.Width * image.Height);
    }

    /// <summary>Share of pixels (0..1) that differ between two images of one size.</summary>
    public static double ShareChanged(PngImage a, PngImage b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var changed = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                if (Distance(a[x, y], b[x, y]) > 24)
                {
                    changed++;
                }
            }
        }

        return changed / (double)(a.Width * a.Height);
    }

    private static int Distance((byte R, byte G, byte B, byte A) p, (byte R, byte G, byte B, byte A) q) =>
        Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
}
