using System.Numerics;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

/// <summary>Keeps <see cref="safeAreaContent"/>'s anchors over the screen's safe area, from creation on.</summary>
public class SafeAreaFitter : Component
{
    /// <summary>The rectangle to keep over the safe area; set in the scene.</summary>
    public RectTransform? safeAreaContent;

#pragma warning disable IDE1006 // the fitters keep the field name they are known by
    private ScreenRect lastSafeArea;
#pragma warning restore IDE1006

    internal static void ApplyAnchors(RectTransform content, ScreenRect safeArea, float width, float height)
    {
        content.AnchorMin = new Vector2(safeArea.X / width, safeArea.Y / height);
        content.AnchorMax = new Vector2(safeArea.XMax / width, safeArea.YMax / height);
    }

    protected override void Awake() => Check();

    protected override void Update() => Check();

    private void Check()
    {
        // A minimised window has no size to divide by; wait until it has one.
        if (safeAreaContent is null || Screen.IsEmpty)
        {
            return;
        }

        var safeArea = Screen.SafeArea;
        if (safeArea != lastSafeArea)
        {
            ApplyAnchors(safeAreaContent, safeArea, Screen.Width, Screen.Height);
            lastSafeArea = safeArea;
        }
    }
}
