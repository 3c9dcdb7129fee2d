using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>
/// One scene component of type T: the first live one found in the loaded scenes, else one added to an
/// object named after the type (created when missing) that survives scene loads. Main thread only.
/// Once the application quits, <see cref="Instance"/> returns what it holds and creates nothing.
/// </summary>
public abstract class KeelSingleton<T> : Behaviour where T : Component, new()
{
    private static T? instance;
    private static bool _onApplicationQuit;

    static KeelSingleton()
    {
        // A reset of the engine is a fresh start: the quit of an earlier run no longer applies.
        GameLoop.Resetting += () => _onApplicationQuit = false;
    }

    protected KeelSingleton() { }

    /// <summary>
    /// The single component. During and after quit this is the stored component as it is (it may be
    /// destroyed or absent, so callers in teardown code test it with IsAlive).
    /// </summary>
    public static T Instance
    {
        get
        {
            if (_onApplicationQuit) return instance!;
            return ComponentSingletonLookup.FindOrCreate(ref instance);
        }
    }

    /// <summary>True once the application began to quit.</summary>
    protected static bool IsApplicationQuitting => _onApplicationQuit;

    /// <summary>Records the quit; classes that override this call the base first.</summary>
    protected override void OnApplicationQuit() => _onApplicationQuit = true;
}

internal static class ComponentSingletonLookup
{
    /// <summary>The lookup both component singleton bases share (see <see cref="KeelSingleton{T}"/>).</summary>
    public static T FindOrCreate<T>(ref T? instance) where T : Component, new()
    {
        if (instance.IsAlive()) return instance;
        instance = SceneObject.FindFirstObjectByType<T>();
        if (instance is not null && CountLive<T>() > 1) return instance;
        if (!instance.IsAlive())
        {
            var name = typeof(T).Name;
            var host = SceneObject.Find(name) ?? new SceneObject(name);
            instance = host.AddComponent<T>();
            SceneObject.DontDestroyOnLoad(host);
        }
        return instance;
    }

    private static int CountLive<T>() where T : class
    {
        var found = new List<T>();
        SceneObject.FindObjectsByType(found);
        return found.Count;
    }
}
