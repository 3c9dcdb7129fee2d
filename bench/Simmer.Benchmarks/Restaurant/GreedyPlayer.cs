using System.Diagnostics;
using System.Globalization;
using IdleGame;
using Simmer.Engine;
using Simmer.Foundation;

namespace Simmer.Benchmarks.Restaurant;

/// <summary>
/// Plays the real game headless from a fresh save with a fixed seed, as fast as the machine runs its
/// frames, through the operations the screens call. Once a second of game time it finishes a research
/// that is due, takes the mega upgrades that are due (they are free), unlocks the next station when it
/// can pay for it, and otherwise buys the purchase that adds the most income per coin (a station level,
/// a manager level, the next dish or a dish's research), saving up when that one is not affordable yet;
/// then it gives every station its dish of the ideal assignment and refreshes the menu bonus as the
/// income view does. Income means the smaller of the car's throughput and the ideal kitchen income.
/// </summary>
public sealed class GreedyPlayer
{
    public sealed record Report(double?[] StationMinutes, double? PrestigeMinutes, double PlayedMinutes, double RealSeconds, double Coins, long Served)
    {
        /// <summary>Game time over wall time.</summary>
        public double Speed => PlayedMinutes * 60 / RealSeconds;
    }

    private const int MaxPurchasesPerStep = 500;

    private static IdleWorkController Works => IdleWorkController.Instance;
    private static IdleFoodController Food => IdleFoodController.Instance;
    private static IdleManagerController Manager => IdleManagerController.Instance;
    private static IdleIncomeController Income => IdleIncomeController.Instance;
    private static IdleUserDataController Data => IdleUserDataController.Instance;
    private static IdleUserCashData Cash => Data.GetCashData();

    private readonly double?[] _stationMinutes = new double?[IdleWorkController.EachRestaurantMaxWork];
    private double? _prestigeMinutes;
    private double _start;

    /// <summary>
    /// Plays until station 8 is open and the first prestige target is reached, or for
    /// <paramref name="maxMinutes"/> of game time; <paramref name="progress"/> hears of each milestone.
    /// </summary>
    public static Report Play(double maxMinutes, int seed, Action<string>? progress = null)
    {
        IdleManager.Rng = new Random(seed);
        var watch = Stopwatch.StartNew();
        using var game = GameBoot.Boot();
        var player = new GreedyPlayer { _start = Time.TimeAsDouble };
        player._stationMinutes[0] = 0;
        var target = PrestigeTarget();
        while (player.Minutes < maxMinutes && (player._stationMinutes[^1] is null || player._prestigeMinutes is null))
        {
            game.Player.RunFor(1);
            player.Step(progress);
            if (player._prestigeMinutes is null && Cash.CurPrestigeSpendCoinCount >= target)
            {
                player._prestigeMinutes = player.Minutes;
                progress?.Invoke(string.Create(CultureInfo.InvariantCulture, $"prestige target {target:G3} reached at {player.Minutes:F1} min"));
            }
        }
        var served = Data.GetAchievementData().ServeCustomerCount;
        return new Report(player._stationMinutes, player._prestigeMinutes, player.Minutes, watch.Elapsed.TotalSeconds, Cash.AccumulatedCoinCount, served);
    }

    private double Minutes => (Time.TimeAsDouble - _start) / 60;

    /// <summary>Coins to spend for the first prestige: 10 to the power of the first row's factor, in single precision.</summary>
    private static double PrestigeTarget() =>
        MathF.Pow(10, IdleDataConfigController.Instance.PrestigeDataConfig[0][0].Factor);

    private void Step(Action<string>? progress)
    {
        if (Food.IsResearching() && TimeUtils.GetCurrentUTSeconds() >= Data.GetFoodData().GetResearchingEndTime()) Food.FinishResearch();
        for (var i = 0; i < MaxPurchasesPerStep && Buy(progress); i++) { }
        ChooseDishes();
        Income.RefreshIncreaseIncome();
    }

    // One purchase, if the best one is affordable; false when saving up.
    private bool Buy(Action<string>? progress)
    {
        TakeMegaUpgrades();
        var count = Works.GetCurrentUnlockWorkCount();
        if (count < IdleWorkController.EachRestaurantMaxWork)
        {
            var price = Works.GetUnlockWorkPrice(count);
            if (Cash.GetCoin() >= price)
            {
                Works.UnlockNewWork();
                Cash.ChangeCoin(false, price);
                _stationMinutes[count] = Minutes;
                progress?.Invoke(string.Create(CultureInfo.InvariantCulture, $"station {count + 1} unlocked at {Minutes:F1} min"));
                return true;
            }
        }
        var best = BestPurchase();
        if (best is not { } purchase || Cash.GetCoin() < purchase.Price) return false;
        purchase.Buy();
        Cash.ChangeCoin(false, purchase.Price);
        return true;
    }

    private static void TakeMegaUpgrades()
    {
        for (var i = 0; i < Works.GetCurrentUnlockWorkCount(); i++)
            if (Works.GetWorkerMegaLevel(i) < Works.GetMaxMegaLevel(i) && Works.GetWorkLevel(i) >= Works.GetMegaUpgradeLevelNeed(i))
                Works.DoMegaUpgradeWorker(i);
        if (Manager.GetManagerMegaLevel() < Manager.GetMaxMegaLevel() && Manager.GetManagerLevel() >= Manager.GetManagerMegaUpgradeLevelNeed())
            Manager.DoMegaUpgradeManager();
    }

    private readonly record struct Purchase(double Price, double Gain, Action Buy);

    // The purchase with the most income gained per coin; each gain is measured by trying it on the records and undoing it.
    private static Purchase? BestPurchase()
    {
        Purchase? best = null;
        void Consider(double price, Func<double> gain, Action buy)
        {
            if (!(price > 0)) return;
            var g = gain();
            if (g > 0 && (best is null || g / price > best.Value.Gain / best.Value.Price)) best = new Purchase(price, g, buy);
        }

        var work = Data.GetWorkData();
        var income = PlayerIncome();
        for (var i = 0; i < Works.GetCurrentUnlockWorkCount(); i++)
        {
            var station = i;
            var level = Works.GetWorkLevel(i);
            if (level >= Works.GetWorkMaxLevel(i)) continue;
            Consider(Works.GetWorkUpgradePrice(i, level), () => Tried(() => work.mUnlockWorksLevel[station]++, () => work.mUnlockWorksLevel[station]--) - income,
                () => Works.DoUpgradeWorker(station, 1));
        }
        if (Manager.GetManagerLevel() < Manager.GetManagerMaxLevel())
        {
            var manager = Data.GetManagerData();
            Consider(Manager.GetUpgradeCost(), () => Tried(() => manager.mManagerLevel++, () => manager.mManagerLevel--) - income, () => Manager.DoUpgradeManager(1));
        }
        var food = Data.GetFoodData();
        if (!Food.IsResearching())
        {
            foreach (var type in food.GetUnlockFoodTypeList())
            {
                var level = food.GetFoodLevel(type);
                if (level >= IdleFoodController.MaxFoodLevel) continue;
                Consider(Food.GetFoodResearchPrice(type, level), () => Tried(() => food.mFoodTypeLevel[type]++, () => food.mFoodTypeLevel[type]--) - income,
                    () => Food.StartResearch(type, level));
            }
        }
        var next = IdleFoodController.AllFoodTypeList.FirstOrDefault(t => !Food.IsUnlockFood(t));
        if (next != TypeOfFood.None) Consider(Food.GetUnlockFoodPrice(next, 0), () => DishGain(next), () => Food.UnlockNewFoodType(next));
        return best;
    }

    private static double Tried(Action apply, Action undo)
    {
        apply();
        try
        {
            return PlayerIncome();
        }
        finally
        {
            undo();
        }
    }

    private static double PlayerIncome() => Math.Min(Income.GetManagerIncome(), Income.GetCurTotalMaxIncomePerSecond());

    // A new dish, before its demand weight is drawn: the configured demand of the larger menu, shared evenly.
    private static double DishGain(TypeOfFood type)
    {
        var food = Data.GetFoodData();
        var before = EvenIncome(food.GetUnlockFoodTypeList().Count);
        food.GetUnlockFoodTypeList().Add(type);
        var added = food.mFoodTypeLevel.TryAdd(type, 0);
        try
        {
            return EvenIncome(food.GetUnlockFoodTypeList().Count) - before;
        }
        finally
        {
            food.GetUnlockFoodTypeList().Remove(type);
            if (added) food.mFoodTypeLevel.Remove(type);
        }
    }

    private static double EvenIncome(int dishes)
    {
        var row = IdleDataConfigController.Instance.GetCustomerDataConfig((ushort)Works.GetCurrentUnlockWorkCount(), (ushort)dishes);
        var share = row is null ? 0f : row.CreateSpeed / dishes;
        return Math.Min(Income.GetManagerIncome(), Income.IdealIncome(_ => share));
    }

    // The dish menu's choice for every station: the ideal assignment.
    private static void ChooseDishes()
    {
        Income.GetCurTotalMaxIncomePerSecond();
        var work = Data.GetWorkData();
        foreach (var (station, dish) in Income.mFoodWorkDistributionDic.ToList())
            if (dish != TypeOfFood.None && work.GetWorkFoodType(station) != dish) work.ChangeWorkFoodType(station, dish);
    }
}
