using IdleGame;
using IdleView;
using Simmer.Foundation;
using Simmer.Tests.Data;
using Simmer.Tests.Shared;

namespace Simmer.Tests.Simulation;

/// <summary>
/// The income rates on small fixture restaurants. Demand is given per dish in units of a station's
/// own cooking rate, so each expected value follows from the rules by hand.
/// </summary>
public sealed class IncomeTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameRun _run;

    public IncomeTests()
    {
        _run = new GameRun(_folder).Start();
        IdleCardController.Instance.Init();
        IdleSuperChefController.Instance.SetAllSuperChefIncomeAddition();
    }

    public void Dispose()
    {
        IdleBoostController.Instance.IsAdBoost = false;
        Income.IsIncreaseIncome = false;
        _run.Dispose();
        _folder.Dispose();
    }

    private static IdleIncomeController Income => IdleIncomeController.Instance;
    private static IdleFoodController Food => IdleFoodController.Instance;
    private static IdleWorkController Works => IdleWorkController.Instance;
    private static IdleUserWorkData Work => GameRun.Data.GetWorkData();

    /// <summary>Unlocks the dishes and sets each station's dish and level (station 0 exists already).</summary>
    private static void Restaurant(TypeOfFood[] dishes, params (TypeOfFood Dish, int Level)[] stations)
    {
        foreach (var d in dishes) GameRun.Data.GetFoodData().AddNewFoodType(d);
        for (var i = 0; i < stations.Length; i++)
        {
            if (i > 0) Work.AddNewWork();
            Work.ChangeWorkFoodType(i, stations[i].Dish);
            Work.ChangeLevel(true, i, stations[i].Level - Works.GetWorkLevel(i));
        }
    }

    private static float Rate(int station, TypeOfFood dish) => 1f / Food.GetCreateFoodTime(station, dish);

    /// <summary>What one served dish earns at the station.</summary>
    private static double Value(int station, TypeOfFood dish) => Food.GetFoodBaseValue(dish) * Works.GetWorkFoodBaseValue(station, dish, Works.GetWorkLevel(station));

    [Theory]
    [InlineData(0.6, 0.6, 0)] // the better station takes the whole demand; the other earns nothing
    [InlineData(1.5, 1, 0.5)] // the better one is full; the other gets what is left
    [InlineData(3, 1, 1)] // demand beyond both: each at its own rate
    public void The_best_station_of_a_dish_absorbs_its_demand_first(double demandInRates, double firstShare, double secondShare)
    {
        Restaurant([], (TypeOfFood.Food1, 1), (TypeOfFood.Food1, 30));
        // Station 1, at the higher level, comes first; demand is counted in its rate.
        var r1 = Rate(1, TypeOfFood.Food1);
        var r0 = Rate(0, TypeOfFood.Food1);
        var demand = (float)(demandInRates * r1);
        var expected = Value(1, TypeOfFood.Food1) * firstShare * r1 + Value(0, TypeOfFood.Food1) * Math.Min(r0, secondShare * r1);

        Assert.Equal(expected, Income.KitchenIncome(_ => demand), expected * 1e-5);
    }

    [Fact]
    public void The_kitchen_income_goes_over_the_unlocked_dishes_whatever_their_numbers()
    {
        // Food1 and Food3 unlocked (not types 1 and 2): the station on Food3 earns.
        Restaurant([TypeOfFood.Food3], (TypeOfFood.Food1, 1), (TypeOfFood.Food3, 1));
        var expected = Value(0, TypeOfFood.Food1) * Rate(0, TypeOfFood.Food1) + Value(1, TypeOfFood.Food3) * Rate(1, TypeOfFood.Food3);
        Assert.Equal(expected, Income.KitchenIncome(_ => 100f), expected * 1e-5);
        Assert.Equal(0, Income.KitchenIncome(t => t == TypeOfFood.Food2 ? 100f : 0f));
    }

    [Fact]
    public void The_ideal_assignment_gives_the_next_station_the_next_dish_once_the_best_one_is_covered()
    {
        Restaurant([TypeOfFood.Food2], (TypeOfFood.Food1, 1), (TypeOfFood.Food1, 30));
        var (best, other) = Food.GetFoodIncomeSortList() is [var b, var o] ? (b, o) : throw new InvalidOperationException();
        // Station 1 chooses first and takes the best dish; 1.5 of its rate leaves too little for station 0 there.
        var demand = new Dictionary<TypeOfFood, float> { [best] = 1.5f * Rate(1, best), [other] = 100f };
        var expected = Value(1, best) * Rate(1, best) + Value(0, other) * Rate(0, other);

        Assert.Equal(expected, Income.IdealIncome(t => demand[t]), expected * 1e-5);
        Assert.Equal(new Dictionary<int, TypeOfFood> { [1] = best, [0] = other }, Income.mFoodWorkDistributionDic);
        Assert.Equal(Rate(1, best), Income.GetFoodSpeedAddValue(best));

        // A dish already served beyond its demand is still taken, and earns nothing more.
        demand[best] = 0.5f * Rate(1, best);
        expected = Value(1, best) * demand[best];
        Assert.Equal(expected, Income.IdealIncome(t => demand[t]), expected * 1e-5);
        Assert.Equal([best, best], Income.mFoodWorkDistributionDic.Values);
    }

    [Fact]
    public void A_super_chef_takes_its_favourite_and_keeps_the_supply_seen_for_the_walked_dish()
    {
        Restaurant([TypeOfFood.Food2], (TypeOfFood.Food1, 30), (TypeOfFood.Food1, 1));
        var (best, other) = Food.GetFoodIncomeSortList() is [var b, var o] ? (b, o) : throw new InvalidOperationException();
        var chefs = IdleSuperChefController.Instance;
        var chef = chefs.GetCurRestaurantChefIdList().First(id => chefs.GetChefFavoriteFood(id) == best);
        Work.WorksSuperChefIdSort[1] = chef;
        chefs.UpgradeSuperChef(chef);
        Assert.True(Works.GetWorkFoodValue(1, other) <= Works.GetWorkFoodValue(1, best));

        // Station 0 takes the best dish, leaving too little of it for station 1, which walks on to the
        // other dish; its chef cooks the favourite instead, counted against the other dish's supply (none).
        var (r0, r1) = (Rate(0, best), Rate(1, best));
        var demand = new Dictionary<TypeOfFood, float> { [best] = r0 + 0.5f * r1, [other] = 100f };
        var expected = Value(0, best) * r0 + Value(1, best) * r1;

        Assert.Equal(expected, Income.IdealIncome(t => demand[t]), expected * 1e-5);
        Assert.Equal(best, Income.mFoodWorkDistributionDic[1]);
        Assert.Equal(0, Income.mWorkFoodSpeedDistributionDic[1]);
    }

    [Fact]
    public void The_meter_reads_its_rates_again_without_allocating()
    {
        Restaurant([TypeOfFood.Food2], (TypeOfFood.Food1, 1), (TypeOfFood.Food1, 30), (TypeOfFood.Food2, 10));
        IdleCustomerController.Instance.RefreshFactors();
        var first = IncomeRates.FromController();
        Assert.Equal(0, Allocations.OnRepeat(() => IncomeRates.FromController()));
        Assert.Equal(first, IncomeRates.FromController());
    }

    [Fact]
    public void The_car_throughput_is_its_capacity_over_a_circuit()
    {
        // Level 1: 40 coins, 1 s of loading per station, 3 units a second over 2 x 2.75587 units.
        Assert.Equal(40 / (1 + 2 * 2.75587 / 3), Income.GetManagerIncome(), 3);
        Assert.Equal(0, Income.GetRealTotalIncome()); // the customer flow has not started: the kitchen earns nothing
        Assert.Equal("0/s", Income.GetLogIncomeSpeed());
    }

    [Theory]
    [InlineData(1, 1, false)] // one station at level 1 earns less than the car carries
    [InlineData(1, 1, true)]
    [InlineData(2, 100, false)] // two stations at level 100 earn more than the car carries
    [InlineData(2, 100, true)]
    public void The_standard_rate_uses_the_configured_demand_and_the_real_rate_the_smaller_of_car_and_kitchen(int stations, int level, bool bonus)
    {
        var dishes = new[] { TypeOfFood.Food1, TypeOfFood.Food2 }[..stations];
        Restaurant(dishes[1..], [.. dishes.Select(d => (d, level))]);
        var customers = IdleCustomerController.Instance;
        customers.RefreshFactors();
        var row = IdleDataConfigController.Instance.GetCustomerDataConfig((ushort)stations, (ushort)stations)!;
        // One station per dish: each earns its dish value for the smaller of its rate and the dish's demand.
        double Expected(Func<TypeOfFood, float> demand) =>
            dishes.Select((d, s) => Value(s, d) * Math.Min(Rate(s, d), demand(d))).Sum();
        var configured = Expected(d => row.CreateSpeed * customers.Factors[Array.IndexOf(dishes, d) + 1] / customers.Factors[0]);
        var live = Expected(customers.GetCreateCustomerSpeed);
        var car = Income.GetManagerIncome();
        Assert.Equal(stations > 1, car < live);

        Income.IsIncreaseIncome = bonus;
        var real = Math.Min(car, live) * (bonus ? (double)1.2f : 1);
        Assert.Equal(configured, Income.GetCurStandradIncomePerSecond(), configured * 1e-5);
        Assert.Equal(live, Income.GetCurIncomePerSecond(), live * 1e-5);
        Assert.Equal(real, Income.GetRealTotalIncome(), real * 1e-5);
    }

    [Theory]
    [InlineData(9, 10, 2, true)]
    [InlineData(9, 10, 1, false)] // one dish: never
    [InlineData(0.8999999761581421, 1, 3, true)] // the single-precision 0.9 itself
    [InlineData(0.89999, 1, 3, false)]
    [InlineData(0, 0, 3, false)] // nothing earned at all
    [InlineData(5, 0, 3, false)] // no ideal income: no finite ratio, no bonus
    public void The_menu_bonus_needs_nine_tenths_of_the_ideal_income_and_more_than_one_dish(double standard, double ideal, int dishes, bool on)
    {
        Assert.Equal(on, IdleIncomeController.MenuBonusApplies(standard, ideal, dishes));
    }

    [Fact]
    public void The_profit_boost_doubles_every_kitchen_rate_while_it_runs()
    {
        Restaurant([TypeOfFood.Food2], (TypeOfFood.Food1, 5), (TypeOfFood.Food2, 5));
        var kitchen = Income.KitchenIncome(_ => 100f);
        var ideal = Income.IdealIncome(_ => 100f);
        var dish = Works.GetWorkFoodValue(0);

        IdleBoostController.Instance.IsAdBoost = true;
        Assert.Equal(2 * kitchen, Income.KitchenIncome(_ => 100f), kitchen * 1e-9);
        Assert.Equal(2 * ideal, Income.IdealIncome(_ => 100f), ideal * 1e-9);
        Assert.Equal(2 * dish, Works.GetWorkFoodValue(0));
    }

    [Fact]
    public void A_video_starts_a_four_hour_boost_and_more_videos_extend_it_never_past_a_day_ahead()
    {
        var boost = IdleBoostController.Instance;
        var record = GameRun.Data.GetBoostData();
        var events = new List<string>();
        void Started() => events.Add("start");
        void Ended() => events.Add("end");
        boost.OnAdBoostStart += Started;
        boost.OnAdBoostEnd += Ended;
        try
        {
            var now = TimeUtils.GetCurrentUTSeconds();
            boost.StartAdBoost(now + 14400);
            var ends = new List<long>();
            for (var i = 0; i < 6; i++)
            {
                boost.AddAdBoostTime();
                ends.Add(record.GetAdBoostEndTime() - now);
            }
            Assert.Equal([28800L, 43200, 57600, 72000, 86400, 86400], ends);
            Assert.True(boost.IsAdBoost);
            boost.StopAdBoost();
            Assert.Equal((false, 0L), (boost.IsAdBoost, record.GetAdBoostEndTime()));
            Assert.Equal(["start", "end"], events);
        }
        finally
        {
            boost.OnAdBoostStart -= Started;
            boost.OnAdBoostEnd -= Ended;
        }
    }
}
