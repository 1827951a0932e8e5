using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace LumetKit.Common;

/// <summary>
/// Keeps <see cref="safeAreaContent"/>'s anchors over the screen's safe area, checked every frame; it
/// also re-applies when the screen turns, since a turn can move the area without changing its numbers.
/// </summary>
public class SafeAreaFitter : Component
{
    /// <summary>The rectangle to keep over the safe area; set in the scene.</summary>
    public RectTransform? safeAreaContent;

    private ScreenRect _lastSafeArea;
    private ScreenOrientation _screenOrientation;

    protected override void Update()
    {
        if (safeAreaContent is null || Screen.IsEmpty)
        {
            return;
        }

        var safeArea = Screen.SafeArea;
        var orientation = Screen.Orientation;
        if (safeArea != _lastSafeArea || orientation != _screenOrientation)
        {
            global::SafeAreaFitter.ApplyAnchors(safeAreaContent, safeArea, Screen.Width, Screen.Height);
            _lastSafeArea = safeArea;
            _screenOrientation = orientation;
        }
    }
}
