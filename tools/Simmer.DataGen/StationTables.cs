using IdleGame;

namespace Simmer.DataGen;

/// <summary>
/// Station level tables. Every station climbs one "global" ladder g = level + offset across its
/// three tables (offsets 0 / 49 / 149). Mega level 1 needs level 50 and mega level 2 needs level 101,
/// and the mega rule (new level = level - need + 1) keeps g unchanged, so a mega upgrade never
/// lowers a station's value or price position; the mega table's own factor (x3, x9) is its reward.
/// Prices grow 13 % a level while value doubles only at milestones, so payback lengthens steadily.
/// </summary>
internal static class StationTables
{
    // Value of one served dish at level 1 (before the dish price), per station: x20 a station.
    private static readonly double[] W0 = [1, 20, 400, 8e3, 1.6e5, 3.2e6, 6.4e7, 1.28e9];
    // Coin and diamond prices of unlocking each station (station 0 is open from the start).
    private static readonly double[] UnlockCoins = [0, 100, 2.5e4, 5e6, 1e9, 8e10, 5e12, 3e14];
    private static readonly double[] UnlockDiamonds = [0, 5, 15, 40, 80, 150, 300, 500];
    // Price of the level-up 1 -> 2, per station.
    private static readonly double[] Q0 = [5, 150, 3.75e4, 7.5e6, 1.5e9, 1.2e11, 7.5e12, 4.5e14];

    private const double PriceGrowth = 1.13;

    // Global levels at which the dish value doubles, and at which the cook gets 25 % faster.
    private static readonly int[] DoubleAt = [10, 25, 50, 75, 100, 125, 150, 175, 200, 225, 250, 275];
    private static readonly int[] FasterAt = [25, 75, 125, 175, 225, 275];

    public static readonly (int MaxLevel, int Offset, double Factor)[] Tiers = [(100, 0, 1), (150, 49, 3), (150, 149, 9)];

    public static void Fill(DataConfigSet set)
    {
        IdleWorkDataConfig[] assets = [set.IdleWorkDataConfig, set.IdleWorkMegaDataConfig1, set.IdleWorkMegaDataConfig2];
        for (var t = 0; t < Tiers.Length; t++)
            for (var s = 0; s < IdleDataConfigRules.StationCount; s++)
                assets[t].GetStationList(s)!.AddRange(Rows(s, Tiers[t].MaxLevel, Tiers[t].Offset, Tiers[t].Factor));
    }

    public static double Value(int station, int g, double factor) =>
        g <= 0 ? 0 : W0[station] * g * Num.Pow(2, DoubleAt.Count(m => m <= g)) * factor;

    public static float Speed(int g) => (float)Num.Pow(1.25, FasterAt.Count(m => m <= g));

    public static double Price(int station, int g) => Num.Sig3(Q0[station] * Num.Pow(PriceGrowth, g - 1));

    private static IEnumerable<IdleWorkModel> Rows(int s, int maxLevel, int offset, double factor)
    {
        // Row 0 is the locked station, the same in all three tables.
        yield return new IdleWorkModel
        {
            Index = s,
            Level = 0,
            UpgradePrice = UnlockCoins[s],
            DiamondCost = UnlockDiamonds[s],
            WorkFoodValue = 0,
            NextFoodAddValue = Value(s, 1, 1),
            IsDouble = false,
            SpeedFactor = 1,
        };
        for (var level = 1; level <= maxLevel; level++)
        {
            var g = level + offset;
            yield return new IdleWorkModel
            {
                Index = s,
                Level = level,
                UpgradePrice = Price(s, g),
                WorkFoodValue = Value(s, g, factor),
                NextFoodAddValue = Value(s, g + 1, factor) - Value(s, g, factor),
                IsDouble = level > 1 && DoubleAt.Contains(g),
                DiamondCost = 0,
                SpeedFactor = Speed(g),
            };
        }
    }
}
