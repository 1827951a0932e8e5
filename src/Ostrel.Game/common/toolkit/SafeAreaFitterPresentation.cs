using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace CommonKit.Presentation;

/// <summary>Keeps <see cref="safeAreaContent"/>'s anchors over the screen's safe area, checked every frame.</summary>
public class SafeAreaFitter : Component
{
    /// <summary>The rectangle to keep over the safe area; set in the scene.</summary>
    public RectTransform? safeAreaContent;

#pragma warning disable IDE1006 // the fitters keep the field name they are known by
    private ScreenRect lastSafeArea;
#pragma warning restore IDE1006

    private static ScreenRect ScreenRect => new(0f, 0f, Screen.Width, Screen.Height);

    private static ScreenRect SafeArea => Screen.SafeArea;

    protected override void Update()
    {
        if (Screen.IsEmpty)
        {
            return;
        }

        var safeArea = SafeArea;
        if (safeArea == lastSafeArea)
        {
            return;
        }

        lastSafeArea = safeArea;
        if (safeAreaContent is not null)
        {
            var screen = ScreenRect;
            global::SafeAreaFitter.ApplyAnchors(safeAreaContent, safeArea, screen.Width, screen.Height);
        }
    }
}
