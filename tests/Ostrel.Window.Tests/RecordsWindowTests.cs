using System.Text.RegularExpressions;

namespace Ostrel.Window.Tests;

/// <summary>A kept game watched from the records in the real program, by the real pointer and keyboard.</summary>
public sealed class RecordsWindowTests
{
    [DisplayFact]
    public void A_records_row_clicked_plays_its_replay_and_Escape_or_BACK_comes_back_to_the_list_not_the_title()
    {
        using var folder = new TempFolder();
        var data = folder["data"];
        var kept = Ostrel.Sessions.PlantedRecords.Plant(data, 1).Single();
        var log = Path.Combine(data, "ostrel.log");
        int Watched() => File.Exists(log) ? Regex.Count(File.ReadAllText(log), $"replay: final score {kept.Score} after {kept.Swipes.Length} swipes, as recorded") : 0;

        using var program = DesktopProgram.Start(["game", "--no-msaa", "--data-dir", data]);
        var window = XInput.FocusWindow(program, "Ostrel");
        void Click(string button)
        {
            var (x, y) = TitleLayout.Centre(button);
            XInput.MovePointer(window, x, y);
            XInput.Xdotool(program, "click", "1");
        }

        // RECORDS and the game's row by the pointer: the replay plays to its end.
        program.WaitUntilStill();
        Click("Records");
        program.WaitUntilStill();
        Click("RecordRow0");
        Waits.Until(() => Watched() == 1, "the replay opened from the records to end");

        // Escape leaves it for the list, whose focus is still on the row: Return watches it again.
        XInput.Key(program, "Escape");
        program.WaitUntilStill();
        XInput.Key(program, "Return");
        Waits.Until(() => Watched() == 2, "the row to play again after Escape");

        // BACK beside the replay's line does the same (the orbit at its end never lets the window rest, so
        // no wait for that); then the list, the title and the program close.
        Click("ReplayBack");
        program.WaitUntilStill();
        XInput.Key(program, "Escape");
        program.WaitUntilStill();
        XInput.Key(program, "Escape");
        var result = program.WaitForExit();

        Assert.True(result.ExitCode == 0, result.StandardError);
        Assert.Contains("Ostrel: quit asked for by the game", result.StandardError, StringComparison.Ordinal);
        Assert.Equal(2, Watched());

        // No game was started on the way: every Return and Escape met the screen it was meant for.
        Assert.False(File.Exists(Path.Combine(data, "game.json")), "a game started");
    }
}
