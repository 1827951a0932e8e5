using Ostrel.Engine.Logging;
using Ostrel.Game.Presentation;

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
