/*
 * Tests how achievement progress is measured, how levels are claimed and which entry the guide
 * card proposes, all through the IdleAchievementController singleton. The constructor starts a
 * GameRun on a temporary folder and then initialises the controller; xUnit builds a new instance
 * for each test, so this happens before every one. Tests set counters or levels in the user data
 * and read the outcome back through the controller or the record. The guide list belongs to the
 * shared configuration and one test rewrites it, so it is copied at the start and put back in
 * Dispose.
 */
using IdleGame;
using Simmer.Tests.Foundation;

namespace Simmer.Tests.Data;

public sealed class AchievementTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameRun _run;
    private readonly List<int> _guide;

    public AchievementTests()
    {
        _run = new GameRun(_folder).Start();
        Achievements.Init();
        // The spread makes a new list, so clearing the table later does not empty this copy.
        _guide = [.. Table.AchievementGuideDataConfig];
    }

    public void Dispose()
    {
        // The list is refilled in place, which keeps the configuration's own list object. The run
        // is disposed before the folder it was given.
        Table.AchievementGuideDataConfig.Clear();
        Table.AchievementGuideDataConfig.AddRange(_guide);
        _run.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// These are properties, not fields, so each use asks for the current instance and data instead
    /// of keeping a reference from an earlier run.
    /// </summary>
    private static IdleAchievementController Achievements => IdleAchievementController.Instance;
    private static IdleAchievementDataConfig Table => IdleDataConfigController.Instance.AchievementConfig;
    private static IdleUserAchievementData Record => GameRun.Data.GetAchievementData();

    /// <summary>
    /// Global rows are searched before local ones; a type without a level 1 row makes First throw.
    /// </summary>
    private static int FirstId(TypeOfAchievement type) =>
        Table.GlobalAchievementDataConfig.Concat(Table.LocalAchievementDataConfig).First(r => r.Type == type && r.Level == 1).Id;

    [Fact]
    public void Each_type_measures_its_own_counter()
    {
        // The plain counters get different values, 11 to 15 here and 21 below, so a type that
        // reads a neighbour's counter fails.
        Record.ServeCustomerCount = 11;
        GameRun.Data.GetGameDayData().RealPlayGameDays = 12;
        Record.TapDrumCount = 13;
        Record.TapTableCount = 14;
        GameRun.Data.GetCashData().AccumulatedCoinCount = 15;
        var work = GameRun.Data.GetWorkData();
        // One station is open from the start, so two more make the 3 expected for UnlockStation.
        work.AddNewWork();
        work.AddNewWork();
        // Station 0 goes to mega level 2 and station 1 to level 1. Both count as silver, only
        // station 0 as gold, hence 2 and 1 below.
        work.ChangeMegaLevel(true, 0, 2);
        work.ChangeMegaLevel(true, 1, 1);
        // Levels bought at a station not unlocked yet do not count.
        work.UpgradeWorkCountList = [3, 4, 5, 100];
        // Two dishes join the one known from the start, which gives 3 for UnlockDish. Food3 is
        // raised twice and Food2 not at all, so UpgradeDish3 is 2 and UpgradeDish2 stays 0.
        // UpgradeStations is 3 + 4 + 5 = 12, without the 100 of the fourth station.
        var food = GameRun.Data.GetFoodData();
        food.AddNewFoodType(TypeOfFood.Food2);
        food.AddNewFoodType(TypeOfFood.Food3);
        food.AddFoodLevel(TypeOfFood.Food3);
        food.AddFoodLevel(TypeOfFood.Food3);
        var manager = GameRun.Data.GetManagerData();
        manager.UpgradeManagerCount = 21;
        manager.ChangeManagerMegaLevel(1);

        var expected = new Dictionary<TypeOfAchievement, double>
        {
            [TypeOfAchievement.ServeCustomer] = 11,
            [TypeOfAchievement.ManageRestaurant] = 12,
            [TypeOfAchievement.TapDrum] = 13,
            [TypeOfAchievement.TapTable] = 14,
            [TypeOfAchievement.AccumulateProfit] = 15,
            [TypeOfAchievement.UnlockStation] = 3,
            [TypeOfAchievement.UnlockDish] = 3,
            [TypeOfAchievement.UpgradeManager] = 21,
            [TypeOfAchievement.UpgradeStations] = 12,
            [TypeOfAchievement.SilverMegaUpgradeStations] = 2,
            [TypeOfAchievement.GoldMegaUpgradeStations] = 1,
            [TypeOfAchievement.MegaUpgradeManager] = 1,
            [TypeOfAchievement.UpgradeDish1] = 0,
            [TypeOfAchievement.UpgradeDish2] = 0,
            [TypeOfAchievement.UpgradeDish3] = 2,
            [(TypeOfAchievement)99] = 0,
        };
        // The actual values are gathered under the same keys, so one comparison covers every type,
        // including the undefined value 99, which must give 0 and not throw.
        Assert.Equal(expected, expected.ToDictionary(e => e.Key, e => IdleAchievementController.GetCompletedValue(e.Key)));
    }

    /// <summary>
    /// UpgradeDish1 to UpgradeDish8 correspond to Food1 to Food8; a type outside that group must
    /// answer None.
    /// </summary>
    [Theory]
    [InlineData(TypeOfAchievement.UpgradeDish1, TypeOfFood.Food1)]
    [InlineData(TypeOfAchievement.UpgradeDish3, TypeOfFood.Food3)]
    [InlineData(TypeOfAchievement.UpgradeDish8, TypeOfFood.Food8)]
    [InlineData(TypeOfAchievement.TapDrum, TypeOfFood.None)]
    [InlineData(TypeOfAchievement.MegaUpgradeManager, TypeOfFood.None)]
    public void Only_the_research_types_name_a_dish(TypeOfAchievement type, TypeOfFood food) =>
        Assert.Equal(food, IdleAchievementController.GetFoodType(type));

    [Fact]
    public void A_type_walks_its_levels_one_claim_at_a_time_and_stays_on_its_last_once_complete()
    {
        const TypeOfAchievement type = TypeOfAchievement.TapDrum;
        var levels = Achievements.GetAchievementMaxLevel(type);
        Assert.Equal(5, levels);
        var claims = new List<(int, bool)>();
        Achievements.OnCompleteAchievement += (id, dialog) => claims.Add((id, dialog));
        // Claims do not use up the counter: each item in the loop still reports 7.
        Record.TapDrumCount = 7;

        for (var done = 0; done < levels; done++)
        {
            var item = Achievements.GetItemModel(type)!;
            // With no claims the item is level 1, and each claim moves it on by one, so the level
            // is always the number of claims plus one until the last is reached.
            Assert.Equal((done + 1, false, 7d), (item.AchievementModel.Level, item.IsComplete, item.CompletedValues));
            Assert.False(IdleAchievementController.IsCompleteAchievement(item.AchievementModel.Id));
            Achievements.CompleteAchievement(item.AchievementModel.Id, type, false);
            Assert.True(IdleAchievementController.IsCompleteAchievement(item.AchievementModel.Id));
        }
        var last = Achievements.GetItemModel(type)!;
        Assert.Equal((levels, true), (last.AchievementModel.Level, last.IsComplete));
        // The levels of this type have consecutive ids starting at FirstId, and the event passes
        // on the flag given to CompleteAchievement, here false.
        Assert.Equal(Enumerable.Range(FirstId(type), levels).Select(id => (id, false)), claims);
        Assert.Equal(levels, Record.mGlobalAchievementDic[type]);
        Assert.Null(Achievements.GetItemModel((TypeOfAchievement)99));
        Assert.Equal(0, Achievements.GetAchievementMaxLevel((TypeOfAchievement)99));
    }

    [Fact]
    public void A_local_claim_raises_the_restaurant_level_only_and_names_the_card_when_it_claimed()
    {
        // Ids from 10000 up belong to the local list, so this claim must land in the local
        // dictionary and leave no key for the type in the global one.
        var row = IdleAchievementController.GetModelData(10003);
        Assert.Equal(10003, row.Id);
        var claims = new List<(int, bool)>();
        Achievements.OnCompleteAchievement += (id, dialog) => claims.Add((id, dialog));

        Achievements.CompleteAchievement(10003, row.Type, true);

        Assert.Equal([(10003, true)], claims);
        Assert.Equal(1, Record.mLocalAchievementDic[row.Type]);
        Assert.False(Record.mGlobalAchievementDic.ContainsKey(row.Type));
        Assert.Equal(1, Record.GetAchievementLevel(row.Type));
    }

    [Fact]
    public void The_card_proposes_the_first_entry_not_done_and_saves_its_place_in_the_list()
    {
        Table.AchievementGuideDataConfig.Clear();
        // A drum level, a days-played level and a table level.
        Table.AchievementGuideDataConfig.AddRange([17, 9, 22]);
        // TapDrum at level 1 makes entry 17 count as done, so the search passes index 0 and stops
        // at id 9, index 1.
        Record.AddGlobalAchievementLevel(TypeOfAchievement.TapDrum);

        Assert.Equal(9, IdleAchievementController.GetCurAchievementGuideData()!.Id);
        Assert.Equal(1, Record.AchievementGuideIndex);
        Assert.True(IdleAchievementController.CanShowDialog());

        // With all three entries done the saved index becomes 3, the length of the list, and there
        // is nothing left to propose.
        Achievements.CompleteAchievement(9, TypeOfAchievement.ManageRestaurant, true);
        Achievements.CompleteAchievement(22, TypeOfAchievement.TapTable, false);

        Assert.Null(IdleAchievementController.GetCurAchievementGuideData());
        Assert.Equal(3, Record.AchievementGuideIndex);
        Assert.False(IdleAchievementController.CanShowDialog());
    }

    [Fact]
    public void A_served_customer_is_counted_and_announced()
    {
        var heard = 0;
        Achievements.OnAddServeCustomerCount += () => heard++;
        Achievements.AddServeCustomerCount();
        Achievements.AddServeCustomerCount();
        // Two calls must give a stored count of 2, two notifications and a measured value of 2.
        Assert.Equal((2, 2, 2d), (Record.ServeCustomerCount, heard, IdleAchievementController.GetCompletedValue(TypeOfAchievement.ServeCustomer)));
    }
}
