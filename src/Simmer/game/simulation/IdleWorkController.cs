using System.Numerics;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>
/// The rules of the kitchen stations (works), numbered 0 to 7 in unlock order: what one served dish
/// earns at a station, how fast it cooks, what its levels and mega upgrades cost and need. Unlocks,
/// level-ups and mega upgrades are applied to the saved station record; each unlocked station has
/// one cook, created here. The controller keeps no station state of its own besides its cooks.
/// </summary>
public sealed class IdleWorkController : Singleton<IdleWorkController>
{
    public const int EachRestaurantMaxWork = 8;
    public const string CookTemplateName = "Cook";
    public const string CookTemplateFolder = "GameView/Cook";

    public static readonly int Emission = Shader.PropertyToID("_Emission");
    public static readonly Color EmissionStartColor = new(186f / 255f, 186f / 255f, 186f / 255f, 1f);

    private const float FlashPause = 0.5f, FlashSeconds = 0.7f;

    private readonly List<int> mWorkFoodBaseValueDotFactorList = new();
    private readonly List<int> mFoodTypeBaseValueWorkIndexDotFactorList = new();
    private Comparison<int>? mByWithoutChefKey, mByWithChefKey;
    private readonly List<IdleWorker> mWorkers = new();

    public event Action<int>? OnUpgradeWork;
    /// <summary>A station's mega upgrade, with its new mega level.</summary>
    public event Action<int, int>? OnMegaUpgradeWork;
    /// <summary>A station unlocked, with its number from 0.</summary>
    public event Action<int>? OnUnlockNewWork;

    private static IdleUserWorkData Record => IdleUserDataController.Instance.GetWorkData();
    private static IdleDataConfigController Tables => IdleDataConfigController.Instance;

    // ---- Reads -------------------------------------------------------------------------------

    public int GetCurrentUnlockWorkCount() => Record.GetCurWorkLevelList().Count;

    public int GetWorkLevel(int workIndex) => At(Record.GetCurWorkLevelList(), workIndex);

    public int GetWorkerMegaLevel(int workIndex) => At(Record.GetCurWorkMegaLevelList(), workIndex);

    public int GetUpgradeWorkCount(int workIndex) => workIndex < GetCurrentUnlockWorkCount() ? At(Record.UpgradeWorkCountList, workIndex) : 0;

    private static int At(List<int> list, int index) => index >= 0 && index < list.Count ? list[index] : 0;

    public TypeOfFood GetWorkFoodType(int workIndex) => Record.GetWorkFoodType(workIndex);

    /// <summary>The station's level rows for its current mega level; row index = level, row 0 the locked station.</summary>
    private static List<IdleWorkModel> Rows(int workIndex) => Tables.GetWorkDataConfigList(workIndex);

    private static List<IdleMegaUpgradeModel> MegaRows(int workIndex) => Tables.WorkMegaUpgradeDataConfig[workIndex + 1];

    private IdleMegaUpgradeModel MegaRow(int workIndex) => MegaRows(workIndex)[GetWorkerMegaLevel(workIndex)];

    public int GetMaxMegaLevel(int workIndex) => MegaRows(workIndex).Count - 1;

    /// <summary>The station level the next mega upgrade needs.</summary>
    public int GetMegaUpgradeLevelNeed(int workIndex) => MegaRows(workIndex)[GetWorkerMegaLevel(workIndex) + 1].LevelNeed;

    public int GetWorkMaxLevel(int workIndex) => Rows(workIndex).Count - 1;

    public float GetWorkSpeedFactor(int workIndex) => Rows(workIndex)[GetWorkLevel(workIndex)].SpeedFactor;

    /// <summary>Seconds of the dish's flight on a table tap.</summary>
    public float GetFoodAimTime(int workIndex) => MegaRow(workIndex).FoodFlyTime;

    /// <summary>The cook's walking speed.</summary>
    public float GetWorkerWalkSpeed(int workIndex) => MegaRow(workIndex).WalkSpeed;

    public double GetUnlockWorkPrice(int workIndex) => Rows(workIndex)[0].UpgradePrice;

    public double GetUnlockWorkDiamond(int workIndex) => Rows(workIndex)[0].DiamondCost;

    /// <summary>The price of going from <paramref name="level"/> to the next, with the card cost multiplier.</summary>
    public double GetWorkUpgradePrice(int workIndex, int level) =>
        Rows(workIndex)[level].UpgradePrice * IdleCardController.Instance.ReduceCostAdditionValue;

    /// <summary>The price of the levels <paramref name="curLevel"/> up to <paramref name="toLevel"/> (never past the table's last); 0 for none.</summary>
    public double GetWorkUpgradePrice(int workIndex, int curLevel, int toLevel)
    {
        var end = Math.Min(toLevel, GetWorkMaxLevel(workIndex));
        var sum = 0d;
        for (var l = curLevel; l < end; l++) sum += GetWorkUpgradePrice(workIndex, l);
        return sum;
    }

    /// <summary>
    /// The station value factor of <paramref name="type"/> at <paramref name="workLevel"/>: the level's
    /// value times the super chef's favourite-dish multiplier, the all-chef multiplier, the card income
    /// multiplier and 2 while the ad profit boost runs.
    /// </summary>
    public double GetWorkFoodBaseValue(int workIndex, TypeOfFood type, int workLevel)
    {
        var chefs = IdleSuperChefController.Instance;
        var favourite = chefs.GetChefFavoriteAdditionValue(workIndex, chefs.GetWorkChefId(workIndex), type);
        return Rows(workIndex)[workLevel].WorkFoodValue * (favourite * chefs.AllSuperChefIncomeAddition * IdleCardController.Instance.IncomeAdditionValue * BoostFactor);
    }

    public double GetWorkFoodBaseValue(int workIndex) => GetWorkFoodBaseValue(workIndex, GetWorkFoodType(workIndex), GetWorkLevel(workIndex));

    /// <summary>The station value factor at its level without the favourite-dish multiplier.</summary>
    public double GetWorkFoodBaseValueWithoutChef(int workIndex) =>
        Rows(workIndex)[GetWorkLevel(workIndex)].WorkFoodValue
        * (IdleSuperChefController.Instance.AllSuperChefIncomeAddition * IdleCardController.Instance.IncomeAdditionValue * BoostFactor);

    private static double BoostFactor => IdleBoostController.Instance.IsAdBoost ? 2d : 1d;

    /// <summary>What one served dish of the station's own dish adds to its stored coins.</summary>
    public double GetWorkFoodValue(int workIndex) => GetWorkFoodValue(workIndex, GetWorkFoodType(workIndex), GetWorkLevel(workIndex));

    public double GetWorkFoodValue(int workIndex, TypeOfFood type) => GetWorkFoodValue(workIndex, type, GetWorkLevel(workIndex));

    public double GetWorkFoodValue(int workIndex, TypeOfFood type, int workLevel) =>
        IdleFoodController.Instance.GetFoodBaseValue(type) * GetWorkFoodBaseValue(workIndex, type, workLevel);

    /// <summary>How much more one dish of <paramref name="type"/> would earn at <paramref name="toLevel"/> than the station's dish earns now.</summary>
    public double GetUpgradeAddFoodValue(int workIndex, TypeOfFood type, int toLevel) =>
        GetWorkFoodValue(workIndex, type, toLevel) - GetWorkFoodValue(workIndex);

    /// <summary>The first milestone level after <paramref name="curLevel"/>; the row count when there is none.</summary>
    public int WorkNextDoubleLevel(int workIndex, int curLevel)
    {
        var rows = Rows(workIndex);
        for (var l = Math.Max(curLevel + 1, 0); l < rows.Count; l++)
            if (rows[l].IsDouble) return rows[l].Level;
        return rows.Count;
    }

    /// <summary>The last milestone level at or below <paramref name="curLevel"/> (row 0 excluded); 0 when there is none.</summary>
    public int WorkLastDoubleLevel(int workIndex, int curLevel)
    {
        var rows = Rows(workIndex);
        for (var l = Math.Min(curLevel, rows.Count - 1); l >= 1; l--)
            if (rows[l].IsDouble) return rows[l].Level;
        return 0;
    }

    /// <summary>How many milestone levels lie in <paramref name="curLevel"/> + 1 .. <paramref name="curLevel"/> + <paramref name="addLevel"/>.</summary>
    public int WorkUpgradeDoubleLevelCount(int workIndex, int curLevel, int addLevel)
    {
        var rows = Rows(workIndex);
        var count = 0;
        for (var l = curLevel + 1; l <= curLevel + addLevel && l < rows.Count; l++)
            if (rows[l].IsDouble) count++;
        return count;
    }

    public Vector3 GetWorkerStayPos(int workIndex) => IdleGamePathConst.WorkerStayPoints[workIndex];

    public Vector3 GetWorkerWorkPos(int workIndex) => IdleGamePathConst.WorkerWorkPoints[workIndex];

    public Vector3 GetWorkCoinPos(int workIndex) => IdleGamePathConst.WorkerCoinPoints[workIndex];

    /// <summary>The upgrade amount last chosen on the station panel.</summary>
    public TypeOfUpgrade GetWorkUpgradeType() => Record.WorkUpgradeTypes;

    public void SetWorkUpgradeType(TypeOfUpgrade type) => Record.WorkUpgradeTypes = type;

    /// <summary>Writes the stored upgrade amount back unchanged (a guide step's action).</summary>
    public static void RestoreUpgradeType() => Instance.SetWorkUpgradeType(Instance.GetWorkUpgradeType());

    /// <summary>The table of station 0's cook (a guide target); none before the cooks exist.</summary>
    public static SceneObject? GetFirstTableGo() => Instance.GetWorker(0)?.ObjTable;

    /// <summary>The live cook of a station, or none.</summary>
    public IdleWorker? GetWorker(int workIndex)
    {
        foreach (var worker in mWorkers)
            if (worker.IsAlive() && worker.mWorkIndex == workIndex) return worker;
        return null;
    }

    /// <summary>All unlocked stations by their value factor without the chef times their speed, highest first (the same list each call).</summary>
    public List<int> GetWorkFoodBaseValueDotFactorList()
    {
        var list = mWorkFoodBaseValueDotFactorList;
        list.Clear();
        for (var i = 0; i < GetCurrentUnlockWorkCount(); i++) list.Add(i);
        list.Sort(mByWithoutChefKey ??= (a, b) => WithoutChefKey(b).CompareTo(WithoutChefKey(a)));
        return list;
    }

    private double WithoutChefKey(int i) => GetWorkFoodBaseValueWithoutChef(i) * GetWorkSpeedFactor(i);

    /// <summary>The unlocked stations cooking <paramref name="type"/> by value factor times speed, highest first (the same list each call).</summary>
    public List<int> GetFoodTypeBaseValueWorkIndexDotFactorList(TypeOfFood type)
    {
        var list = mFoodTypeBaseValueWorkIndexDotFactorList;
        list.Clear();
        for (var i = 0; i < GetCurrentUnlockWorkCount(); i++)
            if (GetWorkFoodType(i) == type) list.Add(i);
        list.Sort(mByWithChefKey ??= (a, b) => WithChefKey(b).CompareTo(WithChefKey(a)));
        return list;
    }

    private double WithChefKey(int i) => GetWorkFoodBaseValue(i) * GetWorkSpeedFactor(i);

    // ---- Actions -----------------------------------------------------------------------------

    /// <summary>Creates one cook for every unlocked station (any cook still left from before goes first).</summary>
    public void Init()
    {
        ClearRun();
        foreach (var worker in mWorkers)
            if (worker.IsAlive()) SceneObject.Destroy(worker.SceneObject);
        mWorkers.Clear();
        for (var i = 0; i < GetCurrentUnlockWorkCount(); i++) MakeCook(i);
    }

    /// <summary>Stops every cook's cycle at once; dishes in the air go back to the pool without serving anyone.</summary>
    public void ClearRun()
    {
        foreach (var worker in mWorkers)
            if (worker.IsAlive()) worker.Retire();
    }

    /// <summary>Unlocks the next station: its table queue, the record, the behaviour event, its cook with its flash, then <see cref="OnUnlockNewWork"/>.</summary>
    public void UnlockNewWork()
    {
        IdleCustomerController.Instance.AddNewCustomerQueue();
        Record.AddNewWork();
        var count = GetCurrentUnlockWorkCount();
        IdleTarnBehaviorTrackHelper.TrackUpgrade("station_" + count, "station", count, 1);
        CreateCook();
        OnUnlockNewWork?.Invoke(count - 1);
    }

    /// <summary>Raises the station's level and its bought-level count by <paramref name="addValue"/>.</summary>
    public void DoUpgradeWorker(int workIndex, int addValue)
    {
        Record.ChangeLevel(true, workIndex, addValue);
        OnUpgradeWork?.Invoke(workIndex);
    }

    /// <summary>
    /// Switches the station to the table of its next mega level: the levels above the need carry
    /// over (a station exactly at the need starts at level 1), capped at the new table's last level.
    /// </summary>
    public void DoMegaUpgradeWorker(int workIndex)
    {
        var need = GetMegaUpgradeLevelNeed(workIndex);
        var level = GetWorkLevel(workIndex);
        Record.ChangeMegaLevel(true, workIndex, 1);
        var newLevel = Math.Min(level - need + 1, GetWorkMaxLevel(workIndex));
        Record.ChangeLevel(false, workIndex, level - newLevel);
        OnUpgradeWork?.Invoke(workIndex);
        OnMegaUpgradeWork?.Invoke(workIndex, GetWorkerMegaLevel(workIndex));
    }

    /// <summary>Creates the cook of the newest station, with the grey unlock flash.</summary>
    public void CreateCook()
    {
        var cook = MakeCook(GetCurrentUnlockWorkCount() - 1);
        if (cook is null) return;
        var flash = Tweens.Sequence().SetRealTime().SetTarget(cook.SceneObject);
        flash.AppendInterval(FlashPause);
        foreach (var renderer in cook.SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true)) InsertEmissionFlash(flash, renderer);
    }

    private IdleWorker? MakeCook(int workIndex)
    {
        var template = AssetUtils.GetGame(CookTemplateName, CookTemplateFolder);
        if (template is null) return null;
        var canvas = IdleWindowManager.GetGameCanvas();
        var obj = template.Instantiate(canvas?.Transform);
        obj.Transform.SetPositionAndRotation(GetWorkerStayPos(workIndex), MathUtil.FromEuler(0, 180, 0));
        var worker = obj.GetComponent<IdleWorker>() ?? obj.AddComponent<IdleWorker>();
        worker.Init(workIndex);
        mWorkers.RemoveAll(w => !w.IsAlive());
        mWorkers.Add(worker);
        return worker;
    }

    /// <summary>
    /// The grey flash of one renderer in <paramref name="sequence"/>: an own copy of its material glows
    /// <see cref="EmissionStartColor"/> at once and fades to black from 0.5 s in 0.7 s; then the
    /// renderer gets its shared material back and the copy is destroyed.
    /// </summary>
    internal static void InsertEmissionFlash(Sequence sequence, Renderer renderer)
    {
        var shared = renderer.SharedMaterial;
        if (shared is null) return;
        var copy = new Material(shared) { Name = shared.Name + " (Flash)" };
        copy.SetColor(Emission, EmissionStartColor);
        renderer.SharedMaterial = copy;
        sequence.Insert(FlashPause, copy.TweenColor(Color.Black, Emission, FlashSeconds).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            if (renderer.IsAlive() && ReferenceEquals(renderer.SharedMaterial, copy)) renderer.SharedMaterial = shared;
            SceneObject.Destroy(copy);
        }));
    }
}
