namespace Simmer.Engine;

/// <summary>An object in the scene: a name, an active flag, a transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private string _name;

    public SceneObject(string name = "SceneObject") : this(name, rect: false, parent: null) { }

    /// <summary>Makes the interface's rect transform (the interface installs it), so objects need not know the interface.</summary>
    internal static Func<Transform> MakeRectTransform = static () => throw new InvalidOperationException("The interface's rect transform is not installed.");

    /// <summary>Creates an object; with <paramref name="rect"/> its transform is an interface rect transform.</summary>
    public SceneObject(string name, bool rect, Transform? parent = null)
    {
        _name = name ?? string.Empty;
        Transform = rect ? MakeRectTransform() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (parent is null)
        {
            SceneManager.AddRoot(this, SceneManager.ActiveScene);
            _activeInHierarchy = true;
        }
        else
        {
            Transform.SetParentInitial(parent);
            _activeInHierarchy = parent.SceneObject.ActiveInHierarchy;
        }
    }

    public override string Name { get => _name; set => _name = value ?? string.Empty; }

    public Transform Transform { get; private set; }

    /// <summary>Object layer (0..31), used by cameras and ray casts as a mask bit.</summary>
    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>Marked for destruction at the end of this frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        var was = ActiveInHierarchy;
        _activeSelf = active;
        HierarchyActiveChanged(was);
    }

    internal void HierarchyActiveChanged(bool wasActive)
    {
        var parent = Transform.Parent;
        var now = _activeSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        _activeInHierarchy = now;
        if (now == wasActive) return;
        if (now) GameLoop.OnObjectActivated(this);
        else GameLoop.OnObjectDeactivated(this);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            child.HierarchyActiveChanged(child._activeInHierarchy);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    /// <summary>
    /// Attaches a component made elsewhere (for example on another thread) that belongs to no object yet;
    /// its creation callbacks run as for <see cref="AddComponent{T}()"/>.
    /// </summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsAttached || component.IsDestroyed)
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to an object or was destroyed.");
        return (T)AddComponentInstance(component);
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component that can be added.", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponentInstance(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        c.Attach(this);
        _components.Add(c);
        c.OnAttached();
        GameLoop.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First component of type T on this object or a descendant (depth first), active ones only unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>First component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- static helpers in the familiar shape ----

    /// <summary>Finds an active object by exact name, or by a path of names from a root ("Game/scene/table0").</summary>
    public static SceneObject? Find(string nameOrPath) => SceneManager.FindActive(nameOrPath);

    /// <summary>Destroys the object (or component) at the end of this frame, or after <paramref name="delay"/> game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => GameLoop.Destroy(obj, delay);

    /// <summary>Destroys at once, running callbacks now. Prefer <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj) => GameLoop.DestroyNow(obj);

    /// <summary>Keeps a root object (and its children) alive when another scene is loaded.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => SceneManager.MoveToPersistent(obj);

    /// <summary>Builds a new tree from a template; creation callbacks run once the whole tree exists.</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    public static T? FindFirstObjectByType<T>() where T : class => SceneManager.FindFirstByType<T>();

    public static void FindObjectsByType<T>(List<T> results) where T : class => SceneManager.FindAllByType(results);
}
