/*
 * Reads and writes enums as plain JSON numbers, both as values and as dictionary keys. The factory
 * accepts enum types and builds one closed converter per type by reflection. That converter widens
 * the enum to 64 bits, signed or unsigned after its underlying type, and narrows it again on
 * reading.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Simmer.Engine;

/// <summary>Stores every enum by its number, also as a dictionary key, so renaming a member never breaks a file.</summary>
internal sealed class NumericEnumConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(NumericEnumConverter<>).MakeGenericType(typeToConvert))!;

    private sealed class NumericEnumConverter<T> : JsonConverter<T> where T : struct, Enum
    {
        /// <summary>
        /// Computed once per enum type. A ulong member above long.MaxValue fits only the unsigned
        /// path, a negative member only the signed one.
        /// </summary>
        private static readonly bool s_unsigned = Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T))) is TypeCode.Byte
            or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64;

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"an enum number was expected for {typeof(T).Name}");
            // ToObject keeps just the low bits that fit the underlying type: 300 read into a byte
            // enum gives 44.
            return s_unsigned
                ? (T)Enum.ToObject(typeof(T), reader.GetUInt64())
                : (T)Enum.ToObject(typeof(T), reader.GetInt64());
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            if (s_unsigned) writer.WriteNumberValue(ToUInt64(value));
            else writer.WriteNumberValue(ToInt64(value));
        }

        // The number of an enum read straight from its bytes, without boxing it.
        private static long ToInt64(T value) => Unsafe.SizeOf<T>() switch
        {
            1 => Unsafe.As<T, sbyte>(ref value),
            2 => Unsafe.As<T, short>(ref value),
            4 => Unsafe.As<T, int>(ref value),
            _ => Unsafe.As<T, long>(ref value),
        };

        /// <summary>
        /// Call only when s_unsigned is true. The size picks a type of equal width, so the value is
        /// zero-extended: a byte member 200 stays 200, where the sbyte read would give -56.
        /// </summary>
        private static ulong ToUInt64(T value) => Unsafe.SizeOf<T>() switch
        {
            1 => Unsafe.As<T, byte>(ref value),
            2 => Unsafe.As<T, ushort>(ref value),
            4 => Unsafe.As<T, uint>(ref value),
            _ => Unsafe.As<T, ulong>(ref value),
        };

        public override T ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var text = reader.GetString();
            // NumberStyles.None refuses signs and spaces, so "-1" for an unsigned enum, like a
            // member name, ends at the exception below.
            if (s_unsigned && ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var u)) return (T)Enum.ToObject(typeof(T), u);
            if (!s_unsigned && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)) return (T)Enum.ToObject(typeof(T), l);
            throw new JsonException($"an enum number was expected for {typeof(T).Name}, not '{text}'");
        }

        public override void WriteAsPropertyName(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            // Twenty bytes hold the longest results, ulong.MaxValue with 20 digits and
            // long.MinValue with 19 and its sign, so the result of TryFormat can be ignored.
            Span<byte> digits = stackalloc byte[20];
            var written = 0;
            _ = s_unsigned
                ? ToUInt64(value).TryFormat(digits, out written, default, CultureInfo.InvariantCulture)
                : ToInt64(value).TryFormat(digits, out written, default, CultureInfo.InvariantCulture);
            writer.WritePropertyName(digits[..written]);
        }
    }
}
