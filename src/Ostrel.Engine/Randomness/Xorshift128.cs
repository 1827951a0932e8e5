namespace Ostrel.Engine.Randomness;

/// <summary>
/// A small, fast, seedable generator (xorshift128). A value type so that a system can own one without
/// allocating; copy it to fork a sequence.
/// </summary>
public struct Xorshift128
{
    private uint _x;
    private uint _y;
    private uint _z;
    private uint _w;

    public Xorshift128(int seed)
    {
        // Spread the seed over the four words so that nearby seeds give unrelated sequences.
        var s = (uint)seed;
        _x = s;
        _y = (1812433253u * (_x ^ (_x >> 30))) + 1;
        _z = (1812433253u * (_y ^ (_y >> 30))) + 2;
        _w = (1812433253u * (_z ^ (_z >> 30))) + 3;
        if ((_x | _y | _z | _w) == 0)
        {
            _w = 1;
        }
    }

    public uint NextUInt()
    {
        var t = _x ^ (_x << 11);
        _x = _y;
        _y = _z;
        _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>An integer in [min, max); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive + ((maxInclusive - minInclusive) * Value());

    /// <summary>A float in [0, 1].</summary>
    public float Value() => (NextUInt() & 0xFFFFFF) / (float)0xFFFFFF;
}
