/*
 * Answers questions about the manager's level, prices, times and milestones, and applies its
 * upgrades. ManagerTableRules stores no values: it reads the user record and the config tables
 * afresh on each call, and the record's mega level picks the level table in use. The two Do
 * methods write the record first and raise OnManagerUpgrade last, so listeners already read the
 * new state.
 */
using IdleGame;

namespace IdleView;

/// <summary>
/// What the manager sheet and its entrance need of the manager's rules, by the manager controller's own
/// names, so that the controller can take this place as it is (<see cref="IdleManagerUpgradeView.Rules"/>).
/// </summary>
public interface IManagerUpgradeRules
{
    event Action<int>? OnManagerUpgrade;

    int GetManagerLevel();
    int GetManagerMaxLevel();
    int GetManagerMegaLevel();
    int GetMaxMegaLevel();
    int GetManagerMegaUpgradeLevelNeed();
    double GetManagerCapacity();
    double GetManagerAddValue(int curLevel, int toLevel);
    float GetMoveTime();
    float GetMoveTime(int level);
    float GetLoadTime();
    float GetLoadTime(int level);
    double GetUpgradePrice(int level);
    double GetUpgradeCost();
    double GetUpgradeCost(int addLevel);
    int ManagerNextDoubleLevel(int curLevel);
    int ManagerLastDoubleLevel(int curLevel);
    int ManagerUpgradeDoubleLevelCount(int curLevel, int addLevel);
    void DoUpgradeManager(int addValue);
    void DoMegaUpgradeManager();
    TypeOfUpgrade GetManagerUpgradeType();
    void SetManagerUpgradeType(TypeOfUpgrade type);
}

/// <summary>
/// The manager's level rules read straight from the manager record and the manager tables: the level
/// table of the current mega level (row index = level − 1, the highest level = row count), prices with
/// the card cost factor, milestones, and the mega upgrade that carries the levels above its need over.
/// </summary>
public sealed class ManagerTableRules : IManagerUpgradeRules
{
    /// <summary>
    /// Carries the manager's level after the change, not the number of levels added.
    /// </summary>
    public event Action<int>? OnManagerUpgrade;

    private static IdleUserManagerData Record => IdleUserDataController.Instance.GetManagerData();

    private static IdleDataConfigController Tables => IdleDataConfigController.Instance;

    private static List<IdleManagerModel> Rows => Tables.GetManagerDataConfigList(Record.GetManagerMegaLevel());

    /// <summary>
    /// Levels outside the table use its nearest end: with 50 rows, level 0 reads the first row and
    /// level 60 the last. The table needs at least one row, as Math.Clamp throws when the upper
    /// bound is below 0.
    /// </summary>
    private static IdleManagerModel Row(int level) => Rows[Math.Clamp(level - 1, 0, Rows.Count - 1)];

    public int GetManagerLevel() => Record.GetManagerLevel();

    public int GetManagerMaxLevel() => Rows.Count;

    public int GetManagerMegaLevel() => Record.GetManagerMegaLevel();

    /// <summary>
    /// Mega levels index this table from 0, so 4 rows give a highest mega level of 3.
    /// </summary>
    public int GetMaxMegaLevel() => Tables.ManagerMegaUpgradeDataConfig.Count - 1;

    /// <summary>
    /// Reads the row of the next mega level, so it may be called only below GetMaxMegaLevel; at the
    /// top the index is past the end.
    /// </summary>
    public int GetManagerMegaUpgradeLevelNeed() => Tables.ManagerMegaUpgradeDataConfig[GetManagerMegaLevel() + 1].LevelNeed;

    public double GetManagerCapacity() => Row(GetManagerLevel()).Capacity;

    /// <summary>
    /// At the highest level both rows are the same through the clamp in Row, which makes the gain
    /// 0.
    /// </summary>
    public double GetManagerAddValue(int curLevel, int toLevel) => Row(toLevel).Capacity - Row(curLevel).Capacity;

    public float GetMoveTime() => GetMoveTime(GetManagerLevel());

    public float GetMoveTime(int level) => Row(level).MoveTime;

    public float GetLoadTime() => GetLoadTime(GetManagerLevel());

    public float GetLoadTime(int level) => Row(level).LoadTime;

    public double GetUpgradePrice(int level) => Row(level).UpgradePrice * IdleCardController.Instance.ReduceCostAdditionValue;

    public double GetUpgradeCost() => GetUpgradePrice(GetManagerLevel());

    /// <summary>
    /// A row's price is that of leaving its level: from level 3, two levels cost the prices of 3
    /// and 4. The count stops at the table's end, so 10 levels from 48 of 50 sum only 48 and 49.
    /// </summary>
    public double GetUpgradeCost(int addLevel)
    {
        var level = GetManagerLevel();
        var n = Math.Min(addLevel, GetManagerMaxLevel() - level);
        var sum = 0d;
        for (var x = level; x < level + n; x++) sum += GetUpgradePrice(x);
        return sum;
    }

    /// <summary>
    /// Looks strictly above curLevel and falls back to the highest level when no milestone is left.
    /// </summary>
    public int ManagerNextDoubleLevel(int curLevel)
    {
        var rows = Rows;
        for (var level = curLevel + 1; level <= rows.Count; level++)
            if (level >= 1 && rows[level - 1].IsDouble) return rows[level - 1].Level;
        return rows.Count;
    }

    /// <summary>
    /// Includes curLevel itself and stops at level 2; 0 means no milestone has been reached.
    /// </summary>
    public int ManagerLastDoubleLevel(int curLevel)
    {
        var rows = Rows;
        for (var level = Math.Min(curLevel, rows.Count); level >= 2; level--)
            if (rows[level - 1].IsDouble) return rows[level - 1].Level;
        return 0;
    }

    /// <summary>
    /// Counts the levels gained, without the starting one: with milestones at 10 and 25, going from
    /// 9 by 16 covers 10 to 25 and gives 2.
    /// </summary>
    public int ManagerUpgradeDoubleLevelCount(int curLevel, int addLevel)
    {
        var rows = Rows;
        var count = 0;
        for (var level = Math.Max(curLevel + 1, 1); level <= curLevel + addLevel && level <= rows.Count; level++)
            if (rows[level - 1].IsDouble) count++;
        return count;
    }

    public void DoUpgradeManager(int addValue)
    {
        Record.ChangeManagerLevel(true, addValue);
        OnManagerUpgrade?.Invoke(GetManagerLevel());
    }

    public void DoMegaUpgradeManager()
    {
        // Read before the mega level rises, since the need is looked up from the current one. The
        // level must have reached it.
        var need = GetManagerMegaUpgradeLevelNeed();
        var before = GetManagerLevel();
        Record.ChangeManagerMegaLevel(1);
        // With a need of 50, level 53 becomes 4 and level 50 becomes 1. The cap comes from the new
        // mega level's table, because the record has already moved on.
        var level = Math.Min(before - need + 1, GetManagerMaxLevel());
        Record.ChangeManagerLevel(false, before - level);
        OnManagerUpgrade?.Invoke(GetManagerLevel());
    }

    public TypeOfUpgrade GetManagerUpgradeType() => Record.LastUpgradeType;

    public void SetManagerUpgradeType(TypeOfUpgrade type) => Record.LastUpgradeType = type;
}
