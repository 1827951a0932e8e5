using CommonKit.Presentation;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Game.Presentation;

/// <summary>
/// Keeps the whole board in view in any window shape: a hidden camera at the main view's pose is fitted
/// to the screen, and its field of view is handed to the virtual cameras. Fits again when the window
/// changes shape.
/// </summary>
public class BoardFramer : Component
{
    private Camera _fitCamera = null!;
    private PerspectiveCameraFitter _fitter = null!;
    private VirtualCamera[] _virtualCameras = [];
    private float _baseFieldOfView;
    private int _width;
    private int _height;

    public void Configure(Camera fitCamera, PerspectiveCameraFitter fitter, params VirtualCamera[] virtualCameras)
    {
        _fitCamera = fitCamera;
        _fitter = fitter;
        _virtualCameras = virtualCameras;
        _baseFieldOfView = fitCamera.FieldOfView;
    }

    protected override void LateUpdate()
    {
        if (Context.Screen.IsEmpty)
        {
            return;
        }

        if (Context.Screen.Width != _width || Context.Screen.Height != _height)
        {
            // The fitter ran at its own start; a later change of shape starts over from the scene's value.
            if (_width != 0)
            {
                _fitCamera.FieldOfView = _baseFieldOfView;
                _fitter.Refit();
            }

            _width = Context.Screen.Width;
            _height = Context.Screen.Height;
        }

        for (var i = 0; i < _virtualCameras.Length; i++)
        {
            _virtualCameras[i].FieldOfView = _fitCamera.FieldOfView;
        }
    }
}
