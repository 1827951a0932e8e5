namespace Ostrel.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Receives every log entry; one call per entry, even when the text spans several lines.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The platform log: plain text entries to standard error (the process's) and to the sinks added by the
/// calling run (see <see cref="Hosting.RunState"/>), so two runs on two threads never read each other's lines.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] s_processSinks = [new StandardErrorLogSink()];

    private static RunSinks Run => Hosting.RunState.Get<RunSinks>();

    public static void AddSink(ILogSink sink)
    {
        var run = Run;
        lock (run)
        {
            run.Sinks = [.. run.Sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink) => Run.Remove(sink);

    /// <summary>True while <paramref name="sink"/> receives this run's entries (a failing sink is dropped).</summary>
    public static bool Contains(ILogSink sink) => Array.IndexOf(Run.Sinks, sink) >= 0 || Array.IndexOf(s_processSinks, sink) >= 0;

    /// <summary>Drops the standard-error sink, for runs whose output is read by a test.</summary>
    public static void RemoveStandardError()
    {
        lock (Gate)
        {
            s_processSinks = Array.FindAll(s_processSinks, s => s is not StandardErrorLogSink);
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception) => Write(LogLevel.Error, exception.ToString());

    public static void Write(LogLevel level, string message)
    {
        // A pasted log names no account: the home folder is written "~".
        message = UserPaths.Tidy(message);
        Write(s_processSinks, level, message, null);
        var run = Run;
        Write(run.Sinks, level, message, run);
    }

    private static void Write(ILogSink[] sinks, LogLevel level, string message, RunSinks? run)
    {
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
            {
                // A broken sink (full disk, closed pipe) must never take the game down with it: it goes, once.
                Drop(sink, e, run);
            }
        }
    }

    private static void Drop(ILogSink sink, Exception e, RunSinks? run)
    {
        if (run is not null)
        {
            if (!run.Remove(sink))
            {
                return;
            }
        }
        else
        {
            lock (Gate)
            {
                if (Array.IndexOf(s_processSinks, sink) < 0)
                {
                    return;
                }

                s_processSinks = Array.FindAll(s_processSinks, s => !ReferenceEquals(s, sink));
            }
        }

        try
        {
            Console.Error.WriteLine(UserPaths.Tidy($"[Warning] {sink} failed ({e.Message}); the game goes on without it"));
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The sinks one run added.</summary>
    private sealed class RunSinks
    {
        public ILogSink[] Sinks { get; set; } = [];

        public bool Remove(ILogSink sink)
        {
            lock (this)
            {
                if (Array.IndexOf(Sinks, sink) < 0)
                {
                    return false;
                }

                Sinks = Array.FindAll(Sinks, s => !ReferenceEquals(s, sink));
                return true;
            }
        }
    }
}

public sealed class StandardErrorLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var error = Console.Error;
        error.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
    }
}

/// <summary>Keeps entries in memory so tests can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _entries = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Entries => _entries;

    public IEnumerable<string> Messages => _entries.Select(e => e.Message);

    public void Write(LogLevel level, string message)
    {
        lock (_entries)
        {
            _entries.Add((level, message));
        }
    }

    public void Clear()
    {
        lock (_entries)
        {
            _entries.Clear();
        }
    }
}

/// <summary>
/// Appends entries to a text file, each line led by its UTC time. At <see cref="RotateBytes"/> the file
/// becomes "&lt;name&gt;.1" (replacing the older one) and a new file starts. A file that cannot be opened is
/// reported once on standard error; one that fails while written throws, and the log then drops the sink.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The size at which the file is rotated.</summary>
    public const long DefaultRotateBytes = 1L << 20;

    private readonly object _gate = new();
    private readonly TimeProvider _time;
    private readonly string _path;
    private StreamWriter? _writer;
    private long _length;
    private char[] _line = new char[256];

    public FileLogSink(string path, TimeProvider? time = null, long rotateBytes = DefaultRotateBytes)
    {
        _path = path;
#pragma warning disable RS0030 // A log line's time is the wall clock's by definition: it is read by people, not by the game.
        _time = time ?? TimeProvider.System;
#pragma warning restore RS0030
        RotateBytes = rotateBytes;
        try
        {
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(UserPaths.Tidy($"[Warning] log file {path} cannot be written: {e.Message}"));
        }
    }

    public long RotateBytes { get; }

    /// <summary>The older file kept by rotation.</summary>
    public static string OlderPath(string path) => path + ".1";

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }

            // The line is put together in a buffer kept for the purpose: a swipe's line costs no allocation.
            var line = Format(_time.GetUtcNow().UtcDateTime, level, message);
            var bytes = System.Text.Encoding.UTF8.GetByteCount(line);
            try
            {
                if (_length > 0 && _length + bytes > RotateBytes)
                {
                    Rotate();
                }

                _writer.Write(line);
                _length += bytes;
            }
            catch
            {
                Abandon();
                throw;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            Abandon();
        }
    }

    public override string ToString() => $"log file {_path}";

    private ReadOnlySpan<char> Format(DateTime stamp, LogLevel level, string message)
    {
        var prefix = level switch
        {
            LogLevel.Info => "",
            LogLevel.Warning => "[Warning] ",
            LogLevel.Error => "[Error] ",
            _ => $"[{level}] ",
        };

        // "2027-01-01T04:29:18.136Z " is 25 characters; the newline ends it.
        var length = 25 + prefix.Length + message.Length + 1;
        if (_line.Length < length)
        {
            _line = new char[Math.Max(length, _line.Length * 2)];
        }

        var span = _line.AsSpan();
        stamp.TryFormat(span, out var written, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        span[written++] = ' ';
        prefix.CopyTo(span[written..]);
        written += prefix.Length;
        message.CopyTo(span[written..]);
        written += message.Length;
        span[written++] = '\n';
        return span[..written];
    }

    private void Open()
    {
        // Never through a link planted in the log's place, and never into anything but a file of ours.
        var stream = new FileStream(Storage.DataFile.OpenForAppendSettingAside(_path, alsoRead: false, out var setAside), FileAccess.Write);
        _length = stream.Seek(0, SeekOrigin.End);
        _writer = new StreamWriter(stream) { AutoFlush = true };
        if (setAside is not null)
        {
            Console.Error.WriteLine(UserPaths.Tidy($"[Warning] log file: {setAside}; a new log starts"));
            Write(LogLevel.Warning, $"log file: {setAside}; a new log starts");
        }
    }

    private void Rotate()
    {
        _writer!.Dispose();
        _writer = null;
        File.Move(_path, OlderPath(_path), overwrite: true);
        Open();
    }

    private void Abandon()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            // A full disk makes even the close's flush fail; what it held is lost either way.
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
    }
}
