namespace Simmer.Engine;

/// <summary>
/// An event with two lists of actions: persistent ones, wired when an object is built (what an editor
/// would bind), and runtime ones. Invoke calls the persistent actions, then the runtime ones, each in
/// the order added; actions added or removed during an invoke take effect from the next one.
/// <see cref="RemoveAllListeners"/> removes only runtime actions.
/// </summary>
public abstract class EngineEventBase<TAction> where TAction : Delegate
{
    private TAction[] _persistent = Array.Empty<TAction>();
    private TAction[] _runtime = Array.Empty<TAction>();

    /// <summary>Number of runtime listeners.</summary>
    public int ListenerCount => _runtime.Length;

    public int PersistentListenerCount => _persistent.Length;

    public void AddListener(TAction action) => _runtime = Append(_runtime, action);

    /// <summary>Removes the last registration of the action (compared by target and method).</summary>
    public void RemoveListener(TAction action) => _runtime = Remove(_runtime, action);

    public void RemoveAllListeners() => _runtime = Array.Empty<TAction>();

    /// <summary>Adds an action that belongs to the object's build (kept by <see cref="RemoveAllListeners"/>).</summary>
    public void AddPersistentListener(TAction action) => _persistent = Append(_persistent, action);

    public void RemovePersistentListener(TAction action) => _persistent = Remove(_persistent, action);

    protected TAction[] Persistent => _persistent;
    protected TAction[] Runtime => _runtime;

    private static TAction[] Append(TAction[] list, TAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var next = new TAction[list.Length + 1];
        list.CopyTo(next, 0);
        next[^1] = action;
        return next;
    }

    private static TAction[] Remove(TAction[] list, TAction action)
    {
        if (action is null) return list;
        for (var i = list.Length - 1; i >= 0; i--)
        {
            if (!list[i].Equals(action)) continue;
            var next = new TAction[list.Length - 1];
            Array.Copy(list, 0, next, 0, i);
            Array.Copy(list, i + 1, next, i, list.Length - i - 1);
            return next;
        }
        return list;
    }
}

public class EngineEvent : EngineEventBase<Action>
{
    public void Invoke()
    {
        foreach (var a in Persistent) a();
        foreach (var a in Runtime) a();
    }
}

public class EngineEvent<T0> : EngineEventBase<Action<T0>>
{
    public void Invoke(T0 arg0)
    {
        foreach (var a in Persistent) a(arg0);
        foreach (var a in Runtime) a(arg0);
    }
}

public class EngineEvent<T0, T1> : EngineEventBase<Action<T0, T1>>
{
    public void Invoke(T0 arg0, T1 arg1)
    {
        foreach (var a in Persistent) a(arg0, arg1);
        foreach (var a in Runtime) a(arg0, arg1);
    }
}
