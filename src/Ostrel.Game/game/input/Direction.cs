namespace Ostrel.Game.Infrastructure;

/// <summary>Which way a swipe went; <see cref="Up"/> is towards the top of the screen.</summary>
public enum Direction
{
    Up = 0,
    Down = 1,
    Right = 2,
    Left = 3,
}
