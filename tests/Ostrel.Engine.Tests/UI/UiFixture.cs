/*
 * Sets up a headless engine run and a known screen for UI tests, and takes both down again. The
 * static helpers build canvases, child rectangles and buttons, and are meant to be called after
 * the constructor has created the host. The pointer helpers hand one event to the current input
 * device and then step the host, so its effect is visible when they return.
 */
using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Engine.Tests.UI;

/// <summary>A headless run on a 540 x 960 screen with helpers to build canvases and press the pointer.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 540, int height = 960)
    {
        Host = new HeadlessHost();
        Screen.SetSize(width, height);
        Screen.SetSafeAreaOverride(null);
        Screen.SetOrientationOverride(null);
    }

    public HeadlessHost Host { get; }

    public static Canvas Canvas(int sortingOrder, bool raycaster = true, string name = "Canvas")
    {
        var sceneObject = new SceneObject(name);
        sceneObject.AddComponent<RectTransform>();
        var canvas = sceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (raycaster)
        {
            sceneObject.AddComponent<GraphicRaycaster>();
        }

        return canvas;
    }

    /// <summary>A child with a rectangle of <paramref name="size"/> pixels centred at <paramref name="center"/> of its parent.</summary>
    public static SceneObject Child(Component parent, string name, Vector2 center, Vector2 size)
    {
        var sceneObject = new SceneObject(name);
        var rect = sceneObject.AddComponent<RectTransform>();
        sceneObject.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Both anchors sit on the parent's lower left corner, so the position is measured from
        // there and the size does not change with the parent.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = center;
        rect.SizeDelta = size;
        return sceneObject;
    }

    public static Button Button(Canvas canvas, Vector2 center, Vector2 size)
    {
        var sceneObject = Child(canvas, "Button", center, size);
        sceneObject.AddComponent<Image>();
        return sceneObject.AddComponent<Button>();
    }

    public void Press(Vector2 at)
    {
        InputDevices.Current.PointerDown(at);
        Host.Step();
    }

    public void Move(Vector2 to)
    {
        InputDevices.Current.PointerMove(to);
        Host.Step();
    }

    public void Release(Vector2 at)
    {
        InputDevices.Current.PointerUp(at);
        Host.Step();
    }

    /// <summary>
    /// Takes two frames, one for the press and one for the release.
    /// </summary>
    public void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    public void Dispose()
    {
        // A test may have chosen another size, so the default is put back rather than left for
        // whatever reads Screen next.
        Screen.SetSize(540, 960);
        Screen.SetSafeAreaOverride(null);
        Screen.SetOrientationOverride(null);
        Host.Dispose();
    }
}
