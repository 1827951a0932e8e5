/*
 * Checks the Unix permission bits that opening a PreferenceStore leaves on its data folder, on the
 * replays folder inside it and on files written there. One test starts with no folder, the other
 * with folders that other users can read, and both read the modes back from the file system. A
 * memory sink catches the "files:" lines that report a tightened folder.
 */
using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;

namespace Ostrel.Engine.Tests.Storage;

/// <summary>The data folder is the player's alone: made 0700 with files 0600, and an open one closed once.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
[Collection(ProcessWideState.Name)]
public sealed class PrivateFolderTests : IDisposable
{
    /// <summary>
    /// C# has no octal literals, hence the hex: 0x1ED is 493, which is 7*64 + 5*8 + 5.
    /// </summary>
    private const UnixFileMode Open = (UnixFileMode)0x1ED; // 0755
    private readonly TempFolder _parent = new();
    private readonly MemoryLogSink _log = new();

    public PrivateFolderTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _parent.Dispose();
    }

    [Fact]
    public void A_new_folder_and_every_file_written_in_it_are_the_owners_alone()
    {
        var folder = _parent.File("data");
        using (var store = PreferenceStore.Open(folder))
        {
            store.SetInt("v", 1);
            store.Flush();
            store.Files.Write("replays/replay-000001.json", "{}"u8.ToArray());
            store.WaitForWrites();
            using var sink = new FileLogSink(Path.Combine(folder, "ostrel.log"));
            sink.Write(LogLevel.Info, "a line");
        }

        Assert.Equal(PrivateFolder.Mode, File.GetUnixFileMode(folder));
        Assert.Equal(PrivateFolder.Mode, File.GetUnixFileMode(Path.Combine(folder, "replays")));
        foreach (var file in new[] { "prefs.json", "prefs.lock", "ostrel.log", "replays/replay-000001.json" })
        {
            // The name is paired with the mode so that a failure shows which file is wrong.
            Assert.Equal((file, PrivateFolder.FileMode), (file, File.GetUnixFileMode(Path.Combine(folder, file))));
        }

        // A folder created private needs no tightening, so nothing may be reported.
        Assert.DoesNotContain(_log.Messages, m => m.StartsWith("files:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_left_open_is_closed_once_with_one_line()
    {
        var folder = Directory.CreateDirectory(_parent.File("data")).FullName;
        var replays = Directory.CreateDirectory(Path.Combine(folder, "replays")).FullName;
        // Set explicitly, because the mode a new directory gets depends on the process's umask.
        File.SetUnixFileMode(folder, Open);
        File.SetUnixFileMode(replays, Open);

        PreferenceStore.Open(folder).Dispose();
        PreferenceStore.Open(folder).Dispose();

        Assert.Equal(PrivateFolder.Mode, File.GetUnixFileMode(folder));
        Assert.Equal(PrivateFolder.Mode, File.GetUnixFileMode(replays));
        var lines = _log.Messages.Where(m => m.StartsWith("files:", StringComparison.Ordinal)).ToList();
        // One line each for the data folder and replays; the second open finds both private and
        // adds none.
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Contains("was open to other users (755); made private (700)", l, StringComparison.Ordinal));
    }
}
