using Ostrel.Engine.Randomness;

namespace Ostrel.Content;

/// <summary>What the program was started with, handed to the scene builders.</summary>
public sealed record GameStartOptions
{
    /// <summary>Seed of every random source; null draws a fresh one each start.</summary>
    public int? Seed { get; init; }

    /// <summary>Folder of the preference store, the log and the event file.</summary>
    public string DataDirectory { get; init; } = string.Empty;

    /// <summary>A kept game to play back instead of the title; the scene then keeps no record of its own.</summary>
    public Ostrel.Game.Infrastructure.GameReplay? Replay { get; init; }

    /// <summary>Open on the daily board (of its date, or today's) instead of the title.</summary>
    public Ostrel.Game.Presentation.DailyStart? Daily { get; init; }

    /// <summary>The sandbox opens on these blocks instead of a random full board (a development aid).</summary>
    public Ostrel.Sandbox.SandboxBoard? SandboxBoard { get; init; }

    /// <summary>The sandbox looks from here instead of its fixed view (a development aid).</summary>
    public Ostrel.Sandbox.SandboxCamera? SandboxCamera { get; init; }

    /// <summary>A standard random generator, reproducible when <see cref="Seed"/> is set.</summary>
    public Random CreateRandom() => Seed is { } seed ? new Random(seed) : SeedSource.NewRandom();
}
