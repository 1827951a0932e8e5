using CommonKit.Extensions;
using Ostrel.Engine.Rendering;

namespace CommonKit;

/// <summary>The stage colours a designer picked; hands out a random one that differs from the last.</summary>
public sealed class ColorPalette
{
    // The square of 1e-5 in single precision.
    private const float SameColorThreshold = 9.9999994e-11f;

    private readonly Color[] _stageColors;
    private Color? _lastStageColor;

    public ColorPalette(params Color[] stageColors)
    {
        _stageColors = stageColors;
    }

    public Color[] StageColors => _stageColors;

    /// <summary>
    /// A random palette colour other than the previous one. A palette whose colours all equal the previous
    /// one keeps returning it rather than searching forever. An empty palette fails with "List is Empty".
    /// </summary>
    public Color StageColor()
    {
        Color picked;
        if (_lastStageColor is not { } last || !HasOtherThan(last))
        {
            picked = _stageColors.Random();
        }
        else
        {
            do
            {
                picked = _stageColors.Random();
            }
            while (Same(picked, last));
        }

        _lastStageColor = picked;
        return picked;
    }

    private static bool Same(Color a, Color b)
    {
        var r = a.R - b.R;
        var g = a.G - b.G;
        var bl = a.B - b.B;
        var al = a.A - b.A;
        return (r * r) + (g * g) + (bl * bl) + (al * al) < SameColorThreshold;
    }

    private bool HasOtherThan(Color color)
    {
        foreach (var c in _stageColors)
        {
            if (!Same(c, color))
            {
                return true;
            }
        }

        return false;
    }
}
