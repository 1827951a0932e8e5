using System.Numerics;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Rendering;

/// <summary>
/// Put on the world camera's object: every frame after the updates it moves the camera to the live
/// virtual camera. When the live camera changes it blends from where the camera is to the new one's
/// pose and field of view over <see cref="DefaultBlend"/> seconds of game time, easing in and out;
/// the first live camera, or a blend time of zero, is a cut.
/// </summary>
public class CameraBrain : Component
{
    private Camera? _camera;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private float _fromFieldOfView;
    private float _blendElapsed;
    private float _blendDuration;

    /// <summary>Seconds a change of live camera takes.</summary>
    public float DefaultBlend { get; set; } = 1f;

    /// <summary>The virtual camera the brain follows or blends towards; none before the first.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    public bool IsBlending => ActiveVirtualCamera is not null && !BlendDone;

    /// <summary>The camera on the same object, which the brain moves.</summary>
    public Camera? OutputCamera => _camera is { IsDestroyed: false } ? _camera : _camera = GetComponent<Camera>();

    // Frame times summed in floats fall a hair short of the whole; a blend that close is done.
    private bool BlendDone => _blendElapsed >= _blendDuration - 1e-4f;

    internal void Follow(VirtualCamera? live)
    {
        if (live is null)
        {
            // Nothing to follow: the camera stays put and the next live camera cuts in.
            ActiveVirtualCamera = null;
            return;
        }

        var camera = OutputCamera;
        if (!ReferenceEquals(live, ActiveVirtualCamera))
        {
            var previous = ActiveVirtualCamera;
            ActiveVirtualCamera = live;
            _blendElapsed = 0f;
            _blendDuration = previous is null ? 0f : Math.Max(0f, DefaultBlend);
            _fromPosition = Transform.Position;
            _fromRotation = Transform.Rotation;
            _fromFieldOfView = camera?.FieldOfView ?? live.FieldOfView;
        }

        // The switch happened during this frame, so its time already counts towards the blend.
        if (!BlendDone)
        {
            _blendElapsed += Clock.DeltaTime;
        }

        var target = live.Transform;
        if (BlendDone)
        {
            Transform.SetPositionAndRotation(target.Position, target.Rotation);
            if (camera is not null)
            {
                camera.FieldOfView = live.FieldOfView;
            }

            return;
        }

        // The target may move during the blend (an orbit), so it is read fresh every frame.
        var t = EaseInOut(_blendElapsed / _blendDuration);
        Transform.SetPositionAndRotation(
            Vector3.Lerp(_fromPosition, target.Position, t),
            Quaternion.Slerp(_fromRotation, target.Rotation, t));
        if (camera is not null)
        {
            camera.FieldOfView = _fromFieldOfView + ((live.FieldOfView - _fromFieldOfView) * t);
        }
    }

    protected internal override void Awake()
    {
        World.ContextOrNull?.GetSystem<VirtualCameraRegistry>().Add(this);
    }

    protected internal override void OnDestroy()
    {
        World.ContextOrNull?.TryGetSystem<VirtualCameraRegistry>()?.Remove(this);
    }

    private static float EaseInOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
