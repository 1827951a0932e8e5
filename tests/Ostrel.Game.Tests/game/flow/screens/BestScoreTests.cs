/*
 * Checks the best score as text on the title, in the running game, on the result and on the
 * records screen. The tests either write into the shared player info or play a game to its end,
 * then read labels through Text or the records screen. Player info is changed behind the
 * interface's back, so a screen has to be shown again before its label can follow.
 */
using CommonKit.Infrastructure;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Flow.Screens;

/// <summary>The best score where a player looks for it: the title, beside the score, and on a result that did not beat it.</summary>
public sealed class BestScoreTests : IDisposable
{
    private readonly GameSceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_title_shows_the_best_and_the_games_played_and_the_game_shows_the_best_beside_the_score()
    {
        Assert.Equal("BEST 0  ·  0 GAMES PLAYED", Text("TitleCard", "Stats"));

        var player = PlayerInfoRepository.GetOrCreateInstance().PlayerInfo;
        player.Score = 1536;
        player.PlayCount = 1;
        // Leaving the title and coming back makes it write its line anew; the expected text also
        // covers the grouped digits and the singular GAME.
        _game.Click("Settings");
        _game.Click("SettingsBack");
        Assert.Equal("BEST 1,536  ·  1 GAME PLAYED", Text("TitleCard", "Stats"));

        _game.Click("Start");
        Assert.Equal("BEST 1,536", Text("CurrentScore", "Best"));
    }

    /// <summary>
    /// A best of 99,999 is out of reach for the played game, so the hint shows; a best of 0 is
    /// beaten by any points, so the new record shows in its place.
    /// </summary>
    [Theory]
    [InlineData(99_999, "BEST TO BEAT 99,999")]
    [InlineData(0, null)]
    public void The_result_shows_the_best_to_beat_unless_it_was_beaten(int best, string? shown)
    {
        PlayerInfoRepository.GetOrCreateInstance().PlayerInfo.Score = best;
        _game.Click("Start");
        _game.PlayToTheEnd();
        _game.Host.Step();

        var toBeat = _game.Ui("BestToBeat");
        Assert.Equal(shown is not null, toBeat.ActiveInHierarchy);
        Assert.Equal(shown is null, _game.Shown("NewRecord"));
        if (shown is not null)
        {
            Assert.Equal(shown, toBeat.GetComponent<Label>()!.Text);
        }
    }

    [Fact]
    public void A_finished_game_is_on_the_records_screen_best_first_and_counted_in_the_statistics()
    {
        _game.Click("Start");
        _game.PlayToTheEnd();
        // Read while the finished game is still there, before Escape leaves the result for the
        // title.
        var score = _game.Puzzle.Score;
        _game.Host.RunSeconds(0.5f);
        _game.Press(Ostrel.Engine.Input.Key.Escape);
        _game.Click("Records");

        var records = _game.Scope.Resolve<RecordsScreen>();
        // The fixture's only finished game must be the first row, so the text begins with its
        // score.
        Assert.StartsWith(ScoreText.Format(score) + "   top ", records.Shown, StringComparison.Ordinal);
        _game.Click("RecordsStatistics");
        Assert.Contains("Games finished: 1", records.Shown, StringComparison.Ordinal);
        Assert.Contains("Total score: " + ScoreText.Format(score), records.Shown, StringComparison.Ordinal);
    }

    [Fact]
    public void Scores_are_written_with_grouped_digits_everywhere() =>
        Assert.Equal(["0", "999", "1,536", "1,234,567"], new[] { 0, 999, 1536, 1234567 }.Select(ScoreText.Format));

    /// <summary>
    /// Finds the label below a named parent, since the name of the label alone need not be unique.
    /// </summary>
    private string Text(string parent, string label) =>
        _game.Ui(parent).Transform.Find(label)!.SceneObject.GetComponent<Label>()!.Text;
}
