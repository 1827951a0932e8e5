using Ostrel.Game.Presentation;

namespace Ostrel.Benchmarks.Board;

/// <summary>
/// Boards on which no merge is ever possible, so the solver must visit every table it can reach.
/// Blocks of all different levels never merge; these layouts were picked from random ones for the
/// number of tables reachable from them. Rows are x = 0 to 5, cells along them z = 0 to 9.
/// </summary>
internal static class HardBoards
{
    public static readonly IReadOnlyDictionary<string, string[]> Layouts = new Dictionary<string, string[]>
    {
        // Full and without equal neighbours: nothing moves, one table.
        ["full-jam"] =
        [
            "0 1 0 1 0 1 0 1 0 1",
            "2 3 2 3 2 3 2 3 2 3",
            "0 1 0 1 0 1 0 1 0 1",
            "2 3 2 3 2 3 2 3 2 3",
            "0 1 0 1 0 1 0 1 0 1",
            "2 3 2 3 2 3 2 3 2 3",
        ],

        // 12 blocks, 381 tables.
        ["12-distinct"] =
        [
            "- - - - 2 - - - - -",
            "- - - - - - 1 0 - -",
            "5 - - - - 3 4 7 - -",
            "- - - 11 - - - - - -",
            "- - - - - - - - 10 -",
            "- - - 6 8 - - - 9 -",
        ],

        // 24 blocks, 3,509 tables.
        ["24-distinct"] =
        [
            "14 22 - - - - 13 15 21 4",
            "2 - - 6 - - - - - 5",
            "- - - - - - - - - 16",
            "1 7 - 8 17 - 19 - - -",
            "10 - 12 - 18 20 - - - -",
            "3 - - 23 - - - 9 0 11",
        ],

        // 48 blocks, 94,853 tables: the largest space found.
        ["48-distinct"] =
        [
            "28 15 - 14 22 - 31 16 1 -",
            "3 0 35 27 20 45 17 47 9 8",
            "24 23 46 - - 41 - 12 44 -",
            "- 13 4 25 - 43 - 42 11 5",
            "19 18 34 - 36 2 33 26 32 39",
            "38 6 - 37 29 7 30 10 21 40",
        ],
    };

    public static int?[,] Levels(string name)
    {
        var rows = Layouts[name];
        var levels = new int?[PuzzleView.GridWidth, PuzzleView.GridDepth];
        for (var x = 0; x < rows.Length; x++)
        {
            var cells = rows[x].Split(' ');
            for (var z = 0; z < cells.Length; z++)
            {
                levels[x, z] = cells[z] == "-" ? null : int.Parse(cells[z]);
            }
        }

        return levels;
    }

    /// <summary>The layout as a table of blocks that belong to no scene.</summary>
    public static Block?[,] Table(string name)
    {
        var levels = Levels(name);
        var table = new Block?[PuzzleView.GridWidth, PuzzleView.GridDepth];
        for (var x = 0; x < PuzzleView.GridWidth; x++)
        {
            for (var z = 0; z < PuzzleView.GridDepth; z++)
            {
                if (levels[x, z] is { } level)
                {
                    table[x, z] = new Block { Level = level };
                }
            }
        }

        return table;
    }
}
