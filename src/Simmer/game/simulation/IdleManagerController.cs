using System.Numerics;
using Simmer.Engine;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>
/// The rules of the manager, the collector car: its level and mega level (kept in the manager record),
/// what a level gives (capacity, move and load speed, the panel's times), what levels cost, which are
/// milestones, the mega upgrade onto a stronger level table, and the speed boost a rewarded video buys.
/// Everything but the boost flag is read from the record and the tables on each call, so a resetting
/// prestige takes effect at once. It also creates the car.
/// </summary>
public sealed class IdleManagerController : Singleton<IdleManagerController>
{
    public const string ManagerTemplateName = "Manager";
    public const string ManagerTemplateFolder = "GameView/Manager";

    /// <summary>Move-speed factor while the speed boost runs.</summary>
    public const float SpeedManagerAddValue = 3.0f;

    /// <summary>Seconds one speed boost lasts.</summary>
    public const int SpeedManagerTime = 300;

    /// <summary>The manager speed boost runs.</summary>
    public bool IsSpeedManager;

    public event Action? OnSpeedManagerStart;
    public event Action? OnSpeedManagerStop;
    /// <summary>The manager level changed, with the new level.</summary>
    public event Action<int>? OnManagerUpgrade;
    /// <summary>The mega level changed, with the new mega level.</summary>
    public event Action<int>? OnManagerMegaUpgrade;

    private IdleManager? mManager;

    private static IdleUserManagerData Record => IdleUserDataController.Instance.GetManagerData();
    private static IdleDataConfigController Tables => IdleDataConfigController.Instance;

    /// <summary>The car of this run, or none before <see cref="Init"/> and after its destruction.</summary>
    public IdleManager? Manager => mManager.IsAlive() ? mManager : null;

    // ---- Levels and values -------------------------------------------------------------------

    public int GetManagerLevel() => Record.GetManagerLevel();

    public int GetManagerMegaLevel() => Record.GetManagerMegaLevel();

    private static List<IdleManagerModel> Rows => Tables.GetManagerDataConfigList();

    private static IdleManagerModel Row(int level) => Rows[level - 1];

    public int GetManagerMaxLevel() => Rows.Count;

    public int GetMaxMegaLevel() => Tables.ManagerMegaUpgradeDataConfig.Count - 1;

    /// <summary>The manager level the next mega upgrade needs.</summary>
    public int GetManagerMegaUpgradeLevelNeed() => Tables.ManagerMegaUpgradeDataConfig[GetManagerMegaLevel() + 1].LevelNeed;

    public double GetManagerCapacity(int level) => Row(level).Capacity;

    public double GetManagerCapacity() => GetManagerCapacity(GetManagerLevel());

    /// <summary>How much capacity going from <paramref name="curLevel"/> to <paramref name="toLevel"/> adds.</summary>
    public double GetManagerAddValue(int curLevel, int toLevel) => GetManagerCapacity(toLevel) - GetManagerCapacity(curLevel);

    public float GetMoveSpeed(int level) => Row(level).MoveSpeed;

    public float GetMoveTime(int level) => Row(level).MoveTime;

    public float GetMoveTime() => GetMoveTime(GetManagerLevel());

    public double GetLoadSpeed(int level) => Row(level).LoadSpeed;

    public float GetLoadTime(int level) => Row(level).LoadTime;

    public float GetLoadTime() => GetLoadTime(GetManagerLevel());

    /// <summary>The car's speed: the level's, times the card factor, times 3 while the speed boost runs.</summary>
    public float GetRealMoveSpeed()
    {
        var speed = GetMoveSpeed(GetManagerLevel()) * IdleCardController.Instance.ManagerSpeedAdditionValue;
        return IsSpeedManager ? speed * SpeedManagerAddValue : speed;
    }

    /// <summary>Coins per second the car loads and unloads: the level's, times the card factor.</summary>
    public double GetRealLoadSpeed() => GetLoadSpeed(GetManagerLevel()) * IdleCardController.Instance.ManagerLoadAdditionValue;

    /// <summary>The level's load time for every unlocked station.</summary>
    public float GetTotalLoadTime() => GetLoadTime(GetManagerLevel()) * IdleWorkController.Instance.GetCurrentUnlockWorkCount();

    /// <summary>Seconds of driving on one circuit: there and back between the cash box and the last unlocked station.</summary>
    public float GetTotalMoveTime() =>
        2 * (GetManagerLoadPos(IdleWorkController.Instance.GetCurrentUnlockWorkCount() - 1).X - GetManagerStorePos().X) / GetRealMoveSpeed();

    public Vector3 GetManagerLoadPos(int workIndex) => IdleGamePathConst.ManagerLoadPoints[workIndex + 1];

    /// <summary>The cash box.</summary>
    public Vector3 GetManagerStorePos() => IdleGamePathConst.ManagerLoadPoints[0];

    // ---- Prices and milestones ---------------------------------------------------------------

    /// <summary>The price of going from <paramref name="level"/> to the next, with the card cost factor.</summary>
    public double GetUpgradePrice(int level) => Row(level).UpgradePrice * IdleCardController.Instance.ReduceCostAdditionValue;

    public double GetUpgradeCost() => GetUpgradePrice(GetManagerLevel());

    /// <summary>The price of the next <paramref name="addLevel"/> levels, never past the last level.</summary>
    public double GetUpgradeCost(int addLevel)
    {
        var level = GetManagerLevel();
        var max = GetManagerMaxLevel();
        var count = level + addLevel > max ? max - level : addLevel;
        var sum = 0d;
        for (var x = level; x < level + count; x++) sum += GetUpgradePrice(x);
        return sum;
    }

    /// <summary>The first milestone level above <paramref name="curLevel"/>; the last level when there is none.</summary>
    public int ManagerNextDoubleLevel(int curLevel)
    {
        var rows = Rows;
        for (var level = Math.Max(curLevel + 1, 1); level <= rows.Count; level++)
            if (rows[level - 1].IsDouble) return rows[level - 1].Level;
        return rows.Count;
    }

    /// <summary>The last milestone level at or below <paramref name="curLevel"/>, level 1 never counted; 0 when there is none.</summary>
    public int ManagerLastDoubleLevel(int curLevel)
    {
        var rows = Rows;
        for (var level = Math.Min(curLevel, rows.Count); level >= 2; level--)
            if (rows[level - 1].IsDouble) return rows[level - 1].Level;
        return 0;
    }

    /// <summary>How many milestones lie in <paramref name="curLevel"/> + 1 .. <paramref name="curLevel"/> + <paramref name="addLevel"/>, not past the last level.</summary>
    public int ManagerUpgradeDoubleLevelCount(int curLevel, int addLevel)
    {
        var rows = Rows;
        var count = 0;
        for (var level = Math.Max(curLevel + 1, 1); level <= curLevel + addLevel && level <= rows.Count; level++)
            if (rows[level - 1].IsDouble) count++;
        return count;
    }

    // ---- Changes -----------------------------------------------------------------------------

    /// <summary>Raises the level and the count of levels bought. The caller checks and spends the price.</summary>
    public void DoUpgradeManager(int addValue)
    {
        Record.ChangeManagerLevel(true, addValue);
        OnManagerUpgrade?.Invoke(GetManagerLevel());
    }

    /// <summary>
    /// Moves the manager to the next mega level's table: the levels above the need carry over (a
    /// manager exactly at the need starts at level 1), capped at the new table's last level. The count
    /// of levels bought does not change.
    /// </summary>
    public void DoMegaUpgradeManager()
    {
        var need = GetManagerMegaUpgradeLevelNeed();
        var level = GetManagerLevel();
        Record.ChangeManagerMegaLevel(1);
        var newLevel = Math.Min(level - need + 1, GetManagerMaxLevel());
        Record.ChangeManagerLevel(false, level - newLevel);
        OnManagerUpgrade?.Invoke(GetManagerLevel());
        OnManagerMegaUpgrade?.Invoke(GetManagerMegaLevel());
    }

    /// <summary>Starts (or resumes) the speed boost until <paramref name="endTime"/> (UTC seconds); a later call replaces the end.</summary>
    public void StartSpeedManager(long endTime)
    {
        IsSpeedManager = true;
        Record.ChangeSpeedManagerEndTime(endTime);
        OnSpeedManagerStart?.Invoke();
    }

    public void StopSpeedManager()
    {
        IsSpeedManager = false;
        Record.ChangeSpeedManagerEndTime(0);
        OnSpeedManagerStop?.Invoke();
    }

    /// <summary>The upgrade amount last chosen on the manager panel.</summary>
    public TypeOfUpgrade GetManagerUpgradeType() => Record.LastUpgradeType;

    public void SetManagerUpgradeType(TypeOfUpgrade type) => Record.LastUpgradeType = type;

    /// <summary>Writes the stored upgrade amount back unchanged (a guide step's action).</summary>
    public static void RestoreUpgradeType() => Instance.SetManagerUpgradeType(Instance.GetManagerUpgradeType());

    /// <summary>Manager levels bought in total (the achievements read it).</summary>
    public int GetUpgradeManagerCount() => Record.UpgradeManagerCount;

    /// <summary>Creates the car at the cash box under the game canvas; it starts its circuit on its first frame.</summary>
    public void Init()
    {
        if (mManager.IsAlive()) SceneObject.Destroy(mManager.SceneObject);
        mManager = null;
        var template = AssetUtils.GetGame(ManagerTemplateName, ManagerTemplateFolder);
        if (template is null) return;
        var car = template.Instantiate(IdleView.IdleWindowManager.GetGameCanvas()?.Transform);
        car.Transform.Position = GetManagerStorePos();
        mManager = car.GetComponent<IdleManager>() ?? car.AddComponent<IdleManager>();
    }

    /// <summary>
    /// Pays what the car carries into the balance and empties it, so that a quit loses no load; the
    /// car's own delivery of it does not follow.
    /// </summary>
    public void PayCarriedAmount() => Manager?.PayCarriedAmount();
}
