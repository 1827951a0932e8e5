using System.Runtime.CompilerServices;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.SolverChecks;

/// <summary>
/// The plain search the solver must agree with: depth first over the tables that alignments reach,
/// each distinct table (by the blocks' identities) examined once, the history hashed so that hard
/// boards finish in about a second.
/// </summary>
public static class ReferenceMergeSearch
{
    /// <summary>
    /// Whether some reachable table has equal direct neighbours, and on false the number of tables
    /// examined; null when more than <paramref name="limit"/> tables were examined first.
    /// </summary>
    public static (bool Merges, int Examined)? Run(Block?[,] blockTable, int limit = int.MaxValue)
    {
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
                return (true, 0);
            }

            history.Add(board);
            if (history.Count > limit)
            {
                return null;
            }

            // Bottom, left, right, top: the top one is examined next.
            PushIfChanged(stack, board, ArrayAligner.BottomAlign(board));
            PushIfChanged(stack, board, ArrayAligner.LeftAlign(board));
            PushIfChanged(stack, board, ArrayAligner.RightAlign(board));
            PushIfChanged(stack, board, ArrayAligner.TopAlign(board));
        }

        return (false, history.Count);
    }

    private static void PushIfChanged(Stack<Block?[,]> stack, Block?[,] current, Block?[,] aligned)
    {
        if (!AreIdentical(current, aligned))
        {
            stack.Push(aligned);
        }
    }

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

    private static bool AreIdentical(Block?[,] a, Block?[,] b)
    {
        if (a.GetLength(0) != b.GetLength(0) || a.GetLength(1) != b.GetLength(1))
        {
            return false;
        }

        for (var i = 0; i < a.GetLength(0); i++)
        {
            for (var j = 0; j < a.GetLength(1); j++)
            {
                if (!ReferenceEquals(a[i, j], b[i, j]))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private sealed class IdentityComparer : IEqualityComparer<Block?[,]>
    {
        public static readonly IdentityComparer Instance = new();

        public bool Equals(Block?[,]? x, Block?[,]? y) => ReferenceEquals(x, y) || (x is not null && y is not null && AreIdentical(x, y));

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
