using System.Collections;
using BenchmarkDotNet.Attributes;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Reactive;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Tasks;
using R3;

namespace Ostrel.Benchmarks.Loop;

/// <summary>
/// One headless frame with the frame-driven services busy: R3 update and after-update streams, value
/// observers, tasks waiting on a condition and routines that yield every frame. Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameWithStreamsBenchmark
{
    private readonly CancellationTokenSource _stop = new();
    private HeadlessHost _host = null!;

    public int Counter { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<Owner>();
        for (var i = 0; i < 100; i++)
        {
            ReactiveStreams.EveryUpdate().Subscribe(_ => Counter++).AddTo(owner);
            ReactiveStreams.EveryAfterUpdate().Subscribe(_ => Counter--).AddTo(owner);
            this.ObserveEveryValueChanged(b => b.Counter / 1000).Subscribe(_ => { }).AddTo(owner);
        }

        for (var i = 0; i < 50; i++)
        {
            FrameTasks.WaitUntil(() => _stop.IsCancellationRequested, _stop.Token).Forget();
        }

        for (var i = 0; i < 20; i++)
        {
            _host.Context.Routines.Start(owner, Forever());
        }

        _host.Step(600);
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _stop.Cancel();
        _host.Dispose();
        _stop.Dispose();
    }

    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    private sealed class Owner : Component
    {
    }
}
