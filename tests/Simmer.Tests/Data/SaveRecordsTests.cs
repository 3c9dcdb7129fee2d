/*
 * Checks how the player's records load, repair themselves, save and are trimmed by a prestige, and
 * supplies the GameRun and FixedDraw helpers other tests use. Many tests take two runs over one
 * folder: the first, often without Start, puts values into the save file and calls Sync; the
 * second calls Start, which loads the records, and the test reads them. Records, tables and the
 * save file are reached through singletons, and the seat draw through a static field, so helpers
 * and tests undo what they change.
 */
using IdleGame;
using Simmer.Engine;
using Simmer.Foundation;
using Simmer.Tests.Foundation;
using Simmer.Tests.Tracking;
using static IdleGame.IdleUserDataSaveConst;

namespace Simmer.Tests.Data;

/// <summary>A game run over a temporary data folder: fresh engine, tables loaded, records not yet loaded.</summary>
public sealed class GameRun : IDisposable
{
    private readonly HeadlessPlayer _player;
    /// <summary>
    /// A field initializer runs before the constructor body, so lines logged while the player and
    /// the tables are set up are captured too.
    /// </summary>
    private readonly LogCapture _log = new(LogLevel.Debug);

    /// <summary>
    /// The order matters: the player first, then the folder as the data path, then the tables. A
    /// fixed default time makes stored deadlines predictable.
    /// </summary>
    public GameRun(TempFolder folder, DateTime? utc = null)
    {
        _player = new HeadlessPlayer(clock: new ManualClock(utc ?? new DateTime(2026, 3, 1, 12, 0, 0)));
        folder.Configure();
        // Records are left alone here, so a test can fill the save file or change tables and
        // settings before Start. A failed table load stops the test at once with its message.
        var result = IdleDataConfigController.Instance.Init();
        Assert.True(result.IsSuccess, result.Message);
    }

    public HeadlessPlayer Player => _player;
    public static IdleUserDataController Data => IdleUserDataController.Instance;
    /// <summary>
    /// This is the same object the records load from, so values put in before Start are seen in the
    /// same run even without Sync.
    /// </summary>
    public static SaveFile File => EasyDataHelper.Instance.GetKV3Helper();
    public long Now => TimeUtils.GetCurrentUTSeconds();

    /// <summary>What the loading component does: the play-day record first, then (after the tables) the rest.</summary>
    public GameRun Start()
    {
        Data.InitBeforeDataConfig();
        Data.Init();
        // Returns the run itself so that a using statement can create and start it in one
        // expression.
        return this;
    }

    public IReadOnlyList<string> Lines => _log.Lines;

    public void Dispose()
    {
        _log.Dispose();
        _player.Dispose();
    }
}

/// <summary>A seat draw that always answers the same station, or fails when none is given.</summary>
internal sealed class FixedDraw(int? station) : Random
{
    /// <summary>
    /// Ignores the range asked for. With no station given it throws, which makes loading fail
    /// part-way on purpose. The other overloads of Next are not replaced.
    /// </summary>
    public override int Next(int minValue, int maxValue) => station ?? throw new InvalidOperationException("the draw failed");

    /// <summary>Puts this draw in place for the seat repair until disposed.</summary>
    public static IDisposable Use(int? station)
    {
        // The draw is a static field shared by all runs, so it must be restored on disposal or it
        // would leak into later tests.
        IdleUserWorkData.Rng = new FixedDraw(station);
        return new Restore();
    }

    private sealed class Restore : IDisposable
    {
        /// <summary>
        /// Puts back the game's usual generator, not the one found earlier, so nested uses do not
        /// stack.
        /// </summary>
        public void Dispose() => IdleUserWorkData.Rng = IdleRandom.Random;
    }
}

public class SaveRecordsTests
{
    /// <summary>
    /// The keys a prestige removes from storage. They describe the current run of restaurant 0;
    /// lifetime values, such as accumulated coins, dish levels and upgrade counts, are not among
    /// them.
    /// </summary>
    private static readonly string[] PrestigeDeletedKeys =
    {
        "0" + COIN_COUNT, "0" + UNLOCK_WORKS_LEVEL, "0" + UNLOCK_WORKS_MEGA_LEVEL, "0" + UNLOCK_WORKS_FOOD_TYPE,
        "0" + UNLOCK_WORKS_STORED_COIN, "0" + EACH_WORK_UPGRADE_TYPE, "0" + EACH_WORK_SUPER_CHEF_ID_DIC,
        "0" + RESEARCHING_FOOD_TYPE, "0" + RESEARCHING_FOOD_END_TIME, "0" + UNLOCK_FOODS_TYPE,
        "0" + MANAGER_LEVEL, "0" + MANAGER_MEGA_LEVEL, "0" + SPEED_MANAGER_END_TIME, "0" + MANAGER_UPGRADE_TYPE,
        "0" + AD_BOOST_END_TIME, "0" + LAST_OFFLINE_TIME,
    };

    // Every key the save file holds after a save, exactly as written (per-restaurant ones with the "0" prefix).
    private static readonly string[] AllKeys =
    {
        "IDLE_RESTAURANT_CURRENT_RESTAURANT_INDEX", "0IDLE_RESTAURANT_CURRENT_PRESTIGE_LEVEL",
        "0IDLE_RESTAURANT_CURRENT_PRESTIGE_DIAMOND_TIMES", "0IDLE_RESTAURANT_COIN_COUNT", "IDLE_RESTAURANT_DIAMOND_COUNT",
        "0IDLE_RESTAURANT_ACCUMULATED_COIN_COUNT", "0IDLE_RESTAURANT_CURRENT_PRESTIGE_ACCUMULATED_COIN_COUNT",
        "0IDLE_RESTAURANT_SPECIAL_MONEY_COUNT", "0IDLE_RESTAURANT_UNLOCK_WORKS_LEVEL", "0IDLE_RESTAURANT_UNLOCK_WORKS_MEGA_LEVEL",
        "0IDLE_RESTAURANT_UNLOCK_WORKS_FOOD_TYPE", "0IDLE_RESTAURANT_UNLOCK_WORKS_STORED_COIN",
        "0IDLE_RESTAURANT_EACH_WORK_UPGRADE_TYPE", "0IDLE_RESTAURANT_SUPER_CHEF_DICTION",
        "0IDLE_RESTAURANT_EACH_WORK_SUPER_CHEF_ID_DIC", "IDLE_RESTAURANT_GAME_START_LOG",
        "0IDLE_RESTAURANT_UPGRADE_WORK_COUNT_LIST", "0IDLE_RESTAURANT_FOODS_TYPE_LEVEL",
        "0IDLE_RESTAURANT_RESEARCHING_FOOD_TYPE", "0IDLE_RESTAURANT_RESEARCHING_FOOD_END_TIME",
        "0IDLE_RESTAURANT_UNLOCK_FOODS_TYPE", "0IDLE_RESTAURANT_MANAGER_LEVEL", "0IDLE_RESTAURANT_MANAGER_MEGA_LEVEL",
        "0IDLE_RESTAURANT_SPEED_MANAGER_END_TIME", "0IDLE_RESTAURANT_MANAGER_UPGRADE_TYPE",
        "0IDLE_RESTAURANT_UPGRADE_MANAGER_COUNT", "0IDLE_RESTAURANT_AD_BOOST_END_TIME", "0IDLE_RESTAURANT_LAST_OFFLINE_TIME",
        "IDLE_RESTAURANT_DAILY_FREE_REWARD_TIME", "IDLE_RESTAURANT_STORE_WATCH_AD_TIMES",
        "IDLE_RESTAURANT_GLOBAL_ACHIEVEMENT_DIC", "0IDLE_RESTAURANT_LOCAL_ACHIEVEMENT_DIC",
        "0IDLE_RESTAURANT__ACHIEVEMENT_GUIDE_INDEX", "IDLE_RESTAURANT_SERVE_CUSTOMER_COUNT", "IDLE_RESTAURANT_TAP_DRUM_COUNT",
        "IDLE_RESTAURANT_TAP_TABLE_COUNT", "IDLE_RESTAURANT_LAST_LOG_IN_TIME", "IDLE_RESTAURANT_REAL_PLAY_GAME_DAYS",
        "IDLE_RESTAURANT_TOTAL_PLAY_GAME_TIME", "IDLE_RESTAURANT_SAVED_CARD_DIC", "0IDLE_RESTAURANT_PURCHASE_CHEST_TIMES",
        "0IDLE_RESTAURANT_OPEN_CHEST_TIMES", "0IDLE_RESTAURANT_OPEN_CHEST_FOOD_TYPE", "IDLE_RESTAURANT_NEXT_FREE_CHEST_TIME",
        "IDLE_RESTAURANT_LANGUEAGE_TYPE", "IDLE_RESTAURANT_IS_SOUND_ON", "IDLE_RESTAURANT_IS_MUSIC_ON",
        "IDLE_RESTAURANT_GUIDE_IDS", "IDLE_RESTAURANT_CUR_GUIDE_ID",
    };

    [Fact]
    public void First_start_takes_every_default()
    {
        using var folder = new TempFolder();
        using var run = new GameRun(folder).Start();
        var d = GameRun.Data;
        // The deadlines below are compared exactly, which works because the manual clock stands at
        // the same second as during loading.
        var load = run.Now;

        Assert.Equal((0d, 0d, 0d), (d.GetCashData().GetCoin(), d.GetCashData().GetDiamond(), d.GetCashData().GetSpecialMoney()));
        var work = d.GetWorkData();
        Assert.Equal(new[] { 1 }, work.GetCurWorkLevelList());
        Assert.Equal(new[] { 0 }, work.GetCurWorkMegaLevelList());
        Assert.Equal(new[] { TypeOfFood.Food1 }, work.UnlockWorksFoodType);
        Assert.Equal(new[] { 0d }, work.mUnlockWorksStoredCoin);
        // Upgrade counts exist for eight stations from the start, while the four station lists
        // hold an entry for the one unlocked station.
        Assert.Equal(Enumerable.Repeat(1, 8), work.UpgradeWorkCountList);
        Assert.Equal(8, work.WorksSuperChefIdSort.Count);
        // Seats are drawn at random, so both sides are sorted: the test asks that each chef sits
        // somewhere, not where. An empty seat holds no positive id and is filtered out.
        Assert.Equal(IdleSuperChefController.Instance.GetCurRestaurantChefIdList().Order(), work.WorksSuperChefIdSort.Where(id => id > 0).Order());
        Assert.Equal(1, d.GetManagerData().GetManagerLevel());
        Assert.Equal(1, d.GetManagerData().UpgradeManagerCount);
        Assert.Equal(new Dictionary<TypeOfFood, int> { [TypeOfFood.Food1] = 0 }, d.GetFoodData().mFoodTypeLevel);
        Assert.Equal(TypeOfFood.None, d.GetFoodData().GetResearchingFoodType());
        // The first free reward is due 240 seconds after loading, and the first free chest after
        // 180.
        Assert.Equal(load + 240, d.GetStoreData().DailyFreeRewardTime);
        Assert.Equal(load + 180, d.GetChestCardData().NextFreeChestTime);
        var cardIds = IdleCardController.Instance.RestaurantIndexCardData[0];
        // Each card of restaurant 0 in the tables has an entry from the start, at level 0 and
        // count 0, so callers can look one up without checking.
        Assert.Equal(cardIds.Order(), d.GetChestCardData().CardSavedDic.Keys.Order());
        Assert.All(d.GetChestCardData().CardSavedDic.Values, c => Assert.Equal((0, 0), (c.CardLevel, c.CardCount)));
        Assert.True(d.GetOtherData().IsMusicOn && d.GetOtherData().IsSoundOn);
        Assert.Equal(-1, d.GetOtherData().CurGuideID);
        Assert.Equal(1, d.GetGameDayData().RealPlayGameDays);
        Assert.Single(run.Lines, l => l == "[EventLogger_GameTrack]-OnStartGameLevel: level->ku_station_1");
    }

    [Fact]
    public void Every_key_round_trips_through_a_fresh_run_under_its_exact_text()
    {
        using var folder = new TempFolder();
        using (var run = new GameRun(folder).Start())
        {
            var d = GameRun.Data;
            d.GetRestaurantData().CurRestaurantPrestigeLevel = 3;
            d.GetRestaurantData().CurPrestigeDiamondTimes = 2;
            var cash = d.GetCashData();
            cash.ChangeCoin(true, 1234.5);
            // Leaves 1234.25 coins, with 1234.5 earned and 0.25 spent, three different numbers
            // that would show up if two keys were swapped.
            cash.ChangeCoin(false, 0.25);
            cash.ChangeDiamond(true, 77);
            cash.ChangeSpecialMoney(true, 9.75);
            d.GetFoodData().AddNewFoodType(TypeOfFood.Food2);
            d.GetFoodData().AddFoodLevel(TypeOfFood.Food1);
            d.GetFoodData().ChangeResearchingFoodType(TypeOfFood.Food2);
            d.GetFoodData().ChangeRearchingEndTime(123456789);
            var work = d.GetWorkData();
            // The station takes Food2 because that dish was unlocked above; adding it earlier
            // would change the dish list expected after loading.
            work.AddNewWork();
            work.ChangeLevel(true, 1, 20);
            work.ChangeMegaLevel(true, 0, 1);
            work.ChangeStoredCoin(1, true, 5e20);
            work.WorkUpgradeTypes = TypeOfUpgrade.x50;
            work.SuperChefDic[2] = 4;
            // Nine steps from level 1 give level 10, and the upgrade count, which also starts at
            // 1, reaches 10 as well.
            d.GetManagerData().ChangeManagerLevel(true, 9);
            d.GetManagerData().ChangeManagerMegaLevel(1);
            d.GetManagerData().ChangeSpeedManagerEndTime(99);
            d.GetManagerData().LastUpgradeType = TypeOfUpgrade.Max;
            d.GetBoostData().ChangeAdBoostEndTime(555);
            d.GetOfflineData().ChangeLastOfflineTime(444);
            d.GetStoreData().WatchAdTimes["Diamond30"] = 2;
            var ach = d.GetAchievementData();
            ach.AddGlobalAchievementLevel(TypeOfAchievement.ServeCustomer);
            ach.AddLocalAchievementLevel(TypeOfAchievement.UnlockStation);
            ach.AchievementGuideIndex = 3;
            ach.ServeCustomerCount = 12;
            ach.AddTapDrumCount();
            ach.AddTapTableCount();
            d.GetGameDayData().TotalPlayGameTime = 3600;
            var chest = d.GetChestCardData();
            chest.CardSavedDic[1].CardLevel = 2;
            chest.CardSavedDic[1].CardCount = 3;
            chest.PurchaseChestTimes = 4;
            chest.OpenChestTimes = 5;
            chest.OpenChestFoodType = TypeOfFood.Food3;
            d.GetOtherData().IsMusicOn = false;
            d.GetOtherData().CurLanguageType = LanguageType.TC;
            d.GetOtherData().AddGuideID(10);
            d.SaveData();
            // AllKeys spells the keys out instead of using the constants, so a changed constant
            // fails here; a save under the old text would otherwise no longer be found. Sorting
            // both sides makes this a check for missing and extra keys, not for order.
            Assert.Equal(AllKeys.Order(), GameRun.File.GetKeys().Order());
        }

        // A second run over the same folder, so the values below come from the file.
        using (new GameRun(folder).Start())
        {
            var d = GameRun.Data;
            Assert.Equal((3, 2), (d.GetRestaurantData().CurRestaurantPrestigeLevel, d.GetRestaurantData().CurPrestigeDiamondTimes));
            var cash = d.GetCashData();
            Assert.Equal((1234.25, 77d, 9.75, 1234.5, 0.25), (cash.GetCoin(), cash.GetDiamond(), cash.GetSpecialMoney(), cash.AccumulatedCoinCount, cash.CurPrestigeSpendCoinCount));
            var food = d.GetFoodData();
            Assert.Equal(new[] { TypeOfFood.Food1, TypeOfFood.Food2 }, food.GetUnlockFoodTypeList());
            Assert.Equal((1, 0), (food.GetFoodLevel(TypeOfFood.Food1), food.GetFoodLevel(TypeOfFood.Food2)));
            Assert.Equal((TypeOfFood.Food2, 123456789L), (food.GetResearchingFoodType(), food.GetResearchingEndTime()));
            var work = d.GetWorkData();
            Assert.Equal(new[] { 1, 21 }, work.GetCurWorkLevelList());
            Assert.Equal(new[] { 1, 0 }, work.GetCurWorkMegaLevelList());
            Assert.Equal(new[] { TypeOfFood.Food1, TypeOfFood.Food2 }, work.UnlockWorksFoodType);
            // 5e20 is beyond the range of a 64-bit integer, so stored coins have to pass through
            // the file as a double.
            Assert.Equal(5e20, work.GetWorkStoredCoin(1));
            Assert.Equal(TypeOfUpgrade.x50, work.WorkUpgradeTypes);
            Assert.Equal(4, work.SuperChefDic[2]);
            Assert.Equal(21, work.UpgradeWorkCountList[1]);
            var m = d.GetManagerData();
            // The level and the upgrade count are both 10, but they are stored under separate keys
            // and part ways after a prestige.
            Assert.Equal((10, 1, 99L, TypeOfUpgrade.Max, 10), (m.GetManagerLevel(), m.GetManagerMegaLevel(), m.GetSpeedManagerEndTime(), m.LastUpgradeType, m.UpgradeManagerCount));
            Assert.Equal((555L, 444L), (d.GetBoostData().GetAdBoostEndTime(), d.GetOfflineData().GetLastOfflineData()));
            Assert.Equal(2, d.GetStoreData().WatchAdTimes["Diamond30"]);
            var ach = d.GetAchievementData();
            Assert.Equal((1, 1, 3, 12, 1, 1), (ach.GetAchievementLevel(TypeOfAchievement.ServeCustomer), ach.GetAchievementLevel(TypeOfAchievement.UnlockStation), ach.AchievementGuideIndex, ach.ServeCustomerCount, ach.TapDrumCount, ach.TapTableCount));
            Assert.Equal(3600, d.GetGameDayData().TotalPlayGameTime);
            var chest = d.GetChestCardData();
            Assert.Equal((2, 3), (chest.CardSavedDic[1].CardLevel, chest.CardSavedDic[1].CardCount));
            Assert.Equal((4, 5, TypeOfFood.Food3), (chest.PurchaseChestTimes, chest.OpenChestTimes, chest.OpenChestFoodType));
            var other = d.GetOtherData();
            Assert.False(other.IsMusicOn);
            Assert.Equal(LanguageType.TC, other.CurLanguageType);
            Assert.Equal(10, other.CurGuideID);
            Assert.Equal(new HashSet<int> { 10 }, other.GuideIDs);
        }
    }

    [Fact]
    public void Loading_repairs_an_earlier_save()
    {
        using var folder = new TempFolder();
        // The run is not started, so no record loads and the file holds just what is put in here.
        using (new GameRun(folder))
        {
            var f = GameRun.File;
            f.Save("0" + UNLOCK_WORKS_LEVEL, new List<int> { 30, 5 });
            // Loading lifts each count to at least its station's level: 10 becomes 30 for the
            // first station, while 9 stays for the second, which is at level 5.
            f.Save("0" + UPGRADE_WORK_COUNT_LIST, new List<int> { 10, 9, 1, 1, 1, 1, 1, 1 });
            // One entry short of eight stations, so loading has to bring the list to full length.
            f.Save("0" + EACH_WORK_SUPER_CHEF_ID_DIC, new List<int> { 1, 2, 3, 4, 5, 6, 7 });
            f.Save("0" + MANAGER_LEVEL, 12);
            // Below the manager level of 12, so it is raised to 12.
            f.Save("0" + UPGRADE_MANAGER_COUNT, 4);
            f.Save(GUIDE_IDS, new HashSet<int> { 10, 20, 999 });
            // The unknown id 999 is dropped from the set of guide ids but kept as the current id.
            f.Save(CUR_GUIDE_ID, 999);
            // Card 1 keeps its saved level and count, and the cards missing here are added from
            // the tables.
            f.Save(SAVED_CARD_DIC, new Dictionary<int, IdleCardSaveModel> { [1] = new() { CardId = 1, CardLevel = 3, CardCount = 2 } });
            // Marks the first station's start as already reported, so loading must not log it
            // again.
            f.Save(GAME_START_LOG, true);
            // Text where a number belongs does not stop the load; the coins read as 0.
            f.Save("0" + COIN_COUNT, "not a number");
            // Writes the values to disk before this run ends, as the next run reads them from
            // there.
            Assert.True(f.Sync());
        }

        using var run = new GameRun(folder).Start();
        var d = GameRun.Data;
        Assert.Equal(new[] { 30, 9, 1, 1, 1, 1, 1, 1 }, d.GetWorkData().UpgradeWorkCountList);
        Assert.Equal(8, d.GetWorkData().WorksSuperChefIdSort.Count);
        Assert.Equal(12, d.GetManagerData().UpgradeManagerCount);
        Assert.Equal(new HashSet<int> { 10, 20 }, d.GetOtherData().GuideIDs);
        Assert.Equal(999, d.GetOtherData().CurGuideID);
        var cards = d.GetChestCardData().CardSavedDic;
        Assert.Equal((3, 2), (cards[1].CardLevel, cards[1].CardCount));
        Assert.Equal(IdleCardController.Instance.RestaurantIndexCardData[0].Count, cards.Count);
        Assert.Equal(0d, d.GetCashData().GetCoin());
        Assert.DoesNotContain(run.Lines, l => l.Contains("OnStartGameLevel", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_null_reads_as_the_default_with_one_log_line()
    {
        using var folder = new TempFolder();
        using (new GameRun(folder))
        {
            // Puts the key in the file with a null value, which is a different case from an absent
            // key.
            GameRun.File.Save<List<int>>("0" + UNLOCK_WORKS_MEGA_LEVEL, null!);
            GameRun.File.Save<Dictionary<int, int>>("0" + SUPER_CHEF_DICTION, null!);
            GameRun.File.Save<HashSet<int>>(GUIDE_IDS, null!);
            GameRun.File.Sync();
        }

        using var run = new GameRun(folder).Start();
        var d = GameRun.Data;
        // The mega level list does not stay empty: it gets one entry for the one unlocked station.
        Assert.Equal(new[] { 0 }, d.GetWorkData().GetCurWorkMegaLevelList());
        Assert.Empty(d.GetWorkData().SuperChefDic);
        Assert.Empty(d.GetOtherData().GuideIDs);
        Assert.Equal(3, run.Lines.Count(l => l.Contains("holds no value", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_eight_entry_chef_list_stays_as_saved()
    {
        using var folder = new TempFolder();
        // Descending order differs from both a sorted list and a likely redraw, so an equal result
        // shows the saved seats were left alone.
        var saved = new List<int> { 8, 7, 6, 5, 4, 3, 2, 1 };
        using (new GameRun(folder))
        {
            GameRun.File.Save("0" + EACH_WORK_SUPER_CHEF_ID_DIC, saved);
            GameRun.File.Sync();
        }
        using var run = new GameRun(folder).Start();
        Assert.Equal(saved, GameRun.Data.GetWorkData().WorksSuperChefIdSort);
    }

    [Fact]
    public void Seat_draw_ends_when_a_range_has_no_free_station()
    {
        using var folder = new TempFolder();
        using var run = new GameRun(folder);
        var chefs = IdleDataConfigController.Instance.SuperChefDataConfig;
        // Limits all chefs to stations 2 and 3 by changing the shared table rows in memory. Both
        // ends of the range can be used, so two of eight chefs find a seat and six do not.
        foreach (var rows in chefs.Values)
            foreach (var row in rows) { row.WorkIndexRandLow = 2; row.WorkIndexRandHigh = 3; }
        try
        {
            // A draw that repeated until it found a free station would not return from here, so
            // getting past this call is part of the test.
            run.Start();
            var seats = GameRun.Data.GetWorkData().WorksSuperChefIdSort;
            Assert.Equal(8, seats.Count);
            Assert.Equal(2, seats.Count(id => id > 0));
            Assert.True(seats[2] > 0 && seats[3] > 0);
            Assert.Contains(run.Lines, l => l.Contains("left unseated", StringComparison.Ordinal));
        }
        finally
        {
            // The rows belong to the tables' singleton, so they are loaded again even when an
            // assertion fails; otherwise later tests would see the narrow range.
            IdleDataConfigController.Instance.Init();
        }
    }

    /// <summary>
    /// German stands for a system language the game has no text for, and it falls back to CN.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, LanguageType.EN)]
    [InlineData(SystemLanguage.ChineseTraditional, LanguageType.TC)]
    [InlineData(SystemLanguage.ChineseSimplified, LanguageType.CN)]
    [InlineData(SystemLanguage.German, LanguageType.CN)]
    public void Language_defaults_from_the_system_language(SystemLanguage system, LanguageType expected)
    {
        using var folder = new TempFolder();
        using var run = new GameRun(folder);
        // Comes after the run is built, which sets the folder's own options, and before Start,
        // when the default language is chosen. The data path is given again so that the new
        // options still point to this folder.
        Application.Configure(new ApplicationOptions { IsHeadless = true, DataPath = folder.Path, Language = system });
        run.Start();
        Assert.Equal(expected, GameRun.Data.GetOtherData().CurLanguageType);
    }

    [Fact]
    public void A_save_before_the_records_load_writes_nothing()
    {
        using var folder = new TempFolder();
        using var run = new GameRun(folder);
        // A new controller in place of the shared one, with no records loaded. Saving it must not
        // create a file, since empty records could replace real progress.
        var data = new IdleUserDataController();
        data.SaveData();
        Assert.False(File.Exists(GameRun.File.FilePath));
    }

    [Fact]
    public void Prestige_trims_the_run_and_storage_holds_the_trim_at_once()
    {
        using var folder = new TempFolder();
        using (new GameRun(folder).Start())
        {
            var d = GameRun.Data;
            d.GetCashData().ChangeCoin(true, 500);
            d.GetCashData().ChangeDiamond(true, 40);
            d.GetWorkData().AddNewWork();
            // Takes the first station from level 1 to 31, so its upgrade count is 31 and can be
            // told from the reset level later.
            d.GetWorkData().ChangeLevel(true, 0, 30);
            d.GetFoodData().AddNewFoodType(TypeOfFood.Food2);
            d.GetFoodData().AddFoodLevel(TypeOfFood.Food2);
            d.GetManagerData().ChangeManagerLevel(true, 4);
            d.GetBoostData().ChangeAdBoostEndTime(1000);
            d.GetOfflineData().ChangeLastOfflineTime(2000);
            // Raising the level is a separate step before the trim. It must come first to be part
            // of what DoPrestige writes; the next run finds level 1.
            d.GetRestaurantData().AddCurrentPrestigeLevel();
            d.DoPrestige();
            var keys = GameRun.File.GetKeys();
            Assert.Empty(keys.Intersect(PrestigeDeletedKeys));
            // Of 49 keys 16 go and 33 stay. With the check above, this shows that nothing beyond
            // the listed keys was removed.
            Assert.Equal(AllKeys.Length - PrestigeDeletedKeys.Length, keys.Length);
        }

        // A process that read the file right after the prestige (no further save) sees the reset run.
        using var next = new GameRun(folder).Start();
        var n = GameRun.Data;
        Assert.Equal(0d, n.GetCashData().GetCoin());
        Assert.Equal(40d, n.GetCashData().GetDiamond());
        // Earned coins survive while the coins in hand go back to 0; diamonds are kept as well.
        Assert.Equal(500d, n.GetCashData().AccumulatedCoinCount);
        Assert.Equal(new[] { 1 }, n.GetWorkData().GetCurWorkLevelList());
        Assert.Equal(new[] { TypeOfFood.Food1 }, n.GetWorkData().UnlockWorksFoodType);
        Assert.Equal(31, n.GetWorkData().UpgradeWorkCountList[0]);
        Assert.Equal(new[] { TypeOfFood.Food1 }, n.GetFoodData().GetUnlockFoodTypeList());
        // Food2 is locked again, but the level it reached is remembered for when it is unlocked
        // next.
        Assert.Equal(1, n.GetFoodData().GetFoodLevel(TypeOfFood.Food2));
        // The manager is back at level 1, while the upgrade count keeps 1 + 4 = 5.
        Assert.Equal((1, 5), (n.GetManagerData().GetManagerLevel(), n.GetManagerData().UpgradeManagerCount));
        Assert.Equal((0L, 0L), (n.GetBoostData().GetAdBoostEndTime(), n.GetOfflineData().GetLastOfflineData()));
        Assert.Equal(1, n.GetRestaurantData().CurRestaurantPrestigeLevel);
    }

    [Fact]
    public void A_failing_analytics_back_end_neither_stops_the_load_nor_splits_the_station_lists()
    {
        using var folder = new TempFolder();
        using var run = new GameRun(folder);
        // Set up before Start because loading already reports the first station, which is where a
        // failing back end could break the load.
        using var backEnds = new RecordingEventLogger.FailingFirst();
        run.Start();
        Assert.True(GameRun.Data.IsLoaded);

        var work = GameRun.Data.GetWorkData();
        work.AddNewWork();
        // A station is one entry in each of four lists. An exception escaping between two of the
        // additions would leave them at different lengths, so all four counts are compared.
        Assert.Equal(new[] { 2, 2, 2, 2 }, new[] { work.GetCurWorkLevelList().Count, work.GetCurWorkMegaLevelList().Count, work.UnlockWorksFoodType.Count, work.mUnlockWorksStoredCoin.Count });
        // The back end that works still gets each call, in order: the start during loading, then
        // the finish and the next start from AddNewWork.
        Assert.Equal(new[] { "start ku_station_1", "finish ku_station_1", "start ku_station_2" }, backEnds.Working.Calls);
    }

    [Fact]
    public void A_record_that_fails_to_load_leaves_the_save_as_it_was()
    {
        using var folder = new TempFolder();
        using (new GameRun(folder))
        {
            GameRun.File.Save("0" + MANAGER_LEVEL, 40);
            GameRun.File.Save(TAP_DRUM_COUNT, 500);
            GameRun.File.Save(GUIDE_IDS, new HashSet<int> { 10, 20 });
            Assert.True(GameRun.File.Sync());
        }
        // The bytes are taken before the failing run begins, to compare with the file afterwards.
        var saved = File.ReadAllBytes(Path.Combine(folder.Path, SaveFile.DefaultFileName));

        using var run = new GameRun(folder);
        // The file holds no chef list, so loading has to draw seats, and this draw throws.
        using (FixedDraw.Use(null))
        {
            // The two steps of Start are called separately so that the exception is expected from
            // Init alone.
            GameRun.Data.InitBeforeDataConfig();
            Assert.Throws<InvalidOperationException>(() => GameRun.Data.Init());
        }
        // IsInit becomes true although loading failed, so IsLoaded is the flag that tells whether
        // the records may be written.
        Assert.True(GameRun.Data.IsInit);
        Assert.False(GameRun.Data.IsLoaded);
        // Neither call may touch the file: the records are half loaded, and writing them could
        // replace manager level 40 or the 500 taps with defaults.
        GameRun.Data.SaveData();
        GameRun.Data.DoPrestige();
        Assert.Equal(saved, File.ReadAllBytes(GameRun.File.FilePath));
    }

    /// <summary>
    /// Each row gives a label, the values to store, and the levels, mega levels, dishes and coins
    /// expected after loading. The level list sets the number of stations. Shorter lists are filled
    /// up, as coins 75 become 75 and 0 for two stations, and longer ones are cut, as 5, 6, 7 become
    /// 5 for one. An empty level list gives one station at level 1.
    /// </summary>
    public static TheoryData<string, Action<SaveFile>, int[], int[], TypeOfFood[], double[]> SplitStationLists => new()
    {
        {
            "dishes stored as numbers, no mega levels or coins",
            f => { f.Save("0" + UNLOCK_WORKS_LEVEL, new List<int> { 17, 3 }); f.Save("0" + UNLOCK_WORKS_FOOD_TYPE, new List<int> { 1, 2 }); },
            new[] { 17, 3 }, new[] { 0, 0 }, new[] { TypeOfFood.Food1, TypeOfFood.Food2 }, new[] { 0d, 0d }
        },
        {
            "a station unlocked part-way (2/1/1/1)",
            f => { f.Save("0" + UNLOCK_WORKS_LEVEL, new List<int> { 40, 1 }); f.Save("0" + UNLOCK_WORKS_STORED_COIN, new List<double> { 75 }); },
            new[] { 40, 1 }, new[] { 0, 0 }, new[] { TypeOfFood.Food1, TypeOfFood.Food3 }, new[] { 75d, 0d }
        },
        {
            "no station levels",
            f => { f.Save("0" + UNLOCK_WORKS_LEVEL, new List<int>()); f.Save("0" + UNLOCK_WORKS_MEGA_LEVEL, new List<int>()); },
            new[] { 1 }, new[] { 0 }, new[] { TypeOfFood.Food1 }, new[] { 0d }
        },
        {
            "entries past the stations",
            f => { f.Save("0" + UNLOCK_WORKS_MEGA_LEVEL, new List<int> { 1, 2 }); f.Save("0" + UNLOCK_WORKS_STORED_COIN, new List<double> { 5, 6, 7 }); },
            new[] { 1 }, new[] { 1 }, new[] { TypeOfFood.Food1 }, new[] { 5d }
        },
    };

    [Theory]
    [MemberData(nameof(SplitStationLists))]
    public void Station_lists_of_different_lengths_load_as_one_entry_per_station_with_one_log_line(
        string _, Action<SaveFile> seed, int[] levels, int[] mega, TypeOfFood[] dishes, double[] coins)
    {
        using var folder = new TempFolder();
        using (new GameRun(folder))
        {
            seed(GameRun.File);
            // Food3 is the later of the two unlocked dishes, so a dish filled in for a second
            // station can be told from Food1. A saved dish is kept even if it is not in this list,
            // as Food2 in the first row shows.
            GameRun.File.Save("0" + UNLOCK_FOODS_TYPE, new List<TypeOfFood> { TypeOfFood.Food1, TypeOfFood.Food3 });
            Assert.True(GameRun.File.Sync());
        }
        using var run = new GameRun(folder).Start();
        var work = GameRun.Data.GetWorkData();
        Assert.Equal(levels, work.GetCurWorkLevelList());
        Assert.Equal(mega, work.GetCurWorkMegaLevelList());
        Assert.Equal(dishes, work.UnlockWorksFoodType);
        Assert.Equal(coins, work.mUnlockWorksStoredCoin);
        // One line covers the whole repair, even when several lists had the wrong length.
        Assert.Single(run.Lines, l => l.Contains("station lists held", StringComparison.Ordinal));

        // The next station joins every list at the same place.
        work.AddNewWork();
        // Indexes start at 0, so the former station count is the index of the new station.
        Assert.Equal(TypeOfFood.Food3, work.GetWorkFoodType(levels.Length));
        Assert.Equal(0d, work.GetWorkStoredCoin(levels.Length));
        Assert.Equal(levels.Length + 1, work.GetCurWorkMegaLevelList().Count);
    }

    /// <summary>
    /// With 13 rows, levels 0 to 13 are valid, where 13 means that every row has been taken. So 14
    /// and 40 load as 13, and -1 loads as 0.
    /// </summary>
    [Theory]
    [InlineData(14, 13)]
    [InlineData(40, 13)]
    [InlineData(-1, 0)]
    public void A_prestige_level_outside_the_table_loads_as_its_nearest_row_with_one_log_line(int stored, int loaded)
    {
        using var folder = new TempFolder();
        using (new GameRun(folder))
        {
            GameRun.File.Save("0" + CURRENT_PRESTIGE_LEVEL, stored);
            GameRun.File.Sync();
        }
        using var run = new GameRun(folder).Start();
        // The expected 13 rests on the size of the table; if rows are added, this line fails first
        // and points to the test data.
        Assert.Equal(13, IdleDataConfigController.Instance.PrestigeDataConfig[0].Count);
        Assert.Equal(loaded, GameRun.Data.GetRestaurantData().CurRestaurantPrestigeLevel);
        Assert.Single(run.Lines, l => l.Contains("outside the prestige table", StringComparison.Ordinal));
    }

    /// <summary>
    /// Bytes 3 and 255 match no known language, so the system language decides: English gives EN
    /// and German gives CN. Byte 2 is known and stays TC although the system is English.
    /// </summary>
    [Theory]
    [InlineData((byte)3, SystemLanguage.English, LanguageType.EN)]
    [InlineData((byte)255, SystemLanguage.German, LanguageType.CN)]
    [InlineData((byte)2, SystemLanguage.English, LanguageType.TC)]
    public void A_stored_language_this_build_does_not_know_reads_as_the_system_default(byte stored, SystemLanguage system, LanguageType expected)
    {
        using var folder = new TempFolder();
        using var run = new GameRun(folder);
        Application.Configure(new ApplicationOptions { IsHeadless = true, DataPath = folder.Path, Language = system });
        // Stored after the run is built and read by Start in the same run, so no Sync is needed.
        GameRun.File.Save(LANGUEAGE_TYPE, stored);
        run.Start();
        Assert.Equal(expected, GameRun.Data.GetOtherData().CurLanguageType);
    }

    [Fact]
    public void A_seat_draw_that_keeps_hitting_a_taken_station_still_seats_every_chef()
    {
        using var folder = new TempFolder();
        using (new GameRun(folder))
        {
            // Seven entries for eight stations, so the saved list is not taken as it is and the
            // seats are drawn again.
            GameRun.File.Save("0" + EACH_WORK_SUPER_CHEF_ID_DIC, new List<int> { 1, 2, 3, 4, 5, 6, 7 });
            GameRun.File.Sync();
        }
        using var run = new GameRun(folder);
        // Each draw answers station 5. The first chef takes it, and the others keep meeting a
        // taken seat, so they must get a free station by some way other than the draw.
        using (FixedDraw.Use(5)) run.Start();
        var chefs = IdleSuperChefController.Instance.GetCurRestaurantChefIdList();
        Assert.Equal(8, chefs.Count);
        var seats = GameRun.Data.GetWorkData().WorksSuperChefIdSort;
        Assert.Equal(chefs[0], seats[5]);
        // Sorted equality shows that each chef appears exactly once and that no seat is left
        // empty.
        Assert.Equal(chefs.Order(), seats.Order());
    }
}
