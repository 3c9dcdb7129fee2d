/*
 * Holds the one set of serializer options with which DataConfigSet both writes and reads the
 * balancing assets, so saved text and loaded text follow the same rules. Vector3 and Quaternion go
 * through two private converters that write one-letter members; both read through ReadFloats,
 * which sorts the numbers into slots whatever their order in the JSON. A JsonException thrown here
 * ends up in DataConfigSet.Read, which turns it into a failed load result.
 */
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace IdleGame;

/// <summary>
/// The JSON form of the balancing assets: public fields in declaration order, enums as numbers,
/// doubles and floats in their shortest round-trip form, texts unescaped, unknown members refused.
/// </summary>
public static class DataConfigJson
{
    /// <summary>
    /// The fixed "\n" keeps indented output the same on every platform. The serializer locks the
    /// options at their first use, so a new converter has to be added here, not later at run time.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new Vector3Converter(), new QuaternionConverter() },
    };

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadFloats(ref reader, "xyz");
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteNumber("z", value.Z);
            writer.WriteEndObject();
        }
    }

    private sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadFloats(ref reader, "xyzw");
            return new Quaternion(v[0], v[1], v[2], v[3]);
        }

        public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteNumber("z", value.Z);
            writer.WriteNumber("w", value.W);
            writer.WriteEndObject();
        }
    }

    // Reads {"x":..,"y":..} with the given one-letter members; a missing member is 0.
    private static float[] ReadFloats(ref Utf8JsonReader reader, string names)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("Expected an object of " + names + ".");
        var result = new float[names.Length];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            // The position in names is the slot: with "xyzw", "z" gives 2. The match is
            // case-sensitive, so "X" is refused like any longer name.
            var slot = name is { Length: 1 } ? names.IndexOf(name[0], StringComparison.Ordinal) : -1;
            if (slot < 0) throw new JsonException($"Unknown member '{name}' in a vector.");
            reader.Read();
            // A repeated member overwrites its earlier value. GetSingle throws when the value is
            // not a number.
            result[slot] = reader.GetSingle();
        }
        return result;
    }
}
