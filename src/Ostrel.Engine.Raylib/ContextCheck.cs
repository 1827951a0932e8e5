namespace Ostrel.Engine.Raylib;

/// <summary>
/// Whether the display's driver gives the OpenGL context the window will ask for, found out on a thread of
/// its own while the rest of the start-up goes on. Its connection stays open until disposed, once the window
/// is open: that keeps the driver loaded for the window instead of loading it twice.
/// </summary>
public sealed class ContextCheck : IDisposable
{
    private readonly string? _display;
    private readonly string _advice;
    private readonly Thread? _worker;
    private string? _whyNot;
    private nint _connection;

    internal ContextCheck(string? display, string advice)
    {
        _display = display;
        _advice = advice;
        if (display is null)
        {
            return;
        }

        // Until the window opens no other thread speaks to the X server; this one has a connection of its own.
        _worker = new Thread(Probe) { IsBackground = true, Name = "context check" };
        _worker.Start();
    }

    /// <summary>Null when the context can be made (or this cannot be told); else one line on why not and what to do.</summary>
    public string? WhyNoContext()
    {
        _worker?.Join();
        return _whyNot;
    }

    public void Dispose()
    {
        _worker?.Join();
        if (_connection != 0)
        {
            _ = DisplayCheck.XCloseDisplay(_connection);
            _connection = 0;
        }
    }

    private void Probe()
    {
        try
        {
            _connection = DisplayCheck.XOpenDisplay(_display!);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return;
        }

        if (_connection != 0 && GlContextProbe.WhyNoContext(_connection) is { } noContext)
        {
            _whyNot = $"the X display {_display} cannot draw the game: {noContext}; {_advice}";
        }
    }
}
