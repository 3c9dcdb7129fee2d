/*
 * Reads, writes and copies object fields through reflection. The overloads that take a name
 * resolve it with Find, then share the private GetFieldInfo or SetFieldInfo with the overloads
 * that take a FieldInfo. A field that is not found is therefore handled in one place: an error is
 * logged and nothing is read or written.
 */
using System.Reflection;
using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>Copying, reading and writing fields of objects by reflection.</summary>
public static class IdleReflectionTool
{
    /// <summary>Instance fields, public and non-public.</summary>
    public const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Shallow copy of the selected fields when both objects have exactly the same runtime type.</summary>
    public static void CopyFieldInfo(object from, object to, BindingFlags flags = Flags)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var type = from.GetType();
        // Differing runtime types, even base and derived, leave the target untouched and log
        // nothing.
        if (type != to.GetType()) return;
        // Both objects then share whatever a reference field points to. GetFields leaves out
        // private fields declared by a base class.
        foreach (var field in type.GetFields(flags)) field.SetValue(to, field.GetValue(from));
    }

    public static object? GetFieldInfo(object data, string fieldName, BindingFlags flags = Flags) =>
        GetFieldInfo(data, Find(data, fieldName, flags), fieldName);

    public static object? GetFieldInfo(object data, FieldInfo? fieldInfo) => GetFieldInfo(data, fieldInfo, "");

    public static void SetFieldInfo(object data, string fieldName, object? value, BindingFlags flags = Flags) =>
        SetFieldInfo(data, Find(data, fieldName, flags), value, fieldName);

    public static void SetFieldInfo(object data, FieldInfo? fieldInfo, object? value) => SetFieldInfo(data, fieldInfo, value, "");

    /// <summary>True for a class type other than text.</summary>
    public static bool IsReferenceType(Type type) => type.IsClass && type != typeof(string);

    /// <summary>
    /// Tests the runtime type, so a boxed 5 gives false and an array true.
    /// </summary>
    public static bool IsReferenceType(object obj) => IsReferenceType(obj.GetType());

    private static FieldInfo? Find(object data, string fieldName, BindingFlags flags) =>
        string.IsNullOrEmpty(fieldName) ? null : data.GetType().GetField(fieldName, flags);

    private static object? GetFieldInfo(object data, FieldInfo? field, string name)
    {
        // Null can mean a missing field or a field holding null; only the log tells them apart.
        if (field is null) { Missing(name); return null; }
        return field.GetValue(data);
    }

    private static void SetFieldInfo(object data, FieldInfo? field, object? value, string name)
    {
        if (field is null) { Missing(name); return; }
        field.SetValue(data, value);
    }

    private static void Missing(string name) => Log.Error("field name = " + name + " is not exit");
}
