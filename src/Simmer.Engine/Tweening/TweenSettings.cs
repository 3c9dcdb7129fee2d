namespace Simmer.Engine.Tweening;

/// <summary>Fluent settings and callbacks of every tween; each returns the tween for chaining.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween._ease = Eases.Resolve(ease);
        tween._customEase = null;
        return tween;
    }

    /// <summary>Eases with a function of progress 0..1 (an animation curve's evaluation, for example).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> ease) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(ease);
        tween._customEase = ease;
        return tween;
    }

    /// <summary>Eases with an animation curve read over progress 0..1 (its keys usually run from (0, 0) to (1, 1)).</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween._customEase = curve.Evaluate;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> (on the tween's clock) before starting.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(loops, type);
        return tween;
    }

    /// <summary>With auto-kill off a finished tween stays alive (paused at its end) until killed.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween._autoKill = autoKill;
        return tween;
    }

    public static T SetClock<T>(this T tween, TweenClock clock) where T : Tween
    {
        tween._clock = clock;
        return tween;
    }

    /// <summary>Runs on real (unscaled) time, or on game time when false.</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true) where T : Tween =>
        tween.SetClock(realTime ? TweenClock.Real : TweenClock.Game);

    public static T SetTimeScale<T>(this T tween, float timeScale) where T : Tween
    {
        if (float.IsNaN(timeScale) || timeScale < 0) throw new ArgumentOutOfRangeException(nameof(timeScale));
        tween.TimeScale = timeScale;
        return tween;
    }

    /// <summary>The end value is taken as an offset from the start value (for a from-tween: the start is an offset from the value found).</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        if (tween._started) throw new InvalidOperationException("The tween has started already.");
        tween._relative = relative;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    // Setting a callback replaces the one set before (null clears it); the Add forms run a further
    // handler after those already there, for callers that pin the order of their own and a base's steps.

    /// <summary>Runs when the tween starts (after its delay, before its first value is written).</summary>
    public static T OnStart<T>(this T tween, Action? handler) where T : Tween { tween._onStart = handler; return tween; }

    public static T AddOnStart<T>(this T tween, Action handler) where T : Tween { tween._onStart += Checked(handler); return tween; }

    /// <summary>Runs when the tween starts playing: at its start, and on each <see cref="Tween.Play"/> after a pause.</summary>
    public static T OnPlay<T>(this T tween, Action? handler) where T : Tween { tween._onPlay = handler; return tween; }

    public static T AddOnPlay<T>(this T tween, Action handler) where T : Tween { tween._onPlay += Checked(handler); return tween; }

    /// <summary>Runs after every update that wrote a value.</summary>
    public static T OnUpdate<T>(this T tween, Action? handler) where T : Tween { tween._onUpdate = handler; return tween; }

    public static T AddOnUpdate<T>(this T tween, Action handler) where T : Tween { tween._onUpdate += Checked(handler); return tween; }

    /// <summary>Runs at the end of every loop (also the last one, just before the completion).</summary>
    public static T OnStepComplete<T>(this T tween, Action? handler) where T : Tween { tween._onStepComplete = handler; return tween; }

    public static T AddOnStepComplete<T>(this T tween, Action handler) where T : Tween { tween._onStepComplete += Checked(handler); return tween; }

    /// <summary>Runs when the tween reaches its end (not when it is killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action? handler) where T : Tween { tween._onComplete = handler; return tween; }

    public static T AddOnComplete<T>(this T tween, Action handler) where T : Tween { tween._onComplete += Checked(handler); return tween; }

    /// <summary>Runs when the tween is killed (after the completion of an auto-kill tween); not when it dies with its target.</summary>
    public static T OnKill<T>(this T tween, Action? handler) where T : Tween { tween._onKill = handler; return tween; }

    public static T AddOnKill<T>(this T tween, Action handler) where T : Tween { tween._onKill += Checked(handler); return tween; }

    private static Action Checked(Action handler) => handler ?? throw new ArgumentNullException(nameof(handler));
}
