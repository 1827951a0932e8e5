namespace Ostrel.Engine.Hosting;

/// <summary>A host whose window can cover the monitor; the headless host has none.</summary>
public interface IWindowMode
{
    bool IsFullscreen { get; }

    void ToggleFullscreen();
}
