using Simmer.Foundation;

namespace IdleGame;

/// <summary>
/// Chef cards: copies are spent to unlock a card and raise its level, and each unlocked card of the
/// current restaurant sets one multiplier (a dish's value, the manager car's load and speed, the prestige
/// reward, the upgrade cost, the income). Also the sorted list the collection screen shows and its filter.
/// </summary>
public sealed class IdleCardController : Singleton<IdleCardController>
{
    /// <summary>Copies needed shown for a card at its last level.</summary>
    public const int MaxLevelUnlockCount = 999;

    private Dictionary<TypeOfFood, float> mFoodAdditionValue = new();

    /// <summary>The shown cards, one per saved card, sorted for the collection screen.</summary>
    public List<IdleCardModel> CardListInView { get; } = new();

    private readonly Dictionary<int, IdleCardModel> mCardListInViewDatas = new();

    /// <summary>Card ids whose saved level is their last.</summary>
    public HashSet<int> MaxLevelCardsId { get; } = new();

    public static readonly IReadOnlyList<TypesOfLevelFilter> TypesOfLevelFilterArray =
    [
        TypesOfLevelFilter.Level1, TypesOfLevelFilter.Level2, TypesOfLevelFilter.Level3,
        TypesOfLevelFilter.Level4, TypesOfLevelFilter.Level5, TypesOfLevelFilter.All,
    ];

    public TypesOfLevelFilter LevelFilterTypes { get; set; } = TypesOfLevelFilter.All;
    public int CardViewRestaurantIndex { get; set; }

    /// <summary>Highest card level owned; only grows.</summary>
    public int CurrentMaxLevel { get; private set; }

    public float ManagerLoadAdditionValue { get; private set; } = 1f;
    public float ManagerSpeedAdditionValue { get; private set; } = 1f;
    public float SpecialMoneyAdditionValue { get; private set; } = 1f;
    public float ReduceCostAdditionValue { get; private set; } = 1f;
    public float IncomeAdditionValue { get; private set; } = 1f;

    /// <summary>Raised after a level-up (the unlock included) with the card id, the old and the new level.</summary>
    public event Action<int, int, int>? OnUpgradeCard;

    public IdleCardController()
    {
        // A fresh engine is a fresh run: the highest level counts from the save again.
        Simmer.Engine.GameLoop.Resetting += () => CurrentMaxLevel = 0;
    }

    private static IdleDataConfigController Tables => IdleDataConfigController.Instance;
    private static Dictionary<int, IdleCardSaveModel> Saved => IdleUserDataController.Instance.GetChestCardData().CardSavedDic;
    private static int CurRestaurantIndex => IdleUserDataController.Instance.GetRestaurantData().CurRestaurantIndex;

    /// <summary>The card ids of each restaurant in table order.</summary>
    public Dictionary<int, List<int>> RestaurantIndexCardData => Tables.RestaurantIndexCardData;

    /// <summary>Multipliers, the last-level set and the shown list anew; runs at every restart initialisation.</summary>
    public void Init()
    {
        SetBaseAdditionValue();
        SetMaxLevelCardIdList();
        SetCardListInView();
    }

    /// <summary>Every multiplier back to 1, then the current restaurant's unlocked cards applied in id order.</summary>
    public void SetBaseAdditionValue()
    {
        mFoodAdditionValue = new Dictionary<TypeOfFood, float>();
        foreach (var type in Tables.FoodDataConfig.Keys) mFoodAdditionValue[type] = 1f;
        CardViewRestaurantIndex = CurRestaurantIndex;
        LevelFilterTypes = TypesOfLevelFilter.All;
        ManagerLoadAdditionValue = ManagerSpeedAdditionValue = SpecialMoneyAdditionValue = ReduceCostAdditionValue = IncomeAdditionValue = 1f;
        var r = CurRestaurantIndex;
        var c = GetRestaurantCardCount(r);
        for (var cardId = r * c + 1; cardId <= r * c + c; cardId++) RefreshAdditionValue(cardId);
    }

    public void SetMaxLevelCardIdList()
    {
        MaxLevelCardsId.Clear();
        foreach (var (cardId, card) in Saved)
            if (card.CardLevel > 0 && card.CardLevel == GetCardMaxLevel(cardId)) MaxLevelCardsId.Add(cardId);
    }

    public void SetCardListInView()
    {
        CardListInView.Clear();
        mCardListInViewDatas.Clear();
        foreach (var (cardId, card) in Saved)
        {
            var shown = CreateShownCard(cardId, card.CardLevel);
            if (shown is null) continue;
            CardListInView.Add(shown);
            mCardListInViewDatas[cardId] = shown;
            ChangeCurrentMaxLevel(card.CardLevel);
        }
        SortCardListInView();
    }

    /// <summary>
    /// A card as shown at a level: a copy of row max(level - 1, 0) with that level, needing the next row's
    /// copies (999 at the last level). None for a card id the table lacks.
    /// </summary>
    public IdleCardModel? CreateShownCard(int cardId, int level)
    {
        if (!Tables.CardsDataConfig.TryGetValue(cardId, out var rows) || rows.Count == 0) return null;
        var shown = rows[Math.Clamp(level - 1, 0, rows.Count - 1)].Copy();
        shown.CardLevel = level;
        shown.UnlockCurCount = NeedFor(rows, level);
        return shown;
    }

    private static int NeedFor(List<IdleCardModel> rows, int level) =>
        level >= 0 && level < rows.Count ? rows[level].UnlockCurCount : MaxLevelUnlockCount;

    public void SortCardListInView()
    {
        if (CardListInView.Count > 0) CardListInView.Sort(CompareShown);
    }

    // Higher level first; among locked cards the unlockable ones first and those without copies last; then by id.
    private static int CompareShown(IdleCardModel a, IdleCardModel b)
    {
        if (a.CardLevel != b.CardLevel) return b.CardLevel.CompareTo(a.CardLevel);
        if (a.CardLevel == 0)
        {
            var copiesA = CopiesOf(a.CardId);
            var copiesB = CopiesOf(b.CardId);
            var readyA = copiesA >= a.UnlockCurCount;
            var readyB = copiesB >= b.UnlockCurCount;
            if (readyA != readyB) return readyA ? -1 : 1;
            if (copiesA != copiesB && (copiesA == 0 || copiesB == 0)) return copiesA == 0 ? 1 : -1;
        }
        return a.CardId.CompareTo(b.CardId);
    }

    private static int CopiesOf(int cardId) => Saved.TryGetValue(cardId, out var card) ? card.CardCount : 0;

    private static int LevelOf(int cardId) => Saved.TryGetValue(cardId, out var card) ? card.CardLevel : 0;

    /// <summary>Sets the multiplier of the card's kind from its saved level; a locked card changes nothing.</summary>
    public void RefreshAdditionValue(int cardId)
    {
        var level = LevelOf(cardId);
        if (level <= 0 || !Tables.CardsDataConfig.TryGetValue(cardId, out var rows) || level > rows.Count) return;
        var row = rows[level - 1];
        switch (row.Type)
        {
            case TypeOfCard.Food: mFoodAdditionValue[(TypeOfFood)row.TypeId] = row.FoodMultiples; break;
            case TypeOfCard.Manager:
                ManagerLoadAdditionValue = row.ManagerLoadMultiples;
                ManagerSpeedAdditionValue = row.ManagerMoveMultiples;
                break;
            case TypeOfCard.SpecialMoney: SpecialMoneyAdditionValue = row.SliverDraftMultiples; break;
            case TypeOfCard.ReduceCost: ReduceCostAdditionValue = row.WorkUpgradeMultiples; break;
            case TypeOfCard.Income: IncomeAdditionValue = row.IncomeMultiples; break;
        }
    }

    public void ChangeCurrentMaxLevel(int newLevel)
    {
        if (newLevel > CurrentMaxLevel) CurrentMaxLevel = newLevel;
    }

    /// <summary>The dish's card multiplier, 1 when no card raises it.</summary>
    public float GetFoodAdditionValue(TypeOfFood type) => mFoodAdditionValue.TryGetValue(type, out var value) ? value : 1f;

    public int GetCurrentCardCount(int cardId) => CopiesOf(cardId);

    /// <summary>One more copy of the card; the shown list is sorted again.</summary>
    public void AddCardCount(int cardId)
    {
        if (!Saved.TryGetValue(cardId, out var card)) return;
        card.CardCount++;
        SortCardListInView();
    }

    /// <summary>
    /// Spends the copies of the next level and raises the card by one level. The caller checks that the
    /// copies owned reach the shown card's need and that the card is not at its last level.
    /// </summary>
    public void UpgradeCard(int restaurantIndex, int cardId)
    {
        if (!Saved.TryGetValue(cardId, out var card) || !Tables.CardsDataConfig.TryGetValue(cardId, out var rows)) return;
        var old = card.CardLevel;
        if (old < 0 || old >= rows.Count) return;
        card.CardCount -= rows[old].UnlockCurCount;
        var level = old + 1;
        card.CardLevel = level;
        if (level == rows.Count) MaxLevelCardsId.Add(cardId);
        ChangeCurrentMaxLevel(level);
        if (restaurantIndex == CurRestaurantIndex) RefreshAdditionValue(cardId);
        foreach (var shown in CardListInView)
        {
            if (shown.CardId != cardId) continue;
            CopyRow(rows[old], shown);
            shown.UnlockCurCount = NeedFor(rows, shown.CardLevel);
        }
        SortCardListInView();
        OnUpgradeCard?.Invoke(cardId, old, level);
    }

    private static void CopyRow(IdleCardModel row, IdleCardModel into)
    {
        into.RestaurantIndex = row.RestaurantIndex;
        into.CardId = row.CardId;
        into.CardName = row.CardName;
        into.CardDescription = row.CardDescription;
        into.CardLevel = row.CardLevel;
        into.UnlockCurCount = row.UnlockCurCount;
        into.Type = row.Type;
        into.TypeId = row.TypeId;
        into.FoodMultiples = row.FoodMultiples;
        into.ManagerLoadMultiples = row.ManagerLoadMultiples;
        into.ManagerMoveMultiples = row.ManagerMoveMultiples;
        into.WorkUpgradeMultiples = row.WorkUpgradeMultiples;
        into.SliverDraftMultiples = row.SliverDraftMultiples;
        into.IncomeMultiples = row.IncomeMultiples;
    }

    public bool IsFilterActive(int index) => IsFilterActive(TypesOfLevelFilterArray[index]);

    /// <summary>True when every bit of the filter is set.</summary>
    public bool IsFilterActive(TypesOfLevelFilter filter) => (LevelFilterTypes & filter) == filter;

    public void ChangeLevelFilter(bool add, int index) => ChangeLevelFilter(add, TypesOfLevelFilterArray[index]);

    /// <summary>Sets or clears the filter's bits; clearing All clears every bit.</summary>
    public void ChangeLevelFilter(bool add, TypesOfLevelFilter filter) =>
        LevelFilterTypes = add ? LevelFilterTypes | filter : LevelFilterTypes & ~filter;

    /// <summary>Number of card ids of the restaurant, 0 for a restaurant without cards.</summary>
    public int GetRestaurantCardCount(int restaurantIndex) =>
        RestaurantIndexCardData.TryGetValue(restaurantIndex, out var ids) ? ids.Count : 0;

    /// <summary>The last card id of the highest unlocked restaurant that has cards; 0 when none has.</summary>
    public int GetMaxCardId()
    {
        for (var r = IdleUserDataController.Instance.GetRestaurantData().UnlockRestaurantCount - 1; r >= 0; r--)
            if (RestaurantIndexCardData.TryGetValue(r, out var ids) && ids.Count > 0) return ids[^1];
        return 0;
    }

    /// <summary>The card's number of levels (its rows).</summary>
    public int GetCardMaxLevel(int cardId) => Tables.CardsDataConfig.TryGetValue(cardId, out var rows) ? rows.Count : 0;

    public IdleCardModel? GetInViewCardModel(int cardId) => mCardListInViewDatas.GetValueOrDefault(cardId);

    /// <summary>The id of the first shown Food card of the dish, -1 when there is none.</summary>
    public int GetAdditionCardID(TypeOfFood type)
    {
        foreach (var shown in CardListInView)
            if (shown.Type == TypeOfCard.Food && shown.TypeId == (int)type) return shown.CardId;
        return -1;
    }

    /// <summary>Saved cards of every restaurant above level 0.</summary>
    public int GetUnlockedCardsCount() => Saved.Values.Count(card => card.CardLevel > 0);

    /// <summary>Guide condition: False once any card is unlocked, True when one can be, else Undetermined.</summary>
    public static GuideConditionType CanUnlockFirstCard()
    {
        var shown = Instance.mCardListInViewDatas.Values;
        if (shown.Any(card => card.CardLevel > 0)) return GuideConditionType.False;
        return shown.Any(card => CopiesOf(card.CardId) >= card.UnlockCurCount) ? GuideConditionType.True : GuideConditionType.Undetermined;
    }
}
