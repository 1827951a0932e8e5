using System.Numerics;

// IDE1006: thread-static scratch is t_-prefixed, as the runtime spells it.
#pragma warning disable IDE1006

namespace Ostrel.Game.Presentation;

/// <summary>
/// Every table that chains of alignments reach from one start, worked out from its structure instead of
/// visited one by one. Blocks are small ids (one per distinct block; the same block in two cells keeps
/// one id), cells are indexed row * columns + column, an empty cell holds -1.
/// </summary>
/// <remarks>
/// <para>
/// From the start, one alignment packs every line of one index; a second along the other index packs
/// the table into a corner, a staircase whose shape is fixed by the line counts (one shape when rows were
/// packed first, another when columns were). There are eight such tables. From a packed table every
/// alignment either changes nothing or moves it to the neighbouring corner, and in the staircase's own
/// coordinates (counted from its corner) a row move reverses every row, H, and a column move reverses
/// every column, V. So the packed tables reachable from one of them are its orbit under the group that
/// H and V generate with the corner: the powers of the round R = V after H, and those powers after H.
/// </para>
/// <para>
/// Two equal blocks at staircase cells u and w meet at neighbouring cells p and q after some power of R
/// exactly when u, p share one cycle of R and w, q another, and their positions along the cycles differ
/// by the same amount modulo the two lengths' greatest common divisor. The orbit's size is twice the
/// least common multiple of 2 and the cycles' periods, halved for each index along which the staircase
/// fills whole lines (its tables then coincide at two corners).
/// </para>
/// <para>
/// Nothing else is reachable, so the tables a full search examines are the distinct orbits' tables plus
/// those of the start and its four alignments that are not packed into a corner.
/// </para>
/// </remarks>
internal sealed class ReachableTables
{
    private const int Start = 0;
    private const int CandidateCount = 5;
    private const int SeedCount = 8;
    private const int TableCount = CandidateCount + SeedCount;

    // Corner bits: the second index packed to its end, the first index packed to its end.
    private const int SecondEnd = 1;
    private const int FirstEnd = 2;

    [ThreadStatic]
    private static ReachableTables? t_scratch;

    private readonly Shape[] _shapes = [new(), new()];
    private readonly Orbit[] _orbits = new Orbit[SeedCount];

    private int _rows;
    private int _columns;
    private int _cellCount;
    private int _capacity = -1;
    private int _lineCapacity = -1;

    private int[] _tables = [];
    private int[] _rawLevel = [];
    private int[] _idCells = [];
    private int[] _key = [];
    private int[] _distinctLevel = [];
    private int[] _distinctCells = [];
    private int[] _levelIndex = [];
    private int[] _seedArrangement = [];
    private int[] _seedRowLength = [];
    private int[] _turned = [];
    private int[] _positionOf = [];
    private int[] _levelsOnCells = [];
    private int[] _moduli = [];
    private int[] _residues = [];
    private int[] _maskSlot = [];
    private int[] _maskStamp = [];
    private ulong[] _masks = new ulong[64];
    private int[] _keyStart = [];
    private int[] _keyFill = [];
    private int[] _keyCellList = [];
    private int _keyCount;
    private int _keyCellCount;
    private long _equalPairs;
    private int _maskStampNow;
    private int _maskUsed;
    private int _maskWords;

    private int _idCount;
    private int _blockCount;
    private int _shapeCount;
    private int _orbitCount;

    public int IdCount => _idCount;

    /// <summary>The scratch of the calling thread, sized for the table.</summary>
    public static ReachableTables For(int rows, int columns)
    {
        var scratch = t_scratch ??= new ReachableTables();
        scratch.Resize(rows, columns);
        return scratch;
    }

    /// <summary>The start table, to be filled with ids by the caller before <see cref="Solve"/>.</summary>
    public Span<int> StartTable => _tables.AsSpan(0, _cellCount);

    /// <summary>Gives the next id to a block of <paramref name="level"/>.</summary>
    public int AddId(int level)
    {
        _rawLevel[_idCount] = level;
        return _idCount++;
    }

    /// <summary>
    /// True when some reachable table has two equal direct neighbours. Otherwise false with
    /// <paramref name="examined"/> (or, past the range of a long, <paramref name="hugeExamined"/>) the
    /// number of distinct reachable tables, the start included.
    /// </summary>
    public bool Solve(out long examined, out BigInteger? hugeExamined)
    {
        examined = 0;
        hugeExamined = null;
        var start = StartTable;
        _blockCount = 0;
        Array.Clear(_idCells, 0, _idCount);
        foreach (var id in start)
        {
            if (id >= 0)
            {
                _blockCount++;
                _idCells[id]++;
            }
        }

        if (_blockCount == 0)
        {
            examined = 1;
            return false;
        }

        // A full table cannot move: it is the only table.
        if (_blockCount == _cellCount)
        {
            KeyLevels();
            if (HasNeighbours(Start))
            {
                return true;
            }

            examined = 1;
            return false;
        }

        var anyShared = KeyLevels();
        if (anyShared && HasNeighbours(Start))
        {
            return true;
        }

        PackAlongSecond(Start, 1, toEnd: false);
        PackAlongSecond(Start, 2, toEnd: true);
        PackAlongFirst(Start, 3, toEnd: false);
        PackAlongFirst(Start, 4, toEnd: true);
        if (anyShared)
        {
            for (var t = 1; t < CandidateCount; t++)
            {
                if (HasNeighbours(t))
                {
                    return true;
                }
            }
        }

        // Rows first, then columns, to each corner; then columns first.
        PackAlongFirst(1, 5, toEnd: false);
        PackAlongFirst(1, 6, toEnd: true);
        PackAlongFirst(2, 7, toEnd: false);
        PackAlongFirst(2, 8, toEnd: true);
        PackAlongSecond(3, 9, toEnd: false);
        PackAlongSecond(3, 10, toEnd: true);
        PackAlongSecond(4, 11, toEnd: false);
        PackAlongSecond(4, 12, toEnd: true);
        ReadOrbits();

        if (anyShared)
        {
            for (var o = 0; o < _orbitCount; o++)
            {
                if (OrbitMeets(_orbits[o]))
                {
                    return true;
                }
            }
        }

        CountTables(out examined, out hugeExamined);
        return false;
    }

    private void Resize(int rows, int columns)
    {
        _rows = rows;
        _columns = columns;
        _cellCount = rows * columns;
        _idCount = 0;
        var lines = Math.Max(rows, columns);
        if (_cellCount <= _capacity && lines <= _lineCapacity)
        {
            return;
        }

        // Grown, never shrunk: a board's size allocates once per thread.
        var n = Math.Max(_cellCount, _capacity);
        lines = Math.Max(lines, _lineCapacity);
        _capacity = n;
        _lineCapacity = lines;
        _tables = new int[TableCount * n];
        _rawLevel = new int[n];
        _idCells = new int[n];
        _key = new int[n];
        _distinctLevel = new int[n];
        _distinctCells = new int[n];
        _levelIndex = new int[n];
        _seedArrangement = new int[n];
        _seedRowLength = new int[lines];
        _turned = new int[n];
        _positionOf = new int[n];
        _levelsOnCells = new int[n];
        _moduli = new int[n + 1];
        _residues = new int[n + 1];
        _keyStart = new int[n + 1];
        _keyFill = new int[n];
        _keyCellList = new int[n];
        _maskSlot = new int[n];
        _maskStamp = new int[n];
        _maskStampNow = 0;
        for (var o = 0; o < _orbits.Length; o++)
        {
            _orbits[o] = new Orbit(n);
        }

        foreach (var shape in _shapes)
        {
            shape.Resize(n, lines);
        }
    }

    /// <summary>Numbers the levels that at least two cells share; a level seen once can never meet its equal.</summary>
    private bool KeyLevels()
    {
        var distinct = 0;
        for (var id = 0; id < _idCount; id++)
        {
            var level = _rawLevel[id];
            var d = 0;
            while (d < distinct && _distinctLevel[d] != level)
            {
                d++;
            }

            if (d == distinct)
            {
                _distinctLevel[d] = level;
                _distinctCells[d] = 0;
                distinct++;
            }

            _levelIndex[id] = d;
            _distinctCells[d] += _idCells[id];
        }

        var keys = 0;
        _equalPairs = 0;
        _keyCellCount = 0;
        for (var d = 0; d < distinct; d++)
        {
            var cells = _distinctCells[d];
            if (cells < 2)
            {
                _distinctLevel[d] = -1;
                continue;
            }

            _keyStart[keys] = _keyCellCount;
            _keyCellCount += cells;
            _equalPairs += (long)cells * (cells - 1) / 2;
            _distinctLevel[d] = keys++;
        }

        _keyStart[keys] = _keyCellCount;
        _keyCount = keys;

        for (var id = 0; id < _idCount; id++)
        {
            _key[id] = _distinctLevel[_levelIndex[id]];
        }

        _maskWords = Math.Max(1, (keys + 63) >> 6);
        return keys > 0;
    }

    private Span<int> Table(int t) => _tables.AsSpan(t * _cellCount, _cellCount);

    private bool HasNeighbours(int t)
    {
        var table = Table(t);
        for (var r = 0; r < _rows; r++)
        {
            var row = r * _columns;
            for (var c = 0; c < _columns; c++)
            {
                var id = table[row + c];
                if (id < 0)
                {
                    continue;
                }

                var key = _key[id];
                if (key < 0)
                {
                    continue;
                }

                if (c + 1 < _columns && table[row + c + 1] is var right && right >= 0 && _key[right] == key)
                {
                    return true;
                }

                if (r + 1 < _rows && table[row + _columns + c] is var below && below >= 0 && _key[below] == key)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void PackAlongSecond(int from, int to, bool toEnd)
    {
        var source = Table(from);
        var target = Table(to);
        var step = toEnd ? -1 : 1;
        for (var r = 0; r < _rows; r++)
        {
            var row = r * _columns;
            var write = toEnd ? _columns - 1 : 0;
            for (var c = toEnd ? _columns - 1 : 0; c >= 0 && c < _columns; c += step)
            {
                var id = source[row + c];
                if (id >= 0)
                {
                    target[row + write] = id;
                    write += step;
                }
            }

            for (; write >= 0 && write < _columns; write += step)
            {
                target[row + write] = -1;
            }
        }
    }

    private void PackAlongFirst(int from, int to, bool toEnd)
    {
        var source = Table(from);
        var target = Table(to);
        var step = toEnd ? -1 : 1;
        for (var c = 0; c < _columns; c++)
        {
            var write = toEnd ? _rows - 1 : 0;
            for (var r = toEnd ? _rows - 1 : 0; r >= 0 && r < _rows; r += step)
            {
                var id = source[(r * _columns) + c];
                if (id >= 0)
                {
                    target[(write * _columns) + c] = id;
                    write += step;
                }
            }

            for (; write >= 0 && write < _rows; write += step)
            {
                target[(write * _columns) + c] = -1;
            }
        }
    }

    /// <summary>Sorts the eight packed tables into shapes and distinct orbits.</summary>
    private void ReadOrbits()
    {
        _shapeCount = 0;
        _orbitCount = 0;
        for (var s = 0; s < SeedCount; s++)
        {
            var corner = SeedCorner(s);
            ReadStaircase(CandidateCount + s, corner);
            var shapeIndex = FindShape();
            var shape = _shapes[shapeIndex];
            var seen = false;
            for (var o = 0; o < _orbitCount && !seen; o++)
            {
                seen = _orbits[o].Shape == shapeIndex && Contains(_orbits[o], corner);
            }

            if (!seen)
            {
                var orbit = _orbits[_orbitCount++];
                orbit.Shape = shapeIndex;
                orbit.Corner = corner;
                _seedArrangement.AsSpan(0, _blockCount).CopyTo(orbit.Arrangement);
                orbit.Size = OrbitSize(orbit, shape);
            }
        }
    }

    private static int SeedCorner(int seed) => seed switch
    {
        0 => 0,
        1 => FirstEnd,
        2 => SecondEnd,
        3 => FirstEnd | SecondEnd,
        4 => 0,
        5 => SecondEnd,
        6 => FirstEnd,
        _ => FirstEnd | SecondEnd,
    };

    /// <summary>The packed table's row lengths and its blocks, both counted from its corner.</summary>
    private void ReadStaircase(int t, int corner)
    {
        var table = Table(t);
        var cell = 0;
        for (var i = 0; i < _rows; i++)
        {
            var row = ((corner & FirstEnd) != 0 ? _rows - 1 - i : i) * _columns;
            var length = 0;
            for (var j = 0; j < _columns; j++)
            {
                var id = table[row + ((corner & SecondEnd) != 0 ? _columns - 1 - j : j)];
                if (id < 0)
                {
                    break;
                }

                _seedArrangement[cell++] = id;
                length++;
            }

            _seedRowLength[i] = length;
        }
    }

    private int FindShape()
    {
        for (var s = 0; s < _shapeCount; s++)
        {
            if (_seedRowLength.AsSpan(0, _rows).SequenceEqual(_shapes[s].RowLength.AsSpan(0, _rows)))
            {
                return s;
            }
        }

        _shapes[_shapeCount].Build(_seedRowLength.AsSpan(0, _rows), _rows, _columns, _blockCount);
        return _shapeCount++;
    }

    /// <summary>
    /// Whether the staircase just read, at <paramref name="corner"/>, is in the orbit. A group element is a
    /// power k of the round, optionally after one H; its corner change is (k, k) or (k + 1, k) in parity,
    /// so the corners decide which of the two forms and the parity of k.
    /// </summary>
    private bool Contains(Orbit orbit, int corner)
    {
        var shape = _shapes[orbit.Shape];
        var change = corner ^ orbit.Corner;
        var secondChange = (change & SecondEnd) != 0 ? 1 : 0;
        var firstChange = (change & FirstEnd) != 0 ? 1 : 0;
        var n = _blockCount;
        var from = orbit.Arrangement.AsSpan(0, n);
        if (secondChange != firstChange)
        {
            var turned = _turned.AsSpan(0, n);
            for (var p = 0; p < n; p++)
            {
                turned[p] = from[shape.H[p]];
            }

            from = turned;
        }

        return IsPowerOfRound(shape, from, _seedArrangement.AsSpan(0, n), firstChange);
    }

    /// <summary>Some k of the given parity with to[R^k(p)] = from[p] for every cell p.</summary>
    private bool IsPowerOfRound(Shape shape, ReadOnlySpan<int> from, ReadOnlySpan<int> to, int parity)
    {
        var unique = _idCount == _blockCount;
        if (unique)
        {
            for (var p = 0; p < to.Length; p++)
            {
                _positionOf[to[p]] = p;
            }
        }

        var constraints = 0;
        _moduli[constraints] = 2;
        _residues[constraints++] = parity;
        for (var z = 0; z < shape.CycleCount; z++)
        {
            var cells = shape.CycleCells.AsSpan(shape.CycleStart[z], shape.CycleLength[z]);
            var length = cells.Length;
            int period;
            int shift;
            if (unique)
            {
                period = length;
                var there = _positionOf[from[cells[0]]];
                if (shape.CycleOf[there] != z)
                {
                    return false;
                }

                shift = shape.PositionInCycle[there];
                if (!Rotates(cells, from, to, shift))
                {
                    return false;
                }
            }
            else
            {
                period = Period(cells, from);
                shift = 0;
                while (shift < period && !Rotates(cells, from, to, shift))
                {
                    shift++;
                }

                if (shift == period)
                {
                    return false;
                }
            }

            if (period == 1)
            {
                continue;
            }

            var known = false;
            for (var c = 0; c < constraints; c++)
            {
                var g = Gcd(period, _moduli[c]);
                if (shift % g != _residues[c] % g)
                {
                    return false;
                }

                known |= _moduli[c] == period;
            }

            if (!known)
            {
                _moduli[constraints] = period;
                _residues[constraints++] = shift;
            }
        }

        return true;
    }

    private static bool Rotates(ReadOnlySpan<int> cells, ReadOnlySpan<int> from, ReadOnlySpan<int> to, int shift)
    {
        var length = cells.Length;
        for (var t = 0; t < length; t++)
        {
            var u = t + shift;
            if (to[cells[u >= length ? u - length : u]] != from[cells[t]])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The least rotation along the cycle that leaves its ids as they are.</summary>
    private static int Period(ReadOnlySpan<int> cells, ReadOnlySpan<int> ids)
    {
        var length = cells.Length;
        for (var d = 1; d < length; d++)
        {
            if (length % d == 0 && Rotates(cells, ids, ids, d))
            {
                return d;
            }
        }

        return length;
    }

    /// <summary>Distinct tables of the orbit, or -1 past the range of a long.</summary>
    private long OrbitSize(Orbit orbit, Shape shape)
    {
        var unique = _idCount == _blockCount;
        long lcm = 2;
        for (var z = 0; z < shape.CycleCount; z++)
        {
            var period = unique
                ? shape.CycleLength[z]
                : Period(shape.CycleCells.AsSpan(shape.CycleStart[z], shape.CycleLength[z]), orbit.Arrangement);
            var g = Gcd64(lcm, period);
            var factor = period / g;
            if (lcm > long.MaxValue / 2 / factor)
            {
                return -1;
            }

            lcm *= factor;
        }

        return 2 * lcm / shape.Twins;
    }

    private BigInteger HugeOrbitSize(Orbit orbit, Shape shape)
    {
        var unique = _idCount == _blockCount;
        BigInteger lcm = 2;
        for (var z = 0; z < shape.CycleCount; z++)
        {
            var period = unique
                ? shape.CycleLength[z]
                : Period(shape.CycleCells.AsSpan(shape.CycleStart[z], shape.CycleLength[z]), orbit.Arrangement);
            lcm = lcm / BigInteger.GreatestCommonDivisor(lcm, period) * period;
        }

        return 2 * lcm / shape.Twins;
    }

    /// <summary>
    /// Two equal blocks meet at neighbouring cells in some table of the orbit. The tables R^k(seed) are
    /// enough: a table of the other half, R^k(H(seed)), shows its row neighbours again after one more H
    /// and its column neighbours after one more V, and both of those land among the powers of R.
    /// </summary>
    private bool OrbitMeets(Orbit orbit)
    {
        var shape = _shapes[orbit.Shape];
        var levels = _levelsOnCells.AsSpan(0, _blockCount);
        for (var p = 0; p < levels.Length; p++)
        {
            levels[p] = _key[orbit.Arrangement[p]];
        }

        // Few blocks that share a level: try each such pair of blocks against the neighbouring cells;
        // many: sets of levels by cycle position against each pair of neighbouring cells.
        return _equalPairs * shape.PairCount < shape.MaskWork ? EqualBlocksMeet(shape, levels) : PairsMeet(shape, levels);
    }

    private bool EqualBlocksMeet(Shape shape, ReadOnlySpan<int> levels)
    {
        // The cells of each shared level, grouped by level.
        var cells = _keyCellList.AsSpan(0, _keyCellCount);
        for (var k = 0; k < _keyCount; k++)
        {
            _keyFill[k] = _keyStart[k];
        }

        for (var p = 0; p < levels.Length; p++)
        {
            if (levels[p] >= 0)
            {
                cells[_keyFill[levels[p]]++] = p;
            }
        }

        for (var k = 0; k < _keyCount; k++)
        {
            var end = _keyStart[k + 1];
            for (var x = _keyStart[k]; x < end; x++)
            {
                var u = cells[x];
                var cu = shape.CycleOf[u];
                var du = shape.PositionInCycle[u];
                for (var y = x + 1; y < end; y++)
                {
                    var w = cells[y];
                    var cw = shape.CycleOf[w];
                    var dw = shape.PositionInCycle[w];
                    for (var i = 0; i < shape.PairCount; i++)
                    {
                        var a = shape.PairCycleA[i];
                        var b = shape.PairCycleB[i];
                        if (a == cu && b == cw && (du - dw - shape.PairOffset[i]) % shape.PairModulus[i] == 0)
                        {
                            return true;
                        }

                        if (a == cw && b == cu && (dw - du - shape.PairOffset[i]) % shape.PairModulus[i] == 0)
                        {
                            return true;
                        }
                    }
                }
            }
        }

        return false;
    }

    private bool PairsMeet(Shape shape, ReadOnlySpan<int> levels)
    {
        if (++_maskStampNow == int.MaxValue)
        {
            Array.Clear(_maskStamp);
            _maskStampNow = 1;
        }

        _maskUsed = 0;
        var words = _maskWords;
        for (var i = 0; i < shape.PairCount; i++)
        {
            var a = shape.PairCycleA[i];
            var b = shape.PairCycleB[i];
            var g = shape.PairModulus[i];
            var offset = shape.PairOffset[i];
            var masksA = Masks(shape, levels, a, g);
            var masksB = Masks(shape, levels, b, g);
            for (var r = 0; r < g; r++)
            {
                var s = r - offset;
                if (s < 0)
                {
                    s += g;
                }

                for (var w = 0; w < words; w++)
                {
                    if ((_masks[masksA + (r * words) + w] & _masks[masksB + (s * words) + w]) != 0)
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>For each residue modulo g of a position along cycle z, the set of shared levels found there.</summary>
    private int Masks(Shape shape, ReadOnlySpan<int> levels, int z, int g)
    {
        // g divides the cycle's length, so each (cycle, g) has its own slot among the cycle's cells.
        var slot = shape.CycleStart[z] + g - 1;
        if (_maskStamp[slot] == _maskStampNow)
        {
            return _maskSlot[slot];
        }

        var words = _maskWords;
        var size = g * words;
        if (_maskUsed + size > _masks.Length)
        {
            Array.Resize(ref _masks, Math.Max(_masks.Length * 2, _maskUsed + size));
        }

        var start = _maskUsed;
        _maskUsed += size;
        _masks.AsSpan(start, size).Clear();
        var cells = shape.CycleCells.AsSpan(shape.CycleStart[z], shape.CycleLength[z]);
        for (var t = 0; t < cells.Length; t++)
        {
            var key = levels[cells[t]];
            if (key >= 0)
            {
                _masks[start + ((t % g) * words) + (key >> 6)] |= 1UL << (key & 63);
            }
        }

        _maskStamp[slot] = _maskStampNow;
        _maskSlot[slot] = start;
        return start;
    }

    /// <summary>The orbits' tables plus the start and its four alignments that are not packed into a corner.</summary>
    private void CountTables(out long examined, out BigInteger? hugeExamined)
    {
        long total = 0;
        var huge = false;
        for (var o = 0; o < _orbitCount; o++)
        {
            var size = _orbits[o].Size;
            if (size < 0 || total > long.MaxValue - size)
            {
                huge = true;
                break;
            }

            total += size;
        }

        var loose = 0;
        for (var t = 0; t < CandidateCount; t++)
        {
            if (IsCornerPacked(t))
            {
                continue;
            }

            var repeated = false;
            for (var u = 0; u < t && !repeated; u++)
            {
                repeated = Table(u).SequenceEqual(Table(t));
            }

            loose += repeated ? 0 : 1;
        }

        hugeExamined = null;
        if (huge || total > long.MaxValue - loose)
        {
            BigInteger sum = loose;
            for (var o = 0; o < _orbitCount; o++)
            {
                sum += HugeOrbitSize(_orbits[o], _shapes[_orbits[o].Shape]);
            }

            hugeExamined = sum;
            examined = -1;
            return;
        }

        examined = total + loose;
    }

    private bool IsCornerPacked(int t)
    {
        var table = Table(t);
        var toStart = true;
        var toEnd = true;
        for (var r = 0; r < _rows; r++)
        {
            var row = table.Slice(r * _columns, _columns);
            toStart &= IsPacked(row, 1, atEnd: false);
            toEnd &= IsPacked(row, 1, atEnd: true);
        }

        if (!toStart && !toEnd)
        {
            return false;
        }

        toStart = true;
        toEnd = true;
        for (var c = 0; c < _columns; c++)
        {
            var column = table[c..];
            toStart &= IsPacked(column, _columns, atEnd: false, _rows);
            toEnd &= IsPacked(column, _columns, atEnd: true, _rows);
        }

        return toStart || toEnd;
    }

    /// <summary>No block follows an empty cell when the line is walked from its packed side.</summary>
    private static bool IsPacked(ReadOnlySpan<int> cells, int stride, bool atEnd, int length = -1)
    {
        if (length < 0)
        {
            length = cells.Length;
        }

        var gap = false;
        for (var k = 0; k < length; k++)
        {
            var id = cells[(atEnd ? length - 1 - k : k) * stride];
            if (id < 0)
            {
                gap = true;
            }
            else if (gap)
            {
                return false;
            }
        }

        return true;
    }

    private static int Gcd(int a, int b)
    {
        while (b != 0)
        {
            (a, b) = (b, a % b);
        }

        return a;
    }

    private static long Gcd64(long a, long b)
    {
        while (b != 0)
        {
            (a, b) = (b, a % b);
        }

        return a;
    }

    /// <summary>One staircase: its cells counted row by row from the corner, its two reversals and the round's cycles.</summary>
    private sealed class Shape
    {
        public int[] RowLength = [];
        public int[] RowStart = [];
        public int[] ColumnHeight = [];
        public int[] H = [];
        public int[] V = [];
        public int[] CycleOf = [];
        public int[] PositionInCycle = [];
        public int[] CycleCells = [];
        public int[] CycleStart = [];
        public int[] CycleLength = [];
        public int[] PairFirst = [];
        public int[] PairSecond = [];
        public int[] PairCycleA = [];
        public int[] PairCycleB = [];
        public int[] PairModulus = [];
        public int[] PairOffset = [];
        public long MaskWork;
        public int CycleCount;
        public int PairCount;
        public int Twins;

        public void Resize(int cells, int lines)
        {
            RowLength = new int[lines];
            RowStart = new int[lines];
            ColumnHeight = new int[lines];
            H = new int[cells];
            V = new int[cells];
            CycleOf = new int[cells];
            PositionInCycle = new int[cells];
            CycleCells = new int[cells];
            CycleStart = new int[cells];
            CycleLength = new int[cells];
            PairFirst = new int[2 * cells];
            PairSecond = new int[2 * cells];
            PairCycleA = new int[2 * cells];
            PairCycleB = new int[2 * cells];
            PairModulus = new int[2 * cells];
            PairOffset = new int[2 * cells];
        }

        public void Build(ReadOnlySpan<int> rowLength, int rows, int columns, int cells)
        {
            rowLength.CopyTo(RowLength);
            ColumnHeight.AsSpan(0, columns).Clear();
            var start = 0;
            var wholeRows = true;
            for (var i = 0; i < rows; i++)
            {
                RowStart[i] = start;
                start += rowLength[i];
                wholeRows &= rowLength[i] == 0 || rowLength[i] == columns;
                for (var j = 0; j < rowLength[i]; j++)
                {
                    ColumnHeight[j]++;
                }
            }

            var wholeColumns = true;
            for (var j = 0; j < columns; j++)
            {
                wholeColumns &= ColumnHeight[j] == 0 || ColumnHeight[j] == rows;
            }

            Twins = (wholeRows ? 2 : 1) * (wholeColumns ? 2 : 1);

            PairCount = 0;
            for (var i = 0; i < rows; i++)
            {
                var length = rowLength[i];
                for (var j = 0; j < length; j++)
                {
                    var p = RowStart[i] + j;
                    H[p] = RowStart[i] + length - 1 - j;
                    V[p] = RowStart[ColumnHeight[j] - 1 - i] + j;
                    if (j + 1 < length)
                    {
                        PairFirst[PairCount] = p;
                        PairSecond[PairCount++] = p + 1;
                    }

                    if (i + 1 < rows && j < rowLength[i + 1])
                    {
                        PairFirst[PairCount] = p;
                        PairSecond[PairCount++] = RowStart[i + 1] + j;
                    }
                }
            }

            // The round: a row move, then a column move.
            CycleOf.AsSpan(0, cells).Fill(-1);
            CycleCount = 0;
            var filled = 0;
            for (var p = 0; p < cells; p++)
            {
                if (CycleOf[p] >= 0)
                {
                    continue;
                }

                CycleStart[CycleCount] = filled;
                var position = 0;
                var q = p;
                do
                {
                    CycleOf[q] = CycleCount;
                    PositionInCycle[q] = position++;
                    CycleCells[filled++] = q;
                    q = V[H[q]];
                }
                while (q != p);

                CycleLength[CycleCount++] = position;
            }

            // Neighbouring cells p, q meet blocks from cycle positions whose difference is p's minus q's
            // modulo the gcd of the two cycles' lengths.
            MaskWork = 0;
            for (var i = 0; i < PairCount; i++)
            {
                var a = CycleOf[PairFirst[i]];
                var b = CycleOf[PairSecond[i]];
                var g = Gcd(CycleLength[a], CycleLength[b]);
                var offset = (PositionInCycle[PairFirst[i]] - PositionInCycle[PairSecond[i]]) % g;
                PairCycleA[i] = a;
                PairCycleB[i] = b;
                PairModulus[i] = g;
                PairOffset[i] = offset < 0 ? offset + g : offset;
                MaskWork += g;
            }
        }
    }

    private sealed class Orbit(int cells)
    {
        public int[] Arrangement { get; } = new int[cells];

        public int Shape { get; set; }

        public int Corner { get; set; }

        public long Size { get; set; }
    }
}
