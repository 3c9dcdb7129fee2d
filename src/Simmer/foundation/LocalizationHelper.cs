/*
 * Keeps typed values under text keys in PreferenceStore. LocalizationHelper is the shared entry
 * point and forwards to a LocalizationPlayerPrefs, whose Get and Save work on common data, meaning
 * keys used unchanged. A read goes through GetValue, which picks a typed getter by T; a save goes
 * through SaveValue, which writes the entry with SaveToCache and then calls SaveAllToDisk. The two
 * type lists must stay in step, since a type handled on one side only would not survive a round
 * trip.
 */
using System.Globalization;
using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>A typed key-value store.</summary>
public interface ILocalization
{
    T Get<T>(string key, T defaultValue);
    void Save<T>(string key, T value);
}

/// <summary>The kit's typed key-value store over the engine's preference store (not about languages).</summary>
public sealed class LocalizationHelper : VrelOrvelAdsHelper.Singleton<LocalizationHelper>
{
    private readonly ILocalization _localization = new LocalizationPlayerPrefs();

    public T Get<T>(string key, T defaultValue) => _localization.Get(key, defaultValue);

    public void Save<T>(string key, T value) => _localization.Save(key, value);
}

/// <summary>
/// Typed values in the preference store: int and float as themselves, bool as 1 or 0, text as text,
/// double and long as round-trip text (read back as their type). Other types are neither stored nor read.
/// </summary>
public sealed class LocalizationPlayerPrefs : ILocalization
{
    /// <summary>
    /// Used in the log text only and not in the keys, so stores with different owners read and
    /// write the same entries.
    /// </summary>
    private readonly string _owner;

    public LocalizationPlayerPrefs() : this(nameof(LocalizationPlayerPrefs)) { }

    /// <summary>A store whose log lines name <paramref name="owner"/>.</summary>
    internal LocalizationPlayerPrefs(string owner) => _owner = owner;

    public T Get<T>(string key, T defaultValue) => GetValue(key, defaultValue, true);

    public void Save<T>(string key, T value) => SaveValue(key, value, true);

    /// <summary>
    /// Chooses by the exact static type T, so a nullable int falls through to defaultValue without
    /// touching the store.
    /// </summary>
    public T GetValue<T>(string key, T defaultValue, bool isCommonData)
    {
        if (typeof(T) == typeof(int)) return As<int, T>(GetIntValue(key, As<T, int>(defaultValue), isCommonData));
        if (typeof(T) == typeof(bool)) return As<bool, T>(GetBooleanValue(key, As<T, bool>(defaultValue), isCommonData));
        if (typeof(T) == typeof(float)) return As<float, T>(GetFloatValue(key, As<T, float>(defaultValue), isCommonData));
        if (typeof(T) == typeof(string)) return As<string, T>(GetStringValue(key, (defaultValue as string)!, isCommonData));
        // Text that does not parse as a double gives defaultValue; the invariant culture must
        // match the one used when saving.
        if (typeof(T) == typeof(double))
            return double.TryParse(GetStringValue(key, "", isCommonData), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
                ? As<double, T>(d) : defaultValue;
        if (typeof(T) == typeof(long))
            return long.TryParse(GetStringValue(key, "", isCommonData), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)
                ? As<long, T>(l) : defaultValue;
        return defaultValue;
    }

    /// <summary>
    /// Chooses by the runtime value, so a null string matches no typed case: it is logged and the
    /// earlier entry stays. Callers that write several values can use this and call SaveAllToDisk
    /// once at the end.
    /// </summary>
    public void SaveToCache<T>(string key, T value, bool isCommonData)
    {
        switch (value)
        {
            case int i: Save(key, i, isCommonData); break;
            case bool b: Save(key, b ? 1 : 0, isCommonData); break;
            case float f: Save(key, f, isCommonData); break;
            case string s: Save(key, s, isCommonData); break;
            // Invariant text keeps 0.5 as "0.5" even where the current culture writes a decimal
            // comma.
            case double d: Save(key, d.ToString("R", CultureInfo.InvariantCulture), isCommonData); break;
            // Stored as text because a long such as 3000000000 does not fit the integer entry.
            case long l: Save(key, l.ToString(CultureInfo.InvariantCulture), isCommonData); break;
            default: Log.Warning($"{_owner}: a {typeof(T).Name} is not stored under '{key}'."); break;
        }
    }

    public void SaveValue<T>(string key, T value, bool isCommonData)
    {
        SaveToCache(key, value, isCommonData);
        SaveAllToDisk();
    }

    public void SaveAllToDisk() => PreferenceStore.Save();

    /// <summary>The key itself for common data, else the key tied to the active scene.</summary>
    public string GetCurrenLevelKey(string key, bool isCommonData) =>
        isCommonData ? key : string.Format(CultureInfo.InvariantCulture, "orvel_{0}_{1}", key, SceneManager.ActiveScene.Name);

    /// <summary>
    /// With isCommonData false, key "coins" in scene "Main" becomes "orvel_coins_Main", so the
    /// value is found again only while a scene of that name is active.
    /// </summary>
    public void Save(string key, int value, bool isCommonData) => PreferenceStore.SetInt(GetCurrenLevelKey(key, isCommonData), value);
    public void Save(string key, float value, bool isCommonData) => PreferenceStore.SetFloat(GetCurrenLevelKey(key, isCommonData), value);
    public void Save(string key, string value, bool isCommonData) => PreferenceStore.SetString(GetCurrenLevelKey(key, isCommonData), value);

    public int GetIntValue(string key, int defaultValue, bool isCommonData) =>
        PreferenceStore.GetInt(GetCurrenLevelKey(key, isCommonData), defaultValue);

    public float GetFloatValue(string key, float defaultValue, bool isCommonData) =>
        PreferenceStore.GetFloat(GetCurrenLevelKey(key, isCommonData), defaultValue);

    public string GetStringValue(string key, string defaultValue, bool isCommonData) =>
        PreferenceStore.GetString(GetCurrenLevelKey(key, isCommonData), defaultValue);

    /// <summary>True exactly when the stored integer is 1; the default when the key is absent.</summary>
    public bool GetBooleanValue(string key, bool defaultValue, bool isCommonData)
    {
        var k = GetCurrenLevelKey(key, isCommonData);
        // HasKey separates an absent key, which gives the default, from a stored 0, which gives
        // false.
        return PreferenceStore.HasKey(k) ? PreferenceStore.GetInt(k, 0) == 1 : defaultValue;
    }

    /// <summary>
    /// Goes through object because C# has no direct cast between two type parameters. Unboxing
    /// needs the exact type, so call it only after a typeof check has shown both types to be the
    /// same.
    /// </summary>
    private static TTo As<TFrom, TTo>(TFrom value) => (TTo)(object)value!;
}
