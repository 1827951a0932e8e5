using Ostrel.Engine.Rendering;

namespace Ostrel.Engine.UI;

/// <summary>
/// A line of text. On a screen-space canvas its font size is in reference pixels of the canvas; under a
/// world-space canvas its font size is in canvas units, scaled by the canvas object's scale.
/// </summary>
public class Label : Graphic
{
    public Label()
    {
        Color = Color.Black;
    }

    private string? _text = string.Empty;
    private char[] _chars = [];
    private int _length;

    /// <summary>The text; one written with <see cref="SetText"/> becomes a string only when read here.</summary>
    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set => _text = value ?? string.Empty;
    }

    /// <summary>The text as it is held, without making a string of it.</summary>
    public ReadOnlySpan<char> TextSpan => _text is { } text ? text.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>
    /// True while the text was given as a string: drawing may keep what it makes of it. Text written with
    /// <see cref="SetText"/> changes often (a count-up) and is drawn from the label's own buffer.
    /// </summary>
    public bool HasTextString => _text is not null;

    /// <summary>Copies <paramref name="text"/> into the label's own buffer, so a text that changes every frame allocates nothing.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(TextSpan))
        {
            return;
        }

        if (_chars.Length < text.Length)
        {
            _chars = new char[Math.Max(16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)text.Length))];
        }

        text.CopyTo(_chars);
        _length = text.Length;
        _text = null;
    }

    /// <summary>The size the text is drawn at when it fits; with <see cref="ShrinkToFit"/> the largest.</summary>
    public float FontSize { get; set; } = 36f;

    /// <summary>Whether text too wide or too tall for the rectangle is drawn smaller (<see cref="TextFit"/>) rather than past its edges.</summary>
    public bool ShrinkToFit { get; set; } = true;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }
}
