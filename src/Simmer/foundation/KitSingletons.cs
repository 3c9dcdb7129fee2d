using Simmer.Engine;
using Simmer.Foundation;

namespace VrelOrvelAdsHelper;

/// <summary>The kit's plain singleton: the same contract as the game's, with an overridable hook.</summary>
public abstract class Singleton<T> where T : class, new()
{
    protected Singleton() { }

    public static T Instance => SingletonSlot<T>.Get();

    /// <summary>Hook for derived classes; the base never calls it.</summary>
    public virtual void OnStart() { }
}

/// <summary>
/// The kit's component singleton: the game's lookup without a quit flag of its own (the search and the
/// creation run on the main thread only; nothing is created once the quit broadcast began).
/// </summary>
public abstract class KeelSingleton<T> : Behaviour where T : Component, new()
{
    private static T? instance;
    private static T? pending;
    private static readonly Action s_createOnMainThread = () => _ = Instance;

    static KeelSingleton() => GameLoop.Resetting += () => pending = null;

    protected KeelSingleton() { }

    public static T Instance => ComponentSingletonLookup.FindOrCreate(ref instance, ref pending, s_createOnMainThread);
}
