/*
 * Times one move plus the merge question on a real scene board run by a headless host. Setup
 * places the blocks of a HardBoards layout on a PuzzleView and steps one frame, then MoveThenSolve
 * runs again and again on that one board. Nothing is reset between calls, so each starts from the
 * table the last one left.
 */
using BenchmarkDotNet.Attributes;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;

namespace Ostrel.Benchmarks.Board;

/// <summary>
/// What the game does after each swipe, less the animation: one move, then the solver. The board
/// never merges, so alternating left and right moves keeps it in a steady state.
/// </summary>
[MemoryDiagnoser]
public class MoveCycleBenchmarks
{
    private HeadlessHost _host = null!;
    private PuzzleView _board = null!;
    private bool _right;

    /// <summary>
    /// Only layouts whose levels are all different fit here: a merge would change the blocks for
    /// good, and later calls would time another board.
    /// </summary>
    [Params("12-distinct", "24-distinct")]
    public string Board { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.RemoveStandardError();
        _host = new HeadlessHost();
        var root = new SceneObject("Board");
        _board = root.AddComponent<PuzzleView>();
        _board.Configure(root.Transform, BlockTemplate(), new Random(1));
        var levels = HardBoards.Levels(Board);
        for (var x = 0; x < PuzzleView.GridWidth; x++)
        {
            for (var z = 0; z < PuzzleView.GridDepth; z++)
            {
                // Cells marked "-" come back as null and stay empty.
                if (levels[x, z] is { } level)
                {
                    _board.PlaceBlock(x, z, level);
                }
            }
        }

        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public bool MoveThenSolve()
    {
        // Flipped before use, so the first call moves right. Repeating one direction would soon
        // leave nothing to slide.
        _right = !_right;
        if (_right)
        {
            _board.MoveRight();
        }
        else
        {
            _board.MoveLeft();
        }

        return _board.CanMerge();
    }

    private static Template<Block> BlockTemplate() => new("Block", root =>
    {
        var models = new SceneObject[50];
        for (var i = 0; i < models.Length; i++)
        {
            models[i] = new SceneObject(root.World, $"Model {i}");
            models[i].Transform.SetParent(root.Transform, worldPositionStays: false);
            var label = new SceneObject(root.World, "Label");
            label.Transform.SetParent(models[i].Transform, worldPositionStays: false);
            label.AddComponent<Canvas>();
        }

        var block = root.AddComponent<Block>();
        block.SetModels(models);
        block.Setup();
    });
}
