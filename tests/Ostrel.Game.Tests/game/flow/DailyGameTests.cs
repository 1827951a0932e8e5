/*
 * Clicks through the title of the real game scene to start daily and free games, then compares
 * their boards and the saved file. DailyStartOn plays the part of one machine, with its own seed
 * and folder.
 */
using Ostrel.Engine.Input;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Storage;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Flow;

/// <summary>The daily board from the title, on two machines that share nothing but the date.</summary>
public sealed class DailyGameTests
{
    /// <summary>
    /// Set as the presenter's calendar before the click on Daily, so the result does not depend on
    /// the day of the run.
    /// </summary>
    private static readonly DateOnly Day = new(2027, 3, 14);

    [Fact]
    public void Two_machines_with_their_own_folders_and_seeds_start_the_same_board_for_a_date()
    {
        var first = DailyStartOn(seed: 11);
        // The seeds differ, so equal boards can come only from the date.
        var second = DailyStartOn(seed: 987_654);

        Assert.True(first.Start.SameAs(second.Start));
        Assert.True(first.Start.SameAs(DailyBoard.StartOf(Day)));
        Assert.True(first.Saved.Start.SameAs(first.Start));
        Assert.Equal(Day, first.Saved.Mode.DailyDate);
    }

    [Fact]
    public void Free_play_after_a_daily_game_goes_on_from_its_own_generator()
    {
        BoardState free;
        using (var game = new GameSceneFixture())
        {
            game.Click("Start");
            free = game.Host.World.FindFirst<PuzzleView>()!.Model.Snapshot();
        }

        // One run at a time on a thread: a fixture's store belongs to the run it was made for.
        using var other = new GameSceneFixture();
        other.Presenter.Calendar = new FixedDateClock(Day);
        other.Click("Daily");
        Assert.Equal("_gameState", other.State);
        other.LeaveForTitle();
        other.Click("Start");
        other.Click("Yes");

        // Both fixtures use the same default seed. Had the daily game drawn from the free
        // generator, this fill would differ.
        Assert.True(other.Host.World.FindFirst<PuzzleView>()!.Model.Snapshot().SameAs(free));
    }

    private static (BoardState Start, SavedGame Saved) DailyStartOn(int seed)
    {
        using var game = new GameSceneFixture(seed);
        game.Presenter.Calendar = new FixedDateClock(Day);
        game.Click("Daily");
        Assert.Equal("_gameState", game.State);
        var start = game.Host.World.FindFirst<PuzzleView>()!.Model.Snapshot();
        // The save is written in the background, so reading it earlier could miss it.
        Preferences.Files.WaitForWrites();
        var saved = SavedGame.FromJson(File.ReadAllBytes(Path.Combine(game.Folder, UnfinishedGame.FileName)));
        return (start, saved);
    }
}
