using System.Globalization;

namespace CommonKit.Extensions;

public static class StringExtensions
{
    /// <summary>The number in <paramref name="value"/> with the current culture's digit grouping, rounded to a whole number.</summary>
    public static string FormatCurrency(this string value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return value;
        }

        if (!decimal.TryParse(value, NumberStyles.Number, CultureInfo.CurrentCulture, out var number))
        {
            throw new ArgumentException("Input string is not a valid decimal value.", nameof(value));
        }

        // The custom pattern rounds halves away from zero, which is what a score display wants.
        return number.ToString("#,##0", CultureInfo.CurrentCulture);
    }
}
