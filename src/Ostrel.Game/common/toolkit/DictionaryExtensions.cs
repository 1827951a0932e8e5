namespace CommonKit.Extensions;

public static class DictionaryExtensions
{
    /// <summary>Adds the pair unless the key is present; an existing value is kept.</summary>
    public static bool AddSafe<TKey, TValue>(this Dictionary<TKey, TValue> dictionary, TKey key, TValue value)
        where TKey : notnull => dictionary.TryAdd(key, value);
}
