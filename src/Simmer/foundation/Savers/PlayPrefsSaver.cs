namespace Simmer.Foundation;

/// <summary>A typed key-value saver; common data is stored under the key itself, other data per scene.</summary>
public interface IDataSaver
{
    void Save<T>(string key, T value, bool isCommonData);
    void SaveToCache<T>(string key, T value, bool isCommonData);
    T GetValue<T>(string key, T defaultValue, bool isCommonData);
    void SaveAllToDisk();
}

/// <summary>
/// <see cref="IDataSaver"/> over the engine's preference store, with the typed mapping of
/// <see cref="LocalizationPlayerPrefs"/>: bool as 1 or 0, double and 64-bit values as text.
/// </summary>
public sealed class PlayPrefsSaver : IDataSaver
{
    private static readonly LocalizationPlayerPrefs s_prefs = new(nameof(PlayPrefsSaver));

    public string GetCurrenLevelKey(string key, bool isCommonData) => s_prefs.GetCurrenLevelKey(key, isCommonData);

    public void Save<T>(string key, T value, bool isCommonData = true) => s_prefs.SaveValue(key, value, isCommonData);

    public void SaveToCache<T>(string key, T value, bool isCommonData = true) => s_prefs.SaveToCache(key, value, isCommonData);

    /// <summary>Reads by the type of the default; a missing default is given back without reading.</summary>
    public T GetValue<T>(string key, T defaultValue, bool isCommonData = true) =>
        defaultValue is null ? defaultValue : s_prefs.GetValue(key, defaultValue, isCommonData);

    public void SaveAllToDisk() => s_prefs.SaveAllToDisk();

    public void Save(string key, int value, bool isCommonData) => s_prefs.Save(key, value, isCommonData);
    public void Save(string key, float value, bool isCommonData) => s_prefs.Save(key, value, isCommonData);
    public void Save(string key, string value, bool isCommonData) => s_prefs.Save(key, value, isCommonData);

    public int GetIntValue(string key, int nDefaultValue, bool isCommonData) => s_prefs.GetIntValue(key, nDefaultValue, isCommonData);
    public float GetFloatValue(string key, float fDefaultValue, bool isCommonData) => s_prefs.GetFloatValue(key, fDefaultValue, isCommonData);
    public string GetStringValue(string key, string strDefaultValue, bool isCommonData) => s_prefs.GetStringValue(key, strDefaultValue, isCommonData);
    public bool GetBooleanValue(string key, bool defaultValue, bool isCommonData) => s_prefs.GetBooleanValue(key, defaultValue, isCommonData);
}

/// <summary>The process-wide holder of the spare saver; values go under their key unchanged.</summary>
public sealed class CommonDataManager : Singleton<CommonDataManager>
{
    public IDataSaver mDataSaver = new PlayPrefsSaver();

    public T GetValue<T>(string key, T defaultValue) => mDataSaver.GetValue(key, defaultValue, true);

    public void SaveValue<T>(string key, T value) => mDataSaver.Save(key, value, true);
}
