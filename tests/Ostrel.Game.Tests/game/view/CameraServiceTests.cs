/*
 * Checks that CameraService picks the live view by setting the priorities of two virtual cameras,
 * and that the world camera then moves there through its CameraBrain. The constructor builds the
 * small scene by hand and passes it to Configure; the tests switch with SetLiveCamera and step the
 * host to let the blend run.
 */
using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.View;

public sealed class CameraServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CameraService _service;
    private readonly VirtualCamera _main;
    private readonly VirtualCamera _result;
    private readonly Camera _world;

    public CameraServiceTests()
    {
        var worldObject = new SceneObject("World Camera");
        _world = worldObject.AddComponent<Camera>();
        // The blend time must match the RunSeconds(0.5f) calls below, which expect the camera to
        // have arrived by then.
        worldObject.AddComponent<CameraBrain>().DefaultBlend = 0.5f;
        var ui = new SceneObject("UI Camera").AddComponent<Camera>();
        _main = new SceneObject("Main VCam").AddComponent<VirtualCamera>();
        _main.Transform.Position = new Vector3(2.5f, 14f, -6f);
        _result = new SceneObject("Result VCam").AddComponent<VirtualCamera>();
        _result.Transform.Position = new Vector3(-8f, 6f, 4f);
        // 3 and 7 differ from the 0 and 10 that a switch writes, so an untouched priority can be
        // told from a written one.
        _result.Priority = 3;
        _main.Priority = 7;
        _service = new SceneObject("Service").AddComponent<CameraService>();
        _service.Configure(_world, ui, _main, _result);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each row holds the calls made in order, then the expected Main and Result priorities. Result
    /// followed by Main ends at (10, 0), so the last valid call wins. Undefined kinds such as 7 or
    /// -1 change nothing, which leaves either the previous switch or the starting (7, 3).
    /// </summary>
    public static TheoryData<CameraService.CameraKind[], int, int> Switches => new()
    {
        { [], 7, 3 },
        { [CameraService.CameraKind.Main], 10, 0 },
        { [CameraService.CameraKind.Result], 0, 10 },
        { [CameraService.CameraKind.Result, CameraService.CameraKind.Main], 10, 0 },
        { [CameraService.CameraKind.Main, CameraService.CameraKind.Main], 10, 0 },
        { [CameraService.CameraKind.Result, (CameraService.CameraKind)7], 0, 10 },
        { [(CameraService.CameraKind)(-1)], 7, 3 },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void SetLiveCameraSetsTheTwoPriorities(CameraService.CameraKind[] calls, int mainPriority, int resultPriority)
    {
        foreach (var kind in calls)
        {
            _service.SetLiveCamera(kind);
        }

        Assert.Equal((mainPriority, resultPriority), (_main.Priority, _result.Priority));
    }

    [Fact]
    public void TheWorldCameraArrivesAtTheLiveViewAfterTheBlend()
    {
        _service.SetLiveCamera(CameraService.CameraKind.Main);
        _host.Step();
        // The first live camera is taken at once, without a blend, so the positions match exactly;
        // after a blend a small tolerance is allowed.
        Assert.Equal(_main.Transform.Position, _world.Transform.Position);

        _service.SetLiveCamera(CameraService.CameraKind.Result);
        _host.RunSeconds(0.5f);
        Assert.True(Vector3.Distance(_result.Transform.Position, _world.Transform.Position) < 1e-3f);

        _service.SetLiveCamera(CameraService.CameraKind.Main);
        _host.RunSeconds(0.5f);
        Assert.True(Vector3.Distance(_main.Transform.Position, _world.Transform.Position) < 1e-3f);
        Assert.Same(_service.WorldCamera, _world);
    }

    [Fact]
    public void ResetNamesTheObjectAfterTheService()
    {
        _service.Reset();
        Assert.Equal("CameraService", _service.SceneObject.Name);
    }
}
