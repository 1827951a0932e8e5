/*
 * Prepares process-wide state, then lets DesktopCommand handle the arguments and supply the exit
 * code.
 */
namespace Ostrel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupClock.BeginFromEnvironment();
        // Comes before parsing so that help and mistakes reach the console.
        ParentConsole.AttachOnWindows();
        Ostrel.Engine.Storage.PackagedResources.EmbeddedIn = typeof(Ostrel.Content.GameScenes).Assembly;
        return DesktopCommand.Invoke(args, static options => DesktopApp.Run(options));
    }
}
