namespace Ostrel.Engine.Hosting;

/// <summary>
/// Lets the game ask to end the program, as a player closing the window would. Each host installs one
/// with <c>context.SetSystem&lt;IApplicationQuit&gt;(...)</c>; the window host closes after the current frame.
/// </summary>
public interface IApplicationQuit
{
    void RequestQuit();
}
