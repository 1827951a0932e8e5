using Ostrel.Engine.Logging;

namespace Ostrel.Engine.Tests;

/// <summary>Collects log entries for the length of a test.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture()
    {
        Log.AddSink(Sink);
    }

    public MemoryLogSink Sink { get; } = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Entries => Sink.Entries;

    public void Dispose() => Log.RemoveSink(Sink);
}
