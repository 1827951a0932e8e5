using System.Numerics;

namespace Ostrel.Engine.UI;

public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
}

/// <summary>A rectangle in screen pixels, origin bottom-left, y up.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;
}

/// <summary>
/// The screen the game draws to, in pixels with the origin at the bottom-left. The host sets it every
/// frame; a minimised window reports 0 x 0.
/// </summary>
public static class Screen
{
    private static ScreenRect? _safeAreaOverride;
    private static ScreenOrientation? _orientationOverride;

    public static int Width { get; private set; } = 540;

    public static int Height { get; private set; } = 960;

    /// <summary>The whole screen unless a setting gives another area.</summary>
    public static ScreenRect SafeArea => _safeAreaOverride ?? new ScreenRect(0, 0, Width, Height);

    /// <summary>From the window's shape unless a setting gives another (a desktop window cannot tell left from right).</summary>
    public static ScreenOrientation Orientation =>
        _orientationOverride ?? (Width > Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);

    public static bool IsEmpty => Width <= 0 || Height <= 0;

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
    }

    public static void SetSafeAreaOverride(ScreenRect? safeArea) => _safeAreaOverride = safeArea;

    public static void SetOrientationOverride(ScreenOrientation? orientation) => _orientationOverride = orientation;
}
