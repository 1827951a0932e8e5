namespace Ostrel.Engine.UI;

/// <summary>
/// How big a label's text is drawn: its font size, made smaller when the widest line or the lines
/// together would pass the rectangle's edges. Text widths grow in step with the size, so one measure
/// at the font size gives the size that fits.
/// </summary>
public static class TextFit
{
    /// <summary>A line's height as a share of the font size; lines are this far apart.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>The height of <paramref name="lines"/> lines of text at <paramref name="size"/>: the last line's glyphs only, not its spacing.</summary>
    public static float BlockHeight(float size, int lines) => size * (1f + (LineSpacing * (lines - 1)));

    /// <summary>
    /// The size to draw at: <paramref name="size"/>, or less so that a widest line of <paramref name="widest"/>
    /// pixels (measured at <paramref name="size"/>) and the block of <paramref name="lines"/> lines fit
    /// <paramref name="width"/> by <paramref name="height"/> pixels.
    /// </summary>
    public static float Size(float size, float widest, int lines, float width, float height)
    {
        var fitted = size;
        if (widest > width && widest > 0f)
        {
            fitted = size * width / widest;
        }

        var block = BlockHeight(size, Math.Max(1, lines));
        if (block > height && block > 0f)
        {
            fitted = MathF.Min(fitted, size * height / block);
        }

        return MathF.Max(1f, fitted);
    }
}
