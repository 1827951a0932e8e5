namespace Ostrel.Engine.Hosting;

/// <summary>
/// How often the host runs frames. The window host installs one with
/// <c>context.SetSystem&lt;IFramePacing&gt;(...)</c>; start-up code sets it before the first scene.
/// </summary>
public interface IFramePacing
{
    /// <summary>Frames per second the host aims for; 0 or less means as fast as it can.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>Display refreshes to wait per frame; 0 turns vertical sync off so the target rate governs.</summary>
    int VSyncCount { get; set; }
}
