using Ostrel.Application;
using Ostrel.Content;
using Ostrel.Engine.Scene;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>The Palette and Mute commands, on every screen alike, and the card that says what they switched to.</summary>
public sealed class PlayerChoiceKeys : Component
{
    public const string ColourSafeText = "Colour-safe palette";
    public const string StandardText = "Standard palette";
    public const string SoundOffText = "Sound off";
    public const string SoundOnText = "Sound on";

    private ChoiceToast? _toast;

    /// <summary>The card that tells the player what a key changed; without one the keys still work.</summary>
    public void Configure(ChoiceToast toast) => _toast = toast;

    /// <summary>Switches the palette or the sound; false for any other command.</summary>
    public bool Handle(Command command)
    {
        var choices = Context.GetSystem<PlayerChoices>();
        switch (command)
        {
            case Command.Palette:
                SwitchPalette(choices);
                return true;
            case Command.Mute:
                choices.Muted = !choices.Muted;
                _toast?.Show(choices.Muted ? SoundOffText : SoundOnText);

                // Unmuting answers with a tick, so the player hears that sound is back.
                if (!choices.Muted)
                {
                    Context.GetSystem<GameSounds>().PlayButton();
                }

                return true;
            default:
                return false;
        }
    }

    public void SwitchPalette(PlayerChoices choices)
    {
        ArgumentNullException.ThrowIfNull(choices);
        choices.Palette = BlockPalette.Other(choices.Palette);
        _toast?.Show(choices.Palette == PaletteKind.ColourSafe ? ColourSafeText : StandardText);
    }
}
