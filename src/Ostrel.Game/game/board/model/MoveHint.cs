using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>
/// The hint's answer: a direction whose move merges now; failing that, one that moves something and after
/// which the solver still finds a merge; null when neither exists. It tries the moves on a copy, so the
/// game's board is never touched; the copy and the solver's table are kept for the next question.
/// </summary>
public sealed class MoveHint
{
    private static readonly Direction[] Order = [Direction.Down, Direction.Left, Direction.Right, Direction.Up];

    private readonly BoardModel _trial = new(0);
    private readonly BoardState _state = new();
    private readonly int[] _levels = new int[BoardModel.CellCount];

    public Direction? Find(BoardModel board)
    {
        ArgumentNullException.ThrowIfNull(board);
        foreach (var direction in Order)
        {
            var (moved, merged) = Try(board, direction);
            if (moved && merged)
            {
                return direction;
            }
        }

        foreach (var direction in Order)
        {
            var (moved, _) = Try(board, direction);
            if (moved && MergeSolver.Evaluate(Levels(), BoardModel.Depth, BoardModel.Width))
            {
                return direction;
            }
        }

        return null;
    }

    private (bool Moved, bool Merged) Try(BoardModel board, Direction direction)
    {
        board.CopyTo(_state);
        _trial.Restore(_state);
        var moved = false;
        var merged = false;
        foreach (var fact in _trial.Move(direction))
        {
            moved |= fact.FromX != fact.ToX || fact.FromZ != fact.ToZ || fact.Kind != BlockFactKind.Moved;
            merged |= fact.Kind != BlockFactKind.Moved;
        }

        return (moved, merged);
    }

    /// <summary>The trial board's levels, row by row (z), as the solver reads them; empty cells negative.</summary>
    private ReadOnlySpan<int> Levels()
    {
        for (var z = 0; z < BoardModel.Depth; z++)
        {
            for (var x = 0; x < BoardModel.Width; x++)
            {
                _levels[(z * BoardModel.Width) + x] = _trial.LevelAt(x, z);
            }
        }

        return _levels;
    }
}
