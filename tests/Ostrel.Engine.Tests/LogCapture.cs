using Ostrel.Engine.Logging;

namespace Ostrel.Engine.Tests;

/// <summary>
/// Collects the log entries of one test: those written on the thread that made the capture, where the
/// test's engine run lives, so tests running in parallel do not see each other's entries.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly ThreadSink _sink = new(Environment.CurrentManagedThreadId);

    public LogCapture()
    {
        Log.AddSink(_sink);
    }

    public MemoryLogSink Sink => _sink.Entries;

    public IReadOnlyList<(LogLevel Level, string Message)> Entries => Sink.Entries;

    public void Dispose() => Log.RemoveSink(_sink);

    private sealed class ThreadSink(int threadId) : ILogSink
    {
        public MemoryLogSink Entries { get; } = new();

        public void Write(LogLevel level, string message)
        {
            if (Environment.CurrentManagedThreadId == threadId)
            {
                Entries.Write(level, message);
            }
        }
    }
}
