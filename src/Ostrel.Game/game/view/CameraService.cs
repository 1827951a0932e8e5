/*
 * Holds the scene's cameras and chooses between the main and result views by setting virtual
 * camera priorities. Configure must run before anything else is used, as the camera fields start
 * out null.
 */
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;

namespace Ostrel.Game.Presentation;

/// <summary>The scene's world and UI cameras and the two views the world camera can take.</summary>
public class CameraService : Component
{
    /// <summary>
    /// ResultFramer has its own LivePriority of 10 and treats a view at or above it as live, so the
    /// two values must change together.
    /// </summary>
    private const int LivePriority = 10;
    private const int IdlePriority = 0;

    private Camera _worldCamera = null!;
    private Camera _uiCamera = null!;
    private VirtualCamera _mainVirtualCamera = null!;
    private VirtualCamera _resultVirtualCamera = null!;

    public enum CameraKind
    {
        Main = 0,
        Result = 1,
    }

    public Camera WorldCamera => _worldCamera;

    public Camera UICamera => _uiCamera;

    public VirtualCamera ResultVirtualCamera => _resultVirtualCamera;

    /// <summary>The scene builder hands the service its cameras.</summary>
    public void Configure(Camera worldCamera, Camera uiCamera, VirtualCamera mainVirtualCamera, VirtualCamera resultVirtualCamera)
    {
        _worldCamera = worldCamera;
        _uiCamera = uiCamera;
        _mainVirtualCamera = mainVirtualCamera;
        _resultVirtualCamera = resultVirtualCamera;
    }

    /// <summary>
    /// Sets both priorities on each switch, so one view stands at 10 and the other at 0. Dropping
    /// the result view to 0 also lets ResultFramer notice when it next goes live and frame the
    /// blocks again.
    /// </summary>
    public void SetLiveCamera(CameraKind cameraKind)
    {
        switch (cameraKind)
        {
            case CameraKind.Main:
                _mainVirtualCamera.Priority = LivePriority;
                _resultVirtualCamera.Priority = IdlePriority;
                break;
            case CameraKind.Result:
                _mainVirtualCamera.Priority = IdlePriority;
                _resultVirtualCamera.Priority = LivePriority;
                break;
        }
    }

    /// <summary>Authoring reset: names the object after the service.</summary>
    public void Reset() => SceneObject.Name = nameof(CameraService);
}
