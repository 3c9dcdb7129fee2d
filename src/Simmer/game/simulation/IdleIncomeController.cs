using Simmer.Foundation;

namespace IdleGame;

/// <summary>
/// The restaurant's income per second, four ways: the kitchen under the live customer demand, the
/// same under the configured demand (standard), an ideal assignment of dishes to stations under the
/// configured demand (ideal), and the collector car's throughput. The real income is the smaller of
/// the live kitchen and the car, times the menu bonus. The menu bonus flag lives here; the income view
/// sets it on each refresh.
/// </summary>
public sealed class IdleIncomeController : Singleton<IdleIncomeController>
{
    /// <summary>Standard over ideal income from which the menu bonus applies.</summary>
    public const float IncomeSpecialRatio = 0.9f;

    /// <summary>The menu bonus factor.</summary>
    public const float IncreaseIncomeRatio = 1.2f;

    /// <summary>The menu bonus is on (not saved; the income view sets it).</summary>
    public bool IsIncreaseIncome;

    /// <summary>Working maps of the ideal income: each station's dish, and the dish supply it saw when it chose.</summary>
    public readonly Dictionary<int, TypeOfFood> mFoodWorkDistributionDic = new();
    public readonly Dictionary<int, float> mWorkFoodSpeedDistributionDic = new();

    private readonly Func<TypeOfFood, float> mLiveDemand = type => IdleCustomerController.Instance.GetCreateCustomerSpeed(type);
    private readonly Func<TypeOfFood, float> mStandardDemand = type => IdleCustomerController.Instance.GetStandradCreateCustomerSpeed(type);

    private static IdleFoodController Food => IdleFoodController.Instance;
    private static IdleWorkController Work => IdleWorkController.Instance;

    /// <summary>Kitchen income under the live demand (configured spawns plus drum taps).</summary>
    public double GetCurIncomePerSecond() => KitchenIncome(mLiveDemand);

    /// <summary>Kitchen income under the configured demand.</summary>
    public double GetCurStandradIncomePerSecond() => KitchenIncome(mStandardDemand);

    /// <summary>Income of the ideal assignment of dishes to stations under the configured demand.</summary>
    public double GetCurTotalMaxIncomePerSecond() => IdealIncome(mStandardDemand);

    /// <summary>Coins per second the car carries: its capacity over one circuit's load and drive time.</summary>
    public double GetManagerIncome()
    {
        var manager = IdleManagerController.Instance;
        return manager.GetManagerCapacity(manager.GetManagerLevel()) / (manager.GetTotalLoadTime() + manager.GetTotalMoveTime());
    }

    /// <summary>The smaller of the car's throughput and the live kitchen income, times 1.2 under the menu bonus.</summary>
    public double GetRealTotalIncome() =>
        Math.Min(GetManagerIncome(), GetCurIncomePerSecond()) * (IsIncreaseIncome ? IncreaseIncomeRatio : 1f);

    /// <summary>The real income as short money text with "/s".</summary>
    public string GetLogIncomeSpeed() => NumberUnit.MinifyFormat(GetRealTotalIncome()) + "/s";

    /// <summary>
    /// The menu bonus rule the income view applies on each refresh: on exactly when the standard income
    /// is at least 0.9 of the ideal income and more than one dish is unlocked; off without an ideal income.
    /// </summary>
    public void RefreshIncreaseIncome() =>
        IsIncreaseIncome = MenuBonusApplies(GetCurStandradIncomePerSecond(), GetCurTotalMaxIncomePerSecond(), Food.GetUnlockFoodCount());

    internal static bool MenuBonusApplies(double standard, double ideal, int unlockedDishes) =>
        unlockedDishes > 1 && ideal > 0 && standard / ideal >= IncomeSpecialRatio;

    /// <summary>Dishes per second already given to <paramref name="type"/> in the ideal assignment under way.</summary>
    public float GetFoodSpeedAddValue(TypeOfFood type)
    {
        var sum = 0f;
        foreach (var (station, dish) in mFoodWorkDistributionDic)
            if (dish == type) sum += 1f / Food.GetCreateFoodTime(station, dish);
        return sum;
    }

    /// <summary>
    /// Each unlocked dish's demand goes to the stations cooking it, best value times speed first; a
    /// station earns for the part of the demand still open, at most its own rate.
    /// </summary>
    internal double KitchenIncome(Func<TypeOfFood, float> demandOf)
    {
        var sum = 0d;
        foreach (var type in IdleUserDataController.Instance.GetFoodData().GetUnlockFoodTypeList())
        {
            var baseValue = Food.GetFoodBaseValue(type);
            var demand = demandOf(type);
            var supplied = 0f;
            foreach (var station in Work.GetFoodTypeBaseValueWorkIndexDotFactorList(type))
            {
                var rate = 1f / Food.GetCreateFoodTime(station);
                var value = baseValue * Work.GetWorkFoodBaseValue(station, type, Work.GetWorkLevel(station));
                sum += value * MathF.Min(rate, MathF.Max(0, demand - supplied));
                supplied += rate;
            }
        }
        return sum;
    }

    /// <summary>
    /// A greedy assignment of one dish per station, best stations first: each walks down the dishes by
    /// income per dish-second and takes the first whose demand its rate still fits (or the first one
    /// nobody serves yet, or the last); a super chef's favourite dish wins where it earns at least as
    /// much. Each station then earns for the demand left when it chose, at most its own rate.
    /// </summary>
    internal double IdealIncome(Func<TypeOfFood, float> demandOf)
    {
        mFoodWorkDistributionDic.Clear();
        mWorkFoodSpeedDistributionDic.Clear();
        var dishes = Food.GetFoodIncomeSortList();
        var chefs = IdleSuperChefController.Instance;
        foreach (var station in Work.GetWorkFoodBaseValueDotFactorList())
        {
            if (dishes.Count == 0) break;
            var dish = TypeOfFood.None;
            var assigned = 0f;
            for (var i = 0; i < dishes.Count; i++)
            {
                var d = dishes[i];
                var demand = demandOf(d);
                assigned = GetFoodSpeedAddValue(d);
                if (demand < assigned || assigned <= 0 || i == dishes.Count - 1 || demand >= assigned + 1f / Food.GetCreateFoodTime(station, d))
                {
                    dish = d;
                    break;
                }
            }
            var chefId = chefs.GetWorkChefId(station);
            var favourite = chefId > 0 ? chefs.GetChefFavoriteFood(chefId) : TypeOfFood.None;
            if (favourite != TypeOfFood.None && Food.IsUnlockFood(favourite) && Work.GetWorkFoodValue(station, dish) <= Work.GetWorkFoodValue(station, favourite))
                dish = favourite;
            mFoodWorkDistributionDic[station] = dish;
            mWorkFoodSpeedDistributionDic[station] = assigned;
        }

        var sum = 0d;
        foreach (var (station, dish) in mFoodWorkDistributionDic)
        {
            var open = MathF.Max(demandOf(dish) - mWorkFoodSpeedDistributionDic[station], 0);
            var rate = 1f / Food.GetCreateFoodTime(station, dish);
            sum += Food.GetFoodBaseValue(dish) * Work.GetWorkFoodBaseValue(station, dish, Work.GetWorkLevel(station)) * MathF.Min(rate, open);
        }
        return sum;
    }
}
