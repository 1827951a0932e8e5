namespace Ostrel.Game.Presentation;

/// <summary>Asks once whether to go on; Yes raises <see cref="Confirmed"/>, No and Back just close it.</summary>
public sealed class ConfirmScreen(ConfirmView view) : MenuScreen(view)
{
    public event Action? Confirmed;

    public override string Name => "confirm";

    // No has the focus: losing a game should take a deliberate choice.
    protected override int FirstFocus() => ConfirmView.No;

    protected override void Choose(int button)
    {
        Stack?.Pop(this);
        if (button == ConfirmView.Yes)
        {
            Confirmed?.Invoke();
        }
    }

    protected override void OnBack() => Stack?.Pop(this);
}
