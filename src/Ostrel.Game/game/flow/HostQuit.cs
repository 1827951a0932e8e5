using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;

namespace Ostrel.Game.Presentation;

/// <summary>Ends the program through whatever host runs it, as a player closing the window would.</summary>
internal static class HostQuit
{
    /// <summary>Asks <paramref name="host"/> to quit; a run whose host cannot end the program (null) says so.</summary>
    public static void Request(IApplicationQuit? host)
    {
        if (host is not null)
        {
            host.RequestQuit();
        }
        else
        {
            Log.Warning("quit: this host cannot end the program");
        }
    }
}
