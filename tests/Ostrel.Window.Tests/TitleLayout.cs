using Ostrel.Content;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;

namespace Ostrel.Window.Tests;

/// <summary>Where the title's buttons are in the window, from the scene's own layout, with or without CONTINUE.</summary>
public static class TitleLayout
{
    /// <summary>The centre of a button in window pixels (top-left origin), as an input script writes it.</summary>
    public static string Point(string button, int width = 540, int height = 960, bool kept = false)
    {
        var (x, y) = Centre(button, width, height, kept);
        return $"{x} {y}";
    }

    public static (int X, int Y) Centre(string button, int width = 540, int height = 960, bool kept = false)
    {
        var rect = Rect(button, width, height, kept);
        return ((int)rect.Center.X, height - (int)rect.Center.Y);
    }

    /// <summary>A point inside the button near its left end, clear of its caption, in window pixels.</summary>
    public static (int X, int Y) Face(string button, int width = 540, int height = 960, bool kept = false)
    {
        var rect = Rect(button, width, height, kept);
        return ((int)(rect.X + (rect.Width * 0.12f)), height - (int)rect.Center.Y);
    }

    private static ScreenRect Rect(string button, int width, int height, bool kept)
    {
        Screen.SetSize(width, height);
        using var host = new HeadlessHost();
        host.World.LoadScene(new GameScene(new GameStartOptions { Seed = 5 }));
        host.Step();
        host.World.FindFirst<TitleView>()!.SetButtonShown(TitleView.Continue, kept);
        return host.World.Find(button)!.GetComponent<RectTransform>()!.ScreenRect;
    }
}
