using static IdleGame.IdleUserDataSaveConst;

namespace IdleGame;

/// <summary>The current restaurant and its prestige counters. Its global index key prefixes its other keys.</summary>
public sealed class IdleUserRestaurantData : IdleUserDataBase
{
    public int CurRestaurantIndex { get; set; }
    public int CurRestaurantPrestigeLevel { get; set; }
    public int CurPrestigeDiamondTimes { get; set; }
    /// <summary>Unlocked restaurants; fixed at 1 and not saved.</summary>
    public int UnlockRestaurantCount { get; set; } = 1;

    public void Init() => Load();

    public void AddCurrentPrestigeLevel() => CurRestaurantPrestigeLevel++;
    public void AddCurPrestigeDiamondTimes() => CurPrestigeDiamondTimes++;
    public void ClearCurPrestigeDiamondTimes() => CurPrestigeDiamondTimes = 0;

    private readonly ScopedKeys _keys = new();

    private string Key(string key) => _keys.Of(CurRestaurantIndex, key);

    public override void Save()
    {
        SaveValue(CURRENT_RESTAURANT_INDEX, CurRestaurantIndex);
        SaveValue(Key(CURRENT_PRESTIGE_LEVEL), CurRestaurantPrestigeLevel);
        SaveValue(Key(CURRENT_PRESTIGE_DIAMOND_TIMES), CurPrestigeDiamondTimes);
    }

    public override void Load()
    {
        CurRestaurantIndex = LoadValue(CURRENT_RESTAURANT_INDEX, 0);
        CurRestaurantPrestigeLevel = ClampToTable(LoadValue(Key(CURRENT_PRESTIGE_LEVEL), 0));
        CurPrestigeDiamondTimes = LoadValue(Key(CURRENT_PRESTIGE_DIAMOND_TIMES), 0);
    }

    // Load repair: a level grows by one per prestige up to the row count (every row taken, where no
    // prestige is offered any more), so a level past that or below 0 loads as the nearest of the two.
    private int ClampToTable(int level)
    {
        if (!IdleDataConfigController.Instance.PrestigeDataConfig.TryGetValue(CurRestaurantIndex, out var rows) || rows.Count == 0) return level;
        var clamped = Math.Clamp(level, 0, rows.Count);
        if (clamped != level) Simmer.Engine.Log.Warning($"Save file: prestige level {level} is outside the prestige table (0 to {rows.Count}); it loads as {clamped}.");
        return clamped;
    }
}

/// <summary>End time of the ad income boost (UTC seconds, 0 = off).</summary>
public sealed class IdleUserBoostData : IdleUserRestaurantScopedData
{
    public long mAdBoostEndTime;

    public long GetAdBoostEndTime() => mAdBoostEndTime;
    public void ChangeAdBoostEndTime(long value) => mAdBoostEndTime = value;

    public override void Save() => SaveLocal(AD_BOOST_END_TIME, mAdBoostEndTime);
    public override void Load() => mAdBoostEndTime = LoadLocal(AD_BOOST_END_TIME, 0L);
    public void DoPrestige() => DeleteLocal(AD_BOOST_END_TIME);
}

/// <summary>When the game last went to the background (UTC seconds, 0 once the offline reward was collected).</summary>
public sealed class IdleUserOfflineData : IdleUserRestaurantScopedData
{
    public long mLastOfflineTime;

    public long GetLastOfflineData() => mLastOfflineTime;
    public void ChangeLastOfflineTime(long value) => mLastOfflineTime = value;

    public override void Save() => SaveLocal(LAST_OFFLINE_TIME, mLastOfflineTime);
    public override void Load() => mLastOfflineTime = LoadLocal(LAST_OFFLINE_TIME, 0L);
    public void DoPrestige() => DeleteLocal(LAST_OFFLINE_TIME);
}

/// <summary>The store's daily free reward time and the videos watched per store item.</summary>
public sealed class IdleUserStoreData : IdleUserDataBase
{
    /// <summary>Seconds after the first load at which the daily free reward becomes available.</summary>
    public const long FirstDailyRewardDelay = 240;

    public long mDailyFreeRewardTime;

    public long DailyFreeRewardTime { get => mDailyFreeRewardTime; set => mDailyFreeRewardTime = value; }
    public Dictionary<string, int> WatchAdTimes { get; set; } = new();

    public void Init() => Load();

    public override void Save()
    {
        SaveValue(DAILY_FREE_REWARD_TIME, mDailyFreeRewardTime);
        SaveValue(STORE_WATCH_AD_TIMES, WatchAdTimes);
    }

    public override void Load()
    {
        mDailyFreeRewardTime = LoadValue(DAILY_FREE_REWARD_TIME, Simmer.Foundation.TimeUtils.GetCurrentUTSeconds() + FirstDailyRewardDelay);
        WatchAdTimes = LoadValue(STORE_WATCH_AD_TIMES, new Dictionary<string, int>());
    }
}

/// <summary>Achievement levels (global and per restaurant), the guide index and the serve and tap counters.</summary>
public sealed class IdleUserAchievementData : IdleUserRestaurantScopedData
{
    public Dictionary<TypeOfAchievement, int> mGlobalAchievementDic = new();
    public Dictionary<TypeOfAchievement, int> mLocalAchievementDic = new();

    public int AchievementGuideIndex { get; set; }
    public int ServeCustomerCount { get; set; }
    public int TapDrumCount { get; set; }
    public int TapTableCount { get; set; }

    public event Action<int>? OnTapDrumCountChanged;
    public event Action<int>? OnTapTableCountChanged;

    public int GetAchievementLevel(TypeOfAchievement type) =>
        mGlobalAchievementDic.TryGetValue(type, out var g) ? g : mLocalAchievementDic.TryGetValue(type, out var l) ? l : 0;

    public void AddGlobalAchievementLevel(TypeOfAchievement type) =>
        mGlobalAchievementDic[type] = mGlobalAchievementDic.TryGetValue(type, out var v) ? v + 1 : 1;

    public void AddLocalAchievementLevel(TypeOfAchievement type) =>
        mLocalAchievementDic[type] = mLocalAchievementDic.TryGetValue(type, out var v) ? v + 1 : 1;

    public void AddTapDrumCount()
    {
        TapDrumCount++;
        OnTapDrumCountChanged?.Invoke(TapDrumCount);
    }

    public void AddTapTableCount()
    {
        TapTableCount++;
        OnTapTableCountChanged?.Invoke(TapTableCount);
    }

    public override void Save()
    {
        SaveValue(GLOBAL_ACHIEVEMENT_DIC, mGlobalAchievementDic);
        SaveLocal(LOCAL_ACHIEVEMENT_DIC, mLocalAchievementDic);
        SaveLocal(ACHIEVEMENT_GUIDE_INDEX, AchievementGuideIndex);
        SaveValue(SERVE_CUSTOMER_COUNT, ServeCustomerCount);
        SaveValue(TAP_DRUM_COUNT, TapDrumCount);
        SaveValue(TAP_TABLE_COUNT, TapTableCount);
    }

    public override void Load()
    {
        mGlobalAchievementDic = LoadValue(GLOBAL_ACHIEVEMENT_DIC, new Dictionary<TypeOfAchievement, int>());
        mLocalAchievementDic = LoadLocal(LOCAL_ACHIEVEMENT_DIC, new Dictionary<TypeOfAchievement, int>());
        AchievementGuideIndex = LoadLocal(ACHIEVEMENT_GUIDE_INDEX, 0);
        ServeCustomerCount = LoadValue(SERVE_CUSTOMER_COUNT, 0);
        TapDrumCount = LoadValue(TAP_DRUM_COUNT, 0);
        TapTableCount = LoadValue(TAP_TABLE_COUNT, 0);
    }
}

/// <summary>Play days and play time, over the whole installation.</summary>
public sealed class IdleUserGameDayData : IdleUserDataBase
{
    public long LastLogInTime { get; set; }
    public long TotalPlayGameTime { get; set; }
    public int RealPlayGameDays { get; set; }

    public void Init() => Load();

    public override void Save()
    {
        SaveValue(LAST_LOG_IN_TIME, LastLogInTime);
        SaveValue(REAL_PLAY_GAME_DAYS, RealPlayGameDays);
        SaveValue(TOTAL_PLAY_GAME_TIME, TotalPlayGameTime);
    }

    public override void Load()
    {
        LastLogInTime = LoadValue(LAST_LOG_IN_TIME, 0L);
        RealPlayGameDays = LoadValue(REAL_PLAY_GAME_DAYS, 0);
        TotalPlayGameTime = LoadValue(TOTAL_PLAY_GAME_TIME, 0L);
    }
}
