/*
 * Tests BackgroundFileWriter, which takes file contents from a caller and writes them on a thread
 * of its own, and SaveStatus, which turns its outcomes into a reported problem. Writes are queued
 * by path, so a newer state replaces one still waiting; WaitForWrites lets a test see the disk
 * settled, and TryTakeOutcome hands back results. The IWriteDurability doubles at the end stand
 * where the writer flushes: one records and can block it, one measures allocation, one does
 * nothing. Blocking inside a flush is how tests make the writer fall behind at a known point.
 */
using System.Text;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;

namespace Ostrel.Engine.Tests.Storage;

public sealed class BackgroundFileWriterTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Each_write_flushes_the_whole_temporary_file_before_the_rename_and_the_folder_after_it()
    {
        var watch = new WatchingDurability(_folder.File("game.json"));
        using (var writer = new BackgroundFileWriter(_folder.Path, durability: watch))
        {
            writer.Write("game.json", "old"u8.ToArray());
            // Waiting after each operation keeps them from coalescing, so all three leave their
            // own entries in the recorded list.
            writer.WaitForWrites();
            writer.Write("game.json", "new"u8.ToArray());
            writer.WaitForWrites();
            writer.Delete("game.json");
            writer.WaitForWrites();
        }

        // Without the file flush a crash after the rename can leave an empty file; without the folder
        // flush it can bring back the old name. Either missing call changes this list.
        Assert.Equal(
            [
                "file: temporary holds 'old', target absent",
                "folder: target holds 'old'",
                "file: temporary holds 'new', target holds 'old'",
                "folder: target holds 'new'",
                "folder: target absent",
            ],
            watch.Calls);
        // Neither the deleted file nor a temporary one is left behind.
        Assert.Empty(_folder.Names());
    }

    [Fact]
    public void States_handed_over_while_a_write_runs_coalesce_into_the_newest_and_never_block_the_caller()
    {
        var watch = new WatchingDurability(_folder.File("game.json")) { Hold = new ManualResetEventSlim() };
        using var writer = new BackgroundFileWriter(_folder.Path, durability: watch);
        writer.Write("game.json", "1"u8.ToArray());
        // Until the writer has entered the flush, "1" could still be waiting in the queue, and the
        // next write would replace it instead of queuing behind it.
        Assert.True(watch.Entered.Wait(TimeSpan.FromSeconds(30)));

        // Taken off the queue but not yet renamed into place: a read still sees it, not the disk's older state.
        Assert.Equal("1", Encoding.UTF8.GetString(writer.ReadBytes("game.json")!));

        // The writer thread is stuck inside the first write; these return at once.
        writer.Write("game.json", "2"u8.ToArray());
        writer.Write("other.json", "x"u8.ToArray());
        writer.Write("game.json", "3"u8.ToArray());
        writer.Write("game.json", "4"u8.ToArray());
        // A read prefers the newest waiting state, over both the one being written and the disk.
        Assert.Equal("4", Encoding.UTF8.GetString(writer.ReadBytes("game.json")!));
        watch.Hold.Set();
        writer.WaitForWrites();

        Assert.Equal("4", File.ReadAllText(_folder.File("game.json")));
        Assert.Equal("x", File.ReadAllText(_folder.File("other.json")));
        // "3" replaced the waiting "2" and "4" replaced "3". "1" was already being written and "x"
        // has a path of its own, so neither counts.
        Assert.Equal(2, writer.CoalescedCount);
        // Three files reached the disk: "1", "4" and "x".
        Assert.Equal(3, watch.Calls.Count(c => c.StartsWith("file:", StringComparison.Ordinal)));
        // Outcomes come per write made, not per call to Write, so the two replaced states have
        // none. Both sides are sorted because the order between files is not under test.
        Assert.Equal(new[] { "game.json", "game.json", "other.json" }.Order(), Outcomes(writer).Select(o => o.RelativePath).Order());
    }

    [Fact]
    public void Copied_writes_own_their_bytes_coalesce_with_array_writes_and_reuse_their_buffers()
    {
        var watch = new WatchingDurability(_folder.File("game.json")) { Hold = new ManualResetEventSlim() };
        using var writer = new BackgroundFileWriter(_folder.Path, durability: watch);
        var buffer = new byte[8];
        // Saves through the span overload and then fills the shared buffer with '#', so any later
        // use of the caller's memory would show up as wrong text. Eight bytes are just enough for
        // the longest text, "steady 1".
        void Save(string text)
        {
            var length = Encoding.UTF8.GetBytes(text, buffer);
            writer.Write("game.json", buffer.AsSpan(0, length));
            buffer.AsSpan().Fill((byte)'#');
        }

        Save("first");
        Assert.True(watch.Entered.Wait(TimeSpan.FromSeconds(30)));

        // The caller overwrites its buffer at once: what waits, what is read and what is written are copies.
        Save("two");
        // Taken while "two" is waiting and checked after "longer" has replaced it, which shows
        // that a returned array is not overwritten when buffers are reused.
        var read = writer.ReadBytes("game.json")!;
        Save("longer");
        Assert.Equal("two", Encoding.UTF8.GetString(read));
        Assert.Equal("longer", Encoding.UTF8.GetString(writer.ReadBytes("game.json")!));
        // The array overload joins the same queue entry: it replaces "longer" and is replaced by
        // "last".
        writer.Write("game.json", "array"u8.ToArray());
        Save("last");
        watch.Hold.Set();
        writer.WaitForWrites();
        Assert.Equal("last", File.ReadAllText(_folder.File("game.json")));
        // "longer", "array" and "last" each replaced a waiting state; "two" found none, as "first"
        // was already being written.
        Assert.Equal(3, writer.CoalescedCount);

        // Warm: a save while the previous one is written and one after it take the idle buffers.
        Save("warm");
        writer.WaitForWrites();
        // This counter covers the calling thread alone, so what the writer thread allocates does
        // not enter into it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Save("steady 1");
        Save("steady 2");
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        writer.WaitForWrites();
        Assert.Equal(0, allocated);
        Assert.Equal("steady 2", File.ReadAllText(_folder.File("game.json")));
    }

    [Fact]
    public void A_save_while_the_writer_is_behind_allocates_nothing_even_if_it_never_fell_behind_before()
    {
        // Hold starts out set, so flushes pass straight through until the test resets it.
        var watch = new WatchingDurability(_folder.File("game.json")) { Hold = new ManualResetEventSlim(initialState: true) };
        using var writer = new BackgroundFileWriter(_folder.Path, durability: watch);
        var buffer = "a game in progress"u8.ToArray();

        // Warm with a writer that keeps up, as on an idle machine.
        for (var i = 0; i < 3; i++)
        {
            writer.Write("game.json", buffer.AsSpan());
            writer.WaitForWrites();
        }

        // Now it is stuck in a write, as on a busy one: the next save must wait beside it.
        watch.Hold.Reset();
        // Entered is still set from the warm-up writes. Without this reset the wait below would
        // return before the writer had reached the new flush.
        watch.Entered.Reset();
        writer.Write("game.json", buffer.AsSpan());
        Assert.True(watch.Entered.Wait(TimeSpan.FromSeconds(30)));
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The measured save: the writer holds the previous one, so this one needs a second buffer,
        // which must already exist.
        writer.Write("game.json", buffer.AsSpan());
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Hold.Set();
        writer.WaitForWrites();
        Assert.Equal(0, allocated);
        Assert.Equal("a game in progress", File.ReadAllText(_folder.File("game.json")));
    }

    [Fact]
    public void Saving_and_deleting_a_file_over_and_over_costs_the_writer_thread_no_allocation_once_warm()
    {
        var counting = new CountingDurability();
        using var writer = new BackgroundFileWriter(_folder.Path, durability: counting);
        var buffer = "a game in progress"u8.ToArray();

        // A game: a save each move, then the finished game's file goes. The first one warms the writer.
        for (var game = 0; game < 4; game++)
        {
            // Three saves and a delete make one game.
            foreach (var delete in new[] { false, false, false, true })
            {
                if (delete)
                {
                    writer.Delete("game.json");
                }
                else
                {
                    writer.Write("game.json", buffer.AsSpan());
                }

                // Finishing each operation before the next prevents coalescing, so each one has
                // its own folder flush and its own measurement.
                writer.WaitForWrites();
                // Outcomes are taken as they come, so they do not pile up in the writer during the
                // measured rounds.
                while (writer.TryTakeOutcome(out var outcome))
                {
                    Assert.True(outcome.Succeeded, outcome.Error);
                }
            }
        }

        // Four games of four operations, with one folder flush each.
        Assert.Equal(16, counting.Count);
        // The first four figures belong to the warm-up game and are left out; the remaining twelve
        // must be zero.
        Assert.All(counting.WriterThreadBytes[4..counting.Count], bytes => Assert.Equal(0, bytes));
        Assert.False(File.Exists(_folder.File("game.json")));
    }

    [Fact]
    public void Coalesced_store_writes_tell_every_caller_and_keep_a_backup_only_when_each_allowed_it()
    {
        // A file has to exist beforehand so that the first write already has something to back up.
        File.WriteAllText(_folder.File("s.json"), "0");
        var told = new List<string>();
        Action<bool> Tell(string who) => ok =>
        {
            // The callbacks may come from the writer's thread, so additions to the list are
            // locked.
            lock (told)
            {
                told.Add($"{who} {ok}");
            }
        };

        // Both allowed a backup: the file the coalesced write replaced ("1") becomes it.
        var watch = new WatchingDurability(_folder.File("s.json")) { Hold = new ManualResetEventSlim() };
        using (var writer = new BackgroundFileWriter(_folder.Path, durability: watch))
        {
            writer.Write("s.json", "1"u8.ToArray(), "s.bak", Tell("a"));
            Assert.True(watch.Entered.Wait(TimeSpan.FromSeconds(30)));
            writer.Write("s.json", "2"u8.ToArray(), "s.bak", Tell("b"));
            writer.Write("s.json", "3"u8.ToArray(), "s.bak", Tell("c"));
            watch.Hold.Set();
            writer.WaitForWrites();
        }

        Assert.Equal("3", File.ReadAllText(_folder.File("s.json")));
        // The first write backed up "0", then the coalesced one replaced "1" and backed that up.
        // "2" never reached the disk, so it cannot appear here.
        Assert.Equal("1", File.ReadAllText(_folder.File("s.bak")));
        // The caller of "2" is told of success as well, because the newer state that took its
        // place was written.
        Assert.Equal(["a True", "b True", "c True"], told.Order(StringComparer.Ordinal));

        // One of them did not (the store file was damaged, say): the backup is left alone, either way round.
        foreach (var (first, second) in new[] { ((string?)null, (string?)"s.bak"), ("s.bak", null) })
        {
            // A write to another file keeps the writer busy, so the two writes to s.json wait
            // together and coalesce.
            watch = new WatchingDurability(_folder.File("other.json")) { Hold = new ManualResetEventSlim() };
            using var writer = new BackgroundFileWriter(_folder.Path, durability: watch);
            writer.Write("other.json", "x"u8.ToArray());
            Assert.True(watch.Entered.Wait(TimeSpan.FromSeconds(30)));
            writer.Write("s.json", "4"u8.ToArray(), first, null);
            writer.Write("s.json", "5"u8.ToArray(), second, null);
            watch.Hold.Set();
            writer.WaitForWrites();

            Assert.Equal("5", File.ReadAllText(_folder.File("s.json")));
            // Had either pass made a backup, s.bak would now hold "3" or "5" instead of the "1"
            // left from before.
            Assert.Equal("1", File.ReadAllText(_folder.File("s.bak")));
        }
    }

    [Fact]
    public void Missing_contents_are_refused_rather_than_taken_for_a_delete()
    {
        File.WriteAllText(_folder.File("game.json"), "kept");
        using (var writer = new BackgroundFileWriter(_folder.Path))
        {
            Assert.Throws<ArgumentNullException>(() => writer.Write("game.json", null!));
            Assert.Throws<ArgumentNullException>(() => writer.Write("game.json", null!, "game.bak", null));
            // Gives anything wrongly queued by the refused calls time to take effect before the
            // file is checked.
            writer.WaitForWrites();
        }

        Assert.Equal("kept", File.ReadAllText(_folder.File("game.json")));
    }

    [Fact]
    public void A_failed_write_comes_back_as_an_outcome_and_the_next_write_tries_again()
    {
        // A folder under the target's name makes the final rename fail.
        Directory.CreateDirectory(_folder.File("game.json"));
        using var writer = new BackgroundFileWriter(_folder.Path);
        writer.Write("game.json", "1"u8.ToArray());
        writer.WaitForWrites();
        var failed = Assert.Single(Outcomes(writer));
        Assert.False(failed.Succeeded);
        Assert.False(string.IsNullOrEmpty(failed.Error));
        Assert.True(Directory.Exists(_folder.File("game.json")));
        // The failed write must clean up its temporary file.
        Assert.DoesNotContain(_folder.Names(), n => n.Contains(".tmp-", StringComparison.Ordinal));

        Directory.Delete(_folder.File("game.json"));
        writer.Write("game.json", "2"u8.ToArray());
        writer.WaitForWrites();
        // The earlier outcome was already taken, so the single one here belongs to the retry.
        Assert.True(Assert.Single(Outcomes(writer)).Succeeded);
        Assert.Equal("2", File.ReadAllText(_folder.File("game.json")));
    }

    [Fact]
    public void Closing_waits_for_the_last_write_and_sub_folders_are_made()
    {
        var writer = new BackgroundFileWriter(_folder.Path);
        for (var i = 0; i < 50; i++)
        {
            // Fifty writes go to five names, so the last value for name n is 45 + n, such as 47
            // for replays/2.json. The replays folder does not exist beforehand.
            writer.Write($"replays/{i % 5}.json", Encoding.UTF8.GetBytes(i.ToString()));
        }

        // Disposed without WaitForWrites, so closing alone has to finish whatever is still queued.
        writer.Dispose();
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal((45 + i).ToString(), File.ReadAllText(_folder.File($"replays/{i}.json")));
        }

        // After closing, a write is ignored without an exception, and waiting returns instead of
        // blocking.
        writer.Write("late.json", [1]);
        writer.WaitForWrites();
        Assert.False(File.Exists(_folder.File("late.json")));
    }

    [Fact]
    public async Task A_writer_asleep_between_saves_is_woken_by_each_one_and_by_closing()
    {
        // Gaps of no time, a yield and a millisecond let the writer be anywhere between finishing a write
        // and waiting; a wake that is lost leaves WaitForWrites or the closing join waiting for ever.
        var run = Task.Run(() =>
        {
            for (var round = 0; round < 20; round++)
            {
                // A fresh writer per round repeats the closing twenty times. Skipping the flushes
                // keeps the 31 writes of a round quick.
                var writer = new BackgroundFileWriter(_folder.Path, durability: NoSync.Instance);
                for (var i = 0; i < 30; i++)
                {
                    writer.Write("game.json", [(byte)i]);
                    writer.WaitForWrites();
                    Assert.Equal([(byte)i], File.ReadAllBytes(_folder.File("game.json")));
                    Gap(i);
                }

                writer.Write("last.json", [(byte)round]);
                Gap(round);
                // The last write was not waited for, so closing must both wake the writer and let
                // it finish.
                writer.Dispose();
                Assert.Equal([(byte)round], File.ReadAllBytes(_folder.File("last.json")));
            }
        });

        // Times out (and fails) when a save or closing did not wake the writer.
        await run.WaitAsync(TimeSpan.FromSeconds(60));

        // Picks the pause from the remainder by three: none for 0, a yield for 1, a millisecond's
        // sleep for 2.
        static void Gap(int i)
        {
            if (i % 3 == 1)
            {
                Thread.Yield();
            }
            else if (i % 3 == 2)
            {
                Thread.Sleep(1);
            }
        }
    }

    [Fact]
    public void A_read_only_or_in_memory_writer_writes_nothing()
    {
        File.WriteAllText(_folder.File("game.json"), "theirs");
        // Covers both ways to get a writer that writes nothing: a real folder opened read-only,
        // and no folder at all.
        foreach (var writer in new[] { new BackgroundFileWriter(_folder.Path, readOnly: true), new BackgroundFileWriter(null) })
        {
            using (writer)
            {
                Assert.True(writer.WritesNothing);
                writer.Write("game.json", "mine"u8.ToArray());
                writer.Write("new.json", "mine"u8.ToArray());
                writer.Delete("game.json");
                writer.WaitForWrites();
                // Ignored operations yield no outcome, neither success nor failure.
                Assert.Empty(Outcomes(writer));
            }
        }

        Assert.Equal(["game.json"], _folder.Names());
        Assert.Equal("theirs", File.ReadAllText(_folder.File("game.json")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    [InlineData("../outside.json")]
    [InlineData("replays/../../x")]
    [InlineData("a//b")]
    public void A_path_outside_the_data_folder_is_refused(string path)
    {
        using var writer = new BackgroundFileWriter(_folder.Path);
        // The refusal reaches the caller at once as an exception, not later as a failed outcome.
        // The rows cover an empty path, a rooted one, two that climb out and one with an empty
        // segment.
        Assert.ThrowsAny<ArgumentException>(() => writer.Write(path, [1]));
    }

    [Fact]
    public void The_save_status_logs_a_failing_file_once_and_clears_when_it_is_written()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            using var writer = new BackgroundFileWriter(_folder.Path);
            var status = new SaveStatus(() => writer);
            // The folder in the file's place makes the writes to prefs.json fail until it is
            // deleted below.
            Directory.CreateDirectory(_folder.File("prefs.json"));
            for (var i = 0; i < 3; i++)
            {
                writer.Write("prefs.json", [1]);
                writer.WaitForWrites();
                // Tick passes on the outcomes finished so far. Three failures of the same file
                // must give a single log message.
                status.Tick();
            }

            // Success with another file must not clear the problem, since prefs.json is still
            // unwritten.
            writer.Write("other.json", [1]);
            writer.WaitForWrites();
            status.Tick();
            Assert.NotNull(status.Problem);
            Assert.Single(log.Messages, m => m.Contains("prefs.json cannot be written", StringComparison.Ordinal));

            Directory.Delete(_folder.File("prefs.json"));
            writer.Write("prefs.json", [1]);
            writer.WaitForWrites();
            status.Tick();
            Assert.Null(status.Problem);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// Empties the writer's outcome queue. Taking removes, so a second call returns just what
    /// finished since the first.
    /// </summary>
    private static List<FileWriteOutcome> Outcomes(BackgroundFileWriter writer)
    {
        var list = new List<FileWriteOutcome>();
        while (writer.TryTakeOutcome(out var outcome))
        {
            list.Add(outcome);
        }

        return list;
    }

    /// <summary>Skips the flushes, for tests that write many times and care only about order and waking.</summary>
    private sealed class NoSync : IWriteDurability
    {
        public static readonly NoSync Instance = new();

        public void SyncFile(WrittenFile file)
        {
        }

        public void SyncFolder(string folder)
        {
        }
    }

    /// <summary>
    /// Makes the real flushes, and at the end of each write (its folder flush) notes what the writer thread has
    /// allocated since the last one, read on that thread itself.
    /// </summary>
    private sealed class CountingDurability : IWriteDurability
    {
        /// <summary>
        /// Starts at zero, so the first difference includes everything the thread allocated before
        /// its first folder flush.
        /// </summary>
        private long _last;

        /// <summary>
        /// Allocated up front, so that noting a figure adds nothing to the thread's own count.
        /// </summary>
        public long[] WriterThreadBytes { get; } = new long[64];

        public int Count { get; private set; }

        public void SyncFile(WrittenFile file) => SystemWriteDurability.Instance.SyncFile(file);

        public void SyncFolder(string folder)
        {
            SystemWriteDurability.Instance.SyncFolder(folder);
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (Count < WriterThreadBytes.Length)
            {
                WriterThreadBytes[Count++] = now - _last;
            }

            // Updated even when the array is full, so a difference spans one write only.
            _last = now;
        }
    }

    /// <summary>Records each durability call with what the disk holds at that moment, then makes the real call.</summary>
    private sealed class WatchingDurability(string target) : IWriteDurability
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Set when a file flush begins and left set until a test resets it.
        /// </summary>
        public ManualResetEventSlim Entered { get; } = new();

        /// <summary>
        /// Null means file flushes are not held up; otherwise they wait until a test sets it.
        /// </summary>
        public ManualResetEventSlim? Hold { get; init; }

        public void SyncFile(WrittenFile file)
        {
            lock (Calls)
            {
                Calls.Add($"file: temporary holds '{File.ReadAllText(file.Path)}', target {Describe()}");
            }

            Entered.Set();
            // The limit lets the writer thread go on, and closing finish, when a test fails before
            // setting Hold.
            Hold?.Wait(TimeSpan.FromSeconds(30));
            SystemWriteDurability.Instance.SyncFile(file);
        }

        public void SyncFolder(string folder)
        {
            lock (Calls)
            {
                Calls.Add($"folder: target {Describe()}");
            }

            SystemWriteDurability.Instance.SyncFolder(folder);
        }

        /// <summary>
        /// Reads the target by its final name, so the text tells whether the rename or the delete
        /// has happened yet.
        /// </summary>
        private string Describe() => File.Exists(target) ? $"holds '{File.ReadAllText(target)}'" : "absent";
    }
}
