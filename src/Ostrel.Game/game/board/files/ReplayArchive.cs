using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Storage;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>A game that has just ended: its record and its replay file's bytes, exactly as they are written.</summary>
public sealed record FinishedGame(GameRecord Record, byte[] Replay);

/// <summary>
/// Keeps finished games as small replay files under "replays/" in the data folder, numbered in the order the
/// games ended, with an index of them ("replays/index.json", <see cref="GameRecords"/>). It keeps the best
/// hundred by score, the newest hundred and the best game of every daily board, and lets the rest go. Files
/// go through the background writer, and what is on disk is read on a thread of its own (a damaged or missing
/// index is rebuilt there from the replays), so neither makes a frame wait; a read-only or in-memory store keeps none.
/// </summary>
public sealed class ReplayArchive : IDisposable
{
    public const string FolderName = "replays";

    /// <summary>The newest games kept whatever their score.</summary>
    public const int Kept = GameRecords.Newest;

    public const string IndexPath = FolderName + "/" + GameRecords.FileName;

    /// <summary>The highest number a replay's six digits hold; a name beyond it is none of ours.</summary>
    public const int MaxNumber = 999_999;

    private const string Prefix = "replay-";
    private const string Extension = ".json";
    private const long MaxReplayBytes = 4 * 1024 * 1024;

    private readonly BackgroundFileWriter _files;
    private readonly IDateClock? _calendar;
    private readonly ArrayBufferWriter<byte> _json = new(4096);
    private readonly Utf8JsonWriter _writer;
    private readonly Thread? _loader;
    private readonly BoardState _final = new();
    private List<GameRecord> _records = [];
    private int _highest;
    private readonly List<string> _loadReports = [];

    /// <summary>Keeps replays through <paramref name="files"/>; each is dated by <paramref name="calendar"/>, undated without one.</summary>
    public ReplayArchive(BackgroundFileWriter files, IDateClock? calendar = null)
    {
        ArgumentNullException.ThrowIfNull(files);
        _files = files;
        _calendar = calendar;
        _writer = new Utf8JsonWriter(_json);
        if (!files.WritesNothing)
        {
            _loader = new Thread(Load) { IsBackground = true, Name = "Replay records" };
            _loader.Start();
        }
    }

    /// <summary>The finished games kept, in the order they ended.</summary>
    public IReadOnlyList<GameRecord> Records
    {
        get
        {
            EnsureLoaded();
            return _records;
        }
    }

    /// <summary>The game that ended last in this run, with the bytes of its replay file; null before one ends.</summary>
    public FinishedGame? LastFinished { get; private set; }

    /// <summary>The numbers of the replays kept so far, oldest first.</summary>
    public IReadOnlyList<int> Numbers()
    {
        var numbers = new List<int>();
        foreach (var record in Records)
        {
            numbers.Add(record.Number);
        }

        return numbers;
    }

    /// <summary>The path of replay <paramref name="number"/> inside the data folder.</summary>
    public static string RelativePath(int number) => FolderName + "/" + FileName(number);

    public static string FileName(int number) => Prefix + number.ToString("D6", CultureInfo.InvariantCulture) + Extension;

    /// <summary>The numbers of the replay files in <paramref name="dataFolder"/>, oldest first; none when the folder cannot be read.</summary>
    public static List<int> Numbers(string dataFolder) => Numbers(dataFolder, null);

    // Lines go to the log, or into reports for a thread whose lines the run's log would not see.
    private static List<int> Numbers(string dataFolder, List<string>? reports)
    {
        var numbers = new List<int>();
        var folder = Path.Combine(dataFolder, FolderName);
        try
        {
            if (!Directory.Exists(folder))
            {
                return numbers;
            }

            if (DataFile.IsSymbolicLink(folder))
            {
                Report(reports, $"replay: {FolderName} is a symbolic link; no replay is read from it or written to it");
                return numbers;
            }

            foreach (var path in Directory.EnumerateFiles(folder, Prefix + "*" + Extension))
            {
                var name = Path.GetFileName(path);
                var digits = name.AsSpan(Prefix.Length, name.Length - Prefix.Length - Extension.Length);
                if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number is > 0 and <= MaxNumber)
                {
                    numbers.Add(number);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(reports, $"replay: the folder {FolderName} cannot be read ({UserPaths.Tidy(e.Message)}); numbering starts again");
        }

        numbers.Sort();
        return numbers;
    }

    /// <summary>The full path of the newest replay in <paramref name="dataFolder"/>, or null when there is none.</summary>
    public static string? NewestPath(string dataFolder)
    {
        var numbers = Numbers(dataFolder);
        return numbers.Count == 0 ? null : Path.Combine(dataFolder, RelativePath(numbers[^1]));
    }

    /// <summary>
    /// The records of <paramref name="dataFolder"/> for a reader outside the game (<c>ostrel records</c>): the
    /// index when it is sound, else what the replay files say. Writes nothing.
    /// </summary>
    public static List<GameRecord> ReadRecords(string dataFolder)
    {
        using var files = new BackgroundFileWriter(dataFolder, readOnly: true);
        return ReadOrRebuild(files, Numbers(dataFolder), out _);
    }

    /// <summary>Keeps one finished game, ended now by the run's calendar, and lets go what the records no longer keep.</summary>
    public void Keep(Playthrough game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Model.CopyTo(_final);
        Keep(game.Start, game.Events, game.Times, _final, game.Mode, game.Seed, _calendar?.Now, game.Hints);
    }

    /// <summary>Keeps one finished game and lets go what the records no longer keep.</summary>
    public void Keep(BoardState start, ReadOnlySpan<char> swipes, ReadOnlySpan<int> times, int score, PlayMode mode = default, uint seed = 0, DateTime? ended = null, int hints = 0)
    {
        if (!_files.WritesNothing)
        {
            // The score as the caller tells it, as a replay file records it.
            var final = Playthrough.Play(start, swipes);
            final.Score = score;
            Keep(start, swipes, times, final, mode, seed, ended, hints);
        }
    }

    private void Keep(BoardState start, ReadOnlySpan<char> swipes, ReadOnlySpan<int> times, BoardState final, PlayMode mode, uint seed, DateTime? ended, int hints)
    {
        var score = final.Score;
        GameReplay.Write(_writer, _json, start, swipes, times, score, mode, seed, hints);
        var replay = _json.WrittenSpan.ToArray();
        _json.ResetWrittenCount();

        // A run that keeps nothing still knows its last game, so its result can be shared.
        if (_files.WritesNothing)
        {
            LastFinished = new FinishedGame(GameRecord.Of(0, string.Empty, start, final, swipes, times, mode, ended, hints), replay);
            return;
        }

        EnsureLoaded();
        if (_highest >= MaxNumber)
        {
            // Starting again at 1 would make the newest game sort as the oldest and go first.
            Log.Warning($"replay: the numbers run out at {RelativePath(MaxNumber)}; this game is not kept (move the {FolderName} folder away to start again at 1)");
            LastFinished = new FinishedGame(GameRecord.Of(0, string.Empty, start, final, swipes, times, mode, ended, hints), replay);
            return;
        }

        var number = ++_highest;
        var path = RelativePath(number);
        _files.Write(path, replay);

        var kept = GameRecord.Of(number, FileName(number), start, final, swipes, times, mode, ended, hints);
        _records.Add(kept);
        LastFinished = new FinishedGame(kept, replay);

        // Up to the best hundred, everything is kept.
        if (_records.Count > GameRecords.Best)
        {
            LetGo(GameRecords.Retained(_records));
        }

        GameRecords.Write(_writer, _json, _records);
        _files.Write(IndexPath, _json.WrittenSpan);
        _json.ResetWrittenCount();

        Log.Info($"replay: a game of {swipes.Length} swipes and score {score} kept as {path}");
        if (mode.DailyDate is { } date && GameRecords.DailyBest(_records, date) is { } best)
        {
            Log.Info($"daily: the best of {PlayMode.FormatDate(date)} is {best.Score}");
        }
    }

    private void LetGo(HashSet<int> kept)
    {
        for (var i = _records.Count - 1; i >= 0; i--)
        {
            if (!kept.Contains(_records[i].Number))
            {
                _files.Delete(RelativePath(_records[i].Number));
                _records.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Reads the replay of <paramref name="record"/> to watch it; null when its file is missing, cannot be read
    /// or is damaged, with <paramref name="problem"/> saying which (the log has the whole reason).
    /// </summary>
    public GameReplay? Read(GameRecord record, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(record);
        var path = RelativePath(record.Number);
        var read = _files.ReadFile(path, MaxReplayBytes);
        if (read.Status != DataFileStatus.Read)
        {
            problem = read.Status == DataFileStatus.Missing ? "missing" : "unreadable";
            Log.Warning($"replay: {path} is {(read.Status == DataFileStatus.Missing ? "missing" : "not readable")}; nothing to watch");
            return null;
        }

        try
        {
            problem = null;
            return GameReplay.FromJson(read.Bytes);
        }
        catch (InvalidDataException e)
        {
            problem = "damaged";
            Log.Warning($"replay: {path} is damaged ({e.Message}); nothing to watch");
            return null;
        }
    }

    /// <summary>Says, once, what reading the records found, when the reading is done.</summary>
    public void Poll()
    {
        if (_loader is { IsAlive: false })
        {
            EnsureLoaded();
        }
    }

    public void Dispose() => _writer.Dispose();

    private void EnsureLoaded()
    {
        // A game takes far longer than reading the records; only a game ended at once could wait here.
        _loader?.Join();
        foreach (var report in _loadReports)
        {
            Log.Warning(report);
        }

        _loadReports.Clear();
    }

    /// <summary>The loader thread: numbering from the files, the records from the index or rebuilt from the files.</summary>
    private void Load()
    {
        try
        {
            var numbers = Numbers(_files.Folder!, _loadReports);
            _highest = numbers.Count == 0 ? 0 : numbers[^1];
            _records = ReadOrRebuild(_files, numbers, out var rebuilt);

            // A folder that never kept a game has no index to miss.
            if (rebuilt is not null && numbers.Count > 0)
            {
                _files.Write(IndexPath, GameRecords.ToJson(_records));
                _loadReports.Add($"replay: the records index {rebuilt}; rebuilt from {_records.Count} replay files");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _loadReports.Add($"replay: the records cannot be read ({UserPaths.Tidy(e.Message)}); starting without them");
        }
    }

    /// <summary>The index when it lists exactly the replay files there are; else the records the files make, with why.</summary>
    private static List<GameRecord> ReadOrRebuild(BackgroundFileWriter files, List<int> numbers, out string? rebuilt)
    {
        rebuilt = null;
        var read = files.ReadFile(IndexPath, MaxReplayBytes);
        if (read.Status == DataFileStatus.Read)
        {
            try
            {
                var records = GameRecords.FromJson(read.Bytes);
                if (ListsExactly(records, numbers))
                {
                    return records;
                }

                rebuilt = "does not list the replay files there are";
            }
            catch (InvalidDataException e)
            {
                rebuilt = $"is damaged ({e.Message})";
            }
        }
        else
        {
            rebuilt = read.Status == DataFileStatus.Missing ? "is missing" : "cannot be read";
        }

        var found = new List<GameRecord>();
        foreach (var number in numbers)
        {
            var replay = files.ReadFile(RelativePath(number), MaxReplayBytes);
            if (replay.Status != DataFileStatus.Read)
            {
                continue;
            }

            try
            {
                var ended = File.GetLastWriteTime(Path.Combine(files.Folder!, RelativePath(number)));
                found.Add(GameRecord.Of(number, FileName(number), GameReplay.FromJson(replay.Bytes), ended));
            }
            catch (InvalidDataException)
            {
                // A damaged replay stays where it is, unlisted: nothing that cannot be read is written over.
            }
        }

        return found;
    }

    private static void Report(List<string>? reports, string line)
    {
        if (reports is null)
        {
            Log.Warning(line);
        }
        else
        {
            reports.Add(line);
        }
    }

    private static bool ListsExactly(List<GameRecord> records, List<int> numbers)
    {
        if (records.Count > numbers.Count)
        {
            return false;
        }

        var listed = new HashSet<int>();
        var newest = 0;
        foreach (var record in records)
        {
            if (!listed.Add(record.Number) || numbers.BinarySearch(record.Number) < 0)
            {
                return false;
            }

            newest = Math.Max(newest, record.Number);
        }

        // A file it does not name is a damaged one it left out, unless it is newer than all it names (a game
        // kept while the index was not yet written).
        return numbers.Count == 0 || numbers[^1] <= newest;
    }
}
