namespace Simmer.Foundation;

/// <summary>One instance of a plain class, created on first access under a per-type lock.</summary>
public abstract class Singleton<T> where T : class, new()
{
    private static readonly object s_lock = new();
    private static T? s_instance;

    public static T Instance
    {
        get
        {
            lock (s_lock)
            {
                return s_instance ??= new T();
            }
        }
    }
}
