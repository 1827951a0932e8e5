namespace Ostrel.Game.Infrastructure;

/// <summary>What a player asks of the screens, as the <c>Commands</c> map of the action asset names them.</summary>
public enum Command
{
    Submit,
    Back,
    Next,
    Previous,
    Undo,
    Pause,
    Palette,
    Mute,
    FullScreen,
    Faster,
    Hint,
    Help,
}

/// <summary>The commands in asset order, with their action names, kept without reflection so trimming sees them.</summary>
public static class Commands
{
    public static readonly Command[] All =
    [
        Command.Submit, Command.Back, Command.Next, Command.Previous, Command.Undo, Command.Pause,
        Command.Palette, Command.Mute, Command.FullScreen, Command.Faster, Command.Hint, Command.Help,
    ];

    private static readonly string[] Names =
    [
        "Submit", "Back", "Next", "Previous", "Undo", "Pause", "Palette", "Mute", "FullScreen", "Faster", "Hint", "Help",
    ];

    public static string ActionName(Command command) => Names[(int)command];
}
