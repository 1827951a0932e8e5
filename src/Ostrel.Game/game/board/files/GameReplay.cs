using System.Buffers;
using System.Text.Json;

namespace Ostrel.Game.Infrastructure;

/// <summary>
/// A finished game kept for watching again: the board it started from, its swipes and undos in order
/// (U, D, R, L, Z) with the game time of each in milliseconds since the start, its final score, its mode
/// (a daily game names its date) and the generator state its fill drew from.
/// </summary>
public sealed class GameReplay
{
    public const int FormatVersion = 1;

    public BoardState Start { get; set; } = new();

    public string Swipes { get; set; } = "";

    /// <summary>Milliseconds of game time from the start to each swipe, one per swipe, never decreasing.</summary>
    public int[] Times { get; set; } = [];

    public int Score { get; set; }

    public PlayMode Mode { get; set; }

    public uint Seed { get; set; }

    /// <summary>Hints the player was shown; 0 in files written before hints were counted.</summary>
    public int Hints { get; set; }

    /// <summary>How many of the events are undos.</summary>
    public int Undos => Playthrough.CountUndos(Swipes);

    /// <summary>The board the swipes lead to, worked out when the replay is read (null before).</summary>
    public BoardState? Final { get; private set; }

    /// <summary>Writes a replay as compact JSON into <paramref name="output"/>; the writer is reset onto it.</summary>
    public static void Write(Utf8JsonWriter writer, IBufferWriter<byte> output, BoardState start, ReadOnlySpan<char> swipes, ReadOnlySpan<int> times, int score, PlayMode mode = default, uint seed = 0, int hints = 0)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (times.Length != swipes.Length)
        {
            throw new ArgumentException($"{times.Length} times for {swipes.Length} swipes.", nameof(times));
        }

        writer.Reset(output);
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        writer.WritePropertyName("start");
        GameFileJson.WriteBoard(writer, start);
        writer.WriteString("swipes", swipes);
        GameFileJson.WriteTimes(writer, times);
        GameFileJson.WriteMode(writer, mode, seed);
        writer.WriteNumber("score", score);
        GameFileJson.WriteHints(writer, hints);
        writer.WriteEndObject();
        writer.Flush();
    }

    public byte[] ToJson()
    {
        var output = new ArrayBufferWriter<byte>();
        using var writer = new Utf8JsonWriter(output);
        Write(writer, output, Start, Swipes, Times, Score, Mode, Seed, Hints);
        return output.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads a replay and checks it whole: the start is a board that a fill makes, every swipe is a
    /// letter with a time, and playing the swipes from the start makes the recorded score. Anything else is
    /// an <see cref="InvalidDataException"/> that says what is wrong.
    /// </summary>
    public static GameReplay FromJson(ReadOnlySpan<byte> json)
    {
        using (var document = GameFileJson.Parse(json))
        {
            var root = document.RootElement;
            GameFileJson.Expect(root, JsonValueKind.Object, "the replay");
            GameFileJson.ExpectVersion(root, FormatVersion);

            var replay = new GameReplay
            {
                Start = GameFileJson.ReadBoard(GameFileJson.Member(root, "start"), "start"),
                Swipes = GameFileJson.Text(root, "swipes"),
                Score = GameFileJson.Int(root, "score"),
            };
            replay.Times = GameFileJson.ReadTimes(GameFileJson.Member(root, "times"), replay.Swipes.Length);
            (replay.Mode, replay.Seed) = GameFileJson.ReadMode(root);
            replay.Hints = GameFileJson.ReadHints(root);
            if (replay.Start.Moves != 0)
            {
                throw new InvalidDataException($"the start has {replay.Start.Moves} moves already, not 0");
            }

            // A daily game proves its score only on its date's board.
            if (replay.Mode.DailyDate is { } date && !replay.Start.SameAs(DailyBoard.StartOf(date)))
            {
                throw new InvalidDataException($"the start is not the daily board of {PlayMode.FormatDate(date)}");
            }

            replay.Final = ReachableGame.Play(replay.Start, replay.Swipes);
            if (replay.Final.Score != replay.Score)
            {
                throw new InvalidDataException($"the swipes make a score of {replay.Final.Score}, not the recorded {replay.Score}");
            }

            return replay;
        }
    }

    /// <summary>The board that <paramref name="swipes"/> (undos among them) lead to from <paramref name="start"/>, a board a fill makes.</summary>
    public static BoardState Play(BoardState start, string swipes) => ReachableGame.Play(start, swipes);
}
