using Ostrel.Application;
using Ostrel.Game.Infrastructure;
using R3;

namespace Ostrel.Game.Presentation;

/// <summary>
/// A game in play: the board takes swipes, Pause or Back (and the pause button) open the pause menu, Help
/// the help, Undo (and its button) takes a move back, Hint (and its button) names a direction that keeps
/// the game going. While anything covers it the game is paused: no swipe is taken and game time stands.
/// </summary>
public sealed class PlayScreen : ScreenPresenter, IDisposable
{
    private readonly PuzzleViewPresenter _puzzle;
    private readonly PauseScreen _pause;
    private readonly HelpScreen _help;
    private readonly PuzzleView _board;
    private readonly UIView _ui;
    private readonly ChoiceToast _toast;
    private readonly MoveHint _hint;
    private readonly PlayerChoices _choices;
    private readonly CompositeDisposable _clicks = new();

    private readonly Playthrough _playthrough;

    public PlayScreen(PuzzleViewPresenter puzzle, PuzzleView board, Playthrough playthrough, PauseScreen pause, HelpScreen help, UIView ui, ChoiceToast toast, MoveHint hint)
    {
        _playthrough = playthrough;
        _puzzle = puzzle;
        _board = board;
        _pause = pause;
        _help = help;
        _ui = ui;
        _toast = toast;
        _hint = hint;
        _choices = ui.Context.GetSystem<PlayerChoices>();
        _clicks.Add(ui.PauseClickAsObservable.Subscribe(_ => OnCommand(Command.Pause)));
        _clicks.Add(ui.HintClickAsObservable.Subscribe(_ => OnCommand(Command.Hint)));
        _clicks.Add(ui.UndoClickAsObservable.Subscribe(_ => OnCommand(Command.Undo)));
        pause.UndoChosen += () => OnCommand(Command.Undo);
    }

    /// <summary>Said by the last hint, for tests: "Hint: swipe left", or the answer when no move is left.</summary>
    public string? LastHint { get; private set; }

    public override string Name => "game";

    public void Dispose() => _clicks.Dispose();

    protected internal override void OnEnter()
    {
        _puzzle.Paused = false;
        _ui.GameButtonsActive = true;
        _ui.HintButtonActive = HintsOffered;
    }

    // Hints are the player's choice (the settings); the daily board offers none, so daily results compare fairly.
    private bool HintsOffered => _choices.ShowHints && !_playthrough.Mode.IsDaily;

    protected internal override void OnExit() => _puzzle.Paused = false;

    protected internal override void OnCover() => _puzzle.Paused = true;

    protected internal override void OnUncover()
    {
        _puzzle.Paused = false;
        _ui.HintButtonActive = HintsOffered;
    }

    protected internal override bool OnCommand(Command command)
    {
        switch (command)
        {
            case Command.Pause:
            case Command.Back:
                if (IsOnTop)
                {
                    Stack?.Push(_pause);
                }

                return true;
            case Command.Undo:
                if (IsOnTop)
                {
                    _puzzle.Undo();
                }

                return true;
            case Command.Hint:
                if (IsOnTop && HintsOffered)
                {
                    ShowHint();
                }

                return true;
            case Command.Help:
                Stack?.Push(_help);
                return true;
            default:
                return false;
        }
    }

    private void ShowHint()
    {
        LastHint = _hint.Find(_board.Model) switch
        {
            Direction.Up => "Hint: swipe up",
            Direction.Down => "Hint: swipe down",
            Direction.Left => "Hint: swipe left",
            Direction.Right => "Hint: swipe right",
            _ => "No move can merge any more",
        };
        _toast.Show(LastHint);
        _playthrough.NoteHint();
    }
}
