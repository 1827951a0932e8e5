using Ostrel.Engine.Scene;
using R3;

namespace Ostrel.Engine.UI;

/// <summary>
/// A clickable control: a click is a press and a release both over the button (over a graphic of its
/// object or of a child). <see cref="IsPressed"/> and <see cref="IsHovered"/> are for the drawer.
/// </summary>
public class Button : Component, IPointerClickHandler
{
    private readonly Subject<Unit> _clicks = new();

    /// <summary>False: the button ignores clicks and is drawn dimmed.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Held down with the pointer still over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The mouse is over it.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Emits once per click while the button is active and interactable; completes when it is destroyed.</summary>
    public Observable<Unit> OnClickAsObservable() => _clicks;

    /// <summary>Clicks the button as the pointer would.</summary>
    public void OnPointerClick()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            _clicks.OnNext(Unit.Default);
        }
    }

    protected internal override void OnDestroy()
    {
        IsPressed = false;
        _clicks.OnCompleted();
    }
}
