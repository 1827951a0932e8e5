using System.Buffers;
using System.Text.Json;
using CommonKit.Persistence;
using Ostrel.Engine.Storage;

namespace Ostrel.Game.Infrastructure;

/// <summary>
/// A game in progress as it is kept on disk: the board now, the board it started from, the swipes and
/// undos that led from one to the other (one letter each: U, D, R, L, and Z for an undo) with the game
/// time of each, the mode (free or the daily board of a date), the generator state the fill drew from,
/// and whether the tutorial still shows. Files written before undos, modes and seeds read as free play.
/// </summary>
public sealed class SavedGame
{
    public const int FormatVersion = 1;

    public BoardState Board { get; set; } = new();

    public BoardState Start { get; set; } = new();

    public string Swipes { get; set; } = "";

    /// <summary>Milliseconds of game time from the start to each swipe; null in files written before times were kept.</summary>
    public int[]? Times { get; set; }

    public bool Tutorial { get; set; }

    public PlayMode Mode { get; set; }

    /// <summary>The generator state the fill drew from; 0 in files written before it was kept.</summary>
    public uint Seed { get; set; }

    /// <summary>Hints shown so far; 0 in files written before hints were counted.</summary>
    public int Hints { get; set; }

    /// <summary>The pace given to swipes of a file that kept no times: a calm player's.</summary>
    public const int GuessedSwipeMilliseconds = 600;

    /// <summary>The kept times, or for an older file without them one swipe every <see cref="GuessedSwipeMilliseconds"/>.</summary>
    public int[] TimesOrGuess()
    {
        if (Times is not null)
        {
            return Times;
        }

        var times = new int[Swipes.Length];
        for (var i = 0; i < times.Length; i++)
        {
            times[i] = (i + 1) * GuessedSwipeMilliseconds;
        }

        return times;
    }

    public static char Letter(Direction direction) => direction switch
    {
        Direction.Up => 'U',
        Direction.Down => 'D',
        Direction.Right => 'R',
        Direction.Left => 'L',
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "Not a direction."),
    };

    public static Direction DirectionOf(char letter) => letter switch
    {
        'U' => Direction.Up,
        'D' => Direction.Down,
        'R' => Direction.Right,
        'L' => Direction.Left,
        _ => throw new InvalidDataException($"'{letter}' is not a swipe (U, D, R or L)."),
    };

    /// <summary>Writes the game as compact JSON into <paramref name="output"/>; the writer is reset onto it.</summary>
    public static void Write(Utf8JsonWriter writer, IBufferWriter<byte> output, BoardState board, BoardState start, ReadOnlySpan<char> swipes, ReadOnlySpan<int> times, bool tutorial, PlayMode mode = default, uint seed = 0, int hints = 0)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Reset(output);
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        writer.WritePropertyName("board");
        GameFileJson.WriteBoard(writer, board);
        writer.WritePropertyName("start");
        GameFileJson.WriteBoard(writer, start);
        writer.WriteString("swipes", swipes);
        GameFileJson.WriteTimes(writer, times);
        writer.WriteBoolean("tutorial", tutorial);
        GameFileJson.WriteMode(writer, mode, seed);
        GameFileJson.WriteHints(writer, hints);
        writer.WriteEndObject();
        writer.Flush();
    }
    public byte[] ToJson()
    {
        var output = new ArrayBufferWriter<byte>();
        using var writer = new Utf8JsonWriter(output);
        Write(writer, output, Board, Start, Swipes, TimesOrGuess(), Tutorial, Mode, Seed, Hints);
        return output.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads a saved game and checks it whole: the start is a board a fill makes, and the swipes lead from it
    /// to the board. Anything else is an <see cref="InvalidDataException"/> that says what is wrong.
    /// </summary>
    public static SavedGame FromJson(ReadOnlySpan<byte> json)
    {
        using (var document = GameFileJson.Parse(json))
        {
            var root = document.RootElement;
            GameFileJson.Expect(root, JsonValueKind.Object, "the game");
            GameFileJson.ExpectVersion(root, FormatVersion);

            var game = new SavedGame
            {
                Board = GameFileJson.ReadBoard(GameFileJson.Member(root, "board"), "board"),
                Start = GameFileJson.ReadBoard(GameFileJson.Member(root, "start"), "start"),
                Swipes = GameFileJson.Text(root, "swipes"),
                Tutorial = GameFileJson.Member(root, "tutorial").ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw new InvalidDataException("tutorial is not true or false"),
                },
            };
            if (root.TryGetProperty("times", out var times))
            {
                game.Times = GameFileJson.ReadTimes(times, game.Swipes.Length);
            }

            (game.Mode, game.Seed) = GameFileJson.ReadMode(root);
            game.Hints = GameFileJson.ReadHints(root);

            game.CheckSwipesLeadToTheBoard();
            return game;
        }
    }

    private void CheckSwipesLeadToTheBoard()
    {
        var standing = Swipes.Length - (2 * Playthrough.CountUndos(Swipes));
        if (Start.Moves != 0 || Board.Moves != standing)
        {
            throw new InvalidDataException($"{standing} standing swipes do not make {Board.Moves} moves from a start of {Start.Moves}");
        }

        if (!ReachableGame.Play(Start, Swipes).SameAs(Board))
        {
            throw new InvalidDataException("the swipes from the start do not lead to the saved board");
        }
    }
}
