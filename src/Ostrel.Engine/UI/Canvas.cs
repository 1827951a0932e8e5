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

/// <summary>The root of a piece of UI: its children's rectangles are laid out on the screen.</summary>
public class Canvas : Component
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera a screen-space-camera canvas renders through.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Higher orders draw on top and are hit first.</summary>
    public int SortingOrder { get; set; }
}
