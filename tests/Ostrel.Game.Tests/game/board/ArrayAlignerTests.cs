/*
 * Exercises the four ArrayAligner directions on small tables written as text. Table turns rows of
 * space-separated cells into a two-dimensional array, the chosen aligner packs it, and Text turns
 * the result back so that a failure reads like the case itself. The first array index is the row
 * and the second the column, and "-" stands for null in both directions.
 */
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Tests.Game.Board;

public class ArrayAlignerTests
{
    private static readonly Func<string?[,], string?[,]> Left = ArrayAligner.LeftAlign;
    private static readonly Func<string?[,], string?[,]> Right = ArrayAligner.RightAlign;
    private static readonly Func<string?[,], string?[,]> Top = ArrayAligner.TopAlign;
    private static readonly Func<string?[,], string?[,]> Bottom = ArrayAligner.BottomAlign;

    /// <summary>
    /// In the first "top" case, column 0 holds b then d and column 1 holds a then c, so they pack
    /// to "b a" and "d c" with the empty rows last.
    /// </summary>
    public static TheoryData<string, string[], string[]> Cases => new()
    {
        { "left", ["a - b - c"], ["a b c - -"] },
        { "right", ["a - b - c"], ["- - a b c"] },
        { "left", ["- - a - b", "c - - - -", "- - - - -", "d e f g h"], ["a b - - -", "c - - - -", "- - - - -", "d e f g h"] },
        { "right", ["a b - - -", "- - c - -"], ["- - - a b", "- - - - c"] },
        { "top", ["- a", "b -", "- c", "d -"], ["b a", "d c", "- -", "- -"] },
        { "bottom", ["a -", "- b", "c -", "- -"], ["- -", "- -", "a -", "c b"] },
        { "top", ["- - -"], ["- - -"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PacksTowardsTheSideKeepingOrder(string side, string[] input, string[] expected)
    {
        var table = Table(input);
        // Taken before the call, so that the comparison afterwards can show the input was left
        // unmodified.
        var copy = (string?[,])table.Clone();
        var align = side switch
        {
            "left" => Left,
            "right" => Right,
            "top" => Top,
            _ => Bottom,
        };

        var result = align(table);

        Assert.Equal(expected, Text(result));
        Assert.NotSame(table, result);
        Assert.Equal(copy, table);

        Assert.Equal(copy, table);
    }

    [Fact]
    public void KeepsTheSameReferences()
    {
        var a = new object();
        var table = new object?[1, 3];
        table[0, 2] = a;

        Assert.Same(a, ArrayAligner.LeftAlign(table)[0, 0]);
    }

    private static string?[,] Table(string[] rows)
    {
        // The first row sets the width: a shorter later row would throw, and extra cells in a
        // longer one would be dropped.
        var columns = rows[0].Split(' ').Length;
        var table = new string?[rows.Length, columns];
        for (var r = 0; r < rows.Length; r++)
        {
            var cells = rows[r].Split(' ');
            for (var c = 0; c < columns; c++)
            {
                table[r, c] = cells[c] == "-" ? null : cells[c];
            }
        }

        return table;
    }

    private static string[] Text(string?[,] table)
    {
        var rows = new string[table.GetLength(0)];
        for (var r = 0; r < rows.Length; r++)
        {
            var cells = new string[table.GetLength(1)];
            for (var c = 0; c < cells.Length; c++)
            {
                cells[c] = table[r, c] ?? "-";
            }

            rows[r] = string.Join(' ', cells);
        }

        return rows;
    }
}
