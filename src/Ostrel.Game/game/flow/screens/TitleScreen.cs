using CommonKit.Infrastructure;
using Ostrel.Engine.Hosting;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>
/// The title menu: CONTINUE (while a game is kept), PLAY, DAILY, RECORDS, SETTINGS, HELP and QUIT, with the best score and
/// the games played. PLAY over a kept game asks first; Back ends the program.
/// </summary>
public sealed class TitleScreen : MenuScreen
{
    private readonly TitleView _view;
    private readonly ConfirmScreen _confirm;
    private readonly SettingsScreen _settings;
    private readonly HelpScreen _help;
    private readonly RecordsScreen _records;
    private readonly UnfinishedGame _unfinishedGame;
    private readonly PlayerInfoRepository _players;
    private readonly IApplicationQuit? _quit;

    public TitleScreen(TitleView view, ConfirmScreen confirm, SettingsScreen settings, HelpScreen help, RecordsScreen records, UnfinishedGame unfinishedGame, PlayerInfoRepository players, IApplicationQuit? quit = null)
        : base(view)
    {
        _quit = quit;
        _records = records;
        _view = view;
        _confirm = confirm;
        _settings = settings;
        _help = help;
        _unfinishedGame = unfinishedGame;
        _players = players;
        _confirm.Confirmed += () => PlayChosen?.Invoke(false);
    }

    /// <summary>Raised when the player starts a game: true to go on with the kept one.</summary>
    public event Action<bool>? PlayChosen;

    /// <summary>Raised when the player starts today's daily board.</summary>
    public event Action? DailyChosen;

    public override string Name => "title";

    protected override void Refresh()
    {
        View.SetButtonShown(TitleView.Continue, _unfinishedGame.CanContinue);
        var player = _players.PlayerInfo;
        _view.ShowStats(player.Score, player.PlayCount);
    }

    // A kept game is what a returning player most likely wants.
    protected override int FirstFocus() => _unfinishedGame.CanContinue ? TitleView.Continue : TitleView.Play;

    protected internal override bool OnCommand(Command command)
    {
        if (command == Command.Help)
        {
            Stack?.Push(_help);
            return true;
        }

        return base.OnCommand(command);
    }

    protected override void Choose(int button)
    {
        switch (button)
        {
            case TitleView.Continue:
                PlayChosen?.Invoke(true);
                break;
            case TitleView.Play when _unfinishedGame.CanContinue:
                Stack?.Push(_confirm);
                break;
            case TitleView.Play:
                PlayChosen?.Invoke(false);
                break;
            case TitleView.Daily:
                DailyChosen?.Invoke();
                break;
            case TitleView.Records:
                Stack?.Push(_records);
                break;
            case TitleView.Settings:
                Stack?.Push(_settings);
                break;
            case TitleView.Help:
                Stack?.Push(_help);
                break;
            case TitleView.Quit:
                OnBack();
                break;
        }
    }

    /// <summary>Back on the title ends the program, through whatever host runs it.</summary>
    protected override void OnBack() => HostQuit.Request(_quit);
}
