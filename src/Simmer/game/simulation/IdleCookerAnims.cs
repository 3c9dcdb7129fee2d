using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.Tweening;

namespace IdleGame;

/// <summary>The component of a cooker model: its smoke, and the loading-panel mode that keeps the smoke moving while game time stands still.</summary>
public sealed class IdleFoodFBX : Behaviour
{
    public const float LoadingScale = 690f;
    public const float LoadingSmokeScale = 0.2f;
    public const int LoadingSmokeOrder = 99;

    public ParticleSystem? mSmokeParticle;
    /// <summary>The stand under the cooker, hidden on the loading panel (may be absent).</summary>
    public SceneObject? mBottomObj;
    public bool mIsInLoading;
    public float mDeltaTime;
    public float mTimeAtLastFrame;

    /// <summary>Puts the model into loading-panel mode: canvas-sized, small smoke drawn on top, no stand, animation on real time.</summary>
    public void ShowInLoading()
    {
        mIsInLoading = true;
        Transform.LocalScale = new Vector3(LoadingScale);
        if (mSmokeParticle.IsAlive())
        {
            mSmokeParticle.Transform.LocalScale = new Vector3(LoadingSmokeScale);
            if (mSmokeParticle.SceneObject.GetComponent<ParticleSystemRenderer>() is { } smoke) smoke.SortingOrder = LoadingSmokeOrder;
        }
        if (mBottomObj.IsAlive()) mBottomObj.SetActive(false);
        SceneObject.GetComponentInChildren<IdleCookerAnimBase>()?.ShowInLoading();
    }

    protected override void Update()
    {
        var now = Time.RealtimeSinceStartup;
        mDeltaTime = now - mTimeAtLastFrame;
        mTimeAtLastFrame = now;
        if (!mIsInLoading || MathF.Abs(Time.TimeScale) >= 1e-6f || !mSmokeParticle.IsAlive()) return;
        mSmokeParticle.Simulate(mDeltaTime, withChildren: true, restart: false);
        mSmokeParticle.Play();
    }
}

/// <summary>
/// Base of the cookers' idle animations: they start at once on real time when <see cref="mUpdate"/>
/// is set (the loading panel), otherwise after a random 0 to 1.5 s of game time, and loop without end.
/// </summary>
public abstract class IdleCookerAnimBase : Behaviour
{
    private const float MaxStartDelay = 1.5f;

    /// <summary>Run on unscaled real time.</summary>
    public bool mUpdate { get; set; }

    public abstract void DoAnim();

    public void ShowInLoading() => mUpdate = true;

    protected override void Start()
    {
        if (mUpdate) DoAnim();
        else Timer.DelayAction((float)(IdleFBXController.Rng.NextDouble() * MaxStartDelay), DoAnim, autoDestroyOwner: this);
    }
}

/// <summary>A pot that swells and settles: to (1.34, 1.34, 1.27), then (1.69, 1.69, 1.55), each in 0.5 s, again from its first scale.</summary>
public sealed class GuoAnim : IdleCookerAnimBase
{
    public override void DoAnim()
    {
        // Each loop rewinds the first step to the scale the pot had when the animation began.
        Tweens.Sequence()
            .Append(Transform.TweenScale(new Vector3(1.34f, 1.34f, 1.27f), 0.5f))
            .Append(Transform.TweenScale(new Vector3(1.69f, 1.69f, 1.55f), 0.5f))
            .SetLoops(-1)
            .SetRealTime(mUpdate)
            .SetTarget(Transform);
    }
}

/// <summary>A steamer whose lid lifts and tilts open, rocks back and settles, then rests half a second.</summary>
public sealed class IdleSteamerAnim : IdleCookerAnimBase
{
    public override void DoAnim()
    {
        var e = Transform.LocalEulerAngles;
        var y = Transform.LocalPosition.Y;
        var seq = Tweens.Sequence();
        seq.Insert(0f, Transform.TweenLocalMoveY(y + 0.2f, 0.5f).SetEase(Ease.Linear))
            .Insert(0f, Transform.TweenLocalRotate(new Vector3(e.X, e.Y, -20f), 0.5f).SetEase(Ease.Linear))
            .Insert(0.5f, Transform.TweenLocalRotate(new Vector3(e.X, e.Y, 8f), 0.3f).SetEase(Ease.Linear))
            .Insert(0.8f, Transform.TweenLocalRotate(e, 0.2f).SetEase(Ease.Linear))
            .Insert(0.5f, Transform.TweenLocalMoveY(y, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f);
        seq.SetEase(Ease.Linear).SetLoops(-1).SetRealTime(mUpdate).SetTarget(Transform);
    }
}

/// <summary>
/// The customer drum: each tap rocks the body and squashes the skin while the sticks follow their
/// points. The hit advances in the fixed-step update, whatever the time scale.
/// </summary>
public sealed class IdleDrumAnim : Behaviour
{
    public Transform? m_TFContent;
    public Transform? m_TFDrum;
    public Transform? m_TFLeft;
    public Transform? m_TFRight;
    public Transform? m_TFLeftContent;
    public Transform? m_TFRightContent;
    public Sequence? mDrumSeq;

    protected override void Start() => PlaceSticks();

    /// <summary>One hit; a running one stops where it is and the drum starts again from rest.</summary>
    public void DoAnim()
    {
        mDrumSeq?.Kill();
        if (m_TFContent is null || m_TFDrum is null) return;
        m_TFDrum.LocalScale = Vector3.One;
        m_TFContent.LocalRotation = Quaternion.Identity;
        // Built at the first hit, played again at the later ones.
        mDrumSeq ??= BuildHit(m_TFContent, m_TFDrum);
        mDrumSeq.Replay();
        mDrumSeq.Pause();
    }

    private Sequence BuildHit(Transform body, Transform skin) => Tweens.Sequence()
        .Append(body.TweenLocalRotate(new Vector3(-2f, 0, 0), 0.1f).SetEase(Ease.OutQuad))
        .Append(body.TweenLocalRotate(new Vector3(0.5f, 0, 0), 0.14f).SetEase(Ease.InOutQuad))
        .Append(body.TweenLocalRotate(Vector3.Zero, 0.04f).SetEase(Ease.InOutQuad))
        .Insert(0f, skin.TweenScale(1.15f, 0.05f))
        .Insert(0.05f, skin.TweenScale(1f, 0.05f))
        .OnUpdate(PlaceSticks).SetTarget(this);

    /// <summary>Steps the hit; reaching its end kills it (auto-kill) until the next hit replays it.</summary>
    protected override void FixedUpdate()
    {
        var seq = mDrumSeq;
        if (seq is null || !seq.IsActive) return;
        seq.Goto((float)(seq.Elapsed + Time.FixedDeltaTime));
    }

    private void PlaceSticks()
    {
        if (m_TFLeft is not null && m_TFLeftContent is not null) m_TFLeft.Position = m_TFLeftContent.Position;
        if (m_TFRight is not null && m_TFRightContent is not null) m_TFRight.Position = m_TFRightContent.Position;
    }
}

/// <summary>A marker that bobs up by 0.07 and back, 0.3 s each way, without end.</summary>
public sealed class IdleArrowAnim : Behaviour
{
    public Transform? m_targetTra;

    protected override void Start()
    {
        var target = m_targetTra ?? Transform;
        target.TweenLocalMoveY(target.LocalPosition.Y + 0.07f, 0.3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }
}

/// <summary>An object that pulses to <see cref="Scale"/> and back, 0.5 s each way, without end.</summary>
public sealed class IdleWorkAnim : Behaviour
{
    public float Scale = 1.2f;

    protected override void Awake() => Transform.TweenScale(Scale, 0.5f).SetLoops(-1, LoopType.Yoyo);
}
