using Ostrel.Engine.Hosting;
using Ostrel.Engine.Loop;

namespace Ostrel.Engine.Rendering;

/// <summary>
/// The virtual cameras and camera brains of one engine run. In the late-update phase, after the
/// components and after-update streams have moved things, it lets every brain follow its live camera.
/// </summary>
public sealed class VirtualCameraRegistry : IEngineSystem, IFrameSystem, IActivitySource
{
    private static long s_stamps;
    private readonly List<VirtualCamera> _cameras = [];
    private readonly List<CameraBrain> _brains = [];
    private Loop.GameClock? _clock;

    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    public void Attach(EngineContext context)
    {
        _clock = context.Clock;
        context.Loop.Add(FramePhase.LateUpdate, SystemOrder.CameraBrain, this);
        context.Activity.Add(this);
    }

    bool IActivitySource.IsActive
    {
        get
        {
            // Blends go in scaled time: with time stopped the camera stays where it is.
            if (_clock is { TimeScale: 0f })
            {
                return false;
            }

            for (var i = 0; i < _brains.Count; i++)
            {
                if (_brains[i].IsBlending && _brains[i].IsActiveAndEnabled)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The active virtual camera of highest priority, the latest activated or raised among equals; none if none is active.</summary>
    public VirtualCamera? FindLive()
    {
        VirtualCamera? best = null;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            var active = camera.IsActiveAndEnabled;
            if (active && !camera.WasActive)
            {
                camera.Stamp = NextStamp();
            }

            camera.WasActive = active;
            if (active && (best is null || camera.Priority > best.Priority || (camera.Priority == best.Priority && camera.Stamp > best.Stamp)))
            {
                best = camera;
            }
        }

        return best;
    }

    public void Tick()
    {
        var live = FindLive();
        for (var i = 0; i < _brains.Count; i++)
        {
            var brain = _brains[i];
            if (brain.IsActiveAndEnabled)
            {
                brain.Follow(live);
            }
        }
    }

    internal static long NextStamp() => Interlocked.Increment(ref s_stamps);

    internal void Add(VirtualCamera camera)
    {
        if (!_cameras.Contains(camera))
        {
            camera.WasActive = camera.IsActiveAndEnabled;
            _cameras.Add(camera);
        }
    }

    internal void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Add(CameraBrain brain)
    {
        if (!_brains.Contains(brain))
        {
            _brains.Add(brain);
        }
    }

    internal void Remove(CameraBrain brain) => _brains.Remove(brain);
}
