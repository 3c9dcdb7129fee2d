/*
 * Extension methods that let a behaviour start timers by forwarding to the static methods of
 * Timer, passing itself as the last argument, the owner. No state is kept here, so timing, looping
 * and callbacks are decided by Timer.
 */
using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>Timer factories with a behaviour as owner: its destruction ends the timer silently.</summary>
public static class TimerExtensions
{
    /// <summary>
    /// The result may be null, so check it before using the timer.
    /// </summary>
    public static Timer? DelayAction(this Behaviour behaviour, float duration, Action? onComplete,
        Action<float>? onUpdate = null, bool useRealTime = false) =>
        Timer.DelayAction(duration, onComplete, onUpdate, useRealTime, behaviour);

    /// <summary>The owner's kept one-shot timer armed again (see <see cref="Timer.Rearm"/>).</summary>
    public static Timer Rearm(this Behaviour behaviour, ref Timer? timer, float duration, Action onComplete,
        Action<float>? onUpdate = null, bool useRealTime = false) =>
        Timer.Rearm(ref timer, duration, onComplete, onUpdate, useRealTime, behaviour);

    /// <summary>
    /// The wait is given in frames instead of a duration, so there is no useRealTime choice.
    /// </summary>
    public static Timer? DelayFrameAction(this Behaviour behaviour, int frame, Action? onComplete, Action<float>? onUpdate = null) =>
        Timer.DelayFrameAction(frame, onComplete, onUpdate, behaviour);

    public static Timer? LoopAction(this Behaviour behaviour, float interval, Action? onComplete,
        Action<float>? onUpdate = null, bool useRealTime = false, bool executeOnStart = false) =>
        Timer.LoopAction(interval, onComplete, onUpdate, useRealTime, executeOnStart, behaviour);

    /// <summary>
    /// onUpdate and onFinished have no defaults, so both must be passed, even as null:
    /// LoopAction(1f, 3, Tick) does not compile, LoopAction(1f, 3, Tick, null, null) does.
    /// </summary>
    public static Timer? LoopAction(this Behaviour behaviour, float interval, int count, Action? onComplete,
        Action<float>? onUpdate, Action? onFinished, bool useRealTime = false, bool executeOnStart = false) =>
        Timer.LoopAction(interval, count, onComplete, onUpdate, onFinished, useRealTime, executeOnStart, behaviour);

    /// <summary>
    /// The fourth argument after the behaviour is isLooped, while in DelayAction it is useRealTime,
    /// so name the flags when switching between them.
    /// </summary>
    public static Timer? AttachTimer(this Behaviour behaviour, float duration, Action? onComplete,
        Action<float>? onUpdate = null, bool isLooped = false, bool useRealTime = false, bool executeOnStart = false) =>
        Timer.Register(duration, onComplete, onUpdate, isLooped, useRealTime, executeOnStart, behaviour);
}
