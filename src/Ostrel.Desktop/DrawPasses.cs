using Ostrel.Engine.Raylib;

namespace Ostrel.Desktop;

/// <summary>The draw passes of the window, in one place so the backend's passes are wired once.</summary>
internal static class DrawPasses
{
    public static void AddTo(RaylibHost host)
    {
        host.AddDrawPass(new WorldDrawPass());
    }
}
