namespace Ostrel.Game.Infrastructure;

/// <summary>
/// Stamps each swipe with the moment the player made it, in milliseconds from the start of the game, on
/// the real clock: a pause to think is part of the pace, however long the window waited for an event.
/// A gap longer than <see cref="LongestGapMilliseconds"/> counts as that long, so a replay never stands
/// still for minutes where the player went away.
/// </summary>
public sealed class SwipeClock
{
    public const int LongestGapMilliseconds = 3000;

    private double _lastSeconds = double.NaN;

    /// <summary>The stamp of the last swipe made, or where the game began.</summary>
    public int Last { get; private set; }

    /// <summary>The game starts (or goes on from a kept game's last stamp) at <paramref name="nowSeconds"/>.</summary>
    public void Restart(double nowSeconds, int fromMilliseconds = 0)
    {
        _lastSeconds = nowSeconds;
        Last = Math.Max(0, fromMilliseconds);
    }

    /// <summary>The stamp of a swipe (or an undo) made at <paramref name="nowSeconds"/>; never before the one ahead of it.</summary>
    public int Stamp(double nowSeconds)
    {
        if (double.IsNaN(_lastSeconds))
        {
            _lastSeconds = nowSeconds;
        }

        var gap = Math.Clamp((nowSeconds - _lastSeconds) * 1000.0, 0.0, LongestGapMilliseconds);
        _lastSeconds = nowSeconds;
        Last = (int)Math.Min(int.MaxValue, Last + Math.Round(gap));
        return Last;
    }
}
