/*
 * Checks a kept game's JSON in both directions: a game made by a real board model must survive
 * writing and reading, and a document with something spoiled in it must be refused. The helpers at
 * the bottom build one known game and edit its parsed JSON, and the table of damages pairs an edit
 * with a piece of the message it must cause. The refusal test parses a fresh document for each
 * row, so the edits may change it in place. The known game's swipe letters, moves and two
 * snapshots have to agree with one another.
 */
using System.Text;
using System.Text.Json.Nodes;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Tests.Game.Board;

/// <summary>The kept game as text: what is written reads back the same, and a damaged file never passes for a game.</summary>
public class SavedGameTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_written_game_reads_back_the_same(bool tutorial)
    {
        var game = Game(tutorial);

        var read = SavedGame.FromJson(game.ToJson());

        Assert.True(read.Board.SameAs(game.Board));
        Assert.True(read.Start.SameAs(game.Start));
        Assert.Equal(game.Swipes, read.Swipes);
        Assert.Equal(tutorial, read.Tutorial);
    }

    [Theory]
    [InlineData(Direction.Up, 'U')]
    [InlineData(Direction.Down, 'D')]
    [InlineData(Direction.Right, 'R')]
    [InlineData(Direction.Left, 'L')]
    public void Each_swipe_has_its_own_letter(Direction direction, char letter)
    {
        // A swapped pair would still read back, but would replay a kept game into another board.
        Assert.Equal(letter, SavedGame.Letter(direction));
        Assert.Equal(direction, SavedGame.DirectionOf(letter));
    }

    /// <summary>
    /// Edits inside the board or the start pass o as the root, so that the whole game is written
    /// out and not just the edited part. 1L &lt;&lt; 32 is 4294967296, one more than an unsigned
    /// 32-bit number holds. In "a swipe too few" the arguments are evaluated first, so "times" is
    /// gone before the swipes are shortened. The last row only swaps two valid letters, so nothing
    /// but a replay can tell it from the real game. A fragment may be just the start of a message,
    /// as "start: " is.
    /// </summary>
    public static TheoryData<string, Func<JsonObject, string>, string> Damaged => new()
    {
        { "not an object", _ => "[1, 2]", "the game is an array, not an object" },
        { "another version", o => Set(o, "version", 2), "version 2 is not 1" },
        { "version as text", o => Set(o, "version", "1"), "version is not a 32-bit number" },
        { "no board", o => Remove(o, "board"), "board is missing" },
        { "board as a list", o => Set(o, "board", new JsonArray()), "board is an array, not an object" },
        { "levels as text", o => Set(Board(o), "levels", "x", o), "board.levels is a text, not an array" },
        { "a fractional level", o => Set(Board(o)["levels"]!.AsArray(), 0, 1.5, o), "board.levels holds something other than 32-bit numbers" },
        { "an id past 32 bits", o => Set(Start(o)["ids"]!.AsArray(), 3, 1L << 33, o), "start.ids holds something other than 32-bit numbers" },
        { "no next id", o => Remove(Board(o), "nextId", o), "board.nextId is missing" },
        { "score as text", o => Set(Board(o), "score", "0", o), "board.score is not a 32-bit number" },
        { "negative generator", o => Set(Board(o), "generator", -1, o), "board.generator is not a 32-bit unsigned number" },
        { "generator past 32 bits", o => Set(Board(o), "generator", 1L << 32, o), "board.generator is not a 32-bit unsigned number" },
        { "generator as text", o => Set(Start(o), "generator", "7", o), "start.generator is not a 32-bit unsigned number" },
        { "a level too high", o => Set(Start(o)["levels"]!.AsArray(), 0, 99, o), "start: " },
        { "swipes as a number", o => Set(o, "swipes", 2), "swipes is a number, not a text" },
        { "tutorial as text", o => Set(o, "tutorial", "yes"), "tutorial is not true or false" },
        { "a letter that is no swipe", o => Set(o, "swipes", "LX"), "'X' is not a swipe" },
        { "a start after a move", o => Set(Start(o), "moves", 1, o), "do not make" },
        { "a swipe too few", o => Set(o, "swipes", "L", Without(o, "times")), "do not make" },
        { "swipes in another order", o => Set(o, "swipes", "UL"), "do not lead to the saved board" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_game_is_refused_saying_what_is_wrong(string what, Func<JsonObject, string> damage, string fragment)
    {
        var json = damage(JsonNode.Parse(Game(false).ToJson())!.AsObject());

        var error = Assert.Throws<InvalidDataException>(() => SavedGame.FromJson(Encoding.UTF8.GetBytes(json)));

        // The row's name goes into the failure text with the message received, as the damage
        // function itself says nothing readable.
        Assert.True(error.Message.Contains(fragment, StringComparison.Ordinal), $"{what}: {error.Message}");
    }

    /// <summary>A filled board after two swipes, Left then Up, which lead elsewhere the other way round.</summary>
    private static SavedGame Game(bool tutorial)
    {
        var model = new BoardModel(5);
        model.Fill();
        // The start has to be taken after the fill and before the first move, and the letters
        // below must follow the moves by hand.
        var start = model.Snapshot();
        model.Move(Direction.Left);
        model.Move(Direction.Up);
        return new SavedGame { Board = model.Snapshot(), Start = start, Swipes = "LU", Tutorial = tutorial };
    }

    private static JsonObject Board(JsonObject game) => game["board"]!.AsObject();

    private static JsonObject Start(JsonObject game) => game["start"]!.AsObject();

    /// <summary>
    /// Returns the text of the root when one is given, else of the target, which is right only when
    /// the target is the whole game.
    /// </summary>
    private static string Set(JsonObject target, string member, JsonNode? value, JsonObject? root = null)
    {
        target[member] = value;
        return (root ?? target).ToJsonString();
    }

    private static string Set(JsonArray target, int index, JsonNode? value, JsonObject root)
    {
        target[index] = value;
        return root.ToJsonString();
    }

    private static JsonObject Without(JsonObject target, string member)
    {
        target.Remove(member);
        return target;
    }

    private static string Remove(JsonObject target, string member, JsonObject? root = null)
    {
        target.Remove(member);
        return (root ?? target).ToJsonString();
    }
}
