namespace Ostrel.Engine.Randomness;

/// <summary>
/// Seeds for the standard-library generators the game creates where a fresh, unpredictable one is wanted.
/// They all draw from this one source, which start-up seeds (a fixed seed makes the whole run reproducible),
/// so no generator anywhere takes its seed from the clock on its own. One source per run (see
/// <see cref="Hosting.RunState"/>); main thread only.
/// </summary>
public static class SeedSource
{
    /// <summary>Restarts the seed sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => Hosting.RunState.Get<Source>().Random = new Random(seed);

    /// <summary>A non-negative seed, different on every call.</summary>
    public static int Next() => Hosting.RunState.Get<Source>().Random.Next();

    /// <summary>A new standard generator seeded from this source.</summary>
    public static Random NewRandom() => new(Next());

#pragma warning disable RS0030 // The single unseeded generator of a run: every other seed derives from it.
    private static Random CreateUnseeded() => new();
#pragma warning restore RS0030


    private sealed class Source
    {
        public Random Random { get; set; } = CreateUnseeded();
    }
}
