/*
 * Drives the loaded game scene with simulated keys and pointer drags, then checks the game state,
 * the shown buttons and the board. The tests run on the fixture's host, which moves only when a
 * test steps it, so input counts from the next step and waits are given in frames or game seconds.
 * Blocks and Levels read the board's table, which takes a move's result at once while the blocks
 * are still sliding. Tests that care about the slide therefore look at IsWaitingForInput or at
 * block positions as well.
 */
using System.Numerics;
using Ostrel.Engine.Input;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Flow;

/// <summary>The game scene played from the keyboard: swipe keys, Enter, Space and Escape.</summary>
public sealed class KeyboardPlayTests : IDisposable
{
    private readonly GameSceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up anew on each use, so it follows the scene that is loaded at that moment.
    /// </summary>
    private PuzzleView Board => _game.Host.World.FindFirst<PuzzleView>()!;

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_Space_presses_the_shown_button_and_nothing_when_none_is_shown(Key key)
    {
        _game.Press(key);
        Assert.Equal("_gameState", _game.State);
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 10);

        // In play no button is shown: the key changes nothing.
        _game.Press(key);
        Assert.Equal("_gameState", _game.State);
        Assert.True(_game.Puzzle.IsWaitingForInput);

        _game.PlayToTheEnd();
        _game.Host.RunSeconds(1f);
        // Retry is not up yet one second after the end, so this press must leave the result state
        // alone; the same key works once the button is shown.
        _game.Press(key);
        Assert.Equal("_resultState", _game.State);

        _game.Host.RunUntil(() => _game.Shown("Retry"), maxFrames: 120);
        _game.Press(key);
        Assert.Equal("_gameState", _game.State);
        // 60 is the full board, 6 columns by 10 rows, so the retry has dealt a new one.
        Assert.Equal(60, Blocks().Count);
    }

    [Theory]
    [InlineData(Key.LeftAlt)]
    [InlineData(Key.RightAlt)]
    public void Alt_and_Enter_is_the_window_s_full_screen_key_and_presses_no_button(Key alt)
    {
        var before = _game.State;
        _game.Devices.KeyDown(alt);
        _game.Host.Step();
        _game.Press(Key.Enter);
        Assert.Equal("_titleState", before);
        Assert.Equal(before, _game.State);

        // The same Enter without Alt starts the game, which proves that the held Alt was what
        // stopped the first press.
        _game.Devices.KeyUp(alt);
        _game.Host.Step();
        _game.Press(Key.Enter);
        Assert.Equal("_gameState", _game.State);
    }

    [Fact]
    public void Escape_pauses_a_game_mid_slide_its_TITLE_leaves_the_board_as_it_is_and_Escape_there_quits()
    {
        _game.Press(Key.Enter);
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 10);
        Assert.True(_game.Shown("Tutorial"));

        // Escape while the blocks slide pauses: game time stands, the slide waits where it is.
        _game.Devices.KeyDown(Key.LeftArrow);
        _game.Host.Step();
        _game.Devices.KeyUp(Key.LeftArrow);
        _game.Host.Step();
        Assert.False(_game.Puzzle.IsWaitingForInput);
        // The table already holds the finished move here, so these levels and this score must
        // still stand after the pause, the title and the end of the slide.
        var levels = Levels();
        var score = _game.Puzzle.Score;
        _game.Press(Key.Escape);
        Assert.Equal("game > pause", _game.Screens);
        Assert.True(_game.Puzzle.Paused);
        // A second is longer than a slide takes, so a board still not waiting shows that the pause
        // holds it.
        _game.Host.RunSeconds(1f);
        Assert.False(_game.Puzzle.IsWaitingForInput);

        // Up from RESUME goes round to TITLE: the move finishes its slide but decides nothing.
        _game.Press(Key.UpArrow);
        _game.Press(Key.Enter);

        Assert.Equal("_titleState", _game.State);
        Assert.False(_game.Puzzle.Paused);
        Assert.True(_game.Shown("Start"));
        Assert.False(_game.Shown("CurrentScore"));
        Assert.False(_game.Shown("Tutorial"));
        Assert.False(_game.Host.QuitRequested);

        _game.Host.RunSeconds(1f);
        Assert.True(_game.Puzzle.IsStopped);
        Assert.Equal(levels, Levels());
        Assert.Equal(score, _game.Puzzle.Score);
        // Positions are compared as well as levels: a slide cut short would leave the table right
        // but a block standing between two cells.
        foreach (var (x, z, block) in Blocks())
        {
            Assert.Equal(new Vector3(x, 0f, z), block.LocalPosition);
        }

        // Swipes on the title reach no game.
        _game.Press(Key.RightArrow);
        _game.Host.RunSeconds(0.5f);
        Assert.Equal(levels, Levels());

        _game.Press(Key.Escape);
        Assert.True(_game.Host.QuitRequested);
    }

    [Fact]
    public void Escape_on_the_result_screen_ends_its_sequence_and_goes_to_the_title()
    {
        _game.Press(Key.Enter);
        _game.PlayToTheEnd();
        _game.Host.RunSeconds(1.5f);
        Assert.True(_game.Orbit.IsOrbiting);
        Assert.Equal(3, _game.ConfettiCount);

        _game.Press(Key.Escape);
        // Two seconds give a leftover step of the result sequence time to bring back the dialog,
        // Retry or the confetti before the checks.
        _game.Host.RunSeconds(2f);

        Assert.Equal("_titleState", _game.State);
        Assert.True(_game.Shown("Start"));
        Assert.False(_game.Shown("Retry"));
        Assert.False(_game.Shown("ResultDialog"));
        Assert.False(_game.Orbit.IsOrbiting);
        Assert.Equal(0, _game.ConfettiCount);
        Assert.Equal(10, _game.Host.World.Find("Main Virtual Camera")!.GetComponent<Ostrel.Engine.Rendering.VirtualCamera>()!.Priority);
        Assert.False(_game.Host.QuitRequested);

        _game.Press(Key.Enter);
        Assert.Equal("_gameState", _game.State);
        Assert.Equal(60, Blocks().Count);
    }

    [Fact]
    public void After_Escape_PLAY_starts_a_fresh_game_that_plays_to_its_end()
    {
        _game.Press(Key.Enter);
        _game.SwipeAndSettle();
        _game.LeaveForTitle();

        // The left game is kept and CONTINUE has the focus; Tab moves it to PLAY, which asks before it drops the kept game.
        _game.Press(Key.Tab);
        _game.Press(Key.Enter);
        // Left and Enter answer the question in favour of the new game; a score of 0 on a board of
        // 60 blocks then shows a fresh deal.
        _game.Press(Key.LeftArrow);
        _game.Press(Key.Enter);

        Assert.Equal("_gameState", _game.State);
        Assert.Equal(0, _game.Puzzle.Score);
        Assert.Equal(60, Blocks().Count);
        _game.PlayToTheEnd();
        Assert.Equal("_resultState", _game.State);
    }

    [Fact]
    public void A_key_pressed_while_the_blocks_slide_is_the_next_move_taken_as_soon_as_the_board_waits()
    {
        _game.StartOn(column0: "1 1 1 1");
        _game.Press(Key.LeftArrow);
        Assert.False(_game.Puzzle.IsWaitingForInput);

        // Down during the slide of Left (which moves nothing here): kept, then applied once.
        _game.Press(Key.DownArrow);
        var kept = _game.Host.RunUntil(() => Levels() != "1 1 1 1", maxFrames: 30);
        // 13 frames are about 217 ms at 60 frames a second, so the kept key has to act as soon as
        // the slide of Left is over.
        Assert.True(kept <= 13, $"the kept key waited {kept} frames");
        Assert.False(_game.Puzzle.IsWaitingForInput);
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 30);
        _game.Host.RunSeconds(0.5f);

        // One Down merges the four 1s in pairs into 2 2. Applied twice, it would go on to merge
        // the two 2s into a single block, so this result also proves that the key was used once.
        Assert.Equal("2 2", Levels());
        Assert.NotNull(Board.BlockTable[0, 0]);
        Assert.True(_game.Puzzle.IsWaitingForInput);
    }

    public static TheoryData<string, int, int> Directions => new()
    {
        // how the player swipes, and where the lone block at (2, 5) ends up
        { "UpArrow", 2, 9 },
        { "W", 2, 9 },
        { "DownArrow", 2, 0 },
        { "S", 2, 0 },
        { "LeftArrow", 0, 5 },
        { "A", 0, 5 },
        { "RightArrow", 5, 5 },
        { "D", 5, 5 },
        { "R", 5, 5 },
        { "drag up", 2, 9 },
        { "drag down", 2, 0 },
        { "drag left", 0, 5 },
        { "drag right", 5, 5 },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Each_swipe_makes_the_move_of_its_direction(string swipe, int x, int z)
    {
        _game.StartOn(column0: "");
        Board.PlaceBlock(2, 5, 0);

        // "drag up" loses its five-letter prefix and becomes (0, 60): a positive Y is up, toward z
        // = 9. Other rows are names of Key, and Enum.Parse throws on a misspelt one.
        if (swipe.StartsWith("drag ", StringComparison.Ordinal))
        {
            var step = swipe[5..] switch
            {
                "up" => new Vector2(0, 60),
                "down" => new Vector2(0, -60),
                "left" => new Vector2(-60, 0),
                _ => new Vector2(60, 0),
            };
            var from = new Vector2(270, 480);
            _game.Devices.PointerDown(from);
            _game.Host.Step();
            _game.Devices.PointerMove(from + step);
            _game.Host.Step();
            _game.Devices.PointerUp(from + step);
        }
        else
        {
            _game.Press(Enum.Parse<Key>(swipe));
        }

        // A single step is enough, since the table changes when the move is made and not when its
        // slide ends.
        _game.Host.Step();
        var (bx, bz, _) = Assert.Single(Blocks());
        Assert.Equal((x, z), (bx, bz));
    }

    [Fact]
    public void A_board_with_no_equal_neighbours_but_a_merge_one_move_away_plays_on()
    {
        // Top row 1 2, below the 2 another 1: no line holds two equal levels, but Down puts the 1s side by side.
        _game.StartOn(column0: "");
        // Down sends the 1 of column 0 to (0, 0) and the lower 1 of column 1 to (1, 0), with the 2
        // above it at (1, 1). The two 1s then touch, and a sideways move can merge them.
        Board.PlaceBlock(0, 9, 1);
        Board.PlaceBlock(1, 9, 2);
        Board.PlaceBlock(1, 8, 1);
        Assert.False(Board.ExistAdjacent());
        Assert.True(Board.CanMerge());

        // Up changes nothing; the solver still sees the merge.
        _game.Press(Key.UpArrow);
        _game.Host.RunSeconds(0.5f);

        Assert.Equal("_gameState", _game.State);
        Assert.True(_game.Puzzle.IsWaitingForInput);
    }

    /// <summary>
    /// Walks x first, then z from the bottom up, and skips empty cells. Levels and the expected
    /// strings such as "2 2" depend on this order.
    /// </summary>
    private List<(int X, int Z, Block Block)> Blocks()
    {
        var blocks = new List<(int, int, Block)>();
        for (var x = 0; x < PuzzleView.GridWidth; x++)
        {
            for (var z = 0; z < PuzzleView.GridDepth; z++)
            {
                if (Board.BlockTable[x, z] is { } block)
                {
                    blocks.Add((x, z, block));
                }
            }
        }

        return blocks;
    }

    /// <summary>Levels cell by cell (x, then z), empty cells left out.</summary>
    private string Levels() => string.Join(" ", Blocks().Select(b => b.Block.Level));
}
