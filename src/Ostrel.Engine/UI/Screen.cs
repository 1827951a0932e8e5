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
/// frame; a minimised window reports 0 x 0. Each engine run has its own (see <see cref="ScreenState"/>).
/// Without a running engine the facade keeps the thread's screen (540 x 960 until set), and a new run
/// starts from it, so a size set before the engine starts holds in it.
/// </summary>
public static class Screen
{
    private static ScreenState State => Hosting.EngineContext.CurrentOrNull?.Screen ?? Hosting.RunState.Get<ScreenState>();

    public static int Width => State.Width;

    public static int Height => State.Height;

    /// <summary>The whole screen unless a setting gives another area.</summary>
    public static ScreenRect SafeArea => State.SafeArea;

    /// <summary>From the window's shape unless a setting gives another (a desktop window cannot tell left from right).</summary>
    public static ScreenOrientation Orientation => State.Orientation;

    public static bool IsEmpty => State.IsEmpty;

    public static void SetSize(int width, int height) => State.SetSize(width, height);

    public static void SetSafeAreaOverride(ScreenRect? safeArea) => State.SafeAreaOverride = safeArea;

    public static void SetOrientationOverride(ScreenOrientation? orientation) => State.OrientationOverride = orientation;
}

/// <summary>The screen of one engine run: its size and the settings that override its safe area and orientation.</summary>
public sealed class ScreenState
{
    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    public ScreenRect? SafeAreaOverride { get; set; }

    public ScreenOrientation? OrientationOverride { get; set; }

    public ScreenRect SafeArea => SafeAreaOverride ?? new ScreenRect(0, 0, Width, Height);

    public ScreenOrientation Orientation =>
        OrientationOverride ?? (Width > Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public void SetSize(int width, int height)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
    }
}
