using System.Collections.Concurrent;
using System.Reflection;
using System.Text;

namespace Simmer.Engine;

/// <summary>
/// Stores values of the marked class or struct under the given type name instead of its full name,
/// so renaming or moving the type keeps files readable.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class StoredAsAttribute(string tag) : Attribute
{
    public string Tag { get; } = tag;
}

/// <summary>
/// The stable name a stored value carries for its type: C# keywords for primitives ("int", "long"),
/// short names for the common collections ("List&lt;int&gt;", "Dictionary&lt;int,IdleGame.Card&gt;"),
/// the full name otherwise, or the name a <see cref="StoredAsAttribute"/> gives. Enums carry the
/// name of their number type ("List&lt;int&gt;" for a list of an int-based enum): they are stored by
/// number, so a renamed enum, or plain numbers, read the same values. Assembly names and versions
/// are left out so files survive rebuilds.
/// </summary>
internal static class TypeTag
{
    private static readonly Dictionary<Type, string> s_aliases = new()
    {
        [typeof(int)] = "int",
        [typeof(long)] = "long",
        [typeof(double)] = "double",
        [typeof(float)] = "float",
        [typeof(bool)] = "bool",
        [typeof(byte)] = "byte",
        [typeof(sbyte)] = "sbyte",
        [typeof(short)] = "short",
        [typeof(ushort)] = "ushort",
        [typeof(uint)] = "uint",
        [typeof(ulong)] = "ulong",
        [typeof(decimal)] = "decimal",
        [typeof(char)] = "char",
        [typeof(string)] = "string",
        [typeof(object)] = "object",
    };

    public static string Of<T>() => Cache<T>.Name;

    private static class Cache<T>
    {
        public static readonly string Name = Build(typeof(T));
    }

    public static string Build(Type t)
    {
        var sb = new StringBuilder();
        Append(sb, t);
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, Type t)
    {
        if (t.IsEnum) t = Enum.GetUnderlyingType(t);
        if (s_aliases.TryGetValue(t, out var alias)) { sb.Append(alias); return; }
        if (t.IsArray)
        {
            Append(sb, t.GetElementType()!);
            sb.Append('[').Append(',', t.GetArrayRank() - 1).Append(']');
            return;
        }
        if (Nullable.GetUnderlyingType(t) is { } inner)
        {
            Append(sb, inner);
            sb.Append('?');
            return;
        }
        AppendName(sb, t);
        if (!t.IsGenericType) return;
        sb.Append('<');
        var args = t.GetGenericArguments();
        for (var i = 0; i < args.Length; i++)
        {
            if (i > 0) sb.Append(',');
            Append(sb, args[i]);
        }
        sb.Append('>');
    }

    private static void AppendName(StringBuilder sb, Type t)
    {
        if (!t.IsGenericType && t.GetCustomAttribute<StoredAsAttribute>() is { } stored)
        {
            sb.Append(stored.Tag);
            return;
        }
        if (t.IsNested) { AppendName(sb, t.DeclaringType!); sb.Append('+'); }
        else if (!string.IsNullOrEmpty(t.Namespace) && t.Namespace != "System.Collections.Generic") sb.Append(t.Namespace).Append('.');
        var name = t.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        sb.Append(tick < 0 ? name : name[..tick]);
    }

    /// <summary>
    /// Whether a value stored under <paramref name="stored"/> reads as the type tagged <paramref name="wanted"/>.
    /// Files written before enums were tagged by their number type name each enum in full; those
    /// names are resolved and read as that number type.
    /// </summary>
    public static bool Matches(string stored, string wanted) =>
        stored == wanted || s_current.GetOrAdd(stored, Current) == wanted;

    private static readonly ConcurrentDictionary<string, string> s_current = new(StringComparer.Ordinal);

    // The tag as it would be written today: each type name in it that resolves to an enum or to a
    // type with a stored name is replaced by that tag.
    private static string Current(string tag)
    {
        var sb = new StringBuilder(tag.Length);
        var start = 0;
        for (var i = 0; i <= tag.Length; i++)
        {
            if (i < tag.Length && tag[i] is not ('<' or '>' or ',' or '[' or ']' or '?')) continue;
            var name = tag[start..i];
            sb.Append(name.Contains('.', StringComparison.Ordinal) && Resolve(name) is { } type ? Build(type) : name);
            if (i < tag.Length) sb.Append(tag[i]);
            start = i + 1;
        }
        return sb.ToString();
    }

    private static Type? Resolve(string fullName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            var type = assembly.GetType(fullName, throwOnError: false);
            if (type is { IsGenericTypeDefinition: false } && (type.IsEnum || type.GetCustomAttribute<StoredAsAttribute>() is not null)) return type;
        }
        return null;
    }
}
