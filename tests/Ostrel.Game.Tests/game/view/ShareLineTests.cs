/*
 * Checks the exact text ShareLine.Of builds from a daily game's record, including thousands
 * separators and singular or plural words.
 */
using System.Globalization;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.View;

/// <summary>The one line a finished game is shared as.</summary>
public sealed class ShareLineTests
{
    /// <summary>
    /// The date in the line must come from this mode: the record itself is dated a day later.
    /// </summary>
    private static readonly PlayMode Daily = PlayMode.Daily(new DateOnly(2027, 1, 1));

    /// <summary>
    /// The rows cover a count of one for points, swipes and undos, which drops the plural "s", and
    /// zero, which keeps it.
    /// </summary>
    [Theory]
    [InlineData(1_536, 256, 143, 2, "Ostrel daily 2027-01-01: 1,536 points, highest block 256, 143 swipes, 2 undos")]
    [InlineData(12_288, 1_024, 1_205, 1, "Ostrel daily 2027-01-01: 12,288 points, highest block 1,024, 1,205 swipes, 1 undo")]
    [InlineData(4, 4, 1, 0, "Ostrel daily 2027-01-01: 4 points, highest block 4, 1 swipe, 0 undos")]
    [InlineData(1, 2, 0, 0, "Ostrel daily 2027-01-01: 1 point, highest block 2, 0 swipes, 0 undos")]
    public void A_daily_game_is_its_date_score_highest_block_swipes_and_undos(int score, int highest, int swipes, int undos, string line)
    {
        var culture = CultureInfo.CurrentCulture;
        // The expected commas are those of en-US, so the culture is fixed here and restored
        // afterwards, whatever the machine uses.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            var record = new GameRecord(3, "replay-000003.json", new DateTime(2027, 1, 2), Daily, score, highest, swipes, undos, 60_000, 40);
            Assert.Equal(line, ShareLine.Of(record));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
