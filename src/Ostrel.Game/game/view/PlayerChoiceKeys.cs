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

    protected override void Update()
    {
        var devices = InputDevices.Current;
        var choices = PlayerChoices.Current;
        if (devices.WasPressedThisFrame(PaletteKey))
        {
            choices.Palette = BlockPalette.Other(choices.Palette);
        }

        if (devices.WasPressedThisFrame(MuteKey))
        {
            choices.Muted = !choices.Muted;

            // Unmuting answers with a tick, so the player hears that sound is back.
            if (!choices.Muted)
            {
                GameSounds.Current.PlayButton();
            }
        }
    }
}
