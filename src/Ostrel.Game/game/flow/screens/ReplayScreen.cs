using Ostrel.Engine.Hosting;
using Ostrel.Game.Infrastructure;
using R3;

namespace Ostrel.Game.Presentation;

/// <summary>
/// A kept game played back on the board: Submit pauses and plays, Faster doubles the speed, Back (or its
/// BACK button) stops it and goes back to the screen it came from, or ends the program when the run is the
/// replay alone.
/// </summary>
public sealed class ReplayScreen : ScreenPresenter, IDisposable
{
    private readonly ReplayPresenter _replay;
    private readonly IApplicationQuit? _quit;
    private readonly IDisposable _backClicks;
    private GameReplay? _next;
    private bool _alone;

    public ReplayScreen(ReplayPresenter replay, ReplayStatusView status, IApplicationQuit? quit = null)
    {
        ArgumentNullException.ThrowIfNull(status);
        _replay = replay;
        _quit = quit;
        _backClicks = status.BackClicks.Subscribe(_ =>
        {
            if (IsOnTop)
            {
                OnBack();
            }
        });
    }

    public override string Name => "replay";

    /// <summary>The replay the screen plays when it is next put on the stack; <paramref name="alone"/>: Back ends the program.</summary>
    public void Load(GameReplay replay, bool alone = false)
    {
        ArgumentNullException.ThrowIfNull(replay);
        _next = replay;
        _alone = alone;
    }

    public void Dispose() => _backClicks.Dispose();

    protected internal override void OnEnter()
    {
        if (_next is { } replay)
        {
            _replay.Play(replay, reportsOutcome: _alone);
        }
    }

    protected internal override void OnExit() => _replay.Stop();

    // Nothing goes over a replay; should something, the replay goes on under it.
    protected internal override void OnCover()
    {
    }

    protected internal override void OnUncover()
    {
    }

    protected internal override bool OnCommand(Command command)
    {
        switch (command)
        {
            case Command.Submit:
                _replay.TogglePause();
                return true;
            case Command.Faster:
                _replay.Faster();
                return true;
            case Command.Back:
                OnBack();
                return true;
            default:
                return false;
        }
    }

    private void OnBack()
    {
        if (_alone)
        {
            HostQuit.Request(_quit);
        }
        else
        {
            Stack?.Pop(this);
        }
    }
}
