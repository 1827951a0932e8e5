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

/// <summary>The platform log: plain text entries to standard error and to any added sinks.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new StandardErrorLogSink()];

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>Drops the standard-error sink, for runs whose output is read by a test.</summary>
    public static void RemoveStandardError()
    {
        lock (Gate)
        {
            _sinks = Array.FindAll(_sinks, s => s is not StandardErrorLogSink);
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception) => Write(LogLevel.Error, exception.ToString());

    public static void Write(LogLevel level, string message)
    {
        var sinks = _sinks;
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (IOException)
            {
                // A broken sink (full disk, closed pipe) must never take the game down with it.
            }
            catch (ObjectDisposedException)
            {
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

/// <summary>Appends entries to a text file; reports one failure and then stays quiet.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[Warning] log file {path} cannot be written: {e.Message}");
        }
    }

    public void Write(LogLevel level, string message)
    {
        if (_writer is null)
        {
            return;
        }

        lock (_writer)
        {
            _writer.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
        }
    }

    public void Dispose() => _writer?.Dispose();
}
