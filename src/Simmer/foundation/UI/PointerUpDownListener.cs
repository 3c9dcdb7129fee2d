using System.Collections;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace Simmer.Foundation;

/// <summary>
/// Raises down, up, enter and exit for its object, tracks hover and hold, and can repeat a callback while
/// a button is held (<see cref="DoAutoUpgrade"/>).
/// </summary>
public sealed class PointerUpDownListener : EventTriggerListenerBase<PointerUpDownListener>,
    IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Routine? mCoroutine;

    public event Action<SceneObject, PointerEventData>? onDown;
    public event Action<SceneObject, PointerEventData>? onUp;
    public event Action<SceneObject, PointerEventData>? onEnter;
    public event Action<SceneObject, PointerEventData>? onExit;

    public bool IsPointerStay { get; set; }

    /// <summary>True between a pointer down and the next up, exit or disabling.</summary>
    public bool IsLongClick { get; set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        IsLongClick = true;
        onDown?.Invoke(SceneObject, eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        IsLongClick = false;
        KillCoroutine();
        onUp?.Invoke(SceneObject, eventData);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerStay = true;
        onEnter?.Invoke(SceneObject, eventData);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        IsPointerStay = false;
        IsLongClick = false;
        KillCoroutine();
        onExit?.Invoke(SceneObject, eventData);
    }

    protected override void OnDisable()
    {
        IsPointerStay = false;
        IsLongClick = false;
    }

    /// <summary>
    /// While <paramref name="btn"/> stays held, active and interactable, reports a count to
    /// <paramref name="callback"/>: slowly at first (0.2 s of game time, then shorter steps), then every
    /// frame with a count that grows up to <paramref name="maxCount"/>.
    /// </summary>
    public void DoAutoUpgrade(Selectable? btn, Action<int>? callback, int maxCount)
    {
        if (callback is null) return;
        KillCoroutine();
        mCoroutine = StartRoutine(AutoUpgrade(btn, callback, maxCount < 2 ? 1 : maxCount));
    }

    public void KillCoroutine()
    {
        if (mCoroutine is null) return;
        StopRoutine(mCoroutine);
        mCoroutine = null;
    }

    private static IEnumerator AutoUpgrade(Selectable? btn, Action<int> callback, int maxCount)
    {
        if (!btn.IsAlive()) yield break;
        var step = 0.2f;
        var count = 1;
        var timed = true;
        yield return new WaitForSeconds(0.2f);
        while (true)
        {
            if (!btn.IsAlive() || !btn.SceneObject.ActiveInHierarchy || Get(btn) is not { IsLongClick: true } || !btn.Interactable)
                yield break;
            if (step > 0f)
            {
                step -= 0.05f;
            }
            else
            {
                timed = false;
                step += 0.1f;
                count = Math.Min(count + 1, maxCount);
            }
            callback(count);
            yield return timed ? new WaitForSeconds(step) : null;
        }
    }
}
