/*
 * Builds tweens of a rectangle's anchored position and size by giving Tweens.To a getter and
 * setter that capture the rectangle, then setting it as the tween's target.
 */
using System.Numerics;

namespace Simmer.Engine.Tweening;

/// <summary>Tween shortcuts of interface rectangles; each tween's target is the rect transform.</summary>
public static class RectTransformTweens
{
    public static Tweener<Vector2> TweenAnchorPos(this RectTransform r, Vector2 to, float duration) =>
        Tweens.To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, to, duration).SetTarget(r);

    /// <summary>
    /// The setter rereads the position at each write and replaces X alone, so a Y tween can run
    /// alongside.
    /// </summary>
    public static Tweener<float> TweenAnchorPosX(this RectTransform r, float to, float duration) =>
        Tweens.To(() => r.AnchoredPosition.X, x => r.AnchoredPosition = r.AnchoredPosition with { X = x }, to, duration).SetTarget(r);

    public static Tweener<float> TweenAnchorPosY(this RectTransform r, float to, float duration) =>
        Tweens.To(() => r.AnchoredPosition.Y, y => r.AnchoredPosition = r.AnchoredPosition with { Y = y }, to, duration).SetTarget(r);

    public static Tweener<Vector2> TweenSize(this RectTransform r, Vector2 to, float duration) =>
        Tweens.To(() => r.SizeDelta, v => r.SizeDelta = v, to, duration).SetTarget(r);
}
