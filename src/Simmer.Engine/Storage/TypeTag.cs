using System.Text;

namespace Simmer.Engine;

/// <summary>
/// The stable name a stored value carries for its type: C# keywords for primitives ("int", "long"),
/// short names for the common collections ("List&lt;int&gt;", "Dictionary&lt;int,IdleGame.Card&gt;"),
/// the full name otherwise. Assembly names and versions are left out so files survive rebuilds.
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
        if (t.IsNested) { AppendName(sb, t.DeclaringType!); sb.Append('+'); }
        else if (!string.IsNullOrEmpty(t.Namespace) && t.Namespace != "System.Collections.Generic") sb.Append(t.Namespace).Append('.');
        var name = t.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        sb.Append(tick < 0 ? name : name[..tick]);
    }
}
