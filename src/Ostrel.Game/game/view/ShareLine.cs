using System.Globalization;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>A finished game as one line of text to paste elsewhere: the board, score, highest block, swipes and undos.</summary>
public static class ShareLine
{
    public static string Of(GameRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var board = record.Mode.DailyDate is { } daily
            ? "Ostrel daily " + PlayMode.FormatDate(daily)
            : record.Ended is { } ended ? "Ostrel game " + ended.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "Ostrel game";
        return $"{board}: {Count(record.Score, "point", "points")}, highest block {ScoreText.Format(record.Highest)}, {Count(record.Swipes, "swipe", "swipes")}, {Count(record.Undos, "undo", "undos")}";
    }

    private static string Count(int count, string one, string many) => ScoreText.Format(count) + " " + (count == 1 ? one : many);
}
