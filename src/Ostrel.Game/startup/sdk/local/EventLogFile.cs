using System.Text;
using Ostrel.Engine.Logging;

namespace Ostrel.Service;

/// <summary>
/// The game's own analytics log: one JSON object per line in <c>events.jsonl</c>, readable by the player.
/// A sink that cannot be written (no folder, read-only, disk full) is reported once and never stops the game.
/// </summary>
public sealed class EventLogFile(Func<string?> folder)
{
    public const string FileName = "events.jsonl";

    private readonly object _gate = new();
    private bool _failureReported;
    private bool _noFolderReported;

    /// <summary>The file the events go to; null when there is no data folder.</summary>
    public string? Path => folder() is { Length: > 0 } f ? System.IO.Path.Combine(f, FileName) : null;

    /// <summary>Appends one line; false when it could not be written.</summary>
    public bool Append(string jsonLine)
    {
        lock (_gate)
        {
            var path = Path;
            if (path is null)
            {
                if (!_noFolderReported)
                {
                    _noFolderReported = true;
                    Log.Warning($"analytics: no data folder; events are not written to {FileName}");
                }

                return false;
            }

            try
            {
                using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                var bytes = Encoding.UTF8.GetBytes(jsonLine + "\n");
                stream.Write(bytes);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                if (!_failureReported)
                {
                    _failureReported = true;
                    Log.Warning($"analytics: events cannot be written to {path} ({e.Message}); the game goes on without them");
                }

                return false;
            }
        }
    }
}
