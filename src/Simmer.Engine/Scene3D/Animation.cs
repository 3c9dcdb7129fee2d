using System.Numerics;

namespace Simmer.Engine;

/// <summary>
/// One animated property of a clip: the object at <see cref="Path"/> below the animated object (empty
/// for the object itself) and a property name: "localPosition.x|y|z", "localScale.x|y|z",
/// "localEulerAngles.x|y|z", "material.&lt;property&gt;" (a float) or "material.&lt;property&gt;.r|g|b|a"
/// (a colour channel) of the first renderer's own material.
/// </summary>
public sealed class AnimationBinding
{
    internal enum Target { Position, Scale, Euler, MaterialFloat, MaterialColor }

    internal AnimationBinding(string path, string property, AnimationCurve curve, Target target, int axis, int propertyId)
    {
        Path = path;
        Property = property;
        Curve = curve;
        Kind = target;
        Axis = axis;
        PropertyId = propertyId;
    }

    public string Path { get; }
    public string Property { get; }
    public AnimationCurve Curve { get; }
    internal Target Kind { get; }
    internal int Axis { get; }
    internal int PropertyId { get; }

    internal static AnimationBinding Parse(string path, string property, AnimationCurve curve)
    {
        var dot = property.IndexOf('.', StringComparison.Ordinal);
        if (dot > 0)
        {
            var head = property[..dot];
            var tail = property[(dot + 1)..];
            var axis = tail switch { "x" => 0, "y" => 1, "z" => 2, _ => -1 };
            Target? t = head switch { "localPosition" => Target.Position, "localScale" => Target.Scale, "localEulerAngles" => Target.Euler, _ => null };
            if (t is { } kind && axis >= 0) return new AnimationBinding(path, property, curve, kind, axis, -1);
            if (head == "material" && tail.Length > 0)
            {
                var last = tail.LastIndexOf('.');
                var channel = last > 0 ? tail[(last + 1)..] switch { "r" => 0, "g" => 1, "b" => 2, "a" => 3, _ => -1 } : -1;
                return channel >= 0
                    ? new AnimationBinding(path, property, curve, Target.MaterialColor, channel, Shader.PropertyToID(tail[..last]))
                    : new AnimationBinding(path, property, curve, Target.MaterialFloat, 0, Shader.PropertyToID(tail));
            }
        }
        throw new ArgumentException($"'{property}' is not an animatable property.", nameof(property));
    }

    internal void Apply(Transform root, float time)
    {
        var t = Path.Length == 0 ? root : root.Find(Path);
        if (t is null) return;
        var v = Curve.Evaluate(time);
        switch (Kind)
        {
            case Target.Position: t.LocalPosition = With(t.LocalPosition, Axis, v); break;
            case Target.Scale: t.LocalScale = With(t.LocalScale, Axis, v); break;
            case Target.Euler: t.LocalEulerAngles = With(t.LocalEulerAngles, Axis, v); break;
            default:
                {
                    var mat = t.SceneObject.GetComponent<Renderer>()?.Material;
                    if (mat is null) return;
                    if (Kind == Target.MaterialFloat) { mat.SetFloat(PropertyId, v); return; }
                    var c = mat.GetColor(PropertyId);
                    mat.SetColor(PropertyId, Axis switch { 0 => c with { R = v }, 1 => c with { G = v }, 2 => c with { B = v }, _ => c with { A = v } });
                    break;
                }
        }
    }

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}

/// <summary>Named curves over time that animate an object's transform and material properties.</summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<AnimationBinding> _bindings = new();
    private readonly List<(float Time, Action<SceneObject> Handler)> _events = new();

    public AnimationClip(string name = "") => Name = name;

    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    public IReadOnlyList<AnimationBinding> Bindings => _bindings;

    /// <summary>Time of the last key over all curves, seconds.</summary>
    public float Length
    {
        get
        {
            var len = 0f;
            foreach (var b in _bindings)
                if (b.Curve.Length > 0) len = MathF.Max(len, b.Curve[b.Curve.Length - 1].Time);
            return len;
        }
    }

    /// <summary>Sets (or with a null curve removes) the curve of a property of the object at a relative path.</summary>
    public void SetCurve(string relativePath, string property, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(property);
        relativePath ??= string.Empty;
        _bindings.RemoveAll(b => b.Path == relativePath && b.Property == property);
        if (curve is not null) _bindings.Add(AnimationBinding.Parse(relativePath, property, curve));
    }

    public void ClearCurves() => _bindings.Clear();

    /// <summary>
    /// Calls <paramref name="handler"/> with the animated object when forward playback passes
    /// <paramref name="time"/> (once per pass: each loop of a looping clip, at most once per play of a
    /// clip that plays once). Events do not fire in reverse or ping-pong playback.
    /// </summary>
    public void AddEvent(float time, Action<SceneObject> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!float.IsFinite(time) || time < 0) throw new ArgumentOutOfRangeException(nameof(time));
        _events.Add((time, handler));
    }

    public int EventCount => _events.Count;

    // Fires the events in [from, to), and also at `to` itself when `closed` (the end of a clip played once).
    internal void FireEvents(SceneObject target, float from, float to, bool closed)
    {
        if (_events.Count == 0) return;
        foreach (var (time, handler) in _events.ToArray())
            if (time >= from && (time < to || closed && time == to) && target.IsAlive()) handler(target);
    }

    /// <summary>Puts the object into the clip's pose at a time.</summary>
    public void SampleAnimation(SceneObject target, float time)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var i = 0; i < _bindings.Count; i++) _bindings[i].Apply(target.Transform, time);
    }
}

/// <summary>Playback state of one clip in an <see cref="Animation"/>.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip, WrapMode wrap)
    {
        Name = name;
        Clip = clip;
        WrapMode = wrap;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }
    public float Speed { get; set; } = 1f;
    public WrapMode WrapMode { get; set; }
    /// <summary>True while the clip plays.</summary>
    public bool Enabled { get; set; }
    public float Length => Clip.Length;

    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0;
        set => Time = value * Length;
    }
}

/// <summary>Plays named clips on its object: by name, with loop / once / ping-pong / clamp wrapping and a speed.</summary>
public sealed class Animation : Behaviour
{
    private readonly List<AnimationState> _states = new();

    /// <summary>The clip <see cref="Play()"/> plays, and the one played on enable when <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip { get; set; }
    public bool PlayAutomatically { get; set; } = true;
    /// <summary>Wrap mode of clips that have none of their own.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Default;
    public bool UseUnscaledTime { get; set; }

    public int ClipCount => _states.Count;

    public bool IsPlaying
    {
        get
        {
            foreach (var s in _states) if (s.Enabled) return true;
            return false;
        }
    }

    public AnimationState? this[string name] => Find(name);

    /// <summary>Adds (or replaces) a clip under a name.</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(name);
        RemoveClip(name);
        _states.Add(new AnimationState(name, clip, clip.WrapMode != WrapMode.Default ? clip.WrapMode : WrapMode));
        Clip ??= clip;
    }

    public void RemoveClip(string name) => _states.RemoveAll(s => s.Name == name);

    public AnimationClip? GetClip(string name) => Find(name)?.Clip;

    public bool IsPlayingClip(string name) => Find(name)?.Enabled == true;

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        if (Clip is null) return false;
        foreach (var s in _states)
            if (ReferenceEquals(s.Clip, Clip)) return Play(s.Name);
        AddClip(Clip, Clip.Name);
        return Play(Clip.Name);
    }

    /// <summary>Plays a clip by name from its current time and stops the others; a clip already playing goes on from where it is.</summary>
    public bool Play(string name)
    {
        var state = Find(name);
        if (state is null)
        {
            Log.Warning($"Animation on '{Name}': no clip named '{name}'.");
            return false;
        }
        foreach (var s in _states)
            if (!ReferenceEquals(s, state) && s.Enabled) { s.Enabled = false; s.Time = 0; }
        if (!state.Enabled)
        {
            // Stopped clips rest at 0; a time set before playing is where the clip starts.
            state.Enabled = true;
            if (state.Speed < 0 && state.Time == 0) state.Time = state.Length;
        }
        return true;
    }

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        foreach (var s in _states) { s.Enabled = false; s.Time = 0; }
    }

    public void Stop(string name)
    {
        if (Find(name) is { } s) { s.Enabled = false; s.Time = 0; }
    }

    public void Rewind(string name)
    {
        if (Find(name) is { } s) s.Time = 0;
    }

    /// <summary>Applies the playing clips at their current times now.</summary>
    public void Sample()
    {
        foreach (var s in _states)
            if (s.Enabled) s.Clip.SampleAnimation(SceneObject, WrappedTime(s));
    }

    protected override void OnEnable()
    {
        if (PlayAutomatically && Clip is not null) Play();
    }

    protected override void Update()
    {
        var dt = UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        for (var i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.Enabled) continue;
            var before = s.Time;
            s.Time += dt * s.Speed;
            var len = s.Length;
            var once = s.WrapMode is WrapMode.Default or WrapMode.Once;
            if (once && (s.Time >= len || s.Time < 0))
            {
                s.Clip.SampleAnimation(SceneObject, s.Speed < 0 ? 0 : len);
                s.Enabled = false;
                s.Time = 0;
                if (s.Speed > 0) s.Clip.FireEvents(SceneObject, before, len, closed: true);
                continue;
            }
            s.Clip.SampleAnimation(SceneObject, WrappedTime(s));
            if (s.Speed > 0) FireForward(s, before);
        }
    }

    // The events passed between the state's time before this step and now, across loop ends.
    private void FireForward(AnimationState s, float before)
    {
        var len = s.Length;
        if (s.WrapMode == WrapMode.PingPong) return;
        if (s.WrapMode != WrapMode.Loop || len <= 0)
        {
            s.Clip.FireEvents(SceneObject, Math.Min(before, len), Math.Min(s.Time, len), closed: s.Time >= len && before < len);
            return;
        }
        var from = before % len;
        var rest = s.Time - before;
        // A long step may pass several loop ends; each pass fires its events once.
        for (var pass = 0; rest > 0 && pass < 64; pass++)
        {
            var to = Math.Min(len, from + rest);
            s.Clip.FireEvents(SceneObject, from, to, closed: false);
            rest -= to - from;
            from = 0;
        }
    }

    private static float WrappedTime(AnimationState s)
    {
        var len = s.Length;
        if (len <= 0) return 0;
        var t = s.Time;
        switch (s.WrapMode)
        {
            case WrapMode.Loop:
                t %= len;
                return t < 0 ? t + len : t;
            case WrapMode.PingPong:
                t %= 2 * len;
                if (t < 0) t += 2 * len;
                return t <= len ? t : 2 * len - t;
            default:
                return Math.Clamp(t, 0, len);
        }
    }

    private AnimationState? Find(string name)
    {
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }
}
