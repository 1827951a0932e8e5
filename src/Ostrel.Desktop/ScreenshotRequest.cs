using System.Globalization;

namespace Ostrel.Desktop;

/// <summary>A <c>FRAME:PATH</c> pair of <c>--screenshot</c>.</summary>
public readonly record struct ScreenshotRequest(int Frame, string Path)
{
    /// <summary>Splits at the first colon, so paths may hold colons of their own (drive letters).</summary>
    public static bool TryParse(string text, out ScreenshotRequest request, out string error)
    {
        request = default;
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || colon == text.Length - 1)
        {
            error = $"'{text}' is not FRAME:PATH";
            return false;
        }

        if (!int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            error = $"'{text[..colon]}' in '{text}' is not a frame number (1 or more)";
            return false;
        }

        var path = text[(colon + 1)..];
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"'{path}' must name a .png file";
            return false;
        }

        request = new ScreenshotRequest(frame, path);
        error = string.Empty;
        return true;
    }
}
