using System.Text;
using Microsoft.Win32.SafeHandles;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;

namespace Ostrel.Service;

/// <summary>
/// The game's own analytics log: one JSON object per line in <c>events.jsonl</c>, readable by the player.
/// At <see cref="RotateBytes"/> the file becomes <c>events.jsonl.1</c> (replacing the older one). A read-only
/// run writes nothing; a file that cannot be written (no folder, disk full) is reported once and dropped for
/// the rest of the run, and never stops the game.
/// </summary>
public sealed class EventLogFile(Func<string?> folder, Func<bool>? readOnly = null, long rotateBytes = EventLogFile.DefaultRotateBytes)
{
    public const string FileName = "events.jsonl";

    public const long DefaultRotateBytes = 1L << 20;

    private readonly object _gate = new();
    private bool _dropped;
    private bool _noFolderReported;
    private bool _readOnlyReported;
    private string? _sizedPath;
    private long _length;
    private string? _pathFolder;
    private string? _path;

    /// <summary>The file the events go to; null when there is no data folder.</summary>
    public string? Path => folder() is { Length: > 0 } f ? System.IO.Path.Combine(f, FileName) : null;

    public long RotateBytes => rotateBytes;

    /// <summary>Appends one line; false when it was not written.</summary>
    public bool Append(string jsonLine)
    {
        ArgumentNullException.ThrowIfNull(jsonLine);
        return Append(Encoding.UTF8.GetBytes(jsonLine + "\n"));
    }

    /// <summary>Appends one line given as UTF-8 that ends in its newline; false when it was not written.</summary>
    public bool Append(ReadOnlySpan<byte> utf8Line)
    {
        if (utf8Line.IsEmpty || utf8Line[^1] != (byte)'\n')
        {
            throw new ArgumentException("A line ends in its newline.", nameof(utf8Line));
        }

        lock (_gate)
        {
            if (_dropped)
            {
                return false;
            }

            if (readOnly?.Invoke() == true)
            {
                if (!_readOnlyReported)
                {
                    _readOnlyReported = true;
                    Log.Warning($"analytics: this run is read-only; events are not written to {FileName}");
                }

                return false;
            }

            var path = CurrentPath();
            if (path is null)
            {
                if (!_noFolderReported)
                {
                    _noFolderReported = true;
                    Log.Warning($"analytics: no data folder; events are not written to {FileName}");
                }

                return false;
            }

            if (_sizedPath != path && DataFile.IsSymbolicLink(_pathFolder!.TrimEnd(System.IO.Path.DirectorySeparatorChar)))
            {
                // What a linked folder points to is not known to be the player's: nothing goes through it.
                _dropped = true;
                Log.Warning($"analytics: the folder {_pathFolder} is a symbolic link; events are not written to {FileName}");
                return false;
            }

            try
            {
                if (_sizedPath != path)
                {
                    // The first line of a run to this file: whatever cut its last line short (a kill, a full
                    // disk, an editor), the next line starts on a line of its own.
                    using var first = DataFile.OpenForAppendSettingAside(path, alsoRead: true, out var setAside);
                    if (setAside is not null)
                    {
                        Log.Warning($"analytics: {setAside}; events go to a new {FileName}");
                    }

                    _length = CutBackToWholeLines(first);
                    _sizedPath = path;
                }

                if (_length > 0 && _length + utf8Line.Length > rotateBytes)
                {
                    File.Move(path, path + ".1", overwrite: true);
                    _length = 0;
                }

                // One unbuffered write of the whole line: a kill leaves whole lines behind, and a write the
                // disk cuts short is cut back off. Never through a link, never into anything but a file of ours.
                using var handle = DataFile.OpenForAppend(path);
                var start = RandomAccess.GetLength(handle);
                try
                {
                    RandomAccess.Write(handle, utf8Line, start);
                }
                catch (IOException)
                {
                    TryTruncate(handle, start);
                    throw;
                }

                _length = start + utf8Line.Length;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                _dropped = true;
                Log.Warning($"analytics: events cannot be written to {path} ({e.Message}); the game goes on without them");
                return false;
            }
        }
    }

    /// <summary>The file's path, made again only when the data folder changes.</summary>
    private string? CurrentPath()
    {
        var now = folder();
        if (now is not { Length: > 0 })
        {
            return null;
        }

        if (!ReferenceEquals(now, _pathFolder))
        {
            _pathFolder = now;
            _path = System.IO.Path.Combine(now, FileName);
        }

        return _path;
    }

    /// <summary>Cuts a last line that has no newline off the file; the length left.</summary>
    private static long CutBackToWholeLines(SafeFileHandle handle)
    {
        var length = RandomAccess.GetLength(handle);
        Span<byte> chunk = stackalloc byte[4096];
        var end = length;
        while (end > 0)
        {
            var start = Math.Max(0, end - chunk.Length);
            var part = chunk[..(int)(end - start)];
            RandomAccess.Read(handle, part, start);
            var newline = part.LastIndexOf((byte)'\n');
            if (newline >= 0)
            {
                end = start + newline + 1;
                break;
            }

            end = start;
        }

        if (end < length)
        {
            RandomAccess.SetLength(handle, end);
            Log.Warning($"analytics: {FileName} ended in a cut line of {length - end} bytes; cut back to its last whole line");
        }

        return end;
    }

    private static void TryTruncate(SafeFileHandle handle, long length)
    {
        try
        {
            RandomAccess.SetLength(handle, length);
        }
        catch (IOException)
        {
        }
    }
}
