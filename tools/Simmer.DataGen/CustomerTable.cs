using IdleGame;

namespace Simmer.DataGen;

/// <summary>
/// Customer spawning: D = 0.35 + 0.25 per extra station + 0.05 per extra dish customers a second.
/// Per-dish demand stays near one base-speed cook, so cooking speed matters while surplus speed does
/// not (income is demand-limited), and about thirty customers are on screen at the top.
/// </summary>
internal static class CustomerTable
{
    public static double Demand(int stations, int dishes) => 0.35 + 0.25 * (stations - 1) + 0.05 * (dishes - 1);

    public static void Fill(DataConfigSet set)
    {
        var map = set.IdleCustomerDataConfig.CustomerDataConfig.dictionary;
        for (var stations = 1; stations <= IdleDataConfigRules.MaxCustomerKeyCount; stations++)
            for (var dishes = 1; dishes <= IdleDataConfigRules.MaxCustomerKeyCount; dishes++)
            {
                var d = Demand(stations, dishes);
                map[IdleDataConfigRules.CustomerKey(stations, dishes)] = new IdleCustomerModel
                {
                    WorkerUnlockNum = (ushort)stations,
                    FoodUnlockNum = (ushort)dishes,
                    MinCreateSpeed = (float)(0.85 * d),
                    MaxCreateSpeed = (float)(1.15 * d),
                    // Standard demand equals the mean live demand.
                    CreateSpeed = (float)d,
                    MinCreateInterval = (float)(0.85 / d),
                    MaxCreateInterval = (float)(1.15 / d),
                    // Mild per-dish demand variation.
                    MinFactor = 0.8f,
                    MaxFactor = 1.2f,
                };
            }
    }
}
