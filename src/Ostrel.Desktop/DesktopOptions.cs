namespace Ostrel.Desktop;

/// <summary>The command line, parsed.</summary>
public sealed record DesktopOptions
{
    public string Scene { get; init; } = "game";

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>True when the command line named a size; otherwise the size the player left the window at wins.</summary>
    public bool SizeGiven { get; init; }

    public string? DataDirectory { get; init; }

    public int? Seed { get; init; }

    public string? InputScript { get; init; }

    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];

    /// <summary>0 runs until the window closes.</summary>
    public int ExitAfter { get; init; }

    public bool Msaa { get; init; } = true;

    /// <summary>Watch a kept game instead of playing (<c>ostrel replay</c>).</summary>
    public bool Replay { get; init; }

    /// <summary>The replay to watch; null for the newest in the data folder.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>Open on the daily board (<c>--daily</c>) of its date, or of today's when it has none.</summary>
    public Ostrel.Game.Presentation.DailyStart? Daily { get; init; }

    /// <summary>Print the table of finished games and end (<c>ostrel records</c>).</summary>
    public bool Records { get; init; }

    /// <summary>The blocks the sandbox opens on (<c>--sandbox-board</c>, a development aid); null fills it at random.</summary>
    public Ostrel.Sandbox.SandboxBoard? SandboxBoard { get; init; }

    /// <summary>Where the sandbox camera looks from (<c>--sandbox-camera</c>, a development aid); null keeps its fixed view.</summary>
    public Ostrel.Sandbox.SandboxCamera? SandboxCamera { get; init; }

    /// <summary>Arrow keys swipe as well as the pointer.</summary>
    public bool KeyboardSwipes { get; init; } = true;
}
