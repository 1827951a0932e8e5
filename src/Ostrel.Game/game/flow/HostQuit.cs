using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;

namespace Ostrel.Game.Presentation;

/// <summary>Ends the program through whatever host runs it, as a player closing the window would.</summary>
internal static class HostQuit
{
    public static void Request(EngineContext run)
    {
        if (run.TryGetSystem<IApplicationQuit>() is { } host)
        {
            host.RequestQuit();
        }
        else
        {
            Log.Warning("quit: this host cannot end the program");
        }
    }
}
