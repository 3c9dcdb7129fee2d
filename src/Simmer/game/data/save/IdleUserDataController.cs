using Simmer.Engine;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>Holds the twelve save records; the only writer of the save file.</summary>
public sealed class IdleUserDataController : Singleton<IdleUserDataController>
{
    public bool IsInit;

    /// <summary>
    /// True once every record of the last <see cref="Init"/> has loaded. Saving waits for it: records
    /// that did not load hold defaults, and writing them would wipe the player's save.
    /// </summary>
    public bool IsLoaded { get; private set; }

    private readonly IdleUserRestaurantData _restaurant = new() { UnlockRestaurantCount = 1 };
    private readonly IdleUserCashData _cash = new();
    private readonly IdleUserWorkData _work = new();
    private readonly IdleUserFoodData _food = new();
    private readonly IdleUserManagerData _manager = new();
    private readonly IdleUserBoostData _boost = new();
    private readonly IdleUserOfflineData _offline = new();
    private readonly IdleUserStoreData _store = new();
    private readonly IdleUserAchievementData _achievement = new();
    private readonly IdleUserGameDayData _gameDay = new();
    private readonly IdleUserChestCardData _chestCard = new();
    private readonly IdleUserOtherData _other = new();

    public IdleUserDataController()
    {
        // A fresh engine is a fresh run: the records load again before anything may save them.
        GameLoop.Resetting += () => IsInit = IsLoaded = false;
    }

    public IdleUserRestaurantData GetRestaurantData() => _restaurant;
    public IdleUserCashData GetCashData() => _cash;
    public IdleUserWorkData GetWorkData() => _work;
    public IdleUserFoodData GetFoodData() => _food;
    public IdleUserManagerData GetManagerData() => _manager;
    public IdleUserBoostData GetBoostData() => _boost;
    public IdleUserOfflineData GetOfflineData() => _offline;
    public IdleUserStoreData GetStoreData() => _store;
    public IdleUserAchievementData GetAchievementData() => _achievement;
    public IdleUserGameDayData GetGameDayData() => _gameDay;
    public IdleUserChestCardData GetChestCardData() => _chestCard;
    public IdleUserOtherData GetOtherData() => _other;

    /// <summary>Loads the play-day record and counts the play day; runs before any balancing table.</summary>
    public void InitBeforeDataConfig()
    {
        _gameDay.Init();
        IdleGameDayController.Instance.Init();
    }

    /// <summary>Loads the other eleven records of the current restaurant (the tables must be loaded).</summary>
    public void Init()
    {
        IsInit = true;
        IsLoaded = false;
        _restaurant.Init();
        var index = _restaurant.CurRestaurantIndex;
        _cash.Init(index);
        _work.Init(index);
        _food.Init(index);
        _work.AlignStationLists(_food.GetUnlockFoodTypeList());
        _manager.Init(index);
        _boost.Init(index);
        _offline.Init(index);
        _store.Init();
        _achievement.Init(index);
        _chestCard.Init(index);
        _other.Init();
        IsLoaded = true;
    }

    /// <summary>Stops saving for the rest of the run (start-up failed part-way).</summary>
    public void StopSaving() => IsLoaded = false;

    /// <summary>Writes every record into the cache, then the cache to storage; nothing until every record has loaded.</summary>
    public void SaveData()
    {
        if (!IsLoaded) return;
        WriteRecords();
        EasyDataHelper.Instance.SaveAllToFile();
    }

    private void WriteRecords()
    {
        _restaurant.Save();
        _cash.Save();
        _work.Save();
        _food.Save();
        _manager.Save();
        _boost.Save();
        _offline.Save();
        _store.Save();
        _achievement.Save();
        _gameDay.Save();
        _chestCard.Save();
        _other.Save();
    }

    /// <summary>
    /// Saves the state with the prestige's gains, then deletes the per-run keys. The file is written
    /// again after the deletions, so a kill before the next save cannot keep the whole run as well as
    /// the prestige's reward.
    /// </summary>
    public void DoPrestige()
    {
        SaveData();
        _cash.DoPrestige();
        _work.DoPrestige();
        _food.DoPrestige();
        _manager.DoPrestige();
        _boost.DoPrestige();
        IdleBoostController.Instance.StopAdBoost();
        _offline.DoPrestige();
        if (IsLoaded) EasyDataHelper.Instance.SaveAllToFile();
    }
}
