using Ostrel.Application;
using Ostrel.Engine.Input;
using Ostrel.Engine.Loop;
using Ostrel.Game.Infrastructure;
using R3;

namespace Ostrel.Game.Presentation;

/// <summary>
/// Saves a copy of a finished game's replay into a folder the player types: the field starts with the
/// folder chosen last (kept with the player's choices) or the documents folder, typing adds to it and
/// Backspace takes the last character off, Enter or SAVE writes, Escape or BACK goes back. What went
/// wrong, or where the copy went, shows in one line under the folder.
/// </summary>
public sealed class SaveReplayScreen : MenuScreen
{
    /// <summary>Characters of the folder shown; a longer one shows its end, where the typing is.</summary>
    public const int ShownFolderLength = 38;

    /// <summary>Characters of the line under it; a longer one loses its middle.</summary>
    public const int ShownNewsLength = 44;

    private const string Help = "Type a folder. Enter saves, Esc goes back.";

    private readonly KeyPresses _keys;
    private readonly InputDevices _devices;
    private readonly GameClock _clock;
    private readonly PlayerChoices _choices;
    private readonly System.Text.StringBuilder _folder = new(256);
    private FinishedGame? _game;
    private IDisposable? _typing;
    private Thread? _saving;
    private ReplayExport.Outcome _outcome;
    private int _openedInFrame = -1;

    public SaveReplayScreen(SaveReplayView view, KeyPresses keys, InputDevices devices, GameClock clock, PlayerChoices choices)
        : base(view)
    {
        _keys = keys;
        _devices = devices;
        _clock = clock;
        _choices = choices;
    }

    public override string Name => "save replay";

    /// <summary>The folder as typed so far.</summary>
    public string Folder => _folder.ToString();

    /// <summary>The line under the folder: help, the reason nothing was saved, or where the copy went.</summary>
    public string News { get; private set; } = Help;

    /// <summary>True while a copy is being written.</summary>
    public bool Saving => _saving is not null;

    /// <summary>The path of the copy written last, for tests; null until one was.</summary>
    public string? SavedPath { get; private set; }

    /// <summary>The game whose replay the screen saves when it is next shown.</summary>
    public void Offer(FinishedGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        _game = game;
    }

    protected internal override void OnEnter()
    {
        var last = _choices.ReplayFolder;
        _folder.Clear().Append(last is not null && Directory.Exists(last) ? last : ReplayExport.DefaultFolder());
        News = Help;
        SavedPath = null;
        _openedInFrame = _clock.FrameCount;
        _typing?.Dispose();
        _typing = _keys.EveryFrame().Subscribe(_ => TakeTyping());
        base.OnEnter();
    }

    // A copy still being written when the run ends is waited for, so it is whole and its line is in the log.
    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Complete();
            _typing?.Dispose();
        }

        base.Dispose(disposing);
    }

    /// <summary>Waits for a copy being written, if one is, and shows how it went (leaving the screen does this).</summary>
    public void Complete() => TakeOutcome(wait: true);

    protected internal override void OnExit()
    {
        Complete();
        _typing?.Dispose();
        _typing = null;
        base.OnExit();
    }

    protected internal override bool OnCommand(Command command)
    {
        switch (command)
        {
            // Space types a space here; only Enter (or the pad's button) submits.
            case Command.Submit when _devices.WasPressedThisFrame(Key.Space):
                return true;
            case Command.Submit:
            case Command.Next:
            case Command.Previous:
            case Command.Back:
                return base.OnCommand(command);
            case Command.FullScreen:
                return false;
            default:
                // Letters and Backspace are typing, not the game's commands (palette, sound, undo).
                return true;
        }
    }

    protected override void Refresh() => View.Body = Tail(_folder.ToString(), ShownFolderLength) + "|\n" + Middle(News, ShownNewsLength);

    protected override void Choose(int button)
    {
        if (button == SaveReplayView.Save)
        {
            Save();
        }
        else
        {
            Stack?.Pop(this);
        }
    }

    protected override void OnBack() => Stack?.Pop(this);

    /// <summary>The copy is written on a thread of its own: the player's folder may be slow (a network share), the frames go on.</summary>
    private void Save()
    {
        if (_game is not { } game || _saving is not null)
        {
            return;
        }

        var folder = _folder.ToString();
        News = "Saving...";
        Refresh();
        _saving = new Thread(() => _outcome = ReplayExport.Save(folder, game)) { IsBackground = true, Name = "Replay copy" };
        _saving.Start();
    }

    /// <summary>Takes the save's outcome once its thread is done; <paramref name="wait"/> waits for it (the screen is leaving).</summary>
    private void TakeOutcome(bool wait)
    {
        if (_saving is not { } saving || (!wait && saving.IsAlive))
        {
            return;
        }

        saving.Join();
        _saving = null;
        var outcome = _outcome;
        ReplayExport.Report(outcome, _game!.Record);
        if (outcome.Path is { } path)
        {
            // The folder as the system names it above the file's name: together they are the whole path.
            SavedPath = path;
            var folder = Path.GetDirectoryName(path)!;
            _folder.Clear().Append(folder);
            News = "Saved as " + Path.GetFileName(path);
            _choices.ReplayFolder = folder;
        }
        else
        {
            News = outcome.Problem!;
        }

        Refresh();
    }

    /// <summary>The save's outcome once it is there; typed characters join the folder, and Backspace takes one off; not in the frame the screen opened, whose key opened it.</summary>
    private void TakeTyping()
    {
        if (_saving is not null)
        {
            // Nothing else may move meanwhile; the window must still come round to take the outcome.
            View.Context.Activity.KeepAwake();
            TakeOutcome(wait: false);
        }

        if (!IsOnTop || _clock.FrameCount == _openedInFrame)
        {
            return;
        }

        var changed = false;
        var typed = _devices.TypedThisFrame;
        if (typed.Length > 0 && _folder.Length + typed.Length <= ReplayExport.MaxFolderLength)
        {
            _folder.Append(typed);
            changed = true;
        }

        if (_devices.WasPressedThisFrame(Key.Backspace) && _folder.Length > 0)
        {
            // A character outside the first plane is two halves; both go.
            var cut = _folder.Length >= 2 && char.IsLowSurrogate(_folder[^1]) && char.IsHighSurrogate(_folder[^2]) ? 2 : 1;
            _folder.Length -= cut;
            changed = true;
        }

        if (changed)
        {
            News = Help;
            Refresh();
        }
    }

    private static string Tail(string text, int length) => text.Length <= length ? text : "..." + text[^(length - 3)..];

    private static string Middle(string text, int length)
    {
        if (text.Length <= length)
        {
            return text;
        }

        var head = (length - 3) / 2;
        return text[..head] + "..." + text[^(length - 3 - head)..];
    }
}
