/*
 * Checks BoardModel, the 6 by 10 board behind the game, by placing blocks, moving them and reading
 * cells, ids, score and move count back. A test builds its own model from a fixed seed, so results
 * repeat from run to run. Line and adjacency cases come from the view's tests and are laid along
 * both indices, which holds the model to the same rules as the view. The state tests pass a
 * BoardState from Snapshot to Restore, either intact to continue a game or damaged to be refused.
 */
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Tests.Game.Board;

/// <summary>The board's rules on plain values, with no scene behind them.</summary>
public class BoardModelTests
{
    /// <summary>
    /// Plays each shared case twice on a fresh model: as the row z = 6 and as the column x = 3.
    /// Both runs must give the same packed line and the same score.
    /// </summary>
    [Theory]
    [MemberData(nameof(PuzzleViewMoveTests.Lines), MemberType = typeof(PuzzleViewMoveTests))]
    public void LinesPackAndMergeAlongBothIndices(string line, PuzzleViewMoveTests.Towards towards, string expected, int score)
    {
        var start = BoardFixture.Cells(line);
        foreach (var row in new[] { true, false })
        {
            var model = new BoardModel(1);
            for (var i = 0; i < start.Length; i++)
            {
                if (start[i] is { } level)
                {
                    model.Place(row ? i : 3, row ? 6 : i, level);
                }
            }

            // Start means towards index 0, which is Left for a row and Down for a column; the
            // other end is Right or Up.
            var direction = (row, towards) switch
            {
                (true, PuzzleViewMoveTests.Towards.Start) => Direction.Left,
                (true, _) => Direction.Right,
                (false, PuzzleViewMoveTests.Towards.Start) => Direction.Down,
                _ => Direction.Up,
            };
            model.Move(direction);

            // A column is ten cells long; the six of the case lie at its packed end.
            var offset = !row && towards == PuzzleViewMoveTests.Towards.End ? BoardModel.Depth - start.Length : 0;
            var cells = new string[start.Length];
            for (var i = 0; i < start.Length; i++)
            {
                // A row of six fills the whole width and needs no offset. In a column moved Up the
                // offset is 10 - 6 = 4, so i = 0 reads z = 4 and i = 5 reads z = 9.
                var level = row ? model.LevelAt(i, 6) : model.LevelAt(3, i + offset);
                cells[i] = level == BoardModel.Empty ? "-" : level.ToString();
            }

            Assert.Equal(expected, string.Join(' ', cells));
            Assert.Equal(score, model.Score);
            Assert.Equal(1, model.Moves);
        }
    }

    /// <summary>
    /// Three level 1 blocks at x = 0, 1, 2 move right. The nearest to the wall goes to x = 5 and
    /// absorbs the middle one, becoming level 2; the farthest stops beside it at x = 4. The fact of
    /// the block merged away names the survivor and carries the survivor's cell and new level.
    /// </summary>
    [Fact]
    public void FactsTellWhereEachBlockWentAndWhatItMergedInto()
    {
        var model = new BoardModel(1);
        var far = model.Place(0, 2, 1);
        var middle = model.Place(1, 2, 1);
        var near = model.Place(2, 2, 1);
        var other = model.Place(4, 7, 0);

        var facts = model.Move(Direction.Right).ToArray();

        // Line by line (z = 2 before z = 7), each in walk order from the right side.
        Assert.Equal(
            [
                new BlockFact(near, 2, 2, 5, 2, BlockFactKind.LevelledUp, BoardModel.Empty, 2),
                new BlockFact(middle, 1, 2, 5, 2, BlockFactKind.MergedAway, near, 2),
                new BlockFact(far, 0, 2, 4, 2, BlockFactKind.Moved, BoardModel.Empty, 1),
                new BlockFact(other, 4, 7, 5, 7, BlockFactKind.Moved, BoardModel.Empty, 0),
            ],
            facts);
        Assert.Equal(near, model.IdAt(5, 2));
        Assert.Equal(far, model.IdAt(4, 2));
        Assert.Equal(BoardModel.Empty, model.IdAt(2, 2));
        // Four blocks were placed and one merge took one away.
        Assert.Equal(3, model.BlockCount);
    }

    [Fact]
    public void FillMatchesTheBoardsSequenceAndClearRestartsIds()
    {
        var model = new BoardModel(12345);
        model.Fill();

        var fill = new char[BoardModel.CellCount];
        for (var x = 0; x < BoardModel.Width; x++)
        {
            for (var z = 0; z < BoardModel.Depth; z++)
            {
                fill[(x * BoardModel.Depth) + z] = (char)('0' + model.LevelAt(x, z));
                // Fill gives out ids in cell order, z running fastest, so cell (2, 3) holds id 23.
                Assert.Equal((x * BoardModel.Depth) + z, model.IdAt(x, z));
            }
        }

        // The same start levels the board test works out by hand for this seed.
        Assert.Equal("003112003330130110100311031300102021201101112000123110310200", new string(fill));
        // Without a move before Clear the count would still be zero, and the check on Moves below
        // would prove nothing.
        model.Move(Direction.Left);
        model.Clear();
        Assert.Equal(BoardModel.Empty, model.IdAt(0, 0));
        Assert.Equal(BoardModel.Empty, model.IdAt(5, 9));
        Assert.Equal(0, model.NextId);
        Assert.Equal(0, model.Moves);
        Assert.Equal(0, model.BlockCount);
        Assert.Equal(0, model.Place(0, 0, 1));
    }

    /// <summary>
    /// Merging two blocks of level 1 makes level 2 and scores 8. The cases start from zero, land
    /// exactly on the largest int, pass it by three, and start on it; the last two would wrap to a
    /// negative score if added plainly.
    /// </summary>
    [Theory]
    [InlineData(0, 8)]
    [InlineData(int.MaxValue - 8, int.MaxValue)]
    [InlineData(int.MaxValue - 5, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void TheScoreStopsAtTheLargestValueInsteadOfWrapping(int before, int after)
    {
        var model = new BoardModel(1);
        model.Place(0, 0, 1);
        model.Place(1, 0, 1);
        // The score is set through a restored state, since reaching the limit by play would take
        // far too many moves.
        var state = model.Snapshot();
        state.Score = before;
        model.Restore(state);

        model.Move(Direction.Left);

        Assert.Equal(after, model.Score);
    }

    [Fact]
    public void RestoredStateGoesOnExactlyAsTheOriginal()
    {
        var original = new BoardModel(777);
        original.Fill();
        Direction[] moves = [Direction.Left, Direction.Up, Direction.Right, Direction.Down, Direction.Left];
        foreach (var move in moves)
        {
            original.Move(move);
        }

        var saved = original.Snapshot();
        // The copy starts from another seed, so its later fill can only match if Restore carries
        // the generator over as well as the cells.
        var copy = new BoardModel(1);
        copy.Restore(saved);
        Assert.True(copy.Snapshot().SameAs(saved));

        // Same moves, same facts; then the generator gives both the same next fill.
        foreach (var move in moves)
        {
            Assert.Equal(original.Move(move).ToArray(), copy.Move(move).ToArray());
        }

        original.Clear();
        copy.Clear();
        original.Fill();
        copy.Fill();
        Assert.True(copy.Snapshot().SameAs(original.Snapshot()));
    }

    /// <summary>
    /// Each entry breaks one rule of a state: 60 levels, ids present, no level above MaxLevel,
    /// level and id empty only together, ids unique and below NextId, a generator other than zero
    /// and a score not below zero.
    /// </summary>
    public static TheoryData<string, Action<BoardState>> Damaged => new()
    {
        { "short levels", s => s.Levels = new int[59] },
        { "missing ids", s => s.Ids = null! },
        { "level too high", s => s.Levels[4] = BoardModel.MaxLevel + 1 },
        { "level without id", s => s.Ids[7] = BoardModel.Empty },
        { "id without level", s => s.Levels[9] = BoardModel.Empty },
        { "same id twice", s => s.Ids[1] = s.Ids[0] },
        { "id not yet given", s => s.Ids[2] = s.NextId },
        { "zero generator", s => s.Generator = 0 },
        { "negative score", s => s.Score = -4 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedStateIsRefusedAndChangesNothing(string what, Action<BoardState> damage)
    {
        var model = new BoardModel(5);
        model.Fill();
        model.Move(Direction.Left);
        // Damage alters its state in place, so a second snapshot is kept to compare the model with
        // afterwards.
        var before = model.Snapshot();
        var state = model.Snapshot();
        damage(state);

        var error = Assert.Throws<ArgumentException>(() => model.Restore(state));

        Assert.StartsWith("Not a board state: ", error.Message);
        // Restore has to check the whole state before it writes: a copy stopped halfway by a bad
        // cell would fail here.
        Assert.True(model.Snapshot().SameAs(before), what);
    }

    [Theory]
    [MemberData(nameof(PuzzleViewTests.Adjacency), MemberType = typeof(PuzzleViewTests))]
    public void ExistAdjacentFindsAPairInAnyColumnOrRow(string[] rows, bool expected)
    {
        foreach (var transposed in new[] { false, true })
        {
            var model = new BoardModel(1);
            for (var i = 0; i < rows.Length; i++)
            {
                var cells = BoardFixture.Cells(rows[i]);
                for (var x = 0; x < cells.Length; x++)
                {
                    if (cells[x] is { } level)
                    {
                        // Turned a quarter, a row's pair lies in a column and a column's in a row.
                        var (cx, cz) = transposed ? (i, x) : (x, BoardModel.Depth - 1 - i);
                        // Row 0, cell 2 lands at (2, 9) upright and at (0, 2) transposed. Blocks
                        // of a case must lie in its first six rows and first six cells, or one of
                        // the two layouts leaves the board and Place throws.
                        model.Place(cx, cz, level);
                    }
                }
            }

            Assert.True(expected == model.ExistAdjacent(), $"transposed: {transposed}");
        }
    }

    /// <summary>
    /// Each case breaks one limit only, so the parameter named in the error does not depend on the
    /// order of the checks.
    /// </summary>
    [Theory]
    [InlineData(6, 0, 0, "x")]
    [InlineData(0, 10, 0, "z")]
    [InlineData(-1, 9, 0, "x")]
    [InlineData(5, -1, 0, "z")]
    [InlineData(5, 9, BoardModel.MaxLevel + 1, "level")]
    [InlineData(0, 0, -1, "level")]
    public void PlacingOutsideTheBoardOrItsLevelsIsRefused(int x, int z, int level, string parameter)
    {
        var model = new BoardModel(1);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => model.Place(x, z, level));

        Assert.Equal(parameter, error.ParamName);
        Assert.Equal(0, model.BlockCount);
        // The last cell and the highest level are themselves allowed, and a refused call leaves
        // the model usable.
        model.Place(5, 9, BoardModel.MaxLevel);
        Assert.Equal(BoardModel.MaxLevel, model.LevelAt(5, 9));
    }

    [Fact]
    public void ExistAdjacentAndHasEmptyReadTheValues()
    {
        var model = new BoardModel(3);
        // Neighbouring empty cells hold equal values, yet they must not count as a pair.
        Assert.False(model.ExistAdjacent());
        Assert.True(model.HasEmpty());

        // The pair sits at the two ends of a column: eight empty cells between equal blocks do not
        // keep them apart, but the level 1 block placed at z = 4 below does.
        model.Place(0, 0, 2);
        model.Place(0, 9, 2);
        Assert.True(model.ExistAdjacent());

        model.Place(0, 4, 1);
        Assert.False(model.ExistAdjacent());
    }
}
