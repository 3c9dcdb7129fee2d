using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>
/// One scene component of type T: the first live one found in the loaded scenes, else one added to an
/// object named after the type (created when missing) that survives scene loads. The search and the
/// creation run on the main thread only (see <see cref="Instance"/>). Once the application quits,
/// <see cref="Instance"/> returns what it holds and creates nothing.
/// </summary>
public abstract class KeelSingleton<T> : Behaviour where T : Component, new()
{
    private static T? instance;
    private static T? pending;
    private static bool _onApplicationQuit;
    private static readonly Action s_createOnMainThread = () => _ = Instance;

    static KeelSingleton()
    {
        // A reset of the engine is a fresh start: the quit of an earlier run no longer applies.
        GameLoop.Resetting += () =>
        {
            _onApplicationQuit = false;
            pending = null;
        };
    }

    protected KeelSingleton() { }

    /// <summary>
    /// The single component. Off the main thread this is the live component held, else the one that
    /// the next frame attaches (its creation is queued to the main thread). During and after quit this
    /// is the stored component as it is (it may be destroyed or absent, so teardown code tests it with IsAlive).
    /// </summary>
    public static T Instance
    {
        get
        {
            if (_onApplicationQuit) return instance!;
            return ComponentSingletonLookup.FindOrCreate(ref instance, ref pending, s_createOnMainThread);
        }
    }

    /// <summary>
    /// The live component, found in the loaded scenes when none is held yet, or null: it never creates
    /// one and never gives a destroyed one, so teardown code (a view's disable or destroy step) can
    /// reach it without leaving a stray host behind.
    /// </summary>
    public static T? Existing => ComponentSingletonLookup.FindExisting(ref instance);

    /// <summary>True once the application began to quit.</summary>
    protected static bool IsApplicationQuitting => _onApplicationQuit || GameLoop.IsQuitting;

    /// <summary>Records the quit; classes that override this call the base first.</summary>
    protected override void OnApplicationQuit() => _onApplicationQuit = true;
}

internal static class ComponentSingletonLookup
{
    /// <summary>
    /// The lookup both component singleton bases share (see <see cref="KeelSingleton{T}"/>). Off the main
    /// thread it never touches the scene: it gives the live component held, else a component made
    /// there but not yet attached (<paramref name="pending"/>), whose attaching it queues to the main
    /// thread through <paramref name="createOnMainThread"/>. Once the quit broadcast began it creates nothing.
    /// </summary>
    public static T FindOrCreate<T>(ref T? instance, ref T? pending, Action createOnMainThread) where T : Component, new()
    {
        var held = Volatile.Read(ref instance);
        if (held.IsAlive() || GameLoop.IsQuitting) return held!;
        if (!MainThread.IsMainThread) return Pending(ref instance, ref pending, createOnMainThread);

        var waiting = Interlocked.Exchange(ref pending, null);
        // With several live components the first found is kept; none is destroyed.
        var found = SceneObject.FindFirstObjectByType<T>();
        if (found.IsAlive()) return Store(ref instance, found);
        var name = typeof(T).Name;
        var host = SceneObject.Find(name) ?? new SceneObject(name);
        var made = waiting is null ? host.AddComponent<T>() : host.AddComponent(waiting);
        SceneObject.DontDestroyOnLoad(host);
        return Store(ref instance, made);
    }

    /// <summary>The lookup of <see cref="KeelSingleton{T}.Existing"/>: the live component held, else (on the main thread) one found in the scene, else null.</summary>
    public static T? FindExisting<T>(ref T? instance) where T : Component
    {
        var held = Volatile.Read(ref instance);
        if (held.IsAlive()) return held;
        if (!MainThread.IsMainThread) return null;
        var found = SceneObject.FindFirstObjectByType<T>();
        return found.IsAlive() ? Store(ref instance, found) : null;
    }

    private static T Store<T>(ref T? instance, T value) where T : class
    {
        Volatile.Write(ref instance, value);
        return value;
    }

    private static T Pending<T>(ref T? instance, ref T? pending, Action createOnMainThread) where T : Component, new()
    {
        var waiting = Volatile.Read(ref pending);
        if (waiting is not null) return waiting;
        var fresh = new T();
        waiting = Interlocked.CompareExchange(ref pending, fresh, null) ?? fresh;
        if (ReferenceEquals(waiting, fresh)) MainThread.Enqueue(createOnMainThread);
        // The main thread may have stored a live one meanwhile.
        var held = Volatile.Read(ref instance);
        return held.IsAlive() ? held : waiting;
    }
}
