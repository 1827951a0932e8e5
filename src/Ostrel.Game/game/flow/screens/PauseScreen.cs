using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>The pause menu over a game: Resume, Undo, Restart, Settings, Help and Title. Back or Pause resumes.</summary>
public sealed class PauseScreen(PauseView view, SettingsScreen settings, HelpScreen help, Playthrough playthrough) : MenuScreen(view)
{
    /// <summary>Raised when UNDO is chosen; the menu has closed by then, so the game takes the move back in play.</summary>
    public event Action? UndoChosen;

    public event Action? RestartChosen;

    public event Action? TitleChosen;

    public override string Name => "pause";

    protected internal override bool OnCommand(Command command)
    {
        switch (command)
        {
            case Command.Pause:
                Stack?.Pop(this);
                return true;
            case Command.Help:
                Stack?.Push(help);
                return true;
            default:
                return base.OnCommand(command);
        }
    }

    protected override void Choose(int button)
    {
        switch (button)
        {
            case PauseView.Resume:
                Stack?.Pop(this);
                break;
            case PauseView.Undo:
                Stack?.Pop(this);
                UndoChosen?.Invoke();
                break;
            case PauseView.Restart:
                RestartChosen?.Invoke();
                break;
            case PauseView.Settings:
                Stack?.Push(settings);
                break;
            case PauseView.Help:
                Stack?.Push(help);
                break;
            case PauseView.Title:
                TitleChosen?.Invoke();
                break;
        }
    }

    protected override void OnBack() => Stack?.Pop(this);

    // UNDO shows while there is a move to take back.
    protected override void Refresh() => View.SetButtonShown(PauseView.Undo, playthrough.CanUndo);
}
