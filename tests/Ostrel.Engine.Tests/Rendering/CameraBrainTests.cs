/*
 * Checks how a CameraBrain picks one virtual camera and moves the real camera to its pose and
 * field of view. The constructor puts the Camera and the brain on one scene object, tests add
 * virtual cameras through Virtual, and stepping the headless host makes the brain choose and
 * blend. Changes to priority or active state are therefore asserted only after a step. xUnit
 * builds a new instance per test, so host and brain start fresh.
 */
using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Tests.Rendering;

public sealed class CameraBrainTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CameraBrain _brain;
    private readonly Camera _camera;

    public CameraBrainTests()
    {
        var cameraObject = new SceneObject("World Camera");
        _camera = cameraObject.AddComponent<Camera>();
        _brain = cameraObject.AddComponent<CameraBrain>();
        // One second is the length the blend tests count on: two runs of 0.5 s must finish a blend
        // exactly.
        _brain.DefaultBlend = 1f;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheFirstLiveCameraIsACut()
    {
        var main = Virtual("Main", 10, new Vector3(0, 10, -8), 40f);

        _host.Step();

        Assert.Same(main, _brain.ActiveVirtualCamera);
        AssertPose(main, _camera);
        Assert.False(_brain.IsBlending);
    }

    [Fact]
    public void RaisingAnotherCameraBlendsToItsPoseAndLensInTheBlendTime()
    {
        var main = Virtual("Main", 10, new Vector3(0, 10, -8), 40f);
        var result = Virtual("Result", 0, new Vector3(6, 4, 2), 60f);
        result.Transform.LookAt(Vector3.Zero);
        _host.Step();

        // Main has 10, so 20 makes Result win at the next step; the blend then starts from Main's
        // pose.
        result.Priority = 20;
        _host.RunSeconds(0.5f);

        Assert.Same(result, _brain.ActiveVirtualCamera);
        Assert.True(_brain.IsBlending);
        // Halfway, X must have left 0 without reaching 6 and the field of view must lie between 40
        // and 60. The wide ranges leave the easing curve free.
        var position = _camera.Transform.Position;
        Assert.InRange(position.X, 0.5f, 5.5f);
        Assert.InRange(_camera.FieldOfView, 41f, 59f);

        _host.RunSeconds(0.5f);
        AssertPose(result, _camera);
        Assert.False(_brain.IsBlending);

        // After the blend the camera keeps following a moving live camera.
        result.Transform.Position = new Vector3(-3, 5, 1);
        _host.Step();
        AssertPose(result, _camera);
        _ = main;
    }

    [Fact]
    public void BlendEasesInAndOut()
    {
        Virtual("Main", 10, Vector3.Zero, 60f);
        var result = Virtual("Result", 0, new Vector3(10, 0, 0), 60f);
        _host.Step();
        result.Priority = 20;
        // This step starts the blend before sampling, so the samples hold only positions under
        // way.
        _host.Step();

        var samples = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            _host.Step();
            samples.Add(_camera.Transform.Position.X);
        }

        // Differences between neighbouring samples stand for speed. A linear blend would give
        // three equal steps and fail the factor of 3 below.
        var firstStep = samples[1] - samples[0];
        var middleStep = samples[30] - samples[29];
        var lastStep = samples[58] - samples[57];
        Assert.True(middleStep > firstStep * 3f, $"middle {middleStep} vs start {firstStep}");
        Assert.True(middleStep > lastStep * 3f, $"middle {middleStep} vs end {lastStep}");
        Assert.Equal(10f, samples[^1], 4);
    }

    [Fact]
    public void EqualPrioritiesGoToTheMostRecentlyActivatedOrRaised()
    {
        var a = Virtual("A", 10, new Vector3(1, 0, 0), 60f);
        var b = Virtual("B", 10, new Vector3(2, 0, 0), 60f);
        // Without a blend a change of camera is complete in one step, which the final pose check
        // relies on.
        _brain.DefaultBlend = 0f;
        _host.Step();
        Assert.Same(b, _brain.ActiveVirtualCamera);

        // Switching A off and on leaves its priority at 10, so only the newer activation can put
        // it ahead of B.
        a.SceneObject.SetActive(false);
        _host.Step();
        a.SceneObject.SetActive(true);
        _host.Step();
        Assert.Same(a, _brain.ActiveVirtualCamera);

        // B ends on the value it began with; the rise from 5 to 10 is what makes it the latest
        // among equals.
        b.Priority = 5;
        b.Priority = 10;
        _host.Step();
        Assert.Same(b, _brain.ActiveVirtualCamera);
        AssertPose(b, _camera);
    }

    [Fact]
    public void InactiveOrDestroyedCamerasAreNeverLive()
    {
        var low = Virtual("Low", 1, new Vector3(1, 0, 0), 60f);
        var high = Virtual("High", 50, new Vector3(2, 0, 0), 60f);
        high.SceneObject.SetActive(false);
        _host.Step();
        Assert.Same(low, _brain.ActiveVirtualCamera);

        low.SceneObject.Destroy();
        // Destroy takes effect at the end of a frame, so the first step removes the camera and the
        // second lets the brain choose with none left.
        _host.Step();
        _host.Step();
        Assert.Null(_brain.ActiveVirtualCamera);
    }

    private static VirtualCamera Virtual(string name, int priority, Vector3 position, float fieldOfView)
    {
        var camera = new SceneObject(name).AddComponent<VirtualCamera>();
        camera.Priority = priority;
        camera.FieldOfView = fieldOfView;
        camera.Transform.Position = position;
        return camera;
    }

    private static void AssertPose(VirtualCamera expected, Camera actual)
    {
        Assert.Equal(expected.Transform.Position.X, actual.Transform.Position.X, 4);
        Assert.Equal(expected.Transform.Position.Y, actual.Transform.Position.Y, 4);
        Assert.Equal(expected.Transform.Position.Z, actual.Transform.Position.Z, 4);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.9999 allows about 1.6 degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(expected.Transform.Rotation, actual.Transform.Rotation)) > 0.9999f, "rotation differs");
        Assert.Equal(expected.FieldOfView, actual.FieldOfView, 4);
    }
}
