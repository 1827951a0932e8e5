using System.Runtime.CompilerServices;
using Ostrel.Engine.Logging;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>
/// Decides whether a game can go on. Until something merges, a move only packs every line towards one
/// side, which is an alignment; so a merge is still possible exactly when some chain of alignments
/// reaches a table with two equal direct neighbours. The search visits each distinct table once.
/// </summary>
/// <remarks>
/// Boards with many blocks that can never meet reach tens of thousands of tables; searching a plain
/// list of them took minutes, so the history is hashed by the blocks' identities.
/// </remarks>
public static class MergeSolver
{
    /// <summary>True while some sequence of moves can still merge two blocks; false when the game is over.</summary>
    public static bool Evaluate(Block?[,] blockTable)
    {
        ArgumentNullException.ThrowIfNull(blockTable);

        // Nearly every move leaves two equal neighbours: the answer without a search, and without its tables.
        if (HasAdjacentValues(blockTable))
        {
            return true;
        }

        var stack = new Stack<Block?[,]>();
        var history = new HashSet<Block?[,]>(IdentityComparer.Instance);
        stack.Push(blockTable);
        while (stack.Count > 0)
        {
            var board = stack.Pop();
            if (history.Contains(board))
            {
                continue;
            }

            if (HasAdjacentValues(board))
            {
                return true;
            }

            history.Add(board);
            foreach (var next in GetNextBoards(board))
            {
                stack.Push(next);
            }
        }

        Log.Info("history.Count = " + history.Count);
        return false;
    }

    /// <summary>The tables one alignment away, in the order bottom, left, right, top; the top one is examined first.</summary>
    private static List<Block?[,]> GetNextBoards(Block?[,] currentBoard)
    {
        var boards = new List<Block?[,]>(4);
        AddIfChanged(boards, currentBoard, ArrayAligner.BottomAlign(currentBoard));
        AddIfChanged(boards, currentBoard, ArrayAligner.LeftAlign(currentBoard));
        AddIfChanged(boards, currentBoard, ArrayAligner.RightAlign(currentBoard));
        AddIfChanged(boards, currentBoard, ArrayAligner.TopAlign(currentBoard));
        return boards;
    }

    private static void AddIfChanged(List<Block?[,]> boards, Block?[,] current, Block?[,] aligned)
    {
        if (!AreArrayElementsEqual(current, aligned))
        {
            boards.Add(aligned);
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

    /// <summary>Tables are equal when they are identical: the same block, or none, in every cell.</summary>
    private sealed class IdentityComparer : IEqualityComparer<Block?[,]>
    {
        public static readonly IdentityComparer Instance = new();

        public bool Equals(Block?[,]? x, Block?[,]? y) => ReferenceEquals(x, y) || (x is not null && y is not null && AreArrayElementsEqual(x, y));

        public int GetHashCode(Block?[,] obj)
        {
            var hash = new HashCode();
            foreach (var block in obj)
            {
                hash.Add(block is null ? 0 : RuntimeHelpers.GetHashCode(block));
            }

            return hash.ToHashCode();
        }
    }
}
