using System.Numerics;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>
/// The HUD's entrance bar: the bottom row of entrances and, above it, the holder of the guided
/// achievement card. Both slide out of the way while a bottom sheet is open and before the first guides
/// are done.
/// </summary>
public sealed class IdleUiEntranceView : KeelSingleton<IdleUiEntranceView>
{
    /// <summary>The guide after which the bar shows.</summary>
    public const int BarGuideId = 60;

    public RectTransform? m_RTFPrestigeEntrance;
    public Template? m_ObjAchievementPrefab;
    public RectTransform? m_RTFBottomEntrance;
    public RectTransform? m_RTFBottomAchievement;

    public Vector2 mBottomShowAnchoredPos;
    public Vector2 mBottomHideAnchoredPos;
    public Vector2 mAchievementShowAnchoredPos;
    public Vector2 mAchievementHideAnchoredPos;
    private Tween? mBottomTween;
    private Tween? mBottomAchievementTween;

    protected override void Awake()
    {
        if (m_RTFBottomEntrance is { } bar)
        {
            mBottomShowAnchoredPos = bar.AnchoredPosition;
            mBottomHideAnchoredPos = new Vector2(mBottomShowAnchoredPos.X, -(0.5f * bar.Rect.Height + 20));
        }
        if (m_RTFBottomAchievement is { } holder)
        {
            mAchievementShowAnchoredPos = holder.AnchoredPosition;
            mAchievementHideAnchoredPos = mAchievementShowAnchoredPos + new Vector2(MathF.Ceiling(holder.Rect.Width), 0);
            m_ObjAchievementPrefab?.Instantiate(holder);
        }
    }

    protected override void Start()
    {
        if (CanShow()) ShowBottom(0);
        else
        {
            Slide(ref mBottomTween, m_RTFBottomEntrance, mBottomHideAnchoredPos, 0, Ease.InQuad, null);
            Slide(ref mBottomAchievementTween, m_RTFBottomAchievement, mAchievementHideAnchoredPos, 0, Ease.InQuad, null);
        }
    }

    protected override void OnDestroy()
    {
        mBottomTween?.Kill();
        mBottomAchievementTween?.Kill();
    }

    /// <summary>False while a bottom sheet is open; otherwise whether the guide that introduces the bar is done.</summary>
    public bool CanShow() =>
        !IdleWindowManager.HasViewInWindow(IdleWindowManager.BottomPopUpWindowSortLayer)
        && IdleUserDataController.Instance.GetOtherData().GuideIDs.Contains(BarGuideId);

    public void ShowBottom(float seconds)
    {
        if (!CanShow()) return;
        Slide(ref mBottomTween, m_RTFBottomEntrance, mBottomShowAnchoredPos, seconds, Ease.OutQuad, null);
        Slide(ref mBottomAchievementTween, m_RTFBottomAchievement, mAchievementShowAnchoredPos, seconds, Ease.OutQuad, null);
    }

    public void HideBottom(float seconds)
    {
        Slide(ref mBottomTween, m_RTFBottomEntrance, mBottomHideAnchoredPos, seconds, Ease.InQuad, null);
        Slide(ref mBottomAchievementTween, m_RTFBottomAchievement, mAchievementHideAnchoredPos, seconds, Ease.InQuad, null);
    }

    public void ShowAchievement()
    {
        if (!CanShow()) return;
        IdleSoundsController.PlayAchievementGuideAppearSound();
        Slide(ref mBottomAchievementTween, m_RTFBottomAchievement, mAchievementShowAnchoredPos, 0.3f, Ease.OutQuad, null);
    }

    public void HideBottomAchievement(float seconds, Action? finish) =>
        Slide(ref mBottomAchievementTween, m_RTFBottomAchievement, mAchievementHideAnchoredPos, seconds, Ease.InQuad, finish);

    /// <summary>Guide hook: the bar slides in over 0.3 s.</summary>
    public void GuideOverShowBottom() => ShowBottom(0.3f);

    // Each slide stops the running one of the same rectangle first; slides run on real time.
    private void Slide(ref Tween? running, RectTransform? rect, Vector2 to, float seconds, Ease ease, Action? finish)
    {
        running?.Kill();
        running = null;
        if (rect is null)
        {
            finish?.Invoke();
            return;
        }
        if (seconds <= 0)
        {
            rect.AnchoredPosition = to;
            finish?.Invoke();
            return;
        }
        running = rect.TweenAnchorPos(to, seconds).SetEase(ease).SetRealTime().SetTarget(this);
        if (finish is not null) running.OnComplete(finish);
    }
}
