namespace Simmer.Engine;

/// <summary>
/// The preference store: integers, floats and texts under text keys, kept in "prefs.json" in the
/// data folder. Values live in memory once the store is first used and reach the disk on
/// <see cref="Save"/>, which the engine also calls when the application pauses or quits.
/// A key holds one kind of value: reading it as another kind gives the default.
/// </summary>
public static class PreferenceStore
{
    public const string FileName = "prefs.json";

    private static readonly object s_lock = new();
    private static SaveFile? s_file;
    private static bool s_dirty;

    private static SaveFile Store
    {
        get
        {
            lock (s_lock) return s_file ??= new SaveFile(FileName, "PreferenceStore");
        }
    }

    /// <summary>The full path of the preference file.</summary>
    public static string FilePath => Store.FilePath;

    public static void SetInt(string key, int value) => Set(key, value);
    public static void SetFloat(string key, float value) => Set(key, value);
    public static void SetString(string key, string value) => Set(key, value ?? "");

    public static int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public static bool HasKey(string key) => Store.KeyExists(key);

    public static void DeleteKey(string key)
    {
        var store = Store;
        lock (s_lock)
        {
            if (!store.KeyExists(key)) return;
            store.DeleteKey(key);
            s_dirty = true;
        }
    }

    public static void DeleteAll()
    {
        var store = Store;
        lock (s_lock)
        {
            store.Clear();
            s_dirty = true;
        }
    }

    /// <summary>Writes the store to disk when anything changed; false when writing failed.</summary>
    public static bool Save()
    {
        lock (s_lock)
        {
            if (s_file is null || !s_dirty) return true;
            if (!s_file.Sync()) return false;
            s_dirty = false;
            return true;
        }
    }

    private static void Set<T>(string key, T value)
    {
        var store = Store;
        lock (s_lock)
        {
            store.Save(key, value);
            s_dirty = true;
        }
    }

    private static T Get<T>(string key, T defaultValue) =>
        Store.TryLoad(key, out T value, out _) == SaveFile.LoadStatus.Found ? value : defaultValue;

    /// <summary>Forgets the cached values without writing them; the next use reads the file again.</summary>
    internal static void Unload()
    {
        lock (s_lock)
        {
            s_file = null;
            s_dirty = false;
        }
    }
}
