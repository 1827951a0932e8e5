/*
 * Puts the preference store and what works with it (player record, save status, log file, event
 * file) through a table of named faults, each a pair of delegates. The two theories pass only
 * names; Play looks up the row and runs Arrange, Open, one Save and Check on a Folder. That Folder
 * holds the path, store, log and status, and installs its store as the process-wide current one
 * until it is closed. The expected numbers follow from this order: a row that starts from 7 plays
 * holds 8 in memory after Play's save, and 7 after a reopen means that save never reached the
 * disk.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using CommonKit.Infrastructure;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;
using Ostrel.Service;

namespace Ostrel.Game.Tests.Common.Data;

/// <summary>
/// Damaged, unusual and unwritable data folders: each row prepares a folder, opens the store, loads the
/// player, plays one game's save, and checks what the player keeps and what the log and status say.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed partial class SaveFaultTests : IDisposable
{
    /// <summary>
    /// The 7 plays differ from the 0 a fresh record starts from (row 1 counts 3 after three saves),
    /// so a check can tell a loaded record from a new one.
    /// </summary>
    private const string GoodRecord = "{\"_playerInfo\":{\"_coin\":0,\"_level\":0,\"_score\":1234,\"_playCount\":7}}";

    /// <summary>
    /// Keyed by the whole name, since the leading numbers repeat (3 and 8 do). ToDictionary throws
    /// on an equal name, which would fail the type's initializer and both theories with it.
    /// </summary>
    private static readonly Dictionary<string, FaultCase> Table = new FaultCase[]
    {
        new("1 a folder named prefs.json", f => Directory.CreateDirectory(f.File("prefs.json")), f =>
        {
            Assert.Contains("Is a directory", f.Status.Problem, StringComparison.Ordinal);
            f.Save();
            // Two saves have failed by now, Play's and the one above, yet the log holds one line:
            // a repeated failure is not logged again.
            Assert.Single(f.Log, m => m.Contains("prefs.json cannot be written", StringComparison.Ordinal));

            // The next save tries again, and the problem is gone once one succeeds.
            Directory.Delete(f.File("prefs.json"));
            f.Save();
            Assert.Null(f.Status.Problem);
            // Three saves from a fresh record, the two failed ones included: the counts stayed in
            // memory and went out with the first save that worked.
            Assert.Equal(3, f.Reopen().PlayCount);
        }),
        new("2 a full disk", f =>
        {
            // The order matters: a mount hides whatever the folder held before, and the good
            // record must be on the disk before it is filled.
            f.MountTmpfs(128 * 1024);
            f.WriteStore(GoodRecord, backup: null);
            f.FillDisk();
        }, f =>
        {
            Assert.Contains("No space left on device", f.Status.Problem, StringComparison.Ordinal);
            var sink = new FileLogSink(f.File("ostrel.log"));
            Log.AddSink(sink);
            // The sink is removed from the log once its file cannot be written. The bound of 2000
            // turns a sink that stays into a failed assertion instead of an endless loop.
            for (var i = 0; i < 2000 && Log.Contains(sink); i++)
            {
                Log.Info(new string('x', 200));
            }

            Assert.False(Log.Contains(sink), "a log file on a full disk is dropped");
            sink.Dispose();

            // Room for a few events: the one the disk cuts short is cut back off, and the file is dropped.
            f.FreeSpare();
            // Deleting the spare gives back 8192 bytes, while 200 events of over 300 bytes need
            // more than 60,000, so the disk must run out part of the way through.
            var events = new EventLogFile(() => f.Path);
            for (var i = 0; i < 200; i++)
            {
                events.Append($"{{\"n\":{i},\"pad\":\"{new string('y', 300)}\"}}");
            }

            f.FreeDisk();
            var lines = File.ReadAllLines(f.File("events.jsonl"));
            // At least one event fitted and at least one did not. Parsing each line below then
            // shows that no half-written event was left at the end.
            Assert.InRange(lines.Length, 1, 199);
            Assert.All(lines, l => System.Text.Json.JsonDocument.Parse(l).Dispose());
            Assert.Single(f.Log, m => m.Contains("events cannot be written", StringComparison.Ordinal));
            var stored = f.Reopen();
            // Play's save took the count to 8 in memory only. The 7 shows that the old file
            // outlived the failed write, and that closing the store did not write the 8 once there
            // was room.
            Assert.Equal((1234, 7), (stored.Score, stored.PlayCount));
        }),
        Damaged("3 a record that is a number", "{\"_playerInfo\":5}"),
        Damaged("3 a score that is a text", "{\"_playerInfo\":{\"_coin\":0,\"_level\":0,\"_score\":\"9\",\"_playCount\":2}}"),
        Damaged("3 a play count out of range", "{\"_playerInfo\":{\"_coin\":0,\"_level\":0,\"_score\":9,\"_playCount\":99999999999}}"),
        Damaged("3 5,000 levels of nesting", "{\"_playerInfo\":" + new string('[', 5000) + new string(']', 5000) + "}"),
        Damaged("4 a record that is not a text", null),
        new("5 a damaged value over 1 MiB", f => f.WriteStore("{" + new string('a', (1 << 20) + 10), backup: GoodRecord), f =>
        {
            // The value is 1,048,587 characters long, just over the 1,048,576 of 1 MiB. It is kept
            // whole in a file of its own, where the smaller damaged values of the Damaged rows
            // stay inside the store under the same key.
            Assert.Equal("{" + new string('a', (1 << 20) + 10), File.ReadAllText(f.File(PlayerInfoRepository.CorruptKey)));
            Assert.Single(f.Log, m => m.Contains($"kept in the file {PlayerInfoRepository.CorruptKey}", StringComparison.Ordinal));
            Assert.Equal((1234, 8), (f.Player.Score, f.Player.PlayCount));
        }),
        new("6 a folder that cannot be written", f =>
        {
            // The record is written while the mount still takes writes; the remount then keeps the
            // files and refuses changes.
            f.MountTmpfs(256 * 1024);
            f.WriteStore(GoodRecord, backup: null);
            f.RemountReadOnly();
        }, f =>
        {
            Assert.True(f.Store.IsReadOnly);
            Assert.Contains("Read-only file system", f.Store.ReadOnlyReason, StringComparison.Ordinal);
            Assert.DoesNotContain(f.Log, m => m.Contains("another instance", StringComparison.Ordinal));
            Assert.Equal((1234, 8), (f.Player.Score, f.Player.PlayCount));
            // A store that opened read-only is not a failed save, so the status stays clear
            // although the 8 plays live in memory only.
            Assert.Null(f.Status.Problem);
            Assert.Equal(7, f.Reopen().PlayCount);
        }),
        new("7 a second instance", f =>
        {
            f.WriteStore(GoodRecord, backup: null);
            // The first instance must hold the folder before Play opens it again, or Play's store
            // would be the writable one.
            f.HoldFirstInstance();
        }, f =>
        {
            Assert.True(f.Store.IsReadOnly);
            Assert.Contains("another instance", f.Store.ReadOnlyReason, StringComparison.Ordinal);
            // The second delegate tells the event log that the store is read-only: Append then
            // returns false and does not even create the file.
            Assert.False(new EventLogFile(() => f.Path, () => f.Store.IsReadOnly).Append("{\"play\":8}"));
            Assert.False(File.Exists(f.File(EventLogFile.FileName)));
            f.ReleaseFirstInstance();
            // With the first instance gone the folder opens again, and 7 shows that the second
            // instance's save never reached the file.
            Assert.Equal(7, f.Reopen().PlayCount);
        }),
        new("8 a byte-order mark", f => File.WriteAllBytes(f.File("prefs.json"), [0xEF, 0xBB, 0xBF, .. StoreBytes(GoodRecord)]), f =>
        {
            Assert.Equal((1234, 8), (f.Player.Score, f.Player.PlayCount));
            Assert.DoesNotContain(f.Log, m => m.Contains("unreadable", StringComparison.Ordinal));
            // The exact list proves two things: the save rotated the marked file into a backup,
            // and no file for a corrupt value was made.
            Assert.Equal(["prefs.json", "prefs.json.bak", "prefs.lock"], f.Names());
        }),
        new("8 a store file nobody may read", f => { }, f =>
        {
            // Play has already opened the empty folder and saved once, so the lock file exists.
            // This replaces the saved file, and the mode then bars everyone, its owner included.
            f.WriteStore(GoodRecord, backup: null);
            File.SetUnixFileMode(f.File("prefs.json"), UnixFileMode.None);
            var output = f.OpenInChildAsNobody();
            Assert.Contains("read-only True prefs.json cannot be read (permission denied)", output, StringComparison.Ordinal);
            Assert.DoesNotContain("corrupt", output, StringComparison.Ordinal);
            Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(f.File("prefs.json")));
            // No backup appears: Play's save found no earlier file to rotate, and the child that
            // could not read the store left the folder as it was.
            Assert.Equal(["prefs.json", "prefs.lock"], f.Names());
        }),
        new("9 the home folder in the log", f => f.UseFolderUnderHome(), f =>
        {
            // The store is closed first so that the broken text goes into a folder no open store
            // is using. Reopen closes it a second time, which has to be harmless.
            f.Store.Dispose();
            File.WriteAllText(f.File("prefs.json"), "{{{");
            f.Reopen();
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var line = Assert.Single(f.Log, m => m.Contains("unreadable", StringComparison.Ordinal));
            Assert.Contains("~/", line, StringComparison.Ordinal);
            Assert.DoesNotContain(home + "/", line, StringComparison.Ordinal);
        }),
        new("10 the log and the events rotate", f => { }, f =>
        {
            // Each line comes to a little over 1000 bytes, so 2500 of them pass 2 MiB (2,097,152
            // bytes) but not 3 MiB. Both files therefore rotate twice, and the second rotation has
            // to replace the first \".1\" file.
            var line = new string('z', 1000);
            using (var sink = new FileLogSink(f.File("ostrel.log")))
            {
                for (var i = 0; i < 2500; i++)
                {
                    sink.Write(LogLevel.Warning, $"{i} {line}");
                }
            }

            var events = new EventLogFile(() => f.Path);
            for (var i = 0; i < 2500; i++)
            {
                Assert.True(events.Append($"{{\"n\":{i},\"pad\":\"{line}\"}}"));
            }

            foreach (var name in new[] { "ostrel.log", EventLogFile.FileName })
            {
                Assert.InRange(new FileInfo(f.File(name)).Length, 1, 1 << 20);
                // A file is rotated before the line that would take it past 1 MiB, so the old one
                // ends less than a line short of the limit; 2000 bytes leave room for that line.
                Assert.InRange(new FileInfo(f.File(name + ".1")).Length, (1 << 20) - 2000, 1 << 20);
            }

            var last = File.ReadAllLines(f.File("ostrel.log"))[^1];
            Assert.Matches(TimeStamp(), last);
            Assert.EndsWith("[Warning] 2499 " + line, last, StringComparison.Ordinal);
            Assert.EndsWith("\"n\":2499,\"pad\":\"" + line + "\"}", File.ReadAllLines(f.File(EventLogFile.FileName))[^1], StringComparison.Ordinal);
            Assert.DoesNotContain(f.Names(), n => n.EndsWith(".2", StringComparison.Ordinal));
        }),
    }.ToDictionary(c => c.Name);

    /// <summary>
    /// xUnit builds a new instance of the class for each row, so no row sees another's folder.
    /// </summary>
    private readonly Folder _folder = new();

    /// <summary>Rows that mount a small tmpfs for a full or read-only disk.</summary>
    private static readonly HashSet<string> OnTmpfs = ["2 a full disk", "6 a folder that cannot be written"];

    /// <summary>
    /// Everything not listed in OnTmpfs runs here, without the check for root. A new row that
    /// mounts must be added to that set under exactly its table name.
    /// </summary>
    public static TheoryData<string> Cases => new(Table.Keys.Where(k => !OnTmpfs.Contains(k)));

    public static TheoryData<string> TmpfsCases => new(OnTmpfs);

    public void Dispose() => _folder.Dispose();

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_fault_in_the_data_folder_loses_no_record_and_says_what_it_is(string name) => Play(name);

    [MountTheory]
    [MemberData(nameof(TmpfsCases))]
    public void A_fault_of_the_disk_loses_no_record_and_says_what_it_is(string name) => Play(name);

    /// <summary>
    /// Arrange comes before Open so that the fault is already there when the store is read, and the
    /// save comes before Check so that a fault in writing has shown itself.
    /// </summary>
    private void Play(string name)
    {
        var fault = Table[name];
        fault.Arrange(_folder);
        _folder.Open();
        _folder.Save();
        fault.Check(_folder);
    }

    /// <summary>A damaged record (null: the integer 12345) in a readable store, with a good backup.</summary>
    private static FaultCase Damaged(string name, string? record) => new(name, f =>
    {
        if (record is null)
        {
            // Here the value is a bare JSON number where the other rows have a text, so it fails
            // one step earlier than a text with bad content. The second key makes the file
            // otherwise ordinary.
            File.WriteAllText(f.File("prefs.json"), "{\"PlayerInfoRepository\": 12345, \"other\": \"kept\"}");
        }
        else
        {
            f.WriteStore(record, backup: null);
        }

        File.WriteAllBytes(f.File("prefs.json.bak"), StoreBytes(GoodRecord));
    }, f =>
    {
        // The backup's record is used, and the damaged store never becomes the backup.
        Assert.Equal((1234, 8), (f.Player.Score, f.Player.PlayCount));
        Assert.Equal(StoreBytes(GoodRecord), File.ReadAllBytes(f.File("prefs.json.bak")));
        var line = Assert.Single(f.Log, m => m.Contains("cannot be decoded", StringComparison.Ordinal));
        Assert.Contains("using the backup's record (best 1234, 7 plays)", line, StringComparison.Ordinal);
        // The damaged value stays readable under its own key; for the number that is its digits,
        // \"12345\".
        Assert.Equal(record ?? "12345", f.Store.GetString(PlayerInfoRepository.CorruptKey));

        // A second save may rotate: the file it rotates is the one this run wrote.
        f.Save();
        var stored = f.Reopen();
        // The backup's 7 plus two saves. Had the damaged record been taken for an empty one, this
        // would be 2.
        Assert.Equal((1234, 9), (stored.Score, stored.PlayCount));
        Assert.Equal(record ?? "12345", f.Store.GetString(PlayerInfoRepository.CorruptKey));
        // Reopen put in a fresh log, so this speaks only of the second opening: the repaired
        // record now decodes.
        Assert.DoesNotContain(f.Log, m => m.Contains("cannot be decoded", StringComparison.Ordinal));
    });

    /// <summary>A store file holding <paramref name="record"/> as the player's text.</summary>
    private static byte[] StoreBytes(string record) =>
        Encoding.UTF8.GetBytes($"{{\"PlayerInfoRepository\": {System.Text.Json.JsonSerializer.Serialize(record)}}}");

    /// <summary>
    /// Anchored at the start of the line: date, T, time with exactly three decimals, Z and one
    /// space.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ")]
    private static partial Regex TimeStamp();

    /// <summary>Skipped, saying why, where this process may not mount (only root may; CI runs as root).</summary>
    public sealed class MountTheoryAttribute : TheoryAttribute
    {
        /// <summary>
        /// A Skip text set in the constructor makes xUnit report the rows as skipped with this
        /// reason instead of running them. On Linux a privileged process is one that runs as root.
        /// </summary>
        public MountTheoryAttribute()
        {
            if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
            {
                Skip = "a full and a read-only disk are made by mounting a small tmpfs, which needs root on Linux";
            }
        }
    }

    /// <summary>
    /// Name is both the key in the table and the theory's argument. Arrange gets a folder whose
    /// store is not open yet, Check one that has been opened and saved once.
    /// </summary>
    public sealed record FaultCase(string Name, Action<Folder> Arrange, Action<Folder> Check);

    /// <summary>The data folder of one row, with its store, the log and the save status.</summary>
    public sealed class Folder : IDisposable
    {
        /// <summary>
        /// Only mounts that succeeded are listed, and Dispose must undo them before it can delete
        /// the folder.
        /// </summary>
        private readonly List<string> _mounts = [];
        private PreferenceStore? _first;
        /// <summary>
        /// Replaced at each Reopen, so the messages checked are those since the latest opening.
        /// </summary>
        private MemoryLogSink _log = new();

        public Folder()
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ostrel-fault-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        /// <summary>
        /// UseFolderUnderHome changes it, so code that outlives a call should take a delegate that
        /// reads it, as the event logs in the table do.
        /// </summary>
        public string Path { get; private set; }

        /// <summary>
        /// Null until Open has run, so an Arrange step must not touch it; Close allows for the
        /// null.
        /// </summary>
        public PreferenceStore Store { get; private set; } = null!;

        public SaveStatus Status { get; private set; } = null!;

        /// <summary>
        /// Looked up on each use, because the record belongs to the installed store: a reference
        /// kept from before a Reopen would still be the old run's record.
        /// </summary>
        public CommonKit.Domain.PlayerInfo Player => PlayerInfoRepository.GetOrCreateInstance().PlayerInfo;

        public IReadOnlyList<string> Log => [.. _log.Messages];

        /// <summary>
        /// Inside this class the name hides System.IO.File, as Path and Log hide their types, hence
        /// the full names below.
        /// </summary>
        public string File(string name) => System.IO.Path.Combine(Path, name);

        /// <summary>
        /// Lists folders as well as files, in ordinal order, so that a check against a fixed list
        /// also catches anything unexpected.
        /// </summary>
        public string[] Names() => [.. Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal)!];

        public void WriteStore(string record, string? backup)
        {
            System.IO.File.WriteAllBytes(File("prefs.json"), StoreBytes(record));
            // A null backup writes none, but does not remove one that is already there.
            if (backup is not null)
            {
                System.IO.File.WriteAllBytes(File("prefs.json.bak"), StoreBytes(backup));
            }
        }

        public void Open()
        {
            // The sink goes in first so that messages from the opening itself are caught. The
            // store must be installed before Player is read, since the record is loaded through
            // the installed store, and that last read makes loading faults show up now rather than
            // at the first save.
            Engine.Logging.Log.AddSink(_log);
            Store = ChildProcesses.WithNoneStarting(() => PreferenceStore.Open(Path));
            Preferences.Install(Store);
            Status = new SaveStatus(() => Store.Files);
            _ = Player;
        }

        /// <summary>One game's start: the play count goes up and the record is saved.</summary>
        public void Save()
        {
            var repository = PlayerInfoRepository.GetOrCreateInstance();
            repository.PlayerInfo.PlayCount++;
            repository.SetDirty();
            repository.Save(false);
            // The write happens in the background. Waiting for it first means that the tick below
            // finds its outcome, so Status.Problem is up to date when Save returns.
            Store.WaitForWrites();
            ((Engine.Loop.IFrameSystem)Status).Tick();
        }

        /// <summary>Closes the store (waiting for its writes) and opens the folder again, as a new run would.</summary>
        public CommonKit.Domain.PlayerInfo Reopen()
        {
            // Close must come before the new log: it removes the sink held in _log, and with the
            // field already replaced the old sink would stay registered.
            Close();
            _log = new MemoryLogSink();
            Open();
            return Player;
        }

        /// <summary>
        /// Opened but not installed: it only holds the folder, while the store under test becomes
        /// the current one.
        /// </summary>
        public void HoldFirstInstance() => _first = PreferenceStore.Open(Path);

        public void ReleaseFirstInstance()
        {
            _first?.Dispose();
            // Cleared so that the call from Dispose does nothing after a row has released it.
            _first = null;
        }

        public void UseFolderUnderHome()
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // Not recursive, so it throws if anything was written already; call this before other
            // steps of Arrange.
            Directory.Delete(Path);
            Path = System.IO.Path.Combine(home, ".cache", "ostrel-fault-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        public void MountTmpfs(int bytes)
        {
            RequireRoot("mounting a small tmpfs");
            Run("mount", "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", Path);
            _mounts.Add(Path);
        }

        /// <summary>
        /// Works only on a mount that MountTmpfs made, since a remount changes an existing one.
        /// </summary>
        public void RemountReadOnly() => Run("mount", "-o", "remount,ro", Path);

        /// <summary>Fills the disk to its last byte, but for two pages held by a spare file.</summary>
        public void FillDisk()
        {
            System.IO.File.WriteAllBytes(File("spare"), new byte[8192]);
            // Without a buffer each write reaches the disk at once, so the error comes from Write,
            // inside the try, and not later from closing the file.
            using var filler = new FileStream(File("filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
            var block = new byte[4096];
            try
            {
                // Only a failed write ends this loop, so the folder must already be a small tmpfs;
                // on an ordinary disk it would go on until that was full.
                while (true)
                {
                    filler.Write(block);
                }
            }
            catch (IOException)
            {
            }

            // Whole blocks may leave a gap smaller than 4096 bytes. Single bytes close it, and
            // 4096 tries are enough for any such gap.
            try
            {
                for (var i = 0; i < 4096; i++)
                {
                    filler.Write(block, 0, 1);
                }
            }
            catch (IOException)
            {
            }
        }

        public void FreeSpare() => System.IO.File.Delete(File("spare"));

        public void FreeDisk() => System.IO.File.Delete(File("filler"));

        /// <summary>Opens the folder in a child process that runs as "nobody" (root may read anything).</summary>
        public string OpenInChildAsNobody()
        {
            // Closing frees the lock for the child. The modes are 0777 for the folder and 0666 for
            // the lock file, so prefs.json itself is the one file whose mode keeps the child out.
            Close();
            System.IO.File.SetUnixFileMode(Path, (UnixFileMode)0x1FF);
            System.IO.File.SetUnixFileMode(File("prefs.lock"), (UnixFileMode)0x1B6);
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            var child = System.IO.Path.Combine(AppContext.BaseDirectory, "Ostrel.StoreStress.dll");
            // Root could read the file whatever its mode, so the child drops to another user. An
            // ordinary user is already barred by the empty mode and needs no change.
            return IsRoot()
                ? Run("setpriv", "--reuid=65534", "--regid=65534", "--clear-groups", dotnet, child, "open", Path)
                : Run(dotnet, child, "open", Path);
        }

        public void Dispose()
        {
            // The stores go first, because a mount with open files cannot be unmounted, and the
            // unmount goes before the delete, because a mount point cannot be removed.
            Close();
            ReleaseFirstInstance();
            foreach (var mount in _mounts)
            {
                Run("umount", mount);
            }

            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }

        private void Close()
        {
            // Runs more than once for some rows (Reopen or OpenInChildAsNobody, then Dispose), so
            // each of these steps must bear being repeated.
            Engine.Logging.Log.RemoveSink(_log);
            Store?.Dispose();
            Preferences.Install(null);
        }

        private static bool IsRoot() => Environment.IsPrivilegedProcess;

        private static void RequireRoot(string what)
        {
            if (!IsRoot())
            {
                throw new InvalidOperationException($"{what} needs root; run the tests as root (CI does)");
            }
        }

        private static string Run(string program, params string[] arguments)
        {
            var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var argument in arguments)
            {
                info.ArgumentList.Add(argument);
            }

            info.Environment["HOME"] = System.IO.Path.GetTempPath();
            info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
            using var process = ChildProcesses.Start(info);
            // Both pipes are drained at the same time: reading one to its end while the other
            // filled up would leave the program and this test waiting for each other.
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(60_000), $"{program} did not finish");
            Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', arguments)} failed: {errors.Result}");
            return output;
        }
    }
}
