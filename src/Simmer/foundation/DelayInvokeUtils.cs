using System.Collections;
using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>Delayed calls as routines on one persistent component.</summary>
public sealed class DelayInvokeUtils : KeelSingleton<DelayInvokeUtils>
{
    /// <summary>Calls <paramref name="action"/> after the delay (at the next frame at the earliest).</summary>
    public static Routine DelayInvoke(Action? action, float delaySeconds, bool isRealTime) =>
        Instance.StartRoutine(DelayToInvokeDo(action, delaySeconds, isRealTime));

    public static IEnumerator DelayToInvokeDo(Action? action, float delaySeconds, bool isRealTime)
    {
        if (isRealTime) yield return new WaitForSecondsRealtime(delaySeconds);
        else yield return new WaitForSeconds(delaySeconds);
        action?.Invoke();
    }
}

/// <summary>Routine factories for delayed, frame-delayed and repeated calls; start them on a behaviour.</summary>
public static class CoroutineUtil
{
    /// <summary>Waits <paramref name="time"/> game seconds, then calls; 0 or less calls in the first step.</summary>
    public static IEnumerator DelayAction(float time, Action? callback)
    {
        if (time > 0) yield return new WaitForSeconds(time);
        callback?.Invoke();
    }

    public static IEnumerator DelayActionRealtime(float time, Action? callback)
    {
        if (time > 0) yield return new WaitForSecondsRealtime(time);
        callback?.Invoke();
    }

    /// <summary>Lets <paramref name="frame"/> frames pass, then calls.</summary>
    public static IEnumerator DelayFrameAction(int frame, Action? callback)
    {
        for (var i = 0; i < frame; i++) yield return null;
        callback?.Invoke();
    }

    /// <summary>
    /// Calls <paramref name="callback"/> <paramref name="time"/> times, one per interval of game time
    /// (the first at once with <paramref name="executeOnStart"/>); a negative count repeats until stopped.
    /// </summary>
    public static IEnumerator LoopAction(int time, float interval, Action? callback, bool executeOnStart) =>
        Loop(time, interval, callback, executeOnStart, realTime: false);

    public static IEnumerator LoopActionRealTime(int time, float interval, Action? callback, bool executeOnStart) =>
        Loop(time, interval, callback, executeOnStart, realTime: true);

    private static IEnumerator Loop(int time, float interval, Action? callback, bool executeOnStart, bool realTime)
    {
        if (callback is null) yield break;
        if (executeOnStart)
        {
            callback();
            time--;
        }
        while (time != 0)
        {
            if (realTime) yield return new WaitForSecondsRealtime(interval);
            else yield return new WaitForSeconds(interval);
            time--;
            callback();
        }
    }
}
