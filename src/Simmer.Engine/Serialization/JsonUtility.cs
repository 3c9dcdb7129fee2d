using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Simmer.Engine;

/// <summary>
/// JSON for plain records: public fields and properties, written in declaration order with the
/// base class's members first (fields before properties within each class), enums as numbers,
/// text kept as UTF-8 (no escaping of non-ASCII letters).
/// </summary>
public static class JsonUtility
{
    private static readonly JsonSerializerOptions s_compact = MakeOptions(indented: false);
    private static readonly JsonSerializerOptions s_pretty = MakeOptions(indented: true);

    private static JsonSerializerOptions MakeOptions(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { DeclarationOrder } },
        };
        o.MakeReadOnly();
        return o;
    }

    /// <summary>The JSON text of <paramref name="obj"/> ("null" for null).</summary>
    public static string ToJson(object? obj, bool prettyPrint = false) =>
        obj is null ? "null" : JsonSerializer.Serialize(obj, obj.GetType(), prettyPrint ? s_pretty : s_compact);

    /// <summary>Reads a T from JSON text; throws <see cref="JsonException"/> when the text does not decode.</summary>
    public static T? FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize<T>(json, s_compact);
    }

    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        return JsonSerializer.Deserialize(json, type, s_compact);
    }

    /// <summary>Like <see cref="FromJson{T}"/> but false instead of an exception for text that does not decode.</summary>
    public static bool TryFromJson<T>(string? json, out T? value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json)) return false;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, s_compact);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void DeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        var sorted = info.Properties
            .Select((p, i) => (p, i, key: OrderKey(p)))
            .OrderBy(x => x.p.Order)
            .ThenBy(x => x.key.depth)
            .ThenBy(x => x.key.kind)
            .ThenBy(x => x.key.token)
            .ThenBy(x => x.i)
            .Select(x => x.p)
            .ToList();
        info.Properties.Clear();
        foreach (var p in sorted) info.Properties.Add(p);
    }

    private static (int depth, int kind, int token) OrderKey(JsonPropertyInfo p)
    {
        if (p.AttributeProvider is not MemberInfo m || m.DeclaringType is null) return (int.MaxValue, 2, 0);
        var depth = 0;
        for (var t = m.DeclaringType.BaseType; t is not null; t = t.BaseType) depth++;
        return (depth, m is FieldInfo ? 0 : 1, m.MetadataToken);
    }
}
