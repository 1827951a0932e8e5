using System.Globalization;
using System.Text;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>The records screen's texts: a tab of finished games, one a line, and the statistics over them.</summary>
public static class RecordsText
{
    public const int Rows = 10;

    public enum Tab
    {
        Best,
        Newest,
        Daily,
        Statistics,
    }

    public static string Of(Tab tab, IReadOnlyList<GameRecord> records, int gamesPlayed, DateOnly? today)
    {
        ArgumentNullException.ThrowIfNull(records);
        return tab == Tab.Statistics ? Statistics(records, gamesPlayed, today) : List(Games(tab, records), None(tab));
    }

    /// <summary>One game: its score, highest block, swipes, undos, the hints it used if any, and when it ended.</summary>
    public static string Row(GameRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return $"{ScoreText.Format(record.Score)}   top {ScoreText.Format(record.Highest)}   {record.Swipes} swipes   {record.Undos} undos{Hints(record, "   ")}   {When(record)}";
    }

    /// <summary>When a game ended: the daily board's date, else the day it ended.</summary>
    public static string When(GameRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return record.Mode.DailyDate is { } daily
            ? "daily " + PlayMode.FormatDate(daily)
            : record.Ended is { } ended ? ended.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "-";
    }

    /// <summary>A row's second line: the highest block, swipes, undos and the hints used, if any.</summary>
    public static string Detail(GameRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return $"top {ScoreText.Format(record.Highest)}  ·  {record.Swipes} swipes  ·  {record.Undos} undos{Hints(record, "  ·  ")}";
    }

    // Nothing for a game played without a hint.
    private static string Hints(GameRecord record, string gap) => record.Hints switch
    {
        0 => string.Empty,
        1 => gap + "1 hint",
        _ => $"{gap}{record.Hints} hints",
    };

    /// <summary>The games of a tab, in its order: best first, newest first, or the best of each daily board, newest date first.</summary>
    public static List<GameRecord> Games(Tab tab, IReadOnlyList<GameRecord> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        return tab switch
        {
            Tab.Best => GameRecords.BestFirst(records),
            Tab.Newest => Newest(records),
            Tab.Daily => DailyBests(records),
            _ => [],
        };
    }

    /// <summary>What a tab says when it has no game to list.</summary>
    public static string None(Tab tab) => tab == Tab.Daily ? "No daily board finished yet." : "No finished game yet.";

    /// <summary>
    /// Games played (every game started), and over the finished games kept: total and average score, the
    /// highest block, time played, the longest game, and the days in a row with a daily board, up to today.
    /// </summary>
    public static string Statistics(IReadOnlyList<GameRecord> records, int gamesPlayed, DateOnly? today)
    {
        ArgumentNullException.ThrowIfNull(records);
        long total = 0;
        var highest = 0;
        long milliseconds = 0;
        var longest = 0;
        long merges = 0;
        foreach (var record in records)
        {
            total += record.Score;
            highest = Math.Max(highest, record.Highest);
            milliseconds += record.LengthMilliseconds;
            longest = Math.Max(longest, record.LengthMilliseconds);
            merges += record.Merges;
        }

        var average = records.Count == 0 ? 0 : (int)Math.Round(total / (double)records.Count, MidpointRounding.AwayFromZero);
        var text = new StringBuilder();
        text.Append("Games played: ").Append(ScoreText.Format(gamesPlayed)).Append('\n');
        text.Append("Games finished: ").Append(ScoreText.Format(records.Count)).Append('\n');
        text.Append("Total score: ").Append(total.ToString("#,##0", CultureInfo.CurrentCulture)).Append('\n');
        text.Append("Average score: ").Append(ScoreText.Format(average)).Append('\n');
        text.Append("Highest block: ").Append(ScoreText.Format(highest)).Append('\n');
        text.Append("Merges made: ").Append(merges.ToString("#,##0", CultureInfo.CurrentCulture)).Append('\n');
        text.Append("Time played: ").Append(Duration(milliseconds)).Append('\n');
        text.Append("Longest game: ").Append(Duration(longest)).Append('\n');
        text.Append("Daily streak: ").Append(DailyStreak(records, today)).Append(" days");
        return text.ToString();
    }

    /// <summary>Days in a row, ending today (or yesterday, while today's board is still to play), with a daily board finished.</summary>
    public static int DailyStreak(IReadOnlyList<GameRecord> records, DateOnly? today)
    {
        ArgumentNullException.ThrowIfNull(records);
        if (today is not { } day)
        {
            return 0;
        }

        var dates = new HashSet<DateOnly>();
        foreach (var record in records)
        {
            if (record.Mode.DailyDate is { } date)
            {
                dates.Add(date);
            }
        }

        if (!dates.Contains(day))
        {
            day = day.AddDays(-1);
        }

        var streak = 0;
        while (dates.Contains(day))
        {
            streak++;
            day = day.AddDays(-1);
        }

        return streak;
    }

    public static string Duration(long milliseconds)
    {
        var span = TimeSpan.FromMilliseconds(milliseconds);
        return span.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)span.TotalHours} h {span.Minutes} min")
            : string.Create(CultureInfo.InvariantCulture, $"{span.Minutes} min {span.Seconds} s");
    }

    private static List<GameRecord> Newest(IReadOnlyList<GameRecord> records)
    {
        var newest = new List<GameRecord>(records);
        newest.Reverse();
        return newest;
    }

    private static List<GameRecord> DailyBests(IReadOnlyList<GameRecord> records)
    {
        var best = new Dictionary<DateOnly, GameRecord>();
        foreach (var record in records)
        {
            if (record.Mode.DailyDate is { } date && (!best.TryGetValue(date, out var kept) || record.Score > kept.Score))
            {
                best[date] = record;
            }
        }

        var list = new List<GameRecord>(best.Values);
        list.Sort((a, b) => b.Mode.DailyDate!.Value.CompareTo(a.Mode.DailyDate!.Value));
        return list;
    }

    private static string List(List<GameRecord> records, string none)
    {
        if (records.Count == 0)
        {
            return none;
        }

        var text = new StringBuilder();
        for (var i = 0; i < records.Count && i < Rows; i++)
        {
            text.Append(Row(records[i])).Append('\n');
        }

        return text.ToString().TrimEnd('\n');
    }
}
