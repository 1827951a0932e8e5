namespace Ostrel.Game.Infrastructure;

/// <summary>
/// What a file may claim of a game: no more than play can reach. A start is what a fill makes (every cell,
/// levels 0 to 3 drawn from the generator, ids in fill order, no score, no moves), and a later board is what
/// the swipes make from it. The saved game and the replay readers both ask here, so a crafted file can
/// neither place a block no model shows nor hand the player a score no game made.
/// </summary>
public static class ReachableGame
{
    /// <summary>
    /// Largest game or replay file read: a swipe costs about nine bytes, so this holds hundreds of thousands,
    /// far more than a game of sixty blocks takes, and refuses a blob before it is parsed.
    /// </summary>
    public const long MaxFileBytes = 4L << 20;

    /// <summary>Draws a fill takes from the generator: two per cell.</summary>
    private const int FillDraws = 2 * BoardModel.CellCount;

    /// <summary>Why <paramref name="start"/> is no board a fill makes; null when it is one.</summary>
    public static string? StartProblem(BoardState start)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (BoardState.Validate(start) is { } problem)
        {
            return problem;
        }

        if (start.Score != 0 || start.Moves != 0)
        {
            return $"a start has no score and no moves, not a score of {start.Score} and {start.Moves} moves";
        }

        // The generator steps back over the fill's draws to where the fill began, and the fill is made again.
        var before = start.Generator;
        for (var i = 0; i < FillDraws; i++)
        {
            before = StepBack(before);
        }

        var model = new BoardModel(1);
        model.Restore(new BoardState { Levels = EmptyCells(), Ids = EmptyCells(), Generator = before });
        model.Fill();
        return model.Snapshot().SameAs(start) ? null : "the start is not a board that a fill makes";
    }

    /// <summary>The board <paramref name="swipes"/> (U, D, R, L, and undos) make from a start that a fill makes.</summary>
    /// <exception cref="InvalidDataException">The start is no fill, a swipe is no letter of the five, or an undo has nothing to take back.</exception>
    public static BoardState Play(BoardState start, string swipes)
    {
        ArgumentNullException.ThrowIfNull(swipes);
        if (StartProblem(start) is { } problem)
        {
            throw new InvalidDataException($"start: {problem}");
        }

        return Playthrough.Play(start, swipes);
    }

    /// <summary>One step of the level generator undone: each xor-shift is undone by shifting the result again until nothing is left.</summary>
    internal static uint StepBack(uint x)
    {
        x = UndoLeft(x, 5);
        x = UndoRight(x, 17);
        return UndoLeft(x, 13);
    }

    private static uint UndoLeft(uint y, int shift)
    {
        var x = y;
        for (var s = shift; s < 32; s += shift)
        {
            x ^= y << s;
        }

        return x;
    }

    private static uint UndoRight(uint y, int shift)
    {
        var x = y;
        for (var s = shift; s < 32; s += shift)
        {
            x ^= y >> s;
        }

        return x;
    }

    private static int[] EmptyCells()
    {
        var cells = new int[BoardModel.CellCount];
        Array.Fill(cells, BoardModel.Empty);
        return cells;
    }
}
