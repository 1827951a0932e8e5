using Ostrel.Game.Infrastructure;
using R3;

namespace Ostrel.Game.Presentation;

/// <summary>
/// A game in play: the board takes swipes, Pause or Back (and the pause button) open the pause menu, Help
/// the help. While anything covers it the game is paused: no swipe is taken and game time stands.
/// </summary>
public sealed class PlayScreen : ScreenPresenter, IDisposable
{
    private readonly PuzzleViewPresenter _puzzle;
    private readonly PauseScreen _pause;
    private readonly HelpScreen _help;
    private readonly IDisposable _pauseClicks;

    public PlayScreen(PuzzleViewPresenter puzzle, PauseScreen pause, HelpScreen help, UIView ui)
    {
        _puzzle = puzzle;
        _pause = pause;
        _help = help;
        _pauseClicks = ui.PauseClickAsObservable.Subscribe(_ =>
        {
            if (IsOnTop)
            {
                Stack?.Push(_pause);
            }
        });
    }

    public override string Name => "game";

    public void Dispose() => _pauseClicks.Dispose();

    protected internal override void OnEnter() => _puzzle.Paused = false;

    protected internal override void OnExit() => _puzzle.Paused = false;

    protected internal override void OnCover() => _puzzle.Paused = true;

    protected internal override void OnUncover() => _puzzle.Paused = false;

    protected internal override bool OnCommand(Command command)
    {
        switch (command)
        {
            case Command.Pause:
            case Command.Back:
                Stack?.Push(_pause);
                return true;
            case Command.Help:
                Stack?.Push(_help);
                return true;
            default:
                return false;
        }
    }
}
