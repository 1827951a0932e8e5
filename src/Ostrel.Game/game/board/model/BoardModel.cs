namespace Ostrel.Game.Infrastructure;

/// <summary>What happened to one block in a move.</summary>
public enum BlockFactKind
{
    /// <summary>Slid to its cell (or stayed) without merging.</summary>
    Moved,

    /// <summary>Survived a merge: same block, one level up.</summary>
    LevelledUp,

    /// <summary>Merged into another block and is gone; its destination is the survivor's cell.</summary>
    MergedAway,

    /// <summary>An undo: the survivor of a merge, same block, one level down again.</summary>
    LevelledDown,

    /// <summary>An undo: a block that had merged away is back, coming out of the cell of <see cref="BlockFact.MergedIntoId"/>.</summary>
    Unmerged,
}

/// <summary>
/// One block's part in a move. <see cref="Level"/> is the block's level after the move; for a block
/// that merged away, the level of the block it merged into.
/// </summary>
public readonly record struct BlockFact(int Id, int FromX, int FromZ, int ToX, int ToZ, BlockFactKind Kind, int MergedIntoId, int Level);

/// <summary>
/// The board as plain values: levels of the 6 x 10 cells, the blocks' ids, the score, the level
/// generator and the number of moves. A move changes the values at once and records what each block
/// did, so a view can animate it; the model never waits for anything.
/// </summary>
/// <remarks>
/// Ids number the blocks placed since the last <see cref="Clear"/> (0, 1, 2, ...), so a fresh fill
/// has ids 0 to 59 in fill order, the order the blocks' names follow.
/// </remarks>
public sealed class BoardModel
{
    public const int Width = 6;
    public const int Depth = 10;
    public const int CellCount = Width * Depth;

    /// <summary>The level of an empty cell.</summary>
    public const int Empty = -1;

    /// <summary>Start levels: in this many draws of a hundred the level is 2 or 3 instead of 0 or 1.</summary>
    public const int StartLevelRatio = 30;

    /// <summary>
    /// Highest level a cell may hold: the highest a block has a model for. Sixty start blocks of at most level 3
    /// can reach level 8 at best, so play never meets it; a restored state beyond it is refused.
    /// </summary>
    public const int MaxLevel = 10;

    private const int MaxLine = Depth;

    // Cell [x, z] at index x * Depth + z.
    private readonly int[] _levels = new int[CellCount];
    private readonly int[] _ids = new int[CellCount];
    private readonly BlockFact[] _facts = new BlockFact[CellCount];

    // One line's walk, reused by every move.
    private readonly int[] _walk = new int[MaxLine];
    private readonly int[] _newLevel = new int[MaxLine];
    private readonly int[] _survivor = new int[MaxLine];
    private readonly int[] _destination = new int[MaxLine];

    private uint _random;
    private int _nextId;
    private int _factCount;

    public BoardModel(int seed)
    {
        Array.Fill(_levels, Empty);
        Array.Fill(_ids, Empty);
        Seed(seed);
    }

    public int Score { get; private set; }

    /// <summary>Moves made since the last <see cref="Clear"/>.</summary>
    public int Moves { get; private set; }

    /// <summary>The generator's state: the value the next draw returns.</summary>
    public uint GeneratorState => _random;

    /// <summary>The id the next placed block gets; also the number of blocks placed since the last clear.</summary>
    public int NextId => _nextId;

    /// <summary>The level of every cell, cell [x, z] at x * <see cref="Depth"/> + z, <see cref="Empty"/> for none.</summary>
    public ReadOnlySpan<int> Levels => _levels;

    /// <summary>The facts of the last move, one per block that was on the board, in the order the move met them.</summary>
    public ReadOnlySpan<BlockFact> LastFacts => _facts.AsSpan(0, _factCount);

    public int BlockCount => CountBlocks(_levels);

    /// <summary>The blocks on a board of <paramref name="levels"/> (a model's or a kept board's).</summary>
    public static int CountBlocks(ReadOnlySpan<int> levels)
    {
        var count = 0;
        foreach (var level in levels)
        {
            count += level == Empty ? 0 : 1;
        }

        return count;
    }

    public static int CellIndex(int x, int z)
    {
        if ((uint)x >= Width || (uint)z >= Depth)
        {
            throw new ArgumentOutOfRangeException(x >= 0 && x < Width ? nameof(z) : nameof(x), $"Cell ({x}, {z}) is outside the {Width} x {Depth} board.");
        }

        return (x * Depth) + z;
    }

    /// <summary>The level at [x, z], or <see cref="Empty"/>.</summary>
    public int LevelAt(int x, int z) => _levels[CellIndex(x, z)];

    /// <summary>The id of the block at [x, z], or <see cref="Empty"/>.</summary>
    public int IdAt(int x, int z) => _ids[CellIndex(x, z)];

    /// <summary>xorshift32 seeded by one step from <paramref name="seed"/>; a state of zero would stay zero, so it is replaced.</summary>
    public void Seed(int seed)
    {
        var state = Step(unchecked((uint)seed));
        _random = state == 0 ? Step(0x2545F491u) : state;
    }

    /// <summary>Puts the generator back to a state it had (<see cref="GeneratorState"/>), without the step <see cref="Seed"/> takes.</summary>
    public void ResumeGenerator(uint state)
    {
        if (state == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(state), state, "A generator state of 0 would stay 0.");
        }

        _random = state;
    }

    /// <summary>The top bit of the second draw picks one of two neighbouring levels; the first adds 2 in ratio cases of 100.</summary>
    public int RandomLevel(int ratio)
    {
        var a = Draw();
        var b = Draw();
        var percent = (int)(((ulong)a * 100UL) >> 32);
        var level = (int)(b >> 31);
        return percent < ratio ? level + 2 : level;
    }

    /// <summary>A block in every cell, x outer and z inner, two draws each; what a cell held is overwritten.</summary>
    public void Fill()
    {
        for (var x = 0; x < Width; x++)
        {
            for (var z = 0; z < Depth; z++)
            {
                Place(x, z, RandomLevel(StartLevelRatio));
            }
        }
    }

    /// <summary>Puts a new block of <paramref name="level"/> into [x, z], over whatever was there; returns its id.</summary>
    public int Place(int x, int z, int level)
    {
        var cell = CellIndex(x, z);
        if ((uint)level > MaxLevel)
        {
            throw new ArgumentOutOfRangeException(nameof(level), level, $"A level is 0 to {MaxLevel}.");
        }

        _levels[cell] = level;
        _ids[cell] = _nextId;
        return _nextId++;
    }

    /// <summary>Empties every cell, restarts the ids and the move count; the score stays.</summary>
    public void Clear()
    {
        Array.Fill(_levels, Empty);
        Array.Fill(_ids, Empty);
        _nextId = 0;
        _factCount = 0;
        Moves = 0;
    }

    public void ResetScore() => Score = 0;

    /// <summary>
    /// One move: every line towards the side of <paramref name="direction"/> (up is forward, z = 9), merge
    /// pass then compaction, lines in increasing order. Returns the facts, valid until the next move.
    /// </summary>
    public ReadOnlySpan<BlockFact> Move(Direction direction)
    {
        var (alongX, fromEnd) = direction switch
        {
            Direction.Left => (true, false),
            Direction.Right => (true, true),
            Direction.Down => (false, false),
            Direction.Up => (false, true),
            _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "Not a direction."),
        };

        _factCount = 0;
        var lines = alongX ? Depth : Width;
        var length = alongX ? Width : Depth;
        for (var line = 0; line < lines; line++)
        {
            MoveLine(line, length, alongX, fromEnd);
        }

        Moves++;
        return LastFacts;
    }

    /// <summary>True when a single move would merge something now: columns first, then rows.</summary>
    public bool ExistAdjacent()
    {
        for (var x = 0; x < Width; x++)
        {
            var waiting = Empty;
            for (var z = 0; z < Depth; z++)
            {
                if (MeetsWaiting(ref waiting, _levels[(x * Depth) + z]))
                {
                    return true;
                }
            }
        }

        for (var z = 0; z < Depth; z++)
        {
            var waiting = Empty;
            for (var x = 0; x < Width; x++)
            {
                if (MeetsWaiting(ref waiting, _levels[(x * Depth) + z]))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public bool HasEmpty() => Array.IndexOf(_levels, Empty) >= 0;

    /// <summary>Copies the whole state into <paramref name="state"/> (its arrays are reused when they fit).</summary>
    public void CopyTo(BoardState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Levels.Length != CellCount)
        {
            state.Levels = new int[CellCount];
        }

        if (state.Ids.Length != CellCount)
        {
            state.Ids = new int[CellCount];
        }

        _levels.CopyTo(state.Levels, 0);
        _ids.CopyTo(state.Ids, 0);
        state.NextId = _nextId;
        state.Score = Score;
        state.Generator = _random;
        state.Moves = Moves;
    }

    public BoardState Snapshot()
    {
        var state = new BoardState();
        CopyTo(state);
        return state;
    }

    /// <summary>Puts back a state taken by <see cref="CopyTo"/>; a state that cannot be a board is refused and changes nothing.</summary>
    public void Restore(BoardState state)
    {
        var problem = BoardState.Validate(state);
        if (problem is not null)
        {
            throw new ArgumentException("Not a board state: " + problem, nameof(state));
        }

        state.Levels.CopyTo(_levels, 0);
        state.Ids.CopyTo(_ids, 0);
        _nextId = state.NextId;
        Score = state.Score;
        _random = state.Generator;
        Moves = state.Moves;
        _factCount = 0;
    }

    internal static uint Step(uint x)
    {
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return x;
    }

    private static bool MeetsWaiting(ref int waiting, int level)
    {
        if (waiting == Empty)
        {
            waiting = level;
            return false;
        }

        if (level == Empty)
        {
            return false;
        }

        if (level == waiting)
        {
            return true;
        }

        waiting = level;
        return false;
    }

    private uint Draw()
    {
        var value = _random;
        _random = Step(_random);
        return value;
    }

    private void MoveLine(int line, int length, bool alongX, bool fromEnd)
    {
        var first = _factCount;

        // The walk starts at the destination side.
        for (var step = 0; step < length; step++)
        {
            var i = fromEnd ? length - 1 - step : step;
            _walk[step] = alongX ? (i * Depth) + line : (line * Depth) + i;
            _newLevel[step] = _levels[_walk[step]];
            _survivor[step] = Empty;
        }

        // Merge pass: the block nearer the destination survives; a merged block waits for nothing more this move.
        var waiting = Empty;
        for (var step = 0; step < length; step++)
        {
            var level = _levels[_walk[step]];
            if (waiting == Empty)
            {
                waiting = level == Empty ? Empty : step;
            }
            else if (level == Empty)
            {
                // The waiting block carries over empty cells.
            }
            else if (level != _levels[_walk[waiting]])
            {
                waiting = step;
            }
            else
            {
                _newLevel[waiting] = level + 1;
                _survivor[step] = waiting;
                AddScore(level + 1);
                waiting = Empty;
            }
        }

        // Compaction: the blocks left, in walk order, one per cell from the destination side.
        var packed = 0;
        for (var step = 0; step < length; step++)
        {
            var from = _walk[step];
            if (_levels[from] == Empty)
            {
                continue;
            }

            var survivor = _survivor[step];
            var to = survivor == Empty ? packed++ : _destination[survivor];
            _destination[step] = to;
            var kind = survivor != Empty ? BlockFactKind.MergedAway
                : _newLevel[step] != _levels[from] ? BlockFactKind.LevelledUp
                : BlockFactKind.Moved;
            var level = survivor == Empty ? _newLevel[step] : _newLevel[survivor];
            var mergedInto = survivor == Empty ? Empty : _ids[_walk[survivor]];
            var toCell = _walk[to];
            _facts[_factCount++] = new BlockFact(_ids[from], from / Depth, from % Depth, toCell / Depth, toCell % Depth, kind, mergedInto, level);
        }

        // Write the line back from its facts.
        for (var step = 0; step < length; step++)
        {
            _levels[_walk[step]] = Empty;
            _ids[_walk[step]] = Empty;
        }

        for (var f = first; f < _factCount; f++)
        {
            ref readonly var fact = ref _facts[f];
            if (fact.Kind != BlockFactKind.MergedAway)
            {
                var cell = (fact.ToX * Depth) + fact.ToZ;
                _levels[cell] = fact.Level;
                _ids[cell] = fact.Id;
            }
        }
    }

    /// <summary>
    /// A merge that makes <paramref name="blockLevel"/> adds 2 to the power (blockLevel + 1). The score stops at
    /// the largest 32-bit value instead of wrapping round to a negative one: no game gets near it, but a
    /// restored state might.
    /// </summary>
    private void AddScore(int blockLevel)
    {
        var points = (int)Math.Pow(2, blockLevel + 1);
        Score = Score > int.MaxValue - points ? int.MaxValue : Score + points;
    }
}
