/*
 * Drives the game from screen to screen and checks the resulting stack, written as names joined by
 * " > " with the top screen last. Reach clicks its way to a starting stack, then commands go
 * straight into the router, or come from gamepad buttons through Pad. Host steps let a screen
 * change take effect before it is read. Other tests cover what the stack does to the game beneath
 * it: swipes, time, undo, restart and the play count.
 */
using CommonKit.Infrastructure;
using Ostrel.Engine.Input;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Flow.Screens;

/// <summary>Which screen a command leads to, from each screen, driven by commands and by a gamepad's buttons.</summary>
public sealed class ScreenFlowTests : IDisposable
{
    private readonly GameSceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Resolved from the current scope at each use, since Reach may load the scene again.
    /// </summary>
    private CommandRouter Router => _game.Scope.Resolve<CommandRouter>();

    /// <summary>
    /// Rows whose end equals their start show that the command is ignored there. Text after a comma
    /// in the first column tells Reach what to prepare and is not part of the stack.
    /// </summary>
    public static TheoryData<string, Command, string> Moves => new()
    {
        // from, command, to
        { "title", Command.Help, "title > help" },
        { "title", Command.Pause, "title" },
        { "title", Command.Undo, "title" },
        { "title > help", Command.Back, "title" },
        { "title > help", Command.Submit, "title" },
        { "title > settings", Command.Back, "title" },
        { "title > settings", Command.Help, "title > settings" },
        { "title > records", Command.Back, "title" },
        { "title > records", Command.Next, "title > records" },
        { "title > records, a game kept", Command.Submit, "title > records > replay" },
        { "title > records > replay", Command.Back, "title > records" },
        { "title > records > replay", Command.Submit, "title > records > replay" },
        { "title > records > replay", Command.Pause, "title > records > replay" },
        { "title > records > replay", Command.Help, "title > records > replay" },
        { "game", Command.Pause, "game > pause" },
        { "game", Command.Back, "game > pause" },
        { "game", Command.Help, "game > help" },
        { "game", Command.Submit, "game" },
        { "game > pause", Command.Back, "game" },
        { "game > pause", Command.Pause, "game" },
        { "game > pause", Command.Submit, "game" },
        { "game > pause", Command.Help, "game > pause > help" },
        { "game > pause > settings", Command.Back, "game > pause" },
        { "result", Command.Back, "title" },
        { "result", Command.Help, "result > help" },
        { "result", Command.Pause, "result" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_command_on_a_screen_leads_to_the_next(string from, Command command, string to)
    {
        Reach(from);
        // Makes sure the starting stack was reached, so a failure in Reach is not mistaken for a
        // wrong transition.
        Assert.Equal(from.Split(',')[0], _game.Screens);

        Router.Route(command);
        _game.Host.Step();

        Assert.Equal(to, _game.Screens);
        // Back leads out of the program when used on the title, so no row may let it go one screen
        // too far.
        Assert.False(_game.Host.QuitRequested);
    }

    [Fact]
    public void A_command_in_the_frame_a_screen_changed_waits_for_the_next_unless_its_key_made_the_change()
    {
        // Help and then Back within one frame, as keys typed on a machine that draws slowly: both count.
        Router.Route(Command.Help);
        Router.Route(Command.Back);
        _game.Host.Step();
        // The second step gives the Back held over from the first frame its turn, closing the help
        // that Help had opened.
        _game.Host.Step();
        Assert.Equal("title", _game.Screens);
        Assert.False(_game.Host.QuitRequested);

        // Escape is Pause and Back at once: the pause menu it opened stays.
        Reach("game");
        Router.Route(Command.Pause);
        // Were this Back carried over like the one above, it would close the pause menu again and
        // the stack would read "game".
        Router.Route(Command.Back);
        _game.Host.Step();
        _game.Host.Step();
        Assert.Equal("game > pause", _game.Screens);
    }

    [Fact]
    public void Back_on_the_title_and_its_QUIT_end_the_program()
    {
        Router.Route(Command.Back);
        // The request is visible at once, with no host step in between.
        Assert.True(_game.Host.QuitRequested);

        // Needs a fresh game, because the first one already has its quit request set.
        using var other = new GameSceneFixture();
        other.Click("Quit");
        Assert.True(other.Host.QuitRequested);
    }

    [Fact]
    public void A_covered_game_takes_no_swipe_and_its_time_stands_until_it_is_on_top_again()
    {
        Reach("game > pause");
        // Both keys arrive while the pause menu covers the game; after a second of frames the move
        // count must still be 0.
        _game.Press(Key.LeftArrow);
        _game.Press(Key.DownArrow);
        _game.Host.RunSeconds(1f);
        Assert.True(_game.Puzzle.IsWaitingForInput);
        Assert.Equal(0, Board.Model.Moves);
        // The time scale is global, so the covered game stands at 0 and Resume has to put it back
        // to 1.
        Assert.Equal(0f, Ostrel.Engine.Loop.Time.TimeScale);

        _game.Click("Resume");
        Assert.Equal("game", _game.Screens);
        Assert.Equal(1f, Ostrel.Engine.Loop.Time.TimeScale);
        _game.Press(Key.LeftArrow);
        _game.Host.RunUntil(() => Board.Model.Moves == 1, maxFrames: 30);
        Assert.Equal(1, Board.Model.Moves);
    }

    [Fact]
    public void Undo_in_the_pause_menu_shows_once_there_is_a_move_and_takes_it_back_in_play()
    {
        Reach("game > pause");
        // With no move made there is nothing to take back, so the button stays hidden.
        Assert.False(_game.Shown("PauseUndo"));
        _game.Click("Resume");
        var before = Board.Model.Snapshot();
        _game.Press(Key.LeftArrow);
        _game.Host.RunUntil(() => Board.Model.Moves == 1 && _game.Puzzle.IsWaitingForInput, maxFrames: 60);

        Router.Route(Command.Pause);
        _game.Host.Step();
        Assert.True(_game.Shown("PauseUndo"));
        _game.Click("PauseUndo");
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 60);

        // The button closes the menu as well as undoing, so no Resume is needed.
        Assert.Equal("game", _game.Screens);
        Assert.Equal(before.Levels, Board.Model.Snapshot().Levels);
        // The levels alone could match by chance; an empty list of standing moves shows that the
        // move itself was taken back.
        Assert.Equal(0, _game.Scope.Resolve<Playthrough>().StandingMoves.Length);
    }

    [Fact]
    public void Restart_in_the_pause_menu_starts_a_new_game_that_counts_as_one()
    {
        Reach("game");
        // A move is made first, so the zero moves asserted later prove a new board and not an
        // unchanged one.
        _game.SwipeAndSettle();
        Router.Route(Command.Pause);
        _game.Host.Step();
        _game.Click("Restart");
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 60);

        Assert.Equal("game", _game.Screens);
        Assert.Equal(0, Board.Model.Moves);
        // The game begun by Start and the one begun by Restart each count.
        Assert.Equal(2, PlayerInfoRepository.GetOrCreateInstance().PlayerInfo.PlayCount);
    }

    [Fact]
    public void A_gamepad_feeds_the_same_commands_and_swipes()
    {
        // D-pad down and the stick move the title's focus from PLAY past DAILY to RECORDS; A presses it, B comes back.
        Pad(Key.DpadDown);
        Pad(Key.LeftStickDown);
        Pad(Key.ButtonSouth);
        Assert.Equal("title > records", _game.Screens);
        Pad(Key.ButtonEast);
        Assert.Equal("title", _game.Screens);

        // Up twice and A: a game.
        Pad(Key.LeftStickUp);
        Pad(Key.DpadUp);
        Pad(Key.ButtonSouth);
        Assert.Equal("_gameState", _game.State);
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 60);

        // The stick swipes; Start pauses and resumes.
        Pad(Key.LeftStickLeft);
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 60);
        Assert.Equal(1, Board.Model.Moves);
        // The button that moved the focus on the title is a swipe during play, so the same key
        // depends on the screen on top.
        Pad(Key.DpadUp);
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 60);
        Assert.Equal(2, Board.Model.Moves);
        // One button both opens and closes the pause menu, depending on whether it is already
        // open.
        Pad(Key.Start);
        Assert.Equal("game > pause", _game.Screens);
        Pad(Key.Start);
        Assert.Equal("game", _game.Screens);
    }

    private PuzzleView Board => _game.Scope.Resolve<PuzzleView>();

    private void Pad(Key button) => _game.Press(button);

    /// <summary>Gets to a stack of screens the way a player would, by clicks.</summary>
    private void Reach(string screens)
    {
        // Longer stacks call Reach for the shorter one first, so each click is written once; a new
        // stack needs a case here before a row can use it.
        switch (screens)
        {
            // Nothing to click, as the fixture starts on the title.
            case "title":
                break;
            case "title > help":
                _game.Click("Help");
                break;
            case "title > settings":
                _game.Click("Settings");
                break;
            case "title > records":
                _game.Click("Records");
                break;
            case "title > records, a game kept":
                // The record is put in the game's folder before the scene is loaded again, so the
                // records screen opened next has a row to select.
                Ostrel.Sessions.PlantedRecords.Plant(_game.Folder, 1);
                _game.LoadScene();
                _game.Click("Records");
                break;
            case "title > records > replay":
                Reach("title > records, a game kept");
                _game.Click("RecordRow0");
                break;
            case "game":
                _game.Click("Start");
                // Start returns before the board is ready, and a swipe or command sent too early
                // would meet a game not yet taking input.
                _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 60);
                break;
            case "game > pause":
                Reach("game");
                _game.Click("Pause");
                break;
            case "game > pause > settings":
                Reach("game > pause");
                _game.Click("PauseSettings");
                break;
            case "result":
                Reach("game");
                _game.PlayToTheEnd();
                break;
            default:
                // A misspelt stack fails at once instead of testing from the title by accident.
                throw new ArgumentException($"no way to {screens}", nameof(screens));
        }

        // Lets the last click take effect; nested calls step too, so each screen is in place
        // before the next click.
        _game.Host.Step();
    }
}
