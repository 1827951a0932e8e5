using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Board;

/// <summary>The hint's direction on small boards: one that merges now, else one after which a merge stays possible.</summary>
public sealed class MoveHintTests
{
    public static TheoryData<(int X, int Z, int Level)[], Direction?> Boards => new()
    {
        // A pair in a row at z = 3: Down slides them without merging, Left merges them now.
        { [(1, 3, 1), (4, 3, 1)], Direction.Left },

        // A pair in a column: Down merges now.
        { [(2, 1, 2), (2, 7, 2)], Direction.Down },

        // Nothing merges in one move, but after Down the two 2s sit side by side in row 0.
        { [(0, 0, 1), (1, 2, 1)], Direction.Down },

        // Locked in one row whatever the moves: a 2 keeps the 1s apart.
        { [(0, 0, 1), (1, 0, 2), (3, 0, 1)], null },

        // Different levels only: no move helps.
        { [(0, 0, 1), (3, 5, 2)], null },

        // A lone block.
        { [(2, 2, 4)], null },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_hint_names_the_first_direction_that_keeps_the_game_going(IEnumerable<(int X, int Z, int Level)> blocks, Direction? expected)
    {
        var board = new BoardModel(3);
        foreach (var (x, z, level) in blocks)
        {
            board.Place(x, z, level);
        }

        var before = board.Snapshot();
        var hint = new MoveHint();

        Assert.Equal(expected, hint.Find(board));
        Assert.True(board.Snapshot().SameAs(before));
        Assert.Equal(expected, hint.Find(board));
    }
}
