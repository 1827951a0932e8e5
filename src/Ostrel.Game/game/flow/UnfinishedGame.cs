using System.Buffers;
using System.Text.Json;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Storage;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>
/// Keeps the game in progress on disk so that quitting never loses it: written when a game is filled
/// and after every move, handed to the replays and dropped when the game finishes. Each swipe keeps the
/// game time at which it was played, so the replay can go at the player's pace. At construction it reads what an earlier run
/// left; an unreadable file is kept aside once and forgotten.
/// </summary>
public sealed class UnfinishedGame : IDisposable
{
    public const string FileName = "game.json";
    public const string DamagedFileName = "game.damaged.json";

    private readonly PuzzleView _puzzleView;
    private readonly BackgroundFileWriter _files;
    private readonly ReplayArchive _replays;
    private readonly GameClock _clock;
    private readonly BoardState _board = new();
    private readonly BoardState _start = new();
    private readonly ArrayBufferWriter<byte> _json = new(4096);
    private readonly Utf8JsonWriter _writer;
    private readonly Action<Direction> _onMoved;
    private readonly Action _onFilled;
    // Room for a long game up front: the record grows in play only past a thousand swipes.
    private char[] _swipes = new char[1024];
    private int[] _times = new int[1024];
    private double _startTime;
    private int _swipeCount;
    private bool _recording;

    public UnfinishedGame(PuzzleView puzzleView, BackgroundFileWriter files, ReplayArchive replays, GameClock clock)
    {
        ArgumentNullException.ThrowIfNull(puzzleView);
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(replays);
        ArgumentNullException.ThrowIfNull(clock);
        _puzzleView = puzzleView;
        _files = files;
        _replays = replays;
        _clock = clock;
        _writer = new Utf8JsonWriter(_json);
        _onMoved = OnMoved;
        _onFilled = OnFilled;
        _puzzleView.Moved += _onMoved;
        _puzzleView.Filled += _onFilled;
        Load();
    }

    /// <summary>A game that has not finished is kept, so the title can offer to continue it.</summary>
    public bool CanContinue { get; private set; }

    /// <summary>Whether the tutorial shows in the game being kept; saved with it.</summary>
    public bool Tutorial { get; set; }

    /// <summary>The swipes of the game so far, one letter each (U, D, R, L).</summary>
    public string Swipes => new(_swipes, 0, _swipeCount);

    /// <summary>Milliseconds of game time from the start of the kept game to each of its swipes.</summary>
    public ReadOnlySpan<int> Times => _times.AsSpan(0, _swipeCount);

    /// <summary>The board the kept game started from.</summary>
    public BoardState Start => _start;

    /// <summary>
    /// The kept game's board as of its last move, to put back on the board; recording goes on from it.
    /// Its tutorial state is in <see cref="Tutorial"/>.
    /// </summary>
    public BoardState TakeForContinue()
    {
        if (!CanContinue)
        {
            throw new InvalidOperationException("There is no unfinished game to continue.");
        }

        // The clock goes on from the last swipe: the time between the runs is no part of the game.
        _recording = true;
        _startTime = _clock.TimeAsDouble - (_swipeCount == 0 ? 0 : _times[_swipeCount - 1] / 1000.0);
        return _board;
    }

    /// <summary>The game finished: it becomes a replay, and nothing is kept to continue any more.</summary>
    public void Finish()
    {
        if (_recording)
        {
            _replays.Keep(_start, _swipes.AsSpan(0, _swipeCount), _times.AsSpan(0, _swipeCount), _puzzleView.Score);
        }

        _recording = false;
        CanContinue = false;
        _files.Delete(FileName);
    }

    /// <summary>Stops recording (the title is shown); what was kept stays kept.</summary>
    public void Pause() => _recording = false;

    public void Dispose()
    {
        _puzzleView.Moved -= _onMoved;
        _puzzleView.Filled -= _onFilled;
        _writer.Dispose();
    }

    /// <summary>Writes the kept game now (after a change of the tutorial state, say).</summary>
    public void Save()
    {
        if (!_recording)
        {
            return;
        }

        _puzzleView.Model.CopyTo(_board);
        SavedGame.Write(_writer, _json, _board, _start, _swipes.AsSpan(0, _swipeCount), _times.AsSpan(0, _swipeCount), Tutorial);
        _files.Write(FileName, _json.WrittenSpan);
        _json.ResetWrittenCount();
        CanContinue = true;
    }

    private void OnFilled()
    {
        _recording = true;
        _puzzleView.Model.CopyTo(_start);
        _startTime = _clock.TimeAsDouble;
        _swipeCount = 0;
        Save();
    }

    private void OnMoved(Direction direction)
    {
        if (!_recording)
        {
            return;
        }

        EnsureRoom();
        var time = (int)Math.Min(int.MaxValue, Math.Round((_clock.TimeAsDouble - _startTime) * 1000.0));
        _times[_swipeCount] = _swipeCount == 0 ? Math.Max(0, time) : Math.Max(_times[_swipeCount - 1], time);
        _swipes[_swipeCount++] = SavedGame.Letter(direction);
        Save();
    }

    private void Load()
    {
        byte[]? bytes;
        try
        {
            bytes = _files.ReadBytes(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"game: the unfinished game in {FileName} cannot be read ({e.Message}); starting without it");
            return;
        }

        if (bytes is null)
        {
            return;
        }

        SavedGame saved;
        try
        {
            saved = SavedGame.FromJson(bytes);
        }
        catch (InvalidDataException e)
        {
            _files.Write(DamagedFileName, bytes);
            _files.Delete(FileName);
            Log.Warning($"game: the unfinished game in {FileName} is damaged ({e.Message}); kept aside as {DamagedFileName}");
            return;
        }

        Copy(saved.Board, _board);
        Copy(saved.Start, _start);
        _swipeCount = 0;
        var times = saved.TimesOrGuess();
        foreach (var letter in saved.Swipes)
        {
            EnsureRoom();
            _times[_swipeCount] = times[_swipeCount];
            _swipes[_swipeCount++] = letter;
        }

        Tutorial = saved.Tutorial;
        CanContinue = true;
    }

    private void EnsureRoom()
    {
        if (_swipeCount == _swipes.Length)
        {
            Array.Resize(ref _swipes, _swipes.Length * 2);
            Array.Resize(ref _times, _times.Length * 2);
        }
    }

    private static void Copy(BoardState from, BoardState to)
    {
        to.Levels = from.Levels;
        to.Ids = from.Ids;
        to.NextId = from.NextId;
        to.Score = from.Score;
        to.Generator = from.Generator;
        to.Moves = from.Moves;
    }
}
