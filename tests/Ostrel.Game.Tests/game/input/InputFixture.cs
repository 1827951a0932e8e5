using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;
using Ostrel.Engine.UI;

namespace Ostrel.Game.Tests.Game.Input;

/// <summary>A headless run with a screen of a given size; restores the default screen afterwards.</summary>
public class InputFixture : IDisposable
{
    private readonly int _oldWidth = Screen.Width;
    private readonly int _oldHeight = Screen.Height;

    protected InputFixture()
    {
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    protected InputDevices Devices => InputDevices.Current;

    public void Dispose()
    {
        Host.Dispose();
        Screen.SetSize(_oldWidth, _oldHeight);
        GC.SuppressFinalize(this);
    }
}
