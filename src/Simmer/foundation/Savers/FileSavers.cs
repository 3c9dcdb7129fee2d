using System.Globalization;
using System.Text;
using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>
/// Typed values in <see cref="FilePrefs"/>: bool, int, float, text and 64-bit values as themselves, a
/// text builder as its text, a double as its exact bit pattern in the 64-bit slot. Nothing is flushed
/// by itself: <see cref="Flush"/> writes the file. Other types, and missing values, are neither stored nor read.
/// </summary>
public static class DataSaver
{
    public static void Save<T>(string key, T value) => FilePrefsValues.Save(key, value, DoubleForm.Bits);

    public static T Get<T>(string key, T defaultValue) => FilePrefsValues.Get(key, defaultValue, DoubleForm.Bits);

    public static bool Flush() => FilePrefs.Flush();
}

/// <summary>
/// Typed values in <see cref="FilePrefs"/> like <see cref="DataSaver"/>, but a double is kept as its
/// round-trip text. The store is flushed when the application pauses, regains focus or quits, by a host
/// object "PlayerPrefsUtilObject" made on first use and kept across scene loads.
/// </summary>
public class AdvancedPlayerPrefs : Behaviour
{
    public const string HostName = "PlayerPrefsUtilObject";

    private static AdvancedPlayerPrefs? s_host;

    /// <summary>Makes sure the flushing host object exists.</summary>
    public static void Init()
    {
        if (s_host.IsAlive()) return;
        var go = new SceneObject(HostName);
        s_host = go.AddComponent<AdvancedPlayerPrefs>();
        SceneObject.DontDestroyOnLoad(go);
    }

    public static void Save<T>(string key, T value)
    {
        Init();
        FilePrefsValues.Save(key, value, DoubleForm.Text);
    }

    public static T GetValue<T>(string key, T defaultValue)
    {
        Init();
        return FilePrefsValues.Get(key, defaultValue, DoubleForm.Text);
    }

    public static bool HasKey(string key)
    {
        Init();
        return FilePrefs.HasKey(key);
    }

    public static void DeleteKey(string key)
    {
        Init();
        FilePrefs.DeleteKey(key);
    }

    public static bool Flush()
    {
        Init();
        return FilePrefs.Flush();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) FilePrefs.Flush();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) FilePrefs.Flush();
    }

    protected override void OnApplicationQuit() => FilePrefs.Flush();
}

internal enum DoubleForm { Bits, Text }

/// <summary>The typed mapping both file savers share; they differ only in how a double is kept.</summary>
internal static class FilePrefsValues
{
    public static void Save<T>(string key, T value, DoubleForm doubles)
    {
        switch (value)
        {
            case bool b: FilePrefs.SetBool(key, b); break;
            case int i: FilePrefs.SetInt(key, i); break;
            case float f: FilePrefs.SetFloat(key, f); break;
            case string s: FilePrefs.SetString(key, s); break;
            case StringBuilder sb: FilePrefs.SetString(key, sb.ToString()); break;
            case double d when doubles == DoubleForm.Bits: FilePrefs.SetLong(key, BitConverter.DoubleToInt64Bits(d)); break;
            case double d: FilePrefs.SetString(key, d.ToString("R", CultureInfo.InvariantCulture)); break;
            case long l: FilePrefs.SetLong(key, l); break;
        }
    }

    /// <summary>Reads by the type of the default; a text builder default, or a missing one, is given back unread.</summary>
    public static T Get<T>(string key, T defaultValue, DoubleForm doubles)
    {
        object? value = defaultValue switch
        {
            bool b => FilePrefs.GetBool(key, b),
            int i => FilePrefs.GetInt(key, i),
            float f => FilePrefs.GetFloat(key, f),
            string s => FilePrefs.GetString(key, s),
            double d when doubles == DoubleForm.Bits =>
                BitConverter.Int64BitsToDouble(FilePrefs.GetLong(key, BitConverter.DoubleToInt64Bits(d))),
            double d => double.TryParse(FilePrefs.GetString(key, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : d,
            long l => FilePrefs.GetLong(key, l),
            _ => null,
        };
        return value is null ? defaultValue : (T)value;
    }
}
