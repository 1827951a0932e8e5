namespace Ostrel.Game.Infrastructure;

/// <summary>The side <see cref="ArrayAligner"/> packs towards: left and right along rows, top and bottom along columns.</summary>
public enum AlignSide
{
    Left,
    Right,
    Top,
    Bottom,
}
