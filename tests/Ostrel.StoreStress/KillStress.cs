using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using CommonKit.Infrastructure;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;

namespace Ostrel.StoreStress;

/// <summary>
/// Plays the real program on one data folder and SIGKILLs it, again and again: half the kills at a random
/// moment, half aimed just after a write has begun (the program traces its writes on standard output).
/// After every kill it checks what the next start would find, reading the files itself rather than through
/// the store: the store and its backup are whole JSON, the best score and the play count never fall below
/// what was durably written, every traced file holds its last durable state or one being written after it,
/// a missing file is one a run began to delete, CONTINUE would put back the last durable board, and
/// events.jsonl has no broken line. Needs an X display (run it under xvfb-run).
/// </summary>
internal static class KillStress
{
    private const string TraceVariable = "OSTREL_TRACE_WRITES";

    /// <summary>ostrel.dll of the same configuration, found from this program's output folder.</summary>
    public static string DefaultProgram()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        // The last two parts of the output folder are taken as configuration and framework, so a
        // stress run from bin/Debug looks for the Debug program. This holds only for that usual
        // layout.
        var configuration = here.Parent!.Name;
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Ostrel.sln")))
        {
            // Parent is null above the topmost folder, which ends the climb and leads to the
            // exception below.
            root = root.Parent;
        }

        return root is null
            ? throw new FileNotFoundException($"no Ostrel.sln above {AppContext.BaseDirectory}; pass the program's path")
            : Path.Combine(root.FullName, "src", "Ostrel.Desktop", "bin", configuration, framework, "ostrel.dll");
    }

    /// <summary>
    /// Returns 0 when nothing was lost, 1 when something was and 2 when the program is missing. The
    /// seed repeats the script and the random delays, but the exact moment of a kill still depends
    /// on the machine's timing.
    /// </summary>
    public static int Run(string folder, int kills, int seed, string program, TextWriter report)
    {
        if (!File.Exists(program))
        {
            report.WriteLine($"the program is not built: {program}");
            return 2;
        }

        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        // The process id keeps two stress runs at the same time from sharing, and deleting, one
        // script.
        var script = Path.Combine(Path.GetTempPath(), $"ostrel-kill-script-{Environment.ProcessId}.txt");
        File.WriteAllText(script, Script(seed));
        var known = new Knowledge();
        var failures = 0;
        var aimedHits = 0;
        try
        {
            for (var kill = 0; kill < kills; kill++)
            {
                // Every second kill is aimed. A long run has an index ending in 8, which is even,
                // so it falls among the random kills: the 9th, the 19th and so on.
                var aimed = kill % 2 == 1;
                var run = RunAndKill(program, folder, script, seed, aimed, longRun: kill % 10 == 8, random, known);
                aimedHits += run.AimedHit ? 1 : 0;
                var problems = Check(folder, known);
                // Counts problems, not kills, so one kill can add several losses.
                failures += problems.Count;
                report.WriteLine($"kill {kill + 1}/{kills}: {(aimed ? run.AimedHit ? "inside a save" : "aimed, no save came" : "random")} after {run.Milliseconds} ms; plays {known.LastPlays}, best {known.LastBest}{(problems.Count == 0 ? "" : "; LOST: " + string.Join("; ", problems))}");
                report.Flush();
            }
        }
        finally
        {
            File.Delete(script);
        }

        report.WriteLine($"kills {kills}, {aimedHits} inside saves, {failures} losses");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>PLAY (Enter on the title), then an arrow key every 8 frames, and Enter (which presses Retry once it shows) every 2 s.</summary>
    private static string Script(int seed)
    {
        var random = new Random(seed);
        string[] keys = ["upArrow", "downArrow", "leftArrow", "rightArrow"];
        var text = new StringBuilder("# kill stress: play, swipe, retry\n40 key-down enter\n42 key-up enter\n");
        for (var frame = 60; frame < 60_000; frame += 8)
        {
            var key = keys[random.Next(keys.Length)];
            text.Append(CultureInfo.InvariantCulture, $"{frame} key-down {key}\n{frame + 1} key-up {key}\n");
            if (frame % 120 == 4)
            {
                text.Append(CultureInfo.InvariantCulture, $"{frame + 2} key-down enter\n{frame + 4} key-up enter\n");
            }
        }

        return text.ToString();
    }

    private static (bool AimedHit, long Milliseconds) RunAndKill(string program, string folder, string script, int seed, bool aimed, bool longRun, Random random, Knowledge known)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { program, "--data-dir", folder, "--input-script", script, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--exit-after", "59000" })
        {
            info.ArgumentList.Add(argument);
        }

        info.Environment[TraceVariable] = "1";
        info.Environment.Remove("OSTREL_DATA_DIR");
        known.NewRun();
        using var process = Process.Start(info)!;
        var clock = Stopwatch.StartNew();
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        var writeBegan = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (known.Take(line))
                {
                    writeBegan.Set();
                }
            }
        })
        { IsBackground = true };
        reader.Start();

        var hit = false;
        if (aimed)
        {
            // The script saves within its first seconds of frames; the bound only stops a hung program,
            // as a loaded machine can take many seconds to get there.
            hit = writeBegan.Wait(TimeSpan.FromMinutes(2));
            if (hit)
            {
                // Somewhere in the file's flush, its rename or the folder's flush.
                Thread.SpinWait(random.Next(0, 200_000));
            }
        }
        else
        {
            // Mostly within the first game's start; one run in ten long enough for games to end.
            Thread.Sleep(longRun ? random.Next(6000, 40_000) : random.Next(200, 6000));
        }

        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
            // It had already ended.
        }

        process.WaitForExit();
        reader.Join();
        return (hit, clock.ElapsedMilliseconds);
    }

    private static List<string> Check(string folder, Knowledge known)
    {
        var problems = new List<string>();
        var events = Path.Combine(folder, "events.jsonl");
        if (File.Exists(events))
        {
            var number = 0;
            foreach (var line in File.ReadLines(events))
            {
                number++;
                try
                {
                    JsonDocument.Parse(line).Dispose();
                }
                catch (JsonException)
                {
                    problems.Add($"events.jsonl line {number} is broken: {line}");
                }
            }
        }

        foreach (var (file, durable) in known.Durable)
        {
            var path = Path.Combine(folder, file);
            var now = File.Exists(path) ? Convert.ToBase64String(File.ReadAllBytes(path)) : null;
            var inFlight = known.InFlight.TryGetValue(file, out var flying) ? flying : [];
            if (now is null ? !known.MeantToDelete.Contains(file) : now != durable && !inFlight.Contains(now))
            {
                problems.Add(now is null
                    ? $"{file} is missing, and no delete of it was ever begun"
                    : $"{file} holds neither its last durable state nor one written after it");
            }

            if (now is not null && file.EndsWith(".json", StringComparison.Ordinal))
            {
                try
                {
                    JsonDocument.Parse(Convert.FromBase64String(now)).Dispose();
                }
                catch (JsonException e)
                {
                    problems.Add($"{file} is not whole: {e.Message}");
                }
            }
        }

        CheckContinue(folder, problems);

        // The record as the next start finds it, read here from the files themselves: the store, or its backup
        // when the store does not hold a readable record.
        if (StoredRecord(folder, problems) is { } record)
        {
            if (record.Plays < known.DurablePlays || record.Best < known.DurableBest)
            {
                problems.Add($"record went back: {record.Plays} plays, best {record.Best}; durably written {known.DurablePlays} plays, best {known.DurableBest}");
            }

            if (record.Plays < known.LastPlays || record.Best < known.LastBest)
            {
                problems.Add($"record went back since the last start: {record.Plays} plays, best {record.Best}");
            }

            known.LastPlays = record.Plays;
            known.LastBest = record.Best;
        }
        else if (known.DurablePlays > 0)
        {
            problems.Add("no readable record in prefs.json or its backup, though one was written");
        }

        return problems;
    }

    /// <summary>
    /// The game kept to continue is the last one durably written or one being written after it (the traced
    /// files' check above); here the game's reader must take it and give back exactly the board the file
    /// holds, parsed apart: what CONTINUE puts on the table.
    /// </summary>
    private static void CheckContinue(string folder, List<string> problems)
    {
        var path = Path.Combine(folder, "game.json");
        if (!File.Exists(path))
        {
            return;
        }

        var bytes = File.ReadAllBytes(path);
        if (Board(bytes) is not { } written)
        {
            problems.Add("game.json holds no board");
            return;
        }

        Ostrel.Game.Infrastructure.SavedGame saved;
        try
        {
            saved = Ostrel.Game.Infrastructure.SavedGame.FromJson(bytes);
        }
        catch (InvalidDataException e)
        {
            problems.Add($"CONTINUE would refuse game.json: {e.Message}");
            return;
        }

        var board = saved.Board;
        if (!board.Levels.AsSpan().SequenceEqual(written.Levels) || board.Score != written.Score || board.Moves != written.Moves)
        {
            problems.Add($"CONTINUE would put back another board than game.json holds ({board.Moves} moves, score {board.Score}; the file {written.Moves} moves, score {written.Score})");
        }
    }

    /// <summary>The "board" member of a saved game as plain numbers, parsed here and not by the game.</summary>
    private static (int[] Levels, int Score, int Moves)? Board(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var board = document.RootElement.GetProperty("board");
            var levels = board.GetProperty("levels").EnumerateArray().Select(l => l.GetInt32()).ToArray();
            return (levels, board.GetProperty("score").GetInt32(), board.GetProperty("moves").GetInt32());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            return null;
        }
    }

    private static (int Plays, int Best)? StoredRecord(string folder, List<string> problems)
    {
        foreach (var name in new[] { PreferenceStore.FileName, PreferenceStore.BackupFileName })
        {
            var path = Path.Combine(folder, name);
            if (!File.Exists(path))
            {
                continue;
            }

            var bytes = File.ReadAllBytes(path);
            try
            {
                JsonDocument.Parse(bytes).Dispose();
            }
            catch (JsonException e)
            {
                // A rename never leaves half a file: this is a loss, whatever the backup holds.
                problems.Add($"{name} is not whole: {e.Message}");
                continue;
            }

            if (Knowledge.ReadPlayer(bytes) is { } record)
            {
                return record;
            }
        }

        return null;
    }

    /// <summary>What the traces of all runs so far say was written.</summary>
    private sealed class Knowledge
    {
        /// <summary>
        /// Take runs on the reader thread and NewRun on the main one, and both change the current
        /// write.
        /// </summary>
        private readonly object _gate = new();
        /// <summary>
        /// The write announced last and not yet confirmed, or null when there is none.
        /// </summary>
        private (string File, string Contents)? _writing;

        /// <summary>
        /// File name to the Base64 contents of its last confirmed write.
        /// </summary>
        public Dictionary<string, string> Durable { get; } = [];

        /// <summary>
        /// Contents whose write began after the file's last durable state. They survive a kill,
        /// because such a write may have reached the disk without being confirmed.
        /// </summary>
        public Dictionary<string, HashSet<string>> InFlight { get; } = [];

        /// <summary>Files a run began to delete since they were last durably written.</summary>
        public HashSet<string> MeantToDelete { get; } = [];

        public int DurablePlays { get; private set; }

        public int DurableBest { get; private set; }

        public int LastPlays { get; set; }

        public int LastBest { get; set; }

        /// <summary>A write the killed run began and never finished stays in flight; it is no longer the current one.</summary>
        public void NewRun()
        {
            lock (_gate)
            {
                _writing = null;
            }
        }

        /// <summary>Takes one line of the program's output; true when it says a write began.</summary>
        public bool Take(string line)
        {
            lock (_gate)
            {
                if (line.StartsWith("write ", StringComparison.Ordinal))
                {
                    var parts = line.Split(' ');
                    _writing = (parts[1], parts[2]);
                    if (!InFlight.TryGetValue(parts[1], out var set))
                    {
                        InFlight[parts[1]] = set = [];
                    }

                    set.Add(parts[2]);
                    return true;
                }

                if (line.StartsWith("delete ", StringComparison.Ordinal))
                {
                    MeantToDelete.Add(line["delete ".Length..]);
                    _writing = null;
                    return false;
                }

                if (line == "durable")
                {
                    if (_writing is { } done)
                    {
                        Durable[done.File] = done.Contents;
                        InFlight[done.File].Clear();
                        MeantToDelete.Remove(done.File);
                        if (done.File == PreferenceStore.FileName && Player(done.Contents) is { } player)
                        {
                            DurablePlays = Math.Max(DurablePlays, player.Plays);
                            DurableBest = Math.Max(DurableBest, player.Best);
                        }
                    }

                    _writing = null;
                }

                return false;
            }
        }

        private static (int Plays, int Best)? Player(string base64) => ReadPlayer(Convert.FromBase64String(base64));

        /// <summary>The play count and best score of a store file's bytes; null when they hold no readable record.</summary>
        public static (int Plays, int Best)? ReadPlayer(byte[] bytes)
        {
            try
            {
                return ReadRecord(bytes);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
            {
                // A torn state says nothing of the record; the check after the kill reports the file.
                return null;
            }
        }

        private static (int Plays, int Best)? ReadRecord(byte[] bytes)
        {
            using var store = JsonDocument.Parse(bytes);
            if (!store.RootElement.TryGetProperty(PlayerInfoRepository.PersistenceKey, out var text) || text.GetString() is not { Length: > 0 } record)
            {
                return null;
            }

            using var repository = JsonDocument.Parse(record);
            var info = repository.RootElement.GetProperty("_playerInfo");
            return (info.GetProperty("_playCount").GetInt32(), info.GetProperty("_score").GetInt32());
        }
    }
}
