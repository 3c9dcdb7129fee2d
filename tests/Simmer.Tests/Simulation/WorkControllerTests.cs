/*
 * Checks the work controller of the idle game: unlocking stations, levelling them, mega upgrades,
 * prices, milestones, dish values and the ranking of stations. Each test gets a freshly started
 * game run in its own temporary folder, acts through the controller singleton, then compares the
 * controller's answers with rows read straight from the config tables. The handlers turn
 * controller and record events into short strings in one list, so a test can check their order as
 * well as their content. Several tests edit the live tables or card data first, and card edits
 * take effect only after the card controller is initialised again.
 */
using System.Numerics;
using IdleGame;
using Simmer.Engine;
using Simmer.Tests.Data;
using Simmer.Tests.Shared;

namespace Simmer.Tests.Simulation;

public sealed class WorkControllerTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameRun _run;
    private readonly List<string> _events = new();

    public WorkControllerTests()
    {
        // The run is started before the other controllers are set up and before the handlers are
        // attached, so events raised while starting never reach the list. xUnit builds a new
        // instance for each test case, which means the list starts empty every time.
        _run = new GameRun(_folder).Start();
        Simmer.Art.ArtTemplates.RegisterAll();
        IdleCardController.Instance.Init();
        IdleSuperChefController.Instance.SetAllSuperChefIncomeAddition();
        Works.OnUpgradeWork += OnUpgrade;
        Works.OnMegaUpgradeWork += OnMega;
        Works.OnUnlockNewWork += OnUnlock;
        Record.OnChangeFoodType += OnFood;
    }

    public void Dispose()
    {
        // The handlers are detached while the run is still alive, because the events are reached
        // through it and its singletons. The ad boost is switched off here too, so a test that
        // fails halfway cannot leave doubled values behind. The folder goes last, after the run
        // that was built on it.
        Works.OnUpgradeWork -= OnUpgrade;
        Works.OnMegaUpgradeWork -= OnMega;
        Works.OnUnlockNewWork -= OnUnlock;
        Record.OnChangeFoodType -= OnFood;
        IdleBoostController.Instance.IsAdBoost = false;
        _run.Dispose();
        _folder.Dispose();
    }

    private void OnUpgrade(int w) => _events.Add($"upgrade {w}");
    private void OnMega(int w, int mega) => _events.Add($"mega {w} {mega}");
    private void OnFood(int w, TypeOfFood t) => _events.Add($"food {w} {t}");
    /// <summary>
    /// Looks up the cook at the moment the event fires, so "cook True" proves that the cook exists
    /// before listeners hear of the unlock.
    /// </summary>
    private void OnUnlock(int w) => _events.Add($"unlock {w} cook {Works.GetWorker(w) is not null}");

    private static IdleWorkController Works => IdleWorkController.Instance;
    private static IdleUserWorkData Record => GameRun.Data.GetWorkData();
    private static IdleDataConfigController Tables => IdleDataConfigController.Instance;

    [Fact]
    public void Stations_unlock_in_order_each_cooking_the_last_unlocked_dish_with_its_cook_at_its_rest_point()
    {
        Works.Init();
        Assert.NotNull(Works.GetWorker(0));
        IdleFoodController.Instance.UnlockNewFoodType(TypeOfFood.Food3);

        Works.UnlockNewWork();
        Works.UnlockNewWork();
        // For each station the dish event comes before the unlock event. Food3 was the last dish
        // unlocked, so both new stations get it, and no upgrade event is raised even though their
        // level goes from 0 to 1.
        Assert.Equal(["food 1 Food3", "unlock 1 cook True", "food 2 Food3", "unlock 2 cook True"], _events);
        Assert.Equal(3, Works.GetCurrentUnlockWorkCount());
        Assert.Equal((1, 0, TypeOfFood.Food3), (Works.GetWorkLevel(2), Works.GetWorkerMegaLevel(2), Works.GetWorkFoodType(2)));
        Assert.Equal((0, TypeOfFood.None), (Works.GetWorkLevel(3), Works.GetWorkFoodType(3)));
        // The log counts stations from 1 while the controller counts from 0: unlocking index 2
        // writes station_3, finishes level ku_station_2 and starts ku_station_3.
        Assert.Contains(_run.Lines, l => l.Contains("Behaviour upgrade: object station_3, type station, index 3, level 1"));
        Assert.Contains(_run.Lines, l => l.Contains("OnFinishGameLevel: level->ku_station_2"));
        Assert.Contains(_run.Lines, l => l.Contains("OnStartGameLevel: level->ku_station_3"));

        for (var i = 0; i < 3; i++)
        {
            var cook = Works.GetWorker(i)!;
            Assert.Equal(i, cook.mWorkIndex);
            Assert.Equal(IdleGamePathConst.WorkerStayPoints[i], cook.Transform.Position);
            Assert.True(Vector3.Dot(cook.Transform.Forward, -Vector3.UnitZ) > 0.999f); // turned 180 degrees to face the dining room
            Assert.Equal(Works.GetWorkerWalkSpeed(i), cook.mSpeed);
        }

        // A restart makes one cook per station again, none twice.
        Works.Init();
        // Cooks are counted across the whole scene after one frame, not through the controller, so
        // a cook left over from the first Init would push the count above 3.
        _run.Player.RunFrame();
        Assert.Equal(3, CountCooks());
    }

    private static int CountCooks()
    {
        var cooks = new List<IdleWorker>();
        SceneObject.FindObjectsByType(cooks);
        return cooks.Count(c => c.IsAlive());
    }

    [Fact]
    public void A_new_cook_flashes_grey_to_black_on_real_time_then_gets_its_shared_materials_back()
    {
        Works.UnlockNewWork();
        var cook = Works.GetWorker(1)!;
        var renderers = cook.SceneObject.GetComponentsInChildren<Renderer>();
        Assert.NotEmpty(renderers);
        // The flash puts temporary materials on the renderers. They are captured here, while still
        // in place, because afterwards the renderers point to other materials and the copies could
        // not be found through them.
        var copies = renderers.Select(r => r.SharedMaterial!).ToArray();
        Assert.All(copies, m => Assert.Equal(IdleWorkController.EmissionStartColor, m.GetColor(IdleWorkController.Emission)));

        // Time scale is global, so it is put back in a finally block. Otherwise a failed assertion
        // would leave game time frozen for whatever runs next.
        Time.TimeScale = 0f; // the flash runs on real time
        try
        {
            _run.Player.RunForReal(0.45);
            // After 0.45 s the colour has not moved yet. The further 0.95 s brings the total to
            // 1.4 s, by which time the flash has ended and destroyed its copies.
            Assert.All(copies, m => Assert.Equal(IdleWorkController.EmissionStartColor, m.GetColor(IdleWorkController.Emission)));
            _run.Player.RunForReal(0.95);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
        Assert.All(copies, m => Assert.True(m.IsDestroyed));
        Assert.All(renderers, r => Assert.DoesNotContain(r.SharedMaterial, copies));
    }

    [Fact]
    public void A_cook_destroyed_in_the_middle_of_its_flash_runs_none_of_the_flash_s_steps()
    {
        Works.UnlockNewWork();
        var cook = Works.GetWorker(1)!;
        var copies = cook.SceneObject.GetComponentsInChildren<Renderer>().Select(r => r.SharedMaterial!).ToArray();
        // 0.6 s lies after the 0.45 s at which the previous test still sees the start colour, and
        // before the 1.4 s at which it finds the flash finished.
        _run.Player.RunForReal(0.6);
        SceneObject.Destroy(cook.SceneObject);
        _run.Player.RunForReal(2);
        // Destroying the copies is the flash's last step, so copies that are still alive two
        // seconds later show that the step did not run. The log check covers a step that ran and
        // failed on the dead cook.
        Assert.All(copies, m => Assert.False(m.IsDestroyed));
        Assert.DoesNotContain(_run.Lines, l => l.Contains("[Error]") || l.Contains("failed"));
    }

    [Fact]
    public void A_level_up_raises_the_level_and_the_bought_count_and_the_price_sums_rows_below_the_target_times_the_card_multiplier()
    {
        var bought = Works.GetUpgradeWorkCount(0);
        Works.DoUpgradeWorker(0, 10);
        Assert.Equal(["upgrade 0"], _events);
        // Station 0 starts at level 1, so ten levels bring it to 11. The bought count is compared
        // with its earlier value and grows by the same ten, for this station only.
        Assert.Equal((11, bought + 10), (Works.GetWorkLevel(0), Works.GetUpgradeWorkCount(0)));
        Assert.Equal(0, Works.GetUpgradeWorkCount(1));

        var rows = Tables.GetWorkDataConfigList(0);
        var max = Works.GetWorkMaxLevel(0);
        Assert.Equal(rows.Count - 1, max);
        // The price covers rows from the current level up to, but not including, the target. Going
        // from 3 to 6 adds rows 3, 4 and 5, an equal start and target costs 0, and a target past
        // the table's end is cut off at the maximum level, so max - 1 to max + 5 costs one row.
        Assert.Equal(0d, Works.GetWorkUpgradePrice(0, 5, 5));
        Assert.Equal(0d, Works.GetWorkUpgradePrice(0, max, max + 10));
        Assert.Equal(rows[3].UpgradePrice + rows[4].UpgradePrice + rows[5].UpgradePrice, Works.GetWorkUpgradePrice(0, 3, 6));
        Assert.Equal(rows[max - 1].UpgradePrice, Works.GetWorkUpgradePrice(0, max - 1, max + 5));

        // With the cost card the price of each row is cut by its multiplier.
        GameRun.Data.GetChestCardData().CardSavedDic[11].CardLevel = 3;
        IdleCardController.Instance.Init();
        var cut = IdleCardController.Instance.ReduceCostAdditionValue;
        // Without this check the next assertion would also pass with a multiplier of 1 and prove
        // nothing about the card.
        Assert.NotEqual(1f, cut);
        // Each row is multiplied before adding, since the comparison is exact and multiplying the
        // finished sum could round differently.
        Assert.Equal(rows[3].UpgradePrice * cut + rows[4].UpgradePrice * cut + rows[5].UpgradePrice * cut, Works.GetWorkUpgradePrice(0, 3, 6));
    }

    /// <summary>
    /// With marks at 10 and 25, level 9 gives 10, but level 10 gives 25 because the mark must lie
    /// strictly above the level. From 99 or 100 no mark is left, so the answer is the row count,
    /// 101, one past the last level.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(9, 10)]
    [InlineData(10, 25)]
    [InlineData(99, 101)]
    [InlineData(100, 101)]
    public void The_next_milestone_is_the_first_marked_row_above_the_level_or_the_row_count(int level, int next)
    {
        MarkMilestones(10, 25);
        Assert.Equal(next, Works.WorkNextDoubleLevel(0, level));
    }

    /// <summary>
    /// Here a mark on the level itself counts: level 10 gives 10, 24 still gives 10 and 100 gives
    /// 25. Below the first mark after row 0 the answer is 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 10)]
    [InlineData(24, 10)]
    [InlineData(100, 25)]
    public void The_last_milestone_is_the_last_marked_row_at_or_below_the_level_leaving_row_0_out(int level, int last)
    {
        MarkMilestones(0, 10, 25);
        Assert.Equal(last, Works.WorkLastDoubleLevel(0, level));
    }

    /// <summary>
    /// The starting level is left out and the level reached is included. From 9, adding 16 reaches
    /// 25 and passes two marks; from 10, adding 14 stops at 24 and passes none; from 90, adding 50
    /// overshoots the table and counts only the mark at 100.
    /// </summary>
    [Theory]
    [InlineData(9, 1, 1)]
    [InlineData(9, 16, 2)]
    [InlineData(10, 14, 0)]
    [InlineData(90, 50, 1)]
    public void Milestones_passed_by_a_purchase_are_counted_up_to_the_table_s_end(int level, int add, int count)
    {
        MarkMilestones(10, 25, 100);
        Assert.Equal(count, Works.WorkUpgradeDoubleLevelCount(0, level, add));
    }

    /// <summary>
    /// Rewrites the mark on each row of station 0's live table, so marks loaded from the config
    /// cannot disturb the cases. The row count is checked first because the expected 101 and the
    /// mark at 100 depend on it.
    /// </summary>
    private static void MarkMilestones(params int[] levels)
    {
        var rows = Tables.GetWorkDataConfigList(0);
        Assert.Equal(101, rows.Count);
        foreach (var row in rows) row.IsDouble = levels.Contains(row.Level);
    }

    /// <summary>
    /// The new level is level - need + 1, capped at the new table's maximum: 40 - 40 + 1 = 1, 55 -
    /// 40 + 1 = 16, and 100 - 40 + 1 = 61 is cut to 50.
    /// </summary>
    [Theory]
    [InlineData(40, 40, 150, 1)]
    [InlineData(55, 40, 30, 16)]
    [InlineData(100, 40, 50, 50)]
    public void A_mega_upgrade_switches_the_table_and_carries_the_levels_above_the_need(int level, int need, int newMax, int expected)
    {
        // Station 0 is stored under key 1, and row 1 holds both the level needed for the first
        // mega upgrade and the speeds that apply after it. The mega table is cut to newMax + 1
        // rows because row 0 takes a place, which makes newMax its highest level.
        Tables.WorkMegaUpgradeDataConfig[1][1].LevelNeed = need;
        Tables.mWorkMegaDataConfig1[0] = Tables.mWorkMegaDataConfig1[0].Take(newMax + 1).ToList();
        Works.DoUpgradeWorker(0, level - 1);
        var bought = Works.GetUpgradeWorkCount(0);
        _events.Clear();

        Assert.Equal(need, Works.GetMegaUpgradeLevelNeed(0));
        Works.DoMegaUpgradeWorker(0);
        Assert.Equal(["upgrade 0", "mega 0 1"], _events);
        // The bought count stays as it was although the level drops, so it cannot be worked out
        // from the level after a mega upgrade.
        Assert.Equal((1, expected, bought), (Works.GetWorkerMegaLevel(0), Works.GetWorkLevel(0), Works.GetUpgradeWorkCount(0)));
        Assert.Equal(newMax, Works.GetWorkMaxLevel(0));
        Assert.Same(Tables.mWorkMegaDataConfig1[0], Tables.GetWorkDataConfigList(0));
        Assert.Equal(Tables.WorkMegaUpgradeDataConfig[1][1].WalkSpeed, Works.GetWorkerWalkSpeed(0));
        Assert.Equal(Tables.WorkMegaUpgradeDataConfig[1][1].FoodFlyTime, Works.GetFoodAimTime(0));
        Assert.Equal(Tables.mWorkMegaDataConfig1[0][expected].SpeedFactor, Works.GetWorkSpeedFactor(0));
        Assert.Equal(Tables.WorkMegaUpgradeDataConfig[1].Count - 1, Works.GetMaxMegaLevel(0));
    }

    [Fact]
    public void The_second_mega_upgrade_reads_the_second_mega_table_and_stations_beyond_the_unlocked_ones_read_the_base_table()
    {
        // Stations start at level 1, so need - 1 levels reach the need exactly and the mega
        // upgrade puts the station back at level 1. The second purchase subtracts the current
        // level for the same reason.
        Works.DoUpgradeWorker(0, Works.GetMegaUpgradeLevelNeed(0) - 1);
        Works.DoMegaUpgradeWorker(0);
        Works.DoUpgradeWorker(0, Works.GetMegaUpgradeLevelNeed(0) - Works.GetWorkLevel(0));
        Works.DoMegaUpgradeWorker(0);
        Assert.Equal((2, 1), (Works.GetWorkerMegaLevel(0), Works.GetWorkLevel(0)));
        Assert.Same(Tables.mWorkMegaDataConfig2[0], Tables.GetWorkDataConfigList(0));
        Assert.Same(Tables.mWorkDataConfig[5], Tables.GetWorkDataConfigList(5));
    }

    [Fact]
    public void A_dish_is_worth_its_base_value_times_the_station_factor_and_the_ad_boost_doubles_both_factors()
    {
        Works.DoUpgradeWorker(0, 4);
        var w = Tables.GetWorkDataConfigList(0)[5].WorkFoodValue;
        var food = IdleFoodController.Instance.GetFoodBaseValue(TypeOfFood.Food1);
        Assert.Equal(w, Works.GetWorkFoodBaseValue(0));
        Assert.Equal(food * w, Works.GetWorkFoodValue(0));
        var w9 = Tables.GetWorkDataConfigList(0)[9].WorkFoodValue;
        // The gain is the dish's value at level 9 minus its value at the current level 5, not the
        // full value at level 9.
        Assert.Equal(food * w9 - food * w, Works.GetUpgradeAddFoodValue(0, TypeOfFood.Food1, 9));

        IdleBoostController.Instance.IsAdBoost = true;
        // The boost enters the product once: the dish is worth twice as much, not four times,
        // although the station factor read on its own is doubled as well.
        Assert.Equal(2 * food * w, Works.GetWorkFoodValue(0));
        Assert.Equal(2 * w, Works.GetWorkFoodBaseValueWithoutChef(0));

        // The card income multiplier applies to every station.
        IdleBoostController.Instance.IsAdBoost = false;
        GameRun.Data.GetChestCardData().CardSavedDic[12].CardLevel = 2;
        IdleCardController.Instance.Init();
        Assert.Equal(w * (double)IdleCardController.Instance.IncomeAdditionValue, Works.GetWorkFoodBaseValue(0));
    }

    [Fact]
    public void Stations_rank_by_value_times_speed_and_a_dish_s_ranking_holds_only_the_stations_cooking_it()
    {
        IdleFoodController.Instance.UnlockNewFoodType(TypeOfFood.Food2);
        Works.UnlockNewWork(); // station 1 cooks Food2
        Works.UnlockNewWork(); // station 2 cooks Food2
        Works.DoUpgradeWorker(2, 30);
        Works.DoUpgradeWorker(1, 10);
        var ranked = Works.GetWorkFoodBaseValueDotFactorList();
        Assert.Equal([2, 1, 0], ranked);
        // Both calls hand out the same list object, so a caller shares it with later callers and
        // must not treat it as a private copy.
        Assert.Same(ranked, Works.GetWorkFoodBaseValueDotFactorList());
        Assert.Equal([2, 1], Works.GetFoodTypeBaseValueWorkIndexDotFactorList(TypeOfFood.Food2));
        Assert.Equal([0], Works.GetFoodTypeBaseValueWorkIndexDotFactorList(TypeOfFood.Food1));

        // Speed counts too: a slow station drops below a weaker fast one.
        Tables.GetWorkDataConfigList(2)[31].SpeedFactor = 1e-9f;
        // Station 2 went from level 1 to 31, so row 31 is the one it reads. With that tiny speed
        // its product falls below even station 0 at level 1.
        Assert.Equal([1, 0, 2], Works.GetWorkFoodBaseValueDotFactorList());
    }

    [Fact]
    public void The_guide_s_members_keep_the_upgrade_amount_and_find_no_table_before_the_scene_has_one()
    {
        Works.SetWorkUpgradeType(TypeOfUpgrade.x50);
        IdleWorkController.RestoreUpgradeType();
        Assert.Equal(TypeOfUpgrade.x50, Record.WorkUpgradeTypes);
        Assert.Null(IdleWorkController.GetFirstTableGo());
    }
}
