/*
 * Plays the restaurant over long stretches and checks what must hold for the whole of it instead
 * of for one customer. CustomerRunTests restarts the game in mid-service, compares runs by seed
 * and starts the soak. RestaurantSoak plays frame by frame and, after each one, compares the
 * counters of the controllers with what the customers and tables really hold. It then stops
 * spawning and plays on until the restaurant is empty.
 */
using System.Numerics;
using IdleGame;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using static Simmer.Tests.Simulation.Restaurant;

namespace Simmer.Tests.Simulation;

/// <summary>Whole runs of the restaurant: a reset in the middle of service, replay by seed, and a long soak.</summary>
public class CustomerRunTests
{
    /// <summary>
    /// Adds up the idle dish objects over all dish prefabs, whose paths end in the dish number. A
    /// negative count is raised to 0, so that it cannot cancel out the objects of another dish.
    /// </summary>
    private static int DishesInPool() =>
        IdleFoodController.AllFoodTypeList.Sum(t => Math.Max(0, ObjectPool.Instance.IdleCount("Prefabs/Game/GameView/Foods/Food" + (int)t)));

    /// <summary>
    /// Returns a new array with one entry per unlocked station, so a result taken earlier can be
    /// compared with a later one.
    /// </summary>
    private static double[] StoredCoins() => Enumerable.Range(0, WorkRecord.GetCurWorkLevelList().Count).Select(WorkRecord.GetWorkStoredCoin).ToArray();

    [Fact]
    public void A_resetting_restart_in_the_middle_of_service_lands_no_dish_pays_nothing_and_leaves_one_tap_handler_per_table()
    {
        using var r = new Restaurant(everyStation: true);
        // Waits for a moment with two or more dishes in the air and a coin popup open, so the
        // restart cuts off both kinds of unfinished work.
        r.RunUntil(() => Enumerable.Range(0, 8).Sum(i => Cook(i).FlightCount) >= 2
            && Customers.Customers.Any(c => c.m_CanvasGroup!.SceneObject.ActiveSelf), 120);
        var inFlight = Enumerable.Range(0, 8).Sum(i => Cook(i).FlightCount);
        var pooled = DishesInPool();
        // Copied into lists before the restart, because Cook(i) and Customers lead to the new
        // objects afterwards.
        var oldCooks = Enumerable.Range(0, 8).Select(Cook).ToList();
        var oldCustomers = Customers.Customers.ToList();

        // What the prestige flow does, twice: clear the restaurant, then the restart initialisation.
        for (var k = 0; k < 2; k++)
        {
            IdleWindowManager.ClearGameCanvas();
            IdleLoadingGame.Instance.RestartInit();
        }
        // Each dish in flight goes back to the pool once: with 5 idle and 2 flying, 7 must be
        // idle, even after the second restart.
        Assert.Equal(pooled + inFlight, DishesInPool());
        var coins = StoredCoins();
        r.Player.RunFor(3); // the old dishes would have landed and the old popups ended by now
        Assert.Equal(coins, StoredCoins());
        Assert.All(oldCooks, c => Assert.False(c.IsAlive()));
        Assert.All(oldCustomers, c => Assert.False(c.IsAlive()));
        Assert.Equal(Enumerable.Range(0, 8), Enumerable.Range(0, 8).Select(i => Cook(i).mWorkIndex));

        r.TapTable(0);
        // A tap handler left over from an earlier initialisation would log the same tap again, so
        // one line means one handler.
        Assert.Equal(1, r.Lines.Count(l => l.Contains("value:click_table_1")));
        Assert.Empty(r.Errors);
    }

    [Fact]
    public void The_same_seed_plays_the_same_run_and_another_seed_another()
    {
        // Plays 90 seconds in a fresh restaurant and returns its counters, coins, manager position
        // and every customer's state as one string. Comparing two strings compares the whole runs.
        static string Play(int seed)
        {
            using var r = new Restaurant(seed, everyStation: true);
            r.Player.RunFor(90);
            var c = Customers;
            return $"{c.CreatedCount} {c.ServedGoneCount} {c.UnservedGoneCount} {string.Join(",", StoredCoins())} "
                + $"{IdleUserDataController.Instance.GetCashData().GetCoin()} {IdleManagerController.Instance.Manager!.Transform.Position} "
                + string.Join(";", c.Customers.Select(x => $"{x.TypeOfFood}/{x.mState}/{x.Transform.Position}"));
        }

        var first = Play(7);
        // The second run with seed 7 follows the first in the same process, so state carried over
        // from one restaurant to the next would also show up here.
        Assert.Equal(first, Play(7));
        Assert.NotEqual(first, Play(8));
    }

    [Fact]
    public void Five_minutes_with_every_station_keep_seats_slots_and_coins_consistent_every_frame() =>
        new RestaurantSoak(seed: 11).Run(TimeSpan.FromMinutes(5));

    /// <summary>The long soak, outside the default run (minutes of wall time): <c>./run-tests.sh --filter Category=Soak</c>.</summary>
    [Fact, Trait("Category", "Soak")]
    public void Two_hours_with_every_station_keep_seats_slots_and_coins_consistent_every_frame() =>
        new RestaurantSoak(seed: 12).Run(TimeSpan.FromHours(2));
}

/// <summary>
/// Runs the restaurant with every station unlocked and checks after every frame that no customer holds two
/// seats nor a seat two customers, wait slots add up, every seated unserved customer has a busy cook,
/// stored coins stay at or above 0 and every customer created is in the restaurant or gone; at the end the
/// flow stops and every customer is served or gone.
/// </summary>
public sealed class RestaurantSoak(int seed)
{
    /// <summary>
    /// Customers found in a seat during the current check. Both collections are reused and cleared
    /// in each check, which saves allocating them anew every frame.
    /// </summary>
    private readonly HashSet<IdleCustomer> _seated = new();
    /// <summary>
    /// Slots held per wait spot. The key is the station index for a spot at a full table and 100
    /// plus the index for a general spot, which keeps the two apart as long as there are fewer than
    /// 100 of the first kind.
    /// </summary>
    private readonly Dictionary<int, int> _holders = new();

    public void Run(TimeSpan gameTime)
    {
        using var r = new Restaurant(seed, everyStation: true);
        // A fraction of a frame is dropped. At 60 frames a second, five minutes make 18,000
        // checks.
        var frames = (long)(gameTime.TotalSeconds / r.Player.FrameSeconds);
        var start = StoredCoinsSum();
        for (long f = 0; f < frames; f++)
        {
            r.Player.RunFrame();
            Check();
        }
        // Without new customers the restaurant has to empty itself; one who never leaves would
        // keep the condition below from being met.
        Customers.StopSpawning();
        r.RunUntil(() =>
        {
            Check();
            return Customers.Customers.Count == 0;
        }, 300);
        Assert.Equal(Customers.CreatedCount, Customers.ServedGoneCount + Customers.UnservedGoneCount);
        Assert.True(Customers.ServedGoneCount > 0 && StoredCoinsSum() > start);
        Assert.Empty(r.Errors);
    }

    private static double StoredCoinsSum() => Enumerable.Range(0, WorkRecord.GetCurWorkLevelList().Count).Sum(WorkRecord.GetWorkStoredCoin);

    /// <summary>
    /// Reads the state after a frame and fails on the first contradiction. It changes nothing in
    /// the game, so checking does not affect the run.
    /// </summary>
    private void Check()
    {
        var c = Customers;
        _seated.Clear();
        for (var i = 0; i < c.UnlockCustomerQueues.Count; i++)
        {
            var table = c.UnlockCustomerQueues[i];
            var held = 0;
            for (var row = 0; row < SeatGrid.Rows; row++)
                for (var column = 0; column < SeatGrid.Columns; column++)
                {
                    if (table.Seats[row, column] is not { } who) continue;
                    held++;
                    // The set is cleared once per check and not per table, so Add also returns
                    // false for a customer with seats at two different tables.
                    if (!_seated.Add(who)) Fail($"a customer holds two seats (station {i})");
                    if (who.SeatIndex != new SeatIndex(row, column) || !ReferenceEquals(who.mCustomerQueue, table)) Fail($"seat {row},{column} of station {i} is held by a customer seated elsewhere");
                }
            // A seat is held from the moment it is assigned, so customers still walking to it
            // count here, while CustomerQueue holds those who have sat down.
            if (held != table.CustomerCount || held > table.MaxCustomerCount) Fail($"station {i} counts {table.CustomerCount} seats taken but {held} are held");
            foreach (var who in table.CustomerQueue)
                if (!ReferenceEquals(who.mCustomerQueue, table)) Fail($"a customer seated at station {i} belongs to another table");
            if (table.CustomerQueueNoEat.Count > 0 && !Cook(i).mIsWork) Fail($"customers wait at station {i} and its cook is idle");
            var coins = WorkRecord.GetWorkStoredCoin(i);
            // Written as a negation so that NaN fails too; a test for coins < 0 would let it pass.
            if (!(coins >= 0) || double.IsInfinity(coins)) Fail($"station {i} stores {coins} coins");
        }

        // Every wait slot is either free or held by exactly one waiting customer.
        _holders.Clear();
        foreach (var who in c.Customers)
        {
            if (!who.HoldsWaitSlot) continue;
            // A slot may be held in the two waiting states alone. Any other state gives -1 and
            // fails, for example a customer who is leaving but kept its slot.
            var key = who.mState switch
            {
                CustomerState.FullWait => who.mWaitIndex,
                CustomerState.NoneWait => 100 + who.mWaitIndex,
                _ => -1,
            };
            if (key < 0) Fail($"a customer in state {who.mState} holds a wait slot");
            _holders[key] = _holders.GetValueOrDefault(key) + 1;
        }
        // Free and held slots must add up to the size of the spot: with ten slots and three
        // waiting, seven must be free. A slot returned twice or not at all breaks the sum.
        for (var i = 0; i < IdleGamePathConst.FullWaitPoints.Count; i++)
            if (c.GetFullWaitFreeCount(i) + _holders.GetValueOrDefault(i) != IdleCustomerController.WaitSlotsPerSpot) Fail($"the wait spot of station {i} has lost or gained a slot");
        for (var i = 0; i < IdleGamePathConst.NoneWaitPoints.Count; i++)
            if (c.GetNoneWaitFreeCount(i) + _holders.GetValueOrDefault(100 + i) != IdleCustomerController.WaitSlotsPerSpot) Fail($"general wait spot {i} has lost or gained a slot");

        // Customers present are counted in as well, so this holds in the middle of a run and not
        // just at its end.
        if (c.CreatedCount != c.ServedGoneCount + c.UnservedGoneCount + c.Customers.Count) Fail("a customer was lost or counted twice");
    }

    /// <summary>
    /// Adds the game time to the message; with the fixed seed the same moment can be reached again.
    /// </summary>
    private static void Fail(string what) => Assert.Fail($"At {Time.TimeAsDouble:F2} s: {what}.");
}
