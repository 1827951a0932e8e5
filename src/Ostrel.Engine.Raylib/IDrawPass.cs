using Ostrel.Engine.Hosting;

namespace Ostrel.Engine.Raylib;

/// <summary>One pass of the window's drawing, run inside the frame's drawing in ascending <see cref="Order"/>.</summary>
public interface IDrawPass
{
    /// <summary>World passes use 0..99, UI passes 100..199, overlays 200 and up.</summary>
    int Order { get; }

    void Draw(EngineContext context);
}
