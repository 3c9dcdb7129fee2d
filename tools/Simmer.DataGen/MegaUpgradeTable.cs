/*
 * Appends the mega upgrade rows to the configuration set: one row per mega level for each station,
 * then the manager's rows. Income factors come from the tiers of StationTables and ManagerTables,
 * so the arrays here must stay in step with those. PacingModel finds the next upgrade by its
 * position, so rows must be added in mega level order, starting at level 0.
 */
using IdleGame;

namespace Simmer.DataGen;

/// <summary>
/// Mega upgrades: stations at levels 50 and 101 (silver, gold), the manager at 50, 101, 101.
/// A station's mega level also speeds up the tapped dish's flight and the cook's walk.
/// </summary>
internal static class MegaUpgradeTable
{
    private static readonly int[] StationNeed = [0, 50, 101];
    private static readonly float[] FoodFlyTime = [0.6f, 0.45f, 0.3f];
    private static readonly float[] WalkSpeed = [2.5f, 3.0f, 3.5f];
    /// <summary>
    /// The repeated 101 is a second climb: a mega upgrade sets the level to level - need + 1, so a
    /// manager at 101 restarts at 1.
    /// </summary>
    private static readonly int[] ManagerNeed = [0, 50, 101, 101];

    public static void Fill(DataConfigSet set)
    {
        var asset = set.IdleMegaUpgradeDataConfig;
        for (var station = 1; station <= IdleDataConfigRules.StationCount; station++)
            for (var m = 0; m < StationNeed.Length; m++)
            {
                asset.WorkMegaUpgradeDataConfig.Add(new IdleMegaUpgradeModel
                {
                    MegaUpgradeType = MegaUpgradeType.Work,
                    Index = station,
                    MegaLevel = m,
                    LevelNeed = StationNeed[m],
                    IncomeFactor = StationTables.Tiers[m].Factor,
                    UpgradeCostFactor = 1,
                    FoodFlyTime = FoodFlyTime[m],
                    WalkSpeed = WalkSpeed[m],
                });
            }
        for (var m = 0; m < ManagerNeed.Length; m++)
        {
            asset.ManagerMegaUpgradeDataConfig.Add(new IdleMegaUpgradeModel
            {
                MegaUpgradeType = MegaUpgradeType.Manager,
                Index = 0,
                MegaLevel = m,
                LevelNeed = ManagerNeed[m],
                IncomeFactor = ManagerTables.Tiers[m].Factor,
                UpgradeCostFactor = 1,
            });
        }
    }
}
