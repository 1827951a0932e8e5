namespace Ostrel.Game.Infrastructure;

/// <summary>
/// The start board of a date, the same on every machine: the date's number yyyymmdd goes through a fixed
/// 32-bit mix, the board's own generator is seeded with it, and a fill is drawn as any game's fill is.
/// Nothing of the machine (data folder, seed source, clock) takes part. docs/DAILY.md spells it out.
/// </summary>
public static class DailyBoard
{
    /// <summary>The seed of <paramref name="date"/>'s board: yyyymmdd mixed by xor-shifts and two odd multipliers.</summary>
    public static int SeedOf(DateOnly date)
    {
        var h = (uint)((date.Year * 10000) + (date.Month * 100) + date.Day);
        h ^= h >> 16;
        h = unchecked(h * 0x7FEB352Du);
        h ^= h >> 15;
        h = unchecked(h * 0x846CA68Bu);
        h ^= h >> 16;
        return unchecked((int)h);
    }

    /// <summary>Fills <paramref name="model"/> with the board of <paramref name="date"/>: cleared, seeded, filled, no score.</summary>
    public static void FillOf(DateOnly date, BoardModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        model.Clear();
        model.ResetScore();
        model.Seed(SeedOf(date));
        model.Fill();
    }

    /// <summary>The start board of <paramref name="date"/>.</summary>
    public static BoardState StartOf(DateOnly date)
    {
        var model = new BoardModel(1);
        FillOf(date, model);
        return model.Snapshot();
    }
}
