using IdleGame;

namespace Simmer.DataGen;

/// <summary>
/// Super chefs, paid with special money. Chef k loves dish k. Each level adds 0.5 x (1 + 0.25 (k - 1))
/// to the all-stations multiplier (1.5 with chef 1 at level 1, 76 with all at level 10) and 0.25 to
/// its favourite-dish multiplier. Seats are drawn from all eight stations, so every draw finds one.
/// </summary>
internal static class SuperChefTable
{
    public const int MaxLevel = 10;
    private static readonly double[] HirePrice = [100, 150, 200, 250, 300, 400, 500, 600];

    public static double NormalAddition(int chef, int level) => level == 0 ? 0 : 0.5 * level * (1 + 0.25 * (chef - 1));

    public static double UpgradeCost(int chef, int level) =>
        level == 0 ? HirePrice[chef - 1] : level == MaxLevel ? 0 : Math.Round(0.3 * HirePrice[chef - 1] * level, MidpointRounding.AwayFromZero);

    private static int Rank(int level) => level switch { <= 1 => 1, <= 3 => 2, <= 5 => 3, <= 7 => 4, _ => 5 };

    public static void Fill(DataConfigSet set)
    {
        for (var chef = 1; chef <= IdleDataConfigRules.StationCount; chef++)
            for (var level = 0; level <= MaxLevel; level++)
            {
                set.IdleSuperChefDataConfig.SuperChefDataConfig.Add(new IdleSuperChefModel
                {
                    RestaurantIndex = 0,
                    ChefId = chef,
                    Name = "SuperChef_Name_" + chef,
                    Description = "SuperChef_Des_" + chef,
                    Level = level,
                    ChefRank = Rank(level),
                    NormalAdditionValue = NormalAddition(chef, level),
                    FavoriteAdditionValue = level == 0 ? 1 : 1.5 + 0.25 * (level - 1),
                    UpgradeCost = UpgradeCost(chef, level),
                    IsLockWork = false,
                    WorkIndex = 0,
                    FavoriteFood = (TypeOfFood)chef,
                    WorkIndexRandLow = 0,
                    WorkIndexRandHigh = IdleDataConfigRules.StationCount - 1,
                });
            }
    }
}
