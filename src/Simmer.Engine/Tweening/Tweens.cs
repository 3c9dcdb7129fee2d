using System.Numerics;

namespace Simmer.Engine.Tweening;

/// <summary>
/// Makes tweens and runs them: every active tween advances once per frame in the engine's tween
/// phase (after the updates and routines, before the late updates), with its clock's delta times its own <see cref="Tween.TimeScale"/>.
/// Tweens made during an update get their first update in the next frame. A callback that throws
/// is logged and its tween is killed silently; the others go on.
/// Defaults: ease <see cref="Ease.OutQuad"/>, clock <see cref="TweenClock.Game"/>, auto-kill on.
/// </summary>
public static class Tweens
{
    private static Tween?[] s_items = new Tween?[256];
    private static int s_count;
    private static int s_holes;
    private static bool s_updating;

    static Tweens()
    {
        GameLoop.AddSystem(FramePhase.Tweens, Tick);
        GameLoop.Resetting += Reset;
    }

    private static Ease s_defaultEase = Ease.OutQuad;

    /// <summary>
    /// The ease of new tweens and of <see cref="Ease.Unset"/>; OutQuad unless changed (setting Unset
    /// restores OutQuad). Sequences default to linear.
    /// </summary>
    public static Ease DefaultEase
    {
        get => s_defaultEase;
        set => s_defaultEase = value == Ease.Unset ? Ease.OutQuad : value;
    }

    /// <summary>The clock new tweens get.</summary>
    public static TweenClock DefaultClock { get; set; } = TweenClock.Game;

    /// <summary>Tweens alive in the manager (nested ones are counted with their sequence).</summary>
    public static int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < s_count; i++) if (s_items[i] is { _active: true }) n++;
            return n;
        }
    }

    /// <summary>Tweens alive, not paused and not complete.</summary>
    public static int PlayingCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < s_count; i++) if (s_items[i] is { IsPlaying: true }) n++;
            return n;
        }
    }

    // ---- making tweens ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) => Add(new Tweener<float>(getter, setter, end, duration));
    public static Tweener<double> To(Func<double> getter, Action<double> setter, double end, float duration) => Add(new Tweener<double>(getter, setter, end, duration));
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) => Add(new Tweener<int>(getter, setter, end, duration));
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Add(new Tweener<Vector2>(getter, setter, end, duration));
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Add(new Tweener<Vector3>(getter, setter, end, duration));
    /// <summary>A rotation tween; it turns the shortest way.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) => Add(new Tweener<Quaternion>(getter, setter, end, duration));
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Add(new Tweener<Color>(getter, setter, end, duration));

    /// <summary>A tween through waypoints (see <see cref="PathTweener"/>).</summary>
    public static PathTweener Path(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints, float duration,
        PathType type = PathType.Linear, int resolution = 10) =>
        Add(new PathTweener(getter, setter, waypoints, duration, type, resolution));

    /// <summary>A punch of a 3-vector towards <paramref name="punch"/> and back (see <see cref="VibrateTweener"/>).</summary>
    public static VibrateTweener Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new VibrateTweener(getter, setter, punch, duration, vibrato, elasticity, shake: false));

    /// <summary>A shake of a 3-vector within <paramref name="strength"/> on each axis (see <see cref="VibrateTweener"/>).</summary>
    public static VibrateTweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10) =>
        Add(new VibrateTweener(getter, setter, strength, duration, vibrato, 1f, shake: true));

    /// <summary>An empty sequence, playing; fill it before the next update.</summary>
    public static Sequence Sequence() => Add(new Sequence());

    // ---- by target ----

    /// <summary>Kills every tween whose target is <paramref name="target"/> (completing them first when asked); returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = 0;
        for (var i = 0; i < s_count; i++)
        {
            var t = s_items[i];
            if (t is null || !t._active || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Completes every tween of <paramref name="target"/> (jump to the end, callbacks run); returns how many.</summary>
    public static int Complete(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = 0;
        for (var i = 0; i < s_count; i++)
        {
            var t = s_items[i];
            if (t is null || !t._active || t._complete || !ReferenceEquals(t.Target, target)) continue;
            t.Complete();
            n++;
        }
        return n;
    }

    /// <summary>True when a tween of <paramref name="target"/> is alive (with <paramref name="playingOnly"/>: also playing).</summary>
    public static bool IsTweening(object target, bool playingOnly = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var i = 0; i < s_count; i++)
        {
            var t = s_items[i];
            if (t is null || !t._active || !ReferenceEquals(t.Target, target)) continue;
            if (t.TargetDead) continue;
            if (!playingOnly || t.IsPlaying) return true;
        }
        return false;
    }

    /// <summary>Kills every tween; returns how many.</summary>
    public static int KillAll(bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < s_count; i++)
        {
            var t = s_items[i];
            if (t is null || !t._active) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    // ---- running ----

    private static void Tick() => Update(Time.DeltaTime, Time.UnscaledDeltaTime);

    /// <summary>
    /// Advances every tween: game-clock tweens by <paramref name="gameDelta"/>, real-clock ones by
    /// <paramref name="realDelta"/>. The engine calls it once per frame; tests and tools may call it directly.
    /// </summary>
    public static void Update(float gameDelta, float realDelta)
    {
        if (s_updating) return;
        s_updating = true;
        try
        {
            var n = s_count;
            for (var i = 0; i < n; i++)
            {
                var t = s_items[i];
                if (t is null) continue;
                if (!t._active) { Remove(i); continue; }
                if (t.TargetDead) { t.KillSilently(); Remove(i); continue; }
                if (!t._playing || t._complete) continue;
                var dt = (t._clock == TweenClock.Real ? realDelta : gameDelta) * t.TimeScale;
                try
                {
                    t.Advance(dt);
                    if (t._active && t._complete && t._autoKill) t.Kill();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "Tween callback failed");
                    t.KillSilently();
                }
                if (!t._active) Remove(i);
            }
            Compact();
        }
        finally
        {
            s_updating = false;
        }
    }

    internal static T Add<T>(T tween) where T : Tween
    {
        if (s_count == s_items.Length)
        {
            if (!s_updating) Compact();
            if (s_count == s_items.Length) Array.Resize(ref s_items, s_items.Length * 2);
        }
        tween._slot = s_count;
        s_items[s_count++] = tween;
        return tween;
    }

    /// <summary>Takes a tween out of the manager (it joins a sequence).</summary>
    internal static void Detach(Tween tween)
    {
        var slot = tween._slot;
        if (slot >= 0 && slot < s_count && ReferenceEquals(s_items[slot], tween)) Remove(slot);
        tween._slot = -1;
    }

    private static void Remove(int slot)
    {
        var t = s_items[slot];
        if (t is not null) t._slot = -1;
        s_items[slot] = null;
        s_holes++;
    }

    private static void Compact()
    {
        if (s_holes == 0) return;
        var w = 0;
        for (var r = 0; r < s_count; r++)
        {
            var t = s_items[r];
            if (t is null) continue;
            if (w != r)
            {
                s_items[w] = t;
                t._slot = w;
            }
            w++;
        }
        Array.Clear(s_items, w, s_count - w);
        s_count = w;
        s_holes = 0;
    }

    private static void Reset()
    {
        for (var i = 0; i < s_count; i++) s_items[i]?.KillSilently();
        Array.Clear(s_items, 0, s_count);
        s_count = 0;
        s_holes = 0;
        DefaultEase = Ease.OutQuad;
        DefaultClock = TweenClock.Game;
    }
}
