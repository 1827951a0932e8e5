/*
 * Holds one board's cells and counters in settable members, so a single instance can be refilled
 * for each copy. Assignment checks nothing; Validate tests a state on request and returns the
 * first problem as text instead of throwing. SameAs compares two states by content.
 */
namespace Ostrel.Game.Infrastructure;

/// <summary>
/// A whole board as data: what <see cref="BoardModel.CopyTo"/> takes and <see cref="BoardModel.Restore"/>
/// puts back. Cell [x, z] is at index x * 10 + z; an empty cell has level and id -1.
/// </summary>
public sealed class BoardState
{
    /// <summary>
    /// Starts empty, so a new state fails Validate until both arrays hold CellCount cells.
    /// </summary>
    public int[] Levels { get; set; } = [];

    public int[] Ids { get; set; } = [];

    public int NextId { get; set; }

    public int Score { get; set; }

    public uint Generator { get; set; }

    public int Moves { get; set; }

    /// <summary>Why <paramref name="state"/> cannot be a board, or null when it can.</summary>
    public static string? Validate(BoardState? state)
    {
        if (state is null)
        {
            return "no state";
        }

        // Both lengths are settled before the loop below, which indexes the two arrays by the same
        // cell.
        if (state.Levels is null || state.Levels.Length != BoardModel.CellCount)
        {
            return $"levels must hold {BoardModel.CellCount} cells";
        }

        if (state.Ids is null || state.Ids.Length != BoardModel.CellCount)
        {
            return $"ids must hold {BoardModel.CellCount} cells";
        }

        if (state.NextId < 0 || state.Score < 0 || state.Moves < 0)
        {
            return "next id, score and moves cannot be negative";
        }

        if (state.Generator == 0)
        {
            return "the generator state cannot be 0";
        }

        for (var cell = 0; cell < BoardModel.CellCount; cell++)
        {
            var level = state.Levels[cell];
            var id = state.Ids[cell];
            if (level < BoardModel.Empty || level > BoardModel.MaxLevel)
            {
                return $"level {level} in cell {cell} is outside -1 to {BoardModel.MaxLevel}";
            }

            // True when exactly one of the two is -1: level 3 with id -1 gives false != true.
            if ((level == BoardModel.Empty) != (id == BoardModel.Empty))
            {
                return $"cell {cell} has a level without an id or an id without a level";
            }

            if (id != BoardModel.Empty && (id < 0 || id >= state.NextId))
            {
                return $"id {id} in cell {cell} is outside 0 to next id {state.NextId}";
            }

            // Only later cells are searched, since earlier ones already looked ahead. In the last
            // cell the start index equals the length, which IndexOf accepts and answers with -1.
            if (id != BoardModel.Empty && Array.IndexOf(state.Ids, id, cell + 1) >= 0)
            {
                return $"id {id} is in two cells";
            }
        }

        return null;
    }

    /// <summary>Same values in every member.</summary>
    public bool SameAs(BoardState other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Spans compare elements, where == on arrays would compare references; a null array counts
        // as empty.
        return Levels.AsSpan().SequenceEqual(other.Levels) && Ids.AsSpan().SequenceEqual(other.Ids)
            && NextId == other.NextId && Score == other.Score && Generator == other.Generator && Moves == other.Moves;
    }
}
