using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>
/// One screen of the game scene: a presenter that shows its view while it is on the <see cref="ScreenNavigator"/>
/// and answers the commands that reach it there. Only the top screen hears commands.
/// </summary>
public abstract class ScreenPresenter
{
    /// <summary>The stack this screen is on; null while it is on none.</summary>
    protected ScreenNavigator? Stack { get; private set; }

    public abstract string Name { get; }

    /// <summary>The log line that says this screen now shows, made once so a change of screens logs without allocating.</summary>
    internal string ShownLine => field ??= "screen: " + Name;

    /// <summary>True while the screen is on top of its stack, so its buttons and commands count.</summary>
    public bool IsOnTop => Stack is { } stack && ReferenceEquals(stack.Top, this);

    internal void Attach(ScreenNavigator? stack) => Stack = stack;

    /// <summary>Put on the stack: show the view.</summary>
    protected internal virtual void OnEnter()
    {
    }

    /// <summary>Taken off the stack: hide the view.</summary>
    protected internal virtual void OnExit()
    {
    }

    /// <summary>Another screen went over this one; by default it hides as it would on leaving.</summary>
    protected internal virtual void OnCover() => OnExit();

    /// <summary>The screen over this one went away.</summary>
    protected internal virtual void OnUncover() => OnEnter();

    /// <summary>Answers a command; false leaves it to the commands every screen shares (palette, sound).</summary>
    protected internal abstract bool OnCommand(Command command);
}
