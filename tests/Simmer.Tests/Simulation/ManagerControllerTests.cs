/*
 * Checks the manager's levels, prices, milestones, mega upgrades, speed boost and circuit times
 * against the configuration tables. xUnit builds a new instance of the class per test, so the
 * constructor starts a game run over its own folder and hooks recording handlers to the
 * controller's events, and Dispose undoes both. The tests move the saved record, directly or
 * through the controller, then compare the controller's answers with rows read from the tables.
 * Events land in one list of strings, which checks their order along with their values.
 */
using IdleGame;
using Simmer.Tests.Data;
using Simmer.Tests.Shared;

namespace Simmer.Tests.Simulation;

public sealed class ManagerControllerTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameRun _run;
    private readonly List<string> _events = new();

    public ManagerControllerTests()
    {
        _run = new GameRun(_folder).Start();
        IdleCardController.Instance.Init();
        Manager.OnManagerUpgrade += OnUpgrade;
        Manager.OnManagerMegaUpgrade += OnMega;
        Manager.OnSpeedManagerStart += OnStart;
        Manager.OnSpeedManagerStop += OnStop;
    }

    public void Dispose()
    {
        Manager.OnManagerUpgrade -= OnUpgrade;
        Manager.OnManagerMegaUpgrade -= OnMega;
        Manager.OnSpeedManagerStart -= OnStart;
        Manager.OnSpeedManagerStop -= OnStop;
        // The controller is reached through a static Instance, so the boost flag, like the
        // handlers, is taken off it before the run goes.
        Manager.IsSpeedManager = false;
        _run.Dispose();
        _folder.Dispose();
    }

    private void OnUpgrade(int level) => _events.Add($"level {level}");
    private void OnMega(int mega) => _events.Add($"mega {mega}");
    private void OnStart() => _events.Add("start");
    private void OnStop() => _events.Add("stop");

    private static IdleManagerController Manager => IdleManagerController.Instance;
    private static IdleUserManagerData Record => GameRun.Data.GetManagerData();
    private static List<IdleManagerModel> Rows(int mega) => IdleDataConfigController.Instance.GetManagerDataConfigList(mega);

    private static void SetLevel(int level) => Record.mManagerLevel = level;

    [Fact]
    public void A_level_reads_its_row_of_the_current_mega_table_and_upgrades_count_every_level_bought()
    {
        Manager.DoUpgradeManager(9);
        Assert.Equal(10, Manager.GetManagerLevel());
        Assert.Equal(10, Manager.GetUpgradeManagerCount());
        // Rows are zero-based while levels start at 1: level 10 is index 9, level 15 index 14.
        var row = Rows(0)[9];
        Assert.Equal((row.Capacity, row.MoveSpeed, row.LoadSpeed, row.LoadTime), (Manager.GetManagerCapacity(), Manager.GetMoveSpeed(10), Manager.GetLoadSpeed(10), Manager.GetLoadTime()));
        Assert.Equal(Rows(0)[14].Capacity - row.Capacity, Manager.GetManagerAddValue(10, 15));

        Record.mManagerMegaLevel = 1;
        Assert.Equal(Rows(1)[9].Capacity, Manager.GetManagerCapacity());
        Assert.Equal(Rows(1).Count, Manager.GetManagerMaxLevel());
        Assert.Equal(["level 10"], _events);
    }

    [Theory]
    [InlineData(0, 1)] // one level
    [InlineData(3, 3)] // up to the last level only
    [InlineData(3, 50)]
    [InlineData(10, 10)]
    public void The_price_of_several_levels_sums_the_levels_below_the_last(int belowMax, int addLevel)
    {
        var max = Rows(0).Count;
        var level = belowMax == 0 ? 1 : max - belowMax;
        SetLevel(level);
        // A row's price pays for leaving its level, so the last row is never summed. Three below
        // the maximum, a request for 50 takes min(50, 3) = 3 rows: max-3, max-2 and max-1.
        var expected = Rows(0).Skip(level - 1).Take(Math.Min(addLevel, max - level)).Sum(r => r.UpgradePrice);
        Assert.Equal(expected, Manager.GetUpgradeCost(addLevel), 6);
        if (addLevel == 1) Assert.Equal(Rows(0)[level - 1].UpgradePrice, Manager.GetUpgradeCost());
    }

    [Fact]
    public void Milestones_are_found_above_below_and_between_levels()
    {
        var rows = Rows(0);
        var milestones = rows.Where(r => r.IsDouble).Select(r => r.Level).ToList();
        Assert.True(milestones.Count >= 3);
        int first = milestones[0], second = milestones[1], last = milestones[^1], max = rows.Count;

        // The next milestone lies strictly above the given level, the last one may be the level
        // itself. With none below the answer is 0, with none above the table's last level.
        Assert.Equal(first, Manager.ManagerNextDoubleLevel(1));
        Assert.Equal(second, Manager.ManagerNextDoubleLevel(first));
        Assert.Equal(first, Manager.ManagerLastDoubleLevel(first));
        Assert.Equal(first, Manager.ManagerLastDoubleLevel(second - 1));
        Assert.Equal(0, Manager.ManagerLastDoubleLevel(first - 1));
        if (last < max) Assert.Equal(max, Manager.ManagerNextDoubleLevel(last));
        Assert.Equal(max, Manager.ManagerNextDoubleLevel(max));

        // Counts milestones above the start level up to and including the level reached. With
        // milestones at 10 and 25, 9 plus 16 levels counts both, while 10 plus 15 counts only 25;
        // a range past the table ends at its last level.
        Assert.Equal(2, Manager.ManagerUpgradeDoubleLevelCount(first - 1, second - first + 1));
        Assert.Equal(1, Manager.ManagerUpgradeDoubleLevelCount(first, second - first));
        Assert.Equal(milestones.Count(m => m > max - 5), Manager.ManagerUpgradeDoubleLevelCount(max - 5, 50));
    }

    [Theory]
    [InlineData(120, 100, 200, 21)]
    [InlineData(100, 100, 200, 1)]
    [InlineData(150, 100, 30, 30)]
    public void A_mega_upgrade_keeps_the_levels_above_the_need_capped_at_the_new_table(int level, int need, int newRows, int expected)
    {
        var mega = IdleDataConfigController.Instance.ManagerMegaUpgradeDataConfig;
        mega[1].LevelNeed = need;
        // The list is resized in place so that the controller meets exactly newRows rows: the last
        // row is repeated to pad it, a surplus is cut off the end.
        var next = Rows(1);
        while (next.Count < newRows) next.Add(next[^1]);
        next.RemoveRange(newRows, next.Count - newRows);
        SetLevel(level);
        Record.UpgradeManagerCount = level;

        Manager.DoMegaUpgradeManager();

        // The new level is min(level - need + 1, newRows): 120 - 100 + 1 = 21, 100 gives 1, and
        // 150 gives 51, cut to 30. The count of levels bought keeps its old value.
        Assert.Equal((expected, 1, level), (Manager.GetManagerLevel(), Manager.GetManagerMegaLevel(), Manager.GetUpgradeManagerCount()));
        Assert.Equal([$"level {expected}", "mega 1"], _events);
        Assert.Equal(next[expected - 1].Capacity, Manager.GetManagerCapacity());
        Assert.Equal(mega[2].LevelNeed, Manager.GetManagerMegaUpgradeLevelNeed());
    }

    [Fact]
    public void The_speed_boost_triples_the_drive_is_saved_and_a_new_one_replaces_its_end()
    {
        var speed = Manager.GetMoveSpeed(1);
        Assert.Equal(speed, Manager.GetRealMoveSpeed());

        Manager.StartSpeedManager(_run.Now + 300);
        Assert.Equal(speed * 3, Manager.GetRealMoveSpeed());
        Assert.Equal(_run.Now + 300, Record.GetSpeedManagerEndTime());
        // A second start replaces the end time, giving now + 600 and not + 900, and fires the
        // start event again without a stop in between.
        Manager.StartSpeedManager(_run.Now + 600);
        Assert.Equal(_run.Now + 600, Record.GetSpeedManagerEndTime());

        Manager.StopSpeedManager();
        Assert.Equal((false, 0L, speed), (Manager.IsSpeedManager, Record.GetSpeedManagerEndTime(), Manager.GetRealMoveSpeed()));
        Assert.Equal(["start", "start", "stop"], _events);
    }

    [Fact]
    public void The_circuit_times_grow_with_the_unlocked_stations()
    {
        var load = Manager.GetLoadTime(1);
        var speed = Manager.GetRealMoveSpeed();
        Assert.Equal(load, Manager.GetTotalLoadTime());
        // The way runs from the store at x -15.7 to the farthest unlocked stop and back; with one
        // station that is 2 * 2.75587 units over the speed.
        Assert.Equal(2 * (-12.94413f + 15.7f) / speed, Manager.GetTotalMoveTime(), 4);

        var work = GameRun.Data.GetWorkData();
        while (work.GetCurWorkLevelList().Count < 8) work.AddNewWork();
        Assert.Equal(load * 8, Manager.GetTotalLoadTime(), 4);
        Assert.Equal(2 * (10.31419f + 15.7f) / speed, Manager.GetTotalMoveTime(), 4);
        Assert.Equal(IdleGamePathConst.ManagerLoadPoints[0], Manager.GetManagerStorePos());
        // Index 0 is the store, so station 7 loads at point 8.
        Assert.Equal(IdleGamePathConst.ManagerLoadPoints[8], Manager.GetManagerLoadPos(7));
    }

    [Fact]
    public void The_saved_amount_mode_is_kept_and_restored_unchanged()
    {
        Manager.SetManagerUpgradeType(TypeOfUpgrade.x50);
        IdleManagerController.RestoreUpgradeType();
        Assert.Equal(TypeOfUpgrade.x50, Manager.GetManagerUpgradeType());
        Assert.Equal(TypeOfUpgrade.x50, Record.LastUpgradeType);
    }
}
