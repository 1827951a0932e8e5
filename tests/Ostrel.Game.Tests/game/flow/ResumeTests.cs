/*
 * Plays the game scene through GameSceneFixture and checks what survives in the unfinished-game
 * file when a play is cut short. A typical test starts a game, makes moves with Swipe, reads the
 * file back with Saved, calls NextRun to reopen the store and reload the scene, and then presses
 * Continue or Start. Whatever is to be compared across runs has to be captured before NextRun.
 * Files are written in the background, so a test waits for the writer before it looks at them. The
 * damaged-file tests alter the file first and then read the log of the reload.
 */
using System.Numerics;
using CommonKit.Infrastructure;
using Ostrel.Engine.Input;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Flow;

/// <summary>A game left in the middle and taken up again in the next run.</summary>
public sealed class ResumeTests : IDisposable
{
    private readonly GameSceneFixture _game = new();
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// Log is static and xUnit builds this class anew for each test, so the sink is added here and
    /// has to come off again in Dispose, or it would go on collecting in later tests.
    /// </summary>
    public ResumeTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _game.Dispose();
    }

    /// <summary>
    /// Resolved at each use, because NextRun loads the scene anew and a view held from before would
    /// belong to the old one.
    /// </summary>
    private PuzzleView Board => _game.Scope.Resolve<PuzzleView>();

    private string GamePath => Path.Combine(_game.Folder, UnfinishedGame.FileName);

    [Fact]
    public void Every_move_is_saved_and_the_next_run_continues_from_the_last_one()
    {
        _game.Click("Start");
        var start = Board.Model.Snapshot();
        // The file is there before the first swipe, so a run that ends right after Start can be
        // continued too.
        Assert.True(Saved().Board.SameAs(start));

        for (var i = 0; i < 6; i++)
        {
            Swipe();
            var saved = Saved();
            Assert.True(saved.Board.SameAs(Board.Model.Snapshot()), $"after move {i + 1}");
            Assert.True(saved.Start.SameAs(start));
            Assert.Equal(Board.Model.Moves, saved.Swipes.Length);
        }

        var before = Board.Model.Snapshot();
        var cells = Cells();
        var score = Board.Score;
        // A score of zero would let the label check below pass even if the score was not restored.
        Assert.True(score > 0);

        NextRun();
        Assert.True(_game.Shown("Continue"));
        Assert.True(_game.Shown("Start"));

        // The title shows the kept board behind CONTINUE, as after Escape.
        Assert.Equal(cells, Cells());
        _game.Click("Continue");
        _game.Host.Step(30);

        Assert.Equal("_gameState", _game.State);
        Assert.True(Board.Model.Snapshot().SameAs(before));
        Assert.Equal(cells, Cells());
        Assert.Equal(score.ToString(), _game.Ui("CurrentScore").Transform.Find("Value")!.SceneObject.GetComponent<Ostrel.Engine.UI.Label>()!.Text);
        Assert.True(_game.Puzzle.IsWaitingForInput);

        // Play goes on and keeps saving on top of the same start.
        Swipe();
        Assert.Equal(before.Moves + 1, Board.Model.Moves);
        Assert.Equal(Board.Model.Moves, Saved().Swipes.Length);
        Assert.True(Saved().Start.SameAs(start));
    }

    [Fact]
    public void A_continued_game_is_one_play_with_one_start_event_and_its_finish_clears_it()
    {
        _game.Click("Start");
        Swipe();
        Swipe();

        NextRun();
        _game.Click("Continue");
        _game.Host.Step();
        // Continue leaves the count at the 1 that Start gave it; a 2 here would mean the resumed
        // game was taken for a new play.
        Assert.Equal(1, PlayerInfoRepository.GetOrCreateInstance().PlayerInfo.PlayCount);
        _game.PlayToTheEnd();
        _game.Host.RunSeconds(2.5f);

        // The play_score lines are left out, so the list shows just one start and one completion
        // although the play spanned two runs.
        Assert.Equal(["play_started:1", "play_completed:1"], PlayEvents().Where(e => !e.StartsWith("play_score", StringComparison.Ordinal)));
        // Reopening the store lets the writer finish, so the count and the missing file below are
        // what a later run would find.
        _game.Restart();
        Assert.Equal(1, PlayerInfoRepository.GetOrCreateInstance().PlayerInfo.PlayCount);
        Assert.False(File.Exists(GamePath));

        // Nothing left to continue.
        _game.LoadScene();
        Assert.False(_game.Shown("Continue"));
        Assert.True(_game.Shown("Start"));
    }

    [Fact]
    public void Play_on_the_title_drops_the_kept_game_for_a_new_one()
    {
        _game.Click("Start");
        Swipe();
        var kept = Saved();

        NextRun();
        _game.Click("Start");

        // PLAY asks once; No keeps the game, Yes drops it.
        Assert.Equal("title > confirm", _game.Screens);
        Assert.Equal(kept.Swipes, Saved().Swipes);
        _game.Click("No");
        Assert.Equal("title", _game.Screens);
        Assert.Equal("_titleState", _game.State);
        _game.Click("Start");
        _game.Click("Yes");

        var fresh = Saved();
        // The kept game must hold a swipe, otherwise the empty string expected of the fresh one
        // would prove nothing.
        Assert.Equal(1, kept.Swipes.Length);
        Assert.Equal("", fresh.Swipes);
        Assert.Equal(0, fresh.Board.Moves);
        Assert.Equal(2, PlayerInfoRepository.GetOrCreateInstance().PlayerInfo.PlayCount);
        Assert.Equal(0, Board.Score);
    }

    [Fact]
    public void The_tutorial_comes_back_with_a_first_game_that_never_saw_a_press()
    {
        _game.Click("Start");
        Assert.True(_game.Shown("Tutorial"));
        Assert.True(Saved().Tutorial);

        // Leaving for the title takes it away with the game; the title never shows it.
        _game.LeaveForTitle();
        Assert.Equal("_titleState", _game.State);
        Assert.False(_game.Shown("Tutorial"));

        NextRun();
        _game.Click("Continue");
        Assert.True(_game.Shown("Tutorial"));

        // The first press hides it, and the next save says so.
        Swipe();
        Assert.False(_game.Shown("Tutorial"));
        Assert.False(Saved().Tutorial);
        NextRun();
        _game.Click("Continue");
        Assert.False(_game.Shown("Tutorial"));
    }

    [Fact]
    public void Keys_move_the_focus_between_continue_and_play_and_press_the_focused_one()
    {
        _game.Click("Start");
        Swipe();

        NextRun();
        Assert.True(Focused("Continue"));
        Assert.False(Focused("Start"));
        _game.Press(Key.RightArrow);
        Assert.True(Focused("Start"));
        _game.Press(Key.Tab);
        Assert.True(Focused("Daily"));
        // Up and Left both step back, so these two go from Daily over Start to Continue.
        _game.Press(Key.UpArrow);
        _game.Press(Key.LeftArrow);
        Assert.True(Focused("Continue"));

        // Up from the first goes round to QUIT; Down comes back.
        _game.Press(Key.UpArrow);
        Assert.True(Focused("Quit"));
        // From Quit the first Down wraps to Continue and the second reaches Start.
        _game.Press(Key.DownArrow);
        _game.Press(Key.DownArrow);
        Assert.True(Focused("Start"));
        Assert.False(Focused("Continue"));

        // Enter presses PLAY, which asks first (No has the focus); Left and Enter say Yes: a new game, a second play.
        _game.Press(Key.Enter);
        Assert.Equal("title > confirm", _game.Screens);
        Assert.True(Focused("No"));
        _game.Press(Key.LeftArrow);
        _game.Press(Key.Enter);
        Assert.Equal("_gameState", _game.State);
        Assert.Equal(2, PlayerInfoRepository.GetOrCreateInstance().PlayerInfo.PlayCount);
        Assert.False(_game.Shown("Continue"));

        // With the focus left where it starts, Space continues.
        NextRun();
        _game.Press(Key.Space);
        Assert.Equal("_gameState", _game.State);
        Assert.Equal(2, PlayerInfoRepository.GetOrCreateInstance().PlayerInfo.PlayCount);
    }

    [Fact]
    public void Escape_to_the_title_keeps_the_game_and_continue_takes_it_up_in_the_same_run()
    {
        _game.Click("Start");
        Swipe();
        Swipe();
        var before = Board.Model.Snapshot();

        _game.LeaveForTitle();
        Assert.Equal("_titleState", _game.State);
        Assert.True(_game.Shown("Continue"));
        Assert.True(Focused("Continue"));

        _game.Press(Key.Enter);
        _game.Host.Step(2);
        Assert.Equal("_gameState", _game.State);
        Assert.True(Board.Model.Snapshot().SameAs(before));
        Assert.Equal(1, PlayerInfoRepository.GetOrCreateInstance().PlayerInfo.PlayCount);
        Swipe();
        Assert.Equal(before.Moves + 1, Saved().Board.Moves);
    }

    [Fact]
    public void A_kept_game_that_was_already_over_goes_to_the_result_when_continued()
    {
        // Killed between its last move and the result: a whole game played to where nothing can merge.
        var model = new BoardModel(9);
        model.Fill();
        // The start is taken after Fill and before the first Move, as the swipes must lead from it
        // to the board saved below.
        var start = model.Snapshot();
        var swipes = new System.Text.StringBuilder();
        var random = new Random(9);
        while (MergeSolver.Evaluate(model.Snapshot().Levels, BoardModel.Width, BoardModel.Depth))
        {
            Assert.True(swipes.Length < 20_000, "random play ends a game long before this");
            var direction = (Direction)random.Next(4);
            model.Move(direction);
            swipes.Append(SavedGame.Letter(direction));
        }

        File.WriteAllBytes(GamePath, new SavedGame { Board = model.Snapshot(), Start = start, Swipes = swipes.ToString() }.ToJson());

        NextRun();
        _game.Click("Continue");
        _game.Host.Step(2);

        Assert.Equal("_resultState", _game.State);
        Assert.Equal(model.Score, _game.Puzzle.Score);
        Preferences.Files.WaitForWrites();
        Assert.False(File.Exists(GamePath));
    }

    /// <summary>
    /// Three kinds of damage must end the same way: text that does not parse, JSON that parses but
    /// has no board or swipes, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"version\":1}")]
    [InlineData("")]
    public void A_damaged_saved_game_is_kept_aside_with_one_log_line_and_the_title_offers_play_alone(string contents)
    {
        File.WriteAllText(GamePath, contents);

        NextRun();

        Assert.False(_game.Shown("Continue"));
        Assert.True(_game.Shown("Start"));
        // NextRun cleared the log before the reload, so Single also fails if the damage is
        // reported twice.
        var line = Assert.Single(_log.Messages, m => m.Contains(UnfinishedGame.FileName, StringComparison.Ordinal));
        Assert.Contains("damaged", line);
        Preferences.Files.WaitForWrites();
        Assert.False(File.Exists(GamePath));
        Assert.Equal(contents, File.ReadAllText(Path.Combine(_game.Folder, UnfinishedGame.DamagedFileName)));

        _game.Click("Start");
        Assert.Equal("_gameState", _game.State);
    }

    [Fact]
    public void A_saved_game_whose_swipes_do_not_lead_to_its_board_is_damaged()
    {
        _game.Click("Start");
        Swipe();
        Preferences.Files.WaitForWrites();
        var json = File.ReadAllText(GamePath);
        var swipes = Saved().Swipes;
        // Doubles the one saved letter, so the file stays valid JSON but tells of two swipes for a
        // board with one move. The replaced text must match the writer's spacing exactly, or the
        // file would stay intact and Continue would show.
        File.WriteAllText(GamePath, json.Replace($"\"swipes\":\"{swipes}\"", $"\"swipes\":\"{swipes}{swipes}\"", StringComparison.Ordinal));

        NextRun();

        Assert.False(_game.Shown("Continue"));
        Assert.Single(_log.Messages, m => m.Contains("damaged", StringComparison.Ordinal));
    }

    /// <summary>The saved game once the writer is done with it.</summary>
    private static SavedGame Saved()
    {
        // Without the wait a read could meet the file of the move before, or none at all in a new
        // game.
        Preferences.Files.WaitForWrites();
        return SavedGame.FromJson(File.ReadAllBytes(Path.Combine(Preferences.Files.Folder!, UnfinishedGame.FileName)));
    }

    /// <summary>A new process: the store closed (its writer finishes) and opened again, the scene loaded anew.</summary>
    private void NextRun()
    {
        _game.Restart();
        // Cleared between the two steps so that messages from closing the old run are gone and
        // those of the scene load are kept.
        _log.Clear();
        _game.LoadScene();
    }

    private bool Focused(string button) => _game.Ui(button).Transform.Find("Focus")!.SceneObject.ActiveInHierarchy;

    /// <summary>One arrow-key swipe that lands as a move, and the frames until the next swipe is taken.</summary>
    private void Swipe()
    {
        // The key follows the move count: 0 gives Up, 5 gives 5 % 4 = 1 and so Left. Changing
        // direction avoids repeating a swipe that might move nothing.
        Key[] keys = [Key.UpArrow, Key.LeftArrow, Key.DownArrow, Key.RightArrow];
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 60);
        var moves = Board.Model.Moves;
        _game.Devices.KeyDown(keys[moves % keys.Length]);
        _game.Host.Step();
        _game.Devices.KeyUp(keys[moves % keys.Length]);
        _game.Host.RunUntil(() => Board.Model.Moves > moves, maxFrames: 30);
        // The last move of a game ends in another state and not in a wait for input, so leaving
        // _gameState also ends the wait.
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput || _game.State != "_gameState", maxFrames: 60);
    }

    /// <summary>Each block as "cell: level name position" with the model that shows.</summary>
    private List<string> Cells()
    {
        var cells = new List<string>();
        foreach (var block in Board.SceneObject.GetComponentsInChildren<Block>())
        {
            if (block.IsDestroyed)
            {
                continue;
            }

            // Single throws unless exactly one model is active, so a block that shows none or two
            // fails here; the index of that model is the level shown.
            var shown = block.Models.Select((model, level) => (model, level)).Single(m => m.model.ActiveSelf).level;
            cells.Add($"{block.LocalPosition}: {block.Level} shows {shown} {block}");
        }

        // Children may come in another order after a reload, so the list is sorted before it is
        // compared.
        cells.Sort(StringComparer.Ordinal);
        return cells;
    }

    /// <summary>
    /// Reads the event file line by line as JSON, keeps the lines holding a string that begins with
    /// play_, and turns each into name:value, so a play_started event with the value "1" becomes
    /// play_started:1.
    /// </summary>
    private IEnumerable<string> PlayEvents() =>
        File.ReadAllLines(Path.Combine(_game.Folder, "events.jsonl"))
            .Where(line => line.Contains("\"play_", StringComparison.Ordinal))
            .Select(line =>
            {
                var json = System.Text.Json.JsonDocument.Parse(line).RootElement;
                return json.GetProperty("name").GetString() + ":" + json.GetProperty("value").GetString();
            });
}
