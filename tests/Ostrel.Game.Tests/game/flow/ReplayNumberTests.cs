/*
 * Puts one replay file into a fresh temporary folder, keeps a new replay through the archive and
 * checks which number it gets. The archive writes through a background writer, so the test waits
 * for the writes before it looks at the disk. Messages are caught by a sink added to the shared
 * log, which Dispose takes out again.
 */
using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Flow;

/// <summary>Replay numbers never overflow: names beyond six digits are none of ours, and the last number is the last.</summary>
public sealed class ReplayNumberTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ostrel-replays-").FullName;
    private readonly MemoryLogSink _log = new();

    public ReplayNumberTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// 2147483647 is the largest int, and one more would overflow; with ten digits it is not
    /// counted, so numbering starts at 1. 000041 leads to 42, and 999999 has no six-digit
    /// successor.
    /// </summary>
    [Theory]
    [InlineData("replay-2147483647.json", 1)]
    [InlineData("replay-9999999999.json", 1)]
    [InlineData("replay-000041.json", 42)]
    [InlineData("replay-999999.json", null)]
    public void The_next_replay_takes_the_next_six_digit_number_or_is_refused_with_a_line(string existing, int? next)
    {
        Directory.CreateDirectory(Path.Combine(_folder, ReplayArchive.FolderName));
        File.WriteAllText(Path.Combine(_folder, ReplayArchive.FolderName, existing), "{}");
        using var writer = new BackgroundFileWriter(_folder);
        using var archive = new ReplayArchive(writer);
        var before = archive.Numbers().Count;
        var start = new BoardModel(3);
        start.Fill();

        archive.Keep(start.Snapshot(), "", [], 0);
        writer.WaitForWrites();

        if (next is { } number)
        {
            Assert.Equal(number, archive.Numbers()[^1]);
            Assert.True(File.Exists(Path.Combine(_folder, ReplayArchive.RelativePath(number))));
        }
        else
        {
            // A refused replay must leave the list as it was and say so once.
            Assert.Equal(before, archive.Numbers().Count);
            Assert.Single(_log.Messages, m => m.Contains("the numbers run out", StringComparison.Ordinal));
        }

        Assert.True(File.Exists(Path.Combine(_folder, ReplayArchive.FolderName, existing)), "a name not ours is left alone");
    }
}
