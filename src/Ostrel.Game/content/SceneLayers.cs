using Ostrel.Engine.Scene;

namespace Ostrel.Content;

/// <summary>The layers the game's scenes use.</summary>
public static class SceneLayers
{
    public const int Board = 8;
    public const int Effects = 9;

    /// <summary>Drawn by nobody: a camera shows only this layer until it has been fitted.</summary>
    public const int Empty = 31;

    public static void Define()
    {
        Layers.Define(Board, "Board");
        Layers.Define(Effects, "Effects");
        Layers.Define(Empty, "Empty");
    }
}
