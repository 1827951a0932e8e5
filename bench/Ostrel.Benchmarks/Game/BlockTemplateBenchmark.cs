using BenchmarkDotNet.Attributes;
using Ostrel.Content;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Scene;
using Ostrel.Game.Presentation;

namespace Ostrel.Benchmarks.Game;

/// <summary>
/// What filling a board costs: sixty blocks from the game's template, then gone again. From the second round
/// on, as from a player's second game, the blocks take the models the last round's blocks gave back.
/// </summary>
[MemoryDiagnoser]
public class BlockTemplateBenchmark
{
    private HeadlessHost _host = null!;
    private Template<Block> _template = null!;
    private SceneObject _board = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _template = BlockTemplate.Create(0);
        _board = new SceneObject("Board");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int SixtyBlocks()
    {
        for (var i = 0; i < 60; i++)
        {
            _template.Instantiate(_board.Transform);
        }

        var count = _board.Transform.ChildCount;
        for (var i = count - 1; i >= 0; i--)
        {
            _board.Transform.GetChild(i).SceneObject.DestroyImmediate();
        }

        _host.Step();
        return count;
    }
}
