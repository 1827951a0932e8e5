using System.Globalization;
using System.Text.Json;

namespace Ostrel.Window.Tests;

/// <summary>A game killed in the middle and continued in the next run of the real program.</summary>
public sealed class ResumeWindowTests
{
    private const int Seed = 11;
    private const int Swipes = 4;

    // PLAY alone heads the title's menu; with a game kept, CONTINUE is above it.
    private static string PlayPoint => TitleLayout.Point("Start");

    private static string ContinuePoint => TitleLayout.Point("Continue", kept: true);

    [DisplayFact]
    public void A_game_killed_after_some_swipes_continues_with_the_same_board()
    {
        using var folder = new TempFolder();
        var data = folder["data"];
        var before = folder["before.png"];
        var title = folder["title.png"];
        var after = folder["after.png"];

        // First run: PLAY, four swipes 20 frames apart, a picture once everything has settled, then SIGKILL.
        var script = new List<string> { $"30 pointer-down {PlayPoint}", $"32 pointer-up {PlayPoint}" };
        string[] keys = ["LeftArrow", "UpArrow", "RightArrow", "DownArrow"];
        for (var i = 0; i < Swipes; i++)
        {
            var frame = 60 + (20 * i);
            script.Add($"{frame} key-down {keys[i]}");
            script.Add($"{frame + 2} key-up {keys[i]}");
        }

        using (var first = DesktopProgram.Start(Args(data, folder.Write("first.txt", string.Join('\n', script)), "--screenshot", $"200:{before}")))
        {
            Waits.Until(() => File.Exists(before) && MovesSaved(data) == Swipes, "the first run to save its fourth move and take its picture");
        }

        var killed = File.ReadAllText(Path.Combine(data, "game.json"));

        // Second run: the title offers CONTINUE; a click on it puts the game back.
        var second = DesktopProgram.Run(Args(
            data,
            folder.Write("second.txt", $"40 pointer-down {ContinuePoint}\n42 pointer-up {ContinuePoint}\n"),
            "--screenshot", $"30:{title}", "--screenshot", $"100:{after}", "--exit-after", "105"));
        Assert.True(second.ExitCode == 0, second.StandardError);

        var titleImage = PngImage.Load(title);
        var (continueX, continueY) = TitleLayout.Face("Continue", kept: true);
        var (playX, playY) = TitleLayout.Face("Start", kept: true);
        Assert.True(IsTeal(titleImage[continueX, continueY]), $"no CONTINUE on the title: {titleImage[continueX, continueY]}");
        Assert.True(IsCoral(titleImage[playX, playY]), $"no PLAY under it: {titleImage[playX, playY]}");

        var beforeImage = PngImage.Load(before);
        var afterImage = PngImage.Load(after);
        Assert.True(ScreenshotChecks.ShareUnlikeBackground(beforeImage) > 0.2, "the first run's picture shows no board");
        var changed = ScreenshotChecks.ShareChanged(beforeImage, afterImage);
        Assert.True(changed < 0.002, $"the continued board differs from the one before the kill in {changed:P2} of the pixels");

        // The same game still: one play, one start event, nothing saved over it.
        Assert.Equal(killed, File.ReadAllText(Path.Combine(data, "game.json")));
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Contains("\"_playCount\":1", prefs.RootElement.GetProperty("PlayerInfoRepository").GetString()!, StringComparison.Ordinal);
        Assert.Single(File.ReadAllLines(Path.Combine(data, "events.jsonl")), line => line.Contains("\"play_started\"", StringComparison.Ordinal));
    }

    private static string[] Args(string data, string script, params string[] more) =>
        ["game", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--no-msaa", "--data-dir", data, "--input-script", script, .. more];

    /// <summary>The number of moves in the saved game, or -1 while there is none that reads.</summary>
    private static int MovesSaved(string data)
    {
        try
        {
            using var game = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "game.json")));
            return game.RootElement.GetProperty("board").GetProperty("moves").GetInt32();
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
        {
            return -1;
        }
    }

    private static bool IsTeal((byte R, byte G, byte B, byte A) p) => p.G > p.R + 60 && p.B > p.R + 40;

    private static bool IsCoral((byte R, byte G, byte B, byte A) p) => p.R > p.G + 80 && p.R > p.B + 80;
}
