using System.Numerics;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.UI;

/// <summary>
/// A UI rectangle laid out inside its parent's rectangle. The anchors are fractions of the parent
/// (0, 0 bottom-left to 1, 1 top-right); the offsets, in reference pixels of the canvas, move the
/// rectangle's edges away from the anchors. A screen-space canvas's own rectangle is the whole screen.
/// The transform's local position (x, y) moves the rectangle further, in reference pixels, and its
/// local scale scales it about the pivot, and its children with it (their offsets and their text), so
/// tweens of the transform move UI as they move objects.
/// </summary>
public class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle, as a fraction of its size, that the anchored position places and scaling keeps still.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's distance from the anchors' reference point, in reference pixels.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>How much larger the rectangle is than the span between its anchors, in reference pixels.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Offset of the bottom-left corner from the minimum anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            var change = value - OffsetMin;
            SizeDelta -= change;
            AnchoredPosition += change * (Vector2.One - Pivot);
        }
    }

    /// <summary>Offset of the top-right corner from the maximum anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            var change = value - OffsetMax;
            SizeDelta += change;
            AnchoredPosition += change * Pivot;
        }
    }

    /// <summary>The rectangle on the screen in pixels, origin bottom-left, for the screen as it is now.</summary>
    public ScreenRect ScreenRect => Compute(out _);

    /// <summary>The <see cref="ScreenRect"/> and the <see cref="PixelScale"/> inside it, from one walk up the parents.</summary>
    public ScreenRect GetScreenRect(out Vector2 pixelScale) => Compute(out pixelScale);

    /// <summary>Screen pixels per reference pixel of the canvas this rectangle belongs to.</summary>
    public float ScaleFactor
    {
        get
        {
            var canvas = Canvas;
            return canvas is { IsScreenSpace: true } ? canvas.ScaleFactor : 1f;
        }
    }

    /// <summary>
    /// Screen pixels per reference pixel inside this rectangle: the canvas's scale times the local scale of
    /// this rectangle and of every one above it. Its children's offsets and a label's text scale by it.
    /// </summary>
    public Vector2 PixelScale
    {
        get
        {
            Compute(out var scale);
            return scale;
        }
    }

    /// <summary>The nearest canvas on this object or above it.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Anchors at the parent's corners and no offsets: the rectangle covers its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>Both anchors at one point of the parent, with a fixed size in reference pixels.</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
    }

    private ScreenRect Compute(out Vector2 scale)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null)
        {
            if (canvas.IsScreenSpace)
            {
                scale = new Vector2(canvas.ScaleFactor);
                return new ScreenRect(0f, 0f, Screen.Width, Screen.Height);
            }

            // A world-space canvas is sized in its own units around its transform.
            scale = Vector2.One;
            var origin = AnchoredPosition - (SizeDelta * Pivot);
            return new ScreenRect(origin.X, origin.Y, SizeDelta.X, SizeDelta.Y);
        }

        var parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        ScreenRect area;
        if (parent is null)
        {
            scale = Vector2.One;
            area = new ScreenRect(0f, 0f, Screen.Width, Screen.Height);
        }
        else
        {
            area = parent.Compute(out scale);
        }

        var local = Transform.LocalPosition;
        var offsetMin = OffsetMin;
        var offsetMax = OffsetMax;
        var x0 = area.X + (area.Width * AnchorMin.X) + ((offsetMin.X + local.X) * scale.X);
        var y0 = area.Y + (area.Height * AnchorMin.Y) + ((offsetMin.Y + local.Y) * scale.Y);
        var x1 = area.X + (area.Width * AnchorMax.X) + ((offsetMax.X + local.X) * scale.X);
        var y1 = area.Y + (area.Height * AnchorMax.Y) + ((offsetMax.Y + local.Y) * scale.Y);

        var localScale = Transform.LocalScale;
        if (localScale.X != 1f || localScale.Y != 1f)
        {
            scale *= new Vector2(localScale.X, localScale.Y);
            var pivotX = x0 + ((x1 - x0) * Pivot.X);
            var pivotY = y0 + ((y1 - y0) * Pivot.Y);
            x0 = pivotX + ((x0 - pivotX) * localScale.X);
            x1 = pivotX + ((x1 - pivotX) * localScale.X);
            y0 = pivotY + ((y0 - pivotY) * localScale.Y);
            y1 = pivotY + ((y1 - pivotY) * localScale.Y);
        }

        return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }
}
