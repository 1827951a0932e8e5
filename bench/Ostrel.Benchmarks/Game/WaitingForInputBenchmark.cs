using BenchmarkDotNet.Attributes;

namespace Ostrel.Benchmarks.Game;

/// <summary>One headless frame of the game scene while the board waits for a swipe. Should allocate nothing.</summary>
[MemoryDiagnoser]
public class WaitingForInputBenchmark
{
    private WaitingGame _game = null!;

    [GlobalSetup]
    public void Setup() => _game = new WaitingGame();

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void WaitingFrame() => _game.Host.Step();
}
