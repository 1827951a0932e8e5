using System.Numerics;
using Ostrel.Engine.Input;
using Ostrel.Engine.Logging;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Flow;

/// <summary>Swipes made while the blocks slide: kept in order, played as the board comes to rest, never lost unsaid.</summary>
public sealed class SwipeQueueTests : IDisposable
{
    private readonly GameSceneFixture _game = new();
    private readonly MemoryLogSink _log = new();

    public SwipeQueueTests()
    {
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _game.Dispose();
    }

    private PuzzleView Board => _game.Host.World.FindFirst<PuzzleView>()!;

    private List<string> Warnings() => [.. _log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message)];

    [Fact]
    public void A_swipe_key_moves_the_board_in_the_frame_it_goes_down_and_holding_it_adds_nothing()
    {
        _game.StartOn(column0: "1 1 1 1");
        _game.Devices.KeyDown(Key.DownArrow);
        _game.Host.Step();
        Assert.Equal("2 2", Levels());
        Assert.False(_game.Puzzle.IsWaitingForInput);

        _game.Host.RunSeconds(1f);
        Assert.Equal(1, Board.Model.Moves);
        _game.Devices.KeyUp(Key.DownArrow);
        _game.Host.RunSeconds(0.5f);
        Assert.Equal(1, Board.Model.Moves);
        Assert.True(_game.Puzzle.IsWaitingForInput);
    }

    public static TheoryData<string, string> Sequences => new()
    {
        // what the player does during the slide of Left (which moves nothing here), and the board after
        // Down packs 2 2 at the bottom, Right takes them to x = 5, Up merges them into a 3 at the top.
        { "Down Right Up", "5,9:3" },
        { "Down drag-right Up", "5,9:3" },
        { "drag-down Right drag-up", "5,9:3" },
        { "Down Up", "0,9:3" },
        { "Right Up", "5,8:2 5,9:2" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Keys_and_drags_made_during_a_slide_all_play_in_order_once_it_ends(string swipes, string expected)
    {
        _game.StartOn(column0: "1 1 1 1");
        _game.Press(Key.LeftArrow);
        foreach (var swipe in swipes.Split(' '))
        {
            // About 60 ms apart, as a quick typist goes.
            if (swipe.StartsWith("drag-", StringComparison.Ordinal))
            {
                Drag(swipe[5..]);
            }
            else
            {
                _game.Press(Enum.Parse<Key>(swipe + "Arrow"));
            }

            _game.Host.Step(2);
            Assert.False(_game.Puzzle.IsWaitingForInput);
        }

        _game.Host.RunSeconds(1.5f);
        Assert.Equal(expected, Cells());
        Assert.Equal(1 + swipes.Split(' ').Length, Board.Model.Moves);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void An_undo_during_a_slide_empties_the_queue_and_takes_the_move_back_once_it_has_slid()
    {
        _game.Click("Start");
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 10);
        var before = Board.Model.Snapshot();
        _game.Press(Key.DownArrow);
        _game.Press(Key.RightArrow);
        _game.Press(Key.UpArrow);
        Assert.Equal(2, _game.Puzzle.QueuedSwipes.Count);

        _game.Press(Key.Z);
        Assert.Equal(0, _game.Puzzle.QueuedSwipes.Count);
        _game.Host.RunSeconds(1f);
        Assert.True(Board.Model.Snapshot().SameAs(before), "the board is not the one before the move");
        Assert.True(_game.Puzzle.IsWaitingForInput);
    }

    [Fact]
    public void Past_its_depth_the_queue_drops_the_oldest_and_says_so()
    {
        _game.StartOn(column0: "1 1 1 1 1 1 1 1");
        _game.Press(Key.LeftArrow);
        var capacity = _game.Puzzle.QueuedSwipes.Capacity;
        Assert.True(capacity >= 3);

        // Two Rights that will be dropped, then Down and Left and as many Ups as fill the rest.
        _game.Press(Key.RightArrow);
        _game.Press(Key.RightArrow);
        _game.Press(Key.DownArrow);
        _game.Press(Key.LeftArrow);
        var ups = capacity - 2;
        for (var i = 0; i < ups; i++)
        {
            _game.Press(Key.UpArrow);
        }

        _game.Host.RunSeconds(3f);
        Assert.Equal(2, Warnings().Count(line => line.Contains("swipe queue full, the oldest (Right) dropped", StringComparison.Ordinal)));

        // Down packs 2 2 2 2, Up makes 3 3 at the top, a second Up a lone 4 that ends the game; the
        // dropped Rights would have taken the column to x = 5.
        Assert.Equal(ups == 1 ? "0,8:3 0,9:3" : "0,9:4", Cells());
        Assert.Equal(3 + Math.Min(ups, 2), Board.Model.Moves);
    }

    [Fact]
    public void A_swipe_queued_behind_the_last_move_of_a_game_is_dropped_with_it()
    {
        _game.StartOn(column0: "1 2");
        _game.Press(Key.LeftArrow);
        _game.Press(Key.DownArrow);
        Assert.Equal(1, _game.Puzzle.QueuedSwipes.Count);

        _game.Host.RunUntil(() => _game.State == "_resultState", maxFrames: 120);
        _game.Press(Key.UpArrow);
        Assert.Equal(0, _game.Puzzle.QueuedSwipes.Count);
        Assert.Equal(1, Board.Model.Moves);
    }

    /// <summary>A whole drag, from press to release, in three frames.</summary>
    private void Drag(string direction)
    {
        var step = direction switch
        {
            "up" => new Vector2(0, 80),
            "down" => new Vector2(0, -80),
            "left" => new Vector2(-80, 0),
            _ => new Vector2(80, 0),
        };
        var from = new Vector2(270, 480);
        _game.Devices.PointerDown(from);
        _game.Host.Step();
        _game.Devices.PointerMove(from + step);
        _game.Host.Step();
        _game.Devices.PointerUp(from + step);
        _game.Host.Step();
    }

    /// <summary>"x,z:level" of every block, x then z.</summary>
    private string Cells()
    {
        var cells = new List<string>();
        for (var x = 0; x < PuzzleView.GridWidth; x++)
        {
            for (var z = 0; z < PuzzleView.GridDepth; z++)
            {
                if (Board.BlockTable[x, z] is { } block)
                {
                    cells.Add(FormattableString.Invariant($"{x},{z}:{block.Level}"));
                }
            }
        }

        return string.Join(" ", cells);
    }

    private string Levels()
    {
        var levels = new List<int>();
        for (var x = 0; x < PuzzleView.GridWidth; x++)
        {
            for (var z = 0; z < PuzzleView.GridDepth; z++)
            {
                if (Board.BlockTable[x, z] is { } block)
                {
                    levels.Add(block.Level);
                }
            }
        }

        return string.Join(" ", levels);
    }
}
