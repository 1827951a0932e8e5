using Ostrel.Game.Infrastructure;
using R3;

namespace Ostrel.Game.Presentation;

/// <summary>
/// A screen that is a menu: Next and Previous move the focus, Submit presses the focused button, a click
/// presses its button, Back does what <see cref="OnBack"/> says. Clicks are subscribed once, for the
/// screen's life, and count only while it is on top.
/// </summary>
public abstract class MenuScreen : ScreenPresenter, IDisposable
{
    private readonly CompositeDisposable _clicks = new();

    protected MenuScreen(MenuView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        View = view;
        for (var i = 0; i < view.ButtonCount; i++)
        {
            var index = i;
            _clicks.Add(view.Clicks(i).Subscribe(_ =>
            {
                if (IsOnTop)
                {
                    Choose(index);
                }
            }));
        }
    }

    protected MenuView View { get; }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            _clicks.Dispose();
        }
    }

    protected internal override void OnEnter()
    {
        Refresh();
        View.Shown = true;
        View.SetFocus(FirstFocus());
    }

    protected internal override void OnExit() => View.Shown = false;

    /// <summary>Back from a screen over this one: the focus stays where the player left it.</summary>
    protected internal override void OnUncover()
    {
        Refresh();
        View.Shown = true;
    }

    protected internal override bool OnCommand(Command command)
    {
        switch (command)
        {
            case Command.Next:
                View.MoveFocus(1);
                return true;
            case Command.Previous:
                View.MoveFocus(-1);
                return true;
            case Command.Submit:
                View.PressFocused();
                return true;
            case Command.Back:
                OnBack();
                return true;
            default:
                return false;
        }
    }

    /// <summary>The button focused when the screen is put on the stack.</summary>
    protected virtual int FirstFocus() => View.FirstShown();

    /// <summary>Brings the view's texts and buttons up to date before it shows.</summary>
    protected virtual void Refresh()
    {
    }

    protected abstract void Choose(int button);

    protected abstract void OnBack();
}
