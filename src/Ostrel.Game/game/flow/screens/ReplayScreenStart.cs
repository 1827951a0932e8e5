using Ostrel.Engine.Injection;

namespace Ostrel.Game.Presentation;

/// <summary>Puts the replay's screen on the stack once the scope is built.</summary>
public sealed class ReplayScreenStart(ScreenNavigator screens, ReplayScreen replay) : IStartable
{
    public void Start() => screens.Reset(replay);
}
