/*
 * Turns two hand-written target tables into achievement rows on a DataConfigSet. Fill passes the
 * global and then the local table through Add, which makes one row per target and takes both level
 * and id from position. It then resolves the guide order into ids of local rows, so the local rows
 * must exist by that point. Since ids are positional, inserting or reordering entries renumbers
 * the rows after them in that table.
 */
using IdleGame;

namespace Simmer.DataGen;

/// <summary>
/// Achievements: targets spaced so that a new level falls due every few minutes early on and every
/// few hours later. Every level pays diamonds, 5 per level index up to 50 (about 2,800 in all).
/// One name and description key per type; the dish research types share one pair.
/// </summary>
internal static class AchievementTable
{
    private static readonly (TypeOfAchievement Type, double[] Targets)[] Global =
    [
        (TypeOfAchievement.ServeCustomer, [50, 200, 1e3, 5e3, 2e4, 1e5, 5e5, 2e6]),
        (TypeOfAchievement.ManageRestaurant, [2, 3, 5, 7, 14, 30, 60, 100]),
        (TypeOfAchievement.TapDrum, [20, 100, 500, 2000, 10000]),
        (TypeOfAchievement.TapTable, [20, 100, 500, 2000, 10000]),
    ];

    /// <summary>
    /// Profit targets run 1e3, 1e5, 1e7 and so on up to 1e21. The last entry casts UpgradeDish1 +
    /// i, so the eight dish types must have consecutive enum values.
    /// </summary>
    private static readonly (TypeOfAchievement Type, double[] Targets)[] Local =
    [
        (TypeOfAchievement.AccumulateProfit, Enumerable.Range(0, 10).Select(i => 1e3 * Num.Pow(100, i)).ToArray()),
        (TypeOfAchievement.UnlockStation, Steps(2, 8)),
        (TypeOfAchievement.UnlockDish, Steps(2, 8)),
        (TypeOfAchievement.HireChef, Steps(1, 8)),
        (TypeOfAchievement.UpgradeManager, [10, 25, 50, 100, 200, 400, 800, 1600]),
        (TypeOfAchievement.UpgradeStations, [25, 50, 100, 250, 500, 1000, 2000, 4000, 8000]),
        (TypeOfAchievement.PrestigeMultipler, [1.5, 2, 3, 5, 8, 12, 20]),
        (TypeOfAchievement.SilverMegaUpgradeStations, Steps(1, 8)),
        (TypeOfAchievement.GoldMegaUpgradeStations, Steps(1, 8)),
        (TypeOfAchievement.MegaUpgradeManager, Steps(1, 3)),
        .. Enumerable.Range(0, 8).Select(i => ((TypeOfAchievement)((int)TypeOfAchievement.UpgradeDish1 + i), Steps(1, 5))),
    ];

    // Proposed one after another by the main screen's achievement card: first steps, then second ones.
    private static readonly (TypeOfAchievement Type, int Level)[] GuideOrder =
    [
        (TypeOfAchievement.UnlockStation, 1), (TypeOfAchievement.UpgradeStations, 1), (TypeOfAchievement.UnlockDish, 1),
        (TypeOfAchievement.AccumulateProfit, 1), (TypeOfAchievement.UpgradeManager, 1), (TypeOfAchievement.UpgradeDish1, 1),
        (TypeOfAchievement.UnlockStation, 2), (TypeOfAchievement.UpgradeStations, 2), (TypeOfAchievement.UnlockDish, 2),
        (TypeOfAchievement.AccumulateProfit, 2), (TypeOfAchievement.UpgradeManager, 2), (TypeOfAchievement.UpgradeDish1, 2),
    ];

    /// <summary>
    /// Both ends are included: Steps(2, 8) gives the seven targets 2 to 8, so level 1 asks for 2.
    /// </summary>
    private static double[] Steps(int from, int to) => Enumerable.Range(from, to - from + 1).Select(i => (double)i).ToArray();

    /// <summary>
    /// Compares enum values, so a type numbered above UpgradeDish1 also gets the shared dish texts.
    /// </summary>
    public static string KeySuffix(TypeOfAchievement type) =>
        type >= TypeOfAchievement.UpgradeDish1 ? "UpgradeDish" : type.ToString();

    /// <summary>
    /// Only appends; a second call on the same set would add the rows again under further ids.
    /// </summary>
    public static void Fill(DataConfigSet set)
    {
        var asset = set.IdleAchievementDataConfig;
        Add(asset.GlobalAchievementDataConfig, Global, 1);
        // Starting at 10000 keeps local ids clear of the global ones, which run from 1 to 26.
        Add(asset.LocalAchievementDataConfig, Local, 10000);
        // First throws if a guide entry has no matching local row, so removing a target used here
        // stops the fill. UnlockStation level 1 resolves to 10010, after the ten profit rows.
        foreach (var (type, level) in GuideOrder)
            asset.AchievementGuideDataConfig.Add(asset.LocalAchievementDataConfig.First(a => a.Type == type && a.Level == level).Id);
    }

    private static void Add(List<IdleAchievementModel> list, (TypeOfAchievement Type, double[] Targets)[] types, int firstId)
    {
        foreach (var (type, targets) in types)
            for (var i = 0; i < targets.Length; i++)
            {
                // Count is read before the row is added, so the first row gets firstId itself. The
                // reward for level 3 is 15, and level 10 reaches the cap of 50.
                list.Add(new IdleAchievementModel
                {
                    Id = firstId + list.Count,
                    TypeId = (int)type,
                    Level = i + 1,
                    Type = type,
                    Name = "Achievement_Name_" + KeySuffix(type),
                    Description = "Achievement_Des_" + KeySuffix(type),
                    Values = targets[i],
                    RewardType = TypeOfAchievementReward.Diamond,
                    RewardCount = Math.Min(50, 5 * (i + 1)),
                });
            }
    }
}
