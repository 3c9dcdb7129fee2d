using IdleGame;

namespace Simmer.DataGen;

/// <summary>
/// Store items. The daily reward gives 20 diamonds every 4 h, and eight videos (30 min each) skip a
/// full wait. Instant cash sells 30 min / 2 h / 6 h of income for diamonds. Bundles and diamond packs
/// are earned with videos; their rewards come from the purchase products of the remote configuration.
/// </summary>
internal static class StoreTable
{
    public static readonly (string Sku, int AdCount, bool Repeated, int Interval, int Reward, int Cost)[] Items =
    [
        ("FreeIngotDaily", 0, true, 14400, 20, 0),
        ("30mInstantCash", 0, true, 0, 1800, 20),
        ("2hInstantCash", 0, true, 0, 7200, 60),
        ("6hInstantCash", 0, true, 0, 21600, 150),
        ("StarterPackage", 3, false, 0, 0, 0),
        ("StarterPackageXL", 6, false, 0, 0, 0),
        ("BoomingBusinessPackage", 10, true, 0, 0, 0),
        ("Diamond30", 3, true, 0, 0, 0),
        ("Diamond80", 6, true, 0, 0, 0),
        ("Diamond170", 10, true, 0, 0, 0),
        ("Diamond360", 18, true, 0, 0, 0),
        ("Diamond950", 40, true, 0, 0, 0),
        ("Diamond2000", 70, true, 0, 0, 0),
    ];

    public static void Fill(DataConfigSet set)
    {
        foreach (var (sku, ads, repeated, interval, reward, cost) in Items)
        {
            set.IdleStoreDataConfig.StoreDataConfig.Add(new IdleStoreDataModel
            {
                Sku = sku,
                Name = "Store_Name_" + sku,
                Description = "Store_Des_" + sku,
                AdCount = ads,
                RepeatedGot = repeated,
                Interval = interval,
                RewardCount = reward,
                Cost = cost,
            });
        }
    }
}
