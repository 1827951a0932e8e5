using Ostrel.Game.Presentation;

namespace Ostrel.SolverChecks;

/// <summary>
/// Random tables for checking the merge solver against the plain search: the board's size and smaller
/// ones, sparse to full, few levels (merges everywhere), many levels, and all levels distinct but for a
/// pair or two (whether that pair can ever meet is the hard question). Now and then a hand-made table
/// that holds one block in two cells.
/// </summary>
public static class RandomSolverTables
{
    /// <summary>A table; <paramref name="levels"/> is its plain form, null when a block stands in two cells.</summary>
    public static Block?[,] Next(Random random, out int[]? levels)
    {
        var (rows, columns) = random.Next(3) == 0 ? (random.Next(1, 7), random.Next(1, 11)) : (6, 10);
        var cells = rows * columns;
        var count = random.Next(4) switch
        {
            0 => random.Next(0, cells + 1),
            1 => random.Next(0, Math.Min(cells, 12) + 1),
            2 => cells - random.Next(0, Math.Min(cells, 6) + 1),
            _ => random.Next(cells / 3, cells + 1),
        };

        var order = new int[cells];
        for (var i = 0; i < cells; i++)
        {
            order[i] = i;
        }

        random.Shuffle(order);
        var levelOf = new int[count];
        switch (random.Next(3))
        {
            case 0:
                var few = random.Next(1, 5);
                for (var i = 0; i < count; i++)
                {
                    levelOf[i] = random.Next(few);
                }

                break;
            case 1:
                var many = random.Next(5, 61);
                for (var i = 0; i < count; i++)
                {
                    levelOf[i] = random.Next(many);
                }

                break;
            default:
                for (var i = 0; i < count; i++)
                {
                    levelOf[i] = i;
                }

                for (var pairs = count < 2 ? 0 : random.Next(1, 3); pairs > 0; pairs--)
                {
                    levelOf[random.Next(count)] = levelOf[random.Next(count)];
                }

                break;
        }

        var table = new Block?[rows, columns];
        var shares = count > 1 && random.Next(10) == 0;
        var sharing = random.Next(2) == 0 ? 4 : 2;
        levels = shares ? null : new int[cells];
        if (levels is not null)
        {
            Array.Fill(levels, -1);
        }

        for (var i = 0; i < count; i++)
        {
            var cell = order[i];
            var earlier = order[random.Next(Math.Max(i, 1))];
            var block = shares && i > 0 && random.Next(sharing) != 0 ? table[earlier / columns, earlier % columns] : null;
            block ??= new Block { Level = levelOf[i] };
            table[cell / columns, cell % columns] = block;
            if (levels is not null)
            {
                levels[cell] = levelOf[i];
            }
        }

        return table;
    }
}
