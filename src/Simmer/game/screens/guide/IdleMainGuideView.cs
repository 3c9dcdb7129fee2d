using System.Numerics;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>
/// The tutorial overlay on the guide layer. For a started guide it plays the steps in table order: a
/// talk bubble, an arrow at a screen or restaurant target, and the touch mask that lets through only
/// touches on the target. A step ends after its clicks; after the last step the guide is over.
/// </summary>
public sealed class IdleMainGuideView : Behaviour
{
    public GuidanceEventPenetrate? mGuidanceEventPenetrate;
    public Button? m_BtnNext;
    public SceneObject? m_ObjTalk;
    public RectTransform? m_RTFTalkContent;
    public Text? m_TxtContent;
    public SceneObject? m_ObjClickContent;
    public Transform? m_TF3DArrow;
    public RectTransform? m_RTF2DArrow;
    /// <summary>The bubble's "tap to go on" mark, shown while the Next button takes taps.</summary>
    public SceneObject? m_ObjNextHint;

    private List<IdleGuideStepModel>? mStepModels;
    private int mCurStepIndex;
    private IdleGuideStepModel? mGuideStepModel;
    private int mClickCount;
    private Vector3 mTalkOriginalPos;

    // The wait before a step, the arrow's bob, and whether a step is showing (clicks count only then).
    private Timer? mStepTimer;
    private Tween? mArrowTween;
    private bool mShowing;
    // What the shown arrow follows: its object and the offset from it.
    private SceneObject? mArrowTarget;
    private Vector3 mArrowOffset;
    private bool mArrowIs3D;

    private static IdleGuideController Guide => IdleGuideController.Instance;

    /// <summary>The step row showing now, or none.</summary>
    public IdleGuideStepModel? CurrentStep => mShowing ? mGuideStepModel : null;

    /// <summary>Clicks the showing step still needs.</summary>
    public int ClickCount => mClickCount;

    protected override void Awake()
    {
        if (m_RTFTalkContent is not null) mTalkOriginalPos = m_RTFTalkContent.LocalPosition;
        m_BtnNext?.OnClick.AddListener(OnGuideClick);
        Guide.OnGuideStart += OnGuideStart;
        Guide.OnGuideClick += OnGuideClick;
        CloseAllShow();
    }

    protected override void OnDestroy()
    {
        Guide.OnGuideStart -= OnGuideStart;
        Guide.OnGuideClick -= OnGuideClick;
        Timer.Cancel(mStepTimer);
        mArrowTween?.Kill();
        mGuidanceEventPenetrate?.DetachListener();
        // The restaurant's arrow stands outside the overlay's tree: it goes with it.
        if (m_TF3DArrow.IsAlive()) SceneObject.Destroy((m_TF3DArrow!.Parent ?? m_TF3DArrow).SceneObject);
        // A guide cut short must not leave game time slowed or stopped.
        Guide.RestoreTimeScale();
    }

    /// <summary>A guide starts: its first step is prepared (a running guide is dropped).</summary>
    public void OnGuideStart(int guideId)
    {
        if (guideId == 10) IdleSoundsController.PlayGuideShowSound();
        Timer.Cancel(mStepTimer);
        mGuidanceEventPenetrate?.DetachListener();
        CloseAllShow();
        mStepModels = Guide.GetGuideSteps(guideId);
        mCurStepIndex = 0;
        ExecuteOneGuideStep();
    }

    /// <summary>One click on the step's target or bubble; the step ends with its last click.</summary>
    public void OnGuideClick()
    {
        if (!mShowing || mGuideStepModel is null) return;
        mClickCount--;
        if (mClickCount <= 0) GuideStepOver();
        else ExecuteStepModel(mGuideStepModel);
    }

    /// <summary>Prepares the step at the current index, or ends the guide after the last.</summary>
    public void ExecuteOneGuideStep()
    {
        mShowing = false;
        if (mStepModels is null || mCurStepIndex >= mStepModels.Count)
        {
            GuideOver();
            return;
        }
        var step = mGuideStepModel = mStepModels[mCurStepIndex];
        mClickCount = step.GuideType switch
        {
            GuideType.Talk => 1,
            GuideType.Click or GuideType.TalkANDClick => step.ClickCount,
            _ => 0,
        };
        mGuidanceEventPenetrate?.SetMaskAll();
        Timer.Cancel(mStepTimer);
        if (step.PauseTime > 0)
        {
            CloseAllShow();
            Run(step.BeforePauseAction);
            mStepTimer = this.DelayAction(step.PauseTime, () => ExecuteStepModel(step), useRealTime: true);
        }
        else
        {
            mStepTimer = this.DelayFrameAction(2, () =>
            {
                Run(step.BeforePauseAction);
                ExecuteStepModel(step);
            });
        }
    }

    /// <summary>Shows a step (again, when it needs further clicks).</summary>
    public void ExecuteStepModel(IdleGuideStepModel step)
    {
        Run(step.AfterPauseAction);
        CloseAllShow();
        Guide.SetStepTimeScale(step.TimeScale);
        mShowing = true;
        switch (step.GuideType)
        {
            case GuideType.TalkANDClick:
                SetTalk(step);
                SetNextButton(false);
                SetClick(step);
                break;
            case GuideType.Click:
                m_ObjTalk?.SetActive(false);
                SetClick(step);
                break;
            case GuideType.Talk:
                SetTalk(step);
                SetNextButton(true);
                m_ObjClickContent?.SetActive(false);
                mGuidanceEventPenetrate?.SceneObject.SetActive(false);
                break;
            default:
                GuideOver();
                break;
        }
    }

    /// <summary>The bubble with the step's text, moved by its offset.</summary>
    public void SetTalk(IdleGuideStepModel step)
    {
        m_ObjTalk?.SetActive(true);
        if (m_TxtContent is not null) m_TxtContent.Content = IdleLocalizationController.Instance.GetLocalizationText(step.TalkKey);
        if (m_RTFTalkContent is not null) m_RTFTalkContent.LocalPosition = mTalkOriginalPos + step.TalkOffset;
    }

    /// <summary>The arrow at the step's object and the mask open over its click target.</summary>
    public void SetClick(IdleGuideStepModel step)
    {
        m_ObjClickContent?.SetActive(true);
        mGuidanceEventPenetrate?.SceneObject.SetActive(true);
        var target = Resolve(step.ShowArrowMember);
        if (!target.IsAlive() || !target!.ActiveInHierarchy)
        {
            // The screen is not there: the step runs on instead of waiting for ever.
            Guide.ClickGuide();
            return;
        }
        var click = step.ClickGoMember is { Count: >= 2 } ? Resolve(step.ClickGoMember) ?? target : null;
        if (click is null)
        {
            SetNextButton(true);
            mGuidanceEventPenetrate?.SceneObject.SetActive(false);
        }
        else mGuidanceEventPenetrate?.SetTarget(click, step.IsClick3D);

        var shown = step.IsShow3D ? m_TF3DArrow : m_RTF2DArrow;
        var hidden = step.IsShow3D ? (Transform?)m_RTF2DArrow : m_TF3DArrow;
        hidden?.SceneObject.SetActive(false);
        if (shown is null) return;
        shown.SceneObject.SetActive(true);
        mArrowTarget = target;
        mArrowOffset = step.ArrowOffset;
        mArrowIs3D = step.IsShow3D;
        PlaceArrow();
        shown.Rotation = step.ArrowRotation == IdleGuideStepModel.NullRotation ? ScreenRotation(target, step.IsShow3D) : step.ArrowRotation;
        // The bob runs on the arrow's picture, along the arrow's own up, so the arrow itself can follow its object.
        if (shown.ChildCount > 0 && shown.GetChild(0) is { } bob)
        {
            bob.LocalPosition = Vector3.Zero;
            mArrowTween = bob.TweenLocalMove(new Vector3(0, -100, 0), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetClock(TweenClock.Real);
        }
        // A screen target in the restaurant that lies out of view (a station beside the one shown) is
        // brought into view the way a 3D target is.
        if (step.IsShow3D || (IsInRestaurant(target) && !OnScreen(ScreenPoint(target)))) Guide.Guide3DTarget(target);
    }

    private static bool IsInRestaurant(SceneObject target) =>
        target.GetComponentInParent<Canvas>()?.RootCanvas is { RenderMode: RenderMode.WorldSpace };

    // Well inside the window, not at its very edge.
    private static bool OnScreen(Vector2 p) =>
        p.X >= 0.1f * Screen.Width && p.X <= 0.9f * Screen.Width && p.Y >= 0.1f * Screen.Height && p.Y <= 0.9f * Screen.Height;

    /// <summary>Ends the current step and goes on to the next.</summary>
    public void GuideStepOver()
    {
        mShowing = false;
        var step = mGuideStepModel;
        if (step is not null) Guide.GuideStepOver(step);
        mCurStepIndex++;
        ExecuteOneGuideStep();
    }

    /// <summary>Ends the guide: everything hidden, game time back to normal.</summary>
    public void GuideOver()
    {
        mShowing = false;
        Timer.Cancel(mStepTimer);
        mGuidanceEventPenetrate?.DetachListener();
        CloseAllShow();
        Guide.RestoreTimeScale();
        Guide.GuideOver();
    }

    /// <summary>Hides the bubble and the click content and stops the arrows.</summary>
    public void CloseAllShow()
    {
        mArrowTween?.Kill();
        mArrowTween = null;
        mArrowTarget = null;
        m_ObjTalk?.SetActive(false);
        m_ObjClickContent?.SetActive(false);
        m_TF3DArrow?.SceneObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (mArrowTarget is not null) PlaceArrow();
    }

    private void SetNextButton(bool takesTaps)
    {
        if (m_BtnNext is null) return;
        m_BtnNext.Interactable = takesTaps;
        if (m_BtnNext.TargetGraphic is { } image) image.RaycastTarget = takesTaps;
        m_ObjNextHint?.SetActive(takesTaps);
    }

    private static void Run(List<string>? hook)
    {
        if (hook is { Count: >= 2 }) IdleGuideUtil.ExecuteKeelBehaviourMember(hook[0], hook[1]);
    }

    private static SceneObject? Resolve(List<string> hook)
    {
        if (hook is not { Count: >= 2 }) return null;
        try
        {
            return IdleGuideUtil.GetSceneObject(hook[0], hook[1]);
        }
        catch (Exception e)
        {
            Log.Error($"IdleMainGuideView: {hook[0]} {hook[1]}\n{e.Message}");
            return null;
        }
    }

    // The shown arrow at its object: the 3D arrow in the restaurant, the 2D one where the object shows on screen.
    private void PlaceArrow()
    {
        var target = mArrowTarget;
        if (!target.IsAlive())
        {
            mArrowTarget = null;
            return;
        }
        if (mArrowIs3D)
        {
            if (m_TF3DArrow is not null) m_TF3DArrow.Position = target!.Transform.Position + mArrowOffset;
            return;
        }
        if (m_RTF2DArrow is null || m_RTF2DArrow.SceneObject.GetComponentInParent<Canvas>()?.RootCanvas is not { } own) return;
        if (!own.ScreenToWorld(ScreenPoint(target!), out var world)) return;
        m_RTF2DArrow.Position = world;
        m_RTF2DArrow.LocalPosition += mArrowOffset;
    }

    // Where the object shows on screen: the centre of its rectangle, or its position through the world camera.
    private static Vector2 ScreenPoint(SceneObject target)
    {
        if (target.RectTransform is { } rect && target.GetComponentInParent<Canvas>()?.RootCanvas is { } canvas)
            return UiSystem.ScreenRect(canvas, rect).Center;
        var camera = IdleWindowManager.Instance.GameCamera;
        if (!camera.IsAlive()) return Vector2.Zero;
        var p = camera!.WorldToScreenPoint(target.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    // The object's turn as the player sees it: a 3D object's own, an interface object's within its canvas.
    private Quaternion ScreenRotation(SceneObject target, bool is3D)
    {
        if (is3D) return target.Transform.Rotation;
        var canvas = target.GetComponentInParent<Canvas>()?.RootCanvas;
        var within = canvas is null ? target.Transform.Rotation : Quaternion.Inverse(canvas.Transform.Rotation) * target.Transform.Rotation;
        var own = m_RTF2DArrow?.SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;
        return own is null ? within : own.Transform.Rotation * within;
    }
}
