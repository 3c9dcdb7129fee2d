using Simmer.Engine;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>A save record: reads its keys (with defaults) from the one save-file object and writes them back.</summary>
public abstract class IdleUserDataBase
{
    public abstract void Save();

    public abstract void Load();

    /// <summary>The saved value of the key, or the default when it is absent, of another type or empty (null).</summary>
    protected static T LoadValue<T>(string key, T defaultValue)
    {
        var value = EasyDataHelper.Instance.GetKV3Helper().Load(key, defaultValue);
        if (value is not null || defaultValue is null) return value;
        // No key holds null: a damaged entry would otherwise stop the load half-way.
        Log.Warning($"Save file: key '{key}' holds no value; the default is used.");
        return defaultValue;
    }

    protected static void SaveValue<T>(string key, T value) => EasyDataHelper.Instance.GetKV3Helper().Save(key, value);

    protected static void DeleteValue(string key) => EasyDataHelper.Instance.GetKV3Helper().DeleteKey(key);
}

/// <summary>A record whose keys are prefixed with the decimal restaurant index.</summary>
public abstract class IdleUserRestaurantScopedData : IdleUserDataBase
{
    public int mRestaurantIndex;

    public void Init(int restaurantIndex)
    {
        mRestaurantIndex = restaurantIndex;
        Load();
    }

    private readonly ScopedKeys _keys = new();

    protected string Key(string key) => _keys.Of(mRestaurantIndex, key);

    protected T LoadLocal<T>(string key, T defaultValue) => LoadValue(Key(key), defaultValue);

    protected void SaveLocal<T>(string key, T value) => SaveValue(Key(key), value);

    protected void DeleteLocal(string key) => DeleteValue(Key(key));
}

/// <summary>
/// Keys prefixed with the decimal restaurant index, each made once for the index in use: the records
/// write every key at each save.
/// </summary>
internal sealed class ScopedKeys
{
    private readonly Dictionary<string, string> _keys = new(StringComparer.Ordinal);
    private int _index;

    public string Of(int restaurantIndex, string key)
    {
        if (_index != restaurantIndex)
        {
            _keys.Clear();
            _index = restaurantIndex;
        }
        if (!_keys.TryGetValue(key, out var scoped))
        {
            scoped = restaurantIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + key;
            _keys.Add(key, scoped);
        }
        return scoped;
    }
}
