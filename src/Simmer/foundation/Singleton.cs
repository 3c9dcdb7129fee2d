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
    private static readonly object _lock = new();
    private static T? _instance;

    protected Singleton() { }

    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                return _instance ??= SingletonFactory.Create<T>();
            }
        }
    }
}

internal static class SingletonFactory
{
    /// <summary>Runs the parameterless constructor and passes on its own error, not a reflection wrapper.</summary>
    public static T Create<T>() where T : new()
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
