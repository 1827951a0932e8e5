/*
 * Checks how UIView shows scores: the running score counts up over a short time, while the result
 * score is written at once with digit grouping. The tests set scores on the view, step the game
 * and read the text of the two labels.
 */
using System.Globalization;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;
using Ostrel.Game.Tests.Game.Flow;

namespace Ostrel.Game.Tests.Game.View;

public sealed class UIViewTests : IDisposable
{
    private readonly GameSceneFixture _game = new();
    private readonly UIView _view;
    private readonly Label _running;
    private readonly Label _result;

    public UIViewTests()
    {
        _view = _game.Host.World.FindFirst<UIView>(includeInactive: true)!;
        _running = _game.Ui("CurrentScore").Transform.Find("Value")!.SceneObject.GetComponent<Label>()!;
        _result = _game.Ui("ResultDialog").Transform.Find("Value")!.SceneObject.GetComponent<Label>()!;
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_new_score_counts_on_from_the_previous_target_not_from_the_label()
    {
        _view.ResetScore();
        _view.SetScore(10);
        _game.Host.Step(6);
        Assert.NotEqual("10", _running.Text);

        _view.SetScore(20);
        _game.Host.Step();
        // After six frames the label is still short of 10. Counting from the old target puts it at
        // 10 or just above one frame later; counting on from the label could leave it lower.
        Assert.InRange(int.Parse(_running.Text, CultureInfo.InvariantCulture), 10, 12);
        _game.Host.RunSeconds(0.2f);
        Assert.Equal("20", _running.Text);
    }

    [Fact]
    public void Zero_after_a_reset_is_written_within_the_count_time()
    {
        _running.Text = "999";
        _view.ResetScore();
        // ResetScore alone leaves the text as it is; the label changes only once a score is set
        // and time passes.
        Assert.Equal("999", _running.Text);
        _view.SetScore(0);
        _game.Host.RunSeconds(0.2f);
        Assert.Equal("0", _running.Text);
    }

    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(0, "0")]
    public void The_result_score_is_grouped(int score, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        // The separator depends on the current culture, so en-US is fixed to get commas and the
        // old culture is put back even if the assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            _view.ResultScore = score;
            Assert.Equal(expected, _result.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
