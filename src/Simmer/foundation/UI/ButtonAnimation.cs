/*
 * Scales a transform while its button is pressed and released. Awake records the resting scale, a
 * press tweens down from it, and the first pointer up or exit after that press plays a two-part
 * release that ends at the resting scale. The isOnButton flag links the two halves, and every new
 * animation first kills the running ones so that they do not compete for the same scale.
 */
using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;

namespace Simmer.Foundation;

/// <summary>Press and release scaling of a button, on real time.</summary>
public sealed class ButtonAnimation : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public Ease EaseType = Ease.OutQuart;
    public Transform? ScaleTransform;
    /// <summary>
    /// A factor on the resting scale, per axis: a button resting at 2 shrinks to 1.88.
    /// </summary>
    public Vector3 DownScale = new(0.94f, 0.94f, 1f);
    public Vector3 UpScale = new(1.08f, 1.08f, 1f);
    /// <summary>
    /// Used for each of the two release tweens, so a release takes 0.3 s by default.
    /// </summary>
    public float UpDuration = 0.15f;
    public float DownDuration = 0.15f;

    private Selectable? mBtn;
    private Vector3 mStartScale = Vector3.One;
    private Tween? mUpTween;
    private Tween? mExitTween;
    private Tween? mDownTween;
    private bool isOnButton;

    protected override void Awake()
    {
        mBtn = GetComponent<Selectable>();
        ScaleTransform ??= Transform;
        // Read once, so a resting scale changed later by other code is overwritten at the next
        // press.
        mStartScale = ScaleTransform.LocalScale;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // Only a live, non-interactable Selectable blocks the press; an object without one still
        // animates.
        if (mBtn.IsAlive() && !mBtn.Interactable) return;
        var target = ScaleTransform ?? Transform;
        isOnButton = true;
        KillTweens();
        // Starts from rest, since a killed tween can leave a scale partway.
        target.LocalScale = mStartScale;
        mDownTween = target.TweenScale(DownScale * mStartScale, DownDuration).SetRealTime();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // Release clears the flag, so an up that follows an exit does not play the release twice.
        if (!isOnButton) return;
        mUpTween = Release();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (!isOnButton) return;
        mExitTween = Release();
    }

    private Tween Release()
    {
        var target = ScaleTransform ?? Transform;
        KillTweens();
        isOnButton = false;
        return Tweens.Sequence()
            .Append(target.TweenScale(UpScale, UpDuration).SetEase(EaseType))
            .Append(target.TweenScale(mStartScale, UpDuration).SetEase(EaseType))
            .SetRealTime();
    }

    private void KillTweens()
    {
        mUpTween?.Kill();
        mExitTween?.Kill();
        mDownTween?.Kill();
        mUpTween = mExitTween = mDownTween = null;
    }
}
