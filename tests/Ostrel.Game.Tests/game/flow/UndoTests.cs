/*
 * Takes moves back by key and by button, and checks that the board model, the blocks on screen,
 * the score label and the saved game agree after it. Swipe makes one move and waits for the board
 * to rest, Cells describes what is drawn, and Saved reads the kept game from disk. One test goes
 * further: it restarts the program, continues the game, plays it to the end and runs the archived
 * replay. Undos are recorded as the letter Z among the swipes, and the file and replay checks rest
 * on that.
 */
using CommonKit.Infrastructure;
using Ostrel.Engine.Input;
using Ostrel.Engine.Storage;
using Ostrel.Engine.UI;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Flow;

/// <summary>Taking moves back in the running game: keys and the button, the score, the save, the replay.</summary>
public sealed class UndoTests : IDisposable
{
    private readonly GameSceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Fetched from the current world at each call, because Restart and LoadScene would leave a
    /// stored view pointing at the old scene.
    /// </summary>
    private PuzzleView Board => _game.Host.World.FindFirst<PuzzleView>()!;

    [Fact]
    public void Each_undo_key_and_the_button_take_one_move_back_to_the_start_and_the_score_and_the_save_follow()
    {
        _game.Click("Start");
        var boards = new List<BoardState>();
        var scenes = new List<List<string>>();
        for (var i = 0; i < 3; i++)
        {
            // Both pictures are taken before the swipe, so entry i is the state that undoing move
            // i must bring back, and entry 0 is the untouched start.
            boards.Add(Board.Model.Snapshot());
            scenes.Add(Cells());
            Swipe();
        }

        Assert.True(_game.Shown("Undo"));
        // The loop runs from index 2 down, so the button is tried first, then Backspace, then Z.
        Action[] undos = [() => _game.Press(Key.Z), () => _game.Press(Key.Backspace), () => _game.Click("Undo")];
        for (var i = 2; i >= 0; i--)
        {
            undos[i]();
            _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 30);
            // Steps on after input is accepted, so that blocks still changing on screen have
            // settled before the scene is compared.
            _game.Host.Step(15);
            Assert.True(Board.Model.Snapshot().SameAs(boards[i]), $"undo {3 - i}");
            Assert.Equal(scenes[i], Cells());
            Assert.Equal(boards[i].Score.ToString(), ScoreText());
            Assert.True(Saved().Board.SameAs(boards[i]));
        }

        // At the start there is nothing left to take back.
        _game.Press(Key.Z);
        _game.Host.Step(15);
        Assert.True(Board.Model.Snapshot().SameAs(boards[0]));
        Assert.EndsWith("ZZZ", Saved().Swipes, StringComparison.Ordinal);
        // Undoing back to the start is still the same game, so the play count stays at one.
        Assert.Equal(1, PlayerInfoRepository.GetOrCreateInstance().PlayerInfo.PlayCount);
    }

    [Fact]
    public void An_undo_during_a_slide_waits_for_it_and_drops_the_key_swipe_kept_meanwhile()
    {
        _game.Click("Start");
        var start = Board.Model.Snapshot();
        _game.Devices.KeyDown(Key.LeftArrow);
        _game.Host.Step();
        _game.Devices.KeyUp(Key.LeftArrow);
        _game.Host.Step();
        Assert.False(_game.Puzzle.IsWaitingForInput);

        // This swipe arrives while Left is still sliding, so it is kept for later; the Z after it
        // must discard it.
        _game.Press(Key.UpArrow);
        _game.Press(Key.Z);
        // The undo has been asked for but not carried out: the move stays counted until its slide
        // is over.
        Assert.Equal(1, Board.Model.Moves);
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput && Board.Model.Moves == 0, maxFrames: 40);
        // Gives a swipe wrongly left in the queue time to play, which would change the board and
        // the saved letters.
        _game.Host.Step(20);

        Assert.True(Board.Model.Snapshot().SameAs(start));
        Assert.True(_game.Puzzle.IsWaitingForInput);
        Assert.Equal("LZ", Saved().Swipes);
    }

    [Fact]
    public void A_killed_game_with_undos_resumes_to_the_same_board_and_its_replay_plays_the_undos()
    {
        _game.Click("Start");
        Swipe();
        Swipe();
        // Third entry of the record after two swipes, hence the Z expected at index 2 of the
        // replay.
        _game.Press(Key.Z);
        Swipe();
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 30);
        var before = Board.Model.Snapshot();
        var cells = Cells();

        _game.Restart();
        _game.LoadScene();
        _game.Click("Continue");
        _game.Host.Step(30);

        Assert.True(Board.Model.Snapshot().SameAs(before));
        Assert.Equal(cells, Cells());
        _game.Press(Key.Z);
        _game.Host.Step(20);
        // Moves made before the restart can still be undone after Continue, so the history is
        // restored along with the board.
        Assert.Equal(before.Moves - 1, Board.Model.Moves);

        _game.PlayToTheEnd();
        Preferences.Files.WaitForWrites();
        var replay = GameReplay.FromJson(File.ReadAllBytes(ReplayArchive.NewestPath(_game.Folder)!));
        // One undo from before the restart and one from after it: the continued game goes on with
        // the same record.
        Assert.Equal(2, replay.Undos);
        Assert.Equal('Z', replay.Swipes[2]);
        var final = Board.Model.Snapshot();
        Assert.True(replay.Final!.SameAs(final));

        // Played back on the replay scene, the undos take their moves back there too.
        _game.Host.World.LoadScene(new Ostrel.Content.GameScene(new Ostrel.Content.GameStartOptions { Seed = GameSceneFixture.Seed, Replay = replay }));
        _game.Host.Step();
        var presenter = _game.Host.World.FindFirst<Ostrel.Game.Application.GameSceneLifeTimeScope>()!.Resolve<ReplayPresenter>();
        // Playback keeps the recorded pace, so the frame limit is wide enough for a whole game.
        _game.Host.RunUntil(() => presenter.HasEnded, maxFrames: 40_000);
        Assert.True(Board.Model.Snapshot().SameAs(final));
        Assert.True(_game.Host.World.FindFirst<Ostrel.Game.Application.GameSceneLifeTimeScope>()!.Context.TryGetSystem<ReplayOutcome>()!.AsRecorded);
    }

    private string ScoreText() => _game.Ui("CurrentScore").Transform.Find("Value")!.SceneObject.GetComponent<Label>()!.Text;

    private static SavedGame Saved()
    {
        // Waits for the background writer, so the file read is the one from the latest move or
        // undo.
        Preferences.Files.WaitForWrites();
        return SavedGame.FromJson(File.ReadAllBytes(Path.Combine(Preferences.Files.Folder!, UnfinishedGame.FileName)));
    }

    private void Swipe()
    {
        // The direction depends on the moves standing, not on the swipes made, so after an undo
        // the same direction comes up again: 0 is up, 1 left, 2 down, 3 right, 4 up.
        Key[] keys = [Key.UpArrow, Key.LeftArrow, Key.DownArrow, Key.RightArrow];
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 60);
        var moves = Board.Model.Moves;
        _game.Press(keys[moves % keys.Length]);
        // The last move of a game never returns to waiting for input, so leaving the game state
        // ends the wait too.
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput || _game.State != "_gameState", maxFrames: 60);
    }

    /// <summary>Each live block as "position: level shows model name".</summary>
    private List<string> Cells()
    {
        var cells = new List<string>();
        foreach (var block in Board.SceneObject.GetComponentsInChildren<Block>())
        {
            // A merged block can remain in the scene for a while after its end; counting it would
            // make equal boards look different.
            if (block.IsDestroyed || block.SceneObject.IsDestroyScheduled)
            {
                continue;
            }

            // Single throws unless exactly one model is active, so a block drawn with none or two
            // fails here. The index found is compared through the text with the block's own level.
            var shown = block.Models.Select((model, level) => (model, level)).Single(m => m.model.ActiveSelf).level;
            cells.Add($"{block.LocalPosition}: {block.Level} shows {shown} {block}");
        }

        // Sorted because the order of the child objects may differ between two equal boards.
        cells.Sort(StringComparer.Ordinal);
        return cells;
    }
}
