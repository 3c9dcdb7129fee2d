namespace Simmer.Engine;

/// <summary>A set of root objects. One scene is active; a second one holds the objects that survive loads.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int IndexOfRoot(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    public override string ToString() => Name;
}

/// <summary>Loads scenes by name; a scene is built by a registered C# builder.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> s_builders = new(StringComparer.Ordinal);
    private static Scene s_active = new("Untitled");
    private static readonly Scene s_persistent = new("DontDestroyOnLoad");

    public static Scene ActiveScene => s_active;
    public static Scene PersistentScene => s_persistent;

    /// <summary>Raised after a scene was loaded and built.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        s_builders[name] = build;
    }

    private static Scene? s_pending;

    /// <summary>
    /// Destroys the active scene's roots (not those kept by DontDestroyOnLoad) and builds the named scene.
    /// Outside a frame this happens at once; asked during a frame (from an update, a button, a routine) it
    /// happens at the frame's end, so the caller and everything else run the rest of the frame undisturbed.
    /// The scene returned is the one that becomes active; a later load in the same frame replaces it.
    /// </summary>
    public static Scene LoadScene(string name)
    {
        var scene = new Scene(name);
        if (GameLoop.InFrame)
        {
            s_pending = scene;
            return scene;
        }
        Load(scene);
        return scene;
    }

    /// <summary>True while a load asked for during this frame waits for the frame's end.</summary>
    public static bool IsLoadPending => s_pending is not null;

    /// <summary>Runs the load asked for during the frame (called at the frame's end).</summary>
    internal static void LoadPending()
    {
        if (s_pending is not { } scene) return;
        s_pending = null;
        Load(scene);
    }

    private static void Load(Scene scene)
    {
        var old = s_active;
        for (var i = old.RootObjects.Count - 1; i >= 0; i--) GameLoop.DestroyNow(old.RootObjects[i]);
        old.IsLoaded = false;
        s_active = scene;
        if (s_builders.TryGetValue(scene.Name, out var build))
        {
            // Like a template: creation callbacks run once the whole scene exists.
            GameLoop.BeginBuild();
            try { build(scene); }
            catch (Exception e) { Log.Exception(e, $"Building the scene '{scene.Name}' failed"); }
            finally { GameLoop.EndBuild(); }
        }
        else Log.Warning($"Scene '{scene.Name}' has no builder; it is empty.");
        SceneLoaded?.Invoke(scene);
    }

    internal static void AddRoot(SceneObject o, Scene scene)
    {
        o.Scene = scene;
        scene.AddRoot(o);
    }

    internal static void MoveToPersistent(SceneObject o)
    {
        if (o.Transform.Parent is not null)
        {
            Log.Warning($"DontDestroyOnLoad only works for root objects; '{o.Name}' has a parent.");
            return;
        }
        o.Scene?.RemoveRoot(o);
        SetSceneRecursive(o, s_persistent);
        s_persistent.AddRoot(o);
    }

    /// <summary>Moves a root object, with its children, into another loaded scene (as the last root).</summary>
    public static void MoveObjectToScene(SceneObject o, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(o);
        ArgumentNullException.ThrowIfNull(scene);
        if (o.Transform.Parent is not null)
        {
            Log.Warning($"Only root objects move between scenes; '{o.Name}' has a parent.");
            return;
        }
        if (o.Scene == scene) return;
        o.Scene?.RemoveRoot(o);
        SetSceneRecursive(o, scene);
        scene.AddRoot(o);
    }

    internal static void SetSceneRecursive(SceneObject o, Scene scene)
    {
        o.Scene = scene;
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) SetSceneRecursive(children[i].SceneObject, scene);
    }

    /// <summary>Loaded scenes in search order: the active scene, then the persistent one.</summary>
    internal static IEnumerable<Scene> Loaded()
    {
        yield return s_active;
        yield return s_persistent;
    }

    internal static SceneObject? FindActive(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath[0] == '/')
        {
            // "/name" names a root object only.
            nameOrPath = nameOrPath[1..];
            if (nameOrPath.IndexOf('/', StringComparison.Ordinal) < 0)
            {
                foreach (var scene in Loaded())
                    foreach (var root in scene.RootObjects)
                        if (root.Name == nameOrPath && root.ActiveInHierarchy) return root;
                return null;
            }
        }
        var slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            var rootName = nameOrPath[..slash];
            var rest = nameOrPath[(slash + 1)..];
            foreach (var scene in Loaded())
                foreach (var root in scene.RootObjects)
                {
                    if (root.Name != rootName || !root.ActiveInHierarchy) continue;
                    var t = root.Transform.Find(rest);
                    if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                }
            return null;
        }
        foreach (var scene in Loaded())
            foreach (var root in scene.RootObjects)
            {
                var found = FindByName(root, nameOrPath);
                if (found is not null) return found;
            }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindByName(c.SceneObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>
    /// The first component of type T on an active object whose behaviour (if it is one) is enabled:
    /// the active scene before the persistent one, roots in order, each tree depth first.
    /// </summary>
    internal static T? FindFirstByType<T>() where T : class
    {
        foreach (var scene in Loaded())
            foreach (var root in scene.RootObjects)
            {
                var c = FirstInTree<T>(root);
                if (c is not null) return c;
            }
        return null;
    }

    private static T? FirstInTree<T>(SceneObject o) where T : class
    {
        if (!o.ActiveInHierarchy) return null;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T t && IsFindable(comps[i])) return t;
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FirstInTree<T>(children[i].SceneObject);
            if (found is not null) return found;
        }
        return null;
    }

    private static bool IsFindable(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.Enabled);

    /// <summary>Every component of type T that <see cref="FindFirstByType{T}"/> could return, in the same order.</summary>
    internal static void FindAllByType<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var scene in Loaded())
            foreach (var root in scene.RootObjects) CollectInTree(root, results);
    }

    private static void CollectInTree<T>(SceneObject o, List<T> results) where T : class
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T t && IsFindable(comps[i])) results.Add(t);
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) CollectInTree(children[i].SceneObject, results);
    }

    internal static void Reset()
    {
        foreach (var scene in new[] { s_active, s_persistent })
            for (var i = scene.RootObjects.Count - 1; i >= 0; i--) GameLoop.DestroyNow(scene.RootObjects[i]);
        s_active = new Scene("Untitled");
        s_pending = null;
        SceneLoaded = null;
    }
}
