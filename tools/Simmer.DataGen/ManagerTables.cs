using IdleGame;

namespace Simmer.DataGen;

/// <summary>
/// Manager (collector car) tables. As for stations, g = level + offset (0 / 49 / 149 / 249) with mega
/// needs 50, 101, 101 keeps the ladder position through a mega upgrade. Capacity grows 8 % a level and
/// doubles at milestones, so the car keeps pace with the kitchen when the player upgrades it now and
/// then; prices grow 10 % a level.
/// </summary>
internal static class ManagerTables
{
    public static readonly (int MaxLevel, int Offset, double Factor)[] Tiers = [(100, 0, 1), (150, 49, 2), (150, 149, 4), (150, 249, 8)];

    // Full circuit of eight stations: twice the distance from the cash box to the last load point.
    private const float FullCircuit = 52.03f;

    private static readonly int[] DoubleAt = [10, .. Enumerable.Range(1, 15).Select(i => 25 * i), 399];

    public static double Capacity(int g, double factor) => Num.Sig3(40 * Num.Pow(1.08, g - 1) * Num.Pow(2, DoubleAt.Count(m => m <= g)) * factor);

    public static float MoveSpeed(int g) => (float)Math.Min(3 + 0.02 * (g - 1), 10);

    // Seconds to fill the car.
    public static double FillTime(int g) => Math.Max(4 - 0.006 * (g - 1), 1.5);

    public static void Fill(DataConfigSet set)
    {
        IdleManagerDataConfig[] assets = [set.IdleManagerDataConfig, set.IdleManagerMegaDataConfig1, set.IdleManagerMegaDataConfig2, set.IdleManagerMegaDataConfig3];
        for (var t = 0; t < Tiers.Length; t++)
        {
            var (maxLevel, offset, factor) = Tiers[t];
            for (var level = 1; level <= maxLevel; level++)
            {
                var g = level + offset;
                var capacity = Capacity(g, factor);
                var speed = MoveSpeed(g);
                assets[t].ManagerDataConfig.Add(new IdleManagerModel
                {
                    Level = level,
                    Capacity = capacity,
                    NextAddCapacity = Num.Sig3(Capacity(g + 1, factor) - capacity),
                    MoveSpeed = speed,
                    MoveTime = FullCircuit / speed,
                    LoadSpeed = Num.Sig3(capacity / FillTime(g)),
                    // The throughput formula multiplies this by the station count: a quarter of the fill
                    // time is right at about four stations.
                    LoadTime = (float)(FillTime(g) / 4),
                    UpgradePrice = Num.Sig3(25 * Num.Pow(1.10, g - 1)),
                    IsDouble = level > 1 && DoubleAt.Contains(g),
                });
            }
        }
    }
}
