using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>
/// A typed preference store in a file of its own ("file-prefs.json" in the data folder): bool, int,
/// float, text and 64-bit values under text keys, held in memory and written only by <see cref="Flush"/>,
/// crash-safe like the engine's stores. Reading a key as another type gives the default.
/// Main thread only.
/// </summary>
public static class FilePrefs
{
    public const string FileName = "file-prefs.json";

    private static SaveFile? s_file;
    private static bool s_dirty;

    static FilePrefs() => GameLoop.Resetting += Unload;

    /// <summary>The file of the current data folder; a change of data folder opens that folder's file.</summary>
    private static SaveFile Store
    {
        get
        {
            var path = Path.GetFullPath(Path.Combine(Application.DataPath, FileName));
            if (s_file?.FilePath != path) (s_file, s_dirty) = (new SaveFile(path), false);
            return s_file;
        }
    }

    public static bool GetBool(string key, bool defaultValue = false) => Get(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Get(key, defaultValue);
    public static long GetLong(string key, long defaultValue = 0) => Get(key, defaultValue);

    public static void SetBool(string key, bool value) => Set(key, value);
    public static void SetInt(string key, int value) => Set(key, value);
    public static void SetFloat(string key, float value) => Set(key, value);
    public static void SetString(string key, string value) => Set(key, value ?? "");
    public static void SetLong(string key, long value) => Set(key, value);

    public static bool HasKey(string key) => Store.KeyExists(key);

    public static void DeleteKey(string key)
    {
        if (!Store.KeyExists(key)) return;
        Store.DeleteKey(key);
        s_dirty = true;
    }

    /// <summary>Writes the file when anything changed; false when writing failed (the values stay in memory).</summary>
    public static bool Flush()
    {
        if (!s_dirty) return true;
        if (!Store.Sync()) return false;
        s_dirty = false;
        return true;
    }

    private static T Get<T>(string key, T defaultValue) => Store.Load(key, defaultValue);

    private static void Set<T>(string key, T value)
    {
        Store.Save(key, value);
        s_dirty = true;
    }

    private static void Unload() => (s_file, s_dirty) = (null, false);
}
