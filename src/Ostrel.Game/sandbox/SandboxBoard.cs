using System.Globalization;
using Ostrel.Content;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Sandbox;

/// <summary>
/// A hand-made board for the sandbox to open on instead of a random full one, so a picture can be set up
/// block by block: written <c>COLUMN,ROW,VALUE</c> per block, blocks parted by ';' (column 0 to 5 from the
/// left, row 0 to 9 from the front, the value as the block shows it).
/// </summary>
public sealed class SandboxBoard : IEquatable<SandboxBoard>
{
    private readonly int[] _levels;

    private SandboxBoard(int[] levels) => _levels = levels;

    /// <summary>The level of cell [x, z], or <see cref="BoardModel.Empty"/>.</summary>
    public int LevelAt(int x, int z) => _levels[(x * PuzzleView.GridDepth) + z];

    /// <summary>The board <paramref name="text"/> writes, or null and why not in <paramref name="error"/>.</summary>
    public static SandboxBoard? Parse(string text, out string error)
    {
        ArgumentNullException.ThrowIfNull(text);
        var levels = new int[BoardModel.CellCount];
        Array.Fill(levels, BoardModel.Empty);
        foreach (var part in text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = part.Split(',', StringSplitOptions.TrimEntries);
            if (fields.Length != 3 || !Whole(fields[0], out var x) || !Whole(fields[1], out var z) || !Whole(fields[2], out var value))
            {
                error = $"'{part}' is not COLUMN,ROW,VALUE";
                return null;
            }

            if (x < 0 || x >= PuzzleView.GridWidth || z < 0 || z >= PuzzleView.GridDepth)
            {
                error = $"'{part}' is off the board (columns 0 to {PuzzleView.GridWidth - 1}, rows 0 to {PuzzleView.GridDepth - 1})";
                return null;
            }

            var level = LevelOf(value);
            if (level < 0)
            {
                error = $"'{part}': {value} is no block's value ({BlockPalette.Value(0)}, {BlockPalette.Value(1)}, ... {BlockPalette.Value(BoardModel.MaxLevel)})";
                return null;
            }

            ref var cell = ref levels[(x * PuzzleView.GridDepth) + z];
            if (cell != BoardModel.Empty)
            {
                error = $"cell {x},{z} is given twice";
                return null;
            }

            cell = level;
        }

        error = string.Empty;
        return new SandboxBoard(levels);
    }

    public bool Equals(SandboxBoard? other) => other is not null && _levels.AsSpan().SequenceEqual(other._levels);

    public override bool Equals(object? obj) => Equals(obj as SandboxBoard);

    public override int GetHashCode()
    {
        var hash = default(HashCode);
        hash.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(_levels.AsSpan()));
        return hash.ToHashCode();
    }

    private static bool Whole(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static int LevelOf(int value)
    {
        for (var level = 0; level <= BoardModel.MaxLevel; level++)
        {
            if (BlockPalette.Value(level) == value)
            {
                return level;
            }
        }

        return -1;
    }
}
