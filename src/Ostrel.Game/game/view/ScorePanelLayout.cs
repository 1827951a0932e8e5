using System.Numerics;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Game.Presentation;

/// <summary>
/// Lays out the score card and its buttons for the window's shape. A tall window keeps the layout's row
/// at the top: pause, the card, undo and hint. A wide one (<see cref="FreeBandPlacement.IsWide"/>) stacks
/// them in the band left of the board, the card on top, undo and hint under it, then pause, the stack
/// centred in the band and as large as it allows.
/// </summary>
public class ScorePanelLayout : Component
{
    /// <summary>Reference pixels between the card and the rows under it.</summary>
    public const float Gap = 20f;

    private Camera _camera = null!;
    private Transform[] _boardPoints = [];
    private RectTransform _card = null!;
    private RectTransform _pause = null!;
    private RectTransform _undo = null!;
    private RectTransform _hint = null!;
    private Placement[] _tall = [];
    private Placement[] _wide = [];
    private bool? _wasWide;

    /// <summary>The card and the three buttons that hang from it; the camera and points frame the board as <see cref="FreeBandPlacement"/> does.</summary>
    public void Configure(Camera camera, Transform[] boardPoints, RectTransform card, RectTransform pause, RectTransform undo, RectTransform hint)
    {
        _camera = camera;
        _boardPoints = boardPoints;
        (_card, _pause, _undo, _hint) = (card, pause, undo, hint);
        _tall = [Placement.Of(card), Placement.Of(pause), Placement.Of(undo), Placement.Of(hint)];

        // Under the card's foot: undo and hint side by side, the pause button under them.
        var bottom = new Vector2(0.5f, 0f);
        var row = -(Gap + (undo.SizeDelta.Y * 0.5f));
        var pauseY = row - (undo.SizeDelta.Y * 0.5f) - Gap - (pause.SizeDelta.Y * 0.5f);
        var spread = (undo.SizeDelta.X + Gap) * 0.5f;
        _wide =
        [
            new Placement(new Vector2(0.5f, 0.5f), Vector2.Zero),
            new Placement(bottom, new Vector2(0f, pauseY)),
            new Placement(bottom, new Vector2(-spread, row)),
            new Placement(bottom, new Vector2(spread, row)),
        ];
    }

    protected override void LateUpdate()
    {
        if (Context.Screen.IsEmpty)
        {
            return;
        }

        var (width, height) = ((float)Context.Screen.Width, (float)Context.Screen.Height);
        var wide = FreeBandPlacement.IsWide(width, height);
        if (wide != _wasWide)
        {
            Apply(wide ? _wide : _tall);
            _wasWide = wide;
        }

        if (!wide)
        {
            _card.Transform.LocalScale = Vector3.One;
            return;
        }

        // The stack's extent about the card's centre does not depend on where the card is; it grows
        // with the band, the buttons and the text with it.
        var pixels = _card.ScaleFactor;
        var band = FreeBandPlacement.BandLeft(_camera, _boardPoints, width, height);
        _card.Transform.LocalScale = Vector3.One;
        var unscaled = StackRect();
        var scale = FreeBandPlacement.WideScale(band, new Vector2(unscaled.Width, unscaled.Height), FreeBandPlacement.Margin * pixels);
        _card.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var card = _card.ScreenRect;
        var stack = StackRect();
        var offset = new Vector2(stack.X + (stack.Width * 0.5f) - (card.X + (card.Width * 0.5f)), stack.Y + (stack.Height * 0.5f) - (card.Y + (card.Height * 0.5f)));
        var centre = new Vector2(band.X + (band.Width * 0.5f), height * 0.5f) - offset;
        _card.AnchoredPosition = new Vector2(centre.X - (width * 0.5f), centre.Y - (height * 0.5f)) / pixels;
    }

    private ScreenRect StackRect() => Union(Union(Union(_card.ScreenRect, _pause.ScreenRect), _undo.ScreenRect), _hint.ScreenRect);

    private void Apply(Placement[] placements)
    {
        RectTransform[] rects = [_card, _pause, _undo, _hint];
        for (var i = 0; i < rects.Length; i++)
        {
            rects[i].AnchorMin = placements[i].Anchor;
            rects[i].AnchorMax = placements[i].Anchor;
            rects[i].AnchoredPosition = placements[i].Position;
        }
    }

    private static ScreenRect Union(ScreenRect a, ScreenRect b)
    {
        var (x0, y0) = (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        var (x1, y1) = (MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax));
        return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>A rect's anchor (both corners at one point) and its offset from it.</summary>
    private readonly record struct Placement(Vector2 Anchor, Vector2 Position)
    {
        public static Placement Of(RectTransform rect) => new(rect.AnchorMin, rect.AnchoredPosition);
    }
}
