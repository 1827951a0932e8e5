using Ostrel.Engine.Logging;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>
/// Decides whether a game can go on. Until something merges, a move only packs every line towards one
/// side, which is an alignment; so a merge is still possible exactly when some chain of alignments
/// reaches a table with two equal direct neighbours. The search visits each distinct table once.
/// </summary>
public static class MergeSolver
{
    // The search's tables are kept for the next search, so deciding after a move allocates nothing once warm.
    [ThreadStatic]
    private static SearchTables? t_tables;

    /// <summary>True while some sequence of moves can still merge two blocks; false when the game is over.</summary>
    public static bool Evaluate(Block?[,] blockTable)
    {
        ArgumentNullException.ThrowIfNull(blockTable);

        // Nearly every move leaves two equal neighbours: the answer, without a search.
        if (HasAdjacentValues(blockTable))
        {
            return true;
        }

        var tables = t_tables ??= new SearchTables();
        try
        {
            return Search(blockTable, tables);
        }
        finally
        {
            tables.Release(blockTable);
        }
    }

    private static bool Search(Block?[,] blockTable, SearchTables tables)
    {
        var stack = tables.Stack;
        var history = tables.History;
        stack.Push(blockTable);
        while (stack.Count > 0)
        {
            var board = stack.Pop();
            if (IsInHistory(history, board))
            {
                tables.Return(board, blockTable);
                continue;
            }

            if (HasAdjacentValues(board))
            {
                tables.Return(board, blockTable);
                return true;
            }

            history.Add(board);

            // Pushed bottom, left, right, top: the top one is examined first.
            PushIfChanged(tables, board, AlignSide.Bottom);
            PushIfChanged(tables, board, AlignSide.Left);
            PushIfChanged(tables, board, AlignSide.Right);
            PushIfChanged(tables, board, AlignSide.Top);
        }

        Log.Info("history.Count = " + history.Count);
        return false;
    }

    private static bool IsInHistory(List<Block?[,]> history, Block?[,] board)
    {
        foreach (var seen in history)
        {
            if (AreArrayElementsEqual(seen, board))
            {
                return true;
            }
        }

        return false;
    }

    private static void PushIfChanged(SearchTables tables, Block?[,] current, AlignSide side)
    {
        var aligned = tables.Rent(current);
        ArrayAligner.AlignInto(current, aligned, side);
        if (AreArrayElementsEqual(current, aligned))
        {
            tables.Return(aligned, current);
        }
        else
        {
            tables.Stack.Push(aligned);
        }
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

    private static bool SameLevel(Block? a, Block? b) => a is not null && b is not null && a.Level == b.Level;

    /// <summary>Same dimensions and the same reference in every cell; levels are not compared.</summary>
    private static bool AreArrayElementsEqual<T>(T?[,] arrayA, T?[,] arrayB) where T : class
    {
        if (arrayA.GetLength(0) != arrayB.GetLength(0) || arrayA.GetLength(1) != arrayB.GetLength(1))
        {
            return false;
        }

        for (var i = 0; i < arrayA.GetLength(0); i++)
        {
            for (var j = 0; j < arrayA.GetLength(1); j++)
            {
                if (!ReferenceEquals(arrayA[i, j], arrayB[i, j]))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The stack, the history and the spare tables of one thread's searches.</summary>
    private sealed class SearchTables
    {
        public Stack<Block?[,]> Stack { get; } = new();

        public List<Block?[,]> History { get; } = [];

        public Stack<Block?[,]> Spare { get; } = new();

        public Block?[,] Rent(Block?[,] like)
        {
            while (Spare.TryPop(out var table))
            {
                if (table.GetLength(0) == like.GetLength(0) && table.GetLength(1) == like.GetLength(1))
                {
                    return table;
                }
            }

            return new Block?[like.GetLength(0), like.GetLength(1)];
        }

        /// <summary>Keeps a table for later, never the caller's own.</summary>
        public void Return(Block?[,] table, Block?[,] callers)
        {
            if (!ReferenceEquals(table, callers))
            {
                Array.Clear(table);
                Spare.Push(table);
            }
        }

        /// <summary>Everything still held goes back to the spares once a search is over.</summary>
        public void Release(Block?[,] callers)
        {
            while (Stack.TryPop(out var table))
            {
                Return(table, callers);
            }

            foreach (var table in History)
            {
                Return(table, callers);
            }

            History.Clear();
        }
    }
}
