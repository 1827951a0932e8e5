using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>One finished game in the records index: when it ended, how it went, and its replay file.</summary>
public sealed record GameRecord(int Number, string File, DateTime? Ended, PlayMode Mode, int Score, int Highest, int Swipes, int Undos, int LengthMilliseconds, int Merges, int Hints = 0)
{
    /// <summary>The record of a game that has just ended from <paramref name="start"/>, <paramref name="final"/> the board it ended on.</summary>
    public static GameRecord Of(int number, string file, BoardState start, BoardState final, ReadOnlySpan<char> events, ReadOnlySpan<int> times, PlayMode mode, DateTime? ended, int hints = 0)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(final);
        var undos = Playthrough.CountUndos(events);
        return new GameRecord(number, file, ended, mode, final.Score, HighestValue(final.Levels), events.Length - undos, undos, times.Length == 0 ? 0 : times[^1], MergesMade(start, final), hints);
    }

    // Nothing falls in after the fill and a merge takes two blocks into one, so the blocks gone are the merges made.
    private static int MergesMade(BoardState start, BoardState final) => BoardModel.CountBlocks(start.Levels) - BoardModel.CountBlocks(final.Levels);

    /// <summary>The value shown on the highest block, 2 to the power (level + 1); 0 on an empty board.</summary>
    public static int HighestValue(ReadOnlySpan<int> levels)
    {
        var highest = 0;
        foreach (var level in levels)
        {
            highest = Math.Max(highest, level < 0 ? 0 : 1 << (level + 1));
        }

        return highest;
    }

    /// <summary>The record of replay <paramref name="number"/>, worked out from the replay itself.</summary>
    public static GameRecord Of(int number, string file, GameReplay replay, DateTime? ended)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var final = replay.Final ?? GameReplay.Play(replay.Start, replay.Swipes);
        return Of(number, file, replay.Start, final, replay.Swipes, replay.Times, replay.Mode, ended, replay.Hints);
    }
}

/// <summary>
/// The index of finished games kept beside the replays, "replays/index.json", and what to keep of them: the
/// best <see cref="Best"/> by score, the newest <see cref="Newest"/>, and the best game of every daily board.
/// </summary>
public static class GameRecords
{
    public const string FileName = "index.json";
    public const int FormatVersion = 1;
    public const int Best = 100;
    public const int Newest = 100;

    private const string EndedFormat = "yyyy-MM-ddTHH:mm:ss";

    /// <summary>The numbers of the records to keep.</summary>
    public static HashSet<int> Retained(IReadOnlyList<GameRecord> records, int best = Best, int newest = Newest)
    {
        ArgumentNullException.ThrowIfNull(records);
        var kept = new HashSet<int>();
        var byScore = BestFirst(records);
        for (var i = 0; i < byScore.Count && i < best; i++)
        {
            kept.Add(byScore[i].Number);
        }

        var byAge = new List<GameRecord>(records);
        byAge.Sort((a, b) => b.Number.CompareTo(a.Number));
        for (var i = 0; i < byAge.Count && i < newest; i++)
        {
            kept.Add(byAge[i].Number);
        }

        var dailyBest = new Dictionary<DateOnly, GameRecord>();
        foreach (var record in records)
        {
            if (record.Mode.DailyDate is { } date && (!dailyBest.TryGetValue(date, out var held) || record.Score > held.Score || (record.Score == held.Score && record.Number < held.Number)))
            {
                dailyBest[date] = record;
            }
        }

        foreach (var record in dailyBest.Values)
        {
            kept.Add(record.Number);
        }

        return kept;
    }

    /// <summary>Best score first; of equal scores, the newer first.</summary>
    public static List<GameRecord> BestFirst(IEnumerable<GameRecord> records)
    {
        var sorted = new List<GameRecord>(records);
        sorted.Sort((a, b) => a.Score != b.Score ? b.Score.CompareTo(a.Score) : b.Number.CompareTo(a.Number));
        return sorted;
    }

    /// <summary>The best game of the daily board of <paramref name="date"/>, or null when none is kept.</summary>
    public static GameRecord? DailyBest(IEnumerable<GameRecord> records, DateOnly date)
    {
        GameRecord? best = null;
        foreach (var record in records)
        {
            if (record.Mode.DailyDate == date && (best is null || record.Score > best.Score))
            {
                best = record;
            }
        }

        return best;
    }

    public static byte[] ToJson(IReadOnlyList<GameRecord> records)
    {
        var output = new ArrayBufferWriter<byte>();
        using var writer = new Utf8JsonWriter(output);
        Write(writer, output, records);
        return output.WrittenSpan.ToArray();
    }

    /// <summary>Writes the index as compact JSON into <paramref name="output"/>; the writer is reset onto it.</summary>
    public static void Write(Utf8JsonWriter writer, IBufferWriter<byte> output, IReadOnlyList<GameRecord> records)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(records);
        writer.Reset(output);
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        writer.WriteStartArray("games");
        foreach (var record in records)
        {
            writer.WriteStartObject();
            writer.WriteNumber("number", record.Number);
            writer.WriteString("file", record.File);
            if (record.Ended is { } ended)
            {
                writer.WriteString("ended", ended.ToString(EndedFormat, CultureInfo.InvariantCulture));
            }

            if (record.Mode.DailyDate is { } date)
            {
                writer.WriteString("mode", "daily");
                writer.WriteString("date", PlayMode.FormatDate(date));
            }
            else
            {
                writer.WriteString("mode", "free");
            }

            writer.WriteNumber("score", record.Score);
            writer.WriteNumber("highest", record.Highest);
            writer.WriteNumber("swipes", record.Swipes);
            writer.WriteNumber("undos", record.Undos);
            writer.WriteNumber("length", record.LengthMilliseconds);
            writer.WriteNumber("merges", record.Merges);
            GameFileJson.WriteHints(writer, record.Hints);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>Reads an index; anything that is not one is an <see cref="InvalidDataException"/> that says what is wrong.</summary>
    public static List<GameRecord> FromJson(ReadOnlySpan<byte> json)
    {
        using var document = GameFileJson.Parse(json);
        var root = document.RootElement;
        GameFileJson.Expect(root, JsonValueKind.Object, "the index");
        GameFileJson.ExpectVersion(root, FormatVersion);

        var games = GameFileJson.Member(root, "games");
        GameFileJson.Expect(games, JsonValueKind.Array, "games");
        var records = new List<GameRecord>();
        foreach (var game in games.EnumerateArray())
        {
            GameFileJson.Expect(game, JsonValueKind.Object, "a game");
            DateTime? ended = null;
            if (game.TryGetProperty("ended", out var text))
            {
                ended = DateTime.TryParseExact(text.GetString(), EndedFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var when)
                    ? when
                    : throw new InvalidDataException("ended is not a time written yyyy-MM-ddTHH:mm:ss");
            }

            var (mode, _) = GameFileJson.ReadMode(game);

            // An index from before merges were counted is read as stale, so it is rebuilt from the replays.
            if (!game.TryGetProperty("merges", out _))
            {
                throw new InvalidDataException("it is from before merges were counted");
            }

            var record = new GameRecord(
                GameFileJson.Int(game, "number"),
                GameFileJson.Text(game, "file"),
                ended,
                mode,
                GameFileJson.Int(game, "score"),
                GameFileJson.Int(game, "highest"),
                GameFileJson.Int(game, "swipes"),
                GameFileJson.Int(game, "undos"),
                GameFileJson.Int(game, "length"),
                GameFileJson.Int(game, "merges"),
                GameFileJson.ReadHints(game));
            if (record.Number <= 0 || record.Score < 0 || record.Swipes < 0 || record.Undos < 0 || record.LengthMilliseconds < 0 || record.Merges < 0 || record.File.Contains('/', StringComparison.Ordinal) || record.File.Contains('\\', StringComparison.Ordinal))
            {
                throw new InvalidDataException($"game {record.Number} has a value no game can have");
            }

            records.Add(record);
        }

        return records;
    }

    /// <summary>The records as a table for a terminal, best first.</summary>
    public static string Table(IEnumerable<GameRecord> records)
    {
        var text = new StringBuilder();
        text.AppendLine("  #  ended                mode              score  highest  swipes  undos    time  replay");
        var rank = 0;
        foreach (var record in BestFirst(records))
        {
            rank++;
            var ended = record.Ended?.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) ?? "-";
            var mode = record.Mode.DailyDate is { } date ? "daily " + PlayMode.FormatDate(date) : "free";
            var seconds = (record.LengthMilliseconds / 1000.0).ToString("0.0", CultureInfo.InvariantCulture) + " s";
            text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{rank,3}  {ended,-19}  {mode,-16}  {record.Score,5}  {record.Highest,7}  {record.Swipes,6}  {record.Undos,5}  {seconds,7}  {record.File}"));
        }

        if (rank == 0)
        {
            text.AppendLine("  (no finished game yet)");
        }

        return text.ToString();
    }
}
