using Ostrel.Engine.UI;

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

/// <summary>The finished games kept, best first, newest first or the daily bests, and the statistics over them.</summary>
public sealed class RecordsView : MenuView
{
    public const int Best = 0;
    public const int Newest = 1;
    public const int Daily = 2;
    public const int Statistics = 3;
    public const int Back = 4;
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
