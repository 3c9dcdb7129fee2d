using IdleGame;

namespace Simmer.DataGen;

/// <summary>
/// Prestige targets: 10^12 coins spent for the first reset, ten times more for each next one up to
/// 10^22. The last two rows (10^38) are out of any run's reach: a prestige without reset keeps the
/// reached 10^22 target, so it and the reset after it land on them, and the table's end holds.
/// The reward base grows by 25 a level; prestiges without reset cost 50 to 500 diamonds.
/// </summary>
internal static class PrestigeTables
{
    public const int TerminalFactor = 38;
    private static readonly int[] DiamondPrices = [50, 100, 200, 300, 500];

    public static void Fill(DataConfigSet set)
    {
        for (var level = 0; level <= 12; level++)
        {
            set.IdlePrestigeDataConfig.PrestigeDataConfig.Add(new IdlePrestigeModel
            {
                RestaurantIndex = 0,
                PrestigeLevel = level,
                SpecialMoneyBaseNum = 50 + 25 * level,
                Factor = level <= 10 ? 12 + level : TerminalFactor,
            });
        }
        foreach (var price in DiamondPrices)
            set.IdlePrestigeDiamondDataConfig.PrestigeDiamondDataConfig.Add(new IdlePrestigeDiamondModel { RestaurantIndex = 0, DiamondPrice = price });
    }
}
