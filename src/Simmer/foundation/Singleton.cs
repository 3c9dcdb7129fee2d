using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Simmer.Foundation;

/// <summary>
/// One instance of a plain class, created on first access. Every access takes the lock of the closed
/// type, so concurrent first accesses create exactly one instance. A constructor that throws leaves the
/// instance unset; its error reaches the caller and the next access tries again.
/// </summary>
public abstract class Singleton<T> where T : class, new()
{
    protected Singleton() { }

    public static T Instance => SingletonSlot<T>.Get();
}

/// <summary>The lock and the instance of one closed singleton type, shared by both plain bases.</summary>
internal static class SingletonSlot<T> where T : class, new()
{
    private static readonly object _lock = new();
    private static T? _instance;

    public static T Get()
    {
        lock (_lock)
        {
            return _instance ??= Create();
        }
    }

    /// <summary>The instance when one exists, without creating it.</summary>
    public static T? Peek()
    {
        lock (_lock) return _instance;
    }

    /// <summary>Forgets the instance; the next access makes a new one (for state that ends with the engine's reset).</summary>
    public static void Reset()
    {
        lock (_lock) _instance = null;
    }

    // Runs the parameterless constructor and passes on its own error, not a reflection wrapper.
    private static T Create()
    {
        try
        {
            return new T();
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
