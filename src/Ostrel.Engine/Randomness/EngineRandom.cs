namespace Ostrel.Engine.Randomness;

/// <summary>
/// The engine's shared random source. The host seeds it once at start-up; everything that draws from it
/// advances the same sequence, so one seed reproduces a whole run. Main thread only.
/// </summary>
public static class EngineRandom
{
    private static Xorshift128 _state = new(0);

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => _state = new Xorshift128(seed);

    /// <summary>An integer in [min, max); <paramref name="minInclusive"/> when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => _state.Range(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float minInclusive, float maxInclusive) => _state.Range(minInclusive, maxInclusive);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => _state.Value();
}
