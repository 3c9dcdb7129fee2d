/*
 * Gives components their callbacks and resumable routines, with GameLoop as the driver. The
 * constructor records which of the three per-frame callbacks the concrete type overrides. The
 * Invoke methods wrap the protected callbacks and pass what they throw to GameLoop.ReportFailure,
 * so an exception in user code does not unwind into the caller. The Enabled setter reports changes
 * to GameLoop only once InvokeAwake has set Awoken. Routines are held both here, for stopping them
 * by owner, and in GameLoop.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Simmer.Engine;

/// <summary>
/// A component with callbacks. Order: Awake (inside AddComponent / Instantiate), OnEnable,
/// Start (next frame, before the first Update), Update, LateUpdate, FixedUpdate, OnDisable, OnDestroy,
/// plus OnApplicationPause / OnApplicationFocus / OnApplicationQuit.
/// </summary>
public abstract class Behaviour : Component
{
    [Flags]
    internal enum Callbacks
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }

    private static readonly ConcurrentDictionary<Type, Callbacks> s_overrides = new();

    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool IsEnabledAndActive; // OnEnable ran and OnDisable has not yet
    internal readonly Callbacks Overrides;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    /// <summary>
    /// Null until the first routine starts, so a behaviour without routines carries no list.
    /// </summary>
    internal List<Routine>? Routines;

    protected Behaviour()
    {
        // The reflection result is cached by concrete type, so later instances of the same type
        // only pay for a dictionary lookup.
        Overrides = s_overrides.GetOrAdd(GetType(), FindOverrides);
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Before Awake only the flag changes, with no call to GameLoop. Enabling under an
            // inactive parent likewise just stores the flag, while disabling is passed on whether
            // or not the object is active.
            if (IsDestroyed || !Awoken) return;
            if (value && SceneObject.ActiveInHierarchy) GameLoop.EnableBehaviour(this);
            else if (!value) GameLoop.DisableBehaviour(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    // Each callback is wrapped here rather than through a delegate, so the frame allocates nothing.
    internal override void InvokeAwake()
    {
        if (Awoken) return;
        // Set before the call, so an Awake that throws is not run again, and a change of Enabled
        // made inside Awake already reaches GameLoop.
        Awoken = true;
        try { Awake(); } catch (Exception e) { GameLoop.ReportFailure(this, e); }
    }

    internal void InvokeOnEnable() { try { OnEnable(); } catch (Exception e) { GameLoop.ReportFailure(this, e); } }
    internal void InvokeStart() { try { Start(); } catch (Exception e) { GameLoop.ReportFailure(this, e); } }
    internal void InvokeUpdate() { try { Update(); } catch (Exception e) { GameLoop.ReportFailure(this, e); } }
    internal void InvokeLateUpdate() { try { LateUpdate(); } catch (Exception e) { GameLoop.ReportFailure(this, e); } }
    internal void InvokeFixedUpdate() { try { FixedUpdate(); } catch (Exception e) { GameLoop.ReportFailure(this, e); } }
    internal void InvokeOnDisable() { try { OnDisable(); } catch (Exception e) { GameLoop.ReportFailure(this, e); } }
    internal override void InvokeDestroy() { try { OnDestroy(); } catch (Exception e) { GameLoop.ReportFailure(this, e); } }

    /// <summary>Starts a resumable routine; its first step runs before this call returns.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{Name}' is inactive or destroyed.");
            // The caller gets a finished routine rather than null, so the result can be used
            // without a check.
            r.Finish();
            return r;
        }
        (Routines ??= new List<Routine>()).Add(r);
        GameLoop.AddRoutine(r);
        // The routine is registered in both places before its first step, so a StopAllRoutines
        // call made from inside that step finds it.
        r.Step();
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Finish();
    }

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        // Runs backwards so that an entry leaving the list during Finish would not shift those
        // still to be visited.
        for (var i = Routines.Count - 1; i >= 0; i--) Routines[i].Finish();
        Routines.Clear();
    }

    private static Callbacks FindOverrides(Type type)
    {
        // Flags combine by bit: a type overriding Update and FixedUpdate gives 1 | 4 = 5.
        var result = Callbacks.None;
        if (IsOverridden(type, nameof(Update))) result |= Callbacks.Update;
        if (IsOverridden(type, nameof(LateUpdate))) result |= Callbacks.LateUpdate;
        if (IsOverridden(type, nameof(FixedUpdate))) result |= Callbacks.FixedUpdate;
        return result;
    }

    private static bool IsOverridden(Type type, string name)
    {
        // Looks up the parameterless method as the type sees it. The base definition must belong
        // to Behaviour, which rules out an unrelated method that merely hides it with "new"; the
        // declaring type must differ from Behaviour, which rules out the inherited empty body.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
