using System.Text;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;
using Ostrel.Game.Presentation;
using Ostrel.SolverChecks;

namespace Ostrel.Game.Tests.Game.Board;

/// <summary>The solver on plain tables of blocks that live outside any scene.</summary>
public sealed class MergeSolverTests : IDisposable
{
    private readonly MemoryLogSink _log = new();

    public MergeSolverTests() => Log.AddSink(_log);

    public void Dispose() => Log.RemoveSink(_log);

    /// <summary>Rows are the first index, cells along them the second; "-" is empty.</summary>
    public static TheoryData<string[], bool> Tables => new()
    {
        // Equal blocks in one line with only gaps between them, along either index.
        { ["1 - - 1", "- - - -"], true },
        { ["1 - - -", "- - - -", "1 - - -"], true },
        // Packing along one index, then the other, brings them together.
        { ["1 - - -", "- - - 2", "- - - -", "- - 1 -"], true },
        // ... but not past a block that lies between them along both indices.
        { ["1 - - -", "- - - -", "- - 2 -", "- - - 1"], false },
        // Next to each other already.
        { ["3 3"], true },
        // Full, diagonal equals only.
        { ["1 2", "2 1"], false },
        // Locked in one full line, nothing can reorder it.
        { ["1 2 1"], false },
        // The other block keeps them apart in every reachable table.
        { ["1 2 - 1"], false },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void FindsWhetherAnyChainOfMovesMerges(string[] rows, bool expected)
    {
        var table = Table(rows);
        var copy = (Block?[,])table.Clone();

        Assert.Equal(expected, MergeSolver.Evaluate(table));
        Assert.Equal(copy, table);
    }

    [Fact]
    public void FullBoardWithoutNeighboursExaminesOneTable()
    {
        var rows = new string[6];
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = i % 2 == 0 ? "0 1 0 1 0 1 0 1 0 1" : "2 3 2 3 2 3 2 3 2 3";
        }

        Assert.False(MergeSolver.Evaluate(Table(rows)));
        Assert.Equal(["history.Count = 1"], _log.Messages);
    }

    [Fact]
    public void EmptyTableIsOverAfterOneTable()
    {
        Assert.False(MergeSolver.Evaluate(new Block?[6, 10]));
        Assert.Equal(["history.Count = 1"], _log.Messages);
    }

    [Fact]
    public void LogsOnlyWhenTheAnswerIsNo()
    {
        Assert.True(MergeSolver.Evaluate(Table(["1 - 1"])));
        Assert.Empty(_log.Entries);

        Assert.False(MergeSolver.Evaluate(Table(["1 2 - 1"])));
        var entry = Assert.Single(_log.Messages);
        Assert.StartsWith("history.Count = ", entry);
        Assert.True(int.Parse(entry["history.Count = ".Length..]) > 1);
    }

    /// <summary>The hardest board known: no merge ever, and the most tables a plain search examines.</summary>
    private static readonly string[] HardestBoard =
    [
        "31 - - 37 - 32 18 4 9 28",
        "3 - - 10 - 16 29 22 24 36",
        "1 8 20 5 38 13 14 30 17 25",
        "33 - - 27 - - 2 6 - 12",
        "21 - - 11 - - 15 7 - 23",
        "26 - - 19 - - 0 35 - 34",
    ];

    /// <summary>Fifteen blocks of game levels that took the search a millisecond.</summary>
    private static readonly string[] GameLevelsBoard =
    [
        "- - 9 - - - - - - -",
        "- - 2 - 0 - - - 6 -",
        "- 8 - 7 - - - - - -",
        "- - - - - 9 - 10 - -",
        "- - 4 - - - - - 1 -",
        "9 - - - - - 5 0 3 8",
    ];

    [Fact]
    public void HardestBoardCountsEveryTableOfThePlainSearch()
    {
        var table = Table(HardestBoard);

        Assert.Equal((false, 240_245), ReferenceMergeSearch.Run(table));
        Assert.False(MergeSolver.Evaluate(table));
        Assert.Equal(["history.Count = 240245"], _log.Messages);
    }

    [Fact]
    public void GameLevelsBoardAgreesWithThePlainSearch()
    {
        var table = Table(GameLevelsBoard);
        var plain = ReferenceMergeSearch.Run(table)!.Value;

        var merges = MergeSolver.Evaluate(table);

        Assert.Equal(plain.Merges, merges);
        Assert.Equal(merges ? [] : ["history.Count = " + plain.Examined], _log.Messages);
    }

    /// <summary>A full board without pairs but one, placed on the last two lines of either index.</summary>
    [Theory]
    [InlineData(4, 3, 5, 3)]
    [InlineData(4, 8, 5, 8)]
    [InlineData(2, 8, 2, 9)]
    [InlineData(5, 8, 5, 9)]
    public void PairOnTheLastLinesIsFound(int x1, int z1, int x2, int z2)
    {
        var levels = new int[6 * 10];
        for (var x = 0; x < 6; x++)
        {
            for (var z = 0; z < 10; z++)
            {
                levels[(x * 10) + z] = ((x % 2) * 2) + (z % 2);
            }
        }

        Assert.False(MergeSolver.Evaluate(levels, 6, 10));
        levels[(x2 * 10) + z2] = levels[(x1 * 10) + z1] = 7;
        var table = new Block?[6, 10];
        for (var i = 0; i < levels.Length; i++)
        {
            table[i / 10, i % 10] = new Block { Level = levels[i] };
        }

        Assert.True(MergeSolver.Evaluate(levels, 6, 10));
        Assert.True(MergeSolver.Evaluate(table));
    }

    /// <summary>
    /// Random tables of every kind against the plain search, both forms of the question: the answer, and
    /// on a "no" the number of tables. Tables whose search passes a limit are left to the benchmark command.
    /// </summary>
    [Fact]
    public void AgreesWithThePlainSearchOnRandomTables()
    {
        var random = new Random(20_261_224);
        var compared = 0;
        var noes = 0;
        for (var i = 0; i < 4000; i++)
        {
            var table = RandomSolverTables.Next(random, out var levels);
            if (ReferenceMergeSearch.Run(table, limit: 20_000) is not { } plain)
            {
                continue;
            }

            var merges = MergeSolver.Evaluate(table, out var examined, out _);
            Assert.True((plain.Merges, (long)plain.Examined) == (merges, examined), $"plain {plain}, solver ({merges}, {examined}) on\n{Describe(table)}");
            if (levels is not null)
            {
                var plainMerges = MergeSolver.Evaluate(levels, table.GetLength(0), table.GetLength(1), out var plainExamined, out _);
                Assert.True((merges, examined) == (plainMerges, plainExamined), $"levels ({plainMerges}, {plainExamined}) on\n{Describe(table)}");
            }

            compared++;
            noes += merges ? 0 : 1;
        }

        // The limit must not have hidden most of the hard cases.
        Assert.True(compared > 3600 && noes > 400, $"{compared} compared, {noes} answered no");
    }

    /// <summary>Once a thread has met a board's size, answering allocates nothing, whatever the board.</summary>
    [Fact]
    public void AnsweringAllocatesNothingOnceWarm()
    {
        // A run of its own, with no sink: the class's sink can sit on this thread's run, and the list it
        // keeps the "no" answers' lines in grows as it likes; that is no cost of the solver's.
        using var run = new HeadlessHost();
        var random = new Random(5);
        var tables = new List<Block?[,]> { Table(HardestBoard), Table(GameLevelsBoard), Table(["1 - 2 - 1"]) };
        while (tables.Count < 200)
        {
            if (RandomSolverTables.Next(random, out _) is { Length: 60 } table)
            {
                tables.Add(table);
            }
        }

        var levels = PlainLevels(tables[0]);
        AnswerAll();
        Assert.Equal(0, SteadyAllocation.BytesPerPass(AnswerAll));
        return;

        void AnswerAll()
        {
            foreach (var table in tables)
            {
                MergeSolver.Evaluate(table, out _, out _);
            }

            MergeSolver.Evaluate(levels, 6, 10, out _, out _);
        }
    }

    /// <summary>A hand-made table may hold one block in several cells; tables that only swap its places are one table.</summary>
    [Fact]
    public void OneBlockInSeveralCellsIsOneIdentity()
    {
        var a = new Block { Level = 0 };
        var b = new Block { Level = 1 };
        var table = new Block?[4, 4];
        table[0, 2] = table[2, 0] = table[2, 2] = a;
        table[1, 2] = table[2, 1] = b;

        Assert.Equal((false, 9), ReferenceMergeSearch.Run(table));
        Assert.False(MergeSolver.Evaluate(table));
        Assert.Equal(["history.Count = 9"], _log.Messages);
    }

    /// <summary>Each thread keeps its own scratch, grown for whatever table comes, wider or longer.</summary>
    [Fact]
    public void TablesOfChangingSizesOnFreshThreads()
    {
        var results = new (bool, long)[4];
        var threads = new Thread[4];
        for (var t = 0; t < threads.Length; t++)
        {
            var index = t;
            threads[t] = new Thread(() =>
            {
                MergeSolver.Evaluate(Table(["1 - -", "- - 2"]), out _, out _);
                var merges = MergeSolver.Evaluate(Table(["1", "-", "2", "-", "-", "3"]), out var examined, out _);
                results[index] = (merges, examined);
            });
            threads[t].Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        // The column packs up or down and nothing else moves: three tables.
        Assert.All(results, result => Assert.Equal((false, 3L), result));
    }

    [Fact]
    public void PlainLevelsMustFitTheDimensions()
    {
        Assert.Throws<ArgumentException>(() => MergeSolver.Evaluate(new int[59], 6, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => MergeSolver.Evaluate([], -1, 0));
        Assert.False(MergeSolver.Evaluate([], 0, 10));
        Assert.Equal(["history.Count = 1"], _log.Messages);
    }

    private static int[] PlainLevels(Block?[,] table)
    {
        var levels = new int[table.Length];
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i] = table[i / table.GetLength(1), i % table.GetLength(1)]?.Level ?? -1;
        }

        return levels;
    }

    private static string Describe(Block?[,] table)
    {
        var text = new StringBuilder();
        for (var r = 0; r < table.GetLength(0); r++)
        {
            for (var c = 0; c < table.GetLength(1); c++)
            {
                var block = table[r, c];
                text.Append(block is null ? "-" : block.Level.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(' ');
            }

            text.AppendLine();
        }

        return text.ToString();
    }

    internal static Block?[,] Table(string[] rows)
    {
        var columns = rows[0].Split(' ').Length;
        var table = new Block?[rows.Length, columns];
        for (var r = 0; r < rows.Length; r++)
        {
            var cells = rows[r].Split(' ');
            for (var c = 0; c < columns; c++)
            {
                table[r, c] = cells[c] == "-" ? null : new Block { Level = int.Parse(cells[c]) };
            }
        }

        return table;
    }
}
