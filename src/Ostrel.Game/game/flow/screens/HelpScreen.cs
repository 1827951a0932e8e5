namespace Ostrel.Game.Presentation;

/// <summary>The rules and every key and button; Back or its one button closes it.</summary>
public sealed class HelpScreen(HelpView view) : MenuScreen(view)
{
    public override string Name => "help";

    protected override void Choose(int button) => Stack?.Pop(this);

    protected override void OnBack() => Stack?.Pop(this);
}
