using System.Runtime.InteropServices;
using System.Text.Json;

namespace Simmer.Engine;

/// <summary>
/// A key-value save file held in memory: typed values under text keys, written to storage only by
/// <see cref="Sync"/>. Values are numbers (int, long, double, float, byte...), bool, text, enums
/// (by number, also as dictionary keys), arrays, lists, dictionaries, hash sets and plain records (public fields and
/// properties). Each value keeps the name of its type, so a read gives back exactly what was saved;
/// asking for another type gives the default with one log line. An enum reads from the numbers of
/// its number type and back (also inside lists and as dictionary keys). Saving takes a copy of the value
/// and every load gives a new object, so later changes to the caller's object do not leak in.
/// Saves and syncs reuse their buffers and writers: once the values have reached their sizes, they
/// take no memory but the handle of the file being written.
/// </summary>
public sealed class SaveFile
{
    /// <summary>The file name used when none is given, placed in <see cref="Application.DataPath"/>.</summary>
    public const string DefaultFileName = "save.json";

    internal static readonly JsonSerializerOptions ValueOptions = new()
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new NumericEnumConverterFactory() },
    };

    private readonly object _lock = new();
    private readonly Dictionary<string, StoredValue> _entries = new(StringComparer.Ordinal);
    private readonly string _owner;
    private readonly StoreFile _store;
    private bool _blocked;

    /// <summary>Opens <see cref="DefaultFileName"/> in the data folder.</summary>
    public SaveFile() : this(DefaultFileName) { }

    /// <summary>Opens a save file and reads its entries; a relative path is taken inside the data folder.</summary>
    public SaveFile(string path) : this(path, "SaveFile") { }

    internal SaveFile(string path, string owner)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _owner = owner;
        FilePath = System.IO.Path.GetFullPath(System.IO.Path.IsPathRooted(path) ? path : System.IO.Path.Combine(Application.DataPath, path));
        _store = new StoreFile(FilePath);
        _blocked = _store.Read(_owner, _entries) == StoreFile.ReadResult.Blocked;
    }

    /// <summary>The full path of the file on disk.</summary>
    public string FilePath { get; }

    /// <summary>Number of keys in the cache.</summary>
    public int Count { get { lock (_lock) return _entries.Count; } }

    /// <summary>The cached value of <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds another type.</summary>
    public T Load<T>(string key, T defaultValue = default!)
    {
        return TryLoad(key, out T value, out var storedType) switch
        {
            LoadStatus.Found => value,
            LoadStatus.WrongType => Warn(key, $"holds a {storedType}, not a {TypeTag.Of<T>()}", defaultValue),
            LoadStatus.Undecodable => Warn(key, $"does not decode as a {TypeTag.Of<T>()}", defaultValue),
            _ => defaultValue,
        };
    }

    private T Warn<T>(string key, string problem, T defaultValue)
    {
        Log.Warning($"{_owner}: key '{key}' {problem}; the default is used.");
        return defaultValue;
    }

    internal enum LoadStatus { Found, Missing, WrongType, Undecodable }

    internal LoadStatus TryLoad<T>(string key, out T value, out string? storedType)
    {
        ArgumentNullException.ThrowIfNull(key);
        value = default!;
        lock (_lock)
        {
            if (!_entries.TryGetValue(key, out var stored)) { storedType = null; return LoadStatus.Missing; }
            storedType = stored.Type;
            if (!TypeTag.Matches(stored.Type, TypeTag.Of<T>())) return LoadStatus.WrongType;
            try
            {
                value = JsonSerializer.Deserialize<T>(stored.Json, ValueOptions)!;
                return LoadStatus.Found;
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                return LoadStatus.Undecodable;
            }
        }
    }

    /// <summary>Puts a copy of <paramref name="value"/> into the cache under <paramref name="key"/>.</summary>
    public void Save<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            ReadOnlySpan<byte> json;
            try
            {
                JsonSerializer.Serialize(_store.BeginValue(), value, ValueOptions);
                json = _store.EndValue();
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                Log.Error($"{_owner}: a {TypeTag.Of<T>()} cannot be stored under '{key}': {e.Message}");
                return;
            }
            ref var stored = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out _);
            if (stored is null) stored = new StoredValue(TypeTag.Of<T>(), json);
            else stored.Set(TypeTag.Of<T>(), json);
        }
    }

    public bool KeyExists(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _entries.ContainsKey(key);
    }

    /// <summary>Removes a key from the cache (storage changes at the next <see cref="Sync"/>).</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) _entries.Remove(key);
    }

    /// <summary>The keys in the cache.</summary>
    public string[] GetKeys()
    {
        lock (_lock) return _entries.Keys.ToArray();
    }

    /// <summary>Removes every key from the cache.</summary>
    public void Clear()
    {
        lock (_lock) _entries.Clear();
    }

    /// <summary>
    /// Writes the whole cache to storage. False, with one error line, when it could not be written,
    /// or when the file found at opening was unreadable and could not be moved aside (it is never overwritten).
    /// </summary>
    public bool Sync()
    {
        lock (_lock)
        {
            // The unreadable file may have been removed by hand since; only its presence blocks writing.
            if (_blocked && File.Exists(FilePath))
            {
                Log.Error($"{_owner}: '{FilePath}' was not written: the unreadable file there is kept.");
                return false;
            }
            _blocked = false;
            return _store.Write(_entries, _owner);
        }
    }
}
