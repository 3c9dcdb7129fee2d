using System.Reflection;

namespace Simmer.Tracking;

/// <summary>Finds and makes the kit's optional objects by type name, so a build without them still runs.</summary>
internal static class OptionalTypes
{
    /// <summary>The type of that simple name in the application's code, else one that the bare name resolves to; null when none.</summary>
    public static Type? Find(string name) =>
        typeof(OptionalTypes).Assembly.GetTypes().FirstOrDefault(t => t.Name == name) ?? Type.GetType(name);

    /// <summary>An instance made with the parameterless constructor; null when there is none or it fails.</summary>
    public static object? Create(Type type)
    {
        try { return Activator.CreateInstance(type); }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException or ArgumentException or NotSupportedException) { return null; }
    }
}
