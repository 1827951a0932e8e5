using System.Diagnostics;

namespace Ostrel.Window.Tests;

/// <summary>Waiting for what a running program does, however long a loaded machine keeps it from doing it.</summary>
public static class Waits
{
    /// <summary>True once <paramref name="condition"/> holds, false when <paramref name="limit"/> passes first.</summary>
    public static bool Poll(Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit)
            {
                return false;
            }

            Thread.Sleep(50);
        }

        return true;
    }

    /// <summary>Fails the test, naming <paramref name="what"/>, when the condition does not hold within two minutes.</summary>
    public static void Until(Func<bool> condition, string what) => Until(condition, () => what);

    /// <summary>As above, with <paramref name="what"/> told at the end, when it can say what was seen.</summary>
    public static void Until(Func<bool> condition, Func<string> what)
    {
        if (!Poll(condition, TimeSpan.FromMinutes(2)))
        {
            Assert.Fail("waited two minutes for " + what());
        }
    }
}
