namespace Simmer.Foundation;

/// <summary>Dictionary reads and writes that tolerate missing keys and null references.</summary>
public static class SafeDictionaryExtension
{
    /// <summary>The value under <paramref name="key"/>; the default when the key is absent or null.</summary>
    public static TValue SafeGetValue<TKey, TValue>(this Dictionary<TKey, TValue> dict, TKey? key, TValue defaultValue)
        where TKey : notnull
    {
        if (key is null) return defaultValue;
        return dict.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>Adds the pair unless the key or value is null or the key is present.</summary>
    public static bool SafeAdd<TKey, TValue>(this Dictionary<TKey, TValue> dic, TKey? key, TValue? value)
        where TKey : notnull
    {
        if (key is null || value is null) return false;
        return dic.TryAdd(key, value);
    }

    /// <summary>Stores the value under the key (adding or overwriting) unless the key or value is null.</summary>
    public static bool SafeSet<TKey, TValue>(this Dictionary<TKey, TValue> dic, TKey? key, TValue? value)
        where TKey : notnull
    {
        if (key is null || value is null) return false;
        dic[key] = value;
        return true;
    }

    /// <summary>Adds or overwrites unless the key is null; a null value is stored like any other.</summary>
    public static bool Update<TKey, TValue>(this Dictionary<TKey, TValue> dic, TKey? key, TValue? value)
        where TKey : notnull
    {
        if (key is null) return false;
        dic[key] = value!;
        return true;
    }

    /// <summary>Removes the key when it is non-null and present.</summary>
    public static void SafeRemove<TKey, TValue>(this Dictionary<TKey, TValue> dict, TKey? key)
        where TKey : notnull
    {
        if (key is not null) dict.Remove(key);
    }
}
