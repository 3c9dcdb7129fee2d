/*
 * Checks how dishes are priced, cooked, unlocked and researched, against the loaded config rows
 * and a saved game in a temporary folder. Each test gets a new GameRun on its own folder, and the
 * constructor hooks the three controller events into a list of strings that shows what was raised
 * and in which order. The controller is a singleton that outlives the run, so Dispose must unhook
 * what the constructor hooked. Several tests write into the config rows to make results easy to
 * predict.
 */
using IdleGame;
using Simmer.Foundation;
using Simmer.Tests.Data;
using Simmer.Tests.Shared;

namespace Simmer.Tests.Simulation;

public sealed class FoodControllerTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Not readonly, because the restart test replaces it with a second run on the same folder.
    /// Dispose then closes whichever run is current.
    /// </summary>
    private GameRun _run;
    private readonly List<string> _events = new();

    public FoodControllerTests()
    {
        _run = new GameRun(_folder).Start();
        // The card multipliers live in a singleton that outlives the engine: set them from this save, as
        // the loading does, so cards an earlier test raised do not multiply the dish values.
        IdleCardController.Instance.Init();
        Foods.OnResearchStart += OnStart;
        Foods.OnResearchFinish += OnFinish;
        Foods.OnUnlockNewFood += OnUnlock;
    }

    /// <summary>
    /// The handlers go first, or they would stay on the singleton and record events of later tests.
    /// The folder goes last, since the run works in it.
    /// </summary>
    public void Dispose()
    {
        Foods.OnResearchStart -= OnStart;
        Foods.OnResearchFinish -= OnFinish;
        Foods.OnUnlockNewFood -= OnUnlock;
        _run.Dispose();
        _folder.Dispose();
    }

    private void OnStart(TypeOfFood t) => _events.Add("start " + t);
    private void OnFinish(TypeOfFood t) => _events.Add("finish " + t);
    private void OnUnlock(TypeOfFood t) => _events.Add("unlock " + t);

    private static IdleFoodController Foods => IdleFoodController.Instance;
    /// <summary>
    /// Fetched anew on each use, so after a restart it gives the record of the new run.
    /// </summary>
    private static IdleUserFoodData Record => GameRun.Data.GetFoodData();
    /// <summary>
    /// The rows of one dish, indexed by level. They are the controller's own rows and not copies,
    /// so a value written to them changes what the controller returns.
    /// </summary>
    private static List<IdleFoodModel> Rows(TypeOfFood type) => IdleDataConfigController.Instance.FoodDataConfig[type];

    [Theory]
    [InlineData(TypeOfFood.Food1, 0)]
    [InlineData(TypeOfFood.Food1, 4)]
    [InlineData(TypeOfFood.Food5, 2)]
    public void Research_reads_the_row_above_the_level_while_the_unlock_price_and_the_video_cut_read_the_level_itself(TypeOfFood type, int level)
    {
        // Research leads to the next level, so its price, time and diamonds come from there: at
        // level 4 they are read from row 5, while the other values are read from row 4.
        var rows = Rows(type);
        Assert.Equal(rows[level + 1].ResearchPrice, Foods.GetFoodResearchPrice(type, level));
        Assert.Equal(rows[level + 1].ResearchTime, Foods.GetFoodResearchTime(type, level));
        Assert.Equal(rows[level + 1].DiamondPrice, Foods.GetResearchDiamondCount(type, level));
        Assert.Equal(rows[level].AdsReduceTime, Foods.GetFoodAdReduceTime(type, level));
        Assert.Equal(rows[level].ResearchPrice, Foods.GetUnlockFoodPrice(type, level));
        Assert.Equal(rows[level].BasePrice, Foods.GetFoodBaseValue(type, level));
        Assert.Equal(rows[level].ProductionTime, Foods.GetCreateFoodBaseTime(type, level));
        // Adjacent rows differ, so reading the wrong one shows.
        Assert.NotEqual(rows[level].ResearchTime, rows[level + 1].ResearchTime);
    }

    [Fact]
    public void A_dish_is_worth_its_current_level_s_price_and_cooks_its_production_time_divided_by_the_station_speed()
    {
        var rows = Rows(TypeOfFood.Food1);
        Assert.Equal((double)rows[0].BasePrice, Foods.GetFoodBaseValue(TypeOfFood.Food1));
        // Two steps up from level 0 put the dish at level 2, which the calls without a level
        // argument must pick up from the record.
        Record.AddFoodLevel(TypeOfFood.Food1);
        Record.AddFoodLevel(TypeOfFood.Food1);
        Assert.Equal((double)rows[2].BasePrice, Foods.GetFoodBaseValue(TypeOfFood.Food1));
        Assert.Equal(rows[2].ProductionTime, Foods.GetCreateFoodBaseTime(TypeOfFood.Food1));

        // A production time of 10 s at a station of speed factor 2 cooks in 5 s.
        rows[2].ProductionTime = 10f;
        IdleDataConfigController.Instance.mWorkDataConfig[0][1].SpeedFactor = 2f;
        Assert.Equal(5f, Foods.GetCreateFoodTime(0));
        // Station 0 cooks Food1, so naming the dish must give the same time as leaving it out.
        Assert.Equal(5f, Foods.GetCreateFoodTime(0, TypeOfFood.Food1));
    }

    [Theory]
    [InlineData(TypeOfFood.Food1, "#9877ad")]
    [InlineData(TypeOfFood.Food4, "#6ac4bb")]
    [InlineData(TypeOfFood.Food8, "#daad6d")]
    [InlineData((TypeOfFood)9, "#daad6d")]
    public void Background_colours_follow_the_dish_number_and_stop_at_the_eighth(TypeOfFood type, string hex) =>
        Assert.Equal(ColorUtil.HexToColor(hex), Foods.GetFoodBgColor(type));

    [Fact]
    public void Every_dish_has_a_name_and_a_menu_name_in_the_chosen_language()
    {
        // Loads the texts first; a key that is not found comes back as UnknownKeyText, which the
        // loop looks for.
        IdleLocalizationController.Instance.Init();
        foreach (var type in IdleFoodController.AllFoodTypeList)
        {
            Assert.NotEqual(IdleLocalizationController.UnknownKeyText, Foods.GetFoodName(type));
            Assert.NotEqual(IdleLocalizationController.UnknownKeyText, Foods.GetFoodShowName(type));
        }
        // Eight different names also rule out two dishes sharing one text, which the check for
        // unknown keys would miss.
        Assert.Equal(8, IdleFoodController.AllFoodTypeList.Select(Foods.GetFoodName).Distinct().Count());
    }

    [Fact]
    public void Unlocking_a_dish_adds_it_at_level_0_and_the_income_list_goes_over_the_unlocked_dishes_themselves()
    {
        Assert.Equal([TypeOfFood.Food1], Foods.GetFoodIncomeSortList());

        // The research row may unlock any affordable dish: [Food1, Food3] holds Food3, not Food2.
        Foods.UnlockNewFoodType(TypeOfFood.Food3);
        Assert.Equal(["unlock Food3"], _events);
        Assert.Contains(_run.Lines, l => l.Contains("Behaviour upgrade: object dish_3, type dish, index 3, level 0"));
        Assert.True(Foods.IsUnlockFood(TypeOfFood.Food3));
        Assert.False(Foods.IsUnlockFood(TypeOfFood.Food2));
        Assert.Equal((2, 0), (Foods.GetUnlockFoodCount(), Record.GetFoodLevel(TypeOfFood.Food3)));

        // Ordered by income per dish-second, highest first, whatever the dish numbers.
        Rows(TypeOfFood.Food3)[0].BasePrice = 1e6f;
        var list = Foods.GetFoodIncomeSortList();
        Assert.Equal([TypeOfFood.Food3, TypeOfFood.Food1], list);
        Rows(TypeOfFood.Food1)[0].BasePrice = 1e9f;
        // The controller sorts and returns the same list object each time, so the variable from
        // the first call shows the new order as well. A caller who wants to keep an order has to
        // copy it.
        Assert.Same(list, Foods.GetFoodIncomeSortList());
        Assert.Equal([TypeOfFood.Food1, TypeOfFood.Food3], list);
    }

    [Fact]
    public void A_research_runs_on_the_wall_clock_outlives_a_restart_and_finishes_once_with_the_new_level()
    {
        var start = _run.Now;
        // Asked for at level 0, so this is the time of row 1, in seconds on the same clock as Now.
        var seconds = Foods.GetFoodResearchTime(TypeOfFood.Food1, 0);
        Foods.StartResearch(TypeOfFood.Food1, 0);
        Assert.Equal(["start Food1"], _events);
        Assert.True(Foods.IsResearching());
        Assert.Equal((TypeOfFood.Food1, start + seconds), (Foods.GetResearchingFoodType(), Record.GetResearchingEndTime()));

        // The game closes; the clock passes the end meanwhile.
        GameRun.Data.SaveData();
        _run.Dispose();
        // The new clock starts an hour after the research was due.
        _run = new GameRun(_folder, DateTime.UnixEpoch.AddSeconds(start + seconds + 3600)).Start();
        // Passing the end time does not finish a research by itself. It stays the current one
        // until FinishResearch is called, which raises the level and clears the dish and the end
        // time.
        Assert.True(Foods.IsResearching());
        Assert.Equal(TypeOfFood.Food1, Foods.GetResearchingFoodType());
        Assert.True(Record.GetResearchingEndTime() <= _run.Now);

        Foods.FinishResearch();
        Assert.Equal(["start Food1", "finish Food1"], _events);
        Assert.False(Foods.IsResearching());
        Assert.Equal((TypeOfFood.None, 0L, 1), (Foods.GetResearchingFoodType(), Record.GetResearchingEndTime(), Record.GetFoodLevel(TypeOfFood.Food1)));
        // These are the log lines of the second run, and a single match shows that the level was
        // counted once.
        Assert.Single(_run.Lines, l => l.Contains("EventLogger: upgrade_dish, key:dish, value:1"));
        Assert.Contains(_run.Lines, l => l.Contains("Behaviour upgrade: object dish_1, type dish, index 1, level 1"));
    }

    [Fact]
    public void A_research_started_later_at_a_higher_level_ends_after_that_level_s_time_on_a_moved_clock()
    {
        Record.AddFoodLevel(TypeOfFood.Food1);
        Record.AddFoodLevel(TypeOfFood.Food1);
        // Moves the clock before the start, so an end time reckoned from the beginning of the run
        // would be three days too early.
        _run.Player.Clock.Advance(TimeSpan.FromDays(3));
        Foods.StartResearch(TypeOfFood.Food1, 2);
        // Level 2 takes the time of row 3, added to the moved clock.
        Assert.Equal(_run.Now + Rows(TypeOfFood.Food1)[3].ResearchTime, Record.GetResearchingEndTime());
        Foods.FinishResearch();
        Assert.Equal(3, Record.GetFoodLevel(TypeOfFood.Food1));
        Assert.Contains(_run.Lines, l => l.Contains("EventLogger: upgrade_dish, key:dish, value:3"));
    }
}
