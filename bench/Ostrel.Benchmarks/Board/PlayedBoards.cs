using Ostrel.Engine.Hosting;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;

namespace Ostrel.Benchmarks.Board;

/// <summary>
/// Boards as the game asks about them: whole games of random swipes on a real board, the levels
/// after every swipe (the solver is asked after each one), the last of each game being its end.
/// </summary>
internal static class PlayedBoards
{
    public static (List<int[]> AfterEachSwipe, List<int[]> Ends) Play(int games, int seed)
    {
        var afterEachSwipe = new List<int[]>();
        var ends = new List<int[]>();
        using var host = new HeadlessHost();
        var root = new SceneObject("Board");
        var board = root.AddComponent<PuzzleView>();
        board.Configure(root.Transform, BlockTemplate(), new Random(seed));
        var swipes = new Random(seed);
        host.Step();
        for (var game = 0; game < games; game++)
        {
            board.ClearBlock();
            board.CreateBlocks();
            do
            {
                switch (swipes.Next(4))
                {
                    case 0: board.MoveLeft(); break;
                    case 1: board.MoveRight(); break;
                    case 2: board.MoveBack(); break;
                    default: board.MoveForward(); break;
                }

                host.Step();
                afterEachSwipe.Add(Levels(board.BlockTable));
            }
            while (board.CanMerge());

            ends.Add(afterEachSwipe[^1]);
        }

        return (afterEachSwipe, ends);
    }

    /// <summary>Cell [x, z] at x * 10 + z, -1 for an empty cell.</summary>
    public static int[] Levels(Block?[,] table)
    {
        var levels = new int[table.Length];
        for (var x = 0; x < table.GetLength(0); x++)
        {
            for (var z = 0; z < table.GetLength(1); z++)
            {
                levels[(x * table.GetLength(1)) + z] = table[x, z]?.Level ?? -1;
            }
        }

        return levels;
    }

    /// <summary>The levels as a table of blocks that belong to no scene.</summary>
    public static Block?[,] Table(int[] levels)
    {
        var table = new Block?[PuzzleView.GridWidth, PuzzleView.GridDepth];
        for (var i = 0; i < levels.Length; i++)
        {
            if (levels[i] >= 0)
            {
                table[i / PuzzleView.GridDepth, i % PuzzleView.GridDepth] = new Block { Level = levels[i] };
            }
        }

        return table;
    }

    private static Template<Block> BlockTemplate() => new("Block", root =>
    {
        var models = new SceneObject[50];
        for (var i = 0; i < models.Length; i++)
        {
            models[i] = new SceneObject(root.World, $"Model {i}");
            models[i].Transform.SetParent(root.Transform, worldPositionStays: false);
            var label = new SceneObject(root.World, "Label");
            label.Transform.SetParent(models[i].Transform, worldPositionStays: false);
            label.AddComponent<Canvas>();
        }

        var block = root.AddComponent<Block>();
        block.SetModels(models);
        block.Setup();
    });
}
