using Simmer.Foundation;

namespace IdleGame;

/// <summary>Super chefs: hiring, levels and their income additions.</summary>
public sealed class IdleSuperChefController : Singleton<IdleSuperChefController>
{
    private static int RestaurantIndex => IdleUserDataController.Instance.GetRestaurantData().CurRestaurantIndex;

    /// <summary>Chef ids of the current restaurant in table order.</summary>
    public List<int> GetCurRestaurantChefIdList() =>
        IdleDataConfigController.Instance.SuperChefSortData.TryGetValue(RestaurantIndex, out var ids) ? ids : new List<int>();

    /// <summary>The chef's row at its current level (row 0 when not hired).</summary>
    public IdleSuperChefModel? GetSuperChefModel(int chefId)
    {
        var dic = IdleUserDataController.Instance.GetWorkData().SuperChefDic;
        return GetSuperChefModel(chefId, dic.TryGetValue(chefId, out var level) ? level : 0);
    }

    /// <summary>The chef's row at the given level, or null when the table has no such row.</summary>
    public IdleSuperChefModel? GetSuperChefModel(int chefId, int level) =>
        IdleDataConfigController.Instance.SuperChefDataConfig.TryGetValue(chefId, out var rows) && level >= 0 && level < rows.Count
            ? rows[level]
            : null;

    /// <summary>Start-up entries of the income additions; the rules join here as they land.</summary>
    public void SetAllSuperChefIncomeAddition() { }

    public void SetCurUnlockSuperChefCount() { }
}
