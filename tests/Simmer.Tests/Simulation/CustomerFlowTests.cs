/*
 * Plays a simulated restaurant and checks a customer's path: created at an interval with a
 * weighted dish, sent to a table or a wait spot, cooked for, paid and gone. Each test builds its
 * own Restaurant first, and only then reads the static shortcuts and controller singletons. Game
 * time moves through RunFor and RunUntil, so the effect of a direct call such as Choose or
 * QuitQueue can be checked before a frame passes. Tests that need exact head counts call Quiet and
 * create customers with Spawn or Seat.
 */
using System.Numerics;
using IdleGame;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using static Simmer.Tests.Simulation.Restaurant;

namespace Simmer.Tests.Simulation;

public class CustomerFlowTests
{
    /// <summary>
    /// Used as the tolerance in time checks: an event shows up on a frame boundary, so it can be
    /// seen up to a frame after it was due.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Dishes in unlock order, then the number of stations. The third row is out of numeric order,
    /// so weights matched to dish numbers instead of unlock order would fail there.
    /// </summary>
    public static TheoryData<TypeOfFood[], int> UnlockedDishes => new()
    {
        { [TypeOfFood.Food1], 1 },
        { [TypeOfFood.Food1, TypeOfFood.Food3], 2 },
        { [TypeOfFood.Food1, TypeOfFood.Food6, TypeOfFood.Food2, TypeOfFood.Food4], 5 },
    };

    [Theory, MemberData(nameof(UnlockedDishes))]
    public void Customers_come_at_an_interval_of_their_row_wanting_the_unlocked_dishes_by_weights_in_unlock_order(TypeOfFood[] dishes, int stations)
    {
        using var r = new Restaurant(seed: 3, prepare: () =>
        {
            // The first dish is skipped because a new save already has Food1 unlocked. Stations
            // are added until the count matches, since the config row below is looked up by both
            // numbers.
            var food = IdleUserDataController.Instance.GetFoodData();
            foreach (var d in dishes.Skip(1)) food.AddNewFoodType(d);
            while (WorkRecord.GetCurWorkLevelList().Count < stations) WorkRecord.AddNewWork();
        });
        var c = Customers;
        var row = IdleDataConfigController.Instance.GetCustomerDataConfig((ushort)stations, (ushort)dishes.Length)!;
        Assert.InRange(c.CreateInterval, row.MinCreateInterval, row.MaxCreateInterval);
        // Entry 0 holds the sum and entry k + 1 the weight of dish k, so four dishes give five
        // entries. The Skip(1) calls and the k + 1 below depend on this layout.
        Assert.Equal(dishes.Length + 1, c.Factors.Count);
        Assert.All(c.Factors.Skip(1), w => Assert.InRange(w, row.MinFactor, row.MaxFactor));
        var sum = c.Factors[0];
        Assert.Equal(c.Factors.Skip(1).Sum(), sum, 4);

        // Weight k belongs to the k-th unlocked dish: 0 draws the first, the sum the last, each takes its share.
        Assert.Equal(dishes[0], c.DrawDish(0));
        Assert.Equal(dishes[^1], c.DrawDish(sum));
        const int n = 20000;
        // Draws at the middles of n equal slices of the sum instead of at random, so the counts
        // repeat exactly. With n = 20000 the first draw is at 0.000025 of the sum, and rounding at
        // the borders is small enough for the three-decimal comparison below.
        var drawn = Enumerable.Range(0, n).Select(k => c.DrawDish(sum * (k + 0.5f) / n)).GroupBy(d => d).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(dishes.Order(), drawn.Keys.Order());
        for (var k = 0; k < dishes.Length; k++)
        {
            var share = c.Factors[k + 1] / sum;
            Assert.Equal(share, drawn[dishes[k]] / (float)n, 3);
            // The same share is measured against two rates: the interval drawn for this
            // restaurant, then the fixed CreateSpeed of the config row.
            Assert.Equal(share / c.CreateInterval, c.GetCreateCustomerSpeed(dishes[k]), 4);
            Assert.Equal(row.CreateSpeed * share, c.GetStandradCreateCustomerSpeed(dishes[k]), 4);
        }
        Assert.Equal(0f, c.GetCreateCustomerSpeed(IdleFoodController.AllFoodTypeList.First(t => !dishes.Contains(t))));

        // One customer per interval, each wanting an unlocked dish.
        var spawnTimes = new List<double>();
        var wanted = new List<TypeOfFood>();
        // Starts from the present count, so customers created before this point are not recorded.
        // The predicate notes a time whenever the count has changed and stops at twelve, which
        // gives eleven gaps.
        var seen = c.CreatedCount;
        r.RunUntil(() =>
        {
            if (c.CreatedCount == seen) return false;
            seen = c.CreatedCount;
            spawnTimes.Add(Time.TimeAsDouble);
            wanted.Add(c.Customers[^1].TypeOfFood);
            return spawnTimes.Count == 12;
        }, 60);
        // The margin allows for frame rounding at both ends of a gap: an interval of 2 s may
        // measure from about 1.992 s to 2.025 s.
        Assert.All(spawnTimes.Zip(spawnTimes.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, c.CreateInterval - Frame / 2, c.CreateInterval + 1.5 * Frame));
        Assert.All(wanted, d => Assert.Contains(d, dishes));
    }

    [Fact]
    public void A_drum_tap_sends_a_customer_at_once_and_the_sampler_reports_each_second_s_taps_and_the_end_of_tapping_once()
    {
        using var r = new Restaurant().Quiet();
        var changes = 0;
        Customers.OnChangeDrumCreateSpeed += () => changes++;
        // Read before the taps, so the later check compares the increase and does not depend on
        // the starting value.
        var taps = IdleUserDataController.Instance.GetAchievementData().TapDrumCount;
        var drum = ClickListener.Get(IdleCustomerController.CustomerAddGo)!;
        for (var i = 0; i < 3; i++) drum.OnPointerClick(new PointerEventData());

        // No frame has run since the taps, so the three customers must come from the clicks
        // themselves and still stand on the first point of the entry path.
        Assert.Equal(3, Customers.Customers.Count);
        Assert.All(Customers.Customers, c => Assert.Equal(IdleGamePathConst.EnterPath[0], c.Transform.Position));
        Assert.Equal(3, r.Lines.Count(l => l.Contains("EventLogger: game_main_scene, key:click, value:drum")));
        Assert.Equal(taps + 3, IdleUserDataController.Instance.GetAchievementData().TapDrumCount);
        r.Player.RunFor(1);
        // Three taps within the sampled second give a speed of 3 and one change event.
        Assert.Equal((3f, 1), (Customers.DrumCreateCustomerSpeed, changes));
        // Food1 is the one unlocked dish and has the whole share, so its rate is one customer per
        // interval plus the three from the drum.
        Assert.Equal(1f / Customers.CreateInterval + 3f, Customers.GetCreateCustomerSpeed(TypeOfFood.Food1), 4);
        r.Player.RunFor(1);
        Assert.Equal((0f, 2), (Customers.DrumCreateCustomerSpeed, changes));
        r.Player.RunFor(3);
        // Three more samples of 0 raise no event, because the speed no longer changes.
        Assert.Equal(2, changes);
    }

    public static TheoryData<int[], int[], int> Choices => new()
    {
        // Stations cooking Food1, the full ones among them, the station chosen: the highest value that has room.
        { [2, 4, 6], [], 6 },
        { [2, 4, 6], [6], 4 },
        { [0, 5, 3], [5], 3 },
        { [1, 7], [1, 7], -1 },
    };

    /// <summary>
    /// Table value rises with the station index here, so the expected table is the highest index
    /// that cooks Food1 and has room. With 0, 5 and 3 cooking and 5 full, that is 3; -1 means no
    /// table is left.
    /// </summary>
    [Theory, MemberData(nameof(Choices))]
    public void A_customer_takes_the_most_valuable_table_with_room_that_cooks_its_dish_or_waits_at_a_full_one(int[] cooking, int[] full, int chosen)
    {
        using var r = new Restaurant(everyStation: true).Quiet();
        // The other stations cook Food8, so the listed ones alone can serve the customer.
        for (var i = 0; i < 8; i++) WorkRecord.ChangeWorkFoodType(i, cooking.Contains(i) ? TypeOfFood.Food1 : TypeOfFood.Food8);
        // A table takes ten customers. Raising the count ten times fills it without creating
        // customers.
        foreach (var f in full)
            for (var k = 0; k < 10; k++) Table(f).AddCustomer();

        var customer = Spawn(TypeOfFood.Food1);
        // Called directly instead of letting the customer walk in, so the decision is checked with
        // no frame run.
        customer.Choose();
        if (chosen >= 0)
        {
            Assert.Equal((CustomerState.Queue, chosen), (customer.mState, customer.mCustomerQueue!.Index));
            Assert.Equal(new SeatIndex(0, 0), customer.SeatIndex);
            Assert.Same(customer, Table(chosen).Seats[0, 0]);
            Assert.Equal(1, Table(chosen).CustomerCount);
        }
        else
        {
            Assert.Equal(CustomerState.FullWait, customer.mState);
            // Either full station is accepted as the place to wait; the slot check below then
            // follows whichever was picked.
            Assert.Contains(customer.mWaitIndex, full);
            Assert.True(customer.HoldsWaitSlot);
            Assert.Equal(9, Customers.GetFullWaitFreeCount(customer.mWaitIndex));
        }
    }

    /// <summary>
    /// With six seated the bounds allow 12 to 54 of the 300 customers around an expected 30, wide
    /// enough for chance. Five is not more than five, so there the second table must never be
    /// taken.
    /// </summary>
    [Theory]
    [InlineData(6, 0.04, 0.18)]
    [InlineData(5, 0, 0)]
    public void About_one_customer_in_ten_takes_the_second_best_table_when_the_best_has_more_than_five_seated(int seated, double low, double high)
    {
        using var r = new Restaurant(everyStation: true).Quiet();
        for (var i = 0; i < 8; i++) WorkRecord.ChangeWorkFoodType(i, i is 3 or 5 ? TypeOfFood.Food1 : TypeOfFood.Food8);
        const int n = 300;
        var second = 0;
        for (var k = 0; k < n; k++)
        {
            // Rebuilds the tables each round. Otherwise the entries added below would pile up:
            // five per round would be ten in the second round, and the case that expects no second
            // choice would break.
            Customers.CreateCustomerQueue();
            // Null entries are enough because the choice looks at how many are seated. No frame
            // may run while they are in the queue, as nothing could be done with them as
            // customers.
            for (var s = 0; s < seated; s++) Table(5).CustomerQueue.Add(null!);
            var customer = Spawn(TypeOfFood.Food1);
            customer.Choose();
            if (customer.mCustomerQueue!.Index == 3) second++;
            // Takes the customer out of play and gives its object back to the pool, so 300 rounds
            // do not leave 300 customers behind.
            customer.Retire();
            ObjectPool.Instance.Dispose(customer.SceneObject);
        }
        Assert.InRange(second / (double)n, low, high);
    }

    [Fact]
    public void Waiting_customers_take_freed_seats_in_the_order_they_began_waiting_and_the_rest_leave_after_five_seconds_with_their_slots_back()
    {
        using var r = new Restaurant().Quiet();
        Cook(0).Retire(); // nobody is served unless the test serves them
        var seated = r.Seat(0, 10);
        Assert.True(Table(0).IsFull);

        // Eleven customers compete for the ten slots of the spot, so exactly one finds no place.
        var waiting = Enumerable.Range(0, 11).Select(_ => Spawn(TypeOfFood.Food1)).ToList();
        r.RunUntil(() => waiting.All(c => c.mState != CustomerState.Enter));
        Assert.All(waiting.Take(10), c => Assert.Equal((CustomerState.FullWait, 0), (c.mState, c.mWaitIndex)));
        Assert.Equal(CustomerState.Leave, waiting[10].mState); // the spot's ten slots are taken
        Assert.False(waiting[10].HoldsWaitSlot);
        Assert.Equal(0, Customers.GetFullWaitFreeCount(0));
        r.Player.RunFor(1);
        Assert.All(waiting.Take(10), c => Assert.True(c.m_ObjTalk!.ActiveSelf && c.m_ImgWait!.SceneObject.ActiveSelf));

        // One served: 0.9 s after its dish its seat is free and goes to the first that waited.
        var coins = WorkRecord.GetWorkStoredCoin(0);
        // Does by hand what a landing dish does: the payment is booked in this call, while the
        // seat stays taken for the moment.
        Table(0).QuitQueue(seated[0]);
        Assert.Equal(coins + Works.GetWorkFoodValue(0), WorkRecord.GetWorkStoredCoin(0));
        // The checks at 0.85 s and 0.95 s enclose the 0.9 s after which the seat is passed on.
        r.Player.RunFor(0.85);
        Assert.Equal(CustomerState.FullWait, waiting[0].mState);
        r.Player.RunFor(0.1);
        Assert.Equal(CustomerState.Queue, waiting[0].mState);
        Assert.Same(Table(0), waiting[0].mCustomerQueue);
        Assert.All(waiting.Skip(1).Take(9), c => Assert.Equal(CustomerState.FullWait, c.mState));
        // The customer who got the seat returned its wait slot, so one of the ten is free while
        // the table is full again.
        Assert.Equal(1, Customers.GetFullWaitFreeCount(0));
        Assert.True(Table(0).IsFull);

        // By now the other nine have waited about 6.95 s since the check that all had arrived,
        // well past their five seconds.
        r.Player.RunFor(5);
        Assert.All(waiting.Skip(1).Take(9), c => Assert.Equal(CustomerState.Leave, c.mState));
        Assert.Equal(10, Customers.GetFullWaitFreeCount(0));
        // Ten remain: the nine unserved customers seated at the start and the first waiter, who
        // took the freed seat.
        r.RunUntil(() => Customers.Customers.Count == 10, 20); // the nine and the crowded-out one went through the exit
        Assert.All(waiting.Skip(1), c => Assert.False(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_seat_freed_at_a_station_cooking_another_dish_is_not_taken_but_one_switching_to_the_dish_is()
    {
        using var r = new Restaurant(everyStation: true).Quiet();
        // Without its cook station 0 serves nobody, so its ten seats stay taken and the waiter can
        // leave the spot only through station 3.
        Cook(0).Retire();
        for (var i = 0; i < 8; i++) WorkRecord.ChangeWorkFoodType(i, i == 0 ? TypeOfFood.Food1 : TypeOfFood.Food8);
        r.Seat(0, 10);
        var waiter = Spawn(TypeOfFood.Food1);
        r.RunUntil(() => waiter.mState == CustomerState.FullWait);
        Customers.LeaveTableSeat(Table(3)); // a seat at a station cooking Food8
        Assert.Equal(CustomerState.FullWait, waiter.mState);

        // Changing the dish looks for waiting customers within the call itself; the waiter has its
        // table before another frame runs.
        WorkRecord.ChangeWorkFoodType(3, TypeOfFood.Food1);
        Assert.Equal((CustomerState.Queue, 3), (waiter.mState, waiter.mCustomerQueue!.Index));
        Assert.Equal(10, Customers.GetFullWaitFreeCount(0));
    }

    [Fact]
    public void A_customer_whose_dish_nobody_cooks_waits_at_a_general_spot_and_goes_to_a_station_that_switches_to_it()
    {
        using var r = new Restaurant().Quiet();
        // Counted over all general spots, because the test does not rely on which spot a customer
        // is given.
        var total = FreeGeneralSlots();
        var switcher = Spawn(TypeOfFood.Food2);
        var leaver = Spawn(TypeOfFood.Food3);
        r.RunUntil(() => switcher.mState == CustomerState.NoneWait && leaver.mState == CustomerState.NoneWait);
        Assert.Equal(total - 2, FreeGeneralSlots());
        // The tween is null once the walk to the spot has ended, and the picture of the missing
        // dish is checked after that.
        r.RunUntil(() => switcher.mMoveTween is null, 10);
        Assert.True(switcher.m_ObjFoodMiss!.ActiveSelf);
        Assert.Equal(IdleFoodController.Instance.GetFoodBgColor(TypeOfFood.Food2), switcher.m_ImgFoodBg!.Color);

        WorkRecord.ChangeWorkFoodType(0, TypeOfFood.Food2);
        Assert.Equal((CustomerState.Queue, 0), (switcher.mState, switcher.mCustomerQueue!.Index));
        Assert.Equal(total - 1, FreeGeneralSlots());
        // A table is assigned at once, but the customer enters CustomerQueue on sitting down, so
        // the walk has to be played first.
        r.RunUntil(() => Table(0).CustomerQueue.Contains(switcher), 20);
        Assert.Equal(TypeOfFood.Food2, switcher.TypeOfFood);

        r.RunUntil(() => leaver.mState == CustomerState.Leave, 10);
        Assert.Equal(total, FreeGeneralSlots());
        var z = leaver.Transform.Position.Z;
        r.Player.RunFor(0.5);
        Assert.True(leaver.Transform.Position.Z < z); // out through the front

        // With every general slot taken the next such customer leaves at once, showing its missing dish.
        while (Customers.TryGetNoneWaitPos(out _, out _)) { }
        var crowded = Spawn(TypeOfFood.Food4);
        r.RunUntil(() => crowded.mState != CustomerState.Enter, 10);
        Assert.Equal(CustomerState.Leave, crowded.mState);
        Assert.True(crowded.m_ObjFoodMiss!.ActiveSelf);
        // The slot given back at spot 0 is the only free one, so the next request has to return
        // that spot and its position.
        Customers.LeaveNoneWaitPos(0);
        Assert.True(Customers.TryGetNoneWaitPos(out var index, out var spot));
        Assert.Equal((0, IdleGamePathConst.NoneWaitPoints[0]), (index, spot));
    }

    private static int FreeGeneralSlots() => Enumerable.Range(0, IdleGamePathConst.NoneWaitPoints.Count).Sum(Customers.GetNoneWaitFreeCount);

    [Theory]
    [InlineData(0, false)]
    [InlineData(7, true)]
    public void A_cooks_cycle_walks_cooks_walks_back_and_flies_the_dish_in_fifteen_fifty_fifteen_twenty_percent_of_its_time(int station, bool boost)
    {
        using var r = new Restaurant(everyStation: true).Quiet();
        // The boost flag sits on a singleton that outlives this restaurant. The finally block
        // clears it even when a check fails, or later tests would run boosted.
        IdleBoostController.Instance.IsAdBoost = boost;
        try
        {
            Cycle(r, station);
            var customer = Customers.Customers.Single(c => c.HasPaid);
            Assert.Equal(boost ? ColorUtil.HexToColor("#fff55a") : Color.White, customer.m_TxtCoin!.Color);
            Assert.Equal(NumberUnit.MinifyFormat(Works.GetWorkFoodValue(station)), customer.m_TxtCoin.Content);
        }
        finally
        {
            IdleBoostController.Instance.IsAdBoost = false;
        }
    }

    /// <summary>
    /// Checks one round of a cook at fixed shares of its time t, 3 percent before and after each
    /// change. For t = 10 s the cook reaches the stove at 1.5 s, leaves it at 6.5 s, is back at 8
    /// s, and the dish lands at 10 s. The station must be empty and its cook idle at the call.
    /// </summary>
    private static void Cycle(Restaurant r, int station)
    {
        var cook = Cook(station);
        Assert.False(cook.m_ObjFavorite!.ActiveSelf); // no super chef here
        var t = IdleFoodController.Instance.GetCreateFoodTime(station);
        var customer = r.Seat(station, 1)[0];
        var start = Time.TimeAsDouble; // the cook started in the frame the customer sat
        var coins = WorkRecord.GetWorkStoredCoin(station);
        var value = Works.GetWorkFoodValue(station);
        var stove = Works.GetWorkerWorkPos(station);
        var rest = Works.GetWorkerStayPos(station);
        Assert.True(cook.mIsWork && cook.m_SliderProgress!.SceneObject.ActiveSelf);

        // Runs up to a point counted from the start of the cycle, not from the last stop, so frame
        // rounding does not add up over the steps.
        void RunTo(double share) => r.Player.RunFor(start + share * t - Time.TimeAsDouble);
        RunTo(0.15 - 0.03);
        Assert.NotEqual(stove, cook.Transform.Position);
        RunTo(0.15 + 0.03);
        Assert.Equal(stove, cook.Transform.Position);
        RunTo(0.5);
        Assert.Equal(0.5f, cook.m_SliderProgress!.Value, 1);
        RunTo(0.65 - 0.03);
        Assert.Equal(stove, cook.Transform.Position);
        RunTo(0.8 - 0.03);
        Assert.Equal(0, cook.FlightCount);
        RunTo(0.8 + 0.03);
        Assert.Equal((rest, 1), (cook.Transform.Position, cook.FlightCount));
        // A dish in the air has earned nothing yet; the coins are added when it lands.
        Assert.Equal(coins, WorkRecord.GetWorkStoredCoin(station));
        RunTo(1 - 0.03);
        Assert.False(customer.HasPaid);
        RunTo(1 + 0.03);
        Assert.True(customer.HasPaid);
        Assert.Equal(coins + value, WorkRecord.GetWorkStoredCoin(station));
        Assert.Equal((0, false, false), (cook.FlightCount, cook.mIsWork, cook.m_SliderProgress.SceneObject.ActiveSelf));
        Assert.True(customer.m_CanvasGroup!.SceneObject.ActiveSelf); // the coin popup
        // The customer keeps the seat for 0.9 s after paying, so the two half seconds fall on
        // either side of its leaving. Since 0.03 t has already passed, this holds for cooking
        // times up to about 13 s.
        r.Player.RunFor(0.5);
        Assert.Equal(CustomerState.Queue, customer.mState);
        r.Player.RunFor(0.5);
        Assert.Equal(CustomerState.Leave, customer.mState);
        Assert.Equal(0, Table(station).CustomerCount);
    }

    [Fact]
    public void A_table_tap_serves_the_first_waiting_customer_at_once_and_the_cycle_goes_on_for_the_next()
    {
        using var r = new Restaurant().Quiet();
        var cook = Cook(0);
        var t = IdleFoodController.Instance.GetCreateFoodTime(0);
        var (first, second) = (Spawn(TypeOfFood.Food1), Spawn(TypeOfFood.Food1));
        r.RunUntil(() => Table(0).CustomerQueue.Count == 2);
        // The cook began when the first customer sat, so its cycle ends no later than start + t.
        // That makes the wait at the end of the test long enough.
        var start = Time.TimeAsDouble;
        r.Player.RunFor(0.4 * t);
        // Kept to show by identity that the tap neither stops nor restarts the running cycle.
        var bar = cook.mSliderTween;

        r.TapTable(0);
        // The log counts tables from 1, so table 0 appears as click_table_1.
        Assert.Equal(1, r.Lines.Count(l => l.Contains("EventLogger: game_main_scene, key:click, value:click_table_1")));
        Assert.Equal(1, cook.FlightCount);
        // The tapped dish needs its flight time to land; two frames are added for rounding.
        r.Player.RunFor(Works.GetFoodAimTime(0) + 2 * Frame);
        Assert.True(first.HasPaid);
        Assert.False(second.HasPaid);
        Assert.True(cook.mIsWork);
        Assert.Same(bar, cook.mSliderTween);

        r.Player.RunFor(start + t + 2 * Frame - Time.TimeAsDouble);
        Assert.True(second.HasPaid);
        // One payment comes from the tap and one from the cycle. Both count as served customers
        // below, but just one as a table tap.
        Assert.Equal(2 * Works.GetWorkFoodValue(0), WorkRecord.GetWorkStoredCoin(0));
        Assert.Equal(2, IdleUserDataController.Instance.GetAchievementData().ServeCustomerCount);
        Assert.Equal(1, IdleUserDataController.Instance.GetAchievementData().TapTableCount);
    }

    [Fact]
    public void A_tap_that_empties_the_queue_stops_the_cycle_and_a_later_cycle_is_not_doubled_by_the_old_flight()
    {
        using var r = new Restaurant().Quiet();
        var cook = Cook(0);
        var t = IdleFoodController.Instance.GetCreateFoodTime(0);

        // Nobody waiting: the tap only flashes and punches the table.
        r.TapTable(0);
        Assert.Equal(0, cook.FlightCount);
        // The punch changes the scale within the tap, so it is visible before a frame runs.
        Assert.NotEqual(Vector3.One, cook.ObjTable!.Transform.LocalScale);

        // One waiting, tapped while cooking: served by the tap, the cook stops and walks home.
        var lone = r.Seat(0, 1)[0];
        r.Player.RunFor(0.4 * t);
        r.TapTable(0);
        Assert.False(cook.mIsWork);
        Assert.False(cook.m_SliderProgress!.SceneObject.ActiveSelf);
        // A whole cooking time passes, so a cycle that had not really stopped would have paid a
        // second time by the check below.
        r.Player.RunFor(t);
        Assert.True(lone.HasPaid);
        Assert.Equal(Works.GetWorkerStayPos(0), cook.Transform.Position);
        Assert.Equal(Works.GetWorkFoodValue(0), WorkRecord.GetWorkStoredCoin(0));

        // Two waiting: the cycle's dish is in the air when a tap takes the other; a third customer sits
        // and starts a new cycle, which the landing of the old cycle's dish leaves alone.
        var (a, b) = (Spawn(TypeOfFood.Food1), Spawn(TypeOfFood.Food1));
        r.RunUntil(() => Table(0).CustomerQueue.Count == 2, 30);
        // With no tap yet, the one dish in flight belongs to the cook's own cycle and is meant for
        // the first customer.
        r.RunUntil(() => cook.FlightCount == 1, 10);
        r.TapTable(0);
        Assert.False(cook.mIsWork);
        var c = Spawn(TypeOfFood.Food1);
        c.Retire(); // stands in for a customer sitting down now
        Table(0).ArriveTableSeat(c);
        Assert.True(cook.mIsWork);
        var bar = cook.mSliderTween;
        r.RunUntil(() => a.HasPaid && b.HasPaid, 2);
        Assert.True(cook.mIsWork);
        Assert.Same(bar, cook.mSliderTween);
        // Three payments: the lone customer and the pair. The customer of the new cycle has not
        // been served yet.
        Assert.Equal(3 * Works.GetWorkFoodValue(0), WorkRecord.GetWorkStoredCoin(0));
        Assert.Empty(r.Errors);
    }
}
