using BenchmarkDotNet.Attributes;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Benchmarks.Board;

/// <summary>
/// One move on the plain board, with its facts, against the same move through the scene board. A
/// filled start board keeps merging for a while, so each iteration starts from the same saved state.
/// </summary>
[MemoryDiagnoser]
public class BoardModelBenchmarks
{
    private static readonly Direction[] Swipes = [Direction.Left, Direction.Up, Direction.Right, Direction.Down, Direction.Left, Direction.Down];

    private readonly BoardModel _model = new(1);
    private BoardState _start = null!;

    [GlobalSetup]
    public void Setup()
    {
        _model.Fill();
        _start = _model.Snapshot();
    }

    /// <summary>Six moves of a fresh game, merges and all; then the start is put back (no allocation either).</summary>
    [Benchmark]
    public int SixMovesOfAFreshGame()
    {
        _model.Restore(_start);
        var facts = 0;
        foreach (var swipe in Swipes)
        {
            facts += _model.Move(swipe).Length;
        }

        return facts + _model.Score;
    }
}
