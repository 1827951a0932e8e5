using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Ostrel.Engine.Logging;

// IDE1006: thread-static scratch is t_-prefixed, as the runtime spells it.
#pragma warning disable IDE1006

namespace Ostrel.Game.Presentation;

/// <summary>
/// Decides whether a game can go on. Until something merges, a move only packs every line towards one
/// side, which is an alignment; so a merge is still possible exactly when some chain of alignments
/// reaches a table with two equal direct neighbours. Tables are identical when they hold the same block,
/// or none, in every cell.
/// </summary>
/// <remarks>
/// Searching the tables one by one took most of a second and hundreds of megabytes on hard boards, so
/// the reachable tables are worked out from their structure instead (<see cref="ReachableTables"/>):
/// the answer and the number of distinct tables come without visiting them, and without allocating.
/// A "no" logs that number as "history.Count = N", the tables a plain search would have examined.
/// </remarks>
public static class MergeSolver
{
    [ThreadStatic]
    private static Block?[]? t_blocks;

    [ThreadStatic]
    private static int[]? t_slots;

    [ThreadStatic]
    private static long t_loggedCount;

    [ThreadStatic]
    private static string? t_loggedText;

    /// <summary>True while some sequence of moves can still merge two blocks; false when the game is over.</summary>
    public static bool Evaluate(Block?[,] blockTable) => Evaluate(blockTable, out var examined, out var huge) || Report(examined, huge);

    /// <summary>
    /// The same question over plain levels: <paramref name="levels"/> holds the level of cell [row, column]
    /// at row * <paramref name="columns"/> + column, and a negative value for an empty cell. Every cell
    /// holds its own block.
    /// </summary>
    public static bool Evaluate(ReadOnlySpan<int> levels, int rows, int columns) =>
        Evaluate(levels, rows, columns, out var examined, out var huge) || Report(examined, huge);

    /// <summary>
    /// The answer without the log: on false, <paramref name="examined"/> is the number of distinct tables
    /// reachable (or -1 with the number in <paramref name="huge"/> past the range of a long); 0 on true.
    /// </summary>
    internal static bool Evaluate(Block?[,] blockTable, out long examined, out BigInteger? huge)
    {
        ArgumentNullException.ThrowIfNull(blockTable);
        examined = 0;
        huge = null;

        // Nearly every move leaves two equal neighbours: the answer at once.
        if (HasAdjacentValues(blockTable))
        {
            return true;
        }

        var rows = blockTable.GetLength(0);
        var columns = blockTable.GetLength(1);
        var tables = ReachableTables.For(rows, columns);
        var start = tables.StartTable;
        var blocks = t_blocks is { } known && known.Length >= start.Length ? known : t_blocks = new Block?[start.Length];
        var slots = t_slots is { } held && held.Length >= 2 * start.Length ? held : t_slots = new int[Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)(2 * start.Length)))];
        Array.Clear(slots);
        try
        {
            for (var r = 0; r < rows; r++)
            {
                for (var c = 0; c < columns; c++)
                {
                    start[(r * columns) + c] = IdOf(blockTable[r, c], blocks, slots, tables);
                }
            }
        }
        finally
        {
            // The scratch must not keep destroyed blocks alive.
            Array.Clear(blocks, 0, tables.IdCount);
        }

        return tables.Solve(out examined, out huge);
    }

    /// <inheritdoc cref="Evaluate(Block?[,], out long, out BigInteger?)"/>
    internal static bool Evaluate(ReadOnlySpan<int> levels, int rows, int columns, out long examined, out BigInteger? huge)
    {
        examined = 0;
        huge = null;
        ArgumentOutOfRangeException.ThrowIfNegative(rows);
        ArgumentOutOfRangeException.ThrowIfNegative(columns);
        if ((long)rows * columns != levels.Length)
        {
            throw new ArgumentException($"A {rows} x {columns} table has {(long)rows * columns} cells, not {levels.Length}.", nameof(levels));
        }

        if (HasAdjacentValues(levels, rows, columns))
        {
            return true;
        }

        var tables = ReachableTables.For(rows, columns);
        var start = tables.StartTable;
        for (var i = 0; i < levels.Length; i++)
        {
            start[i] = levels[i] < 0 ? -1 : tables.AddId(levels[i]);
        }

        return tables.Solve(out examined, out huge);
    }

    private static int IdOf(Block? block, Block?[] blocks, int[] slots, ReachableTables tables)
    {
        if (block is null)
        {
            return -1;
        }

        // The same block may stand in two cells of a hand-made table; it keeps one identity. Slots hold
        // id + 1 by the block's identity hash, open addressing.
        var mask = slots.Length - 1;
        for (var slot = RuntimeHelpers.GetHashCode(block) & mask; ; slot = (slot + 1) & mask)
        {
            var held = slots[slot];
            if (held == 0)
            {
                var id = tables.AddId(block.Level);
                blocks[id] = block;
                slots[slot] = id + 1;
                return id;
            }

            if (ReferenceEquals(blocks[held - 1], block))
            {
                return held - 1;
            }
        }
    }

    private static bool Report(long examined, BigInteger? huge)
    {
        Log.Info(huge is { } big ? "history.Count = " + big.ToString(CultureInfo.InvariantCulture) : CountText(examined));
        return false;
    }

    /// <summary>The log text, kept for the next "no" with the same count: asking again about an ended board allocates nothing.</summary>
    private static string CountText(long examined)
    {
        if (t_loggedText is null || t_loggedCount != examined)
        {
            t_loggedText = "history.Count = " + examined.ToString(CultureInfo.InvariantCulture);
            t_loggedCount = examined;
        }

        return t_loggedText;
    }

    /// <summary>Two direct neighbours, along either index, hold blocks of one level.</summary>
    private static bool HasAdjacentValues(Block?[,] table)
    {
        var rows = table.GetLength(0);
        var columns = table.GetLength(1);
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns - 1; column++)
            {
                if (SameLevel(table[row, column], table[row, column + 1]))
                {
                    return true;
                }
            }
        }

        for (var column = 0; column < columns; column++)
        {
            for (var row = 0; row < rows - 1; row++)
            {
                if (SameLevel(table[row, column], table[row + 1, column]))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool HasAdjacentValues(ReadOnlySpan<int> levels, int rows, int columns)
    {
        for (var row = 0; row < rows; row++)
        {
            var line = row * columns;
            for (var column = 0; column < columns; column++)
            {
                var level = levels[line + column];
                if (level < 0)
                {
                    continue;
                }

                if ((column + 1 < columns && levels[line + column + 1] == level) ||
                    (row + 1 < rows && levels[line + columns + column] == level))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool SameLevel(Block? a, Block? b) => a is not null && b is not null && a.Level == b.Level;
}
