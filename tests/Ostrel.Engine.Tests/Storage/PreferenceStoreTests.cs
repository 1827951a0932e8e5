/*
 * Exercises PreferenceStore on a temporary folder or in memory, and the static Preferences class
 * that forwards to an installed store. Setters change values in memory at once; Flush sends them
 * to disk, and a test calls WaitForWrites or disposes the store before it looks at the result. The
 * first store opened on a folder holds its lock, and another opened meanwhile is read-only, so the
 * order of opening and disposing matters. The log sinks and the installed store are process-wide,
 * hence the shared collection.
 */
using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;

namespace Ostrel.Engine.Tests.Storage;

[Collection(ProcessWideState.Name)]
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();

    public PreferenceStoreTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _folder.Dispose();
    }

    [Fact]
    public void Values_survive_a_flush_and_reopen_only_when_flushed()
    {
        using (var store = PreferenceStore.Open(_folder.Path))
        {
            store.SetString("name", "Zoë \"quoted\" \n line");
            store.SetInt("count", -42);
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
            store.Flush();
            // Set after the last flush, so it must be lost when the block ends. Dispose has to let
            // the flush already requested reach the disk, as nothing here waits for it, but must
            // not save later changes by itself.
            store.SetString("unflushed", "x");
        }

        using var reopened = PreferenceStore.Open(_folder.Path);
        Assert.Equal("Zoë \"quoted\" \n line", reopened.GetString("name"));
        Assert.Equal(-42, reopened.GetInt("count"));
        Assert.False(reopened.HasKey("gone"));
        Assert.False(reopened.HasKey("unflushed"));
    }

    [Fact]
    public void A_value_of_the_other_kind_reads_as_the_default()
    {
        using var store = PreferenceStore.InMemory();
        store.SetString("text", "5");
        store.SetInt("number", 5);
        // Nothing is converted between kinds: the text "5" would parse as 5, yet GetInt returns
        // the 7 passed in, and the number 5 reads as an empty string, just as an absent key does.
        Assert.Equal(7, store.GetInt("text", 7));
        Assert.Equal("", store.GetString("number"));
        Assert.Equal(3, store.GetInt("absent", 3));
        Assert.Equal("", store.GetString("absent"));
    }

    [Fact]
    public void A_value_that_is_too_long_is_refused_and_the_old_one_kept()
    {
        using var store = PreferenceStore.InMemory();
        store.SetString("k", "old");
        // The limit is inclusive: one character more returns false and leaves "old" in place,
        // while exactly MaxValueLength characters are stored whole.
        Assert.False(store.SetString("k", new string('a', PreferenceStore.MaxValueLength + 1)));
        Assert.Equal("old", store.GetString("k"));
        Assert.True(store.SetString("k", new string('a', PreferenceStore.MaxValueLength)));
        Assert.Equal(PreferenceStore.MaxValueLength, store.GetString("k").Length);
    }

    [Fact]
    public void Each_flush_keeps_the_previous_file_as_the_backup_and_leaves_no_temporary_file()
    {
        using var store = PreferenceStore.Open(_folder.Path);
        store.SetInt("v", 1);
        store.Flush();
        store.WaitForWrites();
        // The first flush has no earlier file to keep, so no backup may appear yet.
        Assert.False(System.IO.File.Exists(_folder.File(PreferenceStore.BackupFileName)));
        store.SetInt("v", 2);
        store.Flush();
        store.WaitForWrites();
        store.SetInt("v", 3);
        store.Flush();
        store.WaitForWrites();

        // Flushing 1, 2 and 3 in turn leaves 3 in the main file and 2 in the backup: one
        // generation is kept, and 1 is gone. The wait after each flush puts its file in place
        // before the next value is set.
        Assert.Contains("\"v\": 3", System.IO.File.ReadAllText(_folder.File(PreferenceStore.FileName)), StringComparison.Ordinal);
        Assert.Contains("\"v\": 2", System.IO.File.ReadAllText(_folder.File(PreferenceStore.BackupFileName)), StringComparison.Ordinal);
        Assert.Equal(
            new[] { PreferenceStore.FileName, PreferenceStore.BackupFileName, PreferenceStore.LockFileName }.Order(StringComparer.Ordinal),
            _folder.Names().Order(StringComparer.Ordinal));

        // The next run's first flush keeps the file it opened as the backup too.
        store.Dispose();
        // This store can write only because the one above was disposed and gave up the lock. The
        // using declaration disposes that first store again at the end of the test, so Dispose
        // must tolerate a second call.
        using var next = PreferenceStore.Open(_folder.Path);
        next.SetInt("v", 4);
        next.Flush();
        next.WaitForWrites();
        Assert.Contains("\"v\": 3", System.IO.File.ReadAllText(_folder.File(PreferenceStore.BackupFileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_instance_is_read_only_keeps_writes_in_memory_and_says_so_once()
    {
        using var first = PreferenceStore.Open(_folder.Path);
        first.SetInt("v", 1);
        first.Flush();
        first.WaitForWrites();
        // Kept as raw bytes, so that any rewrite by the second instance shows, even one that
        // leaves the values the same.
        var before = System.IO.File.ReadAllBytes(_folder.File(PreferenceStore.FileName));

        // A flush of the first instance may be under way: the second must not tidy its temporary file away.
        var flushing = _folder.File(PreferenceStore.FileName + ".tmp-1-abc");
        System.IO.File.WriteAllText(flushing, "{}");

        using (var second = PreferenceStore.Open(_folder.Path))
        {
            Assert.True(second.IsReadOnly);
            Assert.True(System.IO.File.Exists(flushing));

            // Every file of the folder is the first instance's, not only the store.
            second.Files.Write("game.json", [1]);
            second.Files.WaitForWrites();
            Assert.False(System.IO.File.Exists(_folder.File("game.json")));
            Assert.Equal(1, second.GetInt("v"));
            second.SetInt("v", 99);
            // Flushed twice so that the single log message asserted below proves the warning is
            // not repeated.
            second.Flush();
            second.Flush();
            Assert.Equal(99, second.GetInt("v"));
        }

        Assert.Equal(before, System.IO.File.ReadAllBytes(_folder.File(PreferenceStore.FileName)));
        Assert.Single(_log.Messages, m => m.Contains("flush wrote nothing", StringComparison.Ordinal));
        Assert.False(first.IsReadOnly);
        first.SetInt("v", 2);
        first.Flush();
        first.WaitForWrites();
        using var third = PreferenceStore.Open(_folder.Path);
        // The first store still holds the lock, so a third is read-only too. It reads 2, the first
        // one's latest flush, and not the 99 that stayed in the second one's memory.
        Assert.True(third.IsReadOnly);
        Assert.Equal(2, third.GetInt("v"));
    }

    [Fact]
    public void The_lock_is_released_on_dispose()
    {
        PreferenceStore.Open(_folder.Path).Dispose();
        using var again = PreferenceStore.Open(_folder.Path);
        Assert.False(again.IsReadOnly);
    }

    [Fact]
    public void The_lock_is_released_on_dispose_while_other_threads_start_child_processes()
    {
        // A child holds copies of our handles until it runs its program: the closed store's lock must not
        // live on in one and make this process's next store read-only.
        using var stop = new CancellationTokenSource();
        var spawners = Enumerable.Range(0, 2).Select(_ => new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // The program does nothing and exits at once, so the loop starts children as fast
                // as it can and makes an overlap with a closing store likely.
                using var child = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
                child.WaitForExit();
            }
        })).ToList();
        spawners.ForEach(t => t.Start());
        try
        {
            // The overlap depends on timing, so one round proves little. Each round disposes its
            // store at the closing brace, and the next must get the lock straight away.
            for (var run = 0; run < 100; run++)
            {
                using var store = PreferenceStore.Open(_folder.Path);
                Assert.False(store.IsReadOnly, $"run {run}: {store.ReadOnlyReason}");
            }
        }
        finally
        {
            // Done in a finally because these are foreground threads: after a failed assertion
            // they would go on starting children and keep the process alive. The joins also finish
            // before the token source is disposed.
            stop.Cancel();
            spawners.ForEach(t => t.Join());
        }
    }

    [Fact]
    public void An_empty_folder_path_is_refused_rather_than_meaning_the_working_directory()
    {
        Assert.Throws<ArgumentException>(() => PreferenceStore.Open(""));
        Assert.Throws<ArgumentException>(() => PreferenceStore.Open("  "));
    }

    [Fact]
    public void A_missing_data_folder_is_created()
    {
        // Two levels are missing here, so the parent has to be created as well.
        var nested = _folder.File("a/b");
        using var store = PreferenceStore.Open(nested);
        store.SetInt("v", 1);
        store.Flush();
        store.WaitForWrites();
        Assert.True(System.IO.File.Exists(Path.Combine(nested, PreferenceStore.FileName)));
    }

    [Fact]
    public void Preferences_without_an_installed_store_use_memory_and_log_once()
    {
        Preferences.Install(null);
        try
        {
            Preferences.SetString("k", "v");
            Preferences.Save();
            Assert.Equal("v", Preferences.GetString("k"));
            Assert.True(Preferences.Current.IsInMemory);
            // Several calls above ran without an installed store, yet only one message may result.
            Assert.Single(_log.Messages, m => m.Contains("no store installed", StringComparison.Ordinal));
        }
        finally
        {
            Preferences.Install(null);
        }
    }

    [Fact]
    public void Preferences_read_and_write_the_installed_store()
    {
        using var store = PreferenceStore.Open(_folder.Path);
        Preferences.Install(store);
        try
        {
            Assert.Equal("", Preferences.GetString("absent"));
            Assert.Equal(4, Preferences.GetInt("absent", 4));
            Preferences.SetInt("n", 8);
            Assert.True(Preferences.HasKey("n"));
            Preferences.Save();
            store.WaitForWrites();
            // Deleted after the save and not saved again: the store forgets the key at once, while
            // the file read at the end must still hold 8.
            Preferences.DeleteKey("n");
            Assert.False(store.HasKey("n"));
            Assert.Equal(1, store.FlushCount);
        }
        finally
        {
            // Uninstalled before the using declaration disposes the store, so the static class is
            // not left pointing at a closed one.
            Preferences.Install(null);
        }

        Assert.Contains("\"n\": 8", System.IO.File.ReadAllText(_folder.File(PreferenceStore.FileName)), StringComparison.Ordinal);
    }
}
