/*
 * Turns boards, play modes, hint counts and swipe times into JSON members and back, keeping no
 * state between calls. Bytes enter through Parse, and the read methods then take elements of that
 * document, mostly by way of Member, Int, Ints and Text. A value's JSON kind is tested before its
 * content is fetched, because JsonElement getters throw InvalidOperationException on the wrong
 * kind and callers are promised InvalidDataException. The write methods add to a writer the caller
 * has already placed inside an object; each has a reader here that must keep the same member
 * names.
 */
using System.Text.Json;
using CommonKit.Persistence;
using Ostrel.Engine.Storage;

namespace Ostrel.Game.Infrastructure;

/// <summary>
/// Reading and writing what the game's own files share (the saved game, the replays, the records index):
/// a board, the mode and seed, the swipe times, and members read strictly, each of the type it must be,
/// else an <see cref="InvalidDataException"/> that names the member and what it holds instead.
/// </summary>
internal static class GameFileJson
{
    /// <summary>"mode" ("free" or "daily"), "date" (yyyy-MM-dd) for a daily game, and "seed".</summary>
    internal static void WriteMode(Utf8JsonWriter writer, PlayMode mode, uint seed)
    {
        // A daily game yields three members and a free one two; ReadMode looks for "date" only
        // when the mode is "daily", so the two must change together.
        if (mode.DailyDate is { } date)
        {
            writer.WriteString("mode", "daily");
            // Ten characters are the length of yyyy-MM-dd, so the date needs no string of its own.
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
            // A mode that is not a string becomes null here, matches neither name below and is
            // refused like an unknown word.
            var name = kind.ValueKind == JsonValueKind.String ? kind.GetString() : null;
            if (name == "daily")
            {
                // Text refuses a missing or non-string date, and a null from ParseDate refuses one
                // that does not parse, so a daily game is never read as free play.
                mode = PlayMode.Daily(PlayMode.ParseDate(Text(root, "date")) ?? throw new InvalidDataException("date is not a date written yyyy-MM-dd"));
            }
            else if (name != "free")
            {
                throw new InvalidDataException("mode is not \"free\" or \"daily\"");
            }
        }

        uint seed = 0;
        // An absent seed stops at the first test and leaves 0. A present one must fit a uint:
        // 4294967295 is accepted, while -1, 1.5 and 4294967296 are refused.
        if (root.TryGetProperty("seed", out var number) && (number.ValueKind != JsonValueKind.Number || !number.TryGetUInt32(out seed)))
        {
            throw new InvalidDataException("seed is not a 32-bit unsigned number");
        }

        return (mode, seed);
    }

    /// <summary>One JSON value; anything else is an <see cref="InvalidDataException"/>.</summary>
    internal static JsonDocument Parse(ReadOnlySpan<byte> json)
    {
        // Utf8JsonReader rejects a byte order mark. The parameter itself is replaced so that the
        // catch below describes the fault against the same bytes the reader counted its position
        // in.
        json = JsonBytes.WithoutBom(json);
        try
        {
            var reader = new Utf8JsonReader(json);
            // The caller owns the document and must dispose it; elements taken from it cannot be
            // used after that.
            return JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(JsonFault.Describe(e, json), e);
        }
    }

    /// <summary>
    /// Writes only the object, so the caller writes the property name first.
    /// </summary>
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
    /// The name goes in front of each member in the messages, as in "start.nextId is missing".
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
        // Read apart from the other numbers because it is unsigned: Int would refuse states above
        // 2147483647.
        var generator = Member(element, "generator", name);
        if (generator.ValueKind != JsonValueKind.Number || !generator.TryGetUInt32(out var value))
        {
            throw new InvalidDataException($"{name}.generator is not a 32-bit unsigned number");
        }

        state.Generator = value;
        // Runs once the state is complete, since the checks above cover only the type of each
        // member; null means no problem was found.
        var problem = BoardState.Validate(state);
        if (problem is not null)
        {
            throw new InvalidDataException($"{name}: {problem}");
        }

        return state;
    }

    internal static JsonElement Member(JsonElement element, string member, string? owner = null)
    {
        if (!element.TryGetProperty(member, out var value))
        {
            throw new InvalidDataException($"{Path(owner, member)} is missing");
        }

        return value;
    }

    /// <summary>Hints a game used: absent in files written before hints were counted, and then none.</summary>
    internal static int ReadHints(JsonElement element)
    {
        if (!element.TryGetProperty("hints", out var value))
        {
            return 0;
        }

        // A member that is present has to be valid: -1, 1.5 or "2" is an error and does not fall
        // back to 0.
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var hints) && hints >= 0
            ? hints
            : throw new InvalidDataException("hints is not a count of 0 or more");
    }

    /// <summary>Written only when there were any, so a game without hints reads the same in an older build.</summary>
    internal static void WriteHints(Utf8JsonWriter writer, int hints)
    {
        if (hints > 0)
        {
            writer.WriteNumber("hints", hints);
        }
    }

    internal static int Int(JsonElement element, string member, string? owner = null)
    {
        var value = Member(element, member, owner);
        // TryGetInt32 also fails on fractions and on values out of range, such as 2147483648.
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
            // The index advances inside the out argument, so each element lands in its own slot of
            // an array sized to match.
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
        // Never null, because JSON null has a kind of its own that Expect has just refused.
        return value.GetString()!;
    }

    internal static void Expect(JsonElement element, JsonValueKind kind, string what)
    {
        // The match is exact; true and false are separate kinds, so one call cannot check for a
        // boolean.
        if (element.ValueKind != kind)
        {
            throw new InvalidDataException($"{what} is {JsonFault.KindName(element.ValueKind)}, not {JsonFault.KindName(kind)}");
        }
    }

    /// <summary>The file's "version" member, which must be the one this build writes.</summary>
    internal static void ExpectVersion(JsonElement root, int version)
    {
        var found = Int(root, "version");
        if (found != version)
        {
            throw new InvalidDataException($"version {found} is not {version}");
        }
    }

    internal static string Path(string? owner, string member) => owner is null ? member : owner + "." + member;

    internal static void WriteTimes(Utf8JsonWriter writer, ReadOnlySpan<int> times)
    {
        // No times still give an empty array, which ReadTimes accepts for a game of 0 swipes.
        writer.WriteStartArray("times");
        foreach (var time in times)
        {
            writer.WriteNumberValue(time);
        }

        writer.WriteEndArray();
    }

    /// <summary>One time for each of <paramref name="swipes"/> swipes, in milliseconds, never going back.</summary>
    internal static int[] ReadTimes(JsonElement element, int swipes)
    {
        Expect(element, JsonValueKind.Array, "times");
        var count = element.GetArrayLength();
        // Checked first so that times[n] can be paired with swipe n without a bounds check later.
        if (count != swipes)
        {
            throw new InvalidDataException($"{count} times for {swipes} swipes");
        }

        var times = new int[count];
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var time) || time < 0)
            {
                throw new InvalidDataException($"time {i + 1} is not a whole number of milliseconds");
            }

            // Equal times pass. For three swipes, 600, 600, 900 is accepted, while 600, 1200, 900
            // fails at time 3, counted from 1 in the message.
            if (i > 0 && time < times[i - 1])
            {
                throw new InvalidDataException($"time {i + 1} ({time} ms) comes before the swipe ahead of it ({times[i - 1]} ms)");
            }

            times[i++] = time;
        }

        return times;
    }
}
