using Simmer.Engine;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>One achievement row as the screens see it: the row, whether its type is done, its progress.</summary>
public sealed class IdleAchievementItemModel
{
    public IdleAchievementModel AchievementModel = null!;
    /// <summary>Every level of the type is done.</summary>
    public bool IsComplete;
    /// <summary>The type's progress value when last asked.</summary>
    public double CompletedValues;
}

/// <summary>
/// Achievements grouped by type: global types count over the whole game (ids from 1), local ones per
/// restaurant (ids from 10000). Tells a type's current level, its progress and whether all its levels are
/// done; records a claimed level; counts served customers; walks the list the HUD card proposes in turn.
/// Claims grant nothing here: the screens pay the reward first.
/// </summary>
public sealed class IdleAchievementController : Singleton<IdleAchievementController>
{
    public const int LocalIdStart = 10000;

    public Dictionary<TypeOfAchievement, List<IdleAchievementItemModel>> GlobalTypeDic = new();
    public Dictionary<TypeOfAchievement, List<IdleAchievementItemModel>> LocalTypeDic = new();

    public event Action? OnAddServeCustomerCount;
    /// <summary>A level was claimed: its achievement id, and whether the HUD card claimed it.</summary>
    public event Action<int, bool>? OnCompleteAchievement;

    static IdleAchievementController() => GameLoop.Resetting += SingletonSlot<IdleAchievementController>.Reset;

    private static IdleAchievementDataConfig Table => IdleDataConfigController.Instance.AchievementConfig;
    private static IdleUserAchievementData Record => IdleUserDataController.Instance.GetAchievementData();

    /// <summary>One item model per row, appended to its type's list in table order (global list first).</summary>
    public void Init()
    {
        GlobalTypeDic = Group(Table.GlobalAchievementDataConfig);
        LocalTypeDic = Group(Table.LocalAchievementDataConfig);
    }

    private static Dictionary<TypeOfAchievement, List<IdleAchievementItemModel>> Group(List<IdleAchievementModel> rows)
    {
        var byType = new Dictionary<TypeOfAchievement, List<IdleAchievementItemModel>>();
        foreach (var row in rows)
        {
            if (!byType.TryGetValue(row.Type, out var list)) byType[row.Type] = list = new List<IdleAchievementItemModel>();
            list.Add(new IdleAchievementItemModel { AchievementModel = row });
        }
        return byType;
    }

    private List<IdleAchievementItemModel>? ListOf(TypeOfAchievement type) =>
        GlobalTypeDic.TryGetValue(type, out var global) ? global : LocalTypeDic.TryGetValue(type, out var local) ? local : null;

    /// <summary>The type's current level: the next one to do, or the last one when all are done; none without rows.</summary>
    public IdleAchievementItemModel? GetItemModel(TypeOfAchievement type)
    {
        if (ListOf(type) is not { Count: > 0 } list) return null;
        var done = Record.GetAchievementLevel(type);
        var complete = done >= list[^1].AchievementModel.Level;
        var item = complete ? list[^1] : list[Math.Clamp(done, 0, list.Count - 1)];
        item.IsComplete = complete;
        item.CompletedValues = GetCompletedValue(type);
        return item;
    }

    public int GetAchievementMaxLevel(TypeOfAchievement type) => ListOf(type)?.Count ?? 0;

    /// <summary>The progress value that a type's targets are measured against.</summary>
    public static double GetCompletedValue(TypeOfAchievement type)
    {
        var data = IdleUserDataController.Instance;
        var works = IdleWorkController.Instance;
        switch (type)
        {
            case TypeOfAchievement.ServeCustomer: return Record.ServeCustomerCount;
            case TypeOfAchievement.ManageRestaurant: return data.GetGameDayData().RealPlayGameDays;
            case TypeOfAchievement.TapDrum: return Record.TapDrumCount;
            case TypeOfAchievement.TapTable: return Record.TapTableCount;
            case TypeOfAchievement.AccumulateProfit: return data.GetCashData().AccumulatedCoinCount;
            case TypeOfAchievement.UnlockStation: return works.GetCurrentUnlockWorkCount();
            case TypeOfAchievement.UnlockDish: return IdleFoodController.Instance.GetUnlockFoodCount();
            case TypeOfAchievement.HireChef: return IdleSuperChefController.Instance.UnlockedSuperChefCount;
            case TypeOfAchievement.UpgradeManager: return IdleManagerController.Instance.GetUpgradeManagerCount();
            case TypeOfAchievement.PrestigeMultipler: return IdleSuperChefController.Instance.AllSuperChefIncomeAddition;
            case TypeOfAchievement.MegaUpgradeManager: return IdleManagerController.Instance.GetManagerMegaLevel();
            case TypeOfAchievement.UpgradeStations:
            case TypeOfAchievement.SilverMegaUpgradeStations:
            case TypeOfAchievement.GoldMegaUpgradeStations:
                var sum = 0;
                for (var i = 0; i < works.GetCurrentUnlockWorkCount(); i++)
                    sum += type switch
                    {
                        TypeOfAchievement.UpgradeStations => works.GetUpgradeWorkCount(i),
                        TypeOfAchievement.SilverMegaUpgradeStations => works.GetWorkerMegaLevel(i) > 0 ? 1 : 0,
                        _ => works.GetWorkerMegaLevel(i) > 1 ? 1 : 0,
                    };
                return sum;
        }
        var food = GetFoodType(type);
        return food == TypeOfFood.None ? 0 : data.GetFoodData().GetFoodLevel(food);
    }

    /// <summary>The dish of a research type (<c>UpgradeDish1</c> to 8); <c>None</c> for every other type.</summary>
    public static TypeOfFood GetFoodType(TypeOfAchievement type) =>
        type is >= TypeOfAchievement.UpgradeDish1 and <= TypeOfAchievement.UpgradeDish8
            ? (TypeOfFood)((int)TypeOfFood.Food1 + (type - TypeOfAchievement.UpgradeDish1))
            : TypeOfFood.None;

    /// <summary>The row of a global (below 10000) or local id.</summary>
    public static IdleAchievementModel GetModelData(int id) =>
        id < LocalIdStart ? Table.GlobalAchievementDataConfig[id - 1] : Table.LocalAchievementDataConfig[id - LocalIdStart];

    /// <summary>The achievement's level is done for its type.</summary>
    public static bool IsCompleteAchievement(int id)
    {
        var row = GetModelData(id);
        return Record.GetAchievementLevel(row.Type) >= row.Level;
    }

    /// <summary>Records one more done level of the type and announces the claim; the caller has paid the reward.</summary>
    public void CompleteAchievement(int id, TypeOfAchievement type, bool isDialog)
    {
        if (id < LocalIdStart) Record.AddGlobalAchievementLevel(type);
        else Record.AddLocalAchievementLevel(type);
        OnCompleteAchievement?.Invoke(id, isDialog);
    }

    /// <summary>One more dish reached its customer.</summary>
    public void AddServeCustomerCount()
    {
        Record.ServeCustomerCount++;
        OnAddServeCustomerCount?.Invoke();
    }

    /// <summary>Guide condition: the HUD card's list still has entries.</summary>
    public static bool CanShowDialog() => Record.AchievementGuideIndex < Table.AchievementGuideDataConfig.Count;

    /// <summary>The first achievement of the card's list that is not done; done ones move the saved index past them.</summary>
    public static IdleAchievementModel? GetCurAchievementGuideData()
    {
        while (CanShowDialog())
        {
            var id = Table.AchievementGuideDataConfig[Record.AchievementGuideIndex];
            if (!IsCompleteAchievement(id)) return GetModelData(id);
            Record.AchievementGuideIndex++;
        }
        return null;
    }
}
