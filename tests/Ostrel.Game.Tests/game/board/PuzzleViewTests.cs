/*
 * Checks the board view from fill to slide: start levels and their seed, block names and places,
 * score, free cells and pairs, the centre, the logged table and the animation. Each test makes its
 * own BoardFixture and gets a board from a seeded fill, from text rows or from single placed
 * blocks. A move changes the cells at once, while the blocks travel only after
 * UpdateBlockPositionAsync is called and the host steps frames. Tests of destruction step frames
 * as well, because a destroyed object is first only scheduled to go.
 */
using System.Numerics;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Tweening;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Board;

public class PuzzleViewTests
{
    // Start levels of the first two fills after a seed of 12345, in fill order (x major, then z), worked out by hand from xorshift32 (13, 17, 5).
    private const string FirstFill12345 = "003112003330130110100311031300102021201101112000123110310200";

    [Fact]
    public void FillFollowsTheSeededSequenceAndTheNextGameContinuesIt()
    {
        using var fixture = new BoardFixture();
        // Configuring again swaps the fixture's random source for one with a known seed, so the
        // fill can be compared with levels worked out by hand.
        fixture.Board.Configure(fixture.Board.Transform, TestBlockTemplate.Create(), new FixedSeed(12345));

        fixture.Board.CreateBlocks();
        var first = FillOrder(fixture);
        fixture.Board.ClearBlock();
        fixture.Board.CreateBlocks();

        Assert.Equal(FirstFill12345, first);
        Assert.NotEqual(first, FillOrder(fixture));
        // No frame has run since the clear, so cleared blocks can still be children of the board.
        // Taking off those scheduled for destruction leaves the 60 of the new fill.
        Assert.Equal(60, fixture.Board.Transform.ChildCount - DestroyedChildren(fixture));
    }

    [Fact]
    public void TheNextGamesFillWearsTheModelsOfTheLastGamesBlocksWhichAreDestroyedAsBefore()
    {
        using var fixture = new BoardFixture();
        fixture.Board.Configure(fixture.Board.Transform, Ostrel.Content.BlockTemplate.Create(0), new FixedSeed(12345));
        fixture.Board.CreateBlocks();
        // Taken before the move, since blocks merged away leave the table and could not be found
        // afterwards.
        var oldBlocks = Blocks(fixture);
        var oldModels = new HashSet<SceneObject>();
        foreach (var block in oldBlocks)
        {
            oldModels.UnionWith(block.Models);
        }

        var score = fixture.Board.Score;
        fixture.Board.MoveLeft();
        fixture.Host.Step();
        // Guards the test itself: without a merge, the models of merged-away blocks would not be
        // covered.
        Assert.True(fixture.Board.Score > score, "the fill of this seed merges on a left move");

        fixture.Board.ClearBlock();
        fixture.Board.CreateBlocks();
        var newModels = new HashSet<SceneObject>();
        foreach (var block in Blocks(fixture))
        {
            newModels.UnionWith(block.Models);
            // A reused model may have been shown or hidden in its last block, so exactly the one
            // at the index of the new level must be active.
            Assert.Equal([block.Level], Enumerable.Range(0, block.Models.Count).Where(i => block.Models[i].ActiveSelf));
        }

        // The merged-away blocks' models came back during the game, the cleared ones' at the clear.
        Assert.Subset(newModels, oldModels);
        // Each of the 60 blocks has 11 models, and the set drops repeats, so 660 also proves that
        // no model serves two blocks at once.
        Assert.Equal(60 * 11, newModels.Count);
        fixture.Host.Step();
        // Only the models live on; the old blocks themselves are gone after the frame that carries
        // out their destruction.
        Assert.All(oldBlocks, b => Assert.True(b.IsDestroyed));
    }

    /// <summary>
    /// Collects the blocks in fill order and skips empty cells, so unlike FillOrder it also works
    /// on a board that is not full.
    /// </summary>
    private static List<Block> Blocks(BoardFixture fixture)
    {
        var blocks = new List<Block>();
        for (var x = 0; x < PuzzleView.GridWidth; x++)
        {
            for (var z = 0; z < PuzzleView.GridDepth; z++)
            {
                if (fixture[x, z] is { } block)
                {
                    blocks.Add(block);
                }
            }
        }

        return blocks;
    }

    [Fact]
    public void StartLevelsAreZeroAndOneMostlyAndTwoAndThreeSometimes()
    {
        var counts = new int[4];
        for (var seed = 0; seed < 20; seed++)
        {
            using var fixture = new BoardFixture(seed);
            fixture.Board.CreateBlocks();
            foreach (var c in FillOrder(fixture))
            {
                // A level above 3 would fall outside the array and throw, so the count checks the
                // range of levels too.
                counts[c - '0']++;
            }
        }

        // 1200 blocks: about 35 %, 35 %, 15 %, 15 %.
        Assert.InRange(counts[0], 360, 480);
        // 35 % of 1200 is 420 and 15 % is 180; each range allows 60 either way. The seeds are
        // fixed, so the counts do not change from run to run.
        Assert.InRange(counts[1], 360, 480);
        Assert.InRange(counts[2], 120, 240);
        Assert.InRange(counts[3], 120, 240);
    }

    [Fact]
    public void ZeroSeedStillGivesMixedLevels()
    {
        using var fixture = new BoardFixture();
        // A xorshift state of 0 steps to 0 again, so a seed of 0 used as it is would give all
        // blocks the same level.
        fixture.Board.Configure(fixture.Board.Transform, TestBlockTemplate.Create(), new FixedSeed(0));

        fixture.Board.CreateBlocks();

        Assert.True(FillOrder(fixture).Distinct().Count() > 1);
    }

    [Fact]
    public void SameSeedSameBoard()
    {
        using var a = new BoardFixture(seed: 99);
        a.Board.CreateBlocks();
        var first = FillOrder(a);
        using var b = new BoardFixture(seed: 99);
        b.Board.CreateBlocks();

        Assert.Equal(first, FillOrder(b));
    }

    [Fact]
    public void FillNamesBlocksInOrderPlacesThemOnTheirCellsAndScoresNothing()
    {
        using var fixture = new BoardFixture();
        fixture.Board.CreateBlocks();

        Assert.Equal("Block 0", fixture[0, 0]!.ToString());
        Assert.Equal("Block 9", fixture[0, 9]!.ToString());
        // Numbers run along z first: cell (x, z) gets x * 10 + z, so (1, 0) is 10 and (5, 9) is
        // 59.
        Assert.Equal("Block 10", fixture[1, 0]!.ToString());
        Assert.Equal("Block 59", fixture[5, 9]!.ToString());
        // No frame has been stepped, so a fill puts blocks on their cells directly and does not
        // slide them there.
        Assert.Equal(new Vector3(3, 0, 7), fixture[3, 7]!.LocalPosition);
        Assert.Same(fixture.Board.Transform, fixture[3, 7]!.Transform.Parent);
        Assert.Equal(0, fixture.Board.Score);
    }

    [Fact]
    public void ClearingRestartsNamesAndKeepsTheScoreUntilReset()
    {
        using var fixture = new BoardFixture();
        fixture.FillLine(row: true, 0, "2 2 - - - -");
        fixture.Board.MoveLeft();
        var old = fixture[0, 0]!;

        fixture.Board.ClearBlock();
        fixture.Host.Step();

        Assert.True(old.IsDestroyed);
        // The 16 points come from merging the two 2s. Neither the clear nor the next fill touches
        // them; only ResetScore does.
        Assert.Equal(16, fixture.Board.Score);
        fixture.Board.CreateBlocks();
        Assert.Equal("Block 0", fixture[0, 0]!.ToString());
        Assert.Equal(16, fixture.Board.Score);
        fixture.Board.ResetScore();
        Assert.Equal(0, fixture.Board.Score);
    }

    // Rows from the far edge (z = 9) down; the board and its value model must agree on each.
    public static TheoryData<string[], bool> Adjacency => new()
    {
        { ["1 - 1 - - -"], true },
        { ["1 2 1 2 1 2"], false },
        { ["1 - - - - -", "- - - - - -", "1 - - - - -"], true },
        { ["1 - - - - -", "2 - - - - -", "1 - - - - -"], false },
        { ["1 - - - - -", "- 1 - - - -"], false },
        { ["2 1 2 1 3 3"], true }, // the only pair at x = 4/5
        { ["- - - - - 2", "- - - - - 1", "- - - - - 1"], true }, // the only pair in the last column
        { ["1 2 1 2 1 2", "2 1 2 1 2 1", "1 2 1 2 1 2"], false },
        { ["3 - 2 - 1 -", "- 2 - 1 - 3"], false },
    };

    [Theory]
    [MemberData(nameof(Adjacency))]
    public void ExistAdjacentSeesMergesOfOneMove(string[] rows, bool expected)
    {
        using var fixture = new BoardFixture();
        fixture.Fill(rows);

        // Blocks pair up along a row or column when their levels match and only empty cells lie
        // between. A different level in the way blocks the pair, and diagonal neighbours do not
        // count.
        Assert.Equal(expected, fixture.Board.ExistAdjacent());
    }

    [Fact]
    public void HasEmptyIsFalseOnlyOnAFullBoard()
    {
        using var fixture = new BoardFixture();
        fixture.Board.CreateBlocks();
        Assert.False(fixture.Board.HasEmpty());

        // A board one block short of full: the model's cell is empty, whatever the scene holds.
        fixture.Board.ClearBlock();
        var rows = Enumerable.Repeat("0 1 0 1 0 1", PuzzleView.GridDepth).ToArray();
        // The first row is z = 9, so the gap is at (5, 9), the last cell in fill order, which a
        // search that stops early would miss.
        rows[0] = "0 1 0 1 0 -";
        fixture.Fill(rows);
        Assert.True(fixture.Board.HasEmpty());
    }

    [Fact]
    public void CenterIsTheMeanCellWithMeanLevelPlusHalf()
    {
        using var fixture = new BoardFixture();
        // With no blocks the mean has nothing to divide by, and the result is NaN rather than a
        // point on the board.
        Assert.True(float.IsNaN(fixture.Board.GetCenter().X));

        fixture.Board.CreateBlocks();
        var start = fixture.Board.GetCenter();
        // The mean of columns 0 to 5 is 2.5, and that of rows 0 to 9 is 4.5.
        Assert.Equal(2.5f, start.X, 4);
        Assert.Equal(4.5f, start.Z, 4);
        Assert.Equal(FillOrder(fixture).Average(c => c - '0') + 0.5, start.Y, 4);

        fixture.Board.ClearBlock();
        fixture.Board.PlaceBlock(0, 0, 1);
        fixture.Board.PlaceBlock(4, 2, 3);
        // Moves the scene object away from its cell to show that the centre comes from cells and
        // levels: x = (0 + 4) / 2 = 2, y = (1 + 3) / 2 + 0.5 = 2.5, z = (0 + 2) / 2 = 1.
        fixture[4, 2]!.LocalPosition = new Vector3(9, 9, 9);
        Assert.Equal(new Vector3(2f, 2.5f, 1f), fixture.Board.GetCenter());
    }

    [Fact]
    public void CenterOfLevelZeroBlocksIsHalfAUnitUp()
    {
        using var fixture = new BoardFixture();
        var rows = Enumerable.Repeat("0 0 0 0 0 0", PuzzleView.GridDepth).ToArray();
        fixture.Fill(rows);

        Assert.Equal(new Vector3(2.5f, 0.5f, 4.5f), fixture.Board.GetCenter());
    }

    [Fact]
    public void LogTableWritesForwardAtTheTopInOneEntry()
    {
        using var fixture = new BoardFixture();
        fixture.Board.PlaceBlock(0, 0, 1);
        fixture.Board.PlaceBlock(5, 9, 3);
        fixture.Board.PlaceBlock(2, 4, 10);

        fixture.Board.LogTable();

        // Lines run from z = 9 down to 0, and each cell writes its level, if it has one, and a
        // comma. So (5, 9) ends the first line, (2, 4) is in the sixth and (0, 0) opens the last.
        var entry = Assert.Single(fixture.Logged.Messages);
        Assert.Equal(
            ",,,,,3,\n" + ",,,,,,\n" + ",,,,,,\n" + ",,,,,,\n" + ",,,,,,\n" + ",,10,,,,\n" + ",,,,,,\n" + ",,,,,,\n" + ",,,,,,\n" + "1,,,,,,\n",
            entry);
    }

    [Fact]
    public void PositionsEaseIntoTheirCellsOverAFifthOfASecond()
    {
        using var fixture = new BoardFixture();
        fixture.FillLine(row: true, 4, "- - 1 - 2 -");
        fixture.Board.MoveLeft();
        var first = fixture[0, 4]!;
        var second = fixture[1, 4]!;

        // 0.2 s at 60 frames a second is 12 frames: still on the way in frame 11, home in frame 12.
        // The first frame moves each block by the default ease at a twelfth of the way, from where it stood.
        var task = fixture.Board.UpdateBlockPositionAsync().AsTask();
        fixture.Host.Step();
        // OutQuad gives 1 - (11/12)² = 23/144, about 0.16, so the first block stands near x = 1.68
        // on its way from 2 to 0, and the second near 3.52 on its way from 4 to 1.
        var v = Easing.Evaluate(Ease.OutQuad, 1f / 12f);
        Assert.Equal(2f - (v * 2f), first.LocalPosition.X, 4);
        Assert.Equal(4f - (v * 3f), second.LocalPosition.X, 4);
        Assert.Equal(4f, first.LocalPosition.Z);
        for (var frame = 2; frame <= 11; frame++)
        {
            fixture.Host.Step();
            Assert.False(task.IsCompleted, $"the animation ended in frame {frame}");
        }

        fixture.Host.Step();
        Assert.Equal(TaskStatus.RanToCompletion, task.Status);
        Assert.Equal(new Vector3(0, 0, 4), first.LocalPosition);
        Assert.Equal(new Vector3(1, 0, 4), second.LocalPosition);
    }

    [Fact]
    public void DestroyingTheBoardStopsTheAnimation()
    {
        using var fixture = new BoardFixture();
        fixture.FillLine(row: true, 0, "- - - - - 1");
        fixture.Board.MoveLeft();
        var block = fixture[0, 0]!;
        var task = fixture.Board.UpdateBlockPositionAsync().AsTask();
        fixture.Host.Step();

        fixture.Board.SceneObject.Destroy();
        fixture.Host.Step(3);
        var frozen = block.LocalPosition;
        // Thirty frames would be enough to finish the 12-frame slide, so an unchanged position
        // shows that it really stopped.
        fixture.Host.Step(30);

        Assert.True(task.IsCanceled);
        Assert.Equal(frozen, block.LocalPosition);
        // Home is x = 0, so a block frozen elsewhere proves that the slide was cut short, not
        // finished.
        Assert.NotEqual(Vector3.Zero, frozen);
        Assert.Empty(fixture.Logged.Entries);
    }

    private static string FillOrder(BoardFixture fixture)
    {
        var text = new char[PuzzleView.GridWidth * PuzzleView.GridDepth];
        for (var x = 0; x < PuzzleView.GridWidth; x++)
        {
            for (var z = 0; z < PuzzleView.GridDepth; z++)
            {
                // Cell (x, z) goes to index x * 10 + z, the order of the fill. The board must be
                // full, as an empty cell throws here, and levels must be single digits.
                text[(x * PuzzleView.GridDepth) + z] = (char)('0' + fixture[x, z]!.Level);
            }
        }

        return new string(text);
    }

    private static int DestroyedChildren(BoardFixture fixture)
    {
        var count = 0;
        for (var i = 0; i < fixture.Board.Transform.ChildCount; i++)
        {
            if (fixture.Board.Transform.GetChild(i).SceneObject.IsDestroyScheduled)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Fixes only the Next overload without arguments, so the seeded tests depend on the board
    /// taking its seed from that call.
    /// </summary>
    private sealed class FixedSeed(int seed) : Random
    {
        public override int Next() => seed;
    }
}
