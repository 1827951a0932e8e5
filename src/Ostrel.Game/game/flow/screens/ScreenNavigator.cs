using Ostrel.Engine.Logging;
using Ostrel.Engine.Loop;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>
/// The screens of the game scene, over the one board: a base screen (title, game or result) and what is
/// pushed over it (pause, settings, help, a question). Commands go to the top screen only, and after the
/// stack changed no further command is taken in that frame: the router drops the other command of a key
/// bound to two (Escape: Back and Pause), so it acts once, and holds any other for the next frame.
/// Each change logs the screen that now shows ("screen: pause"), which is how a run is followed from outside.
/// </summary>
public sealed class ScreenNavigator(GameClock clock)
{
    private readonly List<ScreenPresenter> _screens = new(8);
    private int _changedInFrame = -1;
    private Command? _changedBy;

    public ScreenPresenter? Top => _screens.Count > 0 ? _screens[^1] : null;

    public int Count => _screens.Count;

    /// <summary>True in the frame the stack changed; commands then wait for the next frame.</summary>
    public bool ChangedThisFrame => _changedInFrame == clock.FrameCount;

    /// <summary>The command whose screen changed the stack this frame, if a command did.</summary>
    public Command? ChangedBy => ChangedThisFrame ? _changedBy : null;

    /// <summary>Raised after every change of the stack.</summary>
    public event Action? Changed;

    /// <summary>The screens from the bottom up, for tests and diagnostics.</summary>
    public IReadOnlyList<ScreenPresenter> Screens => _screens;

    public bool Contains(ScreenPresenter screen) => _screens.Contains(screen);

    /// <summary>Takes every screen off, top first, and puts <paramref name="screen"/> alone at the bottom.</summary>
    public void Reset(ScreenPresenter screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        while (_screens.Count > 0)
        {
            var top = _screens[^1];
            _screens.RemoveAt(_screens.Count - 1);
            top.OnExit();
            top.Attach(null);
        }

        Add(screen);
    }

    public void Push(ScreenPresenter screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (_screens.Contains(screen))
        {
            throw new InvalidOperationException($"screens: {screen.Name} is on the stack already");
        }

        Top?.OnCover();
        Add(screen);
    }

    /// <summary>Takes <paramref name="screen"/> off when it is on top; the one under it shows again.</summary>
    public void Pop(ScreenPresenter screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (!ReferenceEquals(Top, screen))
        {
            return;
        }

        _screens.RemoveAt(_screens.Count - 1);
        screen.OnExit();
        screen.Attach(null);
        MarkChanged();
        if (Top is { } under)
        {
            Log.Info(under.ShownLine);
            under.OnUncover();
        }

        Changed?.Invoke();
    }

    /// <summary>Hands a command to the top screen; false when no screen took it.</summary>
    public bool Dispatch(Command command)
    {
        if (ChangedThisFrame || Top is not { } top)
        {
            return false;
        }

        var taken = top.OnCommand(command);
        if (ChangedThisFrame)
        {
            _changedBy = command;
        }

        return taken;
    }

    private void Add(ScreenPresenter screen)
    {
        _screens.Add(screen);
        screen.Attach(this);
        MarkChanged();
        Log.Info(screen.ShownLine);
        screen.OnEnter();
        Changed?.Invoke();
    }

    private void MarkChanged()
    {
        _changedInFrame = clock.FrameCount;
        _changedBy = null;
    }
}
