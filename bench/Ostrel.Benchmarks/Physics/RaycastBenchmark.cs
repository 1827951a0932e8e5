/*
 * Compares two ways of casting one ray into a grid of 60 box colliders built once in Setup. Direct
 * asks for the hit immediately, while Batch sends the same ray through one-element command and
 * result arrays. Those arrays are fields, so the benchmark itself creates none per call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Physics;
using Ostrel.Engine.Scene;

namespace Ostrel.Benchmarks.Physics;

/// <summary>Rays against a board's worth of box colliders (6 x 10), directly and as a one-command batch.</summary>
[MemoryDiagnoser]
public class RaycastBenchmark
{
    private readonly RaycastCommand[] _command = new RaycastCommand[1];
    private readonly RaycastHit[] _result = new RaycastHit[1];
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var x = 0; x < 6; x++)
        {
            for (var z = 0; z < 10; z++)
            {
                var o = new SceneObject("cell");
                o.Transform.Position = new Vector3(x, 0, z);
                o.AddComponent<BoxCollider>();
            }
        }

        // Starts 10 above the cell at x = 2, z = 4 and points straight down; keep it equal to the
        // ray in Direct, or the two timings stop being comparable.
        _command[0] = new RaycastCommand(new Vector3(2, 10, 4), -Vector3.UnitY, 100f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public float Direct() => Ostrel.Engine.Physics.Physics.Raycast(new Vector3(2, 10, 4), -Vector3.UnitY, 100f).Distance;

    [Benchmark]
    public float Batch()
    {
        // Complete has to come before the result is read, since it waits for the batch to finish.
        Ostrel.Engine.Physics.Physics.ScheduleBatch(_command, _result).Complete();
        return _result[0].Distance;
    }
}
