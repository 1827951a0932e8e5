namespace Ostrel.Window.Tests;

/// <summary>
/// The X display one run of the program gets. With Xvfb installed each run has a fresh server of its own, so
/// runs go in parallel and no window, pointer or focus of one run reaches another; without it the runs share
/// the session's DISPLAY and take turns.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private static readonly SemaphoreSlim SharedTurn = new(1, 1);

    // A test may run two programs at once (a second instance): they share its turn.
    [ThreadStatic]
    private static int s_sharedTurnsHeld;

    private readonly PrivateXServer? _server;
    private bool _disposed;

    private XDisplay(string name, PrivateXServer? server)
    {
        Name = name;
        _server = server;
    }

    /// <summary>The DISPLAY value the program and the X tools are given.</summary>
    public string Name { get; }

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? Missing => PrivateXServer.IsAvailable || !string.IsNullOrEmpty(SessionDisplay)
        ? null
        : "No X server: neither Xvfb (Debian package xvfb, which ./test.sh installs) nor a DISPLAY.";

    private static string? SessionDisplay => Environment.GetEnvironmentVariable("DISPLAY");

    public static XDisplay Open()
    {
        if (PrivateXServer.IsAvailable)
        {
            var server = PrivateXServer.Start();
            return new XDisplay(server.Display, server);
        }

        Assert.True(Missing is null, Missing);
        if (s_sharedTurnsHeld++ == 0)
        {
            SharedTurn.Wait();
        }

        return new XDisplay(SessionDisplay!, null);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_server is not null)
        {
            _server.Dispose();
        }
        else if (--s_sharedTurnsHeld == 0)
        {
            SharedTurn.Release();
        }
    }
}
