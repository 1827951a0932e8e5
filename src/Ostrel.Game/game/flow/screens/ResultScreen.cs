using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;
using Ostrel.Game.Infrastructure;
using R3;

namespace Ostrel.Game.Presentation;

/// <summary>
/// The result: Submit presses RETRY once it shows, Back goes to the title. A daily board's result also
/// offers COPY RESULT (its one line on the clipboard) and SAVE REPLAY (a copy of its replay where the player
/// chooses); Next and Previous then move the focus between the three.
/// </summary>
public sealed class ResultScreen : ScreenPresenter, IDisposable
{
    private readonly UIView _ui;
    private readonly HelpScreen _help;
    private readonly ReplayArchive _archive;
    private readonly Playthrough _playthrough;
    private readonly ChoiceToast _toast;
    private readonly SaveReplayScreen _save;
    private readonly ResultActionsView? _actions;
    private readonly CompositeDisposable _clicks = new();
    private FinishedGame? _shared;

    public ResultScreen(UIView ui, HelpScreen help, ReplayArchive archive, Playthrough playthrough, ChoiceToast toast, SaveReplayScreen save)
    {
        _ui = ui;
        _help = help;
        _archive = archive;
        _playthrough = playthrough;
        _toast = toast;
        _save = save;
        _actions = ui.ResultActions;
        if (_actions is { } actions)
        {
            _clicks.Add(actions.Clicks(ResultActionsView.Copy).Subscribe(_ => Choose(ResultActionsView.Copy)));
            _clicks.Add(actions.Clicks(ResultActionsView.Save).Subscribe(_ => Choose(ResultActionsView.Save)));
        }
    }

    public event Action? TitleChosen;

    public override string Name => "result";

    /// <summary>The game the share buttons offer, while they show.</summary>
    public FinishedGame? Shared => _shared;

    public void Dispose() => _clicks.Dispose();

    protected internal override void OnEnter()
    {
        // The game that just ended, when it was a daily board's (the archive knows it even in a run that keeps nothing).
        _shared = _archive.LastFinished is { } last && _playthrough.Mode.IsDaily && last.Record.Mode == _playthrough.Mode ? last : null;
        _ui.ShareButtonsActive = _shared is not null;
        if (_shared is not null && _actions is { } actions)
        {
            actions.SetButtonShown(ResultActionsView.Copy, _ui.Context.TryGetSystem<IClipboard>() is not null);
            actions.SetFocus(ResultActionsView.Retry);
        }
        else
        {
            _actions?.SetFocus(-1);
        }
    }

    protected internal override void OnExit()
    {
        _shared = null;
        _ui.ShareButtonsActive = false;
        _actions?.SetFocus(-1);
    }

    // The save screen goes over the result and comes back to it as it was, focus and all.
    protected internal override void OnCover()
    {
    }

    protected internal override void OnUncover()
    {
    }

    protected internal override bool OnCommand(Command command)
    {
        switch (command)
        {
            case Command.Submit:
                if (_shared is null || _actions is null || _actions.Focus <= ResultActionsView.Retry || !_actions.PressFocused())
                {
                    _ui.PressRetry();
                }

                return true;
            case Command.Next:
            case Command.Previous:
                if (_shared is null || _actions is null)
                {
                    return false;
                }

                _actions.MoveFocus(command == Command.Next ? 1 : -1);
                return true;
            case Command.Back:
                TitleChosen?.Invoke();
                return true;
            case Command.Help:
                Stack?.Push(_help);
                return true;
            default:
                return false;
        }
    }

    private void Choose(int button)
    {
        if (!IsOnTop || _shared is not { } game)
        {
            return;
        }

        if (button == ResultActionsView.Copy)
        {
            Copy(game.Record);
        }
        else
        {
            _save.Offer(game);
            Stack?.Push(_save);
        }
    }

    private void Copy(GameRecord record)
    {
        var line = ShareLine.Of(record);
        if (_ui.Context.TryGetSystem<IClipboard>() is { } clipboard && clipboard.SetText(line))
        {
            Log.Info($"result: copied \"{line}\"");
            _toast.Show("Copied");
        }
        else
        {
            _toast.Show("Could not copy");
        }
    }
}
