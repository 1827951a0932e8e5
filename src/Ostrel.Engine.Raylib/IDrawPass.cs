using Ostrel.Engine.Hosting;

namespace Ostrel.Engine.Raylib;

/// <summary>One pass of the window's drawing, run inside the frame's drawing in ascending <see cref="Order"/>.</summary>
public interface IDrawPass
{
    /// <summary>World passes use 0..99, UI passes 100..199, overlays 200 and up.</summary>
    int Order { get; }

    void Draw(EngineContext context);

    /// <summary>Makes what the first frame needs (shaders, fonts, uploaded meshes) once the scene is loaded, so the first draw does not.</summary>
    void Prepare(EngineContext context)
    {
    }
}
