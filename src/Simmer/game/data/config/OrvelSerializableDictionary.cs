using System.Text.Json.Serialization;

namespace IdleGame;

/// <summary>
/// A map inside a configuration asset: the asset stores two parallel arrays, the game uses the map.
/// Reading fills the map from the arrays (a repeated key keeps its last value) and releases them.
/// </summary>
public class OrvelSerializableDictionary<K, V> : IJsonOnSerializing, IJsonOnDeserialized where K : notnull
{
    public K[] keys = [];
    public V[] values = [];

    [JsonIgnore]
    public Dictionary<K, V> dictionary = new();

    /// <summary>Entries that had no partner when read (keys and values of different lengths).</summary>
    [JsonIgnore]
    public int UnpairedCount { get; private set; }

    public virtual void OnBeforeSerialize()
    {
        keys = new K[dictionary.Count];
        values = new V[dictionary.Count];
        var i = 0;
        foreach (var (k, v) in dictionary)
        {
            keys[i] = k;
            values[i] = v;
            i++;
        }
    }

    public virtual void OnAfterDeserialize()
    {
        // A file may hold null arrays; read them as empty.
        K[] k = keys ?? [];
        V[] v = values ?? [];
        var count = Math.Min(k.Length, v.Length);
        UnpairedCount = Math.Abs(k.Length - v.Length);
        dictionary = new Dictionary<K, V>(count);
        for (var i = 0; i < count; i++)
        {
            if (k[i] is null) { UnpairedCount++; continue; }
            dictionary[k[i]] = v[i];
        }
        keys = [];
        values = [];
    }

    /// <summary>A new container of type T holding a new empty map.</summary>
    public static T New<T>() where T : OrvelSerializableDictionary<K, V>, new() => new T { dictionary = new Dictionary<K, V>() };

    void IJsonOnSerializing.OnSerializing() => OnBeforeSerialize();

    void IJsonOnDeserialized.OnDeserialized() => OnAfterDeserialize();
}
