/*
 * Starts the start-up clock first, then hands the arguments to the command.
 */
namespace Ostrel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupClock.BeginFromEnvironment();
        return DesktopCommand.Invoke(args, static options => DesktopApp.Run(options));
    }
}
