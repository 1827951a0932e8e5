using System.Numerics;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Game.Presentation;

/// <summary>
/// Keeps a plate (the title card, a menu) in the free space the board leaves as the play view frames it.
/// In a window taller than wide, square or up to about 16:10, the title card is centred in the band above the board and
/// shrunk when that band is shorter than it, and a menu stays where the layout put it. In a wide window
/// (<see cref="IsWide"/>), where the board fills the height, the title card goes to the band left of the board and a
/// menu, or a card at the foot, to the band on its right, when it fits there; each grows with its band
/// (<see cref="WideScale"/>), its text with it.
/// </summary>
public class FreeBandPlacement : Component
{
    /// <summary>Reference pixels kept free above and below the plate inside the band.</summary>
    public const float Margin = 24f;

    private Camera _camera = null!;
    private Transform[] _boardPoints = [];
    private RectTransform _plate = null!;
    private Role _role;
    private Vector2 _authoredPosition;

    /// <summary>What the plate is, which decides where it goes.</summary>
    public enum Role
    {
        /// <summary>Above the board in a tall window, left of it in a wide one.</summary>
        Title = 0,

        /// <summary>Where the layout put it in a tall window, right of the board in a wide one.</summary>
        Menu = 1,

        /// <summary>A card at the foot of the screen: where the layout put it in a tall window, moved across to the band right of the board in a wide one.</summary>
        Foot = 2,
    }

    /// <summary>
    /// Width over height beyond which a window takes the wide layout: from about 16:10, where the bands
    /// beside a board that fills the height take the title card and the menus whole. Narrower windows
    /// keep the tall layout, whose menus sit over the board.
    /// </summary>
    public const float WideAspect = 1.58f;

    /// <summary>Whether a window of this shape takes the wide layout: the board fills the height, the UI goes beside it.</summary>
    public static bool IsWide(float screenWidth, float screenHeight) => screenWidth > screenHeight * WideAspect;

    /// <summary>
    /// <paramref name="camera"/> frames the board for play (its pose and field of view); the free bands
    /// lie outside <paramref name="boardPoints"/> as it projects them.
    /// </summary>
    public void Configure(Camera camera, Transform[] boardPoints, RectTransform plate, Role role = Role.Title)
    {
        _camera = camera;
        _boardPoints = boardPoints;
        _plate = plate;
        _role = role;
        _authoredPosition = plate.AnchoredPosition;
    }

    /// <summary>Where the layout puts the plate, in reference pixels from its anchor; a card that makes room for another moves it.</summary>
    public Vector2 AuthoredPosition
    {
        get => _authoredPosition;
        set => _authoredPosition = value;
    }

    /// <summary>The board's projected bounds in screen pixels (origin bottom-left), clamped to the screen.</summary>
    public static ScreenRect BoardBounds(Camera camera, Transform[] boardPoints, float screenWidth, float screenHeight)
    {
        var (left, right, bottom, top) = (screenWidth, 0f, screenHeight, 0f);
        for (var i = 0; i < boardPoints.Length; i++)
        {
            var point = camera.WorldToScreenPoint(boardPoints[i].Position);
            if (point.Z <= 0f)
            {
                return new ScreenRect(0f, 0f, screenWidth, screenHeight);
            }

            (left, right) = (MathF.Min(left, point.X), MathF.Max(right, point.X));
            (bottom, top) = (MathF.Min(bottom, point.Y), MathF.Max(top, point.Y));
        }

        (left, right) = (Math.Clamp(left, 0f, screenWidth), Math.Clamp(right, 0f, screenWidth));
        (bottom, top) = (Math.Clamp(bottom, 0f, screenHeight), Math.Clamp(top, 0f, screenHeight));
        return right < left || top < bottom ? new ScreenRect(0f, 0f, screenWidth, screenHeight) : new ScreenRect(left, bottom, right - left, top - bottom);
    }

    /// <summary>The band above the board in screen pixels (origin bottom-left): from the board's top to the screen's.</summary>
    public static ScreenRect BandAbove(Camera camera, Transform[] boardPoints, float screenWidth, float screenHeight)
    {
        var top = BoardBounds(camera, boardPoints, screenWidth, screenHeight).YMax;
        return new ScreenRect(0f, top, screenWidth, screenHeight - top);
    }

    /// <summary>The full-height band between the screen's left edge and the board's.</summary>
    public static ScreenRect BandLeft(Camera camera, Transform[] boardPoints, float screenWidth, float screenHeight) =>
        new(0f, 0f, BoardBounds(camera, boardPoints, screenWidth, screenHeight).X, screenHeight);

    /// <summary>The full-height band between the board's right edge and the screen's.</summary>
    public static ScreenRect BandRight(Camera camera, Transform[] boardPoints, float screenWidth, float screenHeight)
    {
        var right = BoardBounds(camera, boardPoints, screenWidth, screenHeight).XMax;
        return new ScreenRect(right, 0f, screenWidth - right, screenHeight);
    }

    /// <summary>
    /// The most a card beside the board grows: a wide window's canvas scales by its height, so a card as
    /// wide as a tall window's would leave its band half empty and its text small.
    /// </summary>
    public const float MaxWideScale = 1.5f;

    /// <summary>
    /// The scale of a card <paramref name="size"/> pixels (at scale 1) beside the board in a wide window:
    /// as large as <paramref name="band"/>'s width and the window's height allow, margins kept, from half
    /// up to <see cref="MaxWideScale"/>.
    /// </summary>
    public static float WideScale(ScreenRect band, Vector2 size, float margin)
    {
        var byWidth = size.X <= 0f ? 1f : (band.Width - (2f * margin)) / size.X;
        var byHeight = size.Y <= 0f ? 1f : (band.Height - (2f * margin)) / size.Y;
        return Math.Clamp(MathF.Min(byWidth, byHeight), 0.5f, MaxWideScale);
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

        var (width, height) = ((float)Context.Screen.Width, (float)Context.Screen.Height);
        // The plate's offsets and size are in its parent's pixels, which a parent card scaled beside the board scales too.
        var pixels = parent.PixelScale.Y;
        var size = _plate.SizeDelta * pixels;
        var margin = Margin * _plate.ScaleFactor;
        var wide = IsWide(width, height);
        if (_role != Role.Title)
        {
            var band = BandRight(_camera, _boardPoints, width, height);
            _plate.AnchoredPosition = _authoredPosition;
            _plate.Transform.LocalScale = Vector3.One;
            if (wide && band.Width >= size.X + margin)
            {
                var centreY = _role == Role.Menu ? height * 0.5f : _plate.ScreenRect.Center.Y;
                var grown = MathF.Max(1f, WideScale(band, size, margin));
                PlaceCentre(parent, new Vector2(band.X + (band.Width * 0.5f), centreY), pixels);
                _plate.Transform.LocalScale = new Vector3(grown, grown, 1f);
            }

            return;
        }

        if (wide)
        {
            var band = BandLeft(_camera, _boardPoints, width, height);
            var scale = WideScale(band, size, margin);
            PlaceCentre(parent, new Vector2(band.X + (band.Width * 0.5f), band.Y + (band.Height * 0.5f)), pixels);
            _plate.Transform.LocalScale = new Vector3(scale, scale, 1f);
            return;
        }

        var above = BandAbove(_camera, _boardPoints, width, height);
        var (y, fit) = Fit(above, size.Y, margin);

        // The plate hangs from its parent's centre.
        var parentRect = parent.ScreenRect;
        var anchorY = parentRect.Y + (parentRect.Height * _plate.AnchorMin.Y);
        _plate.AnchoredPosition = new Vector2(_authoredPosition.X, (y - anchorY) / pixels);
        _plate.Transform.LocalScale = new Vector3(fit, fit, 1f);
    }

    /// <summary>Moves the plate's centre to a screen point; its offset from its anchor is in its parent's pixels.</summary>
    private void PlaceCentre(RectTransform parent, Vector2 centre, float pixels)
    {
        var parentRect = parent.ScreenRect;
        var anchor = new Vector2(parentRect.X + (parentRect.Width * _plate.AnchorMin.X), parentRect.Y + (parentRect.Height * _plate.AnchorMin.Y));
        var pivotOffset = (new Vector2(0.5f, 0.5f) - _plate.Pivot) * _plate.SizeDelta;
        _plate.AnchoredPosition = ((centre - anchor) / pixels) - pivotOffset;
    }
}
