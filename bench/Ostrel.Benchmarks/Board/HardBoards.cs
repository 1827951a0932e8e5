using Ostrel.Game.Presentation;

namespace Ostrel.Benchmarks.Board;

/// <summary>
/// Boards on which no merge is ever possible, or only after many moves, so a plain search visits many
/// tables. Blocks of all different levels never merge; these layouts were picked from random ones for the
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

        // 51 blocks: the hardest board known, 240,245 tables.
        ["hardest"] =
        [
            "31 - - 37 - 32 18 4 9 28",
            "3 - - 10 - 16 29 22 24 36",
            "1 8 20 5 38 13 14 30 17 25",
            "33 - - 27 - - 2 6 - 12",
            "21 - - 11 - - 15 7 - 23",
            "26 - - 19 - - 0 35 - 34",
        ],

        // 15 blocks of game levels.
        ["15-game-levels"] =
        [
            "- - 9 - - - - - - -",
            "- - 2 - 0 - - - 6 -",
            "- 8 - 7 - - - - - -",
            "- - - - - 9 - 10 - -",
            "- - 4 - - - - - 1 -",
            "9 - - - - - 5 0 3 8",
        ],

        // The slowest for the solver among a million random tables of the check command (about 45 us there,
        // under load; about 12 us alone).
        ["slowest-found"] =
        [
            "47 - - 8 1 36 37 50 35 -",
            "51 31 32 22 16 4 29 42 6 41",
            "7 0 5 2 49 23 10 40 21 47",
            "18 15 20 44 46 25 52 38 43 12",
            "55 28 30 45 24 53 14 9 13 34",
            "17 56 11 48 26 27 3 54 33 39",
        ],

        // Two blocks of level 3 meet, but a plain search examines over 30,000 tables to find it.
        ["deep-yes"] =
        [
            "20 15 2 23 - 57 16 44 55 27",
            "24 14 49 3 41 54 26 30 52 33",
            "- 59 5 34 - - 43 50 45 -",
            "10 - - 48 32 28 53 21 46 -",
            "42 - 4 39 25 13 36 47 51 1",
            "35 31 11 22 38 17 3 - - -",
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
