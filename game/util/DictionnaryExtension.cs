public static class DictionnaryExtension
{
    /// <summary>The value under <paramref name="key"/>, or the value type's default.</summary>
    public static TValue? TryGetValue<TKey, TValue>(this Dictionary<TKey, TValue> dictionnary, TKey key) where TKey : notnull =>
        dictionnary.TryGetValue(key, out var value) ? value : default;
}
