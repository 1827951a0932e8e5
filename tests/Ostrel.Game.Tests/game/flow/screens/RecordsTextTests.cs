/*
 * Checks the text built for the records screen from a fixed list of five finished games, without
 * starting the game. The expected numbers follow from the Games table and from the constants in
 * the Game helper, so a change to either changes several tests. The current day is passed in,
 * which keeps the daily streak independent of the clock.
 */
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Flow.Screens;

/// <summary>The records screen's lists and statistics over a few finished games.</summary>
public sealed class RecordsTextTests
{
    private static readonly DateOnly Today = new(2027, 1, 10);

    /// <summary>
    /// Game numbers start at 1 and rise with age reversed, so the newest is the highest. Games 3
    /// and 4 share one daily date, which tests both the daily list and the streak; the daily games
    /// have no end time.
    /// </summary>
    private static readonly GameRecord[] Games =
    [
        Game(1, 1_536, 128, new DateTime(2027, 1, 2), PlayMode.Free, length: 600_000),
        Game(2, 480, 32, null, PlayMode.Daily(new DateOnly(2027, 1, 8)), length: 90_000),
        Game(3, 2_048, 256, null, PlayMode.Daily(new DateOnly(2027, 1, 9)), length: 300_000),
        Game(4, 900, 64, null, PlayMode.Daily(new DateOnly(2027, 1, 9)), length: 120_000),
        Game(5, 12, 4, new DateTime(2027, 1, 10), PlayMode.Free, length: 5_000),
    ];

    [Theory]
    [InlineData(RecordsText.Tab.Best, new[] { 3, 1, 4, 2, 5 })]
    [InlineData(RecordsText.Tab.Newest, new[] { 5, 4, 3, 2, 1 })]
    [InlineData(RecordsText.Tab.Daily, new[] { 3, 2 })]
    public void Each_tab_lists_its_games_in_its_order(RecordsText.Tab tab, int[] numbers)
    {
        var lines = RecordsText.Of(tab, Games, gamesPlayed: 7, Today).Split('\n');
        // A game's number is one more than its index in the table.
        Assert.Equal(numbers.Select(n => RecordsText.Row(Games[n - 1])), lines);
    }

    [Fact]
    public void A_row_says_score_highest_block_swipes_undos_and_when()
    {
        Assert.Equal("1,536   top 128   40 swipes   2 undos   2027-01-02", RecordsText.Row(Games[0]));
        Assert.Equal("2,048   top 256   40 swipes   2 undos   daily 2027-01-09", RecordsText.Row(Games[2]));
        // Hints are named only when there are some, with a singular for one; the copy made by
        // "with" leaves the shared table as it is.
        Assert.Equal("1,536   top 128   40 swipes   2 undos   1 hint   2027-01-02", RecordsText.Row(Games[0] with { Hints = 1 }));
        Assert.Equal("1,536   top 128   40 swipes   2 undos   3 hints   2027-01-02", RecordsText.Row(Games[0] with { Hints = 3 }));

        // The records screen's row: the date on its own, the rest under the score.
        Assert.Equal("daily 2027-01-09", RecordsText.When(Games[2]));
        Assert.Equal("top 128  ·  40 swipes  ·  2 undos", RecordsText.Detail(Games[0]));
        Assert.Equal("top 128  ·  40 swipes  ·  2 undos  ·  1 hint", RecordsText.Detail(Games[0] with { Hints = 1 }));
    }

    [Fact]
    public void Statistics_count_every_game_played_and_sum_the_finished_ones()
    {
        // Games played is handed in and may exceed the finished ones. The total 4,976 over 5 games
        // is 995.2, shown as 995; the merges are 10 + 20 + 30 + 40 + 50; the lengths add up to
        // 1,115 s, which is 18 min 35 s.
        var lines = RecordsText.Statistics(Games, gamesPlayed: 7, Today).Split('\n');
        Assert.Equal(
        [
            "Games played: 7",
            "Games finished: 5",
            "Total score: 4,976",
            "Average score: 995",
            "Highest block: 256",
            "Merges made: 150",
            "Time played: 18 min 35 s",
            "Longest game: 10 min 0 s",
            "Daily streak: 2 days",
        ], lines);
    }

    /// <summary>
    /// Daily boards were finished on the 8th and 9th. The two on the 9th count as one day, and the
    /// free game of the 10th does not extend the streak.
    /// </summary>
    [Theory]
    [InlineData(10, 2)]   // today not played yet: the streak up to yesterday still stands
    [InlineData(9, 2)]
    [InlineData(11, 0)]   // yesterday missed
    [InlineData(8, 1)]
    public void The_daily_streak_counts_days_in_a_row_up_to_today(int day, int streak) =>
        Assert.Equal(streak, RecordsText.DailyStreak(Games, new DateOnly(2027, 1, day)));

    [Fact]
    public void No_games_say_so()
    {
        Assert.Equal("No finished game yet.", RecordsText.Of(RecordsText.Tab.Best, [], 0, Today));
        Assert.Equal("No daily board finished yet.", RecordsText.Of(RecordsText.Tab.Daily, [], 0, Today));
        // With no games the average is 0 rather than a division by zero, and the day may be null.
        Assert.StartsWith("Games played: 0\nGames finished: 0\nTotal score: 0\nAverage score: 0", RecordsText.Statistics([], 0, null), StringComparison.Ordinal);
    }

    /// <summary>
    /// Merges are ten times the number, so each game adds a different amount to the sum; swipes and
    /// undos are the same for all.
    /// </summary>
    private static GameRecord Game(int number, int score, int highest, DateTime? ended, PlayMode mode, int length) =>
        new(number, $"replay-{number:D6}.json", ended, mode, score, highest, Swipes: 40, Undos: 2, length, Merges: number * 10);
}
