namespace Ostrel.Game.Infrastructure;

/// <summary>
/// Packs the elements of a two-dimensional table towards one side, keeping their order and merging
/// nothing. The first index is the row, the second the column; each call returns a new table.
/// </summary>
public static class ArrayAligner
{
    /// <summary>Every row packed towards column 0.</summary>
    public static T?[,] LeftAlign<T>(T?[,] array) where T : class => Align(array, alongRow: true, towardsEnd: false);

    /// <summary>Every row packed towards the last column.</summary>
    public static T?[,] RightAlign<T>(T?[,] array) where T : class => Align(array, alongRow: true, towardsEnd: true);

    /// <summary>Every column packed towards row 0.</summary>
    public static T?[,] TopAlign<T>(T?[,] array) where T : class => Align(array, alongRow: false, towardsEnd: false);

    /// <summary>Every column packed towards the last row.</summary>
    public static T?[,] BottomAlign<T>(T?[,] array) where T : class => Align(array, alongRow: false, towardsEnd: true);

    private static T?[,] Align<T>(T?[,] array, bool alongRow, bool towardsEnd) where T : class
    {
        ArgumentNullException.ThrowIfNull(array);
        var result = new T?[array.GetLength(0), array.GetLength(1)];
        Fill(array, result, alongRow, towardsEnd);
        return result;
    }

    private static void Fill<T>(T?[,] array, T?[,] result, bool alongRow, bool towardsEnd) where T : class
    {
        var rows = array.GetLength(0);
        var columns = array.GetLength(1);
        var lines = alongRow ? rows : columns;
        var length = alongRow ? columns : rows;
        var step = towardsEnd ? -1 : 1;
        for (var line = 0; line < lines; line++)
        {
            // The gap is the cell nearest the target side that is still free in the result.
            var gap = -1;
            for (var i = towardsEnd ? length - 1 : 0; i >= 0 && i < length; i += step)
            {
                var element = alongRow ? array[line, i] : array[i, line];
                if (element is null)
                {
                    if (gap < 0)
                    {
                        gap = i;
                    }

                    continue;
                }

                var target = gap < 0 ? i : gap;
                if (gap >= 0)
                {
                    gap += step;
                }

                if (alongRow)
                {
                    result[line, target] = element;
                }
                else
                {
                    result[target, line] = element;
                }
            }
        }
    }
}
