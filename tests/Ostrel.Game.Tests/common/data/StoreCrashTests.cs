/*
 * Tests the store across process boundaries by running a helper program on the same data folder.
 * One test lets the helper save over and over, kills it at varying points and opens the folder
 * itself to see what survived; the other keeps the store open while the helper tries to open it
 * too. Start launches the helper and collects its error output, and RunAndKill reads its progress
 * lines to learn the last flush it reported.
 */
using System.Diagnostics;
using CommonKit.Infrastructure;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;

namespace Ostrel.Game.Tests.Common.Data;

/// <summary>The store against real processes: killed mid-save, and a second instance on the same folder.</summary>
public sealed class StoreCrashTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ostrel-crash-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled from the process's event handler and read by the test's thread, so both take the lock
    /// on it.
    /// </summary>
    private readonly System.Text.StringBuilder _childErrors = new();

    public void Dispose()
    {
        Preferences.Install(null);
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_process_killed_while_saving_leaves_a_whole_record_no_older_than_its_last_returned_flush()
    {
        // The fixed seed gives the same 30 flush counts each time, though the exact moment of the
        // kill still varies.
        var random = new Random(1234);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            // The runs share one folder, so each child goes on from the record the last one left
            // and the play count keeps growing.
            for (var run = 0; run < 30; run++)
            {
                var lastFlushed = RunAndKill(killAfterFlushes: random.Next(0, 60));

                // Disposed at the end of each round, which frees the folder for the next child.
                using var store = PreferenceStore.Open(_folder);
                Preferences.Install(store);
                var info = PlayerInfoRepository.GetOrCreateInstance().PlayerInfo;
                Assert.False(store.IsReadOnly);
                // One more than reported is allowed: the child can be killed after a save reached
                // the disk but before its line was printed. One less would mean that a returned
                // flush was lost.
                Assert.True(
                    info.PlayCount >= lastFlushed && info.PlayCount <= lastFlushed + 1,
                    $"run {run}: stored play count {info.PlayCount}, last returned flush {lastFlushed}");
                // The score must be twice the play count in each saved record, so a mix of two
                // saves, such as 8 plays with a score of 14, would show.
                Assert.Equal(info.PlayCount * 2, info.Score);
                Preferences.Install(null);
            }

            Assert.DoesNotContain(log.Messages, m => m.Contains("unreadable", StringComparison.Ordinal) || m.Contains("cannot be decoded", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void A_second_process_on_the_same_folder_gets_a_read_only_store_and_the_file_stays_valid()
    {
        using var store = PreferenceStore.Open(_folder);
        Preferences.Install(store);
        var repository = PlayerInfoRepository.GetOrCreateInstance();
        repository.PlayerInfo.PlayCount = 5;
        repository.Save(true);
        // The bytes read next must be final, or a late write of this store would look like a
        // change made by the child.
        store.WaitForWrites();
        var storePath = Path.Combine(_folder, PreferenceStore.FileName);
        var before = File.ReadAllBytes(storePath);

        using var child = Start("second");
        var output = child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(60_000));
        Assert.True(child.ExitCode == 0, ChildErrors());
        Assert.Contains("read-only True", output, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(storePath));

        // The first store must still be able to write after the second process came and went.
        repository.PlayerInfo.PlayCount = 6;
        repository.Save(true);
        store.Dispose();
        using var reopened = ChildProcesses.WithNoneStarting(() => PreferenceStore.Open(_folder));
        Preferences.Install(reopened);
        Assert.Equal(6, PlayerInfoRepository.GetOrCreateInstance().PlayerInfo.PlayCount);
    }

    /// <summary>Starts a saving child, kills it with SIGKILL after some flushes; the last flush it saw return.</summary>
    private int RunAndKill(int killAfterFlushes)
    {
        using var child = Start("save");
        var reached = new ManualResetEventSlim();
        var last = -1;
        var target = -1;
        var reader = Task.Run(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                var parts = line.Split(' ');
                var value = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                if (parts[0] == "loaded")
                {
                    // With \"loaded 12\" and 5 flushes the target is 17. With 0 flushes the loaded
                    // line reaches the target itself.
                    target = value + killAfterFlushes;
                }

                // Goes on past the target, since the child keeps saving until the kill takes
                // effect.
                Volatile.Write(ref last, value);
                if (target >= 0 && value >= target)
                {
                    reached.Set();
                }
            }
        });

        Assert.True(reached.Wait(TimeSpan.FromSeconds(60)), $"the child never reached its flush count: {ChildErrors()}");
        child.Kill();
        Assert.True(child.WaitForExit(60_000));
        // Lines printed before the kill may still be in the pipe. The reader must get to its end,
        // or the value returned would be too low and the upper bound in the test would fail.
        Assert.True(reader.Wait(TimeSpan.FromSeconds(60)));
        return Volatile.Read(ref last);
    }

    private string ChildErrors()
    {
        lock (_childErrors)
        {
            return _childErrors.ToString();
        }
    }

    private Process Start(string mode)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ostrel.StoreStress.dll"));
        info.ArgumentList.Add(mode);
        info.ArgumentList.Add(_folder);
        var process = ChildProcesses.Start(info);
        // Data is null once at the end of the stream, which adds just an empty line.
        process.ErrorDataReceived += (_, e) =>
        {
            lock (_childErrors)
            {
                _childErrors.AppendLine(e.Data);
            }
        };
        // Error output is read as it comes, so a full pipe cannot stall the child while only its
        // standard output is being read.
        process.BeginErrorReadLine();
        return process;
    }
}
