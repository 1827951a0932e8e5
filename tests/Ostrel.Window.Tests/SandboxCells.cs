using System.Numerics;
using Ostrel.Content;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;

namespace Ostrel.Window.Tests;

/// <summary>
/// Where each board cell of the sandbox lands in a screenshot, worked out from the scene itself (built
/// headless, same camera), so the test reads cells instead of guessing pixels.
/// </summary>
public sealed class SandboxCells
{
    private readonly (int X, int Y)[,] _cells = new (int, int)[PuzzleView.GridWidth, PuzzleView.GridDepth];

    public SandboxCells(int width, int height)
    {
        Screen.SetSize(width, height);
        using var host = new HeadlessHost();
        host.World.LoadScene(new SandboxScene(new GameStartOptions { Seed = 1 }));
        var camera = host.World.FindFirst<Camera>()!;
        for (var x = 0; x < PuzzleView.GridWidth; x++)
        {
            for (var z = 0; z < PuzzleView.GridDepth; z++)
            {
                // A floor point inside the cell, off its centre where the value label sits and towards the
                // far side, which the block in front hides only when it is very tall.
                _cells[x, z] = ToPixel(camera, new Vector3(x + 0.3f, 0f, z + 0.3f), height);
            }
        }

        // The bare base in front of the first row: no block ever stands between it and the camera.
        BasePixel = ToPixel(camera, new Vector3(2.5f, 0f, -0.62f), height);
    }

    public (int X, int Y) BasePixel { get; }

    /// <summary>Which cells show a block: anything that is not the base's own colour.</summary>
    public bool[,] Occupied(PngImage image)
    {
        var bare = image[BasePixel.X, BasePixel.Y];
        var occupied = new bool[PuzzleView.GridWidth, PuzzleView.GridDepth];
        for (var x = 0; x < PuzzleView.GridWidth; x++)
        {
            for (var z = 0; z < PuzzleView.GridDepth; z++)
            {
                var (px, py) = _cells[x, z];
                var p = image[px, py];
                occupied[x, z] = Math.Abs(p.R - bare.R) + Math.Abs(p.G - bare.G) + Math.Abs(p.B - bare.B) > 30;
            }
        }

        return occupied;
    }

    public static int Count(bool[,] occupied)
    {
        var count = 0;
        foreach (var cell in occupied)
        {
            count += cell ? 1 : 0;
        }

        return count;
    }

    private static (int X, int Y) ToPixel(Camera camera, Vector3 world, int height)
    {
        var screen = camera.WorldToScreenPoint(world);

        // Screen y grows upwards from the bottom; image rows go down from the top.
        return ((int)MathF.Round(screen.X), height - 1 - (int)MathF.Round(screen.Y));
    }
}
