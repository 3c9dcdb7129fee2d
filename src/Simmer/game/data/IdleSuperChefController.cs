using Simmer.Engine;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>
/// Super chefs, hired in id order and levelled with special money: every hired chef adds to one income
/// multiplier of all stations, and a hired chef seated at a station multiplies that station's value while it
/// cooks the chef's favourite dish. Levels and seats live in the station record; this controller never pays.
/// </summary>
public sealed class IdleSuperChefController : Singleton<IdleSuperChefController>
{
    /// <summary>The change of the all-stations multiplier that is reported.</summary>
    public const double AdditionChangeEpsilon = 1e-6;

    public const int MaxChefRank = 5;

    /// <summary>Raised when a chef is hired.</summary>
    public event Action<int>? OnUnlockNewChef;

    /// <summary>Raised right after <see cref="OnUnlockNewChef"/> with the chef's station (-1 when it has none).</summary>
    public event Action<int, int>? OnUnlockNewChefElse;

    /// <summary>Raised after every hire and level-up.</summary>
    public event Action<int>? OnUpgradeChef;

    /// <summary>Raised with the new total when the all-stations multiplier moves.</summary>
    public event Action<double>? OnAllSuperChefIncomeAdditionChanged;

    /// <summary>The all-stations multiplier: 1 plus the share of every hired chef.</summary>
    public double AllSuperChefIncomeAddition { get; private set; } = 1d;

    /// <summary>Hired chefs of the current restaurant.</summary>
    public int UnlockedSuperChefCount { get; private set; }

    /// <summary>Outline colour by chef rank 1 to 5.</summary>
    public readonly IReadOnlyList<Color> SuperChefOutlineColors;

    public IdleSuperChefController()
    {
        SuperChefOutlineColors = new[] { "#f0e7d0", "#79b855", "#4484c6", "#a723a9", "#eeba2e" }.Select(ColorUtil.HexToColor).ToArray();
        // A fresh engine is a fresh run: the totals start from no chef.
        GameLoop.Resetting += () =>
        {
            AllSuperChefIncomeAddition = 1d;
            UnlockedSuperChefCount = 0;
        };
    }

    private static IdleUserWorkData Work => IdleUserDataController.Instance.GetWorkData();
    private static int RestaurantIndex => IdleUserDataController.Instance.GetRestaurantData().CurRestaurantIndex;

    /// <summary>The chef ids of each restaurant in table order.</summary>
    public Dictionary<int, List<int>> SuperChefSortData => IdleDataConfigController.Instance.SuperChefSortData;

    public void Init()
    {
        SetAllSuperChefIncomeAddition();
        SetCurUnlockSuperChefCount();
    }

    /// <summary>Chef ids of the current restaurant in table order.</summary>
    public List<int> GetCurRestaurantChefIdList() =>
        SuperChefSortData.TryGetValue(RestaurantIndex, out var ids) ? ids : new List<int>();

    /// <summary>The chef's saved level, 0 when not hired.</summary>
    public int GetSuperChefLevel(int chefId) => Work.SuperChefDic.TryGetValue(chefId, out var level) ? level : 0;

    /// <summary>The chef's row at its current level (row 0 when not hired).</summary>
    public IdleSuperChefModel? GetSuperChefModel(int chefId) => GetSuperChefModel(chefId, GetSuperChefLevel(chefId));

    /// <summary>The chef's row at the given level, or null when the table has no such row.</summary>
    public IdleSuperChefModel? GetSuperChefModel(int chefId, int level) =>
        IdleDataConfigController.Instance.SuperChefDataConfig.TryGetValue(chefId, out var rows) && level >= 0 && level < rows.Count
            ? rows[level]
            : null;

    private static int RowCount(int chefId) =>
        IdleDataConfigController.Instance.SuperChefDataConfig.TryGetValue(chefId, out var rows) ? rows.Count : 0;

    public bool IsSuperChefLevelMax(int chefId) => GetSuperChefLevel(chefId) >= RowCount(chefId) - 1;

    /// <summary>Chef 1 may always be hired; any other once the chef before it is hired.</summary>
    public bool CanShowUnlockBtn(int chefId) => chefId == 1 || GetSuperChefLevel(chefId - 1) > 0;

    /// <summary>Hires a chef at level 1 or raises a hired one by a level. The caller checks the price and the last level, and pays.</summary>
    public void UpgradeSuperChef(int chefId)
    {
        var dic = Work.SuperChefDic;
        if (dic.TryGetValue(chefId, out var level)) dic[chefId] = level + 1;
        else
        {
            dic[chefId] = 1;
            UnlockedSuperChefCount++;
            OnUnlockNewChef?.Invoke(chefId);
            OnUnlockNewChefElse?.Invoke(chefId, GetChefWokrIndex(chefId));
        }
        SetAllSuperChefIncomeAddition();
        OnUpgradeChef?.Invoke(chefId);
    }

    /// <summary>The hired chef seated at the station, else 0 (no super chef).</summary>
    public int GetWorkChefId(int stationIndex)
    {
        var seats = Work.WorksSuperChefIdSort;
        if (stationIndex < 0 || stationIndex >= seats.Count) return 0;
        var chefId = seats[stationIndex];
        return GetSuperChefLevel(chefId) > 0 ? chefId : 0;
    }

    /// <summary>The station where the chef is seated, -1 if none.</summary>
    public int GetChefWokrIndex(int chefId) => Work.WorksSuperChefIdSort.IndexOf(chefId);

    /// <summary>The chef's favourite dish (from its first row); None for a chef the table lacks.</summary>
    public TypeOfFood GetChefFavoriteFood(int chefId) => GetSuperChefModel(chefId, 0)?.FavoriteFood ?? TypeOfFood.None;

    /// <summary>At the chef's current level: the favourite value for its favourite dish, else its share; 1 for a chef the table lacks.</summary>
    public double GetChefAdditionValue(int chefId, TypeOfFood type)
    {
        var model = GetSuperChefModel(chefId);
        if (model is null) return 1d;
        return type == GetChefFavoriteFood(chefId) ? model.FavoriteAdditionValue : model.NormalAdditionValue;
    }

    /// <summary>The favourite bonus of the hired chef seated at the station while it cooks that chef's favourite; 1 otherwise.</summary>
    public double GetChefFavoriteAdditionValue(int stationIndex, int chefId, TypeOfFood type)
    {
        if (chefId == 0 || GetWorkChefId(stationIndex) != chefId || type != GetChefFavoriteFood(chefId)) return 1d;
        return GetSuperChefModel(chefId)?.FavoriteAdditionValue ?? 1d;
    }

    /// <summary>The outline colour of the chef's rank at its current level (ranks above 5 as 5); black for a chef the table lacks.</summary>
    public Color GetSuperChefOutlineColor(int chefId)
    {
        var model = GetSuperChefModel(chefId);
        if (model is null) return Color.Black;
        return SuperChefOutlineColors[Math.Clamp(model.ChefRank, 1, MaxChefRank) - 1];
    }

    /// <summary>
    /// Recomputes the all-stations multiplier: 1 plus the share of every hired chef at its level. A hired id
    /// the table lacks adds nothing. A move above 1e-6 is reported.
    /// </summary>
    public void SetAllSuperChefIncomeAddition()
    {
        var old = AllSuperChefIncomeAddition;
        var total = 1d;
        foreach (var chefId in Work.SuperChefDic.Keys) total += GetSuperChefModel(chefId)?.NormalAdditionValue ?? 0d;
        AllSuperChefIncomeAddition = total;
        if (Math.Abs(old - total) > AdditionChangeEpsilon) OnAllSuperChefIncomeAdditionChanged?.Invoke(total);
    }

    /// <summary>Counts the current restaurant's chefs whose current row is above level 0.</summary>
    public void SetCurUnlockSuperChefCount() =>
        UnlockedSuperChefCount = GetCurRestaurantChefIdList().Count(id => GetSuperChefModel(id)?.Level > 0);

    /// <summary>Guide condition: the first chef is not at its last level and its price is covered by the special money.</summary>
    public static bool CanUpgradeFirstChef()
    {
        var chefs = Instance;
        var ids = chefs.GetCurRestaurantChefIdList();
        if (ids.Count == 0) return false;
        var first = ids[0];
        var model = chefs.GetSuperChefModel(first);
        return model is not null && !chefs.IsSuperChefLevelMax(first)
            && model.UpgradeCost <= IdleUserDataController.Instance.GetCashData().GetSpecialMoney();
    }
}
