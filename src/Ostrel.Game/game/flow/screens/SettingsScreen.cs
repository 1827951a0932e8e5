using Ostrel.Application;
using Ostrel.Content;
using Ostrel.Engine.Hosting;

namespace Ostrel.Game.Presentation;

/// <summary>
/// Palette, sound volume, full screen, reduced motion and hints: each button says its value and a press
/// moves it on (the volume by a step, round from full to silent). The choices are kept by whoever keeps
/// <see cref="PlayerChoices"/> (the desktop program's settings file).
/// </summary>
public sealed class SettingsScreen : MenuScreen
{
    private readonly PlayerChoices _choices;
    private readonly PlayerChoiceKeys _choiceKeys;
    private readonly EngineContext _run;

    public SettingsScreen(SettingsView view, PlayerChoiceKeys choiceKeys)
        : base(view)
    {
        _choiceKeys = choiceKeys;
        _run = choiceKeys.Context;
        _choices = _run.GetSystem<PlayerChoices>();
    }

    public override string Name => "settings";

    protected override void Refresh()
    {
        View.SetCaption(SettingsView.Palette, _choices.Palette == PaletteKind.ColourSafe ? "PALETTE: COLOUR-SAFE" : "PALETTE: STANDARD");
        View.SetCaption(SettingsView.Volume, _choices.Muted ? "SOUND: MUTED" : $"SOUND: {_choices.Volume}%");
        var window = _run.TryGetSystem<IWindowMode>();
        View.SetButtonShown(SettingsView.FullScreen, window is not null);
        View.SetCaption(SettingsView.FullScreen, window is { IsFullscreen: true } ? "FULL SCREEN: ON" : "FULL SCREEN: OFF");
        View.SetCaption(SettingsView.ReducedMotion, _choices.ReducedMotion ? "REDUCED MOTION: ON" : "REDUCED MOTION: OFF");
        View.SetCaption(SettingsView.Hints, _choices.ShowHints ? "HINTS: SHOWN" : "HINTS: HIDDEN");
    }

    protected override void Choose(int button)
    {
        switch (button)
        {
            case SettingsView.Palette:
                _choiceKeys.SwitchPalette(_choices);
                break;
            case SettingsView.Volume:
                StepVolume();
                break;
            case SettingsView.FullScreen:
                _run.TryGetSystem<IWindowMode>()?.ToggleFullscreen();
                break;
            case SettingsView.ReducedMotion:
                _choices.ReducedMotion = !_choices.ReducedMotion;
                break;
            case SettingsView.Hints:
                _choices.ShowHints = !_choices.ShowHints;
                break;
            default:
                Stack?.Pop(this);
                return;
        }

        Refresh();
    }

    protected override void OnBack() => Stack?.Pop(this);

    /// <summary>A muted game is unmuted at its volume first; from full the next step is silence.</summary>
    private void StepVolume()
    {
        if (_choices.Muted)
        {
            _choices.Muted = false;
        }
        else
        {
            _choices.Volume = _choices.Volume >= PlayerChoices.MaxVolume ? 0 : _choices.Volume + PlayerChoices.VolumeStep;
        }
    }
}
