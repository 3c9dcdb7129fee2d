/*
 * Checks the prestige controller: its coin target, the reward formula, the diamond prices and the
 * stop after the last table row. The constructor starts a run, initialises the controllers and
 * records each prestige event in a list. Tests then set the level, the card or the spent coins
 * directly in the records, call the controller, and read the records back. The controllers and
 * records are reached through singletons, so a level or card change has to be followed by Init
 * before the controller is asked for results.
 */
using IdleGame;
using Simmer.Tests.Foundation;

namespace Simmer.Tests.Data;

public sealed class PrestigeTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameRun _run;
    /// <summary>
    /// Holds the argument of each prestige event in order: false for a prestige without reset, true
    /// for one with it.
    /// </summary>
    private readonly List<bool> _prestiges = new();

    public PrestigeTests()
    {
        // The records must be loaded first, since the controllers' Init calls work from them.
        _run = new GameRun(_folder).Start();
        Prestige.Init();
        IdleCardController.Instance.Init();
        Prestige.OnUpgradePrestige += _prestiges.Add;
    }

    /// <summary>
    /// The controller is a singleton that outlives this instance, so the handler has to come off.
    /// The second method group makes a new delegate, but it equals the first because target and
    /// method are the same.
    /// </summary>
    public void Dispose()
    {
        Prestige.OnUpgradePrestige -= _prestiges.Add;
        _run.Dispose();
        _folder.Dispose();
    }

    private static IdlePrestigeController Prestige => IdlePrestigeController.Instance;
    private static IdleUserCashData Cash => GameRun.Data.GetCashData();
    private static IdleUserRestaurantData Restaurant => GameRun.Data.GetRestaurantData();
    private static int RowCount => IdleDataConfigController.Instance.PrestigeDataConfig[0].Count;

    /// <summary>
    /// Init runs again after the level is set, so that the target and base reward become those of
    /// the new level's row.
    /// </summary>
    private static void AtLevel(int level)
    {
        Restaurant.CurRestaurantPrestigeLevel = level;
        Prestige.Init();
    }

    // The special-money card at a level (0: none) gives the reward its multiplier.
    private static void SpecialMoneyCard(int level)
    {
        // The level is written to the saved card first; Init then lets the card controller take up
        // the new multiplier.
        GameRun.Data.GetChestCardData().CardSavedDic[10].CardLevel = level;
        IdleCardController.Instance.Init();
    }

    [Theory]
    // The target is 10^Factor in single precision: Factor 12 and 15 are not exact powers of ten.
    [InlineData(0, 999_999_995_904d, 50)]
    [InlineData(1, 9_999_999_827_968d, 75)]
    [InlineData(3, 999_999_986_991_104d, 125)]
    [InlineData(12, 9.999999680285692e37, 350)]
    // Every row taken: the level past the last row reads the last row.
    [InlineData(13, 9.999999680285692e37, 350)]
    public void The_target_and_base_reward_are_those_of_the_row_at_the_level(int level, double target, int baseReward)
    {
        AtLevel(level);
        Assert.Equal(target, Prestige.mTagetPrestigeCoinCount);
        Assert.Equal(baseReward, Prestige.mSliverTicketBaseCount);
        // With 13 rows the last index is 12, so level 12 is not yet the maximum and level 13 is,
        // although both show the same target and reward.
        Assert.Equal(level >= RowCount, Prestige.IsMaxPrestigeLevel());
    }

    /// <summary>
    /// The expected values follow (100 + ln(square root of progress) x base reward) x card
    /// multiplier, with the fraction dropped. Progress 4 gives ln(2), and the base reward at level
    /// 0 is 50. Progress 0.5 would make the logarithm negative, about -17, yet the row expects 100:
    /// progress below 1 takes nothing off.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, false)] // no coins spent: the logarithm's minus infinity gives the base 100
    [InlineData(0.5, 0, 100, false)]
    [InlineData(1, 0, 100, true)]
    [InlineData(1, 2, 120, true)] // 1.2 in single precision is a hair above 1.2
    [InlineData(4, 2, 161, true)] // ln(2) x 50 = 34.66: 134.66 x 1.2 = 161.59
    [InlineData(4, 0, 134, true)]
    [InlineData(1e6, 5, 779, true)] // ln(1000) x 50 = 345.39: 445.39 x 1.75 = 779.43
    public void The_reward_grows_with_the_log_of_the_progress_and_the_card_multiplier(double progress, int cardLevel, double reward, bool can)
    {
        // Has to come before the spent coins are set, because they are computed from this level's
        // target.
        AtLevel(0);
        SpecialMoneyCard(cardLevel);
        Cash.CurPrestigeSpendCoinCount = progress * Prestige.mTagetPrestigeCoinCount;
        // Compared to nine decimals, since multiplying by the target and dividing again may not
        // return the exact number.
        Assert.Equal(progress, Prestige.GetPrestigeProgress(), 9);
        Assert.Equal(reward, Prestige.GetSpecialMoneyRewardCount());
        // The target itself is enough: progress 1 may prestige and 0.5 may not, even though both
        // show a reward of 100.
        Assert.Equal(can, IdlePrestigeController.CanUpgradePrestige());
    }

    [Fact]
    public void Prestiges_without_reset_keep_the_run_and_its_reward_and_pay_the_listed_prices_in_turn_then_the_last_until_a_reset()
    {
        AtLevel(0);
        Cash.CurPrestigeSpendCoinCount = 4 * Prestige.mTagetPrestigeCoinCount;
        Cash.ChangeCoin(true, 1234);
        var spent = Cash.CurPrestigeSpendCoinCount;
        var prices = new List<double>();
        for (var i = 0; i < 7; i++)
        {
            // The price is read before the upgrade, because each upgrade without reset moves it on
            // to the next listed one. Seven rounds cover the five listed prices and two repeats of
            // the last.
            prices.Add(Prestige.GetPrestigeDiamondPrice());
            // The level rises each round but the reward stays at 134, so the target and base
            // reward of level 0 remain in use. With the row of level 1, the same coins would be
            // 0.4 of the target and give 100.
            Assert.Equal(134, Prestige.GetSpecialMoneyRewardCount());
            Prestige.UpgradePrestige(false, Prestige.GetSpecialMoneyRewardCount());
        }
        Assert.Equal([50d, 100, 200, 300, 500, 500, 500], prices);
        Assert.Equal((7, 7), (Restaurant.CurRestaurantPrestigeLevel, Restaurant.CurPrestigeDiamondTimes));
        Assert.Equal(7 * 134d, Cash.GetSpecialMoney());
        Assert.Equal((spent, 1234d), (Cash.CurPrestigeSpendCoinCount, Cash.GetCoin()));
        Assert.Equal(Enumerable.Repeat(false, 7), _prestiges);

        // A reset starts the count again: the next one costs the first price.
        Prestige.UpgradePrestige(true, 134);
        Assert.Equal((8, 0), (Restaurant.CurRestaurantPrestigeLevel, Restaurant.CurPrestigeDiamondTimes));
        Assert.Equal(0d, Cash.CurPrestigeSpendCoinCount);
        Assert.Equal(50d, Prestige.GetPrestigeDiamondPrice());
        Assert.True(_prestiges[^1]);
    }

    [Fact]
    public void From_the_last_row_a_prestige_reaches_the_row_count_where_neither_kind_is_made_and_the_level_saves_and_loads_as_it_is()
    {
        // Starts on index 12, the last row, from which one more prestige is still allowed.
        AtLevel(RowCount - 1);
        Cash.CurPrestigeSpendCoinCount = double.MaxValue; // past even the last target
        Assert.True(IdlePrestigeController.CanUpgradePrestige());
        Prestige.UpgradePrestige(false, 500);
        Assert.Equal(RowCount, Prestige.GetCurrentPrestigeLevel());
        Assert.True(Prestige.IsMaxPrestigeLevel());
        Assert.False(IdlePrestigeController.CanUpgradePrestige());

        // Both kinds are refused at the row count: level and special money stay as they were, no
        // event is raised, and each call logs one line, hence the count of 2 below.
        Prestige.UpgradePrestige(false, 500);
        Prestige.UpgradePrestige(true, 500);
        Assert.Equal((RowCount, 500d), (Prestige.GetCurrentPrestigeLevel(), Cash.GetSpecialMoney()));
        Assert.Equal([false], _prestiges);
        Assert.Equal(2, _run.Lines.Count(l => l.Contains("is the last one", StringComparison.Ordinal)));

        // Saves and loads again within the same run. Level 13 is one past the last row index but
        // still valid, so loading must neither lower it nor log it as outside the table.
        GameRun.Data.SaveData();
        GameRun.Data.Init();
        Prestige.Init();
        Assert.Equal(RowCount, Prestige.GetCurrentPrestigeLevel());
        Assert.True(Prestige.IsMaxPrestigeLevel());
        Assert.DoesNotContain(_run.Lines, l => l.Contains("outside the prestige table", StringComparison.Ordinal));
    }
}
