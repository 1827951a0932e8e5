using System.Numerics;
using CommonKit.Extensions;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace CommonKit.Presentation;

/// <summary>
/// Widens a perspective camera, or moves it back, in small steps when the scene starts until every
/// locator projects into the screen below the top UI band; sub-cameras then take over the result.
/// With <see cref="WideMargin"/> set, a window wider than <see cref="WideAspect"/> times its height keeps
/// no top band: there the field of view is fitted both ways, so the locators fill the height less that margin.
/// </summary>
public class PerspectiveCameraFitter : Component
{
    public static readonly float CanvasHeight = 1920f;

    private const float FieldOfViewStep = 0.1f;
    private const float PositionStep = 0.1f;

    // A locator behind the camera never comes into view; these bound the search.
    private const int MaxSteps = 1800;
    private const float MaxFieldOfView = 179f;

    private Camera? _drawCamera;
    private FitMethod _fitMethod;
    private int _layerMaskCache;
    private Transform[] _locators = [];
    private ScreenRect _screenRect;
    private Camera[] _subCameras = [];
    private float _uiTopOffset;
    private bool _awoken;
    private bool _maskHidden;

    public enum FitMethod
    {
        FieldOfView = 0,
        CameraPositionZ = 1,
    }

    /// <summary>
    /// Share of the height kept free above and below the locators in a wide window, where the field of
    /// view narrows as well as widens to fill the height; null fits every shape by widening alone.
    /// </summary>
    public float? WideMargin { get; set; }

    /// <summary>Width over height beyond which a window counts as wide for <see cref="WideMargin"/>.</summary>
    public float WideAspect { get; set; } = 1f;

    /// <summary>True when the last fit filled the height of a wide window.</summary>
    public bool FilledHeight { get; private set; }

    /// <summary>The area the locators must land in, as the last start measured it.</summary>
    internal ScreenRect ScreenRect => _screenRect;

    /// <summary>Scene set-up. Called before the object wakes, or right after it, before the scene starts.</summary>
    public void Configure(Camera drawCamera, FitMethod fitMethod, Transform[] locators, Camera[]? subCameras = null, float uiTopOffset = 0f)
    {
        _drawCamera = drawCamera;
        _fitMethod = fitMethod;
        _locators = locators ?? [];
        _subCameras = subCameras ?? [];
        _uiTopOffset = uiTopOffset;
        if (_awoken && !_maskHidden)
        {
            HideUntilFitted();
        }
    }

    protected override void Awake()
    {
        _awoken = true;
        if (_drawCamera is not null)
        {
            HideUntilFitted();
        }
    }

    protected override void Start() => Refit();

    /// <summary>
    /// Fits the camera to the current screen from its current values. The scene start does this once;
    /// call it again after the window changed shape, with the camera's starting values restored first.
    /// </summary>
    public void Refit()
    {
        if (_drawCamera is null)
        {
            return;
        }

        FilledHeight = WideMargin is not null && _fitMethod == FitMethod.FieldOfView && Screen.Width > Screen.Height * WideAspect;
        if (FilledHeight)
        {
            var margin = WideMargin!.Value * Screen.Height;
            _screenRect = new ScreenRect(0f, margin, Screen.Width, Screen.Height - (2f * margin));
            FillHeight(_drawCamera);
        }
        else
        {
            _screenRect = new ScreenRect(0f, 0f, Screen.Width, Screen.Height - (_uiTopOffset / CanvasHeight * Screen.Height));
            switch (_fitMethod)
            {
                case FitMethod.FieldOfView:
                    FitFieldOfView(_drawCamera);
                    break;
                case FitMethod.CameraPositionZ:
                    FitPositionZ(_drawCamera);
                    break;
                default:
                    break;
            }
        }

        _drawCamera.CullingMask = _layerMaskCache;
        _maskHidden = false;
    }

    /// <summary>Inside means in front of the camera and within [0, width) x [0, height).</summary>
    internal static bool IsInside(Vector3 screenPoint, ScreenRect area) =>
        screenPoint.Z > 0f && screenPoint.X >= 0f && screenPoint.X < area.Width && screenPoint.Y >= 0f && screenPoint.Y < area.Height;

    private void HideUntilFitted()
    {
        // Until it is fitted the camera draws only the "Empty" layer (layer 31 when there is none).
        _layerMaskCache = _drawCamera!.CullingMask;
        _drawCamera.CullingMask = 1 << (Layers.NameToLayer("Empty") % 32);
        _maskHidden = true;
    }

    private void FitFieldOfView(Camera camera)
    {
        var steps = 0;
        while (FirstOutside(camera) is { } outside)
        {
            if (steps >= MaxSteps || camera.FieldOfView + FieldOfViewStep > MaxFieldOfView)
            {
                Log.Warning($"PerspectiveCameraFitter: locator {outside.Name} cannot be framed; field of view stopped at {camera.FieldOfView:0.0} after {steps} steps.");
                break;
            }

            camera.FieldOfView += FieldOfViewStep;
            steps++;
        }

        foreach (var subCamera in _subCameras)
        {
            subCamera.FieldOfView = camera.FieldOfView;
        }
    }

    /// <summary>
    /// The narrowest field of view (to a hundredth of a degree) at which every locator lands in the area:
    /// a wider view only draws the locators nearer the middle, so halving the range finds it.
    /// </summary>
    private void FillHeight(Camera camera)
    {
        var narrow = 1f;
        var wide = MaxFieldOfView;
        camera.FieldOfView = wide;
        if (FirstOutsideArea(camera) is { } outside)
        {
            Log.Warning($"PerspectiveCameraFitter: locator {outside.Name} cannot be framed even at a field of view of {wide:0.0}.");
        }
        else
        {
            while (wide - narrow > 0.01f)
            {
                var middle = (narrow + wide) * 0.5f;
                camera.FieldOfView = middle;
                if (FirstOutsideArea(camera) is null)
                {
                    wide = middle;
                }
                else
                {
                    narrow = middle;
                }
            }

            camera.FieldOfView = wide;
        }

        foreach (var subCamera in _subCameras)
        {
            subCamera.FieldOfView = camera.FieldOfView;
        }
    }

    /// <summary>Like <see cref="FirstOutside"/>, but for an area that need not start at the screen's foot.</summary>
    private Transform? FirstOutsideArea(Camera camera)
    {
        foreach (var locator in _locators)
        {
            var p = camera.WorldToScreenPoint(locator.Position);
            if (p.Z <= 0f || p.X < _screenRect.X || p.X >= _screenRect.XMax || p.Y < _screenRect.Y || p.Y >= _screenRect.YMax)
            {
                return locator;
            }
        }

        return null;
    }

    private void FitPositionZ(Camera camera)
    {
        var transform = camera.Transform;
        var steps = 0;
        while (FirstOutside(camera) is { } outside)
        {
            if (steps >= MaxSteps)
            {
                Log.Warning($"PerspectiveCameraFitter: locator {outside.Name} cannot be framed; local z stopped at {transform.LocalPosition.Z:0.0} after {steps} steps.");
                break;
            }

            transform.SetLocalZ(transform.LocalPosition.Z - PositionStep);
            steps++;
        }

        foreach (var subCamera in _subCameras)
        {
            subCamera.Transform.SetLocalZ(transform.LocalPosition.Z);
        }
    }

    private Transform? FirstOutside(Camera camera)
    {
        foreach (var locator in _locators)
        {
            if (!IsInside(camera.WorldToScreenPoint(locator.Position), _screenRect))
            {
                return locator;
            }
        }

        return null;
    }
}
