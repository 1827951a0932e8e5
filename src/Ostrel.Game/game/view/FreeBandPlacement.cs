using System.Numerics;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Game.Presentation;

/// <summary>
/// Keeps a plate (the title card, a menu's heading) in the free band between the top of the screen and
/// the board as the play view frames it, centred there and shrunk when the band is shorter than the
/// plate. Only its height is placed; the row it sits in stays the layout's.
/// </summary>
public class FreeBandPlacement : Component
{
    /// <summary>Reference pixels kept free above and below the plate inside the band.</summary>
    public const float Margin = 24f;

    private Camera _camera = null!;
    private Transform[] _boardPoints = [];
    private RectTransform _plate = null!;

    /// <summary>
    /// <paramref name="camera"/> frames the board for play (its pose and field of view); the plate's
    /// band starts above the highest of <paramref name="boardPoints"/> on the screen.
    /// </summary>
    public void Configure(Camera camera, Transform[] boardPoints, RectTransform plate)
    {
        _camera = camera;
        _boardPoints = boardPoints;
        _plate = plate;
    }

    /// <summary>The band above the board in screen pixels (origin bottom-left): from the board's top to the screen's.</summary>
    public static ScreenRect BandAbove(Camera camera, Transform[] boardPoints, float screenWidth, float screenHeight)
    {
        var top = 0f;
        for (var i = 0; i < boardPoints.Length; i++)
        {
            var point = camera.WorldToScreenPoint(boardPoints[i].Position);
            top = MathF.Max(top, point.Z > 0f ? point.Y : screenHeight);
        }

        top = Math.Clamp(top, 0f, screenHeight);
        return new ScreenRect(0f, top, screenWidth, screenHeight - top);
    }

    /// <summary>The plate's centre height and scale that fit a plate <paramref name="plateHeight"/> pixels high into <paramref name="band"/>.</summary>
    public static (float CentreY, float Scale) Fit(ScreenRect band, float plateHeight, float margin)
    {
        var room = band.Height - (2f * margin);
        var scale = plateHeight <= 0f ? 1f : Math.Clamp(room / plateHeight, 0.5f, 1f);
        return (band.Y + (band.Height * 0.5f), scale);
    }

    protected override void LateUpdate()
    {
        if (Context.Screen.IsEmpty || _plate.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } parent)
        {
            return;
        }

        var pixels = _plate.ScaleFactor;
        var band = BandAbove(_camera, _boardPoints, Context.Screen.Width, Context.Screen.Height);
        var (centreY, scale) = Fit(band, _plate.SizeDelta.Y * pixels, Margin * pixels);

        // The plate hangs from its parent's centre; its offset is in reference pixels.
        var parentRect = parent.ScreenRect;
        var anchorY = parentRect.Y + (parentRect.Height * _plate.AnchorMin.Y);
        _plate.AnchoredPosition = new Vector2(_plate.AnchoredPosition.X, (centreY - anchorY) / pixels);
        _plate.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
