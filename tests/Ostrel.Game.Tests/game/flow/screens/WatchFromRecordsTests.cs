/*
 * Opens kept games from the records list, watches their replays on the live board and checks that
 * going back restores both list and board. The constructor plants eight finished games in the
 * fixture's folder and then loads the scene, so the list has more rows than fit. Tests steer
 * either by clicks or by commands sent to the router, one frame each. Most checks compare board
 * snapshots: one taken before the records open is the reference for the board after the replay,
 * while the planted games tell which start, swipes and end a replay should show.
 */
using Ostrel.Content;
using Ostrel.Engine.Loop;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;
using Ostrel.Sessions;

namespace Ostrel.Game.Tests.Game.Flow.Screens;

/// <summary>A row of the records watched in place: its replay over the board, and back to the list with the board as it was.</summary>
public sealed class WatchFromRecordsTests : IDisposable
{
    /// <summary>
    /// Must be more than ScreenUi.RecordRows, or there would be nothing to scroll or page.
    /// </summary>
    private const int Games = 8;

    private readonly GameSceneFixture _game = new();
    /// <summary>
    /// Held in order of record number, counted from 1, so the game with number n is at index n - 1.
    /// </summary>
    private readonly List<GameReplay> _kept;

    public WatchFromRecordsTests()
    {
        // Planting comes before loading the scene, so the records are on disk when the scene
        // starts.
        _kept = PlantedRecords.Plant(_game.Folder, Games);
        _game.LoadScene();
    }

    public void Dispose() => _game.Dispose();

    private CommandRouter Router => _game.Scope.Resolve<CommandRouter>();

    private RecordsScreen Records => _game.Scope.Resolve<RecordsScreen>();

    private ReplayPresenter Replay => _game.Scope.Resolve<ReplayPresenter>();

    private PuzzleView Board => _game.Scope.Resolve<PuzzleView>();

    private RecordsView View => _game.Host.World.FindFirst<RecordsView>()!;

    [Fact]
    public void The_focus_runs_down_the_rows_scrolling_them_and_Submit_plays_that_game_s_swipes_then_Back_returns_to_the_kept_game()
    {
        // A game left for the title is the board behind the records.
        _game.Click("Start");
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 60);
        _game.SwipeAndSettle();
        _game.SwipeAndSettle();
        _game.LeaveForTitle();
        _game.Host.Step();
        var behind = Board.Model.Snapshot();
        // Makes sure that at least one of the two swipes counted, so the snapshot is of a game
        // under way.
        Assert.True(behind.Moves >= 1);
        // The saved game's text before any replay; the same text is expected afterwards, so
        // watching must not overwrite the unfinished game.
        var saved = SavedGame();

        // CONTINUE -> PLAY -> DAILY -> RECORDS.
        Command(Ostrel.Game.Infrastructure.Command.Next);
        Command(Ostrel.Game.Infrastructure.Command.Next);
        Command(Ostrel.Game.Infrastructure.Command.Next);
        Command(Ostrel.Game.Infrastructure.Command.Submit);
        Assert.Equal("title > records", _game.Screens);

        // Best first; the focus starts on the best game and the rows follow it past the sixth.
        var best = GameRecords.BestFirst(_game.Scope.Resolve<ReplayArchive>().Records);
        Assert.Equal(best[0], Records.Selected);
        Assert.Equal(0, View.RowFocus);
        // Seven steps down from row 0 reach the eighth and last game.
        for (var i = 1; i < Games; i++)
        {
            Command(Ostrel.Game.Infrastructure.Command.Next);
        }

        Assert.Equal(best[^1], Records.Selected);
        // With six rows on the card, 8 - 6 = 2 games are scrolled off the top. The focus then sits
        // on the bottom row, index 5, and the position reads 3-8.
        Assert.Equal(Games - ScreenUi.RecordRows, Records.FirstShown);
        Assert.Equal(ScreenUi.RecordRows - 1, View.RowFocus);
        Assert.Equal($"3-8 OF {Games}", _game.Ui("RecordsPosition").GetComponent<Ostrel.Engine.UI.Label>()!.Text);

        // The last game: its own start on the board, its swipes played to its own end.
        Command(Ostrel.Game.Infrastructure.Command.Submit);
        Assert.Equal("title > records > replay", _game.Screens);
        var watched = _kept[best[^1].Number - 1];
        // Read one frame after Submit, before any swipe has changed the board.
        Assert.True(Board.Model.Snapshot().SameAs(watched.Start));
        Assert.True(_game.Shown("ReplayStatusPlate"));
        Assert.False(_game.Shown("RecordsScreen"));
        _game.Host.RunUntil(() => Replay.HasEnded, maxFrames: 5000);
        // The expected end is worked out apart from the presenter, by playing the recorded swipes
        // from the recorded start.
        Assert.True(Board.Model.Snapshot().SameAs(Playthrough.Play(watched.Start, watched.Swipes)));
        Assert.Equal(watched.Swipes.Length, Replay.Played);

        // Back: the list as it was left, the kept game behind it, the camera and time as the title has them.
        Command(Ostrel.Game.Infrastructure.Command.Back);
        Assert.Equal("title > records", _game.Screens);
        Assert.Equal(best[^1], Records.Selected);
        Assert.True(Board.Model.Snapshot().SameAs(behind));
        // The model alone could be right while blocks of the replay stay in the scene, so the
        // block objects are counted against it.
        Assert.Equal(Board.Model.BlockCount, Board.SceneObject.GetComponentsInChildren<Block>().Count);
        Assert.False(_game.Shown("ReplayStatusPlate"));
        Assert.False(_game.Shown("ResultDialog"));
        Assert.False(_game.Shown("CurrentScore"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(saved, SavedGame());
        Assert.True(_game.Cameras.ResultVirtualCamera.Priority < 1, "the result view is still live");

        // And the kept game goes on from there.
        Command(Ostrel.Game.Infrastructure.Command.Back);
        _game.Click("Continue");
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 60);
        // The resumed game must stand on the same board as when it was left, ready for input.
        Assert.True(Board.Model.Snapshot().SameAs(behind));
        Assert.True(_game.Shown("Pause"));
    }

    [Fact]
    public void A_click_on_a_row_watches_its_game_mid_replay_Back_stops_it_and_the_title_board_comes_back()
    {
        // No game was started here, so this is the board the title itself shows.
        var behind = Board.Model.Snapshot();
        _game.Click("Records");
        _game.Click("RecordsNewest");
        _game.Click("RecordRow1");
        Assert.Equal("title > records > replay", _game.Screens);
        // Newest first, row 1 is the second newest: number 7 of 8, at index 6.
        Assert.Equal(_kept[Games - 2].Swipes, Replay.Replay!.Swipes);
        // Stops after three swipes, so that Back arrives while the replay is under way.
        _game.Host.RunUntil(() => Replay.Played == 3, maxFrames: 600);

        _game.Click("ReplayBack");
        Assert.Equal("title > records", _game.Screens);
        Assert.False(Replay.IsPlaying);
        Assert.True(Board.Model.Snapshot().SameAs(behind));
        // Runs on for three seconds to catch a swipe or animation of the stopped replay that would
        // still reach the board.
        _game.Host.RunSeconds(3f);
        Assert.True(Board.Model.Snapshot().SameAs(behind));
    }

    [Fact]
    public void MORE_shows_a_pointer_the_rows_past_the_card_and_then_the_top_again()
    {
        var best = GameRecords.BestFirst(_game.Scope.Resolve<ReplayArchive>().Records);
        _game.Click("Records");
        Assert.True(_game.Shown("RecordsMore"));
        _game.Click("RecordsMore");
        Assert.Equal(Games - ScreenUi.RecordRows, Records.FirstShown);
        // Paging moves the selection too, onto the first game of the new page.
        Assert.Equal(best[Games - ScreenUi.RecordRows], Records.Selected);
        // Row numbers count from the top of the page: 2 scrolled off plus row 5 is index 7, the
        // last game.
        _game.Click("RecordRow5");
        Assert.Equal(_kept[best[^1].Number - 1].Swipes, Replay.Replay!.Swipes);

        _game.Click("ReplayBack");
        // The list came back on its last page, so this press has nothing further down to show and
        // wraps to the top.
        _game.Click("RecordsMore");
        Assert.Equal(0, Records.FirstShown);
        Assert.Equal(best[0], Records.Selected);

        // The statistics have no rows to page.
        _game.Click("RecordsStatistics");
        Assert.False(_game.Shown("RecordsMore"));
    }

    [Theory]
    [InlineData(null, "That replay is missing")]
    [InlineData("{\"version\":1,\"start\":", "That replay is damaged")]
    public void A_row_whose_file_is_missing_or_damaged_says_so_and_the_list_stays(string? content, string message)
    {
        var best = GameRecords.BestFirst(_game.Scope.Resolve<ReplayArchive>().Records)[0];
        // The file is spoilt after the scene has loaded, so the game is still listed and the
        // trouble only appears when its row is played.
        var path = Path.Combine(_game.Folder, ReplayArchive.RelativePath(best.Number));
        if (content is null)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllText(path, content);
        }

        _game.Click("Records");
        var view = _game.Scope.Resolve<RecordsView>();
        // The row's normal text, kept because the message takes its place and it must come back
        // later.
        var line = view.RowLine(0);
        Command(Ostrel.Game.Infrastructure.Command.Submit);

        // Said on the row, not on a card that would cover the screen's buttons.
        Assert.Equal("title > records", _game.Screens);
        Assert.Equal(message, view.RowLine(0));
        Assert.False(_game.Scope.Resolve<ChoiceToast>().IsShown);
        Assert.Equal(best, Records.Selected);
        Assert.True(_game.Shown("RecordRow0"));

        // Moving on fills the rows again with the games' own lines.
        Command(Ostrel.Game.Infrastructure.Command.Next);
        Assert.Equal(line, view.RowLine(0));
        // Puts the focus back on the spoilt row, so the next step down lands on row 1, whose file
        // is untouched.
        Command(Ostrel.Game.Infrastructure.Command.Previous);

        // The next row still plays.
        Command(Ostrel.Game.Infrastructure.Command.Next);
        Command(Ostrel.Game.Infrastructure.Command.Submit);
        Assert.Equal("title > records > replay", _game.Screens);
    }

    private string SavedGame()
    {
        // Saving happens in the background; without this wait the text read could be an older
        // save.
        Ostrel.Engine.Storage.Preferences.Files.WaitForWrites();
        return File.ReadAllText(Path.Combine(_game.Folder, UnfinishedGame.FileName));
    }

    /// <summary>
    /// This method hides the enum of the same name in expressions, which is why callers spell out
    /// the full name. It goes straight to the router, past the key bindings, and runs one frame for
    /// the command to take effect.
    /// </summary>
    private void Command(Command command)
    {
        Router.Route(command);
        _game.Host.Step();
    }
}
