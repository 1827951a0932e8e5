/*
 * Checks that DailyBoard turns a date into a seed and a full start board, the same at each call,
 * and that a replay marked as daily is accepted only with its own date's board. The expected seed
 * and levels are fixed values, so a change to the mix or the fill shows up here.
 */
using System.Text.Json.Nodes;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Tests.Game.Board;

/// <summary>The board of a date: a pure function anyone can compute from the documented steps.</summary>
public class DailyBoardTests
{
    [Fact]
    public void The_board_of_a_date_follows_the_documented_mix_and_fill()
    {
        // Worked out apart from the game, by a short script following docs/DAILY.md.
        var date = new DateOnly(2027, 1, 1);
        Assert.Equal(-621923542, DailyBoard.SeedOf(date));
        var start = DailyBoard.StartOf(date);
        Assert.Equal("101031112113013110100311011031323121010212011031311312310101", string.Concat(start.Levels));
        // Filling the board is neither a score nor a move, but it gives out one id for each of the
        // 60 cells.
        Assert.Equal((0, 0, 60), (start.Score, start.Moves, start.NextId));
        Assert.True(start.SameAs(DailyBoard.StartOf(date)));
    }

    [Fact]
    public void Neighbouring_dates_have_boards_of_their_own()
    {
        // Fourteen days, 25 December to 7 January, so the change of month and year is covered too.
        var boards = new List<string>();
        for (var day = new DateOnly(2026, 12, 25); day < new DateOnly(2027, 1, 8); day = day.AddDays(1))
        {
            boards.Add(string.Concat(DailyBoard.StartOf(day).Levels));
        }

        Assert.Equal(boards.Count, boards.Distinct().Count());
    }

    [Fact]
    public void A_daily_replay_proves_its_score_only_on_its_dates_board()
    {
        var date = new DateOnly(2027, 1, 1);
        var replay = new GameReplay { Start = DailyBoard.StartOf(date), Swipes = "LUZR", Times = [1, 2, 3, 4], Mode = PlayMode.Daily(date) };
        // FromJson plays the swipes again and refuses another score, so the true one is filled in
        // first.
        replay.Score = GameReplay.Play(replay.Start, replay.Swipes).Score;
        Assert.Equal(date, GameReplay.FromJson(replay.ToJson()).Mode.DailyDate);

        // The same game claimed for another date, and another board claimed for this date.
        var json = JsonNode.Parse(replay.ToJson())!.AsObject();
        json["date"] = "2027-01-02";
        var otherDate = Assert.Throws<InvalidDataException>(() => GameReplay.FromJson(System.Text.Encoding.UTF8.GetBytes(json.ToJsonString())));
        // No swipes make a score of zero, which is the default, so only the start board is wrong
        // here.
        var moved = new GameReplay { Start = DailyBoard.StartOf(date.AddDays(1)), Swipes = "", Times = [], Mode = PlayMode.Daily(date) };
        var otherBoard = Assert.Throws<InvalidDataException>(() => GameReplay.FromJson(moved.ToJson()));

        Assert.Contains("not the daily board of 2027-01-02", otherDate.Message, StringComparison.Ordinal);
        Assert.Contains("not the daily board of 2027-01-01", otherBoard.Message, StringComparison.Ordinal);
    }
}
