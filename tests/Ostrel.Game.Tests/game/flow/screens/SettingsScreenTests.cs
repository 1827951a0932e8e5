/*
 * Clicks through the settings screen in a running game fixture and checks each button against the
 * state behind it: the choices, the audio output, the play screen, the window. The constructor
 * opens the screen, and xUnit builds a new instance for each test, so every test starts on an open
 * settings screen with a game of its own. Where a test sets a choice directly, it leaves and
 * re-enters the screen concerned before looking at what is shown.
 */
using Ostrel.Application;
using Ostrel.Engine.Audio;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Flow.Screens;

/// <summary>The settings screen changes what the game does, not only what its buttons say.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    private readonly GameSceneFixture _game = new();

    public SettingsScreenTests() => _game.Click("Settings");

    public void Dispose() => _game.Dispose();

    private PlayerChoices Choices => _game.Host.Context.GetSystem<PlayerChoices>();

    [Fact]
    public void Sound_steps_the_master_volume_round_from_full_to_silent_and_unmutes_first()
    {
        Assert.Equal("SOUND: 100%", Caption("Volume"));
        _game.Click("Volume");
        // The step wraps: from 100 the next click gives 0, and the two clicks after it give 10 and
        // then 20.
        Assert.Equal((0, 0f, "SOUND: 0%"), (Choices.Volume, AudioSystem.Current.MasterVolume, Caption("Volume")));
        _game.Click("Volume");
        _game.Click("Volume");
        Assert.Equal((20, 0.2f, "SOUND: 20%"), (Choices.Volume, AudioSystem.Current.MasterVolume, Caption("Volume")));

        // A request at volume 1 goes out at the master volume; at 0 it does not go out at all.
        var heard = new RecordingAudioOutput(_game.Host.Context.Clock);
        AudioSystem.Current.UseOutput(heard);
        _game.Click("Palette");
        // The palette click makes exactly one sound, expected at 0.2 * 0.7 = 0.14, so the master
        // volume scales the sound's own level.
        Assert.Equal(0.2f * 0.7f, Assert.Single(heard.Played).Volume, 0.001f);
        // Takes the volume from 20 to 30, the value the unmuting click below must leave alone.
        _game.Click("Volume");

        // Set behind the screen's back, so the screen is closed and reopened before its caption is
        // read.
        Choices.Muted = true;
        _game.Click("SettingsBack");
        _game.Click("Settings");
        Assert.Equal("SOUND: MUTED", Caption("Volume"));
        _game.Click("Volume");
        Assert.False(Choices.Muted);
        Assert.Equal(30, Choices.Volume);
    }

    [Fact]
    public void Reduced_motion_keeps_the_result_still_and_the_slides_as_they_are()
    {
        _game.Click("ReducedMotion");
        Assert.True(Choices.ReducedMotion);
        Assert.Equal("REDUCED MOTION: ON", Caption("ReducedMotion"));
        _game.Click("SettingsBack");
        _game.Click("Start");
        _game.PlayToTheEnd();
        // Three more seconds of frames give confetti or a camera orbit time to show up before both
        // are found absent.
        _game.Host.RunSeconds(3f);

        Assert.True(_game.Shown("Retry"));
        Assert.Equal(0, _game.ConfettiCount);
        Assert.False(_game.Orbit.IsOrbiting);
    }

    [Fact]
    public void Hints_off_hides_the_hint_button_and_the_hint_key_says_nothing()
    {
        _game.Click("Hints");
        Assert.False(Choices.ShowHints);
        _game.Click("SettingsBack");
        _game.Click("Start");
        Assert.False(_game.Shown("Hint"));
        _game.Press(Ostrel.Engine.Input.Key.H);
        Assert.Null(_game.Scope.Resolve<PlayScreen>().LastHint);

        // Changed in the middle of a game; the button is looked for only after a pause and a
        // resume.
        Choices.ShowHints = true;
        _game.Press(Ostrel.Engine.Input.Key.Escape);
        _game.Click("Resume");
        Assert.True(_game.Shown("Hint"));
        _game.Click("Hint");
        Assert.StartsWith("Hint: swipe ", _game.Scope.Resolve<PlayScreen>().LastHint, StringComparison.Ordinal);
    }

    [Fact]
    public void Palette_switches_and_full_screen_shows_only_where_the_host_has_a_window()
    {
        var palette = Choices.Palette;
        _game.Click("Palette");
        Assert.NotEqual(palette, Choices.Palette);
        Assert.False(_game.Shown("FullScreen"));

        var window = new FakeWindow();
        // With a window mode set on the context, reopening the screen brings up the button that
        // was hidden above.
        _game.Host.Context.SetSystem<IWindowMode>(window);
        _game.Click("SettingsBack");
        _game.Click("Settings");
        Assert.Equal("FULL SCREEN: OFF", Caption("FullScreen"));
        _game.Click("FullScreen");
        Assert.True(window.IsFullscreen);
        Assert.Equal("FULL SCREEN: ON", Caption("FullScreen"));
    }

    private string Caption(string button) => _game.Ui(button).Transform.Find("Caption")!.SceneObject.GetComponent<Label>()!.Text;

    private sealed class FakeWindow : IWindowMode
    {
        public bool IsFullscreen { get; private set; }

        public void ToggleFullscreen() => IsFullscreen = !IsFullscreen;
    }
}
