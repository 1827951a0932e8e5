using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Tweening;

namespace Ostrel.Benchmarks.Loop;

/// <summary>
/// One headless frame of a busy scene: 1,000 scene objects each with an updating component, and 200
/// endless tweens (moves, values and sequences) so they never finish. Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost _host = null!;

    public float Sink { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < 1000; i++)
        {
            var obj = new SceneObject($"object {i}");
            obj.Transform.LocalPosition = new Vector3(i % 10, 0, i / 10);
            obj.AddComponent<Spinner>();
        }

        var roots = _host.World.Roots;
        for (var i = 0; i < 100; i++)
        {
            var target = roots[i].Transform;
            Tweens.MoveLocal(target, target.LocalPosition + Vector3.UnitY, 0.5f + (i % 7 * 0.1f)).SetEase(Ease.InOutSine).SetLoops(-1);
        }

        for (var i = 0; i < 60; i++)
        {
            Tweens.Value(0f, 1f, 0.3f + (i % 5 * 0.1f), v => Sink = v).SetLoops(-1);
        }

        for (var i = 0; i < 40; i++)
        {
            var target = roots[100 + i].Transform;
            var start = target.LocalPosition;
            Tweens.Sequence()
                .AppendInterval(0.2f)
                .Append(Tweens.MoveLocal(target, start + Vector3.UnitX, 1f).SetEase(Ease.OutBack))
                .Append(Tweens.MoveLocal(target, start, 0f))
                .AppendInterval(0.2f)
                .SetLoops(-1)
                .SetLink(target.SceneObject);
        }

        // Past the first loops, so lists have grown and every tween has captured its start.
        _host.Step(600);
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private sealed class Spinner : Component
    {
        protected override void Update() =>
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.DeltaTime);
    }
}
