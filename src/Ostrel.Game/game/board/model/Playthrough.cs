using Ostrel.Game.Presentation;

namespace Ostrel.Game.Infrastructure;

/// <summary>
/// One game as plain values: the board it started from, the model it plays on, every swipe and undo in
/// the order played with its game-time stamp, the mode (free or the daily board of a date), the generator
/// state the fill started from, and whether the tutorial shows. A move and an undo return the model's facts
/// for a view to show; the save, the sounds, the score and the replays listen to its events.
/// </summary>
/// <remarks>
/// One instance serves every game of a scene: <see cref="Begin"/> and <see cref="Resume"/> start the next
/// one, reusing the buffers, so a swipe allocates nothing. Undo plays the moves still standing from the
/// start on a second model (a move draws nothing, so they make the same board), which costs no memory per move.
/// </remarks>
public sealed class Playthrough
{
    /// <summary>The letter an undo takes in a game's record, among the swipes' U, D, R and L.</summary>
    public const char UndoLetter = 'Z';

    private readonly BoardModel _model;
    private readonly BoardModel _scratch = new(1);
    private readonly BoardState _start = new();
    private readonly BoardState _previous = new();
    private readonly BlockFact[] _undoFacts = new BlockFact[BoardModel.CellCount];

    // Room for a long game up front: the record grows in play only past a thousand events.
    private char[] _events = new char[1024];
    private int[] _times = new int[1024];
    private char[] _standing = new char[1024];
    private int _eventCount;
    private int _standingCount;
    private uint? _freeGenerator;

    public Playthrough(BoardModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        _model = model;
        _model.CopyTo(_start);
    }

    /// <summary>Raised after a move, with its direction; the facts are the model's <see cref="BoardModel.LastFacts"/>.</summary>
    public event Action<Direction>? Moved;

    /// <summary>Raised after an undo has put the board back.</summary>
    public event Action? Undone;

    /// <summary>Raised after a hint was counted.</summary>
    public event Action? Hinted;

    /// <summary>Raised when a game starts or resumes: its board is on the model.</summary>
    public event Action? Started;

    /// <summary>Raised once when the game is over and the presenter has finished it.</summary>
    public event Action? Finished;

    public BoardModel Model => _model;

    public BoardState Start => _start;

    public PlayMode Mode { get; private set; }

    /// <summary>The generator state the fill drew from.</summary>
    public uint Seed { get; private set; }

    public bool Tutorial { get; set; }

    public bool IsFinished { get; private set; }

    /// <summary>Swipes and undos in the order played: U, D, R, L, and <see cref="UndoLetter"/>.</summary>
    public ReadOnlySpan<char> Events => _events.AsSpan(0, _eventCount);

    /// <summary>Milliseconds of game time from the start to each event, never going back.</summary>
    public ReadOnlySpan<int> Times => _times.AsSpan(0, _eventCount);

    /// <summary>The moves that still stand: every swipe not taken back.</summary>
    public ReadOnlySpan<char> StandingMoves => _standing.AsSpan(0, _standingCount);

    /// <summary>The stamp of the last event, 0 before the first.</summary>
    public int LastTime => _eventCount == 0 ? 0 : _times[_eventCount - 1];

    public int Undos { get; private set; }

    /// <summary>Hints shown in this game; the records mark a game that used any.</summary>
    public int Hints { get; private set; }

    public bool CanUndo => _standingCount > 0 && !IsFinished;

    /// <summary>
    /// True when no sequence of moves can merge two blocks any more: the level solver's answer on the
    /// model's levels, so nothing a scene object shows takes part.
    /// </summary>
    public bool IsOver => !MergeSolver.Evaluate(_model.Levels, BoardModel.Width, BoardModel.Depth);

    /// <summary>
    /// A new game: free play draws its fill from the generator as it stands after the last free game, a daily
    /// game fills the board of its date (<see cref="DailyBoard"/>) and leaves the free generator where it was.
    /// </summary>
    public void Begin(PlayMode mode, bool tutorial)
    {
        if (mode.DailyDate is { } date)
        {
            _freeGenerator ??= _model.GeneratorState;
            DailyBoard.FillOf(date, _model);
            Seed = unchecked((uint)DailyBoard.SeedOf(date));
        }
        else
        {
            if (_freeGenerator is { } free)
            {
                _model.ResumeGenerator(free);
                _freeGenerator = null;
            }

            Seed = _model.GeneratorState;
            _model.Clear();
            _model.ResetScore();
            _model.Fill();
        }

        Mode = mode;
        Tutorial = tutorial;
        _model.CopyTo(_start);
        _eventCount = 0;
        _standingCount = 0;
        Undos = 0;
        Hints = 0;
        IsFinished = false;
        Started?.Invoke();
    }

    /// <summary>
    /// Goes on with a kept game: its start, its events in order, their stamps. Refuses, changing nothing, a
    /// record that is no game (an undo with nothing to take back, a letter that is no swipe, stamps that go back).
    /// </summary>
    public void Resume(BoardState start, ReadOnlySpan<char> events, ReadOnlySpan<int> times, PlayMode mode, uint seed, bool tutorial, int hints = 0)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentOutOfRangeException.ThrowIfNegative(hints);
        if (times.Length != events.Length)
        {
            throw new ArgumentException($"{times.Length} times for {events.Length} events.", nameof(times));
        }

        for (var i = 0; i < times.Length; i++)
        {
            if (times[i] < (i == 0 ? 0 : times[i - 1]))
            {
                throw new ArgumentException($"time {i + 1} ({times[i]} ms) goes back.", nameof(times));
            }
        }

        var standing = CountStanding(events);
        if (mode.IsDaily)
        {
            _freeGenerator ??= _model.GeneratorState;
        }
        else
        {
            // A resumed free game's generator is where free play goes on from.
            _freeGenerator = null;
        }

        _model.Restore(start);
        _model.CopyTo(_start);
        _eventCount = 0;
        _standingCount = 0;
        Undos = 0;
        EnsureRoom(events.Length);
        for (var i = 0; i < events.Length; i++)
        {
            if (events[i] == UndoLetter)
            {
                _standingCount--;
                Undos++;
            }
            else
            {
                _standing[_standingCount++] = events[i];
            }

            _events[i] = events[i];
            _times[i] = times[i];
        }

        _eventCount = events.Length;
        System.Diagnostics.Debug.Assert(standing == _standingCount, "The count and the walk agree.");
        PlayStanding(_model);
        Mode = mode;
        Seed = seed;
        Tutorial = tutorial;
        Hints = hints;
        IsFinished = false;
        Started?.Invoke();
    }

    /// <summary>A hint was shown; a finished game keeps the count it ended with.</summary>
    public void NoteHint()
    {
        if (!IsFinished)
        {
            Hints++;
            Hinted?.Invoke();
        }
    }

    /// <summary>One move at game time <paramref name="stamp"/> (milliseconds since the start; a stamp before the last counts as the last).</summary>
    public ReadOnlySpan<BlockFact> Move(Direction direction, int stamp)
    {
        EnsurePlaying();
        var letter = SavedGame.Letter(direction);
        var facts = _model.Move(direction);
        EnsureRoom(_eventCount + 1);
        _standing[_standingCount++] = letter;
        Record(letter, stamp);
        Moved?.Invoke(direction);
        return facts;
    }

    /// <summary>
    /// Takes the last standing move back at game time <paramref name="stamp"/>: the board, the score and the
    /// move count are as before it. Returns, per block of the board before the move, where it goes from and
    /// to: slid back (<see cref="BlockFactKind.Moved"/>), one level down (<see cref="BlockFactKind.LevelledDown"/>),
    /// or back out of the block it merged into (<see cref="BlockFactKind.Unmerged"/>). Valid until the next undo.
    /// </summary>
    public ReadOnlySpan<BlockFact> Undo(int stamp)
    {
        EnsurePlaying();
        if (_standingCount == 0)
        {
            throw new InvalidOperationException("Nothing to undo: the board is at the start of the game.");
        }

        _scratch.Restore(_start);
        for (var i = 0; i < _standingCount - 1; i++)
        {
            _scratch.Move(SavedGame.DirectionOf(_standing[i]));
        }

        _scratch.CopyTo(_previous);
        var facts = _scratch.Move(SavedGame.DirectionOf(_standing[_standingCount - 1]));
        for (var i = 0; i < facts.Length; i++)
        {
            ref readonly var fact = ref facts[i];
            var (kind, level) = fact.Kind switch
            {
                BlockFactKind.LevelledUp => (BlockFactKind.LevelledDown, fact.Level - 1),
                BlockFactKind.MergedAway => (BlockFactKind.Unmerged, fact.Level - 1),
                _ => (BlockFactKind.Moved, fact.Level),
            };
            _undoFacts[i] = new BlockFact(fact.Id, fact.ToX, fact.ToZ, fact.FromX, fact.FromZ, kind, fact.MergedIntoId, level);
        }

        _model.Restore(_previous);
        _standingCount--;
        EnsureRoom(_eventCount + 1);
        Record(UndoLetter, stamp);
        Undos++;
        Undone?.Invoke();
        return _undoFacts.AsSpan(0, facts.Length);
    }

    /// <summary>The game is over: raised once; nothing moves afterwards.</summary>
    public void Finish()
    {
        if (IsFinished)
        {
            return;
        }

        IsFinished = true;
        Finished?.Invoke();
    }

    /// <summary>
    /// The board a record makes: <paramref name="events"/> from <paramref name="start"/>, each undo taking
    /// the last standing swipe back. A letter that is no event, or an undo with nothing standing, is an
    /// <see cref="InvalidDataException"/> that says which.
    /// </summary>
    public static BoardState Play(BoardState start, ReadOnlySpan<char> events)
    {
        ArgumentNullException.ThrowIfNull(start);
        var standing = new char[events.Length];
        var count = 0;
        for (var i = 0; i < events.Length; i++)
        {
            if (events[i] == UndoLetter)
            {
                if (count == 0)
                {
                    throw new InvalidDataException($"event {i + 1}: an undo with no move to take back");
                }

                count--;
                continue;
            }

            try
            {
                SavedGame.DirectionOf(events[i]);
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException($"swipe {i + 1}: {e.Message}", e);
            }

            standing[count++] = events[i];
        }

        var model = new BoardModel(1);
        model.Restore(start);
        for (var i = 0; i < count; i++)
        {
            model.Move(SavedGame.DirectionOf(standing[i]));
        }

        return model.Snapshot();
    }

    /// <summary>How many undos <paramref name="events"/> hold.</summary>
    public static int CountUndos(ReadOnlySpan<char> events) => events.Count(UndoLetter);

    private static int CountStanding(ReadOnlySpan<char> events)
    {
        var count = 0;
        for (var i = 0; i < events.Length; i++)
        {
            if (events[i] == UndoLetter)
            {
                if (count == 0)
                {
                    throw new ArgumentException($"event {i + 1} is an undo with no move to take back.", nameof(events));
                }

                count--;
            }
            else
            {
                SavedGame.DirectionOf(events[i]);
                count++;
            }
        }

        return count;
    }

    private void PlayStanding(BoardModel model)
    {
        for (var i = 0; i < _standingCount; i++)
        {
            model.Move(SavedGame.DirectionOf(_standing[i]));
        }
    }

    private void Record(char letter, int stamp)
    {
        _times[_eventCount] = Math.Max(Math.Max(0, stamp), LastTime);
        _events[_eventCount++] = letter;
    }

    private void EnsurePlaying()
    {
        if (IsFinished)
        {
            throw new InvalidOperationException("The game is over: begin a new one first.");
        }
    }

    private void EnsureRoom(int count)
    {
        if (count <= _events.Length)
        {
            return;
        }

        var size = Math.Max(count, _events.Length * 2);
        Array.Resize(ref _events, size);
        Array.Resize(ref _times, size);
        Array.Resize(ref _standing, size);
    }
}
