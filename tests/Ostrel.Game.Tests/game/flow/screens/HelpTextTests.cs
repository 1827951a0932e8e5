using CommonKit.InputSystem;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Flow.Screens;

/// <summary>The help is written from the key map, so every key and button the map binds is in it.</summary>
public sealed class HelpTextTests
{
    [Fact]
    public void Every_command_and_every_key_the_map_binds_is_on_its_line()
    {
        using var controls = new InputControls();
        var lines = HelpText.Build(controls).Split('\n');
        Assert.Contains(lines, l => l.Contains("no sequence of moves", StringComparison.Ordinal));

        foreach (var binding in controls.Commands.bindings)
        {
            Assert.True(binding.TryGetKey(out var key));
            var line = Assert.Single(lines, l => LineOf(l, binding.action!));
            Assert.Contains(HelpText.KeyName(key), line, StringComparison.Ordinal);
        }

        Assert.Contains("Swipe: W", lines[Array.FindIndex(lines, l => l.StartsWith("Swipe:", StringComparison.Ordinal))], StringComparison.Ordinal);
    }

    [Fact]
    public void A_line_too_long_for_the_card_goes_on_under_it_from_the_pad_s_buttons()
    {
        using var controls = new InputControls();
        var lines = HelpText.Build(controls).Split('\n');
        Assert.All(lines, l => Assert.True(l.Length <= HelpText.MaxLineLength, $"\"{l}\" is {l.Length} characters"));

        // The swipe's nine keys and the pad's two controls do not fit one line.
        var swipe = Array.FindIndex(lines, l => l.StartsWith("Swipe:", StringComparison.Ordinal));
        Assert.Equal("Swipe: W, Up, A, Left, R, D, Right, S, Down", lines[swipe]);
        Assert.Equal("pad D-pad, stick", lines[swipe + 1]);
    }

    [Fact]
    public void Help_opens_from_the_title_with_its_key_and_from_its_button()
    {
        using var game = new GameSceneFixture();
        game.Press(Ostrel.Engine.Input.Key.F1);
        Assert.Equal("title > help", game.Screens);
        game.Click("HelpBack");
        game.Click("Help");
        Assert.Equal("title > help", game.Screens);
        Assert.Contains("Pause: Esc, P", game.Ui("HelpScreen").Transform.Find("Body")!.SceneObject.GetComponent<Ostrel.Engine.UI.Label>()!.Text, StringComparison.Ordinal);
    }

    /// <summary>Whether a help line is the one of <paramref name="action"/>: each line starts with what the command does.</summary>
    private static bool LineOf(string line, string action)
    {
        foreach (var command in Commands.All)
        {
            if (Commands.ActionName(command) == action)
            {
                return line.StartsWith(HelpText.What(command) + ":", StringComparison.Ordinal);
            }
        }

        return false;
    }
}
