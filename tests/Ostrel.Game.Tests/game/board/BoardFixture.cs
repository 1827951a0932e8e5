using System.Text;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Scene;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Board;

/// <summary>A headless run with one started board, built from a level table, and a log that the test can read.</summary>
internal sealed class BoardFixture : IDisposable
{
    public BoardFixture(int seed = 1, int models = 6)
    {
        Host = new HeadlessHost();
        Log.AddSink(Logged);
        var root = new SceneObject("Board");
        Board = root.AddComponent<PuzzleView>();
        Board.Configure(root.Transform, TestBlockTemplate.Create(models), new Random(seed));
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public PuzzleView Board { get; }

    public MemoryLogSink Logged { get; } = new();

    public Block? this[int x, int z] => Board.BlockTable[x, z];

    /// <summary>Rows from z = 9 at the top down to z = 0, cells from x = 0, "-" for empty: the board as the log draws it.</summary>
    public void Fill(params string[] rows)
    {
        for (var i = 0; i < rows.Length; i++)
        {
            var cells = Cells(rows[i]);
            for (var x = 0; x < cells.Length; x++)
            {
                if (cells[x] is { } level)
                {
                    Board.PlaceBlock(x, PuzzleView.GridDepth - 1 - i, level);
                }
            }
        }
    }

    /// <summary>Places one line: a row (fixed z, cells along x) or a column (fixed x, cells along z).</summary>
    public void FillLine(bool row, int index, string cells)
    {
        var levels = Cells(cells);
        for (var i = 0; i < levels.Length; i++)
        {
            if (levels[i] is { } level)
            {
                if (row)
                {
                    Board.PlaceBlock(i, index, level);
                }
                else
                {
                    Board.PlaceBlock(index, i, level);
                }
            }
        }
    }

    public string Line(bool row, int index)
    {
        var length = row ? PuzzleView.GridWidth : PuzzleView.GridDepth;
        var cells = new string[length];
        for (var i = 0; i < length; i++)
        {
            var block = row ? this[i, index] : this[index, i];
            cells[i] = block is null ? "-" : block.Level.ToString();
        }

        return string.Join(' ', cells);
    }

    /// <summary>The whole table in the form <see cref="Fill"/> takes.</summary>
    public string[] Rows()
    {
        var rows = new string[PuzzleView.GridDepth];
        for (var z = PuzzleView.GridDepth - 1; z >= 0; z--)
        {
            rows[PuzzleView.GridDepth - 1 - z] = Line(row: true, z);
        }

        return rows;
    }

    public int?[,] Levels()
    {
        var levels = new int?[PuzzleView.GridWidth, PuzzleView.GridDepth];
        for (var x = 0; x < PuzzleView.GridWidth; x++)
        {
            for (var z = 0; z < PuzzleView.GridDepth; z++)
            {
                levels[x, z] = this[x, z]?.Level;
            }
        }

        return levels;
    }

    public static int?[] Cells(string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var cells = new int?[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            cells[i] = parts[i] == "-" ? null : int.Parse(parts[i]);
        }

        return cells;
    }

    public void Dispose()
    {
        Log.RemoveSink(Logged);
        Host.Dispose();
    }
}
