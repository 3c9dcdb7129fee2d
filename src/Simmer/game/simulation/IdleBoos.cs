using System.Numerics;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>
/// The boss behind the manager's desk by the cash box: paces between two spots for ever, and shows the
/// manager's mega level on the desk (its material, shimmering from the first mega level on); a manager
/// mega upgrade makes the figure and its milestone trophy flash, the trophy pop, and the manager
/// entrance play its effect.
/// </summary>
public sealed class IdleBoos : IdleMoveableBase
{
    public const string TableMaterialPrefix = "boos_table_mega_";
    public const float Speed = 3f;
    public const float MoveValueRest = 0.5f, MoveValuePeak = 5.5f, ShimmerSeconds = 0.8f, ShimmerHold = 1f;
    public const float MilestoneSeconds = 0.5f, MegaFlashPause = 0.5f, EntranceEffectDelay = 0.3f;
    public const int MinWait = 1, MaxWait = 5;

    /// <summary>The two spots the figure walks between.</summary>
    public static readonly IReadOnlyList<Vector3> STAY_POS = [new(-16.15f, 0.529f, 7.647f), new(-17.484f, 0.529f, 7.647f)];
    public static readonly int Emission = Shader.PropertyToID("_Emission");
    public static readonly int MoveValue = Shader.PropertyToID("_MoveValue");
    public static readonly Color EmissionStartColor = new(0.7294118f, 0.7294118f, 0.7294118f, 1);

    /// <summary>The figure in the scene, set when it is created.</summary>
    public static IdleBoos? Instance { get; private set; }

    /// <summary>Draws the pauses at the spots and a first spot for an index of -1.</summary>
    public static Random Rng { get; set; } = Random.Shared;

    /// <summary>The milestone trophy that pops in.</summary>
    public SceneObject? m_Obj;
    /// <summary>The boss's desk.</summary>
    public Renderer? m_RendererTable;
    /// <summary>The ease of the trophy's pop.</summary>
    public AnimationCurve? m_AnimCurve;

    public int mCurPosIndex;
    public Sequence? mMegaSeq;
    public Sequence? mFlashSeq;
    private Material? mOwnTableMaterial;
    private Timer? mWaitTimer;
    private bool _subscribed;

    public override float mSpeed => Speed;

    /// <summary>Seconds the figure waits at the spot it reached last.</summary>
    public int LastWait { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        // Subscribed on the first frame: the loading component and the manager exist by then.
        _subscribed = true;
        IdleManagerController.Instance.OnManagerMegaUpgrade += OnManagerMegaUpgrade;
        if (IdleLoadingGame.Existing is { } loading) loading.OnLoadingDataFinished += OnLoadingDataFinished;
        Transform.Position = GetNextPos();
        RandomMove();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        mFlashSeq?.Kill();
        mMegaSeq?.Kill(complete: true);
        if (mOwnTableMaterial is not null) SceneObject.Destroy(mOwnTableMaterial);
        if (!_subscribed) return;
        IdleManagerController.Instance.OnManagerMegaUpgrade -= OnManagerMegaUpgrade;
        if (IdleLoadingGame.Existing is { } loading) loading.OnLoadingDataFinished -= OnLoadingDataFinished;
    }

    /// <summary>The other spot (a random one from an index of -1).</summary>
    public Vector3 GetNextPos()
    {
        switch (mCurPosIndex)
        {
            case 1: mCurPosIndex = 0; break;
            case 0: mCurPosIndex = 1; break;
            case -1: mCurPosIndex = Rng.Next(0, 2); break;
            default: return Transform.Position;
        }
        return STAY_POS[mCurPosIndex];
    }

    /// <summary>One pacing step: walk to the other spot, face the room, wait 1 to 5 s, and step again.</summary>
    public void RandomMove()
    {
        MoveToPosition(GetNextPos()).OnComplete(mPaceArrived ??= PaceArrived);
    }

    private void PaceArrived()
    {
        mMoveTween = null;
        SetForward(-Vector3.UnitZ, 0.1f);
        LastWait = Rng.Next(MinWait, MaxWait + 1);
        this.Rearm(ref mWaitTimer, LastWait, mPaceAgain ??= RandomMove);
    }

    private Action? mPaceArrived, mPaceAgain;

    /// <summary>The desk's material for the manager's mega level; from level 1 on it shimmers every 1.8 s.</summary>
    public void SetTableMat(int megaLevel)
    {
        mFlashSeq?.Kill();
        mFlashSeq = null;
        if (m_RendererTable is null) return;
        var material = AssetUtils.GetMaterial(TableMaterialPrefix + megaLevel);
        if (mOwnTableMaterial is not null) SceneObject.Destroy(mOwnTableMaterial);
        mOwnTableMaterial = null;
        if (material is not null && megaLevel > 0)
        {
            // The shimmer moves a value of the material: the desk gets a copy of its own.
            material = mOwnTableMaterial = new Material(material) { Name = material.Name + " (Shine)" };
            material.SetFloat(MoveValue, MoveValueRest);
            var shine = material;
            mFlashSeq = Tweens.Sequence().SetTarget(this);
            mFlashSeq.Append(shine.TweenFloat(MoveValuePeak, MoveValue, ShimmerSeconds).SetEase(Ease.InQuad))
                .AppendInterval(ShimmerHold)
                .AppendCallback(() => shine.SetFloat(MoveValue, MoveValueRest));
            mFlashSeq.SetLoops(-1);
        }
        if (material is not null) m_RendererTable.SharedMaterial = material;
    }

    /// <summary>Pops the milestone trophy from nothing to its size in 0.5 s of real time.</summary>
    public void PlayMilestoneAnim()
    {
        if (!m_Obj.IsAlive()) return;
        var t = m_Obj!.Transform;
        Tweens.Kill(t);
        t.LocalScale = Vector3.Zero;
        var pop = t.TweenScale(Vector3.One, MilestoneSeconds).SetRealTime().SetTarget(t);
        if (m_AnimCurve is not null) pop.SetEase(m_AnimCurve);
    }

    private void OnLoadingDataFinished() => SetTableMat(IdleManagerController.Instance.GetManagerMegaLevel());

    private void OnManagerMegaUpgrade(int megaLevel)
    {
        SetTableMat(megaLevel);
        mMegaSeq?.Kill(complete: true);
        var seq = Tweens.Sequence().SetRealTime().SetTarget(this);
        seq.AppendInterval(MegaFlashPause);
        seq.OnComplete(() =>
        {
            if (ReferenceEquals(mMegaSeq, seq)) mMegaSeq = null;
        });
        mMegaSeq = seq;
        foreach (var renderer in SceneObject.GetComponentsInChildren<Renderer>()) IdleWorkController.InsertEmissionFlash(seq, renderer);
        PlayMilestoneAnim();
        if (m_Obj.IsAlive())
            foreach (var renderer in m_Obj!.GetComponentsInChildren<Renderer>()) IdleWorkController.InsertEmissionFlash(seq, renderer);
        this.DelayAction(EntranceEffectDelay, PlayEntranceEffect, useRealTime: true);
    }

    private static void PlayEntranceEffect() => IdleManagerUpgradeEntrance.Find()?.PlayEffect();
}
