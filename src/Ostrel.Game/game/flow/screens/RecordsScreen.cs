using System.Globalization;
using CommonKit.Infrastructure;
using Ostrel.Engine.Loop;
using Ostrel.Game.Infrastructure;
using R3;

namespace Ostrel.Game.Presentation;

/// <summary>
/// The records: the finished games kept, best first, newest first or the best of each daily board, and the
/// statistics over them. A tab's games are rows above the buttons, one focus moving down the rows and on
/// through the buttons (and round); the rows shown scroll with it, and MORE shows the next rows to a
/// pointer. Submit or a click on a row watches that game's replay over the board, and Back there comes back
/// here; a replay that cannot be read says so on the choice card and the list stays. Back or BACK closes.
/// </summary>
public sealed class RecordsScreen : MenuScreen
{
    private readonly RecordsView _view;
    private readonly ReplayArchive _archive;
    private readonly PlayerInfoRepository _players;
    private readonly ReplayScreen _replay;
    private readonly CompositeDisposable _rowClicks = new();
    private RecordsText.Tab _tab;
    private List<GameRecord> _games = [];

    // The game focused (an index into the tab's games), or -1 while a button has the focus.
    private int _selected = -1;

    // The game in the top row.
    private int _first;

    public RecordsScreen(RecordsView view, ReplayArchive archive, PlayerInfoRepository players, ReplayScreen replay)
        : base(view)
    {
        _view = view;
        _archive = archive;
        _players = players;
        _replay = replay;
        for (var i = 0; i < view.RowCount; i++)
        {
            var row = i;
            _rowClicks.Add(view.RowClicks(i).Subscribe(_ =>
            {
                if (IsOnTop && _first + row < _games.Count)
                {
                    Watch(_first + row);
                }
            }));
        }

        _rowClicks.Add(view.MoreClicks.Subscribe(_ =>
        {
            if (IsOnTop)
            {
                Page();
            }
        }));
    }

    public override string Name => "records";

    /// <summary>What the screen shows now, for tests: the statistics, the rows' lines, or what an empty tab says.</summary>
    public string Shown { get; private set; } = string.Empty;

    /// <summary>The game the focus is on, or null while a button has it.</summary>
    public GameRecord? Selected => _selected >= 0 ? _games[_selected] : null;

    /// <summary>The first game the rows show, counted from 0.</summary>
    public int FirstShown => _first;

    /// <summary>Text a replay that cannot be watched puts on its row, in place of the game's line.</summary>
    public static string CannotWatch(string problem) => $"That replay is {problem}";

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _rowClicks.Dispose();
        }

        base.Dispose(disposing);
    }

    protected internal override void OnEnter()
    {
        base.OnEnter();
        if (_games.Count > 0)
        {
            Select(0);
        }
    }

    protected internal override void OnExit()
    {
        base.OnExit();
        _view.SetRowFocus(-1);
    }

    // The games come first, so a player who opens the records can watch the best at once.
    protected override int FirstFocus() => _games.Count > 0 ? -1 : base.FirstFocus();

    protected override void Refresh() => Show(_tab, keepFocus: true);

    protected internal override bool OnCommand(Command command)
    {
        var count = _games.Count;
        switch (command)
        {
            case Command.Next when _selected >= 0:
                if (_selected + 1 < count)
                {
                    Select(_selected + 1);
                }
                else
                {
                    FocusButton(View.FirstShown());
                }

                return true;
            case Command.Previous when _selected >= 0:
                if (_selected > 0)
                {
                    Select(_selected - 1);
                }
                else
                {
                    FocusButton(RecordsView.Back);
                }

                return true;
            case Command.Next when count > 0 && View.Focus == RecordsView.Back:
                Select(0);
                return true;
            case Command.Previous when count > 0 && View.Focus == View.FirstShown():
                Select(count - 1);
                return true;
            case Command.Submit when _selected >= 0:
                Watch(_selected);
                return true;
            default:
                return base.OnCommand(command);
        }
    }

    protected override void Choose(int button)
    {
        switch (button)
        {
            case RecordsView.Best:
                Show(RecordsText.Tab.Best, keepFocus: false);
                break;
            case RecordsView.Newest:
                Show(RecordsText.Tab.Newest, keepFocus: false);
                break;
            case RecordsView.Daily:
                Show(RecordsText.Tab.Daily, keepFocus: false);
                break;
            case RecordsView.Statistics:
                Show(RecordsText.Tab.Statistics, keepFocus: false);
                break;
            default:
                Stack?.Pop(this);
                break;
        }
    }

    protected override void OnBack() => Stack?.Pop(this);

    private void Watch(int game)
    {
        if (_archive.Read(_games[game], out var problem) is not { } replay)
        {
            // Said on the row itself, where the player looks, until the rows are filled again.
            _view.SayOnRow(game - _first, CannotWatch(problem!));
            return;
        }

        _replay.Load(replay);
        Stack?.Push(_replay);
    }

    /// <summary>Shows a tab; <paramref name="keepFocus"/> keeps the focused game (back from a replay), else the focus stays on the buttons.</summary>
    private void Show(RecordsText.Tab tab, bool keepFocus)
    {
        _tab = tab;
        var records = _archive.Records;
        _games = RecordsText.Games(tab, records);
        if (!keepFocus || _selected >= _games.Count)
        {
            _selected = -1;
            _first = 0;
        }

        if (tab == RecordsText.Tab.Statistics || _games.Count == 0)
        {
            var today = View.Context.TryGetSystem<IDateClock>()?.Today;
            Shown = tab == RecordsText.Tab.Statistics ? RecordsText.Statistics(records, _players.PlayerInfo.PlayCount, today) : RecordsText.None(tab);
            View.Body = Shown;
        }
        else
        {
            View.Body = string.Empty;
        }

        ShowRows();
    }

    private void Select(int game)
    {
        _selected = game;
        var rows = _view.RowCount;
        if (game < _first)
        {
            _first = game;
        }
        else if (game >= _first + rows)
        {
            _first = game - rows + 1;
        }

        View.SetFocus(-1);
        ShowRows();
    }

    /// <summary>The next rows, round to the top after the last; the focus goes to the first of them.</summary>
    private void Page()
    {
        var rows = _view.RowCount;
        _first = _first + rows >= _games.Count ? 0 : Math.Min(_first + rows, _games.Count - rows);
        Select(_first);
    }

    private void FocusButton(int button)
    {
        _selected = -1;
        _view.SetRowFocus(-1);
        View.SetFocus(button);
    }

    private void ShowRows()
    {
        var rows = _view.RowCount;
        var lines = new System.Text.StringBuilder();
        for (var i = 0; i < rows; i++)
        {
            var game = _first + i;
            var record = game < _games.Count ? _games[game] : null;
            _view.ShowRow(i, record);
            if (record is not null)
            {
                lines.Append(RecordsText.Row(record)).Append('\n');
            }
        }

        _view.SetRowFocus(_selected >= 0 ? _selected - _first : -1);
        _view.MoreShown = _games.Count > rows;
        _view.Position = _games.Count > rows
            ? string.Create(CultureInfo.InvariantCulture, $"{_first + 1}-{Math.Min(_first + rows, _games.Count)} OF {_games.Count}")
            : string.Empty;
        if (_games.Count > 0)
        {
            Shown = lines.ToString().TrimEnd('\n');
        }
    }
}
