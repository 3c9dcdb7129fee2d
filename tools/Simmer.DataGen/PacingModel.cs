/*
 * Simulates two runs second by second and reports when stations open and prestige targets are met.
 * Run builds a Player for each run and calls its Tick, which adds income, finishes due research
 * and then goes to Shop. Shop ranks the purchases from Options by applying each one to the live
 * player, measuring Kitchen and undoing it, so the player's fields change briefly while options
 * are compared. Only the first run's dish levels pass to the second.
 */
using System.Globalization;
using System.Text;
using IdleGame;

namespace Simmer.DataGen;

/// <summary>
/// A small deterministic model of an active player without videos, taps, cards or offline time,
/// over the generated tables. Income follows the game's rules: the ideal dish assignment of the
/// kitchen under the configured demand, capped by the manager car's throughput. Every second the
/// player buys, as often as the coins allow, the purchase that pays for itself soonest (station
/// level, next station, manager level, next dish, research); mega upgrades are taken when due.
/// It estimates pace only: it is not the real simulation.
/// </summary>
public static class PacingModel
{
    // Manager load point x of stations 0..7 and of the cash box.
    private static readonly double[] LoadX = [-12.94413, -9.589256, -6.34394, -3.098627, 0.3365707, 3.764131, 6.965302, 10.31419];
    private const double CashBoxX = -15.7;

    /// <summary>
    /// A time that was not reached within the limit stays NaN for the two runs and 0 for a station.
    /// </summary>
    public sealed record Report(double[] StationMinutes, double FirstPrestigeMinutes, double FirstPrestigeReward, double SecondRunMinutes, double SecondRunTarget)
    {
        public string ToText()
        {
            var inv = CultureInfo.InvariantCulture;
            var sb = new StringBuilder("Pacing model (active first run, no videos, no taps, no cards; not the real simulation)\n");
            for (var s = 1; s < StationMinutes.Length; s++)
                sb.Append(inv, $"  station {s + 1} unlocked at {StationMinutes[s]:F1} min\n");
            sb.Append(inv, $"  first prestige target (10^12 coins spent) at {FirstPrestigeMinutes:F1} min, reward {FirstPrestigeReward:F0} special money\n");
            sb.Append(inv, $"  second run (super chef 1 hired) reaches its target {SecondRunTarget:G3} in {SecondRunMinutes:F1} min\n");
            return sb.ToString();
        }
    }

    private sealed class Player
    {
        public readonly DataConfigSet T;
        /// <summary>
        /// Row index into the station's current table, where row 0 is the locked station.
        /// </summary>
        public readonly int[] Level = new int[8];
        public readonly int[] Mega = new int[8];
        public int Stations = 1;
        public readonly int[] DishLevel = new int[8];
        public int Dishes = 1;
        /// <summary>
        /// Counts from 1, unlike Level, so the manager's row is at ManagerLevel - 1.
        /// </summary>
        public int ManagerLevel = 1;
        public int ManagerMega;
        public int Researching = -1;
        public double ResearchEnd;
        public double Coins;
        /// <summary>
        /// Only grows, whatever happens to Coins, because the prestige target is measured in coins
        /// spent.
        /// </summary>
        public double Spent;
        public double ChefFactor = 1;

        public Player(DataConfigSet tables, int[]? keptDishLevels)
        {
            T = tables;
            Level[0] = 1;
            if (keptDishLevels is not null) Array.Copy(keptDishLevels, DishLevel, 8);
        }

        private List<IdleWorkModel> WorkRows(int s) => (Mega[s] switch { 0 => T.IdleWorkDataConfig, 1 => T.IdleWorkMegaDataConfig1, _ => T.IdleWorkMegaDataConfig2 }).GetStationList(s)!;

        private List<IdleManagerModel> ManagerRows() => ManagerMega switch
        {
            0 => T.IdleManagerDataConfig.ManagerDataConfig,
            1 => T.IdleManagerMegaDataConfig1.ManagerDataConfig,
            2 => T.IdleManagerMegaDataConfig2.ManagerDataConfig,
            _ => T.IdleManagerMegaDataConfig3.ManagerDataConfig,
        };

        private IdleFoodModel Dish(int d) => T.IdleFoodDataConfig.GetDishList(d)![DishLevel[d]];

        public double Income() => Math.Min(Kitchen(), Manager());



        private double Manager()
        {
            var row = ManagerRows()[ManagerLevel - 1];
            // The trip runs from the cash box to the farthest open station and back: with one
            // station 2 x (-12.94413 + 15.7) = 5.51 units, with eight 52.03.
            var move = 2 * (LoadX[Stations - 1] - CashBoxX) / row.MoveSpeed;
            return row.Capacity / (row.LoadTime * Stations + move);
        }

        // The ideal assignment of the income rules: best stations first, each takes the best dish
        // whose demand is not yet covered.
        private double Kitchen()
        {
            var demand = CustomerTable.Demand(Stations, Dishes) / Dishes;
            var dishes = Enumerable.Range(0, Dishes).OrderByDescending(d => Dish(d).BasePrice / Dish(d).ProductionTime).ToArray();
            var stations = Enumerable.Range(0, Stations).OrderByDescending(s => WorkRows(s)[Level[s]].WorkFoodValue * WorkRows(s)[Level[s]].SpeedFactor).ToArray();
            Span<double> supplied = stackalloc double[8];
            var sum = 0.0;
            foreach (var s in stations)
            {
                var row = WorkRows(s)[Level[s]];
                // When no dish has room left, the station falls back to the last dish in the
                // ranking, where it may add little or nothing.
                var pick = dishes[^1];
                foreach (var d in dishes)
                {
                    var rate = row.SpeedFactor / Dish(d).ProductionTime;
                    // The first cook on a dish is accepted even if he exceeds its demand; a later
                    // one must fit completely. With demand 1.0 and 0.6 supplied, a rate of 0.5 is
                    // refused and the next dish is tried.
                    if (supplied[d] <= 0 || demand >= supplied[d] + rate) { pick = d; break; }
                }
                var r = row.SpeedFactor / Dish(pick).ProductionTime;
                // Only the part of the rate that demand still covers earns money; Max stops an
                // oversupplied dish from counting as a loss.
                sum += Dish(pick).BasePrice * row.WorkFoodValue * ChefFactor * Math.Min(r, Math.Max(0, demand - supplied[pick]));
                supplied[pick] += r;
            }
            return sum;
        }

        private void Spend(double price)
        {
            Coins -= price;
            Spent += price;
        }

        // One purchase: its price, and an action that applies it and returns an undo.
        private IEnumerable<(double Price, double Delay, int Dish, Func<Action> Apply)> Options(double now)
        {
            for (var s = 0; s < Stations; s++)
            {
                // The lambdas need their own copy: the chosen Apply runs after the loop has ended,
                // when s has already moved on.
                var station = s;
                var rows = WorkRows(s);
                if (Level[s] < rows.Count - 1)
                    yield return (rows[Level[s]].UpgradePrice, 0, -1, () => { Level[station]++; return () => Level[station]--; });
            }
            // Stations is also the index of the next station, and row 0 of its table holds the
            // unlock price. The undo locks it again by setting level 0.
            if (Stations < 8)
                yield return (T.IdleWorkDataConfig.GetStationList(Stations)![0].UpgradePrice, 0, -1, () => { Level[Stations++] = 1; return () => Level[--Stations] = 0; });
            if (Dishes < 8)
                yield return (T.IdleFoodDataConfig.GetDishList(Dishes)![0].ResearchPrice, 0, -1, () => { Dishes++; return () => Dishes--; });
            if (Researching < 0)
            {
                for (var d = 0; d < Dishes; d++)
                {
                    var dish = d;
                    if (DishLevel[d] >= IdleDataConfigRules.MaxFoodLevel) continue;
                    // A dish level's price and time stand on the row being reached, while a
                    // station's price stands on the row being left.
                    var next = T.IdleFoodDataConfig.GetDishList(d)![DishLevel[d] + 1];
                    yield return (next.ResearchPrice, next.ResearchTime, dish, () => { DishLevel[dish]++; return () => DishLevel[dish]--; });
                }
            }
        }

        /// <summary>Buys while the soonest-paying purchase is affordable.</summary>
        public void Shop(double now)
        {
            for (var guard = 0; guard < 2000; guard++)
            {
                TakeMegaUpgrades();
                // The car comes first whenever it holds the kitchen back.
                if (Manager() < Kitchen() && ManagerLevel < ManagerRows().Count)
                {
                    var price = ManagerRows()[ManagerLevel - 1].UpgradePrice;
                    // Returning here saves up for the manager; no station or dish is bought while
                    // he is the bottleneck.
                    if (price > Coins) return;
                    Spend(price);
                    ManagerLevel++;
                    continue;
                }
                (double Price, double Delay, int Dish, Func<Action> Apply)? best = null;
                var bestPayback = double.PositiveInfinity;
                foreach (var o in Options(now))
                {
                    // Gain is measured on Kitchen, not Income, so the manager's cap cannot hide
                    // what a purchase adds.
                    var before = Kitchen();
                    var undo = o.Apply();
                    var gain = Kitchen() - before;
                    // Must run before the loop asks for the next option, since Options reads the
                    // same fields when it resumes.
                    undo();
                    if (gain <= 0) continue;
                    // Seconds until the price is earned back, plus the research wait: price 100
                    // with gain 5 and delay 60 gives 80.
                    var payback = o.Price / gain + o.Delay;
                    if (payback < bestPayback) { bestPayback = payback; best = o; }
                }
                // If the best purchase is too dear the player waits for it instead of taking a
                // cheaper, slower-paying one.
                if (best is not { } b || b.Price > Coins) return;
                Spend(b.Price);
                // Research is paid now but not applied; Tick raises the dish level once
                // ResearchEnd is reached.
                if (b.Delay > 0)
                {
                    // Research: the level arrives when the time is up.
                    Researching = b.Dish;
                    ResearchEnd = now + b.Delay;
                }
                else
                {
                    b.Apply();
                }
            }
        }

        private void TakeMegaUpgrades()
        {
            var mega = T.IdleMegaUpgradeDataConfig;
            for (var s = 0; s < Stations; s++)
            {
                var group = mega.WorkMegaUpgradeDataConfig.Where(m => m.Index == s + 1).ToList();
                while (Mega[s] + 1 < group.Count && Level[s] >= group[Mega[s] + 1].LevelNeed)
                {
                    // Read before the mega level goes up, because the index into group depends on
                    // it.
                    var need = group[Mega[s] + 1].LevelNeed;
                    Mega[s]++;
                    // A station at 50 with need 50 restarts at level 1 of the next table. The
                    // clamp uses the new table, whose last index is Count - 1.
                    Level[s] = Math.Min(Level[s] - need + 1, WorkRows(s).Count - 1);
                }
            }
            var manager = mega.ManagerMegaUpgradeDataConfig;
            while (ManagerMega + 1 < manager.Count && ManagerLevel >= manager[ManagerMega + 1].LevelNeed)
            {
                var need = manager[ManagerMega + 1].LevelNeed;
                ManagerMega++;
                // The manager's tables have no locked row, so the highest level is Count itself.
                ManagerLevel = Math.Min(ManagerLevel - need + 1, ManagerRows().Count);
            }
        }

        public void Tick(double now)
        {
            Coins += Income();
            if (Researching >= 0 && now >= ResearchEnd)
            {
                DishLevel[Researching]++;
                Researching = -1;
            }
            Shop(now);
        }
    }

    /// <summary>
    /// The cast to float rounds the target: 10^12 becomes 999,999,995,904.
    /// </summary>
    private static double Target(int factor) => (float)Math.Pow(10, factor);

    public static Report Run(DataConfigSet tables)
    {
        var prestige = tables.IdlePrestigeDataConfig.PrestigeDataConfig;
        var first = new Player(tables, null);
        var stationMinutes = new double[8];
        double firstPrestige = double.NaN;
        int[]? keptDishLevels = null;
        const int Limit = 6 * 3600;
        // Runs on after the first prestige target until all eight stations are open, or stops
        // after six simulated hours.
        for (var t = 1; t <= Limit && (first.Stations < 8 || double.IsNaN(firstPrestige)); t++)
        {
            var before = first.Stations;
            first.Tick(t);
            for (var s = before; s < first.Stations; s++) stationMinutes[s] = t / 60.0;
            if (double.IsNaN(firstPrestige) && first.Spent >= Target(prestige[0].Factor))
            {
                firstPrestige = t / 60.0;
                // Cloned because the first run may go on researching after this moment, and those
                // later levels must not reach the second run.
                keptDishLevels = (int[])first.DishLevel.Clone();
            }
        }

        // Prestige the moment the target is reached: the base reward (progress 1) hires chef 1.
        var reward = 100.0;
        var chefs = tables.IdleSuperChefDataConfig.SuperChefDataConfig;
        // Chef 1 at level 1 adds 0.5, so station income is multiplied by 1.5. If the first target
        // was missed, the kept levels are null and dishes start at level 0.
        var second = new Player(tables, keptDishLevels) { ChefFactor = 1 + chefs.First(c => c.ChefId == 1 && c.Level == 1).NormalAdditionValue };
        var target = Target(prestige[1].Factor);
        double secondMinutes = double.NaN;
        for (var t = 1; t <= Limit; t++)
        {
            second.Tick(t);
            if (second.Spent >= target) { secondMinutes = t / 60.0; break; }
        }
        return new Report(stationMinutes, firstPrestige, reward, secondMinutes, target);
    }
}
