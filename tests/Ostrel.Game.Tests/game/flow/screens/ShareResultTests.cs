/*
 * Plays a daily board to its end on a fixed date, then copies its result line or saves its replay
 * through the result and save screens. Each test gets its own game and its own temporary target
 * folder, both removed in Dispose. PlayDaily has to come first because it produces the result,
 * OpenSave then opens the save screen, and TypeFolder replaces the folder in its field. A save
 * finishes off the game loop, so WaitForTheCopy must follow it before the outcome is read. One
 * test plays a free game instead, to show that it has nothing to share.
 */
using Ostrel.Application;
using Ostrel.Engine.Input;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Storage;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Flow.Screens;

/// <summary>A finished daily board's result: its line copied, its replay saved in a folder the player types.</summary>
public sealed class ShareResultTests : IDisposable
{
    /// <summary>
    /// Fixed so that the date in the share line and in the file names, 2027-01-01, can be written
    /// out in the assertions.
    /// </summary>
    private static readonly DateOnly Day = new(2027, 1, 1);

    private readonly GameSceneFixture _game = new();
    /// <summary>
    /// The random part gives each test instance a folder of its own, so files left by one test
    /// cannot take a name another expects to be free.
    /// </summary>
    private readonly string _target = Path.Combine(Path.GetTempPath(), "ostrel-share-test-" + Guid.NewGuid().ToString("N"));

    public ShareResultTests()
    {
        Directory.CreateDirectory(_target);
    }

    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_target, recursive: true);
    }

    private ResultScreen Result => _game.Scope.Resolve<ResultScreen>();

    private SaveReplayScreen Save => _game.Scope.Resolve<SaveReplayScreen>();

    [Fact]
    public void A_daily_result_offers_both_buttons_and_copy_puts_its_line_on_the_clipboard()
    {
        PlayDaily();
        Assert.True(_game.Shown("CopyResult") && _game.Shown("SaveReplay"));

        _game.Click("CopyResult");

        var record = Result.Shared!.Record;
        Assert.Equal(Day, record.Mode.DailyDate);
        Assert.Equal(_game.Puzzle.Score, record.Score);
        // Compares the whole list, so a second copy of the line would fail as well as a wrong one.
        Assert.Equal([ShareLine.Of(record)], _game.Host.Clipboard.Texts);
        Assert.StartsWith("Ostrel daily 2027-01-01: " + ScoreText.Format(_game.Puzzle.Score) + " points", _game.Host.Clipboard.Texts[0], StringComparison.Ordinal);
        Assert.Equal("Copied", Toast.Text);
        Assert.True(Toast.IsShown);
    }

    [Fact]
    public void Keys_reach_the_share_buttons_and_a_refusing_clipboard_says_so_without_a_crash()
    {
        PlayDaily();
        _game.Host.Clipboard.Refuses = true;

        // RETRY has the focus first; the next button is COPY RESULT.
        _game.Press(Key.Tab);
        _game.Press(Key.Enter);

        Assert.Empty(_game.Host.Clipboard.Texts);
        Assert.Equal("Could not copy", Toast.Text);
        Assert.Equal("result", _game.Screens);

        // Space presses SAVE REPLAY; the space it types belongs to the frame that opened the screen, not the folder.
        _game.Press(Key.Tab);
        // Key and character are queued before a single step so that both arrive in the frame that
        // opens the screen. The default folder found below, with no space added, shows that the
        // character was dropped.
        _game.Devices.KeyDown(Key.Space);
        _game.Devices.Type(" ");
        _game.Host.Step();
        _game.Devices.KeyUp(Key.Space);
        _game.Host.Step();
        Assert.Equal("result > save replay", _game.Screens);
        Assert.Equal(ReplayExport.DefaultFolder(), Save.Folder);
    }

    [Fact]
    public void A_free_game_has_no_share_buttons_and_enter_still_retries()
    {
        _game.Click("Start");
        _game.PlayToTheEnd();
        _game.Host.RunUntil(() => _game.Shown("Retry"), maxFrames: 600);

        Assert.False(_game.Shown("CopyResult") || _game.Shown("SaveReplay"));
        Assert.Null(Result.Shared);
        // Enter goes to whatever has the focus; the game state that follows shows it was RETRY.
        _game.Press(Key.Enter);
        Assert.Equal("_gameState", _game.State);
    }

    [Fact]
    public void Save_writes_a_byte_identical_copy_of_the_replay_into_the_typed_folder_and_keeps_the_folder()
    {
        PlayDaily();
        OpenSave();
        TypeFolder(_target);

        _game.Click("SaveReplaySave");
        WaitForTheCopy();

        var copy = Path.Combine(_target, "ostrel-daily-2027-01-01.json");
        Assert.Equal(copy, Save.SavedPath);
        // The archive's own file may still be waiting to be written, so pending writes are
        // finished before its bytes are read.
        Preferences.Files.WaitForWrites();
        var kept = Path.Combine(_game.Folder, ReplayArchive.RelativePath(Result.Shared!.Record.Number));
        Assert.Equal(File.ReadAllBytes(kept), File.ReadAllBytes(copy));
        Assert.Equal(("Saved as ostrel-daily-2027-01-01.json", _target), (Save.News, Save.Folder));
        // The folder is also kept in the player's choices, which is where the field gets its text
        // when the screen is next opened.
        Assert.Equal(_target, _game.Host.Context.GetSystem<PlayerChoices>().ReplayFolder);

        // A second save never writes over the first.
        _game.Press(Key.Enter);
        WaitForTheCopy();
        // The name is taken by the first copy, so "-2" goes before the extension.
        Assert.Equal(Path.Combine(_target, "ostrel-daily-2027-01-01-2.json"), Save.SavedPath);
        Assert.Equal(File.ReadAllBytes(kept), File.ReadAllBytes(Save.SavedPath!));

        // Back on the result as it was.
        _game.Press(Key.Escape);
        Assert.Equal("result", _game.Screens);
        Assert.True(_game.Shown("SaveReplay"));
    }

    [Fact]
    public void A_name_taken_by_a_file_or_a_folder_is_passed_over_and_left_as_it_was()
    {
        PlayDaily();
        File.WriteAllText(Path.Combine(_target, "ostrel-daily-2027-01-01.json"), "mine");
        // A folder with a file's name blocks that name too. With the plain name and "-2" both
        // taken, "-3" is the first one free.
        Directory.CreateDirectory(Path.Combine(_target, "ostrel-daily-2027-01-01-2.json"));
        OpenSave();
        TypeFolder(_target);

        _game.Press(Key.Enter);
        WaitForTheCopy();

        Assert.Equal(Path.Combine(_target, "ostrel-daily-2027-01-01-3.json"), Save.SavedPath);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(_target, "ostrel-daily-2027-01-01.json")));
        // Checked against the replay bytes held by the result, not against the archive's file.
        Assert.Equal(Result.Shared!.Replay, File.ReadAllBytes(Save.SavedPath!));
    }

    [Theory]
    [InlineData("missing", "No such folder: ")]
    [InlineData("a-file", " is a file, not a folder")]
    [InlineData("relative/folder", "Give the whole path of the folder")]
    public void A_folder_that_cannot_take_the_copy_says_why_in_one_line_and_writes_nothing(string name, string problem)
    {
        // Serves as the target of one case and, in all of them, as the only entry the folder may
        // hold afterwards.
        File.WriteAllText(Path.Combine(_target, "a-file"), "x");
        PlayDaily();
        OpenSave();
        // A name with a slash is typed as it stands and so stays relative; the others are joined
        // to the temporary folder to make a whole path.
        TypeFolder(name.Contains('/', StringComparison.Ordinal) ? name : Path.Combine(_target, name));

        _game.Click("SaveReplaySave");
        WaitForTheCopy();

        Assert.Null(Save.SavedPath);
        Assert.Contains(problem, Save.News, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', Save.News);
        // Also shows that a missing folder is not created on the way to the refusal.
        Assert.Equal(new[] { "a-file" }, Directory.GetFileSystemEntries(_target).Select(Path.GetFileName).ToArray());
        Assert.Equal("result > save replay", _game.Screens);
    }

    [Fact]
    public void Typing_edits_the_folder_backspace_takes_off_and_space_and_letters_are_text_not_commands()
    {
        PlayDaily();
        OpenSave();
        var choices = _game.Host.Context.GetSystem<PlayerChoices>();
        var palette = choices.Palette;
        TypeFolder(_target);

        // Space is Submit and C the palette elsewhere; here both are text, and SAVE (focused) is not pressed.
        Type(" c/d");
        Assert.Equal(_target + " c/d", Save.Folder);
        Assert.Equal(palette, choices.Palette);
        Assert.Null(Save.SavedPath);
        Assert.Empty(Directory.GetFileSystemEntries(_target));

        // Two presses take off "d" and then "/", leaving " c". Backspace edits the text here and
        // does not leave the screen.
        _game.Press(Key.Backspace);
        _game.Press(Key.Backspace);
        Assert.Equal(_target + " c", Save.Folder);
        Assert.Equal("result > save replay", _game.Screens);
    }

    [Fact]
    public void The_field_starts_at_the_folder_chosen_last_while_it_is_there_else_at_the_documents()
    {
        var choices = _game.Host.Context.GetSystem<PlayerChoices>();
        PlayDaily();

        // Set before the screen is opened, because the field takes its starting folder on opening;
        // the second half therefore closes and reopens it.
        choices.ReplayFolder = _target;
        OpenSave();
        Assert.Equal(_target, Save.Folder);

        _game.Press(Key.Escape);
        // This folder is never created, so the remembered choice is passed over for the default.
        choices.ReplayFolder = Path.Combine(_target, "gone");
        OpenSave();
        Assert.Equal(ReplayExport.DefaultFolder(), Save.Folder);
    }

    private ChoiceToast Toast => _game.Scope.Resolve<ChoiceToast>();

    private void PlayDaily()
    {
        // The calendar must be in place before the click, since the daily board takes its date
        // from it.
        _game.Presenter.Calendar = new FixedDateClock(Day);
        _game.Click("Daily");
        _game.PlayToTheEnd();
        // The result is not up as soon as play ends, so frames are run until RETRY shows, 600 at
        // most.
        _game.Host.RunUntil(() => _game.Shown("Retry"), maxFrames: 600);
    }

    /// <summary>The copy is written on a thread of its own: its end is waited for, then a frame shows it.</summary>
    private void WaitForTheCopy()
    {
        Save.Complete();
        // Guards that the save is really over before the frame that brings its news to the screen.
        Assert.False(Save.Saving);
        _game.Host.Step();
    }

    private void OpenSave()
    {
        _game.Click("SaveReplay");
        Assert.Equal("result > save replay", _game.Screens);
    }

    /// <summary>Clears the field with Backspace, then types <paramref name="folder"/>.</summary>
    private void TypeFolder(string folder)
    {
        // Each round is one fresh press: the release is queued after the step and delivered with
        // the next one. The last release goes out with the first frame of Type.
        while (Save.Folder.Length > 0)
        {
            _game.Devices.KeyDown(Key.Backspace);
            _game.Host.Step();
            _game.Devices.KeyUp(Key.Backspace);
        }

        Type(folder);
        Assert.Equal(folder, Save.Folder);
    }

    /// <summary>Types as a keyboard does: a key down with its character, and Space as the Space key too.</summary>
    private void Type(string text)
    {
        foreach (var c in text)
        {
            // Letters are found by their distance from A, so 'd' gives Key.A + 3, which is Key.D.
            // Digits, capitals and path separators have no key here and arrive as characters only.
            var key = c == ' ' ? Key.Space : char.IsAsciiLetterLower(c) ? Key.A + (c - 'a') : Key.None;
            if (key != Key.None)
            {
                _game.Devices.KeyDown(key);
            }

            _game.Devices.Type([c]);
            // One frame for each character, with the key still down, so a command bound to that
            // key would have its chance to fire.
            _game.Host.Step();
            if (key != Key.None)
            {
                _game.Devices.KeyUp(key);
            }
        }

        // Delivers the last key's release, so that no key is still held when the test goes on.
        _game.Host.Step();
    }
}
