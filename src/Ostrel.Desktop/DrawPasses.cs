using Ostrel.Engine.Raylib;

namespace Ostrel.Desktop;

/// <summary>The draw passes of the window, in one place so the backend's passes are wired once.</summary>
internal static class DrawPasses
{
    public static void AddTo(RaylibHost host)
    {
        // The host draws them by order: world meshes and labels, particles, then the screen's canvases.
        host.AddDrawPass(new WorldDrawPass());
        host.AddDrawPass(new ParticleDrawPass());
        host.AddDrawPass(new UiDrawPass());
    }
}
