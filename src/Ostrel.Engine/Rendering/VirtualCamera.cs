using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Rendering;

/// <summary>
/// A view the camera brain can make live: its transform is the pose, <see cref="FieldOfView"/> the
/// lens. The active virtual camera of highest <see cref="Priority"/> is live; of equal priorities, the
/// one most recently activated or raised.
/// </summary>
public class VirtualCamera : Component
{
    private int _priority;

    public int Priority
    {
        get => _priority;
        set
        {
            if (value > _priority)
            {
                Stamp = VirtualCameraRegistry.NextStamp();
            }

            _priority = value;
        }
    }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>When it was last activated or raised; later wins among equal priorities.</summary>
    internal long Stamp { get; set; }

    /// <summary>Whether it was active at the brain's last look, to notice re-activation.</summary>
    internal bool WasActive { get; set; }

    protected internal override void Awake()
    {
        Stamp = VirtualCameraRegistry.NextStamp();
        World.ContextOrNull?.GetSystem<VirtualCameraRegistry>().Add(this);
    }

    protected internal override void OnDestroy()
    {
        World.ContextOrNull?.TryGetSystem<VirtualCameraRegistry>()?.Remove(this);
    }
}
