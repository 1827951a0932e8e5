using System.Buffers;
using System.Text.Json;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>
/// The game in progress on disk, so that quitting never loses it: the playthrough's serializer. It listens
/// to the playthrough and writes it when a game starts and after every move, undo and hint, hands it to the
/// replays and drops the file when it finishes. At construction it reads what an earlier run left; an
/// unreadable file is kept aside once and forgotten.
/// </summary>
public sealed class UnfinishedGame : IDisposable
{
    public const string FileName = "game.json";
    public const string DamagedFileName = "game.damaged.json";

    private readonly Playthrough _playthrough;
    private readonly BackgroundFileWriter _files;
    private readonly ReplayArchive _replays;
    private readonly BoardState _board = new();
    private readonly ArrayBufferWriter<byte> _json = new(4096);
    private readonly Utf8JsonWriter _writer;
    private readonly Action<Direction> _onMoved;
    private readonly Action _save;
    private readonly Action _onStarted;
    private readonly Action _onFinished;
    private SavedGame? _kept;
    private bool _recording;

    public UnfinishedGame(Playthrough playthrough, BackgroundFileWriter files, ReplayArchive replays)
    {
        ArgumentNullException.ThrowIfNull(playthrough);
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(replays);
        _playthrough = playthrough;
        _files = files;
        _replays = replays;
        _writer = new Utf8JsonWriter(_json);
        _onMoved = _ => Save();
        _save = Save;
        _onStarted = OnStarted;
        _onFinished = OnFinished;
        _playthrough.Moved += _onMoved;
        _playthrough.Undone += _save;
        _playthrough.Hinted += _save;
        _playthrough.Started += _onStarted;
        _playthrough.Finished += _onFinished;
        Load();
    }

    /// <summary>A game that has not finished is kept, so the title can offer to continue it.</summary>
    public bool CanContinue { get; private set; }

    /// <summary>
    /// The board of a game kept by an earlier run, not yet taken up in this one; null once this run has
    /// played, when the board on show is the kept game's own.
    /// </summary>
    public BoardState? BoardFromEarlierRun => _kept?.Board;

    /// <summary>Whether the tutorial shows in the kept game.</summary>
    public bool Tutorial => _kept?.Tutorial ?? _playthrough.Tutorial;

    /// <summary>The swipes and undos of the kept game, one letter each (U, D, R, L, Z).</summary>
    public string Swipes => _kept?.Swipes ?? new string(_playthrough.Events);

    /// <summary>
    /// The kept game, to resume the playthrough with; recording goes on from it once it has resumed.
    /// </summary>
    public SavedGame TakeForContinue()
    {
        if (!CanContinue)
        {
            throw new InvalidOperationException("There is no unfinished game to continue.");
        }

        if (_kept is { } kept)
        {
            return kept;
        }

        // Kept in this run: the playthrough holds it.
        return new SavedGame
        {
            Board = _playthrough.Model.Snapshot(),
            Start = _playthrough.Start,
            Swipes = new string(_playthrough.Events),
            Times = _playthrough.Times.ToArray(),
            Tutorial = _playthrough.Tutorial,
            Mode = _playthrough.Mode,
            Seed = _playthrough.Seed,
            Hints = _playthrough.Hints,
        };
    }

    /// <summary>Stops recording (the title is shown); what was kept stays kept.</summary>
    public void Pause() => _recording = false;

    public void Dispose()
    {
        _playthrough.Moved -= _onMoved;
        _playthrough.Undone -= _save;
        _playthrough.Hinted -= _save;
        _playthrough.Started -= _onStarted;
        _playthrough.Finished -= _onFinished;
        _writer.Dispose();
    }

    /// <summary>Writes the kept game now (after a change of the tutorial state, say).</summary>
    public void Save()
    {
        if (!_recording)
        {
            return;
        }

        _playthrough.Model.CopyTo(_board);
        SavedGame.Write(_writer, _json, _board, _playthrough.Start, _playthrough.Events, _playthrough.Times, _playthrough.Tutorial, _playthrough.Mode, _playthrough.Seed, _playthrough.Hints);
        _files.Write(FileName, _json.WrittenSpan);
        _json.ResetWrittenCount();
        CanContinue = true;
    }

    private void OnStarted()
    {
        _replays.Poll();
        _recording = true;
        _kept = null;
        Save();
    }

    /// <summary>The game finished: it becomes a replay, and nothing is kept to continue any more.</summary>
    private void OnFinished()
    {
        if (_recording)
        {
            _replays.Keep(_playthrough);
        }

        _recording = false;
        _kept = null;
        CanContinue = false;
        _files.Delete(FileName);
    }

    private void Load()
    {
        var read = _files.ReadFile(FileName, ReachableGame.MaxFileBytes);
        if (read.MustBeLeftAlone)
        {
            // Saving over it would lose a game we could not even look at: it stays as it is for this run.
            _files.Protect(FileName, "Saved game unreadable, kept");
            Log.Warning($"game: {DataFile.Describe(read, FileName)}; starting without it, and this run leaves it alone and saves no game over it");
            return;
        }

        if (read.ShouldBeSetAside)
        {
            Log.Warning($"game: {DataFile.Describe(read, FileName)}; not read, {_files.SetAside(FileName)}");
            return;
        }

        if (read.Bytes is not { } bytes)
        {
            return;
        }

        try
        {
            _kept = SavedGame.FromJson(bytes);
        }
        catch (InvalidDataException e)
        {
            _files.Write(DamagedFileName, bytes);
            _files.Delete(FileName);
            Log.Warning($"game: the unfinished game in {FileName} is damaged ({e.Message}); kept aside as {DamagedFileName}");
            return;
        }

        CanContinue = true;
    }
}
