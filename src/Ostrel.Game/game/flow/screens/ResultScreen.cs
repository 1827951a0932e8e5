using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>The result: Submit presses RETRY once it shows, Back goes to the title.</summary>
public sealed class ResultScreen(UIView ui, HelpScreen help) : ScreenPresenter
{
    public event Action? TitleChosen;

    public override string Name => "result";

    protected internal override bool OnCommand(Command command)
    {
        switch (command)
        {
            case Command.Submit:
                ui.PressRetry();
                return true;
            case Command.Back:
                TitleChosen?.Invoke();
                return true;
            case Command.Help:
                Stack?.Push(help);
                return true;
            default:
                return false;
        }
    }
}
