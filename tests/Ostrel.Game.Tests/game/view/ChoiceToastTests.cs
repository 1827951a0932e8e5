using Ostrel.Engine.Input;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;
using Ostrel.Game.Tests.Game.Flow;

namespace Ostrel.Game.Tests.Game.View;

/// <summary>The card that answers C and M: what it says, how long it stays, and that it fades rather than blinks out.</summary>
public sealed class ChoiceToastTests : IDisposable
{
    private readonly GameSceneFixture _game = new();
    private readonly ChoiceToast _toast;

    public ChoiceToastTests()
    {
        _toast = _game.Host.World.FindFirst<ChoiceToast>(includeInactive: true)!;
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Each_key_says_what_it_switched_to_on_the_title_and_in_a_game()
    {
        Assert.False(_toast.IsShown);

        _game.Press(Key.C);
        Assert.Equal((true, PlayerChoiceKeys.ColourSafeText), (_toast.IsShown, _toast.Text));
        _game.Press(Key.C);
        Assert.Equal(PlayerChoiceKeys.StandardText, _toast.Text);
        _game.Press(Key.M);
        Assert.Equal(PlayerChoiceKeys.SoundOffText, _toast.Text);

        _game.Click("Start");
        _game.Press(Key.M);
        Assert.Equal((true, PlayerChoiceKeys.SoundOnText), (_toast.IsShown, _toast.Text));
    }

    [Fact]
    public void The_card_holds_then_fades_out_and_a_new_press_starts_it_over()
    {
        _game.Press(Key.C);
        var label = _toast.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!;
        var inkAlpha = label.Color.A;

        // At 60 frames a second: held a second, then fading, and gone by a second and a half.
        _game.Host.Step(60);
        Assert.Equal(1f, _toast.Opacity);
        _game.Host.Step(15);
        Assert.InRange(_toast.Opacity, 0.05f, 0.95f);
        Assert.InRange(label.Color.A, 0.05f * inkAlpha, 0.95f * inkAlpha);

        _game.Press(Key.M);
        Assert.Equal(1f, _toast.Opacity);
        Assert.Equal(inkAlpha, label.Color.A);

        _game.Host.Step(91);
        Assert.False(_toast.IsShown);
        Assert.Equal(0f, _toast.Opacity);
    }
}
