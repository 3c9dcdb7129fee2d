/*
 * Checks how the chef card controller turns saved levels and copies into shown cards, multipliers,
 * sort order and the level filter. The constructor starts a game run on a temporary folder and
 * calls Init, which builds the shown list from the balancing rows and the save. Most tests then
 * change the save directly and call Init again before reading, because the shown cards are not
 * views of the saved records. The others drive AddCardCount and UpgradeCard, which must update the
 * derived values without another Init.
 */
using IdleGame;
using Simmer.Tests.Foundation;

namespace Simmer.Tests.Data;

public sealed class ChefCardTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameRun _run;

    public ChefCardTests()
    {
        _run = new GameRun(_folder).Start();
        Cards.Init();
    }

    public void Dispose()
    {
        // The run is ended before the folder it was started on is disposed.
        _run.Dispose();
        _folder.Dispose();
    }

    private static IdleCardController Cards => IdleCardController.Instance;
    private static Dictionary<int, IdleCardSaveModel> Saved => GameRun.Data.GetChestCardData().CardSavedDic;
    private static List<IdleCardModel> Rows(int cardId) => IdleDataConfigController.Instance.CardsDataConfig[cardId];

    /// <summary>
    /// Writes the save record alone; shown cards and multipliers follow after the next
    /// Cards.Init().
    /// </summary>
    private static void SetSaved(int cardId, int level, int copies = 0)
    {
        Saved[cardId].CardLevel = level;
        Saved[cardId].CardCount = copies;
    }

    /// <summary>
    /// Row n of a card's table describes level n + 1. Level 3 therefore shows the multiplier of row
    /// 2 and the copies of row 3, level 0 takes both from row 0, and level 5 has no next row, so
    /// 999 stands in its place.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(3, 2, 3)]
    [InlineData(5, 4, -1)]
    public void A_card_is_shown_with_the_row_of_its_level_and_the_copies_of_the_next(int level, int row, int nextRow)
    {
        SetSaved(4, level);
        Cards.Init();
        var shown = Cards.GetInViewCardModel(4)!;
        // The shown card has to be a separate object, since its level and needed copies differ
        // from those of the row it came from.
        Assert.NotSame(Rows(4)[row], shown);
        Assert.Equal((level, Rows(4)[row].FoodMultiples), (shown.CardLevel, shown.FoodMultiples));
        Assert.Equal(nextRow < 0 ? 999 : Rows(4)[nextRow].UnlockCurCount, shown.UnlockCurCount);
        Assert.Equal(level == 5, Cards.MaxLevelCardsId.Contains(4));
        // At level 0 the shown card says 0 while its table row must still say 1, which would fail
        // if Init wrote into the shared row.
        Assert.Equal(row + 1, Rows(4)[row].CardLevel);
    }

    [Fact]
    public void Copies_unlock_a_card_and_raise_it_and_its_dish_multiplier_follows_at_once()
    {
        var events = new List<(int, int, int)>();
        Cards.OnUpgradeCard += (id, old, level) => events.Add((id, old, level));
        Assert.Equal(1f, Cards.GetFoodAdditionValue(TypeOfFood.Food3));
        Assert.Equal(GuideConditionType.Undetermined, IdleCardController.CanUnlockFirstCard());

        var need = Rows(3)[0].UnlockCurCount;
        // One copy more than needed, so that the upgrade leaves a remainder of 1 and shows that
        // the price is subtracted rather than the count reset.
        for (var i = 0; i < need + 1; i++) Cards.AddCardCount(3);
        Assert.Equal(need + 1, Cards.GetCurrentCardCount(3));
        Assert.Equal(GuideConditionType.True, IdleCardController.CanUnlockFirstCard());
        Cards.UpgradeCard(0, 3);

        Assert.Equal((1, 1), (Saved[3].CardLevel, Saved[3].CardCount));
        Assert.Equal(Rows(3)[0].FoodMultiples, Cards.GetFoodAdditionValue(TypeOfFood.Food3));
        Assert.Equal(Rows(3)[1].UnlockCurCount, Cards.GetInViewCardModel(3)!.UnlockCurCount);
        Assert.Equal(3, Cards.CardListInView[0].CardId);
        Assert.Equal(GuideConditionType.False, IdleCardController.CanUnlockFirstCard());
        Assert.Equal(1, Cards.GetUnlockedCardsCount());

        // The copy left over from the first upgrade is still there, so adding the exact need of
        // level 2 ends with 1 again.
        for (var i = 0; i < Rows(3)[1].UnlockCurCount; i++) Cards.AddCardCount(3);
        Cards.UpgradeCard(0, 3);
        Assert.Equal((2, 1), (Saved[3].CardLevel, Saved[3].CardCount));
        Assert.Equal(Rows(3)[1].FoodMultiples, Cards.GetFoodAdditionValue(TypeOfFood.Food3));
        Assert.Equal(2, Cards.CurrentMaxLevel);
        Assert.Equal([(3, 0, 1), (3, 1, 2)], events);
        Assert.Equal(GuideConditionType.False, IdleCardController.CanUnlockFirstCard());
    }

    [Fact]
    public void Reaching_the_last_level_marks_the_card_and_shows_999_copies_needed()
    {
        // Row 4 is level 5, so this is level 4 holding exactly the copies the last step costs.
        SetSaved(9, 4, Rows(9)[4].UnlockCurCount);
        Cards.Init();
        Assert.DoesNotContain(9, Cards.MaxLevelCardsId);
        Cards.UpgradeCard(0, 9);
        Assert.Contains(9, Cards.MaxLevelCardsId);
        Assert.Equal((5, 999), (Cards.GetInViewCardModel(9)!.CardLevel, Cards.GetInViewCardModel(9)!.UnlockCurCount));
        Assert.Equal(Rows(9)[4].ManagerLoadMultiples, Cards.ManagerLoadAdditionValue);
    }

    /// <summary>
    /// Card id, the table column expected to supply the value, and the controller property that
    /// must return it. Card 9 appears twice because it drives both manager load and manager speed.
    /// </summary>
    public static TheoryData<int, Func<IdleCardModel, float>, Func<IdleCardController, float>> Kinds => new()
    {
        { 6, row => row.FoodMultiples, c => c.GetFoodAdditionValue(TypeOfFood.Food6) },
        { 9, row => row.ManagerLoadMultiples, c => c.ManagerLoadAdditionValue },
        { 9, row => row.ManagerMoveMultiples, c => c.ManagerSpeedAdditionValue },
        { 10, row => row.SliverDraftMultiples, c => c.SpecialMoneyAdditionValue },
        { 11, row => row.WorkUpgradeMultiples, c => c.ReduceCostAdditionValue },
        { 12, row => row.IncomeMultiples, c => c.IncomeAdditionValue },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_of_card_sets_its_own_multiplier_from_its_saved_level(int cardId, Func<IdleCardModel, float> value, Func<IdleCardController, float> read)
    {
        Assert.Equal(1f, read(Cards));
        SetSaved(cardId, 3);
        Cards.Init();
        Assert.Equal(value(Rows(cardId)[2]), read(Cards));
        Assert.NotEqual(1f, read(Cards));
        var others = new[] { Cards.ManagerLoadAdditionValue, Cards.ManagerSpeedAdditionValue, Cards.SpecialMoneyAdditionValue,
            Cards.ReduceCostAdditionValue, Cards.IncomeAdditionValue, Cards.GetFoodAdditionValue(TypeOfFood.Food6) };
        // Of the six multipliers read here, card 9 moves two and leaves four at 1; any other card
        // in the data moves one and leaves five.
        Assert.Equal(cardId == 9 ? 4 : 5, others.Count(v => v == 1f));
    }

    [Fact]
    public void The_shown_list_puts_higher_levels_first_then_unlockable_cards_and_cards_without_copies_last()
    {
        var need = Rows(7)[0].UnlockCurCount;
        // Card 10 has a level, card 7 can be unlocked, and cards 2 and 5 are one copy short; the
        // remaining cards have no copies and follow in id order.
        SetSaved(10, 2);
        SetSaved(7, 0, need + 10);
        SetSaved(2, 0, need - 1);
        SetSaved(5, 0, need - 1);
        Cards.Init();
        Assert.Equal([10, 7, 2, 5, 1, 3, 4, 6, 8, 9, 11, 12], Cards.CardListInView.Select(c => c.CardId));

        // A copy gained re-sorts at once.
        Cards.AddCardCount(5);
        // Card 5 now has exactly the needed copies and still precedes card 7 with ten to spare, so
        // surplus copies do not raise a card.
        Assert.Equal([10, 5, 7, 2], Cards.CardListInView.Take(4).Select(c => c.CardId));
    }

    [Fact]
    public void The_level_filter_sets_and_clears_bits_and_all_means_every_level()
    {
        // Index 5 addresses all levels at once, while indexes 0 to 4 address single levels; Level2
        // is therefore index 1.
        Cards.ChangeLevelFilter(false, 5);
        Assert.Equal((TypesOfLevelFilter)0, Cards.LevelFilterTypes);
        Cards.ChangeLevelFilter(true, TypesOfLevelFilter.Level2);
        Assert.True(Cards.IsFilterActive(1));
        Assert.False(Cards.IsFilterActive(5));
        for (var i = 0; i < 5; i++) Cards.ChangeLevelFilter(true, i);
        // Index 5 reports active once the five single bits are set, although All was not passed
        // itself.
        Assert.True(Cards.IsFilterActive(5));
        Cards.ChangeLevelFilter(false, TypesOfLevelFilter.All);
        Assert.Equal((TypesOfLevelFilter)0, Cards.LevelFilterTypes);
        Cards.Init();
        Assert.Equal(TypesOfLevelFilter.All, Cards.LevelFilterTypes);
    }

    [Fact]
    public void Lookups_by_dish_and_restaurant()
    {
        Assert.Equal(3, Cards.GetAdditionCardID(TypeOfFood.Food3));
        Assert.Equal(-1, Cards.GetAdditionCardID(TypeOfFood.None));
        Assert.Equal(12, Cards.GetMaxCardId());
        Assert.Equal(12, Cards.GetRestaurantCardCount(0));
        Assert.Equal(0, Cards.GetRestaurantCardCount(1));
        Assert.Equal(5, Cards.GetCardMaxLevel(1));
    }
}
