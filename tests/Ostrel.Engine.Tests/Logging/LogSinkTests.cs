/*
 * Tests logging from both ends: how Log treats a sink that throws, and how FileLogSink formats,
 * rotates and writes its lines. UserPaths.Tidy, which shortens the home folder in a text, is
 * checked here too. File tests work in a TempFolder and take their time from FixedTime, so
 * expected lines can be written out in full.
 */
using Ostrel.Engine.Logging;
using Ostrel.Engine.Tests.Storage;
using Ostrel.Tests;

namespace Ostrel.Engine.Tests.LogSinks;

// Counts what reaches its own sinks, so no other test may log meanwhile.
[Collection(ProcessWideState.Name)]
public sealed class LogSinkTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A match must end at a folder boundary: /home/anna begins with /home/ann but belongs to
    /// someone else and stays as it is.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/.local/share/Ostrel/prefs.json unreadable", "~/.local/share/Ostrel/prefs.json unreadable")]
    [InlineData("data folder /home/ann", "data folder ~")]
    [InlineData("'/home/ann/x' and '/home/ann/y'", "'~/x' and '~/y'")]
    [InlineData("/home/anna/x is another user's", "/home/anna/x is another user's")]
    [InlineData("/tmp/x", "/tmp/x")]
    public void The_home_folder_is_written_as_a_tilde(string text, string expected) =>
        Assert.Equal(expected, UserPaths.Tidy(text, "/home/ann"));

    [Fact]
    public void A_sink_that_fails_is_dropped_and_the_others_go_on()
    {
        var failing = new FailingSink();
        var memory = new MemoryLogSink();
        Log.AddSink(failing);
        Log.AddSink(memory);
        try
        {
            Log.Warning("one");
            Log.Warning("two");
            Assert.False(Log.Contains(failing));
            // The first warning made the sink throw and lose its place, so the second never
            // reached it, while the memory sink got both.
            Assert.Equal(1, failing.Calls);
            Assert.Equal(["one", "two"], memory.Messages);
        }
        finally
        {
            // Log is shared by the whole process, so both sinks are taken out even when an
            // assertion fails.
            Log.RemoveSink(failing);
            Log.RemoveSink(memory);
        }
    }

    [Fact]
    public void The_log_file_stamps_each_line_with_utc_time_and_keeps_one_older_file()
    {
        var path = _folder.File("ostrel.log");
        // The offset of two hours shows the conversion: 05:06:07.089 local time must be stamped
        // 03:06:07.089Z.
        var time = new FixedTime(new DateTimeOffset(2026, 3, 4, 5, 6, 7, 89, TimeSpan.FromHours(2)));
        // A line here takes about 61 bytes, so at most three fit in 200 and ten entries force
        // several rotations.
        using (var sink = new FileLogSink(path, time, rotateBytes: 200))
        {
            for (var i = 0; i < 10; i++)
            {
                sink.Write(i % 2 == 0 ? LogLevel.Info : LogLevel.Error, $"entry {i} {new string('.', 20)}");
            }
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal("2026-03-04T03:06:07.089Z [Error] entry 9 ....................", lines[^1]);
        Assert.True(new FileInfo(path).Length <= 200);
        Assert.True(File.Exists(FileLogSink.OlderPath(path)));
        Assert.Equal(["ostrel.log", "ostrel.log.1"], _folder.Names().Order(StringComparer.Ordinal));

        // The newest entries, in order, across the two files; the oldest went with the rotation before.
        var entries = File.ReadAllLines(FileLogSink.OlderPath(path)).Concat(lines)
            .Select(l => int.Parse(System.Text.RegularExpressions.Regex.Match(l, @"entry (\d+)").Groups[1].Value)).ToList();
        // The surviving entries must be the last ones without a gap: if four remain, they are 6,
        // 7, 8 and 9.
        Assert.Equal(Enumerable.Range(10 - entries.Count, entries.Count), entries);
        Assert.InRange(entries.Count, 2, 9);
    }

    [OptimisedCodeFact]
    public void A_line_written_to_the_log_file_allocates_nothing_once_its_buffer_is_large_enough()
    {
        var path = _folder.File("ostrel.log");
        using var sink = new FileLogSink(path, new FixedTime(new DateTimeOffset(2026, 3, 4, 5, 6, 7, 89, TimeSpan.Zero)));
        // Lets the sink do its first-use work before allocations are counted.
        sink.Write(LogLevel.Warning, "swipe = Left");

        Assert.Equal(0, SteadyAllocation.BytesPerPass(() =>
        {
            sink.Write(LogLevel.Info, "swipe = Left");
            sink.Write(LogLevel.Warning, "input: swipe queue full, the oldest (Up) dropped");
        }));
        Assert.Equal("2026-03-04T05:06:07.089Z [Warning] input: swipe queue full, the oldest (Up) dropped", File.ReadAllLines(path)[^1]);
    }

    private sealed class FailingSink : ILogSink
    {
        public int Calls { get; private set; }

        public void Write(LogLevel level, string message)
        {
            // Counted before throwing, so the failed call itself is included.
            Calls++;
            throw new IOException("No space left on device");
        }
    }

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
    }
}
