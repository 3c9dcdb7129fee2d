using Simmer.Engine;
using Simmer.Tracking;
using static IdleGame.IdleUserDataSaveConst;

namespace IdleGame;

/// <summary>The kitchen stations: levels, mega levels, dishes, stored coins, super chefs and upgrade counts.</summary>
public sealed class IdleUserWorkData : IdleUserRestaurantScopedData
{
    public const int MaxWorkCount = 8;

    /// <summary>Failed draws of a super chef's station before the first free station of its range is taken.</summary>
    internal const int MaxSeatDraws = 64;

    public List<int> mUnlockWorksLevel = new() { 1 };
    public List<int> mUnlockWorksMegaLevel = new() { 0 };
    public List<double> mUnlockWorksStoredCoin = new() { 0 };
    public bool mLogGameStart;
    private int _loadedLevelCount = 1;

    public event Action<int, double, double>? OnChangeStoredCoin;
    /// <summary>(station, stored coins, load, duration): the desk row takes the load off when its animation ends.</summary>
    public event Action<int, double, double, float>? OnManagerLoading;
    private readonly HandlerList<Action<int, TypeOfFood>> _foodTypeHandlers = new();

    public event Action<int, TypeOfFood> OnChangeFoodType
    {
        add => _foodTypeHandlers.Add(value);
        remove => _foodTypeHandlers.Remove(value);
    }

    /// <summary>Level of each hired super chef by chef id.</summary>
    public Dictionary<int, int> SuperChefDic { get; set; } = new();
    public TypeOfUpgrade WorkUpgradeTypes { get; set; } = TypeOfUpgrade.x1;
    /// <summary>Super chef id at stations 0 to 7 (0 = none).</summary>
    public List<int> WorksSuperChefIdSort { get; set; } = new();
    public List<TypeOfFood> UnlockWorksFoodType { get; set; } = new() { TypeOfFood.Food1 };
    /// <summary>Station levels bought at stations 0 to 7; never lowered.</summary>
    public List<int> UpgradeWorkCountList { get; set; } = new();

    /// <summary>Random source of the super chef seat draw; tests replace it.</summary>
    internal static Random Rng { get; set; } = IdleRandom.Random;

    public List<int> GetCurWorkLevelList() => mUnlockWorksLevel;
    public List<int> GetCurWorkMegaLevelList() => mUnlockWorksMegaLevel;

    public TypeOfFood GetWorkFoodType(int workIndex) =>
        workIndex >= 0 && workIndex < UnlockWorksFoodType.Count ? UnlockWorksFoodType[workIndex] : TypeOfFood.None;

    public double GetWorkStoredCoin(int workIndex) =>
        workIndex >= 0 && workIndex < mUnlockWorksStoredCoin.Count ? mUnlockWorksStoredCoin[workIndex] : 0;

    /// <summary>Unlocks the next station at level 1, cooking the last unlocked dish.</summary>
    public void AddNewWork()
    {
        EventLogger.Instance.OnFinishGameLevel(StationLevelName(mUnlockWorksLevel.Count));
        mUnlockWorksLevel.Add(1);
        EventLogger.Instance.OnStartGameLevel(StationLevelName(mUnlockWorksLevel.Count));
        mUnlockWorksMegaLevel.Add(0);
        var foods = IdleUserDataController.Instance.GetFoodData().GetUnlockFoodTypeList();
        var count = IdleFoodController.Instance.GetUnlockFoodCount();
        var dish = count > 0 && count <= foods.Count ? foods[count - 1] : TypeOfFood.Food1;
        UnlockWorksFoodType.Add(dish);
        mUnlockWorksStoredCoin.Add(0);
        ChangeWorkFoodType(mUnlockWorksLevel.Count - 1, dish);
    }

    public void ChangeWorkFoodType(int workIndex, TypeOfFood type)
    {
        if (workIndex < 0 || workIndex >= UnlockWorksFoodType.Count) return;
        UnlockWorksFoodType[workIndex] = type;
        _foodTypeHandlers.Invoke(workIndex, type);
    }

    public void ChangeLevel(bool add, int workIndex, int value)
    {
        if (workIndex < 0 || workIndex >= mUnlockWorksLevel.Count) return;
        if (add)
        {
            mUnlockWorksLevel[workIndex] += value;
            if (workIndex < UpgradeWorkCountList.Count) UpgradeWorkCountList[workIndex] += value;
        }
        else mUnlockWorksLevel[workIndex] -= value;
    }

    public void ChangeMegaLevel(bool add, int workIndex, int value)
    {
        if (workIndex < 0 || workIndex >= mUnlockWorksMegaLevel.Count) return;
        mUnlockWorksMegaLevel[workIndex] += add ? value : -value;
    }

    public void ChangeStoredCoin(int workIndex, bool add, double value)
    {
        if (workIndex < 0 || workIndex >= mUnlockWorksStoredCoin.Count) return;
        var old = mUnlockWorksStoredCoin[workIndex];
        var now = add ? old + value : old - value;
        if (now < 0) now = 0;
        mUnlockWorksStoredCoin[workIndex] = now;
        OnChangeStoredCoin?.Invoke(workIndex, old, now);
    }

    /// <summary>Announces a pick-up by the collector car; nothing changes here.</summary>
    public void ManagerLoading(int workIndex, double loadValue, float duration) =>
        OnManagerLoading?.Invoke(workIndex, GetWorkStoredCoin(workIndex), loadValue, duration);

    /// <summary>Load repair: eight counts, none below the level of its unlocked station.</summary>
    public void SetUpgradeWorkCountList()
    {
        if (UpgradeWorkCountList.Count == 0)
            for (var i = 0; i < MaxWorkCount; i++) UpgradeWorkCountList.Add(1);
        for (var i = 0; i < mUnlockWorksLevel.Count && i < UpgradeWorkCountList.Count; i++)
            if (UpgradeWorkCountList[i] < mUnlockWorksLevel[i]) UpgradeWorkCountList[i] = mUnlockWorksLevel[i];
    }

    /// <summary>
    /// Load repair: seats every super chef of the restaurant at a station drawn from its range. The draw is
    /// bounded: after <see cref="MaxSeatDraws"/> taken stations the first free one of the range is used,
    /// and a chef whose range is full stays unseated.
    /// </summary>
    public void RandomUnlockWorksSuperChefIdList()
    {
        WorksSuperChefIdSort.Clear();
        var seats = new int[MaxWorkCount];
        var chefs = IdleSuperChefController.Instance;
        foreach (var chefId in chefs.GetCurRestaurantChefIdList())
        {
            var level = SuperChefDic.TryGetValue(chefId, out var l) ? l : 0;
            var model = chefs.GetSuperChefModel(chefId, level);
            if (model is null) continue;
            var low = Math.Clamp(model.WorkIndexRandLow, 0, MaxWorkCount - 1);
            var high = Math.Clamp(model.WorkIndexRandHigh, low, MaxWorkCount - 1);
            var seat = -1;
            for (var draw = 0; draw < MaxSeatDraws; draw++)
            {
                var s = Rng.Next(low, high + 1);
                if (seats[s] == 0) { seat = s; break; }
            }
            if (seat < 0)
                for (var s = low; s <= high; s++)
                    if (seats[s] == 0) { seat = s; break; }
            if (seat < 0)
            {
                Log.Warning($"Super chef {chefId} has no free station in {low}..{high}; left unseated.");
                continue;
            }
            seats[seat] = chefId;
        }
        WorksSuperChefIdSort.AddRange(seats);
    }

    public override void Save()
    {
        SaveLocal(UNLOCK_WORKS_LEVEL, mUnlockWorksLevel);
        SaveLocal(UNLOCK_WORKS_MEGA_LEVEL, mUnlockWorksMegaLevel);
        SaveLocal(UNLOCK_WORKS_FOOD_TYPE, UnlockWorksFoodType);
        SaveLocal(UNLOCK_WORKS_STORED_COIN, mUnlockWorksStoredCoin);
        SaveLocal(EACH_WORK_UPGRADE_TYPE, WorkUpgradeTypes);
        SaveLocal(SUPER_CHEF_DICTION, SuperChefDic);
        SaveLocal(EACH_WORK_SUPER_CHEF_ID_DIC, WorksSuperChefIdSort);
        SaveValue(GAME_START_LOG, mLogGameStart);
        SaveLocal(UPGRADE_WORK_COUNT_LIST, UpgradeWorkCountList);
    }

    public override void Load()
    {
        mUnlockWorksLevel = LoadLocal(UNLOCK_WORKS_LEVEL, new List<int> { 1 });
        _loadedLevelCount = mUnlockWorksLevel.Count;
        if (mUnlockWorksLevel.Count == 0) mUnlockWorksLevel.Add(1);
        mUnlockWorksMegaLevel = LoadLocal(UNLOCK_WORKS_MEGA_LEVEL, new List<int> { 0 });
        UnlockWorksFoodType = LoadLocal(UNLOCK_WORKS_FOOD_TYPE, new List<TypeOfFood> { TypeOfFood.Food1 });
        mUnlockWorksStoredCoin = LoadLocal(UNLOCK_WORKS_STORED_COIN, new List<double> { 0 });
        WorkUpgradeTypes = LoadLocal(EACH_WORK_UPGRADE_TYPE, TypeOfUpgrade.x1);
        SuperChefDic = LoadLocal(SUPER_CHEF_DICTION, new Dictionary<int, int>());
        WorksSuperChefIdSort = LoadLocal(EACH_WORK_SUPER_CHEF_ID_DIC, new List<int>());
        UpgradeWorkCountList = LoadLocal(UPGRADE_WORK_COUNT_LIST, new List<int>());
        SetUpgradeWorkCountList();
        if (WorksSuperChefIdSort.Count < MaxWorkCount) RandomUnlockWorksSuperChefIdList();
        mLogGameStart = LoadValue(GAME_START_LOG, false);
        if (!mLogGameStart)
        {
            EventLogger.Instance.OnStartGameLevel(StationLevelName(mUnlockWorksLevel.Count));
            mLogGameStart = true;
        }
    }

    /// <summary>
    /// Load repair, once the dish record has loaded: the mega level, dish and stored-coin lists get one
    /// entry per station of the level list (mega level 0, the last unlocked dish, 0 coins; entries
    /// past it are dropped), and an empty level list has become one station at level 1. One log line
    /// when anything changed.
    /// </summary>
    public void AlignStationLists(List<TypeOfFood> unlockedDishes)
    {
        var n = mUnlockWorksLevel.Count;
        if (_loadedLevelCount == n && mUnlockWorksMegaLevel.Count == n && UnlockWorksFoodType.Count == n && mUnlockWorksStoredCoin.Count == n) return;
        var found = $"{_loadedLevelCount} levels, {mUnlockWorksMegaLevel.Count} mega levels, {UnlockWorksFoodType.Count} dishes and {mUnlockWorksStoredCoin.Count} stored coins";
        Fit(mUnlockWorksMegaLevel, n, 0);
        Fit(UnlockWorksFoodType, n, unlockedDishes.Count > 0 ? unlockedDishes[^1] : TypeOfFood.Food1);
        Fit(mUnlockWorksStoredCoin, n, 0d);
        _loadedLevelCount = n;
        Log.Warning($"Save file: the station lists held {found}; each now has {n}.");
    }

    private static void Fit<T>(List<T> list, int count, T pad)
    {
        if (list.Count > count) list.RemoveRange(count, list.Count - count);
        while (list.Count < count) list.Add(pad);
    }

    /// <summary>Deletes the per-run station keys; the level-finish event goes out first.</summary>
    public void DoPrestige()
    {
        EventLogger.Instance.OnFinishGameLevel(StationLevelName(mUnlockWorksLevel.Count));
        DeleteLocal(UNLOCK_WORKS_LEVEL);
        DeleteLocal(UNLOCK_WORKS_MEGA_LEVEL);
        DeleteLocal(UNLOCK_WORKS_FOOD_TYPE);
        DeleteLocal(UNLOCK_WORKS_STORED_COIN);
        DeleteLocal(EACH_WORK_UPGRADE_TYPE);
        DeleteLocal(EACH_WORK_SUPER_CHEF_ID_DIC);
    }

    private static string StationLevelName(int stations) =>
        "ku_station_" + stations.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
