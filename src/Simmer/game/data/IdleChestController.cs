using Simmer.Engine;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>
/// Chests give chef cards: a free chest with a cool-down, diamond chests at a fixed price and a coin chest
/// whose price rises with each purchase. Prices the chests, opens one (pays or starts the cool-down, counts
/// the opening, draws its cards by weight) and relays the free chest's count-down that the HUD entrance runs.
/// The drawn cards are credited by the opening view, one copy per card it shows.
/// </summary>
public sealed class IdleChestController : Singleton<IdleChestController>
{
    /// <summary>Openings that force the Food card of the dish chosen at the first one into their first two cards.</summary>
    public const int SpecialOpenings = 2;

    /// <summary>
    /// A whole number from min to max, both included: the run's random source (the chests' draws and the
    /// forced dish); a test may put fixed answers in its place.
    /// </summary>
    internal static Func<int, int, int> Draw { get; set; } = IdleRandom.Int;

    /// <summary>Cool-down of the free chest in seconds.</summary>
    public int ChestRefreshInterval { get; private set; }

    /// <summary>Price of each diamond chest by chest id.</summary>
    public Dictionary<int, int> ChestDiamondPrice { get; private set; } = new();

    /// <summary>Raised when the free chest is opened, with its cool-down in seconds.</summary>
    public event Action<long>? OnNextAdCountDownStart;
    /// <summary>The free chest's count-down tick: seconds still to wait.</summary>
    public event Action<long>? OnNextAdCountDown;
    /// <summary>The free chest can be opened again.</summary>
    public event Action? OnNextAdFinish;
    /// <summary>Raised after every opening, before its cards are drawn.</summary>
    public event Action? OnOpenChest;

    private static IdleDataConfigController Tables => IdleDataConfigController.Instance;
    private static IdleUserChestCardData Record => IdleUserDataController.Instance.GetChestCardData();
    private static IdleCardController Cards => IdleCardController.Instance;

    /// <summary>Reads the chest table once per process.</summary>
    public void Init() => InitField();

    public void InitField()
    {
        ChestDiamondPrice = new Dictionary<int, int>();
        foreach (var chest in Tables.ChestDataConfig.ChestDataConfig)
        {
            if (chest.ChestType == TypeOfChest.Diamond) ChestDiamondPrice[chest.ChestId] = (int)chest.Price;
            else if (chest.ChestType == TypeOfChest.Free) ChestRefreshInterval = chest.AdInterval;
        }
    }

    /// <summary>The chest table's rows, the coin rows carrying the current coin chest price.</summary>
    public List<IdleChestModel> GetChestList()
    {
        var list = Tables.ChestDataConfig.ChestDataConfig;
        var price = GetCurrentCoinChestPrice();
        foreach (var chest in list)
            if (chest.ChestType == TypeOfChest.Coin) chest.Price = price;
        return list;
    }

    /// <summary>
    /// The price of the next coin chest of the current restaurant: the entry of its price list for the coin
    /// chests bought so far; past the end of the list the last entry holds.
    /// </summary>
    public double GetCurrentCoinChestPrice()
    {
        var restaurant = IdleUserDataController.Instance.GetRestaurantData().CurRestaurantIndex;
        if (!Tables.CoinChestPriceDataConfig.TryGetValue(restaurant, out var prices) || prices.Count == 0)
            Tables.CoinChestPriceDataConfig.TryGetValue(0, out prices);
        if (prices is null || prices.Count == 0) return 0;
        return prices[Math.Clamp(Record.PurchaseChestTimes, 0, prices.Count - 1)];
    }

    /// <summary>
    /// True when opening the chest now yields at least one card: in the first two openings the forced Food
    /// card exists (at the very first, for each dish it may be chosen from), afterwards a card keeps a weight.
    /// </summary>
    public bool CanOpenChest(int chestId)
    {
        if (Row(chestId) is null) return false;
        if (Record.OpenChestTimes < SpecialOpenings)
        {
            if (Record.OpenChestTimes > 0) return Cards.GetAdditionCardID(Record.OpenChestFoodType) != -1;
            for (var dish = TypeOfFood.Food1; dish <= TypeOfFood.Food4; dish++)
                if (Cards.GetAdditionCardID(dish) == -1) return false;
            return true;
        }
        return GetWeightDic(chestId).Count > 0;
    }

    private static IdleChestModel? Row(int chestId)
    {
        var rows = Tables.ChestDataConfig.ChestDataConfig;
        return chestId >= 1 && chestId <= rows.Count ? rows[chestId - 1] : null;
    }

    /// <summary>
    /// Opens a chest: pays it (or starts the free chest's cool-down), counts the opening and draws its cards.
    /// The caller checks that it is available and affordable. A chest that could yield no card is neither
    /// paid nor counted, and gives an empty list.
    /// </summary>
    public List<IdleCardModel> OpenChest(int chestId)
    {
        var chest = Row(chestId);
        if (chest is null || !CanOpenChest(chestId))
        {
            Log.Warning($"IdleChestController: chest {chestId} would give no card; it is not opened.");
            return new List<IdleCardModel>();
        }
        var record = Record;
        if (record.OpenChestTimes == 0) record.OpenChestFoodType = (TypeOfFood)Draw(1, 4);
        var opened = record.OpenChestTimes;
        record.OpenChestTimes++;
        var cash = IdleUserDataController.Instance.GetCashData();
        switch (chest.ChestType)
        {
            case TypeOfChest.Coin:
                cash.ChangeCoin(false, GetCurrentCoinChestPrice());
                record.PurchaseChestTimes++;
                break;
            case TypeOfChest.Diamond:
                cash.ChangeDiamond(false, ChestDiamondPrice.GetValueOrDefault(chestId));
                break;
            case TypeOfChest.Free:
                record.NextFreeChestTime = TimeUtils.GetCurrentUTSeconds() + ChestRefreshInterval;
                OnNextAdCountDownStart?.Invoke(ChestRefreshInterval);
                break;
        }
        OnOpenChest?.Invoke();
        return GetCards(chestId, chest.CardCount, opened < SpecialOpenings);
    }

    /// <summary>The cards of one opening, each as shown at its saved level; one card may come several times.</summary>
    public List<IdleCardModel> GetCards(int chestId, int cardCount, bool isSpecial)
    {
        var weights = GetWeightDic(chestId);
        if (isSpecial) return GetCardsSpecial(weights, cardCount);
        var cards = new List<IdleCardModel>(cardCount);
        for (var i = 0; i < cardCount; i++) AddShown(cards, GetCardId(weights));
        return cards;
    }

    /// <summary>The first two cards are the Food card of the dish chosen at the first opening, the others drawn.</summary>
    public List<IdleCardModel> GetCardsSpecial(Dictionary<int, int> weights, int cardCount)
    {
        var cards = new List<IdleCardModel>(cardCount);
        for (var i = 0; i < cardCount; i++)
            AddShown(cards, i < SpecialOpenings ? Cards.GetAdditionCardID(Record.OpenChestFoodType) : GetCardId(weights));
        return cards;
    }

    // A card that does not exist (-1) is left out, so the opening gives fewer cards.
    private static void AddShown(List<IdleCardModel> cards, int cardId)
    {
        if (cardId == -1) return;
        if (Cards.CreateShownCard(cardId, Record.CardSavedDic.TryGetValue(cardId, out var saved) ? saved.CardLevel : 0) is { } shown)
            cards.Add(shown);
    }

    /// <summary>The chest's weights in table order without cards at their last level or of restaurants not reached.</summary>
    public Dictionary<int, int> GetWeightDic(int chestId)
    {
        var result = new Dictionary<int, int>();
        if (!Tables.CardProbabilityDataConfig.TryGetValue(chestId, out var weights)) return result;
        var maxCardId = Cards.GetMaxCardId();
        foreach (var (cardId, weight) in weights)
            if (!Cards.MaxLevelCardsId.Contains(cardId) && cardId <= maxCardId) result[cardId] = weight;
        return result;
    }

    /// <summary>
    /// One weighted draw: r from 0 to the sum - 1, the first card whose running total reaches r. A draw of 0
    /// takes the first card even at weight 0. -1 for an empty map.
    /// </summary>
    public int GetCardId(Dictionary<int, int> weights)
    {
        var sum = 0;
        foreach (var weight in weights.Values) sum += weight;
        var r = sum > 0 ? Draw(0, sum - 1) : 0;
        var total = 0;
        foreach (var (cardId, weight) in weights)
        {
            total += weight;
            if (total >= r) return cardId;
        }
        return -1;
    }

    /// <summary>Relays a tick of the free chest's count-down.</summary>
    public void NextAdCountDown(long remaining) => OnNextAdCountDown?.Invoke(remaining);

    /// <summary>Relays the end of the free chest's cool-down.</summary>
    public void NextAdFinish() => OnNextAdFinish?.Invoke();

    /// <summary>Guide condition: the free chest can be opened now.</summary>
    public static bool CheckFreeChest() => Record.NextFreeChestTime - TimeUtils.GetCurrentUTSeconds() <= 0;
}
