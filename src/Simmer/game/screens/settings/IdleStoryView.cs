using System.Numerics;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>
/// A story of four panels that slide in one by one, each on a tap of next once the one before has
/// arrived; 0.7 s after the last one, or at once on skip, it ends and starts the game's loading.
/// </summary>
public sealed class IdleStoryView : Behaviour
{
    public const float SlideSeconds = 0.3f;
    public const float EndDelay = 0.7f;

    public Button? m_BtnNext;
    public Button? m_BtnSkip;
    public List<SceneObject> m_ObjStories = new();
    /// <summary>Per panel: its start and end local height.</summary>
    public List<Vector2> StartEndPosYs = new();

    public List<Tween> mTweeners = new();
    public int mCurIndex;
    public bool mCanShowNext;
    public bool mIsStoryOver;
    private Tween? mSkipPulse;
    private Timer? mEndTimer;

    protected override void Awake()
    {
        mCurIndex = 0;
        for (var i = 0; i < m_ObjStories.Count && i < StartEndPosYs.Count; i++)
        {
            var panel = m_ObjStories[i];
            var p = panel.Transform.LocalPosition;
            panel.Transform.LocalPosition = new Vector3(p.X, StartEndPosYs[i].X, p.Z);
            panel.SetActive(false);
        }
        m_BtnNext?.OnClick.AddListener(Next);
        m_BtnSkip?.OnClick.AddListener(StoryOver);
        if (m_BtnSkip?.GetComponent<Image>() is { } skip)
        {
            skip.Color = Color.White.WithAlpha(0);
            mSkipPulse = skip.TweenFade(1, 0.75f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();
        }
        for (var i = 0; i < m_ObjStories.Count && i < StartEndPosYs.Count; i++)
        {
            var panel = m_ObjStories[i];
            var slide = panel.Transform.TweenLocalMoveY(StartEndPosYs[i].Y, SlideSeconds);
            slide.OnPlay(() => panel.SetActive(true));
            slide.OnComplete(PanelArrived);
            slide.SetAutoKill(false);
            slide.Pause();
            mTweeners.Add(slide);
        }
        if (mTweeners.Count > 0) mTweeners[0].Play();
    }

    private void PanelArrived()
    {
        var count = mTweeners.Count;
        mCanShowNext = mCurIndex < count;
        mCurIndex++;
        if (mCurIndex == count) mEndTimer = this.DelayAction(EndDelay, StoryOver, useRealTime: true);
    }

    private void Next()
    {
        if (!mCanShowNext || mCurIndex >= mTweeners.Count) return;
        // One tap, one panel: further taps wait for this slide to arrive.
        mCanShowNext = false;
        mTweeners[mCurIndex].Play();
    }

    /// <summary>Ends the story once: the buttons stop, the game's loading starts and the story closes.</summary>
    public void StoryOver()
    {
        if (mIsStoryOver) return;
        mIsStoryOver = true;
        Timer.Cancel(mEndTimer);
        if (m_BtnNext is not null) m_BtnNext.Interactable = false;
        if (m_BtnSkip is not null) m_BtnSkip.Interactable = false;
        IdleLoadingGame.Instance.Init();
        IdleWindowManager.CloseView(IdleViewNameConst.STORY_VIEW, null);
    }

    protected override void OnDestroy()
    {
        mSkipPulse?.Kill();
        foreach (var tween in mTweeners) tween.Kill();
    }
}
