namespace Simmer.Engine;

/// <summary>Phases of one frame, in order. Systems (input, tweens, queues, renderer) hook into theirs.</summary>
public enum FramePhase
{
    Input,
    Tweens,
    Queues,
    Render,
}

/// <summary>
/// The frame: time, input and events, start of new components, fixed updates, updates, routines,
/// tweens, late updates, main-thread queues, audio, position constraints, cameras to their virtual
/// cameras, render, camera post-render events, end of frame (end-of-frame routines, deferred
/// destruction, a scene load asked for during the frame). All scene state is main-thread only.
/// </summary>
public static class GameLoop
{
    private sealed class UpdateList
    {
        private Behaviour?[] _items = new Behaviour?[64];
        private int _count;
        private int _holes;

        public int Count => _count;
        public Behaviour? this[int i] => _items[i];

        public int Add(Behaviour b)
        {
            if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
            _items[_count] = b;
            return _count++;
        }

        public void RemoveAt(int slot)
        {
            if (slot < 0 || slot >= _count) return;
            _items[slot] = null;
            _holes++;
        }

        /// <summary>Closes the holes left by removals; <paramref name="reslot"/> tells each item its new slot.</summary>
        public void Compact(Action<Behaviour, int> reslot)
        {
            if (_holes == 0) return;
            var w = 0;
            for (var r = 0; r < _count; r++)
            {
                var b = _items[r];
                if (b is null) continue;
                if (w != r) { _items[w] = b; reslot(b, w); }
                w++;
            }
            Array.Clear(_items, w, _count - w);
            _count = w;
            _holes = 0;
        }

        public void Clear()
        {
            Array.Clear(_items, 0, _count);
            _count = 0;
            _holes = 0;
        }
    }

    private static readonly UpdateList s_updates = new();
    private static readonly UpdateList s_lateUpdates = new();
    private static readonly UpdateList s_fixedUpdates = new();
    private static readonly Action<Behaviour, int> s_reslotUpdate = (b, i) => b.UpdateSlot = i;
    private static readonly Action<Behaviour, int> s_reslotLate = (b, i) => b.LateUpdateSlot = i;
    private static readonly Action<Behaviour, int> s_reslotFixed = (b, i) => b.FixedUpdateSlot = i;

    private static List<Behaviour> s_pendingStart = new();
    private static List<Behaviour> s_startingNow = new();
    private static List<Behaviour> s_awakeQueue = new();
    private static readonly Stack<List<Behaviour>> s_spareAwakeQueues = new();
    private static readonly List<Routine> s_routines = new();
    private static readonly List<EngineObject> s_destroyQueue = new();
    private static readonly List<EngineObject> s_destroyingNow = new();
    private static readonly List<(EngineObject Obj, double At)> s_delayedDestroy = new();
    private static readonly List<Action>[] s_systems = { new(), new(), new(), new() };
    private static readonly List<Behaviour> s_broadcast = new();
    private static int s_buildDepth;

    /// <summary>Raised by <see cref="Reset"/> so that systems drop their state (tests start clean).</summary>
    public static event Action? Resetting;

    /// <summary>True while a frame is running.</summary>
    public static bool InFrame { get; private set; }

    public static int RoutineCount => s_routines.Count;

    /// <summary>Adds a system tick to a phase; systems run in the order they were added.</summary>
    public static void AddSystem(FramePhase phase, Action tick)
    {
        ArgumentNullException.ThrowIfNull(tick);
        var list = s_systems[(int)phase];
        if (!list.Contains(tick)) list.Add(tick);
    }

    public static void RemoveSystem(FramePhase phase, Action tick) => s_systems[(int)phase].Remove(tick);

    /// <summary>Runs one frame in which <paramref name="realDelta"/> seconds of real time passed.</summary>
    public static void Frame(float realDelta)
    {
        InFrame = true;
        try
        {
            Time.Advance(realDelta);
            RunSystems(FramePhase.Input);
            RunStarts();
            RunFixedUpdates();
            RunList(s_updates, 0);
            RunRoutines(endOfFrame: false);
            // Tweens before the late updates: a late reader (a camera's fling) sees this frame's value.
            RunSystems(FramePhase.Tweens);
            RunList(s_lateUpdates, 1);
            RunSystems(FramePhase.Queues);
            AudioSource.TickAll(Time.UnscaledDeltaTime);
            PositionConstraint.ApplyAll();
            CameraBrain.ApplyAll();
            RunSystems(FramePhase.Render);
            Camera.RaisePostRender();
            RunRoutines(endOfFrame: true);
            ProcessDestroys();
            SceneManager.LoadPending();
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>
    /// A frame under a cover (see <see cref="ApplicationCover"/>): the input phase (pointer events reach
    /// the cover's interface), the cover's tick, drawing and the destroys it asked for. No update, routine,
    /// tween or queue runs and game time stands still.
    /// </summary>
    public static void CoveredFrame(float realDelta, IApplicationCover cover)
    {
        ArgumentNullException.ThrowIfNull(cover);
        InFrame = true;
        try
        {
            RunSystems(FramePhase.Input);
            try { cover.Tick(realDelta); }
            catch (Exception e) { Log.Exception(e, "The cover's frame failed"); }
            RunSystems(FramePhase.Render);
            ProcessDestroys();
        }
        finally
        {
            InFrame = false;
        }
    }

    private static void RunSystems(FramePhase phase)
    {
        var list = s_systems[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception e) { Log.Exception(e, $"{phase} system failed"); }
        }
    }

    private static void RunStarts()
    {
        if (s_pendingStart.Count == 0) return;
        (s_pendingStart, s_startingNow) = (s_startingNow, s_pendingStart);
        for (var i = 0; i < s_startingNow.Count; i++)
        {
            var b = s_startingNow[i];
            b.StartQueued = false;
            if (b.IsDestroyed || b.Started || !b.IsEnabledAndActive) continue;
            b.Started = true;
            b.InvokeStart();
            if (b.IsEnabledAndActive && !b.IsDestroyed) Register(b);
        }
        s_startingNow.Clear();
    }

    // Fixed steps follow real time (clamped like the game delta), so they run at any time scale.
    private static void RunFixedUpdates()
    {
        var step = (double)Time.FixedDeltaTime;
        if (step <= 0) return;
        Time.InFixedStep = true;
        try
        {
            while (Time.FixedTimeAsDouble + step <= Time.FixedClockAsDouble + 1e-9)
            {
                Time.FixedTimeAsDouble += step;
                RunList(s_fixedUpdates, 2);
            }
        }
        finally
        {
            Time.InFixedStep = false;
        }
    }

    private static void RunList(UpdateList list, int kind)
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null) continue;
            switch (kind)
            {
                case 0: b.InvokeUpdate(); break;
                case 1: b.InvokeLateUpdate(); break;
                default: b.InvokeFixedUpdate(); break;
            }
        }
        list.Compact(kind switch { 0 => s_reslotUpdate, 1 => s_reslotLate, _ => s_reslotFixed });
    }

    private static void RunRoutines(bool endOfFrame)
    {
        var n = s_routines.Count;
        for (var i = 0; i < n; i++) s_routines[i].Tick(endOfFrame);
        if (!endOfFrame) return;
        s_routines.RemoveAll(static r => !r.IsRunning);
    }

    internal static void AddRoutine(Routine r) => s_routines.Add(r);

    // ---- lifecycle ----

    internal static void Guard(Behaviour b, Action callback)
    {
        try { callback(); }
        catch (Exception e) { ReportFailure(b, e); }
    }

    internal static void ReportFailure(Behaviour b, Exception e) => Log.Exception(e, $"{b.GetType().Name} on '{b.Name}' failed");

    internal static void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        if (s_buildDepth > 0) { s_awakeQueue.Add(b); return; }
        if (c.SceneObject.ActiveInHierarchy) AwakeAndEnable(b);
    }

    private static void AwakeAndEnable(Behaviour b)
    {
        b.InvokeAwake();
        if (!b.IsDestroyed && b.Enabled && b.SceneObject.ActiveInHierarchy) EnableBehaviour(b);
    }

    internal static void EnableBehaviour(Behaviour b)
    {
        if (b.IsEnabledAndActive || b.IsDestroyed) return;
        b.IsEnabledAndActive = true;
        b.InvokeOnEnable();
        if (!b.IsEnabledAndActive || b.IsDestroyed) return;
        if (!b.Started)
        {
            if (!b.StartQueued) { b.StartQueued = true; s_pendingStart.Add(b); }
        }
        else Register(b);
    }

    internal static void DisableBehaviour(Behaviour b)
    {
        if (!b.IsEnabledAndActive) return;
        b.IsEnabledAndActive = false;
        Unregister(b);
        b.InvokeOnDisable();
    }

    private static void Register(Behaviour b)
    {
        if ((b.Overrides & Behaviour.Callbacks.Update) != 0 && b.UpdateSlot < 0) b.UpdateSlot = s_updates.Add(b);
        if ((b.Overrides & Behaviour.Callbacks.LateUpdate) != 0 && b.LateUpdateSlot < 0) b.LateUpdateSlot = s_lateUpdates.Add(b);
        if ((b.Overrides & Behaviour.Callbacks.FixedUpdate) != 0 && b.FixedUpdateSlot < 0) b.FixedUpdateSlot = s_fixedUpdates.Add(b);
    }

    private static void Unregister(Behaviour b)
    {
        if (b.UpdateSlot >= 0) { s_updates.RemoveAt(b.UpdateSlot); b.UpdateSlot = -1; }
        if (b.LateUpdateSlot >= 0) { s_lateUpdates.RemoveAt(b.LateUpdateSlot); b.LateUpdateSlot = -1; }
        if (b.FixedUpdateSlot >= 0) { s_fixedUpdates.RemoveAt(b.FixedUpdateSlot); b.FixedUpdateSlot = -1; }
    }

    internal static void OnObjectActivated(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            if (!b.Awoken)
            {
                // Inside a build, creation waits for the end of the build like the rest of the tree.
                if (s_buildDepth > 0) s_awakeQueue.Add(b);
                else AwakeAndEnable(b);
            }
            else if (b.Enabled && o.ActiveInHierarchy) EnableBehaviour(b);
        }
    }

    internal static void OnObjectDeactivated(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            b.StopAllRoutines();
            DisableBehaviour(b);
        }
    }

    /// <summary>Begins building an object tree; creation callbacks wait until the outermost build ends.</summary>
    internal static void BeginBuild() => s_buildDepth++;

    internal static void EndBuild()
    {
        if (--s_buildDepth > 0) return;
        s_buildDepth = 0;
        // Awake in creation order. An awake may build another tree (instantiate from awake): that build
        // gets a fresh queue, so the rest of this one is still awoken afterwards.
        var queue = s_awakeQueue;
        s_awakeQueue = s_spareAwakeQueues.Count > 0 ? s_spareAwakeQueues.Pop() : new List<Behaviour>();
        try
        {
            for (var i = 0; i < queue.Count; i++)
            {
                var b = queue[i];
                if (!b.IsDestroyed && !b.Awoken && b.SceneObject.ActiveInHierarchy) AwakeAndEnable(b);
            }
        }
        finally
        {
            queue.Clear();
            s_spareAwakeQueues.Push(queue);
        }
    }

    // ---- destruction ----

    internal static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed || RefuseAsset(obj)) return;
        if (delay > 0)
        {
            s_delayedDestroy.Add((obj, Time.TimeAsDouble + delay));
            return;
        }
        if (obj is SceneObject so)
        {
            if (so.IsDestroyPending) return;
            so.IsDestroyPending = true;
        }
        else if (s_destroyQueue.Contains(obj)) return;
        s_destroyQueue.Add(obj);
    }

    private static void ProcessDestroys()
    {
        if (s_delayedDestroy.Count > 0)
        {
            var now = Time.TimeAsDouble;
            for (var i = s_delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (s_delayedDestroy[i].At > now) continue;
                var obj = s_delayedDestroy[i].Obj;
                s_delayedDestroy.RemoveAt(i);
                Destroy(obj, 0);
            }
        }
        while (s_destroyQueue.Count > 0)
        {
            s_destroyingNow.AddRange(s_destroyQueue);
            s_destroyQueue.Clear();
            foreach (var o in s_destroyingNow) DestroyNow(o);
            s_destroyingNow.Clear();
        }
    }

    // A loaded asset is shared by every later load of its path; destroying it would break them all.
    private static bool RefuseAsset(EngineObject obj)
    {
        if (!obj.IsAsset) return false;
        Log.Warning($"Destroying the asset '{obj.Name}' is refused; destroy a copy of it instead.");
        return true;
    }

    internal static void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || RefuseAsset(obj)) return;
        switch (obj)
        {
            case SceneObject so: DestroyObject(so); break;
            case Transform t: Log.Warning($"Cannot destroy the transform of '{t.Name}'; destroy the object."); break;
            case Component c: DestroyComponent(c, detach: true); break;
            default: obj.MarkDestroyed(); break; // assets: materials, meshes, textures
        }
    }

    private static void DestroyObject(SceneObject so)
    {
        if (so.DestroyStarted) return;
        so.DestroyStarted = true;
        if (so.ActiveInHierarchy)
        {
            var comps = so.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b) { b.StopAllRoutines(); DisableBehaviour(b); }
        }
        var t = so.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--) DestroyObject(t.GetChild(i).SceneObject);
        var list = so.Components;
        for (var i = list.Count - 1; i >= 0; i--) DestroyComponent(list[i], detach: false);
        if (t.Parent is { } parent) parent.DetachChildForDestroy(t);
        else so.Scene?.RemoveRoot(so);
        t.ClearParentForDestroy();
        so.MarkDestroyed();
    }

    private static void DestroyComponent(Component c, bool detach)
    {
        if (c.IsDestroyed || c.DestroyStarted) return;
        c.DestroyStarted = true;
        if (c is Behaviour b)
        {
            b.StopAllRoutines();
            DisableBehaviour(b);
            if (b.Awoken) b.InvokeDestroy();
        }
        else c.InvokeDestroy();
        c.MarkDestroyed();
        if (detach) c.SceneObject.RemoveComponent(c);
    }

    // ---- application events ----

    /// <summary>Sends pause to the scene; going to the background also writes the preference store.</summary>
    public static void SendApplicationPause(bool paused)
    {
        Broadcast(b => b.OnApplicationPause(paused));
        if (paused) PreferenceStore.Save();
    }

    public static void SendApplicationFocus(bool focused) => Broadcast(b => b.OnApplicationFocus(focused));

    /// <summary>True from the start of the quit broadcast until the next <see cref="Reset"/>.</summary>
    public static bool IsQuitting { get; private set; }

    /// <summary>Sends quit to the scene, then writes the preference store.</summary>
    public static void SendApplicationQuit()
    {
        IsQuitting = true;
        Broadcast(b => b.OnApplicationQuit());
        PreferenceStore.Save();
    }

    private static void Broadcast(Action<Behaviour> send)
    {
        s_broadcast.Clear();
        var tmp = new List<Behaviour>();
        foreach (var scene in SceneManager.Loaded())
            foreach (var root in scene.RootObjects)
            {
                root.GetComponentsInChildren(tmp);
                s_broadcast.AddRange(tmp);
            }
        foreach (var b in s_broadcast)
            if (b.IsActiveAndEnabled) Guard(b, () => send(b));
        s_broadcast.Clear();
    }

    /// <summary>Destroys every object and clears all engine state; used between tests and on a fresh start.</summary>
    public static void Reset()
    {
        SceneManager.Reset();
        s_updates.Clear();
        s_lateUpdates.Clear();
        s_fixedUpdates.Clear();
        s_pendingStart.Clear();
        s_startingNow.Clear();
        s_awakeQueue.Clear();
        s_routines.Clear();
        s_destroyQueue.Clear();
        s_delayedDestroy.Clear();
        s_buildDepth = 0;
        IsQuitting = false;
        Time.Reset();
        Application.Reset();
        Resetting?.Invoke();
    }
}
