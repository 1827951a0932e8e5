namespace FiniteStateMachine;

/// <summary>A named bundle of three optional actions: on entry, per frame, on exit.</summary>
public class State
{
    public State()
    {
    }

    public State(string name)
    {
        Name = name;
    }

    public Action? Enter { get; set; }

    public Action? Execute { get; set; }

    public Action? Exit { get; set; }

    public string? Name { get; }

    public override string ToString() => "State Name: " + Name;
}
