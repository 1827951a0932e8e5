using System.Numerics;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Content;

/// <summary>Small builders for the game's UI: canvases, panels, labels and buttons in reference pixels of a 1080 x 1920 screen.</summary>
public static class UiElements
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    public static Canvas Canvas(World world, string name, int sortingOrder)
    {
        var root = new SceneObject(world, name) { Layer = Layers.UI };
        var rect = root.AddComponent<RectTransform>();
        rect.Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.SortingOrder = sortingOrder;
        canvas.ReferenceResolution = ReferenceResolution;

        // Tall windows scale by the height, windows narrower than 9:16 by the width, so no card is cut at the sides.
        canvas.ScaleMode = CanvasScaleMode.Fit;
        root.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>An empty rectangle that groups children.</summary>
    public static RectTransform Group(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var sceneObject = Child(parent, name);
        var rect = sceneObject.AddComponent<RectTransform>();
        rect.Place(anchor, position, size);
        return rect;
    }

    public static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius, bool shadow = true)
    {
        var rect = Group(parent, name, anchor, position, size);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.Shadow = shadow;
        return image;
    }

    public static Label Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, bool bold = false)
    {
        var rect = Group(parent, name, anchor, position, size);
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;

        // Text never swallows a press meant for what lies under it.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A big rounded button with a centred caption.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Panel(parent, name, anchor, position, size, color, size.Y * 0.5f);
        var button = image.SceneObject.AddComponent<Button>();

        // A light tap under the finger where the device can give one; the desktop plugin plays nothing.
        image.SceneObject.AddComponent<Ostrel.Presentation.HapticButton>().Type = LumetKit.Native.NativeUtils.FeedbackType.ImpactLight;
        image.SceneObject.AddComponent<Ostrel.Game.Presentation.ButtonSound>();
        Label(image.SceneObject, "Caption", caption, new Vector2(0.5f, 0.5f), Vector2.Zero, size, size.Y * 0.42f, Color.White, bold: true);
        return button;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var sceneObject = new SceneObject(parent.World, name) { Layer = Layers.UI };
        sceneObject.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return sceneObject;
    }
}
