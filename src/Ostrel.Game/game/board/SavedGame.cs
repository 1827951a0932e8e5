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
    /// <summary>
    /// FromJson accepts exactly this number, so raising it makes files already on disk unreadable
    /// unless the check there changes too. An optional member such as times needs no new number.
    /// </summary>
    public const int FormatVersion = 1;

    public BoardState Board { get; set; } = new();

    /// <summary>
    /// Must have zero Moves for the game to load again, because the replay counts from here.
    /// </summary>
    public BoardState Start { get; set; } = new();

    /// <summary>
    /// One letter per move, in playing order; loading demands that the length equals Board.Moves.
    /// </summary>
    public string Swipes { get; set; } = "";

    /// <summary>Milliseconds of game time from the start to each swipe; null in files written before times were kept.</summary>
    public int[]? Times { get; set; }

    public bool Tutorial { get; set; }

    public PlayMode Mode { get; set; }

    /// <summary>The generator state the fill drew from; 0 in files written before it was kept.</summary>
    public uint Seed { get; set; }

    /// <summary>The pace given to swipes of a file that kept no times: a calm player's.</summary>
    public const int GuessedSwipeMilliseconds = 600;

    /// <summary>The kept times, or for an older file without them one swipe every <see cref="GuessedSwipeMilliseconds"/>.</summary>
    public int[] TimesOrGuess()
    {
        // Hands out the stored array itself, so a caller that changes it changes this game.
        if (Times is not null)
        {
            return Times;
        }

        var times = new int[Swipes.Length];
        for (var i = 0; i < times.Length; i++)
        {
            // Times count from the start, not from the previous swipe: "URD" gives 600, 1200,
            // 1800.
            times[i] = (i + 1) * GuessedSwipeMilliseconds;
        }

        return times;
    }

    /// <summary>
    /// Must stay the exact inverse of DirectionOf, since a letter written here is turned back into
    /// a direction when the game is loaded.
    /// </summary>
    public static char Letter(Direction direction) => direction switch
    {
        Direction.Up => 'U',
        Direction.Down => 'D',
        Direction.Right => 'R',
        Direction.Left => 'L',
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "Not a direction."),
    };

    /// <summary>
    /// Case matters: 'u' is refused. The exception type differs from Letter's because a bad letter
    /// here comes from file content, not from a caller's argument.
    /// </summary>
    public static Direction DirectionOf(char letter) => letter switch
    {
        'U' => Direction.Up,
        'D' => Direction.Down,
        'R' => Direction.Right,
        'L' => Direction.Left,
        _ => throw new InvalidDataException($"'{letter}' is not a swipe (U, D, R or L)."),
    };

    /// <summary>Writes the game as compact JSON into <paramref name="output"/>; the writer is reset onto it.</summary>
    public static void Write(Utf8JsonWriter writer, IBufferWriter<byte> output, BoardState board, BoardState start, ReadOnlySpan<char> swipes, ReadOnlySpan<int> times, bool tutorial, PlayMode mode = default, uint seed = 0)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Reset(output);
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        writer.WritePropertyName("board");
        WriteBoard(writer, board);
        writer.WritePropertyName("start");
        WriteBoard(writer, start);
        writer.WriteString("swipes", swipes);
        GameReplay.WriteTimes(writer, times);
        writer.WriteBoolean("tutorial", tutorial);
        WriteMode(writer, mode, seed);
        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>"mode" ("free" or "daily"), "date" (yyyy-MM-dd) for a daily game, and "seed".</summary>
    internal static void WriteMode(Utf8JsonWriter writer, PlayMode mode, uint seed)
    {
        if (mode.DailyDate is { } date)
        {
            writer.WriteString("mode", "daily");
            Span<char> text = stackalloc char[10];
            date.TryFormat(text, out var written, PlayMode.DateFormat, System.Globalization.CultureInfo.InvariantCulture);
            writer.WriteString("date", text[..written]);
        }
        else
        {
            writer.WriteString("mode", "free");
        }

        writer.WriteNumber("seed", seed);
    }

    /// <summary>The mode and seed of a file; a file without them is free play from an unknown seed (0).</summary>
    internal static (PlayMode Mode, uint Seed) ReadMode(JsonElement root)
    {
        var mode = PlayMode.Free;
        if (root.TryGetProperty("mode", out var kind))
        {
            var name = kind.ValueKind == JsonValueKind.String ? kind.GetString() : null;
            if (name == "daily")
            {
                mode = PlayMode.Daily(PlayMode.ParseDate(Text(root, "date")) ?? throw new InvalidDataException("date is not a date written yyyy-MM-dd"));
            }
            else if (name != "free")
            {
                throw new InvalidDataException("mode is not \"free\" or \"daily\"");
            }
        }

        uint seed = 0;
        if (root.TryGetProperty("seed", out var number) && (number.ValueKind != JsonValueKind.Number || !number.TryGetUInt32(out seed)))
        {
            throw new InvalidDataException("seed is not a 32-bit unsigned number");
        }

        return (mode, seed);
    }

    public byte[] ToJson()
    {
        var output = new ArrayBufferWriter<byte>();
        using var writer = new Utf8JsonWriter(output);
        Write(writer, output, Board, Start, Swipes, TimesOrGuess(), Tutorial, Mode, Seed);
        return output.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads a saved game and checks it whole: the start is a board a fill makes, and the swipes lead from it
    /// to the board. Anything else is an <see cref="InvalidDataException"/> that says what is wrong.
    /// </summary>
    public static SavedGame FromJson(ReadOnlySpan<byte> json)
    {
        using (var document = Parse(json))
        {
            var root = document.RootElement;
            Expect(root, JsonValueKind.Object, "the game");
            var version = Int(root, "version");
            if (version != FormatVersion)
            {
                throw new InvalidDataException($"version {version} is not {FormatVersion}");
            }

            var game = new SavedGame
            {
                Board = ReadBoard(Member(root, "board"), "board"),
                Start = ReadBoard(Member(root, "start"), "start"),
                Swipes = Text(root, "swipes"),
                Tutorial = Member(root, "tutorial").ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw new InvalidDataException("tutorial is not true or false"),
                },
            };
            if (root.TryGetProperty("times", out var times))
            {
                game.Times = GameReplay.ReadTimes(times, game.Swipes.Length);
            }

            (game.Mode, game.Seed) = ReadMode(root);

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

    /// <summary>One JSON value; anything else is an <see cref="InvalidDataException"/>.</summary>
    internal static JsonDocument Parse(ReadOnlySpan<byte> json)
    {
        json = JsonBytes.WithoutBom(json);
        try
        {
            var reader = new Utf8JsonReader(json);
            return JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(JsonFault.Describe(e, json), e);
        }
    }

    internal static void WriteBoard(Utf8JsonWriter writer, BoardState board)
    {
        writer.WriteStartObject();
        writer.WriteStartArray("levels");
        foreach (var level in board.Levels)
        {
            writer.WriteNumberValue(level);
        }

        writer.WriteEndArray();
        writer.WriteStartArray("ids");
        foreach (var id in board.Ids)
        {
            writer.WriteNumberValue(id);
        }

        writer.WriteEndArray();
        writer.WriteNumber("nextId", board.NextId);
        writer.WriteNumber("score", board.Score);
        writer.WriteNumber("generator", board.Generator);
        writer.WriteNumber("moves", board.Moves);
        writer.WriteEndObject();
    }

    /// <summary>
    /// The name is used only in error messages, as the prefix of the member's path.
    /// </summary>
    internal static BoardState ReadBoard(JsonElement element, string name)
    {
        Expect(element, JsonValueKind.Object, name);
        var state = new BoardState
        {
            Levels = Ints(element, "levels", name),
            Ids = Ints(element, "ids", name),
            NextId = Int(element, "nextId", name),
            Score = Int(element, "score", name),
            Moves = Int(element, "moves", name),
        };
        var generator = Member(element, "generator", name);
        // Read apart from the Int members because it is unsigned: 3000000000 is valid here but
        // would fail as an int.
        if (generator.ValueKind != JsonValueKind.Number || !generator.TryGetUInt32(out var value))
        {
            throw new InvalidDataException($"{name}.generator is not a 32-bit unsigned number");
        }

        state.Generator = value;
        // Correct JSON types don't yet make a valid board; Validate returns null when it finds no
        // problem, otherwise the text to report.
        var problem = BoardState.Validate(state);
        if (problem is not null)
        {
            throw new InvalidDataException($"{name}: {problem}");
        }

        return state;
    }

    internal static JsonElement Member(JsonElement element, string member, string? owner = null)
    {
        // TryGetProperty throws InvalidOperationException on anything but an object, so callers
        // check the kind first. A member that is present but null passes here and fails the
        // caller's kind check instead.
        if (!element.TryGetProperty(member, out var value))
        {
            throw new InvalidDataException($"{Path(owner, member)} is missing");
        }

        return value;
    }

    internal static int Int(JsonElement element, string member, string? owner = null)
    {
        var value = Member(element, member, owner);
        // The kind comes first because TryGetInt32 throws on a non-number; on a number it returns
        // false for fractions and values out of range, such as 1.5 or 3000000000.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
        {
            throw new InvalidDataException($"{Path(owner, member)} is not a 32-bit number");
        }

        return number;
    }

    internal static int[] Ints(JsonElement element, string member, string owner)
    {
        var value = Member(element, member, owner);
        Expect(value, JsonValueKind.Array, Path(owner, member));
        var numbers = new int[value.GetArrayLength()];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The index advances inside the out argument, once per number; the array was sized
            // from the same element, so it can't run past the end.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out numbers[i++]))
            {
                throw new InvalidDataException($"{Path(owner, member)} holds something other than 32-bit numbers");
            }
        }

        return numbers;
    }

    internal static string Text(JsonElement element, string member)
    {
        var value = Member(element, member);
        Expect(value, JsonValueKind.String, member);
        // GetString returns null only for a JSON null, which the check above has ruled out.
        return value.GetString()!;
    }

    internal static void Expect(JsonElement element, JsonValueKind kind, string what)
    {
        if (element.ValueKind != kind)
        {
            throw new InvalidDataException($"{what} is {JsonFault.KindName(element.ValueKind)}, not {JsonFault.KindName(kind)}");
        }
    }

    internal static string Path(string? owner, string member) => owner is null ? member : owner + "." + member;
}
