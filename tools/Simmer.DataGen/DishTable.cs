using IdleGame;

namespace Simmer.DataGen;

/// <summary>
/// Dishes: each dish is worth 3x the one before, researching a level adds 50 % to its price and
/// 8 % to its cooking speed. Unlock prices rise steeply, so dishes are unlocked in type order, which
/// is what the demand and income rules assume (they take dish types 1..n).
/// Four videos finish any research (each takes a quarter of its time).
/// </summary>
internal static class DishTable
{
    private static readonly double[] UnlockPrice = [0, 500, 1.2e5, 2.5e7, 5e9, 4e11, 2.5e13, 1.5e15];

    public static float BasePrice(int dish, int level) => (float)(5 * Num.Pow(3, dish - 1) * Num.Pow(1.5, level));

    public static float ProductionTime(int dish, int level) => (float)((3.0 + 0.5 * (dish - 1)) * Num.Pow(0.92, level));

    public static double ResearchPrice(int dish, int level) =>
        level == 0 ? UnlockPrice[dish - 1] : Num.Sig3(Math.Max(UnlockPrice[dish - 1], 150) * 4 * Num.Pow(6, level - 1));

    public static int ResearchTime(int dish, int level) => level == 0 ? 0 : 60 * dish * (int)Num.Pow(3, level - 1);

    public static void Fill(DataConfigSet set)
    {
        for (var d = 1; d <= IdleDataConfigRules.DishCount; d++)
        {
            var rows = set.IdleFoodDataConfig.GetDishList(d - 1)!;
            for (var level = 0; level <= IdleDataConfigRules.MaxFoodLevel; level++)
            {
                rows.Add(new IdleFoodModel
                {
                    Level = level,
                    FoodType = (TypeOfFood)d,
                    BasePrice = BasePrice(d, level),
                    ResearchPrice = ResearchPrice(d, level),
                    ResearchTime = ResearchTime(d, level),
                    // Read while researching level -> level + 1; nothing to research at the top.
                    AdsReduceTime = level == IdleDataConfigRules.MaxFoodLevel ? 0 : Math.Max(30, ResearchTime(d, level + 1) / 4),
                    // One diamond per two minutes of research; the screen scales it by the time left.
                    DiamondPrice = level == 0 ? 0 : (ResearchTime(d, level) + 119) / 120,
                    ProductionTime = ProductionTime(d, level),
                });
            }
        }
    }
}
