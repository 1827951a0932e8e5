/*
 * Checks what one move does to the board: how lines pack and merge, what they score, and which
 * block object lives on. Each test builds its own BoardFixture, lays out blocks from text where
 * "-" is an empty cell and a number is a level, calls a move, and reads the table back. The board
 * is 6 cells along x and 10 along z; left and back move towards index 0, right and forward towards
 * the last index. The table and score are checked straight after the move, while destruction and
 * animation are checked after the host has stepped.
 */
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Board;

public class PuzzleViewMoveTests
{
    /// <summary>
    /// Start is the side of index 0 (left or back), End the side of the last index (right or
    /// forward), so one table of lines serves both axes.
    /// </summary>
    public enum Towards
    {
        Start,
        End,
    }

    /// <summary>
    /// One line of six cells from the destination-neutral side (x = 0 or z = 0), the side it moves to,
    /// what it becomes and what the move scores. Each case runs on a row and again on a column.
    /// </summary>
    public static TheoryData<string, Towards, string, int> Lines => new()
    {
        { "1 1 1 - - -", Towards.Start, "2 1 - - - -", 8 },
        { "1 1 1 - - -", Towards.End, "- - - - 1 2", 8 },
        { "1 1 1 1 - -", Towards.Start, "2 2 - - - -", 16 },
        // A block made by a merge waits for nothing more in that move.
        { "1 1 2 - - -", Towards.Start, "2 2 - - - -", 8 },
        { "- - - 2 1 1", Towards.End, "- - - - 2 2", 8 },
        { "1 - - 1 - -", Towards.Start, "2 - - - - -", 8 },
        { "1 2 1 2 1 2", Towards.Start, "1 2 1 2 1 2", 0 },
        { "1 2 1 2 1 2", Towards.End, "1 2 1 2 1 2", 0 },
        { "0 0 3 3 - 2", Towards.Start, "1 4 2 - - -", 36 },
        { "- 2 - 0 0 0", Towards.End, "- - - 2 0 1", 4 },
        { "- - 4 - - -", Towards.Start, "4 - - - - -", 0 },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void RowMovesPackAndMergeTowardsTheirSide(string line, Towards towards, string expected, int score)
    {
        using var fixture = new BoardFixture();
        fixture.FillLine(row: true, 3, line);

        if (towards == Towards.Start)
        {
            fixture.Board.MoveLeft();
        }
        else
        {
            fixture.Board.MoveRight();
        }

        Assert.Equal(expected, fixture.Line(row: true, 3));
        // A merge of two blocks of level n scores 4 times 2 to the n: "0 0 3 3 - 2" gives 4 + 32 =
        // 36.
        Assert.Equal(score, fixture.Board.Score);
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void ColumnMovesPackAndMergeTowardsTheirSide(string line, Towards towards, string expected, int score)
    {
        using var fixture = new BoardFixture();
        // A column has ten cells, so four empty ones follow the six of the case.
        fixture.FillLine(row: false, 2, line + " - - - -");

        if (towards == Towards.Start)
        {
            fixture.Board.MoveBack();
        }
        else
        {
            fixture.Board.MoveForward();
        }

        // Moving forward packs against z = 9, so the four extra empty cells end up ahead of the
        // expected six.
        var column = towards == Towards.Start ? expected + " - - - -" : "- - - - " + expected;
        Assert.Equal(column, fixture.Line(row: false, 2));
        Assert.Equal(score, fixture.Board.Score);
    }

    [Fact]
    public void EveryLineMovesOnItsOwn()
    {
        // The first row is the far edge, z = 9, and the last is z = 0, so "back" gathers blocks in
        // the bottom rows and "forward" in the top ones. In the first column, 2, 2, empty, 1 from
        // the top becomes 3 above 1 on a back move.
        string[] start =
        [
            "- - - - - -",
            "- - - - - -",
            "- - - - - -",
            "- - - - - -",
            "- - - - - -",
            "- - - - - -",
            "2 - - - - -",
            "2 - 1 - - -",
            "- 3 1 - - 0",
            "1 3 - 2 - 0",
        ];
        var expected = new Dictionary<string, string[]>
        {
            ["left"] = ["- - - - - -", "- - - - - -", "- - - - - -", "- - - - - -", "- - - - - -", "- - - - - -", "2 - - - - -", "2 1 - - - -", "3 1 0 - - -", "1 3 2 0 - -"],
            ["right"] = ["- - - - - -", "- - - - - -", "- - - - - -", "- - - - - -", "- - - - - -", "- - - - - -", "- - - - - 2", "- - - - 2 1", "- - - 3 1 0", "- - 1 3 2 0"],
            ["back"] = ["- - - - - -", "- - - - - -", "- - - - - -", "- - - - - -", "- - - - - -", "- - - - - -", "- - - - - -", "- - - - - -", "3 - - - - -", "1 4 2 2 - 1"],
            ["forward"] = ["3 4 2 2 - 1", "1 - - - - -", "- - - - - -", "- - - - - -", "- - - - - -", "- - - - - -", "- - - - - -", "- - - - - -", "- - - - - -", "- - - - - -"],
        };

        foreach (var (move, rows) in expected)
        {
            // A move changes the board, so each direction starts from a fresh one.
            using var fixture = new BoardFixture();
            fixture.Fill(start);
            Action apply = move switch
            {
                "left" => fixture.Board.MoveLeft,
                "right" => fixture.Board.MoveRight,
                "back" => fixture.Board.MoveBack,
                _ => fixture.Board.MoveForward,
            };
            apply();
            Assert.True(rows.SequenceEqual(fixture.Rows()), $"{move}:\n{string.Join('\n', fixture.Rows())}");
        }
    }

    [Fact]
    public void NearerBlockSurvivesKeepsItsNameAndGoesOnScoring()
    {
        using var fixture = new BoardFixture();
        fixture.FillLine(row: true, 0, "1 1 1 - - -");
        // References are taken before the move, because afterwards the cells no longer tell which
        // object came from where.
        var far = fixture[0, 0]!;
        var middle = fixture[1, 0]!;
        var near = fixture[2, 0]!;

        fixture.Board.MoveRight();

        // The pair nearest the right edge merges: the block from x = 2 absorbs the one from x = 1
        // and lands at x = 5, and the one from x = 0 stops beside it at x = 4.
        Assert.Same(near, fixture[5, 0]);
        Assert.Same(far, fixture[4, 0]);
        Assert.Equal("Block 2", fixture[5, 0]!.ToString());
        fixture.Host.Step();
        Assert.True(middle.IsDestroyed);
        Assert.False(near.IsDestroyed);

        // The survivor's subscription is intact: its next merge scores again.
        fixture.Board.PlaceBlock(5, 3, 2);
        fixture.Board.MoveBack();
        // 8 from the two level 1 blocks, then 16 from the two level 2 blocks. The survivor is
        // again the one nearer the destination, at z = 0.
        Assert.Equal(8 + 16, fixture.Board.Score);
        Assert.Equal(3, fixture[5, 0]!.Level);
        Assert.Same(near, fixture[5, 0]);
    }

    [Fact]
    public void MergeStartsTheSurvivorsLevelUpAnimation()
    {
        using var fixture = new BoardFixture();
        fixture.FillLine(row: true, 0, "0 0 - - - -");
        var survivor = fixture[0, 0]!;

        fixture.Board.MoveLeft();

        Assert.False(TestBlockTemplate.Text(survivor, 1).SceneObject.ActiveSelf);
        Assert.True(TestBlockTemplate.Animator(survivor, 1).GetCurrentAnimatorStateInfo(0).IsName("tower_in"));
        // The small margin carries the clock past the end of the pop, when the new level's text
        // must be showing.
        fixture.Host.RunSeconds(TestBlockTemplate.PopLength + 0.05f);
        Assert.True(TestBlockTemplate.Text(survivor, 1).SceneObject.ActiveSelf);
    }

    [Fact]
    public void FullBoardWithoutEqualNeighboursNeverChanges()
    {
        using var fixture = new BoardFixture();
        var rows = new string[PuzzleView.GridDepth];
        for (var i = 0; i < rows.Length; i++)
        {
            // The two patterns differ in every column and have no equal neighbours within a row,
            // so no direction can merge.
            rows[i] = i % 2 == 0 ? "0 1 2 0 1 2" : "3 2 1 3 2 1";
        }

        fixture.Fill(rows);
        // Clone copies the references, not the blocks, so the comparison below shows that the same
        // objects stayed in their cells.
        var blocks = (Block?[,])fixture.Board.BlockTable.Clone();

        fixture.Board.MoveLeft();
        fixture.Board.MoveRight();
        fixture.Board.MoveBack();
        fixture.Board.MoveForward();

        Assert.Equal(blocks, fixture.Board.BlockTable);
        Assert.Equal(0, fixture.Board.Score);
        Assert.False(fixture.Board.ExistAdjacent());
        Assert.False(fixture.Board.HasEmpty());
    }
}
