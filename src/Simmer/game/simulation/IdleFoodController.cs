using Simmer.Engine;
using Simmer.Foundation;
using Simmer.Tracking;

namespace IdleGame;

/// <summary>
/// Dishes: what one dish is worth and how long it cooks at a dish level, their names and colours,
/// unlocking a dish, and the research that raises a dish's level over a running time. The research
/// lives in the save record only (dish and end time in UTC seconds), so it outlives restarts; the
/// research screens tick the count-down and call <see cref="FinishResearch"/> once its end has passed.
/// </summary>
public sealed class IdleFoodController : Singleton<IdleFoodController>
{
    public const int MaxFoodLevel = 5;
    /// <summary>Text keys of a dish's name and its menu name, followed by the dish number.</summary>
    public const string FoodNameKey = "Food_Name_", FoodShowNameKey = "Food_Show_Name_";

    public static readonly IReadOnlyList<TypeOfFood> AllFoodTypeList =
        [TypeOfFood.Food1, TypeOfFood.Food2, TypeOfFood.Food3, TypeOfFood.Food4, TypeOfFood.Food5, TypeOfFood.Food6, TypeOfFood.Food7, TypeOfFood.Food8];

    private readonly List<Color> mFoodBgColor;
    private readonly List<TypeOfFood> mFoodIncomeSortList = new();

    public event Action<TypeOfFood>? OnResearchStart;
    /// <summary>The research seconds left, once per second while the research screen is open.</summary>
    public event Action<long>? OnResearchCountDown;
    public event Action<TypeOfFood>? OnResearchFinish;
    public event Action<TypeOfFood>? OnUnlockNewFood;

    public IdleFoodController()
    {
        mFoodBgColor = new[] { "#9877ad", "#71aa8f", "#b5da6d", "#6ac4bb", "#64c26e", "#589b9b", "#b36db4", "#daad6d" }
            .Select(ColorUtil.HexToColor).ToList();
    }

    private static IdleUserFoodData Record => IdleUserDataController.Instance.GetFoodData();

    private static IdleFoodModel Row(TypeOfFood type, int level) => IdleDataConfigController.Instance.FoodDataConfig[type][level];

    /// <summary>The dish's base price at its current level times its card multiplier.</summary>
    public double GetFoodBaseValue(TypeOfFood type) => GetFoodBaseValue(type, Record.GetFoodLevel(type));

    /// <summary>The dish's base price at <paramref name="foodLevel"/> times its card multiplier, multiplied in single precision.</summary>
    public double GetFoodBaseValue(TypeOfFood type, int foodLevel) =>
        Row(type, foodLevel).BasePrice * IdleCardController.Instance.GetFoodAdditionValue(type);

    public float GetCreateFoodBaseTime(TypeOfFood type) => GetCreateFoodBaseTime(type, Record.GetFoodLevel(type));

    public float GetCreateFoodBaseTime(TypeOfFood type, int level) => Row(type, level).ProductionTime;

    /// <summary>Seconds to cook the station's dish at the station: its production time divided by the station's speed factor.</summary>
    public float GetCreateFoodTime(int workIndex) => GetCreateFoodTime(workIndex, IdleWorkController.Instance.GetWorkFoodType(workIndex));

    /// <summary>Seconds to cook <paramref name="type"/> at the station, each step in single precision.</summary>
    public float GetCreateFoodTime(int workIndex, TypeOfFood type)
    {
        var perSecond = 1f / GetCreateFoodBaseTime(type);
        var speed = IdleWorkController.Instance.GetWorkSpeedFactor(workIndex) * perSecond;
        return 1f / speed;
    }

    public string GetFoodName(TypeOfFood type) => IdleLocalizationController.Instance.GetLocalizationText(FoodNameKey + (int)type);

    public string GetFoodShowName(TypeOfFood type) => IdleLocalizationController.Instance.GetLocalizationText(FoodShowNameKey + (int)type);

    /// <summary>The dish's background colour; dish numbers above 8 take the eighth.</summary>
    public Color GetFoodBgColor(TypeOfFood type) => mFoodBgColor[Math.Min((int)type, mFoodBgColor.Count) - 1];

    public int GetUnlockFoodCount() => Record.GetUnlockFoodTypeList().Count;

    public bool IsUnlockFood(TypeOfFood type) => Record.GetUnlockFoodTypeList().Contains(type);

    /// <summary>The unlock price: the research price of row <paramref name="foodLevel"/> (the screens pass 0).</summary>
    public double GetUnlockFoodPrice(TypeOfFood type, int foodLevel) => Row(type, foodLevel).ResearchPrice;

    /// <summary>The price of researching from <paramref name="foodLevel"/> to the next level.</summary>
    public double GetFoodResearchPrice(TypeOfFood type, int foodLevel) => Row(type, foodLevel + 1).ResearchPrice;

    public int GetResearchDiamondCount(TypeOfFood type, int foodLevel) => Row(type, foodLevel + 1).DiamondPrice;

    public int GetFoodResearchTime(TypeOfFood type, int foodLevel) => Row(type, foodLevel + 1).ResearchTime;

    /// <summary>Seconds a rewarded video takes off a research started at <paramref name="foodLevel"/> (that row, not the next).</summary>
    public int GetFoodAdReduceTime(TypeOfFood type, int foodLevel) => Row(type, foodLevel).AdsReduceTime;

    public bool IsResearching() => Record.GetResearchingEndTime() != 0;

    public TypeOfFood GetResearchingFoodType() => Record.GetResearchingFoodType();

    /// <summary>
    /// The unlocked dishes ordered by income per dish-second, highest first (equal ones keep their
    /// unlock order). The same list object is refilled and returned by every call.
    /// </summary>
    public List<TypeOfFood> GetFoodIncomeSortList()
    {
        var list = mFoodIncomeSortList;
        list.Clear();
        foreach (var type in Record.GetUnlockFoodTypeList())
        {
            var income = IncomePerSecond(type);
            var at = list.Count;
            while (at > 0 && IncomePerSecond(list[at - 1]) < income) at--;
            list.Insert(at, type);
        }
        return list;
    }

    private double IncomePerSecond(TypeOfFood type) => GetFoodBaseValue(type) / GetCreateFoodBaseTime(type);

    /// <summary>Unlocks a dish at level 0 (its kept level after a prestige). The caller has taken the unlock price.</summary>
    public void UnlockNewFoodType(TypeOfFood type)
    {
        Record.AddNewFoodType(type);
        IdleTarnBehaviorTrackHelper.TrackUpgrade("dish_" + (int)type, "dish", (int)type, 0);
        OnUnlockNewFood?.Invoke(type);
    }

    /// <summary>Starts researching <paramref name="type"/> from its current level <paramref name="foodLevel"/>; it ends after that level's research time.</summary>
    public void StartResearch(TypeOfFood type, int foodLevel)
    {
        Record.ChangeResearchingFoodType(type);
        Record.ChangeRearchingEndTime(TimeUtils.GetCurrentUTSeconds() + GetFoodResearchTime(type, foodLevel));
        OnResearchStart?.Invoke(type);
    }

    public void CountDownResearch(long time) => OnResearchCountDown?.Invoke(time);

    /// <summary>Ends the running research: the dish gains a level and the research becomes idle.</summary>
    public void FinishResearch()
    {
        var type = Record.GetResearchingFoodType();
        Record.ChangeRearchingEndTime(0);
        Record.AddFoodLevel(type);
        var level = Record.GetFoodLevel(type);
        EventLogger.Instance.LogEvent("upgrade_dish", "dish", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        IdleTarnBehaviorTrackHelper.TrackUpgrade("dish_" + (int)type, "dish", (int)type, level);
        Record.ChangeResearchingFoodType(TypeOfFood.None);
        OnResearchFinish?.Invoke(type);
    }
}
