/*
 * Checks the toolkit's extension methods for lists, sequences, dictionaries and currency text.
 * Tests of random helpers seed a generator, run the helper and then compare either the picks or
 * the generator's next number with a reference run from the same seed; the latter reveals how many
 * draws the helper used. Lists draw from EngineRandom, while the sequence test seeds SeedSource.
 * Currency tests set the culture through CultureScope, because the result depends on it.
 */
using System.Globalization;
using CommonKit.Extensions;
using Ostrel.Engine.Randomness;

namespace Ostrel.Game.Tests.Common.Toolkit;

public class CollectionExtensionsTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    public void ShuffleDrawsOncePerElementAfterTheFirst(int count, int draws)
    {
        // The reference run makes the expected number of draws and notes the number that follows.
        // If Shuffle used one draw more or fewer, its next number would come from another
        // position. Five elements take four draws; lists of zero or one take none. The bounds
        // differ between the runs, so this relies on a draw advancing the generator equally
        // whatever its range.
        EngineRandom.InitState(7);
        for (var i = 0; i < draws; i++)
        {
            EngineRandom.Range(0, 1000);
        }

        var expectedNext = EngineRandom.Range(0, 1_000_000);

        EngineRandom.InitState(7);
        var list = Enumerable.Range(0, count).ToList();
        list.Shuffle();

        Assert.Equal(expectedNext, EngineRandom.Range(0, 1_000_000));
        // Sorting the result back to 0..count-1 shows that no element was lost or duplicated.
        Assert.Equal(Enumerable.Range(0, count), list.Order());
    }

    [Fact]
    public void ShuffleIsReproducibleFromTheEngineSeedAndReachesEveryOrder()
    {
        var seen = new HashSet<string>();
        for (var seed = 0; seed < 200; seed++)
        {
            EngineRandom.InitState(seed);
            var a = new List<int> { 1, 2, 3 };
            a.Shuffle();
            EngineRandom.InitState(seed);
            var b = new List<int> { 1, 2, 3 };
            b.Shuffle();
            Assert.Equal(a, b);
            seen.Add(string.Join(",", a));
        }

        // Three elements have 3 * 2 * 1 = 6 orders, and the 200 seeds must produce them all.
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void ListRandomPicksWithoutDrawingForOneElementAndFailsWhenEmpty()
    {
        EngineRandom.InitState(3);
        var expectedNext = EngineRandom.Range(0, 1_000_000);
        EngineRandom.InitState(3);

        // A single element is returned without a draw, so the generator's next number is still the
        // first one after seeding.
        Assert.Equal("only", new List<string> { "only" }.Random());
        Assert.Equal(expectedNext, EngineRandom.Range(0, 1_000_000));

        // Random throws on an empty list, while RandomOrDefault returns the type's default: 0 for
        // int, null for string.
        var e = Assert.Throws<IndexOutOfRangeException>(() => new List<int>().Random());
        Assert.Equal("List is Empty", e.Message);
        Assert.Equal(0, new List<int>().RandomOrDefault());
        Assert.Null(new List<string>().RandomOrDefault());

        var picks = new HashSet<int>();
        for (var i = 0; i < 100; i++)
        {
            picks.Add(new List<int> { 1, 2, 3 }.Random());
        }

        Assert.Equal([1, 2, 3], picks.Order());
    }

    [Fact]
    public void RemoveLastOnEmptyDoesNothing()
    {
        var list = new List<int>();
        list.RemoveLast();
        Assert.Empty(list);

        list.AddRange([1, 2]);
        list.RemoveLast();
        Assert.Equal([1], list);
    }

    /// <summary>
    /// The elements up to the index form a set of values to keep, and later elements survive if
    /// they are in it. For "abcab" with index 1 the set is a and b, so only c goes and "abab"
    /// remains. An index of -1, or one at or past the last element, changes nothing, but -2 empties
    /// the list.
    /// </summary>
    [Theory]
    [InlineData("abcd", 1, "ab")]
    [InlineData("abcd", -1, "abcd")]
    [InlineData("abcd", 3, "abcd")]
    [InlineData("abcd", 9, "abcd")]
    [InlineData("abcd", -2, "")]
    [InlineData("aba", 0, "aa")]
    [InlineData("abab", 0, "aa")]
    [InlineData("abcab", 1, "abab")]
    public void RemoveAfterAtKeepsElementsFirstSeenUpToTheIndex(string items, int index, string expected)
    {
        var list = items.ToList();

        list.RemoveAfterAt(index);

        Assert.Equal(expected, new string([.. list]));
    }

    [Fact]
    public void CloneCopiesTheListNotTheElements()
    {
        var item = new object();
        var source = new List<object> { item, "x" };

        var copy = source.Clone();
        // Clearing the source shows that the copy has its own storage, while the reference check
        // shows that the elements themselves are shared.
        source.Clear();

        Assert.Equal(2, copy.Count);
        Assert.Same(item, copy[0]);
    }

    [Fact]
    public void JoinToStringPutsTheSeparatorAfterEveryElement()
    {
        // The separator also follows the last element, so callers must expect a trailing ", ". A
        // null element adds no text but still gets its separator.
        Assert.Equal("1, 2, 3, ", new List<int> { 1, 2, 3 }.JoinToString());
        Assert.Equal("a, , ", new List<string?> { "a", null }.JoinToString());
        Assert.Equal(string.Empty, new List<int>().JoinToString());
    }

    [Fact]
    public void EnumerableRandomPicksFromTheSequenceAndChecksItsArgument()
    {
        Assert.Equal(4, Enumerable.Repeat(4, 3).Random());
        Assert.Contains(new[] { 1, 2, 3 }.Random(), new[] { 1, 2, 3 });
        Assert.Equal(default, Enumerable.Empty<int>().RandomOrDefault());
        Assert.Null(Array.Empty<string>().RandomOrDefault());
        // The cast gives the null a type, so that the sequence overload is the one called; its
        // argument check must name "source".
        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() => ((IEnumerable<int>)null!).Random()).ParamName);
        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() => ((IEnumerable<int>)null!).RandomOrDefault()).ParamName);
        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<int>().Random());
    }

    [Fact]
    public void EnumerableRandomFollowsTheRunsSeedAndStillVaries()
    {
        var sequence = Enumerable.Range(0, 1000);
        SeedSource.InitState(77);
        var first = Enumerable.Range(0, 20).Select(_ => sequence.Random()).ToArray();
        SeedSource.InitState(77);
        var again = Enumerable.Range(0, 20).Select(_ => sequence.Random()).ToArray();

        // A seeded run picks the same, and a fresh generator per call still spreads its picks.
        Assert.Equal(first, again);
        // Were the generator seeded alike on each call, the 20 picks would all be equal and the
        // distinct count would be 1.
        Assert.True(first.Distinct().Count() > 10, string.Join(", ", first));
    }

    [Fact]
    public void AddSafeKeepsTheExistingValue()
    {
        var d = new Dictionary<string, int> { ["a"] = 1 };

        // An existing key makes AddSafe return false and leaves the value 1 in place instead of
        // overwriting it or throwing.
        Assert.False(d.AddSafe("a", 2));
        Assert.True(d.AddSafe("b", 3));
        Assert.Equal(1, d["a"]);
        Assert.Equal(3, d["b"]);
    }

    /// <summary>
    /// Halves round away from zero: 2.5 gives 3, where rounding to even would give 2, and -12.5
    /// gives -13. A value that rounds to zero loses its minus sign. Surrounding spaces and existing
    /// group separators are accepted, and null comes back as null.
    /// </summary>
    [Theory]
    [InlineData("1234567", "1,234,567")]
    [InlineData("0", "0")]
    [InlineData("-1234", "-1,234")]
    [InlineData("12.5", "13")]
    [InlineData("-12.5", "-13")]
    [InlineData("-0.4", "0")]
    [InlineData("2.5", "3")]
    [InlineData(" 1,000 ", "1,000")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void FormatCurrencyGroupsDigits(string? input, string? expected)
    {
        using var culture = new CultureScope("en-US");

        Assert.Equal(expected, input!.FormatCurrency());
    }

    [Fact]
    public void FormatCurrencyFollowsTheCurrentCulture()
    {
        using var culture = new CultureScope("de-DE");

        // In German the dot groups digits and the comma marks decimals, so "12,5" is read as
        // twelve and a half and rounds to 13.
        Assert.Equal("1.234.567", "1234567".FormatCurrency());
        Assert.Equal("13", "12,5".FormatCurrency());
    }

    [Fact]
    public void FormatCurrencyRejectsText()
    {
        using var culture = new CultureScope("en-US");

        var e = Assert.Throws<ArgumentException>(() => "12a".FormatCurrency());
        Assert.StartsWith("Input string is not a valid decimal value.", e.Message);
        Assert.Equal("value", e.ParamName);
    }

    /// <summary>
    /// Switches the current culture for the length of a using block, so the expected texts do not
    /// depend on the machine's settings.
    /// </summary>
    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so this captures the old culture
        /// before the constructor replaces it.
        /// </summary>
        private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

        public CultureScope(string name) => CultureInfo.CurrentCulture = new CultureInfo(name);

        public void Dispose() => CultureInfo.CurrentCulture = _previous;
    }
}
