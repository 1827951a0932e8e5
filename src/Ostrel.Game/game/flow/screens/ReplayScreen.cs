using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>A replay on the board: Submit pauses and plays, Faster doubles the speed, Back closes it.</summary>
public sealed class ReplayScreen(ReplayPresenter replay) : ScreenPresenter
{
    public override string Name => "replay";

    protected internal override bool OnCommand(Command command)
    {
        switch (command)
        {
            case Command.Submit:
                replay.TogglePause();
                return true;
            case Command.Faster:
                replay.Faster();
                return true;
            case Command.Back:
                replay.Close();
                return true;
            default:
                return false;
        }
    }
}
