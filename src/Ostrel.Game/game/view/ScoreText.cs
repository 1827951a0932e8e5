using System.Globalization;

namespace Ostrel.Game.Presentation;

/// <summary>The one way scores and counts are written: whole numbers with grouped digits (1,536).</summary>
public static class ScoreText
{
    private const string Pattern = "#,##0";

    public static string Format(int value) => value.ToString(Pattern, CultureInfo.CurrentCulture);

    /// <summary>Writes into <paramref name="destination"/> without making a string, for a count-up that changes every frame.</summary>
    public static bool TryFormat(int value, Span<char> destination, out int written) =>
        value.TryFormat(destination, out written, Pattern, CultureInfo.CurrentCulture);
}
