/*
 * Exercises hiring and levelling of super chefs, their income bonuses, outline colours and the
 * level cap. The constructor starts a game, subscribes to the controller's events and then calls
 * Init, so that events raised by Init would be recorded too. Handlers append text to one list,
 * which lets a test check the order and arguments of events together. Levels live in the saved
 * work data, prices and bonuses in the config table, and both are reached through singletons.
 */
using IdleGame;
using Simmer.Engine;
using Simmer.Foundation;
using Simmer.Tests.Foundation;

namespace Simmer.Tests.Data;

public sealed class SuperChefTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameRun _run;
    private readonly List<string> _events = new();

    public SuperChefTests()
    {
        _run = new GameRun(_folder).Start();
        Chefs.OnUnlockNewChef += OnUnlock;
        Chefs.OnUnlockNewChefElse += OnUnlockElse;
        Chefs.OnAllSuperChefIncomeAdditionChanged += OnTotal;
        Chefs.OnUpgradeChef += OnUpgrade;
        Chefs.Init();
    }

    /// <summary>
    /// The handlers come off the shared controller first, so no later event can reach this
    /// instance's list.
    /// </summary>
    public void Dispose()
    {
        Chefs.OnUnlockNewChef -= OnUnlock;
        Chefs.OnUnlockNewChefElse -= OnUnlockElse;
        Chefs.OnAllSuperChefIncomeAdditionChanged -= OnTotal;
        Chefs.OnUpgradeChef -= OnUpgrade;
        _run.Dispose();
        _folder.Dispose();
    }

    private void OnUnlock(int id) => _events.Add($"unlock {id}");
    private void OnUnlockElse(int id, int seat) => _events.Add($"seat {id} {seat}");
    private void OnTotal(double total) => _events.Add($"total {total}");
    private void OnUpgrade(int id) => _events.Add($"upgrade {id}");

    private static IdleSuperChefController Chefs => IdleSuperChefController.Instance;
    private static IdleUserCashData Cash => GameRun.Data.GetCashData();
    /// <summary>
    /// The list index is the chef's level: row 0 describes a chef not yet hired, and its
    /// UpgradeCost is the price of reaching level 1.
    /// </summary>
    private static List<IdleSuperChefModel> Rows(int chefId) => IdleDataConfigController.Instance.SuperChefDataConfig[chefId];

    // What the super chef screen does: check the price, call the controller, then pay.
    private static bool Buy(int chefId)
    {
        // Read before the upgrade, because afterwards the model belongs to the next level and
        // shows that level's price.
        var cost = Chefs.GetSuperChefModel(chefId)!.UpgradeCost;
        if (Chefs.IsSuperChefLevelMax(chefId) || Cash.GetSpecialMoney() < cost) return false;
        Chefs.UpgradeSuperChef(chefId);
        // The flag gives the direction: false spends the amount, true adds it.
        Cash.ChangeSpecialMoney(false, cost);
        return true;
    }

    [Fact]
    public void Chefs_are_hired_in_id_order_and_levelled_with_special_money_raising_the_income_of_every_station()
    {
        // The total is a multiplier that starts at 1, and Init raises no event when nobody is
        // hired.
        Assert.Equal((1d, 0), (Chefs.AllSuperChefIncomeAddition, Chefs.UnlockedSuperChefCount));
        Assert.Empty(_events);
        Assert.True(Chefs.CanShowUnlockBtn(1));
        Assert.False(Chefs.CanShowUnlockBtn(2));
        Assert.False(IdleSuperChefController.CanUpgradeFirstChef());

        // Exactly enough for two steps of chef 1, so the balance ends at 0 and the third purchase
        // is refused.
        Cash.ChangeSpecialMoney(true, Rows(1)[0].UpgradeCost + Rows(1)[1].UpgradeCost);
        Assert.True(IdleSuperChefController.CanUpgradeFirstChef());
        Assert.True(Buy(1));
        var seat = Chefs.GetChefWokrIndex(1);
        Assert.InRange(seat, 0, 7);
        // Hiring raises four events in this order; a later level raises only the last two, since
        // unlock and seat belong to the first step.
        Assert.Equal(["unlock 1", $"seat 1 {seat}", $"total {1 + Rows(1)[1].NormalAdditionValue}", "upgrade 1"], _events);
        Assert.Equal((1, 1), (Chefs.GetSuperChefLevel(1), Chefs.UnlockedSuperChefCount));
        Assert.True(Chefs.CanShowUnlockBtn(2));
        Assert.Equal(Rows(1)[1].UpgradeCost, Cash.GetSpecialMoney());

        _events.Clear();
        Assert.True(Buy(1));
        Assert.Equal([$"total {1 + Rows(1)[2].NormalAdditionValue}", "upgrade 1"], _events);
        Assert.Equal(0d, Cash.GetSpecialMoney());
        Assert.False(Buy(1));

        // Two chefs add their shares: 1 + level-2 chef 1 + level-1 chef 2.
        Cash.ChangeSpecialMoney(true, Rows(2)[0].UpgradeCost);
        Assert.True(Buy(2));
        var expected = 1 + Rows(1)[2].NormalAdditionValue + Rows(2)[1].NormalAdditionValue;
        // Compared to 12 decimals because the order of floating-point additions may differ.
        Assert.Equal(expected, Chefs.AllSuperChefIncomeAddition, 12);

        // A restart counts again from the saved levels.
        Chefs.Init();
        Assert.Equal((expected, 2), (Chefs.AllSuperChefIncomeAddition, Chefs.UnlockedSuperChefCount));
    }

    [Fact]
    public void A_hired_id_the_table_lacks_adds_nothing_and_reads_as_neutral()
    {
        // Written straight into the saved levels, since id 99 has no row to upgrade from. Neutral
        // means a factor of 1 and a black outline.
        GameRun.Data.GetWorkData().SuperChefDic[99] = 3;
        Chefs.Init();
        Assert.Equal(1d, Chefs.AllSuperChefIncomeAddition);
        Assert.Empty(_events);
        Assert.Equal(1d, Chefs.GetChefAdditionValue(99, TypeOfFood.Food1));
        Assert.Equal(Color.Black, Chefs.GetSuperChefOutlineColor(99));
    }

    [Fact]
    public void The_favourite_bonus_counts_only_for_a_hired_chef_at_its_own_station_cooking_its_favourite()
    {
        var seat = Chefs.GetChefWokrIndex(3);
        // The modulo keeps the station within 0 to 7 and always different from the seat: seat 7
        // gives 0.
        var other = (seat + 1) % 8;
        var favourite = Chefs.GetChefFavoriteFood(3);
        Assert.Equal(TypeOfFood.Food3, favourite);
        // The chef's seat is known before hiring, but the station reports chef 0 until then.
        Assert.Equal(0, Chefs.GetWorkChefId(seat));
        Assert.Equal(1d, Chefs.GetChefFavoriteAdditionValue(seat, 3, favourite));

        Chefs.UpgradeSuperChef(3);
        Assert.Equal(3, Chefs.GetWorkChefId(seat));
        Assert.Equal(Rows(3)[1].FavoriteAdditionValue, Chefs.GetChefFavoriteAdditionValue(seat, 3, favourite));
        // Guards the checks around it: with a bonus of 1, granted and refused would look the same.
        Assert.NotEqual(1d, Rows(3)[1].FavoriteAdditionValue);
        Assert.Equal(1d, Chefs.GetChefFavoriteAdditionValue(seat, 3, TypeOfFood.Food4));
        Assert.Equal(1d, Chefs.GetChefFavoriteAdditionValue(other, 3, favourite));
        Assert.Equal(1d, Chefs.GetChefFavoriteAdditionValue(seat, 99, favourite));
        // This lookup takes no station; it picks the favourite or the normal value by food alone.
        Assert.Equal(Rows(3)[1].FavoriteAdditionValue, Chefs.GetChefAdditionValue(3, favourite));
        Assert.Equal(Rows(3)[1].NormalAdditionValue, Chefs.GetChefAdditionValue(3, TypeOfFood.Food4));
    }

    [Theory]
    [InlineData(1, "#f0e7d0")]
    [InlineData(5, "#eeba2e")]
    [InlineData(7, "#eeba2e")]
    public void The_outline_colour_follows_the_rank_of_the_current_level_up_to_rank_five(int rank, string colour)
    {
        var row = Rows(4)[0];
        // The row belongs to the shared table, so the rank is put back even when the assertion
        // fails; other tests would otherwise read the changed one.
        var kept = row.ChefRank;
        row.ChefRank = rank;
        try
        {
            Assert.Equal(ColorUtil.HexToColor(colour), Chefs.GetSuperChefOutlineColor(4));
        }
        finally
        {
            row.ChefRank = kept;
        }
    }

    [Fact]
    public void The_last_level_ends_the_upgrades()
    {
        // Levels run from 0 to Count - 1, so this is one step below the top: with 5 rows it sets
        // 3, and one upgrade reaches 4.
        GameRun.Data.GetWorkData().SuperChefDic[1] = Rows(1).Count - 2;
        Assert.False(Chefs.IsSuperChefLevelMax(1));
        Chefs.UpgradeSuperChef(1);
        Assert.True(Chefs.IsSuperChefLevelMax(1));
        // Ample money leaves the level cap as the reason for the refusal.
        Cash.ChangeSpecialMoney(true, 1e9);
        Assert.False(IdleSuperChefController.CanUpgradeFirstChef());
    }
}
