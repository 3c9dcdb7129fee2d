using IdleGame;

namespace Simmer.DataGen;

/// <summary>
/// Chef cards, chests, draw weights and coin chest prices. Twelve cards of five levels: one per dish,
/// then manager, prestige reward, upgrade cost and income. A level needs 2, 5, 10, 20, 40 copies
/// (77 to complete a card). The first chest forces two copies of one dish card, so the first unlock
/// comes with it. Cheap chests favour the first dishes; diamond chests spread evenly.
/// </summary>
internal static class CardTables
{
    public const int Levels = 5;
    private static readonly int[] CopiesForLevelUp = [2, 5, 10, 20, 40];

    private static readonly float[] Food = [1.2f, 1.4f, 1.7f, 2.0f, 2.5f];
    private static readonly float[] Manager = [1.1f, 1.2f, 1.3f, 1.4f, 1.5f];
    private static readonly float[] SpecialMoney = [1.1f, 1.2f, 1.35f, 1.5f, 1.75f];
    private static readonly float[] ReduceCost = [0.95f, 0.9f, 0.85f, 0.8f, 0.7f];
    private static readonly float[] Income = [1.1f, 1.25f, 1.4f, 1.6f, 2.0f];

    // Card ids 1..8 are the dish cards, then one card of each other kind.
    public static readonly TypeOfCard[] Kinds =
        [.. Enumerable.Repeat(TypeOfCard.Food, 8), TypeOfCard.Manager, TypeOfCard.SpecialMoney, TypeOfCard.ReduceCost, TypeOfCard.Income];

    // Weights by card id 1..12 (the first card of a chest is drawn with one more, the last with one less).
    private static readonly int[] CheapWeights = [12, 12, 12, 12, 8, 8, 8, 8, 8, 4, 6, 4];
    private static readonly int[] DiamondWeights = [8, 8, 8, 8, 8, 8, 8, 8, 10, 8, 8, 8];

    public static readonly (TypeOfChest Type, int Cards, int AdInterval, double Price)[] Chests =
    [
        (TypeOfChest.Free, 3, 14400, 0),
        (TypeOfChest.Coin, 4, 0, 0),
        (TypeOfChest.Diamond, 8, 0, 150),
        (TypeOfChest.Diamond, 25, 0, 400),
    ];

    /// <summary>Price of the (k+1)-th coin chest: 2.5x each time, far past any run at the end.</summary>
    public static double CoinChestPrice(int k) => Num.Sig3(5e3 * Num.Pow(2.5, k));

    public const int CoinChestPriceCount = 100;

    public static void Fill(DataConfigSet set)
    {
        for (var id = 1; id <= Kinds.Length; id++)
        {
            var kind = Kinds[id - 1];
            for (var i = 0; i < Levels; i++)
            {
                set.IdleCardDataConfig.CardDataConfig.Add(new IdleCardModel
                {
                    RestaurantIndex = 0,
                    CardId = id,
                    CardName = "Card_Name_" + id,
                    CardDescription = "Card_Des_" + kind,
                    CardLevel = i + 1,
                    UnlockCurCount = CopiesForLevelUp[i],
                    Type = kind,
                    TypeId = kind == TypeOfCard.Food ? id : 0,
                    FoodMultiples = kind == TypeOfCard.Food ? Food[i] : 1,
                    ManagerLoadMultiples = kind == TypeOfCard.Manager ? Manager[i] : 1,
                    ManagerMoveMultiples = kind == TypeOfCard.Manager ? Manager[i] : 1,
                    WorkUpgradeMultiples = kind == TypeOfCard.ReduceCost ? ReduceCost[i] : 1,
                    SliverDraftMultiples = kind == TypeOfCard.SpecialMoney ? SpecialMoney[i] : 1,
                    IncomeMultiples = kind == TypeOfCard.Income ? Income[i] : 1,
                });
            }
        }

        for (var c = 0; c < Chests.Length; c++)
        {
            var (type, cards, interval, price) = Chests[c];
            set.IdleChestDataConfig.ChestDataConfig.Add(new IdleChestModel
            {
                ChestId = c + 1,
                ChestType = type,
                ChestName = "Chest_Name_" + (c + 1),
                CardCount = cards,
                AdInterval = interval,
                Price = price,
            });
            var weights = type == TypeOfChest.Diamond ? DiamondWeights : CheapWeights;
            for (var id = 1; id <= Kinds.Length; id++)
                set.IdleCardProbabilityDataConfig.CardProbabilityDataConfig.Add(new IdleCardProbabilityModel { ChestId = c + 1, CardId = id, Weight = weights[id - 1] });
        }

        for (var k = 0; k < CoinChestPriceCount; k++)
            set.IdleCoinChestPriceDataConfig.CoinChestPriceDataConfig.Add(new IdleCoinChestPriceModel { RestaurantIndex = 0, PurchaseTimes = k, Price = CoinChestPrice(k) });
    }
}
