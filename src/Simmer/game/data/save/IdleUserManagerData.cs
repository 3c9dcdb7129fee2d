/*
 * Tracks the manager's current levels for one restaurant beside a running count of levels bought,
 * which outlives a prestige. Changes stay in memory until Save, and Load restores the state with
 * level 1 as the starting point. The end time and upgrade step are only stored here, not acted on.
 */
using static IdleGame.IdleUserDataSaveConst;

namespace IdleGame;

/// <summary>The collector car's manager: level, mega level, speed boost end, upgrade step and levels bought.</summary>
public sealed class IdleUserManagerData : IdleUserRestaurantScopedData
{
    public int mManagerLevel = 1;
    public int mManagerMegaLevel;
    public long mSpeedManagerEndTime;
    public TypeOfUpgrade mLastUpgradeType;

    public TypeOfUpgrade LastUpgradeType { get => mLastUpgradeType; set => mLastUpgradeType = value; }

    /// <summary>Manager levels bought; never lowered.</summary>
    public int UpgradeManagerCount { get; set; }

    public int GetManagerLevel() => mManagerLevel;
    public int GetManagerMegaLevel() => mManagerMegaLevel;

    /// <summary>
    /// Adding 5 at level 1 with a count of 1 gives 6 and 6; then removing 2 gives level 4 and
    /// leaves the count at 6. No lower bound is checked.
    /// </summary>
    public void ChangeManagerLevel(bool add, int value)
    {
        if (add)
        {
            mManagerLevel += value;
            UpgradeManagerCount += value;
        }
        else mManagerLevel -= value;
    }

    public void ChangeManagerMegaLevel(int addValue) => mManagerMegaLevel += addValue;
    public long GetSpeedManagerEndTime() => mSpeedManagerEndTime;
    public void ChangeSpeedManagerEndTime(long value) => mSpeedManagerEndTime = value;

    public override void Save()
    {
        SaveLocal(MANAGER_LEVEL, mManagerLevel);
        SaveLocal(MANAGER_MEGA_LEVEL, mManagerMegaLevel);
        SaveLocal(SPEED_MANAGER_END_TIME, mSpeedManagerEndTime);
        SaveLocal(MANAGER_UPGRADE_TYPE, mLastUpgradeType);
        SaveLocal(UPGRADE_MANAGER_COUNT, UpgradeManagerCount);
    }

    public override void Load()
    {
        mManagerLevel = LoadLocal(MANAGER_LEVEL, 1);
        mManagerMegaLevel = LoadLocal(MANAGER_MEGA_LEVEL, 0);
        mSpeedManagerEndTime = LoadLocal(SPEED_MANAGER_END_TIME, 0L);
        mLastUpgradeType = LoadLocal(MANAGER_UPGRADE_TYPE, TypeOfUpgrade.x1);
        UpgradeManagerCount = LoadLocal(UPGRADE_MANAGER_COUNT, 0);
        // Keeps the count at or above the level: a save at level 7 without a count loads 7, and a
        // new save loads 1.
        if (UpgradeManagerCount < mManagerLevel) UpgradeManagerCount = mManagerLevel;
    }

    /// <summary>
    /// UPGRADE_MANAGER_COUNT is left in place. Only keys go, so the fields hold the old run until
    /// Load gives level 1 again.
    /// </summary>
    public void DoPrestige()
    {
        DeleteLocal(MANAGER_LEVEL);
        DeleteLocal(MANAGER_MEGA_LEVEL);
        DeleteLocal(SPEED_MANAGER_END_TIME);
        DeleteLocal(MANAGER_UPGRADE_TYPE);
    }
}
