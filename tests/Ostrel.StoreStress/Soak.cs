using CommonKit.Infrastructure;
using Ostrel.Content;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Storage;
using Ostrel.Game.Presentation;

namespace Ostrel.StoreStress;

/// <summary>
/// Plays many games of random swipes on the real board, headless, and checks every move against a small
/// reference of the move rule written apart from the board (the whole table and the score gained); a game
/// ends when a plain search of that reference finds no merge left, not when the game's solver says so. Each game
/// saves the player record as the game does (play count at the start, best score at the end); at the end the
/// store, opened afresh, must hold the best score played and the number of games.
/// </summary>
public static class Soak
{
    public sealed record Result(int Games, long Moves, int Mismatches, int BestPlayed, int StoredBest, int StoredPlays, string? FirstMismatch)
    {
        public bool Passed => Mismatches == 0 && StoredBest == BestPlayed && StoredPlays == Games;
    }

    public static Result Run(string folder, int games, int seed, TextWriter? report = null)
    {
        long moves = 0;
        var mismatches = 0;
        string? first = null;
        var best = 0;
        var directions = new Random(seed);
        using (var store = PreferenceStore.Open(folder))
        {
            Preferences.Install(store);
            using var host = new HeadlessHost();
            PuzzleView? board = null;
            host.World.LoadScene(new DelegateScene("soak", world => board = BoardStage.AddBoard(world, new Random(seed))));
            host.Step();
            var repository = PlayerInfoRepository.GetOrCreateInstance();
            var expected = new int[PuzzleView.GridWidth, PuzzleView.GridDepth];
            var actual = new int[PuzzleView.GridWidth, PuzzleView.GridDepth];
            for (var game = 0; game < games; game++)
            {
                board!.ClearBlock();
                board.ResetScore();
                board.CreateBlocks();
                repository.PlayerInfo.PlayCount++;
                repository.SetDirty();
                repository.Save(false);
                Read(board, expected);
                for (var move = 0; move < 10_000 && MoveRule.CanStillMerge(expected); move++)
                {
                    var direction = (MoveRule.Side)directions.Next(4);
                    var gained = MoveRule.Apply(expected, direction);
                    var before = board.Score;
                    Apply(board, direction);
                    Read(board, actual);
                    moves++;
                    if (!Same(expected, actual) || board.Score - before != gained)
                    {
                        mismatches++;
                        first ??= $"game {game + 1}, move {move + 1} ({direction}): the board gained {board.Score - before}, the rule {gained}";
                        Array.Copy(actual, expected, actual.Length);
                    }
                }

                // Destroyed blocks and level-up tweens go with the frame.
                host.Step();
                best = Math.Max(best, board.Score);
                if (board.Score > repository.PlayerInfo.Score)
                {
                    repository.PlayerInfo.Score = board.Score;
                    repository.SetDirty();
                    repository.Save(false);
                }

                if (report is not null && (game + 1) % 1000 == 0)
                {
                    report.WriteLine($"{game + 1} games, {moves} moves, {mismatches} mismatches, best {best}");
                    report.Flush();
                }
            }

            Preferences.Install(null);
        }

        using var reopened = PreferenceStore.Open(folder);
        Preferences.Install(reopened);
        var stored = PlayerInfoRepository.GetOrCreateInstance().PlayerInfo;
        var result = new Result(games, moves, mismatches, best, stored.Score, stored.PlayCount, first);
        Preferences.Install(null);
        return result;
    }

    private static void Apply(PuzzleView board, MoveRule.Side side)
    {
        switch (side)
        {
            case MoveRule.Side.Left: board.MoveLeft(); break;
            case MoveRule.Side.Right: board.MoveRight(); break;
            case MoveRule.Side.Back: board.MoveBack(); break;
            default: board.MoveForward(); break;
        }
    }

    private static void Read(PuzzleView board, int[,] levels)
    {
        var table = board.BlockTable;
        for (var x = 0; x < PuzzleView.GridWidth; x++)
        {
            for (var z = 0; z < PuzzleView.GridDepth; z++)
            {
                levels[x, z] = table[x, z]?.Level ?? MoveRule.Empty;
            }
        }
    }

    private static bool Same(int[,] a, int[,] b)
    {
        for (var x = 0; x < a.GetLength(0); x++)
        {
            for (var z = 0; z < a.GetLength(1); z++)
            {
                if (a[x, z] != b[x, z])
                {
                    return false;
                }
            }
        }

        return true;
    }
}

/// <summary>
/// The move rule, as plainly as it can be said: take each line from the side the blocks slide towards, let
/// each block merge with the next equal one behind it (gaps do not matter, a merged block merges no more),
/// then pack what is left against that side.
/// </summary>
public static class MoveRule
{
    public const int Empty = -1;

    public enum Side
    {
        Left,
        Right,
        Back,
        Forward,
    }

    /// <summary>
    /// Whether some sequence of moves can still merge two blocks, by plain search: every board the four moves
    /// reach without a merge is visited once, and the first move that would merge answers yes. Written apart
    /// from the game's solver so that the soak does not take the game's word for when a game is over.
    /// </summary>
    public static bool CanStillMerge(int[,] levels)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var waiting = new Stack<int[,]>();
        waiting.Push((int[,])levels.Clone());
        while (waiting.Count > 0)
        {
            var board = waiting.Pop();
            if (!seen.Add(Key(board)))
            {
                continue;
            }

            foreach (var side in Enum.GetValues<Side>())
            {
                var next = (int[,])board.Clone();
                if (Apply(next, side) > 0)
                {
                    return true;
                }

                waiting.Push(next);
            }
        }

        return false;
    }

    private static string Key(int[,] levels)
    {
        var text = new System.Text.StringBuilder(levels.Length);
        foreach (var level in levels)
        {
            text.Append((char)('a' + level + 1));
        }

        return text.ToString();
    }

    /// <summary>Moves <paramref name="levels"/> [x, z] in place; returns the score the move gains.</summary>
    public static int Apply(int[,] levels, Side side)
    {
        var width = levels.GetLength(0);
        var depth = levels.GetLength(1);
        var alongX = side is Side.Left or Side.Right;
        var lines = alongX ? depth : width;
        var length = alongX ? width : depth;
        var gained = 0;
        for (var line = 0; line < lines; line++)
        {
            // The line's cells, nearest the destination side first.
            var cells = new List<(int X, int Z)>();
            for (var step = 0; step < length; step++)
            {
                var along = side is Side.Right or Side.Forward ? length - 1 - step : step;
                cells.Add(alongX ? (along, line) : (line, along));
            }

            var kept = new List<int>();
            var waiting = false;
            foreach (var (x, z) in cells)
            {
                var level = levels[x, z];
                if (level == Empty)
                {
                    continue;
                }

                if (waiting && kept[^1] == level)
                {
                    kept[^1] = level + 1;
                    gained += 1 << (level + 2);
                    waiting = false;
                }
                else
                {
                    kept.Add(level);
                    waiting = true;
                }
            }

            for (var i = 0; i < cells.Count; i++)
            {
                levels[cells[i].X, cells[i].Z] = i < kept.Count ? kept[i] : Empty;
            }
        }

        return gained;
    }
}
