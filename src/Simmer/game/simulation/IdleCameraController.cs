using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>
/// The restaurant's camera: one-finger drags with a fling, two-finger pinches (the wheel) between
/// <see cref="mMinSize"/> and <see cref="mMaxSize"/>, the flight to a station and back, and the guide's
/// focus. It moves and sizes <see cref="m_VirtualCamera"/>, whose confiner keeps the real camera
/// <see cref="m_Camera"/> inside the restaurant; after each render the virtual camera is put back where
/// the real one went, so it never drifts outside.
/// </summary>
public sealed class IdleCameraController : KeelSingleton<IdleCameraController>
{
    public const float EachWorkDis = 3.35f;
    public const float MoveToWorkSize = 1.5f;
    public const float AnimationMoveTime = 1.2f;

    /// <summary>Pinch frames whose two touches are closer than this many pixels are ignored.</summary>
    public const float MinPinchDistance = 1f;

    public Vector3 MoveToWorkRotation = new(25, 0, 0);
    public Vector3 MainRotation = new(20, -29.4f, 0);
    public Vector3 MoveToWorkFirstPos = new(-13, 11.27f, -20.41f);
    public float mVelocityRate = 0.5f;
    public float mDecelerationRate = 0.01f;
    public float mMinSize = 2.5f;
    public float mMaxSize = 4.5f;
    public bool mCanWork = true;
    public float mCurrentZoom = 1;

    public AnimationCurve m_AnimationCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public VirtualCamera? m_VirtualCamera;
    public BoxCollider? m_BoxCollider;
    public Camera? m_Camera;
    public Camera? m_GuideCamera;

    public DragListener? m_DragListener;
    public PointerEnterExitListener? m_PointerEnterExitListener;
    public bool mIsMove;
    public float mStartThrowingTime;
    public Vector3 mLastPos;
    public Vector2 mVelocity;
    public Vector3 mBeforeMoveWorkPos;
    public float mBeforeMoveWorkSize;
    public bool mIsMoveToWork;
    public Tween? mSizeTweener;
    public bool mIsPinch;
    public float mLastDis;
    public Tween? mMoveToTargetTween;
    public float mOriginalOrthographicSize;

    /// <summary>Raised after the real camera has rendered a frame.</summary>
    public event Action? OnPostRenderFinished;

    private bool mClampPending;
    private bool mGuideHooked;
    private Camera? mRenderHooked;
    private readonly Action mClamp;
    private readonly Action<Camera> mRelayPostRender;

    public IdleCameraController()
    {
        mClamp = ClampToRenderedCamera;
        mRelayPostRender = _ => OnPostRenderFinished?.Invoke();
    }

    /// <summary>The current orthographic size (the virtual camera's lens).</summary>
    public float CurrentSize => m_VirtualCamera.IsAlive() ? m_VirtualCamera.OrthographicSize : mOriginalOrthographicSize;

    private Transform? Rig => m_VirtualCamera.IsAlive() ? m_VirtualCamera.Transform : null;

    private CameraConfiner? Confiner => m_VirtualCamera.IsAlive() ? m_VirtualCamera.GetComponent<CameraConfiner>() : null;

    protected override void Awake()
    {
        mOriginalOrthographicSize = mMaxSize;
        SetOrthographicSizeSize(mMaxSize);
        // Where it was placed may lie outside the area: after the first render it is where the confiner put it.
        if (Rig is { } rig) SetPosition(rig.Position);
        m_DragListener = DragListener.Get(m_BoxCollider);
        if (m_DragListener is not null)
        {
            m_DragListener.onBeginDrag += OnBeginDrag;
            m_DragListener.onDrag += OnDrag;
            m_DragListener.onEndDrag += OnEndDrag;
        }
        m_PointerEnterExitListener = PointerEnterExitListener.Get(m_BoxCollider);
        if (m_Camera.IsAlive())
        {
            mRenderHooked = m_Camera;
            m_Camera.PostRender += mRelayPostRender;
        }
    }

    /// <summary>Hooks the camera to the guide: gestures off while a guide runs, focus on its 3D targets.</summary>
    public void Init()
    {
        if (mGuideHooked) return;
        mGuideHooked = true;
        var guide = IdleGuideController.Instance;
        guide.OnGuideStart += OnGuideStart;
        guide.OnGuideOver += OnGuideOver;
        guide.OnGuide3DTarget += MoveToTarget;
        guide.OnGuideStepOverOver += OnGuideStepOverOver;
    }

    protected override void OnDestroy()
    {
        if (m_DragListener.IsAlive())
        {
            m_DragListener.onBeginDrag -= OnBeginDrag;
            m_DragListener.onDrag -= OnDrag;
            m_DragListener.onEndDrag -= OnEndDrag;
        }
        if (mRenderHooked is not null) mRenderHooked.PostRender -= mRelayPostRender;
        if (mGuideHooked)
        {
            var guide = IdleGuideController.Instance;
            guide.OnGuideStart -= OnGuideStart;
            guide.OnGuideOver -= OnGuideOver;
            guide.OnGuide3DTarget -= MoveToTarget;
            guide.OnGuideStepOverOver -= OnGuideStepOverOver;
        }
        mMoveToTargetTween?.Kill();
        mSizeTweener?.Kill();
    }

    private bool Blocked => mIsMoveToWork || !mCanWork;

    private void OnBeginDrag(SceneObject _, PointerEventData e)
    {
        if (Blocked) return;
        mIsMove = true;
        mVelocity = Vector2.Zero;
        mLastPos = new Vector3(e.Position, 0);
    }

    private void OnDrag(SceneObject _, PointerEventData e)
    {
        if (Blocked) return;
        if (PointerInput.TouchCount != 1 || mIsPinch)
        {
            mIsMove = false;
            return;
        }
        var pos = new Vector3(e.Position, 0);
        if (pos == mLastPos || !m_Camera.IsAlive() || Rig is not { } rig) return;
        SetPosition(rig.Position + (m_Camera.ScreenToWorldPoint(mLastPos) - m_Camera.ScreenToWorldPoint(pos)));
        mLastPos = pos;
    }

    private void OnEndDrag(SceneObject _, PointerEventData e)
    {
        if (Blocked) return;
        if (mIsMove)
        {
            mIsMove = false;
            mStartThrowingTime = Time.RealtimeSinceStartup;
            mVelocity = e.Delta * mVelocityRate;
        }
        else mVelocity = Vector2.Zero;
    }

    // The pinch, every frame.
    protected override void Update()
    {
        if (Blocked) return;
        if (m_PointerEnterExitListener is not { IsPointerStay: true })
        {
            mIsPinch = false;
            return;
        }
        var touches = PointerInput.TouchCount;
        if (touches == 2)
        {
            if (!mIsMove) mVelocity = Vector2.Zero;
            var d = Vector2.Distance(PointerInput.GetTouchPosition(0), PointerInput.GetTouchPosition(1));
            // Touches on one spot give no ratio: such frames neither start nor move a pinch.
            if (!(d >= MinPinchDistance)) return;
            if (mIsPinch) SetSize(mLastDis / d * CurrentSize);
            else mIsPinch = true;
            mLastDis = d;
        }
        else if (mIsPinch)
        {
            mIsPinch = false;
            if (touches == 1) mLastPos = new Vector3(PointerInput.Position, 0);
        }
    }

    // The fling, after the frame's updates (and tweens).
    protected override void LateUpdate()
    {
        if (Blocked || mIsMove || mVelocity == Vector2.Zero || Rig is not { } rig) return;
        var decay = MathF.Pow(mDecelerationRate, Time.RealtimeSinceStartup - mStartThrowingTime);
        mVelocity = new Vector2(Decay(mVelocity.X, decay), Decay(mVelocity.Y, decay));
        SetPosition(rig.Position - new Vector3(mVelocity, 0) * Time.UnscaledDeltaTime * mCurrentZoom);

        static float Decay(float v, float by)
        {
            v *= by;
            return MathF.Abs(v) < 1 ? 0 : v;
        }
    }

    /// <summary>Zooms to <paramref name="newSize"/> (within the size limits), keeping the point under the pointer in place.</summary>
    public void SetSize(float newSize)
    {
        if (!float.IsFinite(newSize) || !m_Camera.IsAlive() || Rig is not { } rig) return;
        var p = m_Camera.ScreenToWorldPoint(new Vector3(PointerInput.Position, 0));
        var offset = rig.Position - p;
        newSize = Math.Clamp(newSize, mMinSize, mMaxSize);
        var old = CurrentSize;
        SetOrthographicSizeSize(newSize);
        mCurrentZoom = newSize / mOriginalOrthographicSize;
        if (old > 0) SetPosition(p + offset * (newSize / old));
    }

    /// <summary>Moves the virtual camera; after the next render it is put where the confiner let the real camera go.</summary>
    public void SetPosition(Vector3 position)
    {
        if (Rig is not { } rig) return;
        rig.Position = position;
        if (mClampPending) return;
        mClampPending = true;
        OnPostRenderFinished += mClamp;
    }

    private void ClampToRenderedCamera()
    {
        OnPostRenderFinished -= mClamp;
        mClampPending = false;
        if (Rig is { } rig && m_Camera.IsAlive()) rig.Position = m_Camera.Transform.Position;
    }

    /// <summary>Sets the virtual camera's lens size and the guide camera's orthographic size.</summary>
    public void SetOrthographicSizeSize(float size)
    {
        if (m_VirtualCamera.IsAlive()) m_VirtualCamera.OrthographicSize = size;
        if (m_GuideCamera.IsAlive()) m_GuideCamera.OrthographicSize = size;
    }

    /// <summary>
    /// Flies to station <paramref name="workIndex"/>: turned and zoomed in, or with
    /// <paramref name="isTranslation"/> only slid along. The confiner is off until the flight back ends.
    /// </summary>
    public void MoveToBottom(int workIndex, bool isTranslation)
    {
        if (Rig is not { } rig) return;
        StopFlights();
        if (!mIsMoveToWork)
        {
            mBeforeMoveWorkPos = rig.Position;
            mBeforeMoveWorkSize = CurrentSize;
            mIsMoveToWork = true;
            if (Confiner is { } confiner) confiner.Enabled = false;
        }
        var target = MoveToWorkFirstPos + new Vector3(workIndex * EachWorkDis, 0, 0);
        rig.TweenMove(target, AnimationMoveTime).SetEase(m_AnimationCurve);
        if (isTranslation) return;
        rig.TweenRotate(MoveToWorkRotation, AnimationMoveTime).SetEase(m_AnimationCurve);
        mSizeTweener = SizeTween(MoveToWorkSize);
    }

    /// <summary>Flies back to where the camera was before the first flight to a station.</summary>
    public void BackToMain()
    {
        if (Rig is not { } rig) return;
        StopFlights();
        rig.TweenMove(mBeforeMoveWorkPos, AnimationMoveTime).SetEase(m_AnimationCurve).OnComplete(() =>
        {
            if (Confiner is { } confiner) confiner.Enabled = true;
            mIsMoveToWork = false;
        });
        rig.TweenRotate(MainRotation, AnimationMoveTime).SetEase(m_AnimationCurve);
        mSizeTweener = SizeTween(mBeforeMoveWorkSize);
    }

    private Tween SizeTween(float to) =>
        Tweens.To(() => CurrentSize, SetOrthographicSizeSize, to, AnimationMoveTime).SetEase(m_AnimationCurve).SetTarget(this);

    // Completes what a flight left running, so its end state (and its completion step) applies first.
    private void StopFlights()
    {
        var size = mSizeTweener;
        mSizeTweener = null;
        size?.Kill(complete: true);
        Rig?.KillTweens(complete: true);
    }

    /// <summary>The guide's focus: glides so that <paramref name="target"/> sits in the middle of the view.</summary>
    public void MoveToTarget(SceneObject? target)
    {
        StopFocus();
        if (!target.IsAlive()) return;
        if (mIsMoveToWork && mSizeTweener is { IsPlaying: true } zoom)
        {
            zoom.OnComplete(() => Focus(target));
            return;
        }
        Focus(target);
    }

    private void Focus(SceneObject target)
    {
        if (!target.IsAlive() || Rig is not { } rig) return;
        var to = target.Transform.Position - rig.Forward;
        mMoveToTargetTween = Tweens.To(() => rig.Position, SetPosition, to, 0.5f).SetRealTime();
    }

    private void StopFocus()
    {
        var focus = mMoveToTargetTween;
        mMoveToTargetTween = null;
        focus?.Kill();
    }

    private void OnGuideStart(int guideId) => mCanWork = false;

    private void OnGuideOver(int guideId)
    {
        mCanWork = true;
        StopFocus();
    }

    private void OnGuideStepOverOver(int guideId, int stepId)
    {
        StopFocus();
        mSizeTweener?.OnComplete(null);
    }
}
