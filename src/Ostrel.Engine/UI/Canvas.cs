using System.Numerics;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Drawn through <see cref="Canvas.WorldCamera"/>, after that camera's world.</summary>
    ScreenSpaceCamera,

    /// <summary>Placed in the world by its transform; its labels are drawn over the 3-D scene where they project.</summary>
    WorldSpace,
}

/// <summary>How a screen-space canvas with a reference resolution picks its scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>By the width, the height or a blend of the two (<see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight,

    /// <summary>The largest scale at which the whole reference area fits the screen: nothing designed for it is cut off.</summary>
    Fit,
}

/// <summary>
/// The root of a piece of UI: its children's rectangles are laid out on the screen. A screen-space
/// canvas fills the whole screen; with a <see cref="ReferenceResolution"/> every offset, size and font
/// size below it is in reference pixels, scaled so the UI keeps its proportions on any window.
/// </summary>
public class Canvas : Component
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera a screen-space-camera canvas renders through.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Higher orders draw on top and are hit first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The screen size the layout was designed for; none means one reference pixel is one screen pixel.</summary>
    public Vector2? ReferenceResolution { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.MatchWidthOrHeight;

    /// <summary>0 scales with the width, 1 with the height, values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public bool IsScreenSpace => RenderMode != CanvasRenderMode.WorldSpace;

    /// <summary>Screen pixels per reference pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ReferenceResolution is not { X: > 0, Y: > 0 } reference || Screen.IsEmpty)
            {
                return 1f;
            }

            if (ScaleMode == CanvasScaleMode.Fit)
            {
                return MathF.Min(Screen.Width / reference.X, Screen.Height / reference.Y);
            }

            // Blended in log space so that doubling the width and halving the height cancel out.
            var logWidth = MathF.Log2(Screen.Width / reference.X);
            var logHeight = MathF.Log2(Screen.Height / reference.Y);
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
        }
    }

    /// <summary>Order of registration, so canvases of equal sorting order keep a stable order.</summary>
    internal long Registration { get; set; }

    protected internal override void Awake()
    {
        if (World.ContextOrNull is { } context)
        {
            context.GetSystem<CanvasRegistry>().Add(this);
            context.GetSystem<PointerDispatcher>();
        }
    }

    protected internal override void OnDestroy()
    {
        World.ContextOrNull?.TryGetSystem<CanvasRegistry>()?.Remove(this);
    }
}
