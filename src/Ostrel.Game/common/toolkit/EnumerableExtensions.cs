using Ostrel.Engine.Randomness;

namespace CommonKit.Extensions;

/// <summary>Random picks from any sequence, each with a fresh standard-library generator seeded from the run's seed source.</summary>
public static class EnumerableExtensions
{
    public static T Random<T>(this IEnumerable<T> source)
    {
        var array = ToArray(source);
        return array[SeedSource.NewRandom().Next(0, array.Length)];
    }

    public static T RandomOrDefault<T>(this IEnumerable<T> source)
    {
        var array = ToArray(source);
        return array.Length == 0 ? default! : array[SeedSource.NewRandom().Next(0, array.Length)];
    }

    private static T[] ToArray<T>(IEnumerable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return source as T[] ?? [.. source];
    }
}
