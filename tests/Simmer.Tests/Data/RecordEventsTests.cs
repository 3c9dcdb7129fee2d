/*
 * Checks the rules of the single records: which events a change raises and in what order, how bad
 * indexes are met, and how levels and counters move. The cash, dish, manager, achievement and
 * guide records are created bare, without a run. The station test needs a started GameRun, because
 * a new station takes its dish from the food record and reports to the event log. Handlers write
 * each event as text into one list, so one comparison proves both the order and the absence of
 * other events.
 */
using IdleGame;
using Simmer.Tests.Foundation;

namespace Simmer.Tests.Data;

public class RecordEventsTests
{
    /// <summary>
    /// Sets the starting coins straight into the field, before any handler is attached, so they
    /// raise no event and count towards no total.
    /// </summary>
    private static (IdleUserCashData Cash, List<string> Events) Cash(double coins)
    {
        var cash = new IdleUserCashData { mCoin = coins };
        var events = new List<string>();
        cash.OnCoinChange += (o, n) => events.Add($"coin {o}->{n}");
        cash.OnDiamondChange += (o, n) => events.Add($"diamond {o}->{n}");
        cash.OnSpecialMoneyChange += (o, n) => events.Add($"special {o}->{n}");
        cash.OnAddAccumulatedCoin += () => events.Add("accumulated");
        cash.OnAddPrestigeSpendCoin += () => events.Add("spend");
        cash.OnManagerAdding += (c, a, t) => events.Add($"adding {c} {a} {t}");
        return (cash, events);
    }

    [Fact]
    public void Coin_changes_move_one_running_total_and_raise_its_event_before_the_change()
    {
        var (cash, events) = Cash(50);
        cash.ChangeCoin(true, 100);
        // The total's event comes ahead of the coin event, which carries the old and new amounts.
        // The starting 50 is not counted as earned, so the accumulated total is 100, not 150.
        Assert.Equal(new[] { "accumulated", "coin 50->150" }, events);
        Assert.Equal((100d, 0d), (cash.AccumulatedCoinCount, cash.CurPrestigeSpendCoinCount));

        events.Clear();
        // Spending moves the other total: 30 goes to the prestige spend while the accumulated 100
        // stays.
        cash.ChangeCoin(false, 30);
        Assert.Equal(new[] { "spend", "coin 150->120" }, events);
        Assert.Equal((100d, 30d), (cash.AccumulatedCoinCount, cash.CurPrestigeSpendCoinCount));

        events.Clear();
        // An amount of zero still raises both events, with equal old and new values.
        cash.ChangeCoin(true, 0);
        Assert.Equal(new[] { "accumulated", "coin 120->120" }, events);
    }

    [Fact]
    public void Diamonds_special_money_and_deliveries_raise_only_their_own_event()
    {
        var (cash, events) = Cash(1000);
        cash.ChangeDiamond(true, 5);
        cash.ChangeDiamond(false, 2);
        cash.ChangeSpecialMoney(true, 7);
        // Announces a delivery along with the coins now held, 1000, but adds nothing itself; the
        // coin count below is still 1000.
        cash.ManagerAdding(500, 1.5f);
        Assert.Equal(new[] { "diamond 0->5", "diamond 5->3", "special 0->7", "adding 1000 500 1.5" }, events);
        Assert.Equal((1000d, 0d, 0d), (cash.GetCoin(), cash.AccumulatedCoinCount, cash.CurPrestigeSpendCoinCount));
    }

    [Fact]
    public void Station_operations_guard_their_index_and_report_changes()
    {
        using var folder = new TempFolder();
        using var run = new GameRun(folder).Start();
        var work = GameRun.Data.GetWorkData();
        var events = new List<string>();
        // The handlers are kept in variables so that the same delegates can be removed in the
        // finally block; the record is reached through a singleton and can outlive this test.
        Action<int, double, double> stored = (s, o, n) => events.Add($"stored {s} {o}->{n}");
        Action<int, double, double, float> loading = (s, c, l, t) => events.Add($"loading {s} {c} {l} {t}");
        Action<int, TypeOfFood> food = (s, f) => events.Add($"food {s} {f}");
        work.OnChangeStoredCoin += stored;
        work.OnManagerLoading += loading;
        work.OnChangeFoodType += food;
        try
        {
            // Has to come before the stations are added: they take Food3 here, not the Food1 the
            // run began with.
            GameRun.Data.GetFoodData().AddNewFoodType(TypeOfFood.Food3);
            work.AddNewWork();
            work.AddNewWork();
            work.ChangeStoredCoin(0, true, 300);
            // Taking 500 from a store of 300 stops at zero, and the event reports 300->0.
            work.ChangeStoredCoin(0, false, 500);
            // Only stations 0 to 2 exist, so index 5 changes nothing and raises no event.
            work.ChangeStoredCoin(5, true, 10);
            work.ChangeStoredCoin(1, true, 450);
            // Reports the 450 stored and the load of 200 but takes no coins; the store still reads
            // 450 below.
            work.ManagerLoading(1, 200, 0.8f);
            work.ChangeLevel(true, 2, 10);
            work.ChangeLevel(false, 2, 4);
            Assert.Equal(new[]
            {
                "food 1 Food3", "food 2 Food3", "stored 0 0->300", "stored 0 300->0", "stored 1 0->450", "loading 1 450 200 0.8",
            }, events);
            Assert.Equal(new[] { 1, 1, 7 }, work.GetCurWorkLevelList());
            // Station 2 went from level 1 to 11 and down to 7; its upgrade count stays at the 11
            // it reached.
            Assert.Equal(11, work.UpgradeWorkCountList[2]);
            Assert.Equal(450d, work.GetWorkStoredCoin(1));
            // Reading past the last station gives None and 0 instead of throwing.
            Assert.Equal((TypeOfFood.None, 0d), (work.GetWorkFoodType(7), work.GetWorkStoredCoin(7)));
            // Log names count stations from 1: adding index 2 finishes ku_station_2 and starts
            // ku_station_3.
            Assert.Contains("[EventLogger_GameTrack]-OnFinishGameLevel: level->ku_station_2", run.Lines);
            Assert.Contains("[EventLogger_GameTrack]-OnStartGameLevel: level->ku_station_3", run.Lines);
        }
        finally
        {
            work.OnChangeStoredCoin -= stored;
            work.OnManagerLoading -= loading;
            work.OnChangeFoodType -= food;
        }
    }

    [Fact]
    public void Dish_manager_achievement_and_guide_records_follow_their_rules()
    {
        var food = new IdleUserFoodData();
        // Food4 has not been unlocked, so the call leaves no level behind.
        food.AddFoodLevel(TypeOfFood.Food4);
        Assert.Equal(0, food.GetFoodLevel(TypeOfFood.Food4));
        food.AddNewFoodType(TypeOfFood.Food1);
        Assert.Equal(new[] { TypeOfFood.Food1 }, food.GetUnlockFoodTypeList());

        var manager = new IdleUserManagerData();
        manager.ChangeManagerLevel(true, 5);
        // Lowering the level takes nothing off the upgrade count, which keeps the five steps made.
        manager.ChangeManagerLevel(false, 5);
        Assert.Equal((1, 5), (manager.GetManagerLevel(), manager.UpgradeManagerCount));

        var ach = new IdleUserAchievementData { TapDrumCount = 41 };
        var seen = new List<(int Arg, int Record)>();
        // The handler reads the record as well as its argument; both are 42, so the count is
        // stored before the event is raised.
        ach.OnTapDrumCountChanged += n => seen.Add((n, ach.TapDrumCount));
        ach.AddTapDrumCount();
        Assert.Equal(new[] { (42, 42) }, seen);
        ach.mGlobalAchievementDic[TypeOfAchievement.TapDrum] = 3;
        ach.mLocalAchievementDic[TypeOfAchievement.TapDrum] = 5;
        ach.mLocalAchievementDic[TypeOfAchievement.UnlockDish] = 5;
        // TapDrum stands in both dictionaries and answers 3, the global value. UnlockDish is found
        // in the local one, and TapTable, held by neither, gives 0.
        Assert.Equal((3, 5, 0), (ach.GetAchievementLevel(TypeOfAchievement.TapDrum), ach.GetAchievementLevel(TypeOfAchievement.UnlockDish), ach.GetAchievementLevel(TypeOfAchievement.TapTable)));
        // The first call creates the missing entry at 1 and the second raises it to 2.
        ach.AddGlobalAchievementLevel(TypeOfAchievement.TapTable);
        ach.AddGlobalAchievementLevel(TypeOfAchievement.TapTable);
        Assert.Equal(2, ach.GetAchievementLevel(TypeOfAchievement.TapTable));

        var other = new IdleUserOtherData();
        other.AddGuideID(7);
        other.AddGuideID(20);
        // A repeated id becomes the current one again but is not stored twice, so the set holds
        // two ids.
        other.AddGuideID(7);
        Assert.Equal((7, 2), (other.CurGuideID, other.GuideIDs.Count));
    }
}
