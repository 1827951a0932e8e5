/*
 * Checks the board's rules on random boards and moves, with FsCheck shrinking and labelling what
 * fails. Generated tables of nullable levels are turned into a real PuzzleView by Build, and a
 * move number from 0 to 3 is carried out by Apply. Two properties hold a single move to its
 * arithmetic; the others compare the view with something independent, MergeSolver with an
 * exhaustive search and the view with a BoardModel given the same blocks and moves. The view and
 * the model must receive their blocks in the same order, because ids are compared too.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Scene;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Board;

public class BoardPropertyTests
{
    private const int Width = PuzzleView.GridWidth;
    private const int Depth = PuzzleView.GridDepth;

    /// <summary>Boards of every density, levels 0 to 4.</summary>
    private static Arbitrary<int?[,]> AnyBoard { get; } =
        (from density in Gen.Choose(0, 100)
         from cells in Gen.ArrayOf(Cell(density, maxLevel: 4), Width * Depth)
         select ToTable(cells)).ToArbitrary();

    /// <summary>Two to six blocks of levels 0 to 2, so that equal levels are common and the search stays small.</summary>
    private static Arbitrary<int?[,]> SmallBoard { get; } =
        (from count in Gen.Choose(2, 6)
         from cells in Gen.Shuffle(Enumerable.Range(0, Width * Depth).ToArray())
         from levels in Gen.ArrayOf(Gen.Choose(0, 2), count)
         select Place(cells, levels)).ToArbitrary();

    /// <summary>
    /// The numbers are read by Apply for the view and by DirectionOf for the model.
    /// </summary>
    private static Arbitrary<int> AnyMove { get; } = Gen.Choose(0, 3).ToArbitrary();

    private static Arbitrary<int[]> AnyMoves { get; } =
        (from count in Gen.Choose(1, 25)
         from moves in Gen.ArrayOf(Gen.Choose(0, 3), count)
         select moves).ToArbitrary();

    /// <summary>
    /// Two blocks of level n weigh 2^n each and their merger weighs 2^(n + 1), so a merge keeps the
    /// sum: levels 1 and 1 weigh 4, as does level 2. A block lost, duplicated or added by a move
    /// would change it.
    /// </summary>
    [Property(MaxTest = 200)]
    public Property MoveKeepsTheSumOfTwoToTheLevel() => Prop.ForAll(AnyBoard, AnyMove, (levels, move) =>
    {
        using var host = new HeadlessHost();
        var board = Build(TestBlockTemplate.Create(), levels);
        var before = WeightOf(board);

        Apply(board, move);

        return before == WeightOf(board);
    });

    /// <summary>
    /// LevelUpdate reports the survivor's new level, and each merge is worth two to that level plus
    /// one: two blocks of level 1 become level 2 and score 8.
    /// </summary>
    [Property(MaxTest = 200)]
    public Property MoveScoresTwoToTheNewLevelPlusOnePerMerge() => Prop.ForAll(AnyBoard, AnyMove, (levels, move) =>
    {
        using var host = new HeadlessHost();
        var board = Build(TestBlockTemplate.Create(), levels);
        var merges = new List<int>();
        // The handlers are attached after the board is built, so the list holds only what the move
        // itself raises.
        foreach (var block in board.BlockTable)
        {
            if (block is not null)
            {
                block.LevelUpdate += merges.Add;
            }
        }

        var blocksBefore = CountOf(board);
        Apply(board, move);

        var expected = merges.Sum(level => 1 << (level + 1));
        // The drop in block count must equal the number of events, which catches a merge that
        // raises none or more than one.
        return (board.Score == expected && blocksBefore - CountOf(board) == merges.Count)
            .Label($"score {board.Score}, expected {expected} from {merges.Count} merges");
    });

    /// <summary>
    /// The search plays real moves and shares no logic with the solver, so it can stand as the
    /// answer. It is only affordable because the boards hold at most six blocks.
    /// </summary>
    [Property(MaxTest = 100)]
    public Property SolverAgreesWithTryingEveryMoveSequence() => Prop.ForAll(SmallBoard, levels =>
    {
        using var host = new HeadlessHost();
        var template = TestBlockTemplate.Create();
        var board = Build(template, levels);

        var solver = MergeSolver.Evaluate(board.BlockTable);
        var search = SomeMoveSequenceMerges(template, levels);

        return (solver == search).Label($"solver {solver}, search {search}");
    });

    /// <summary>
    /// All moves are applied without running a frame in between, so the table, score and events
    /// must be right at once and not wait for the animation. Positions are checked only at the end.
    /// </summary>
    [Property(MaxTest = 150)]
    public Property BoardAndAModelOfItsValuesAgreeOverAnyMoves() => Prop.ForAll(AnyBoard, AnyMoves, (levels, moves) =>
    {
        using var host = new HeadlessHost();
        var board = Build(TestBlockTemplate.Create(), levels);
        host.Step();
        var model = new BoardModel(1);
        // Same order as in Build, x outside and z inside, so that a block gets the same id in the
        // view and in the model.
        for (var x = 0; x < Width; x++)
        {
            for (var z = 0; z < Depth; z++)
            {
                if (levels[x, z] is { } level)
                {
                    model.Place(x, z, level);
                }
            }
        }

        var levelEvents = new List<string>();
        foreach (var block in board.BlockTable)
        {
            if (block is not null)
            {
                block.LevelUpdate += level => levelEvents.Add(block + " " + level);
            }
        }

        foreach (var move in moves)
        {
            // Events are compared move by move; those of earlier moves would not match this move's
            // facts.
            levelEvents.Clear();
            Apply(board, move);
            var facts = model.Move(DirectionOf(move));

            // Survivors level up in the order the model met the merges.
            var expectedEvents = new List<string>();
            foreach (var fact in facts)
            {
                if (fact.Kind == BlockFactKind.LevelledUp)
                {
                    expectedEvents.Add("Block " + fact.Id + " " + fact.Level);
                }
            }

            // Events are compared only when the cells and the score agree, so the label names the
            // more basic difference first.
            var problem = Difference(board, model)
                ?? (levelEvents.SequenceEqual(expectedEvents) ? null : $"level events [{string.Join(", ", levelEvents)}], facts [{string.Join(", ", expectedEvents)}]");
            if (problem is not null)
            {
                return false.Label($"after move {move}: {problem}");
            }
        }

        // The animation brings every block to the cell the model says.
        var task = board.UpdateBlockPositionAsync().AsTask();
        host.RunUntil(() => task.IsCompleted, maxFrames: 30);
        foreach (var block in board.BlockTable)
        {
            // The comparison is exact, so the animation must end on the cell itself and not merely
            // near it.
            if (block is not null && block.LocalPosition != CellOf(board, block))
            {
                return false.Label($"{block} rests at {block.LocalPosition}");
            }
        }

        // Seeded apart, so all but the generator.
        var own = board.Model.Snapshot();
        var plain = model.Snapshot();
        plain.Generator = own.Generator;
        return own.SameAs(plain).Label("the board's own model differs");
    });

    /// <summary>Breadth first over the boards real moves reach, each move applied to a fresh copy.</summary>
    private static bool SomeMoveSequenceMerges(Template<Block> template, int?[,] start)
    {
        // The start counts as seen, so a move that changes nothing is not queued again. Without
        // merges the same few blocks can take only a finite number of layouts, so the search ends.
        var seen = new HashSet<string> { Key(start) };
        var queue = new Queue<int?[,]>();
        queue.Enqueue(start);
        while (queue.TryDequeue(out var levels))
        {
            for (var move = 0; move < 4; move++)
            {
                var copy = Build(template, levels);
                Apply(copy, move);
                // A fresh board has score zero and the smallest merge, level 0 with level 0, adds
                // 4, so any positive score means a merge.
                var merged = copy.Score > 0;
                // The levels are read before the copy is destroyed; the copy goes at once so that
                // the search does not pile up scene objects.
                var next = LevelsOf(copy);
                copy.SceneObject.DestroyImmediate();
                if (merged)
                {
                    return true;
                }

                if (seen.Add(Key(next)))
                {
                    queue.Enqueue(next);
                }
            }
        }

        // Every board that can be reached was tried with all four moves and none merged.
        return false;
    }

    /// <summary>
    /// The roll runs from 0 to 99, so density 0 leaves every cell empty and density 100 fills every
    /// cell.
    /// </summary>
    private static Gen<int?> Cell(int density, int maxLevel) =>
        from roll in Gen.Choose(0, 99)
        from level in Gen.Choose(0, maxLevel)
        select roll < density ? level : (int?)null;

    /// <summary>
    /// The flat index runs along z first: with a depth of 10, cell 23 is x = 2, z = 3.
    /// </summary>
    private static int?[,] ToTable(int?[] cells)
    {
        var table = new int?[Width, Depth];
        for (var i = 0; i < cells.Length; i++)
        {
            table[i / Depth, i % Depth] = cells[i];
        }

        return table;
    }

    /// <summary>
    /// Takes the first cells of a shuffled list of all cell numbers. None repeats, so there are
    /// exactly as many blocks as levels.
    /// </summary>
    private static int?[,] Place(int[] cells, int[] levels)
    {
        var table = new int?[Width, Depth];
        for (var i = 0; i < levels.Length; i++)
        {
            table[cells[i] / Depth, cells[i] % Depth] = levels[i];
        }

        return table;
    }

    /// <summary>
    /// Configure comes before any PlaceBlock, as it hands the view its parent transform and block
    /// template. The order of placing decides the ids.
    /// </summary>
    private static PuzzleView Build(Template<Block> template, int?[,] levels)
    {
        var root = new SceneObject("Board");
        var board = root.AddComponent<PuzzleView>();
        board.Configure(root.Transform, template);
        for (var x = 0; x < Width; x++)
        {
            for (var z = 0; z < Depth; z++)
            {
                if (levels[x, z] is { } level)
                {
                    board.PlaceBlock(x, z, level);
                }
            }
        }

        return board;
    }

    /// <summary>
    /// The cases must stay in step with DirectionOf: MoveBack answers to Down and MoveForward to
    /// Up.
    /// </summary>
    private static void Apply(PuzzleView board, int move)
    {
        switch (move)
        {
            case 0:
                board.MoveLeft();
                break;
            case 1:
                board.MoveRight();
                break;
            case 2:
                board.MoveBack();
                break;
            default:
                board.MoveForward();
                break;
        }
    }

    private static Direction DirectionOf(int move) => move switch
    {
        0 => Direction.Left,
        1 => Direction.Right,
        2 => Direction.Down,
        _ => Direction.Up,
    };

    /// <summary>Where the view's table and the model first disagree on a cell, a block's identity or the score.</summary>
    private static string? Difference(PuzzleView board, BoardModel model)
    {
        if (board.Score != model.Score)
        {
            return $"score {board.Score}, model {model.Score}";
        }

        for (var x = 0; x < Width; x++)
        {
            for (var z = 0; z < Depth; z++)
            {
                var block = board.BlockTable[x, z];
                // A destroyed block left in the table gets a text no model cell can have, so it is
                // reported as a difference.
                var shown = block is null ? "-" : block.IsDestroyed ? "destroyed" : $"{block} level {block.Level}";
                var level = model.LevelAt(x, z);
                var expected = level == BoardModel.Empty ? "-" : $"Block {model.IdAt(x, z)} level {level}";
                if (shown != expected)
                {
                    return $"cell ({x}, {z}) shows {shown}, model {expected}";
                }
            }
        }

        return null;
    }

    private static System.Numerics.Vector3 CellOf(PuzzleView board, Block block)
    {
        for (var x = 0; x < Width; x++)
        {
            for (var z = 0; z < Depth; z++)
            {
                // Compares by reference, since another block may have the same level.
                if (ReferenceEquals(board.BlockTable[x, z], block))
                {
                    return new System.Numerics.Vector3(x, 0, z);
                }
            }
        }

        throw new InvalidOperationException(block + " is not on the board");
    }

    /// <summary>
    /// The sum that a merge leaves unchanged, two to the level over all blocks; an empty board
    /// weighs zero.
    /// </summary>
    private static long WeightOf(PuzzleView board)
    {
        long sum = 0;
        foreach (var block in board.BlockTable)
        {
            if (block is not null)
            {
                sum += 1L << block.Level;
            }
        }

        return sum;
    }

    private static int CountOf(PuzzleView board)
    {
        var count = 0;
        foreach (var block in board.BlockTable)
        {
            count += block is null ? 0 : 1;
        }

        return count;
    }

    private static int?[,] LevelsOf(PuzzleView board)
    {
        var levels = new int?[Width, Depth];
        for (var x = 0; x < Width; x++)
        {
            for (var z = 0; z < Depth; z++)
            {
                levels[x, z] = board.BlockTable[x, z]?.Level;
            }
        }

        return levels;
    }

    /// <summary>
    /// One character per cell, z running fastest, gives equal boards equal text. Only boards
    /// without a merge get here, so levels stay at 0 to 2, and '-' cannot be mistaken for a level.
    /// </summary>
    private static string Key(int?[,] levels)
    {
        var chars = new char[Width * Depth];
        var i = 0;
        foreach (var level in levels)
        {
            chars[i++] = level is { } l ? (char)('0' + l) : '-';
        }

        return new string(chars);
    }
}
