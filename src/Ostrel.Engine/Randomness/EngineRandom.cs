namespace Ostrel.Engine.Randomness;

/// <summary>
/// The engine's shared random source. The host seeds it once at start-up; everything that draws from it
/// advances the same sequence, so one seed reproduces a whole run. One sequence per run (see
/// <see cref="Hosting.RunState"/>); main thread only.
/// </summary>
public static class EngineRandom
{
    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => Hosting.RunState.Get<Sequence>().State = new Xorshift128(seed);

    /// <summary>An integer in [min, max); <paramref name="minInclusive"/> when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Hosting.RunState.Get<Sequence>().State.Range(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float minInclusive, float maxInclusive) => Hosting.RunState.Get<Sequence>().State.Range(minInclusive, maxInclusive);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Hosting.RunState.Get<Sequence>().State.Value();

    private sealed class Sequence
    {
        // A field, not a property: the generator is a struct that advances in place.
        public Xorshift128 State = new(0);
    }
}
