using Ostrel.Engine.Logging;

namespace Ostrel.Game.Infrastructure;

/// <summary>
/// Swipes the player made while the board was busy, oldest first, each with its stamp, played one by one
/// as the board comes to rest. When full, the oldest goes to make room and the log says so: input is
/// never lost without a word. A fixed ring, so keeping a swipe allocates nothing.
/// </summary>
public sealed class PendingSwipes
{
    public const int DefaultCapacity = 4;

    private static readonly string[] DropLines =
    [
        "input: swipe queue full, the oldest (Up) dropped",
        "input: swipe queue full, the oldest (Down) dropped",
        "input: swipe queue full, the oldest (Right) dropped",
        "input: swipe queue full, the oldest (Left) dropped",
    ];

    private readonly Direction[] _directions;
    private readonly int[] _stamps;
    private int _head;

    public PendingSwipes(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _directions = new Direction[capacity];
        _stamps = new int[capacity];
    }

    public int Capacity => _directions.Length;

    public int Count { get; private set; }

    /// <summary>Swipes dropped to make room since the queue was made.</summary>
    public int Dropped { get; private set; }

    public void Enqueue(Direction direction, int stamp)
    {
        if (Count == Capacity)
        {
            var oldest = _directions[_head];
            _head = (_head + 1) % Capacity;
            Count--;
            Dropped++;
            Log.Warning(DropLines[(int)oldest & 3]);
        }

        var tail = (_head + Count) % Capacity;
        _directions[tail] = direction;
        _stamps[tail] = stamp;
        Count++;
    }

    public bool TryDequeue(out Direction direction, out int stamp)
    {
        if (Count == 0)
        {
            direction = default;
            stamp = 0;
            return false;
        }

        direction = _directions[_head];
        stamp = _stamps[_head];
        _head = (_head + 1) % Capacity;
        Count--;
        return true;
    }

    /// <summary>Forgets every kept swipe (an undo, a new game): they were made for a board that is gone.</summary>
    public void Clear()
    {
        _head = 0;
        Count = 0;
    }
}
