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
/// can pay for it, and otherwise buys the best upgrade by the income it adds per coin (see
/// <see cref="BestPurchase"/>), saving up when that one is not affordable yet; then it gives every
/// station its dish of the ideal assignment and refreshes the menu bonus as the income view does.
/// The rule of what to buy is the balancing model's, so the two can be set side by side.
/// Once station 8 is open and the first prestige target reached, it reborns through the prestige rules
/// (the run starts over), hires and levels the super chefs its special money pays for, cheapest first,
/// and plays the new run to its own target.
/// </summary>
public sealed class GreedyPlayer
{
    public sealed record Report(double?[] StationMinutes, double? PrestigeMinutes, double? PrestigeReward, double? SecondRunMinutes, double SecondRunTarget,
        double PlayedMinutes, double RealSeconds, double Coins, long Served)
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
    private double? _reward;
    private double? _secondRunMinutes;
    private double _rebornAt;
    private double _start;

    private static IdlePrestigeController Prestige => IdlePrestigeController.Instance;
    private static IdleSuperChefController Chefs => IdleSuperChefController.Instance;

    /// <summary>
    /// Plays until station 8 is open, the first prestige is taken and the second run has reached its
    /// target, or for <paramref name="maxMinutes"/> of game time; <paramref name="progress"/> hears of each milestone.
    /// </summary>
    public static Report Play(double maxMinutes, int seed, Action<string>? progress = null)
    {
        IdleRandom.Reseed(seed);
        var watch = Stopwatch.StartNew();
        using var game = GameBoot.Boot();
        var player = new GreedyPlayer { _start = Time.TimeAsDouble };
        player._stationMinutes[0] = 0;
        var target = Prestige.mTagetPrestigeCoinCount;
        var secondTarget = double.NaN;
        void FirstCoins(double old, double now)
        {
            if (Verbose && old <= 0 && now > 0) progress?.Invoke(string.Create(CultureInfo.InvariantCulture, $"{player.Minutes:F2} min: first coins, {now:G3}"));
        }
        Cash.OnCoinChange += FirstCoins;
        while (player.Minutes < maxMinutes && player._secondRunMinutes is null)
        {
            game.Player.RunFor(1);
            player.Step(progress);
            if (player._reward is null)
            {
                if (player._prestigeMinutes is null && Cash.CurPrestigeSpendCoinCount >= target)
                {
                    player._prestigeMinutes = player.Minutes;
                    progress?.Invoke(string.Create(CultureInfo.InvariantCulture, $"prestige target {target:G3} reached at {player.Minutes:F1} min"));
                }
                if (player._prestigeMinutes is not null && player._stationMinutes[^1] is not null) secondTarget = player.Reborn(game, progress);
            }
            else if (Cash.CurPrestigeSpendCoinCount >= secondTarget)
            {
                player._secondRunMinutes = player.Minutes - player._rebornAt;
                progress?.Invoke(string.Create(CultureInfo.InvariantCulture, $"second run reached its target {secondTarget:G3} after {player._secondRunMinutes:F1} min"));
            }
        }
        var served = Data.GetAchievementData().ServeCustomerCount;
        return new Report(player._stationMinutes, player._prestigeMinutes, player._reward, player._secondRunMinutes, secondTarget,
            player.Minutes, watch.Elapsed.TotalSeconds, Cash.AccumulatedCoinCount, served);
    }

    // The free reborn as the confirm popup takes it; the new run must start from one station and the coin default.
    private double Reborn(GameBoot game, Action<string>? progress)
    {
        var reward = Prestige.GetSpecialMoneyRewardCount();
        Prestige.UpgradePrestige(true, reward);
        game.Player.RunFor(1);
        if (Works.GetCurrentUnlockWorkCount() != 1 || Cash.CurPrestigeSpendCoinCount != 0)
            throw new InvalidOperationException("The reborn did not start the run over.");
        _reward = reward;
        _rebornAt = Minutes;
        var hired = HireChefs();
        progress?.Invoke(string.Create(CultureInfo.InvariantCulture,
            $"reborn at {Minutes:F1} min for {reward:F0} special money; super chef levels bought: {hired}, income x{Chefs.AllSuperChefIncomeAddition:G3}"));
        return Prestige.mTagetPrestigeCoinCount;
    }

    // Buys the cheapest super chef hire or level the special money pays for, until none is affordable.
    private static int HireChefs()
    {
        var bought = 0;
        while (Chefs.GetCurRestaurantChefIdList()
                   .Where(id => Chefs.CanShowUnlockBtn(id) && !Chefs.IsSuperChefLevelMax(id) && Chefs.GetSuperChefModel(id) is not null)
                   .Select(id => (Id: id, Cost: Chefs.GetSuperChefModel(id)!.UpgradeCost))
                   .OrderBy(c => c.Cost)
                   .FirstOrDefault() is { Id: > 0 } cheapest && Cash.GetSpecialMoney() >= cheapest.Cost)
        {
            Chefs.UpgradeSuperChef(cheapest.Id);
            Cash.ChangeSpecialMoney(false, cheapest.Cost);
            bought++;
        }
        return bought;
    }

    /// <summary>Also report every purchase.</summary>
    public static bool Verbose { get; set; }

    private double Minutes => (Time.TimeAsDouble - _start) / 60;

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
                if (_reward is null)
                {
                    _stationMinutes[count] = Minutes;
                    progress?.Invoke(string.Create(CultureInfo.InvariantCulture, $"station {count + 1} unlocked at {Minutes:F1} min"));
                    if (Verbose) progress?.Invoke(Rates());
                }
                return true;
            }
        }
        var best = BestPurchase();
        if (best is not { } purchase || Cash.GetCoin() < purchase.Price) return false;
        purchase.Buy();
        Cash.ChangeCoin(false, purchase.Price);
        if (Verbose) progress?.Invoke(string.Create(CultureInfo.InvariantCulture, $"{Minutes:F2} min: {purchase.Name} for {purchase.Price:G3}"));
        return true;
    }

    // The rates at this moment, and the coins waiting at the stations for the car.
    private static string Rates()
    {
        var work = Data.GetWorkData();
        var waiting = work.mUnlockWorksStoredCoin.Sum();
        return string.Create(CultureInfo.InvariantCulture,
            $"    car {Income.GetManagerIncome():G3}/s, kitchen {Income.GetCurIncomePerSecond():G3}/s (ideal {Income.GetCurTotalMaxIncomePerSecond():G3}/s), {waiting:G3} coins waiting, manager level {Manager.GetManagerLevel()}");
    }

    private static void TakeMegaUpgrades()
    {
        for (var i = 0; i < Works.GetCurrentUnlockWorkCount(); i++)
            if (Works.GetWorkerMegaLevel(i) < Works.GetMaxMegaLevel(i) && Works.GetWorkLevel(i) >= Works.GetMegaUpgradeLevelNeed(i))
                Works.DoMegaUpgradeWorker(i);
        if (Manager.GetManagerMegaLevel() < Manager.GetMaxMegaLevel() && Manager.GetManagerLevel() >= Manager.GetManagerMegaUpgradeLevelNeed())
            Manager.DoMegaUpgradeManager();
    }

    private readonly record struct Purchase(string Name, double Price, double Payback, Action Buy);

    /// <summary>
    /// The next purchase. While the car carries less than the ideal kitchen earns, a manager level;
    /// otherwise the kitchen purchase that pays for itself soonest: its price over the income it adds
    /// (measured by trying it on the records and undoing it), plus a research's time.
    /// </summary>
    private static Purchase? BestPurchase()
    {
        var kitchen = Income.GetCurTotalMaxIncomePerSecond();
        if (Manager.GetManagerLevel() < Manager.GetManagerMaxLevel() && Income.GetManagerIncome() < kitchen)
            return new Purchase($"manager level {Manager.GetManagerLevel() + 1}", Manager.GetUpgradeCost(), 0, () => Manager.DoUpgradeManager(1));

        Purchase? best = null;
        void Consider(string name, double price, double delay, Func<double> gain, Action buy)
        {
            if (!(price > 0)) return;
            var g = gain();
            if (!(g > 0)) return;
            var payback = price / g + delay;
            if (best is null || payback < best.Value.Payback) best = new Purchase(name, price, payback, buy);
        }

        var work = Data.GetWorkData();
        var stations = Works.GetCurrentUnlockWorkCount();
        // The next station is bought as soon as it is affordable (see Buy); until then it may be what to save for.
        if (stations < IdleWorkController.EachRestaurantMaxWork)
            Consider($"station {stations + 1}", Works.GetUnlockWorkPrice(stations), 0, () => Tried(() => AddStation(work), () => RemoveStation(work)) - kitchen, () => { });
        for (var i = 0; i < stations; i++)
        {
            var station = i;
            var level = Works.GetWorkLevel(i);
            if (level >= Works.GetWorkMaxLevel(i)) continue;
            Consider($"station {i + 1} level {level + 1}", Works.GetWorkUpgradePrice(i, level), 0,
                () => Tried(() => work.mUnlockWorksLevel[station]++, () => work.mUnlockWorksLevel[station]--) - kitchen, () => Works.DoUpgradeWorker(station, 1));
        }
        var food = Data.GetFoodData();
        if (!Food.IsResearching())
        {
            foreach (var type in food.GetUnlockFoodTypeList())
            {
                var level = food.GetFoodLevel(type);
                if (level >= IdleFoodController.MaxFoodLevel) continue;
                Consider($"research {type} to {level + 1}", Food.GetFoodResearchPrice(type, level), Food.GetFoodResearchTime(type, level),
                    () => Tried(() => food.mFoodTypeLevel[type]++, () => food.mFoodTypeLevel[type]--) - kitchen, () => Food.StartResearch(type, level));
            }
        }
        var next = IdleFoodController.AllFoodTypeList.FirstOrDefault(t => !Food.IsUnlockFood(t));
        if (next != TypeOfFood.None) Consider($"unlock {next}", Food.GetUnlockFoodPrice(next, 0), 0, () => DishGain(next), () => Food.UnlockNewFoodType(next));
        return best;
    }

    private static void AddStation(IdleUserWorkData work)
    {
        work.mUnlockWorksLevel.Add(1);
        work.mUnlockWorksMegaLevel.Add(0);
        work.UnlockWorksFoodType.Add(TypeOfFood.Food1);
        work.mUnlockWorksStoredCoin.Add(0);
    }

    private static void RemoveStation(IdleUserWorkData work)
    {
        work.mUnlockWorksLevel.RemoveAt(work.mUnlockWorksLevel.Count - 1);
        work.mUnlockWorksMegaLevel.RemoveAt(work.mUnlockWorksMegaLevel.Count - 1);
        work.UnlockWorksFoodType.RemoveAt(work.UnlockWorksFoodType.Count - 1);
        work.mUnlockWorksStoredCoin.RemoveAt(work.mUnlockWorksStoredCoin.Count - 1);
    }

    private static double Tried(Action apply, Action undo)
    {
        apply();
        try
        {
            return Income.GetCurTotalMaxIncomePerSecond();
        }
        finally
        {
            undo();
        }
    }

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
        return Income.IdealIncome(_ => share);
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
