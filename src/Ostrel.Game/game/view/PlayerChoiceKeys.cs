using Ostrel.Application;
using Ostrel.Content;
using Ostrel.Engine.Input;
using Ostrel.Engine.Scene;

namespace Ostrel.Game.Presentation;

/// <summary>C switches the block palette, M mutes and unmutes; on the title, in a game and on the result alike.</summary>
public sealed class PlayerChoiceKeys : Component
{
    public const Key PaletteKey = Key.C;
    public const Key MuteKey = Key.M;

    public const string ColourSafeText = "Colour-safe palette";
    public const string StandardText = "Standard palette";
    public const string SoundOffText = "Sound off";
    public const string SoundOnText = "Sound on";

    private ChoiceToast? _toast;

    /// <summary>The card that tells the player what a key changed; without one the keys still work.</summary>
    public void Configure(ChoiceToast toast) => _toast = toast;

    protected override void Update()
    {
        var devices = Context.GetSystem<InputDevices>();
        var choices = Context.GetSystem<PlayerChoices>();
        if (devices.WasPressedThisFrame(PaletteKey))
        {
            choices.Palette = BlockPalette.Other(choices.Palette);
            _toast?.Show(choices.Palette == PaletteKind.ColourSafe ? ColourSafeText : StandardText);
        }

        if (devices.WasPressedThisFrame(MuteKey))
        {
            choices.Muted = !choices.Muted;
            _toast?.Show(choices.Muted ? SoundOffText : SoundOnText);

            // Unmuting answers with a tick, so the player hears that sound is back.
            if (!choices.Muted)
            {
                Context.GetSystem<GameSounds>().PlayButton();
            }
        }
    }
}
