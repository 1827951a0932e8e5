/*
 * Times the processor-side work of preparing a frame, with nothing drawn. Setup builds a camera, a
 * light and a 6 by 10 board whose blocks each carry a world-space canvas with a label. The
 * benchmark then gathers the world into a reused draw list and projects the labels it found.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Benchmarks.Rendering;

/// <summary>
/// The managed share of drawing one frame of a full board: the walk that gathers 60 blocks with their
/// labels, and projecting every label through the game camera.
/// </summary>
[MemoryDiagnoser]
public class SceneDrawListBenchmark
{
    private readonly SceneDrawList _list = new();
    private HeadlessHost _host = null!;
    private Camera _camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(2.5f, 12f, -6f);
        // The target is the middle of the board: columns 0 to 5 centre on 2.5 and rows 0 to 9 on
        // 4.5.
        cameraObject.Transform.LookAt(new Vector3(2.5f, 0f, 4.5f));
        _camera = cameraObject.AddComponent<Camera>();
        new SceneObject("Light").AddComponent<DirectionalLight>();

        // One mesh is shared by all the blocks, so the scene has 60 renderers but a single
        // geometry.
        var mesh = MeshFactory.BevelledBox(new Vector3(0.9f, 0.6f, 0.9f), 0.12f);
        var board = new SceneObject("Board");
        for (var x = 0; x < 6; x++)
        {
            for (var z = 0; z < 10; z++)
            {
                var block = new SceneObject($"Block {x},{z}");
                block.Transform.SetParent(board.Transform, worldPositionStays: false);
                block.Transform.LocalPosition = new Vector3(x, 0f, z);
                block.AddComponent<MeshFilter>().SharedMesh = mesh;
                block.AddComponent<MeshRenderer>();
                var canvas = new SceneObject("Canvas");
                canvas.Transform.SetParent(block.Transform, worldPositionStays: false);
                canvas.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
                canvas.AddComponent<Label>().Text = "16";
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public float GatherAndProjectLabels()
    {
        // Gather comes first because the labels read below are the ones it collects from the
        // world.
        _list.Gather(_host.World);
        var sum = 0f;
        var labels = _list.WorldLabels;
        for (var i = 0; i < labels.Count; i++)
        {
            sum += _camera.WorldToScreenPoint(labels[i].Transform.Position).X;
        }

        // Returning the sum keeps the projections from being discarded as unused work.
        return sum;
    }
}
