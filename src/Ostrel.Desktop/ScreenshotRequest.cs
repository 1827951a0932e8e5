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

    /// <summary>
    /// Whether a PNG can be made at <paramref name="path"/> before any window opens: not a folder, under
    /// folders that exist or can be made, where this user may write. Creates nothing that stays.
    /// </summary>
    public static bool CanBeWritten(string path, out string error)
    {
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"'{path}' is not a usable path";
            return false;
        }

        if (Directory.Exists(full))
        {
            error = $"'{path}' is a folder, not a file";
            return false;
        }

        var folder = System.IO.Path.GetDirectoryName(full);
        while (folder is not null && !Directory.Exists(folder))
        {
            if (File.Exists(folder))
            {
                error = $"'{path}' cannot be written: {folder} is a file, not a folder";
                return false;
            }

            folder = System.IO.Path.GetDirectoryName(folder);
        }

        try
        {
            if (File.Exists(full))
            {
                // Opened for writing without changing it: a read-only file fails here.
                using var existing = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
            else if (folder is not null)
            {
                using var probe = new FileStream(System.IO.Path.Combine(folder, $".ostrel-probe-{Environment.ProcessId}"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"'{path}' cannot be written: {e.Message}";
            return false;
        }

        error = string.Empty;
        return true;
    }
}
