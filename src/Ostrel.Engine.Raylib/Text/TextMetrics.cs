using Ostrel.Engine.UI;
using Raylib_cs;

namespace Ostrel.Engine.Raylib.Text;

/// <summary>
/// The faces the UI pass draws with, baked the same way but never uploaded, so text can be measured
/// without a window: the size a label is drawn at in its rectangle, its lines' widths, and how tall
/// its capitals stand.
/// </summary>
public sealed class TextMetrics : IDisposable
{
    private readonly FontBaking _baking;
    private readonly Font _regular;
    private readonly Font _bold;

    // Only its lines of text, encoded as drawing encodes them; it never loads a font.
    private readonly FontCache _lines = new();

    private TextMetrics(FontBaking baking, string family)
    {
        _baking = baking;
        Family = family;
        _regular = (baking.Regular ?? baking.Bold)!.ForMeasuring();
        _bold = (baking.Bold ?? baking.Regular)!.ForMeasuring();
    }

    /// <summary>The family found, as the renderer finds it.</summary>
    public string Family { get; }

    /// <summary>Bakes the family the renderer would use; null when the system has none.</summary>
    public static TextMetrics? Bake()
    {
        var baking = FontBaking.Now();
        if (baking.Family is { } family && (baking.Regular ?? baking.Bold) is not null)
        {
            return new TextMetrics(baking, family);
        }

        baking.Discard();
        return null;
    }

    /// <summary>The size <paramref name="label"/> is drawn at in a rectangle of that many pixels, <paramref name="pixelScale"/> screen pixels to its reference pixel.</summary>
    public float DrawnSize(Label label, float pixelScale, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(label);
        return FontCache.DrawnSize(Face(label.Bold), _lines.Lines(label.Text), label, pixelScale, width, height);
    }

    /// <summary>The widths of the label's lines at <paramref name="size"/> pixels.</summary>
    public float[] LineWidths(Label label, float size)
    {
        ArgumentNullException.ThrowIfNull(label);
        var lines = _lines.Lines(label.Text);
        var widths = new float[lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            widths[i] = FontCache.Measure(Face(label.Bold), lines[i], size).X;
        }

        return widths;
    }

    /// <summary>The height of a capital H at <paramref name="size"/> pixels, as its glyph is rasterised.</summary>
    public unsafe float CapHeight(float size, bool bold)
    {
        var font = Face(bold);
        var index = Raylib_cs.Raylib.GetGlyphIndex(font, 'H');
        return font.Recs[index].Height * size / font.BaseSize;
    }

    public void Dispose()
    {
        _lines.Dispose();
        _baking.Discard();
    }

    private Font Face(bool bold) => bold ? _bold : _regular;
}
