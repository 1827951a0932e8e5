using Ostrel.Engine.Injection;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>The kept game a run opens straight into (<c>ostrel replay</c>); Back there ends the program.</summary>
public sealed record ReplayStart(GameReplay Replay);

/// <summary>Puts the replay's screen alone on the stack once the title is up, for a run that is the replay alone.</summary>
public sealed class ReplayScreenStart(ScreenNavigator screens, ReplayScreen replay, ReplayStart start) : IStartable
{
    public void Start()
    {
        replay.Load(start.Replay, alone: true);
        screens.Reset(replay);
    }
}
