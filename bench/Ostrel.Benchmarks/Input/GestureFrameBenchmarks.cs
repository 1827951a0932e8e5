using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;
using Ostrel.Engine.UI;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Benchmarks.Input;

/// <summary>
/// One headless frame while a finger drags without passing the swipe threshold: the devices, the action
/// maps and the gesture service's move handler. Should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class GestureFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private GestureDetectService _service = null!;
    private InputDevices _devices = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        Screen.SetSize(1080, 1920);
        _host = new HeadlessHost();
        _service = new GestureDetectService();
        _service.Enable();
        _devices = InputDevices.Current;
        _devices.PointerDown(new Vector2(500, 500));
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _service.Dispose();
        _host.Dispose();
    }

    [Benchmark]
    public void DragFrame()
    {
        // Alternates between two points 2 px apart, so the drag never becomes a swipe.
        _step ^= 1;
        _devices.PointerMove(new Vector2(500 + (2 * _step), 500));
        _host.Step();
    }
}
