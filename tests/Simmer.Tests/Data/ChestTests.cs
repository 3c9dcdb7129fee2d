/*
 * Checks what chests cost, when they may be opened and which cards come out of them. The
 * constructor starts a game run on an empty temporary folder, then initialises the cards before
 * the chests, because openings read the shown card list. Random choices go through the static
 * IdleChestController.Draw, which tests either replace with scripted answers or leave on the
 * seeded generator. The first two openings of a save force two copies of one food card, so tests
 * about plain weighted drawing first set OpenChestTimes to SpecialOpenings.
 */
using IdleGame;
using Simmer.Tests.Foundation;

namespace Simmer.Tests.Data;

public sealed class ChestTests : IDisposable
{
    /// <summary>
    /// Chest ids start at 1, so the row of a chest in GetChestList is its id - 1.
    /// </summary>
    private const int Free = 1, Coin = 2, Diamond = 3, Deluxe = 4;

    private readonly TempFolder _folder = new();
    private readonly GameRun _run;

    public ChestTests()
    {
        _run = new GameRun(_folder).Start();
        IdleCardController.Instance.Init();
        Chests.Init();
    }

    public void Dispose()
    {
        // Draw is static and outlives the test, so without this a scripted draw would answer in
        // later tests.
        IdleChestController.Draw = IdleRandom.Int;
        _run.Dispose();
        _folder.Dispose();
    }

    private static IdleChestController Chests => IdleChestController.Instance;
    private static IdleUserChestCardData Record => GameRun.Data.GetChestCardData();
    private static IdleUserCashData Cash => GameRun.Data.GetCashData();
    private static List<double> CoinPrices => IdleDataConfigController.Instance.CoinChestPriceDataConfig[0];

    /// <summary>Answers the given draws in turn and records the bounds asked for (both included).</summary>
    private sealed class Draws(params int[] values)
    {
        private int _next;
        public readonly List<(int, int)> Asked = new();

        public int Next(int min, int max)
        {
            Asked.Add((min, max));
            // The script starts over when it runs out: Draws(0) answers 0 to any number of draws,
            // and Draws(4, 0) answers 4, 0, 4, 0.
            return values[_next++ % values.Length];
        }

        public Draws Use()
        {
            IdleChestController.Draw = Next;
            return this;
        }
    }

    private static int[] Ids(IEnumerable<IdleCardModel> cards) => cards.Select(c => c.CardId).ToArray();

    /// <summary>
    /// The purchase count is the index into 100 prices, so 99 is the last entry and higher counts
    /// are held there.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(99, 99)]
    [InlineData(100, 99)] // past the end of the list the last price holds
    [InlineData(250, 99)]
    public void A_coin_chest_costs_the_price_of_its_purchase_count_and_the_last_price_past_the_list(int bought, int entry)
    {
        Assert.Equal(100, CoinPrices.Count);
        Record.PurchaseChestTimes = bought;
        Assert.Equal(CoinPrices[entry], Chests.GetCurrentCoinChestPrice());
        var rows = Chests.GetChestList();
        Assert.Equal(CoinPrices[entry], rows[Coin - 1].Price);
        Assert.Equal((TypeOfChest.Free, 0d), (rows[Free - 1].ChestType, rows[Free - 1].Price));

        // Buying one pays that price and moves on (or stays on the last entry).
        Record.OpenChestTimes = IdleChestController.SpecialOpenings;
        // Adding twice the price minus the current balance leaves exactly two prices in hand, so
        // one price must remain after the purchase.
        Cash.ChangeCoin(true, 2 * CoinPrices[entry] - Cash.GetCoin());
        // The spent total is compared as a difference, which keeps the check independent of what
        // was counted before.
        var spent = Cash.CurPrestigeSpendCoinCount;
        Assert.Equal(4, Chests.OpenChest(Coin).Count);
        Assert.Equal(CoinPrices[entry], Cash.GetCoin());
        Assert.Equal(CoinPrices[entry], Cash.CurPrestigeSpendCoinCount - spent);
        Assert.Equal(bought + 1, Record.PurchaseChestTimes);
        // After 99 purchases the count becomes 100 and the price stays at entry 99.
        Assert.Equal(CoinPrices[Math.Min(bought + 1, 99)], Chests.GetCurrentCoinChestPrice());
    }

    [Theory]
    [InlineData(Diamond, 150, 8)]
    [InlineData(Deluxe, 400, 25)]
    public void A_diamond_chest_spends_its_whole_price_and_gives_its_cards(int chestId, int price, int cards)
    {
        Assert.Equal(price, Chests.ChestDiamondPrice[chestId]);
        // Leaves five diamonds above the price, so a partial or repeated charge would show in the
        // balance.
        Cash.ChangeDiamond(true, price + 5 - Cash.GetDiamond());
        var opened = Chests.OpenChest(chestId);
        Assert.Equal(cards, opened.Count);
        Assert.Equal(5, Cash.GetDiamond());
        // PurchaseChestTimes drives the coin price and must not move for a diamond chest, while
        // OpenChestTimes counts this opening.
        Assert.Equal(0, Record.PurchaseChestTimes);
        Assert.Equal(1, Record.OpenChestTimes);
    }

    [Fact]
    public void The_free_chest_waits_three_minutes_on_a_new_save_and_its_cool_down_after_each_opening()
    {
        var starts = new List<long>();
        var opened = 0;
        Chests.OnNextAdCountDownStart += starts.Add;
        Chests.OnOpenChest += () => opened++;
        Assert.Equal(_run.Now + IdleUserChestCardData.FirstFreeChestDelay, Record.NextFreeChestTime);
        Assert.False(IdleChestController.CheckFreeChest());
        // The test clock is moved by hand; the chest becomes free at the exact second of
        // NextFreeChestTime, not one later.
        _run.Player.Clock.Advance(TimeSpan.FromSeconds(IdleUserChestCardData.FirstFreeChestDelay));
        Assert.True(IdleChestController.CheckFreeChest());

        var coins = Cash.GetCoin();
        Assert.Equal(3, Chests.OpenChest(Free).Count);
        Assert.Equal(14400, Chests.ChestRefreshInterval);
        // The next free time is counted from the moment of opening: 14400 seconds, which is four
        // hours.
        Assert.Equal(_run.Now + 14400, Record.NextFreeChestTime);
        Assert.Equal([14400L], starts);
        Assert.Equal(1, opened);
        Assert.Equal(coins, Cash.GetCoin());
        Assert.False(IdleChestController.CheckFreeChest());
        // One second short of the cool-down must still refuse, and the following single second
        // must allow it.
        _run.Player.Clock.Advance(TimeSpan.FromSeconds(14399));
        Assert.False(IdleChestController.CheckFreeChest());
        _run.Player.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(IdleChestController.CheckFreeChest());

        var ticks = new List<long>();
        var finished = 0;
        Chests.OnNextAdCountDown += ticks.Add;
        Chests.OnNextAdFinish += () => finished++;
        // These two calls just have to reach their event subscribers, with the remaining seconds
        // passed on unchanged.
        Chests.NextAdCountDown(3);
        Chests.NextAdFinish();
        Assert.Equal([3L], ticks);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// Weights 5, 3 and 2 give running totals 5, 8 and 10. A draw of 5 still reaches the total of
    /// card 1, 6 to 8 fall on card 2, and 9 falls on card 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 5, 6, 8, 9 }, new[] { 1, 1, 1, 2, 2, 3 })]
    [InlineData(new[] { 0 }, new[] { 1 })]
    public void A_weighted_draw_takes_the_first_card_whose_running_total_reaches_the_draw(int[] draws, int[] cards)
    {
        var weights = new Dictionary<int, int> { [1] = 5, [2] = 3, [3] = 2 };
        // Both data rows begin with 0 and the script wraps, so the draw made after one full pass
        // answers 0 again.
        var rng = new Draws(draws).Use();
        Assert.Equal(cards, draws.Select(_ => Chests.GetCardId(weights)).ToArray());
        // The weights add up to 10, so the draw is asked for 0 to 9 with both ends included.
        Assert.All(rng.Asked, a => Assert.Equal((0, 9), a));

        // A first card of weight 0 still comes out of a draw of 0; nothing comes out of no weights.
        Assert.Equal(7, Chests.GetCardId(new Dictionary<int, int> { [7] = 0, [8] = 4 }));
        // -1 is the answer for "no card", which callers must not use as a card id.
        Assert.Equal(-1, Chests.GetCardId(new Dictionary<int, int>()));
    }

    /// <summary>
    /// The expected ids depend on the seed, the weights, the order of the cards in the table and
    /// the number of draws per card; changing any of these changes the lists.
    /// </summary>
    [Theory]
    [InlineData(1, Free, new[] { 3, 1, 4 })]
    [InlineData(7, Free, new[] { 4, 9, 7 })]
    [InlineData(1, Coin, new[] { 3, 1, 4, 8 })] // the same weights as the free chest: the same seed starts alike
    [InlineData(42, Diamond, new[] { 9, 2, 2, 7, 2, 4, 9, 7 })]
    public void Openings_after_the_first_two_draw_every_card_by_weight(int seed, int chestId, int[] expected)
    {
        // Skips the forced openings, which would otherwise put two copies of one food card first.
        Record.OpenChestTimes = IdleChestController.SpecialOpenings;
        Cash.ChangeCoin(true, 1e12);
        Cash.ChangeDiamond(true, 1000);
        IdleRandom.Reseed(seed);
        Assert.Equal(expected, Ids(Chests.OpenChest(chestId)));
    }

    [Theory]
    [InlineData(0, TypeOfFood.Food1)]
    [InlineData(3, TypeOfFood.Food4)]
    public void The_first_two_openings_force_two_copies_of_the_food_card_of_a_dish_chosen_from_the_first_four(int draw, TypeOfFood dish)
    {
        var cards = IdleCardController.Instance;
        // The forced card is looked up by dish, so the test holds even if card ids and dish
        // numbers part ways.
        var forced = cards.GetAdditionCardID(dish);
        // The dish draw asks for 1 to 4 inclusive; the weighted draws then answer 0 (the first card).
        var rng = new Draws(1 + draw, 0).Use();
        var first = Chests.OpenChest(Free);
        Assert.Equal((1, 4), rng.Asked[0]);
        Assert.Equal(dish, Record.OpenChestFoodType);
        // Two forced copies fill two of the three places, and the scripted 0 gives the first
        // weighted card for the last one.
        Assert.Equal([forced, forced, 1], Ids(first));

        Cash.ChangeDiamond(true, 150);
        var second = Chests.OpenChest(Diamond);
        Assert.Equal(dish, Record.OpenChestFoodType);
        // The remaining six cards are drawn by weight and are not compared here.
        Assert.Equal([forced, forced], Ids(second).Take(2));
        Assert.Equal(8, second.Count);

        // The third opening forces nothing, and a draw of 1 lies within the weight of card 1, so
        // all eight cards are card 1.
        new Draws(1).Use();
        Cash.ChangeDiamond(true, 150);
        Assert.All(Chests.OpenChest(Diamond), c => Assert.Equal(1, c.CardId));
        Assert.Equal(3, Record.OpenChestTimes);
    }

    [Fact]
    public void Drawn_cards_come_at_their_saved_level_and_the_opening_credits_no_copy()
    {
        var saved = Record.CardSavedDic[1];
        (saved.CardLevel, saved.CardCount) = (2, 1);
        // The shown cards must be rebuilt from the edited save, since the chest hands out cards at
        // their shown level.
        IdleCardController.Instance.Init();
        Record.OpenChestTimes = IdleChestController.SpecialOpenings;
        new Draws(0).Use();
        var cards = Chests.OpenChest(Free);
        Assert.All(cards, c => Assert.Equal((1, 2), (c.CardId, c.CardLevel)));
        // At level 2 the next level is 3, which is row 2 of the table.
        Assert.Equal(IdleDataConfigController.Instance.CardsDataConfig[1][2].UnlockCurCount, cards[0].UnlockCurCount);
        Assert.NotSame(cards[0], cards[1]);
        // Opening returns the cards but leaves the saved copy count at 1.
        Assert.Equal(1, saved.CardCount);
    }

    [Fact]
    public void Cards_at_their_last_level_and_of_restaurants_not_reached_leave_the_draw()
    {
        var cards = IdleCardController.Instance;
        foreach (var id in new[] { 1, 2, 3 }) Record.CardSavedDic[id].CardLevel = cards.GetCardMaxLevel(id);
        cards.Init();
        var weights = Chests.GetWeightDic(Free);
        // Twelve cards minus the three finished ones leaves ids 4 to 12.
        Assert.Equal(Enumerable.Range(4, 9), weights.Keys);
        // The remaining weights keep their table values and are not rescaled after cards drop out.
        Assert.Equal(IdleDataConfigController.Instance.CardProbabilityDataConfig[Free][4], weights[4]);
        Assert.Equal(12, cards.GetMaxCardId());
        Assert.Empty(Chests.GetWeightDic(99));
    }

    [Theory]
    [InlineData(Coin, 0)]
    [InlineData(Diamond, 1)]
    [InlineData(Free, 2)]
    public void A_chest_that_can_give_no_card_is_neither_paid_nor_counted(int chestId, int openedBefore)
    {
        var cards = IdleCardController.Instance;
        foreach (var saved in Record.CardSavedDic.Values) saved.CardLevel = cards.GetCardMaxLevel(saved.CardId);
        cards.Init();
        Record.OpenChestTimes = openedBefore;
        // After the first opening the forced dish is read from the record, so a save with one
        // opening needs a dish set.
        if (openedBefore > 0) Record.OpenChestFoodType = TypeOfFood.Food2;
        // With every card at its last level only the forced cards of the first two openings remain.
        Assert.Equal(openedBefore < 2, Chests.CanOpenChest(chestId));
        if (openedBefore < 2) return;

        // Ample funds make sure that the refusal comes from the empty draw and not from the price.
        Cash.ChangeCoin(true, 1e9);
        Cash.ChangeDiamond(true, 500);
        var (coins, diamonds, free) = (Cash.GetCoin(), Cash.GetDiamond(), Record.NextFreeChestTime);
        Assert.Empty(Chests.OpenChest(chestId));
        Assert.Equal((coins, diamonds, free, openedBefore, 0), (Cash.GetCoin(), Cash.GetDiamond(), Record.NextFreeChestTime, Record.OpenChestTimes, Record.PurchaseChestTimes));
        Assert.Contains(_run.Lines, l => l.Contains("would give no card", StringComparison.Ordinal));
        Assert.False(Chests.CanOpenChest(0));
    }

    [Fact]
    public void The_forced_card_missing_from_the_shown_list_stops_the_first_openings()
    {
        var cards = IdleCardController.Instance;
        cards.CardListInView.RemoveAll(c => c.TypeId == (int)TypeOfFood.Food3 && c.Type == TypeOfCard.Food);
        // Before the first opening the dish is still undrawn, so one missing card among the four
        // candidates is enough to refuse.
        Assert.False(Chests.CanOpenChest(Free));
        Record.OpenChestTimes = 1;
        Record.OpenChestFoodType = TypeOfFood.Food2;
        // With one opening recorded just the stored dish counts: Food2 is still listed and passes,
        // while Food3 is not and fails.
        Assert.True(Chests.CanOpenChest(Free));
        Record.OpenChestFoodType = TypeOfFood.Food3;
        Assert.False(Chests.CanOpenChest(Free));
        Assert.Empty(Chests.OpenChest(Free));
        Assert.Equal(1, Record.OpenChestTimes);
    }
}
