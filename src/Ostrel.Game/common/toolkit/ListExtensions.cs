using System.Text;
using Ostrel.Engine.Randomness;

namespace CommonKit.Extensions;

/// <summary>List helpers. The random picks draw from the engine's shared generator.</summary>
public static class ListExtensions
{
    /// <summary>Fisher-Yates from the end, drawing from the engine's generator.</summary>
    public static void Shuffle<T>(this List<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = EngineRandom.Range(0, n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
            n--;
        }
    }

    public static T Random<T>(this IList<T> list)
    {
        if (list.Count == 0)
        {
            // The kind of error callers of this helper are promised.
#pragma warning disable CA2201
            throw new IndexOutOfRangeException("List is Empty");
#pragma warning restore CA2201
        }

        // A single element costs no draw, so the shared sequence is not advanced.
        return list.Count == 1 ? list[0] : list[EngineRandom.Range(0, list.Count)];
    }

    public static T RandomOrDefault<T>(this IList<T> list) => list.Count == 0 ? default! : list.Random();

    public static void RemoveLast<T>(this IList<T> list)
    {
        if (list.Count != 0)
        {
            list.RemoveAt(list.Count - 1);
        }
    }

    /// <summary>
    /// Removes every element whose first position is after <paramref name="index"/>. A later duplicate of an
    /// element at or before the index stays; -1 removes nothing.
    /// </summary>
    public static void RemoveAfterAt<T>(this List<T> list, int index)
    {
        if (index == -1)
        {
            return;
        }

        var comparer = EqualityComparer<T>.Default;
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var item = list[read];
            if (FirstIndexOf(list, item, comparer) <= index)
            {
                list[write++] = item;
            }
        }

        list.RemoveRange(write, list.Count - write);
    }

    public static List<T> Clone<T>(this IEnumerable<T> list) => [.. list];

    /// <summary>Every element's text followed by ", ", the last one included.</summary>
    public static string JoinToString<T>(this IList<T> list)
    {
        var text = new StringBuilder();
        foreach (var item in list)
        {
            text.Append(item?.ToString()).Append(", ");
        }

        return text.ToString();
    }

    // The compaction writes only after index, so the prefix that decides what stays is never touched.
    private static int FirstIndexOf<T>(List<T> list, T item, EqualityComparer<T> comparer)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (comparer.Equals(list[i], item))
            {
                return i;
            }
        }

        return -1;
    }
}
