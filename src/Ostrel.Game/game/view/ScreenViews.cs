using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using R3;

namespace Ostrel.Game.Presentation;

/// <summary>The title's menu, with the best score and the games played under the name.</summary>
public sealed class TitleView : MenuView
{
    public const int Continue = 0;
    public const int Play = 1;
    public const int Daily = 2;
    public const int Records = 3;
    public const int Settings = 4;
    public const int Help = 5;
    public const int Quit = 6;

    private Label _stats = null!;

    public void ConfigureStats(Label stats) => _stats = stats;

    public void ShowStats(int best, int gamesPlayed) =>
        _stats.Text = $"BEST {ScoreText.Format(best)}  ·  {ScoreText.Format(gamesPlayed)} {(gamesPlayed == 1 ? "GAME" : "GAMES")} PLAYED";
}

/// <summary>The pause menu over a game.</summary>
public sealed class PauseView : MenuView
{
    public const int Resume = 0;
    public const int Undo = 1;
    public const int Restart = 2;
    public const int Settings = 3;
    public const int Help = 4;
    public const int Title = 5;
}

/// <summary>The settings: one button per setting, its caption saying the value; the last goes back.</summary>
public sealed class SettingsView : MenuView
{
    public const int Palette = 0;
    public const int Volume = 1;
    public const int FullScreen = 2;
    public const int ReducedMotion = 3;
    public const int Hints = 4;
    public const int Back = 5;
}

/// <summary>
/// The finished games kept, best first, newest first or the daily bests, as a window of rows that each open
/// their replay, and the statistics over them. A row is focused apart from the buttons: the presenter moves
/// one focus through both.
/// </summary>
public sealed class RecordsView : MenuView
{
    public const int Best = 0;
    public const int Newest = 1;
    public const int Daily = 2;
    public const int Statistics = 3;
    public const int Back = 4;

    private Row[] _rows = [];
    private Label? _position;
    private Button? _more;
    private int _rowFocus = -1;

    /// <summary>Rows on the card at once; a longer list scrolls under them.</summary>
    public int RowCount => _rows.Length;

    /// <summary>The focused row, or -1 when a button (or nothing) has the focus.</summary>
    public int RowFocus => _rowFocus;

    /// <summary>The scene builder hands the view its rows, top first, the line that says which rows show, and MORE.</summary>
    public void ConfigureRows(Row[] rows, Label position, Button more)
    {
        _rows = rows;
        _position = position;
        _more = more;
    }

    /// <summary>MORE: the next rows of a list longer than the card, for a pointer (keys scroll with the focus).</summary>
    public Observable<Unit> MoreClicks => _more?.OnClickAsObservable() ?? Observable.Empty<Unit>();

    public bool MoreShown
    {
        set => _more?.SceneObject.SetActive(value);
    }

    public Observable<Unit> RowClicks(int row) => _rows[row].Button.OnClickAsObservable();

    public Button RowButton(int row) => _rows[row].Button;

    /// <summary>Fills row <paramref name="row"/> with one game, or hides it when <paramref name="record"/> is null.</summary>
    public void ShowRow(int row, GameRecord? record)
    {
        var shown = _rows[row];
        shown.Button.SceneObject.SetActive(record is not null);
        if (record is null)
        {
            return;
        }

        shown.Score.Text = ScoreText.Format(record.Score);
        shown.When.Text = RecordsText.When(record);
        shown.Detail.Text = RecordsText.Detail(record);
    }

    /// <summary>Puts <paramref name="text"/> in place of a shown row's line, until the row is filled again.</summary>
    public void SayOnRow(int row, string text) => _rows[row].Detail.Text = text;

    /// <summary>The line a row shows under its score, for tests.</summary>
    public string RowLine(int row) => _rows[row].Detail.Text;

    /// <summary>Marks one row (or none, with -1); the buttons' focus is left to the caller.</summary>
    public void SetRowFocus(int row)
    {
        _rowFocus = row >= 0 && row < _rows.Length ? row : -1;
        for (var i = 0; i < _rows.Length; i++)
        {
            _rows[i].Ring.SetActive(i == _rowFocus);
        }
    }

    /// <summary>Says which games of how many the rows show; empty hides it.</summary>
    public string Position
    {
        set
        {
            if (_position is not null)
            {
                _position.Text = value;
            }
        }
    }

    /// <summary>One row: its button, focus ring, score, date and the rest of the game's line.</summary>
    public sealed record Row(Button Button, SceneObject Ring, Label Score, Label When, Label Detail);
}

/// <summary>How the game is played and every key and button, and a way back.</summary>
public sealed class HelpView : MenuView
{
    public const int Back = 0;
}

/// <summary>A question with Yes and No.</summary>
public sealed class ConfirmView : MenuView
{
    public const int Yes = 0;
    public const int No = 1;
}

/// <summary>The buttons of the result: RETRY, and under a daily board's score COPY RESULT and SAVE REPLAY.</summary>
public sealed class ResultActionsView : MenuView
{
    public const int Retry = 0;
    public const int Copy = 1;
    public const int Save = 2;
}

/// <summary>Where to save a copy of a replay: the folder as typed, a line of news, SAVE and BACK.</summary>
public sealed class SaveReplayView : MenuView
{
    public const int Save = 0;
    public const int Back = 1;
}
