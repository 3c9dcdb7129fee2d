using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>
/// The kitchen's eight stations as scenery: furniture shown when unlocked, a lock shown while locked,
/// a counter whose material follows the station's mega level (with a shine from mega level 1), a pot
/// holder carrying the cooker model of the station's dish, and the customers' table and its floor
/// plane. Plays the unlock, milestone and mega-upgrade effects. The lists are indexed by station and
/// filled by the scene from the restaurant model.
/// </summary>
public sealed class IdleFBXController : KeelSingleton<IdleFBXController>
{
    public const string CookerFolder = "GameView/Cookers";
    public const string DeskMaterialPrefix = "shouyintai_mega_";
    public static readonly int MoveValue = Shader.PropertyToID("_MoveValue");

    private const float TableDelay = 0.3f, FlashPause = 0.5f, PopSeconds = 0.5f;
    private const float ShineRest = 0.5f, ShinePeak = 5.5f, ShineSeconds = 0.8f, ShineHold = 1f, MaxShinePause = 1f, MaxShineStagger = 1.5f;

    /// <summary>The station furniture, shown when unlocked; it pops in on unlock and milestones.</summary>
    public List<SceneObject?> m_WorkStationList = new();
    /// <summary>The counters; their renderer's material shows the mega level.</summary>
    public List<SceneObject?> m_WorkDeskList = new();
    /// <summary>The holders under which the cooker model is placed.</summary>
    public List<SceneObject?> m_PotsList = new();
    /// <summary>The locks, shown while a station is locked.</summary>
    public List<SceneObject?> m_StationLockList = new();
    public List<SceneObject?> m_TableList = new();
    public List<SceneObject?> m_TablePlaneList = new();
    /// <summary>The pop-in's ease: a little past full size, then settling.</summary>
    public AnimationCurve m_UnlockAnimCurve = new(new Keyframe(0, 0, 0, 2.6f), new Keyframe(0.65f, 1.12f), new Keyframe(1, 1));

    private readonly Dictionary<int, SceneObject> m_ObjCookers = new();
    private readonly Dictionary<int, Template> m_ObjCookerPrefabs = new();
    private readonly Dictionary<int, Sequence> mAnimSeqs = new();
    private readonly Dictionary<int, Sequence> mFlashSeqs = new();
    // The counter material copied here for a station (mega level 1 and up); only these are ever destroyed.
    private readonly Dictionary<int, Material> mOwnDeskMaterials = new();

    /// <summary>Draws of the shine's pauses and stagger.</summary>
    public static Random Rng { get; set; } = Random.Shared;

    /// <summary>The scene path of a station's table.</summary>
    public static string TablePath(int workIndex) => "Game/scene/table" + workIndex;

    /// <summary>A station's table by its scene path, also while it is hidden (a station's table shows 0.3 s after its unlock).</summary>
    public static SceneObject? FindTable(int workIndex) =>
        SceneObject.Find("Game")?.Transform.Find("scene/table" + workIndex)?.SceneObject;

    protected override void Awake()
    {
        base.Awake();
        IdleUserDataController.Instance.GetWorkData().OnChangeFoodType += OnChangeFoodType;
        IdlePrestigeController.Instance.OnUpgradePrestige += OnUpgradePrestige;
    }

    protected override void OnDestroy()
    {
        IdleUserDataController.Instance.GetWorkData().OnChangeFoodType -= OnChangeFoodType;
        IdlePrestigeController.Instance.OnUpgradePrestige -= OnUpgradePrestige;
        base.OnDestroy();
    }

    /// <summary>Shows a station locked or unlocked; its table follows 0.3 s of real time later.</summary>
    public void SetWorkState(int workIndex, bool isUnlock, bool isFirstUnlock)
    {
        if (workIndex < 0 || workIndex >= m_WorkDeskList.Count || workIndex >= m_PotsList.Count || workIndex >= m_StationLockList.Count) return;
        Item(m_WorkStationList, workIndex)?.SetActive(isUnlock);
        Item(m_StationLockList, workIndex)?.SetActive(!isUnlock);
        Timer.DelayAction(TableDelay, () =>
        {
            Item(m_TableList, workIndex)?.SetActive(isUnlock);
            Item(m_TablePlaneList, workIndex)?.SetActive(isUnlock);
        }, useRealTime: true, autoDestroyOwner: this);
        if (!isUnlock) return;
        OnChangeFoodType(workIndex, IdleWorkController.Instance.GetWorkFoodType(workIndex));
        if (isFirstUnlock) PlayUnlockAnim(workIndex, null);
        else SetDeskMaterial(workIndex, IdleWorkController.Instance.GetWorkerMegaLevel(workIndex), true);
    }

    private static SceneObject? Item(List<SceneObject?> list, int index) =>
        index >= 0 && index < list.Count && list[index].IsAlive() ? list[index] : null;

    /// <summary>Replaces the station's cooker model with the one of <paramref name="foodType"/>, at once.</summary>
    public void OnChangeFoodType(int workIndex, TypeOfFood foodType)
    {
        if (m_ObjCookers.Remove(workIndex, out var old)) SceneObject.DestroyImmediate(old);
        var pot = Item(m_PotsList, workIndex);
        var template = GetCookerPrefab(foodType);
        if (pot is null || template is null) return;
        var cooker = template.Instantiate(pot.Transform);
        cooker.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        m_ObjCookers[workIndex] = cooker;
    }

    /// <summary>The cooker model placed at a station, or none.</summary>
    public SceneObject? GetCooker(int workIndex) => m_ObjCookers.TryGetValue(workIndex, out var c) && c.IsAlive() ? c : null;

    /// <summary>The cooker template of a dish ("Cooker" + its number under "GameView/Cookers"), loaded once and kept.</summary>
    public Template? GetCookerPrefab(TypeOfFood foodType)
    {
        var n = (int)foodType;
        if (m_ObjCookerPrefabs.TryGetValue(n, out var template)) return template;
        if (foodType == TypeOfFood.None) return null;
        template = AssetUtils.GetGame("Cooker" + n, CookerFolder);
        if (template is not null) m_ObjCookerPrefabs[n] = template;
        return template;
    }

    /// <summary>
    /// Gives the counter the material of <paramref name="megaLevel"/>: the shared "shouyintai_mega_0" at
    /// level 0, otherwise an own copy of the level's material with an endless shine (started after a
    /// random stagger when <paramref name="delay"/>). The copy this replaces is destroyed; a shared
    /// resource material never is.
    /// </summary>
    public void SetDeskMaterial(int workIndex, int megaLevel, bool delay)
    {
        var renderer = DeskRenderer(workIndex);
        if (renderer is null) return;
        if (mOwnDeskMaterials.Remove(workIndex, out var own)) SceneObject.Destroy(own);
        var mat = AssetUtils.GetMaterial(DeskMaterialPrefix + megaLevel);
        StopShine(workIndex);
        if (mat is not null && megaLevel > 0)
        {
            mat = new Material(mat) { Name = mat.Name + " (Shine)" };
            mOwnDeskMaterials[workIndex] = mat;
            mat.SetFloat(MoveValue, ShineRest);
            var shine = mat;
            var seq = Tweens.Sequence().SetTarget(renderer.SceneObject);
            seq.AppendInterval((float)(Rng.NextDouble() * MaxShinePause))
                .Append(shine.TweenFloat(ShinePeak, MoveValue, ShineSeconds).SetEase(Ease.InQuad))
                .AppendInterval(ShineHold)
                .AppendCallback(() => shine.SetFloat(MoveValue, ShineRest));
            seq.SetLoops(-1);
            mFlashSeqs[workIndex] = seq;
            if (delay)
            {
                seq.Pause();
                Timer.DelayAction((float)(Rng.NextDouble() * MaxShineStagger), seq.Play, useRealTime: true, autoDestroyOwner: this);
            }
        }
        renderer.SharedMaterial = mat;
    }

    private void StopShine(int workIndex)
    {
        if (mFlashSeqs.Remove(workIndex, out var seq)) seq.Kill();
    }

    /// <summary>The running counter shine of a station, or none.</summary>
    public Sequence? GetDeskShine(int workIndex) => mFlashSeqs.TryGetValue(workIndex, out var seq) && seq.IsActive ? seq : null;

    private Renderer? DeskRenderer(int workIndex)
    {
        var desk = Item(m_WorkDeskList, workIndex);
        return desk is null ? null : desk.GetComponent<Renderer>() ?? desk.GetComponentInChildren<Renderer>(includeInactive: true);
    }

    /// <summary>The milestone pop: the furniture grows from nothing to full size in 0.5 s of real time.</summary>
    public void PlayMilestoneAnim(int workIndex)
    {
        var station = Item(m_WorkStationList, workIndex);
        if (station is null) return;
        var t = station.Transform;
        Tweens.Kill(t);
        t.LocalScale = System.Numerics.Vector3.Zero;
        t.TweenScale(1f, PopSeconds).SetEase(m_UnlockAnimCurve).SetRealTime();
    }

    /// <summary>
    /// The unlock effect: a running one is completed first; <paramref name="beforeSeq"/> runs; the
    /// furniture pops in and every renderer under it flashes grey to black after 0.5 s.
    /// </summary>
    public void PlayUnlockAnim(int workIndex, Action? beforeSeq)
    {
        if (mAnimSeqs.Remove(workIndex, out var running)) running.Kill(complete: true);
        var seq = Tweens.Sequence().SetRealTime();
        seq.AppendInterval(FlashPause);
        seq.OnComplete(() =>
        {
            if (mAnimSeqs.TryGetValue(workIndex, out var current) && ReferenceEquals(current, seq)) mAnimSeqs.Remove(workIndex);
        });
        mAnimSeqs[workIndex] = seq;
        beforeSeq?.Invoke();
        var station = Item(m_WorkStationList, workIndex);
        if (station is null) return;
        seq.SetTarget(station);
        var renderers = station.GetComponentsInChildren<Renderer>(includeInactive: true);
        PlayMilestoneAnim(workIndex);
        foreach (var renderer in renderers) IdleWorkController.InsertEmissionFlash(seq, renderer);
    }

    /// <summary>The running unlock effect of a station, or none.</summary>
    public Sequence? GetUnlockAnim(int workIndex) => mAnimSeqs.TryGetValue(workIndex, out var seq) && seq.IsActive ? seq : null;

    /// <summary>The unlock effect after the counter has taken the material of the station's new mega level.</summary>
    public void PlayMegaUpgradeAnim(int workIndex) =>
        PlayUnlockAnim(workIndex, () => SetDeskMaterial(workIndex, IdleWorkController.Instance.GetWorkerMegaLevel(workIndex), false));

    /// <summary>After a resetting prestige every counter shows its station's mega level again (0 beyond the unlocked ones).</summary>
    public void OnUpgradePrestige(bool clearData)
    {
        if (!clearData) return;
        for (var i = 0; i < m_WorkDeskList.Count; i++) SetDeskMaterial(i, IdleWorkController.Instance.GetWorkerMegaLevel(i), false);
    }
}
