using Simmer.Engine;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>
/// The balancing tables, loaded once at start-up from "DataConfig/" and turned into lookups that the
/// controllers read directly. Loading either fills every lookup or, when an asset is missing or breaks
/// a rule, leaves them all empty and reports the asset and the rule (<see cref="LoadResult"/>).
/// The lookups are shared, read-only data: nothing writes into a row.
/// </summary>
public sealed class IdleDataConfigController : Singleton<IdleDataConfigController>
{
    // Read through GetWorkDataConfigList, GetManagerDataConfigList and GetCustomerDataConfig.
    public Dictionary<int, List<IdleWorkModel>> mWorkDataConfig = new();
    public Dictionary<int, List<IdleWorkModel>> mWorkMegaDataConfig1 = new();
    public Dictionary<int, List<IdleWorkModel>> mWorkMegaDataConfig2 = new();
    public List<IdleManagerModel> mManagerDataConfig = new();
    public List<IdleManagerModel> mManagerMegaDataConfig1 = new();
    public List<IdleManagerModel> mManagerMegaDataConfig2 = new();
    public List<IdleManagerModel> mManagerMegaDataConfig3 = new();
    public Dictionary<int, IdleCustomerModel> mCustomerDataConfig = new();

    /// <summary>Dish rows by dish type, row index = research level.</summary>
    public Dictionary<TypeOfFood, List<IdleFoodModel>> FoodDataConfig = new();
    /// <summary>Texts by language, then by key.</summary>
    public Dictionary<LanguageType, Dictionary<string, string>> LanguageDataConfig = new();
    /// <summary>Guides in search order.</summary>
    public List<IdleGuideOpenModel> GuideOpenDataConfigList = new();
    public Dictionary<int, IdleGuideOpenModel> GuideOpenDataConfigDict = new();
    /// <summary>Steps of each guide in table order.</summary>
    public Dictionary<int, List<IdleGuideStepModel>> GuideStepDataConfig = new();
    public IdleAchievementDataConfig AchievementConfig = new();
    /// <summary>Manager mega rows, row index = mega level.</summary>
    public List<IdleMegaUpgradeModel> ManagerMegaUpgradeDataConfig = new();
    /// <summary>Station mega rows by 1-based station number, row index = mega level.</summary>
    public Dictionary<int, List<IdleMegaUpgradeModel>> WorkMegaUpgradeDataConfig = new();
    /// <summary>Store rows by Sku (the first row of a Sku wins).</summary>
    public Dictionary<string, IdleStoreDataModel> StoreDataConfig = new();
    /// <summary>Card level rows by card id, row index = level - 1.</summary>
    public Dictionary<int, List<IdleCardModel>> CardsDataConfig = new();
    /// <summary>Draw weights by chest id, then card id in table order (the first row of a pair wins).</summary>
    public Dictionary<int, Dictionary<int, int>> CardProbabilityDataConfig = new();
    /// <summary>Coin chest prices by restaurant; entry k = the (k+1)-th purchase.</summary>
    public Dictionary<int, List<double>> CoinChestPriceDataConfig = new();
    public IdleChestDataConfig ChestDataConfig = new();
    /// <summary>Super chef level rows by chef id, row index = level (row 0 = not hired).</summary>
    public Dictionary<int, List<IdleSuperChefModel>> SuperChefDataConfig = new();
    /// <summary>Prestige rows by restaurant, row index = prestige level.</summary>
    public Dictionary<int, List<IdlePrestigeModel>> PrestigeDataConfig = new();
    /// <summary>Diamond prestige prices by restaurant in table order.</summary>
    public Dictionary<int, List<int>> PrestigeDiamondDataConfig = new();

    /// <summary>Card ids of each restaurant in order of first appearance (the card controller's list).</summary>
    public Dictionary<int, List<int>> RestaurantIndexCardData = new();
    /// <summary>Chef ids of each restaurant in order of first appearance (the super chef controller's list).</summary>
    public Dictionary<int, List<int>> SuperChefSortData = new();

    /// <summary>True once every table loaded and passed its rules.</summary>
    public bool IsInit { get; private set; }

    /// <summary>The outcome of the last load (null before the first); the loading screen shows its message on failure.</summary>
    public DataConfigLoadResult? LoadResult { get; private set; }

    /// <summary>Creates every lookup empty, then loads the tables. Returns the outcome (also logged on failure).</summary>
    public DataConfigLoadResult Init() => SetDataConfig();

    // Every lookup anew and empty: a failed load leaves nothing half-filled, a second load adds nothing twice.
    private void ClearLookups()
    {
        IsInit = false;
        mWorkDataConfig = new();
        mWorkMegaDataConfig1 = new();
        mWorkMegaDataConfig2 = new();
        mManagerDataConfig = new();
        mManagerMegaDataConfig1 = new();
        mManagerMegaDataConfig2 = new();
        mManagerMegaDataConfig3 = new();
        mCustomerDataConfig = new();
        FoodDataConfig = new();
        LanguageDataConfig = new();
        GuideOpenDataConfigList = new();
        GuideOpenDataConfigDict = new();
        GuideStepDataConfig = new();
        AchievementConfig = new();
        ManagerMegaUpgradeDataConfig = new();
        WorkMegaUpgradeDataConfig = new();
        StoreDataConfig = new();
        CardsDataConfig = new();
        CardProbabilityDataConfig = new();
        CoinChestPriceDataConfig = new();
        ChestDataConfig = new();
        SuperChefDataConfig = new();
        PrestigeDataConfig = new();
        PrestigeDiamondDataConfig = new();
        RestaurantIndexCardData = new();
        SuperChefSortData = new();
    }

    /// <summary>Loads the 22 assets through the engine's resources and fills the lookups.</summary>
    public DataConfigLoadResult SetDataConfig() =>
        SetDataConfig(path => Resources.LoadQuiet<TextAsset>(path)?.Text);

    /// <summary>Loads the 22 assets from <paramref name="readText"/> (resource path to text, null when absent).</summary>
    public DataConfigLoadResult SetDataConfig(Func<string, string?> readText)
    {
        ClearLookups();
        var result = DataConfigSet.Read(readText, out var set);
        if (result.IsSuccess) result = IdleDataConfigRules.Check(set);
        LoadResult = result;
        if (!result.IsSuccess)
        {
            Log.Error(result.Message);
            return result;
        }
        Fill(set);
        IsInit = true;
        return result;
    }

    // Every rule has passed: filling cannot fail part-way.
    private void Fill(DataConfigSet set)
    {
        SetWorkDataConfig(set.IdleWorkDataConfig, mWorkDataConfig);
        SetWorkDataConfig(set.IdleWorkMegaDataConfig1, mWorkMegaDataConfig1);
        SetWorkDataConfig(set.IdleWorkMegaDataConfig2, mWorkMegaDataConfig2);

        for (var d = 0; d < IdleDataConfigRules.DishCount; d++)
            FoodDataConfig[(TypeOfFood)(d + 1)] = set.IdleFoodDataConfig.GetDishList(d)!;

        mManagerDataConfig.AddRange(set.IdleManagerDataConfig.ManagerDataConfig);
        mManagerMegaDataConfig1.AddRange(set.IdleManagerMegaDataConfig1.ManagerDataConfig);
        mManagerMegaDataConfig2.AddRange(set.IdleManagerMegaDataConfig2.ManagerDataConfig);
        mManagerMegaDataConfig3.AddRange(set.IdleManagerMegaDataConfig3.ManagerDataConfig);

        foreach (var (key, row) in set.IdleCustomerDataConfig.CustomerDataConfig.dictionary) mCustomerDataConfig[key] = row;

        foreach (var language in Enum.GetValues<LanguageType>()) LanguageDataConfig[language] = new Dictionary<string, string>();
        foreach (var (key, row) in set.IdleLanguageDataConfig.LanguageDataConfig.dictionary)
        {
            LanguageDataConfig[LanguageType.CN][key] = row.CN;
            LanguageDataConfig[LanguageType.EN][key] = row.EN;
            LanguageDataConfig[LanguageType.TC][key] = row.TC;
        }

        foreach (var row in set.IdleGuideOpenDataConfig.GuideOpenDataConfig)
        {
            GuideOpenDataConfigList.Add(row);
            GuideOpenDataConfigDict[row.GuideID] = row;
        }
        foreach (var row in set.IdleGuideStepDataConfig.GuideStepDataConfig) ListOf(GuideStepDataConfig, row.GuideID).Add(row);

        ManagerMegaUpgradeDataConfig = set.IdleMegaUpgradeDataConfig.ManagerMegaUpgradeDataConfig;
        foreach (var row in set.IdleMegaUpgradeDataConfig.WorkMegaUpgradeDataConfig) ListOf(WorkMegaUpgradeDataConfig, row.Index).Add(row);

        foreach (var row in set.IdleStoreDataConfig.StoreDataConfig) StoreDataConfig.TryAdd(row.Sku, row);

        AchievementConfig = set.IdleAchievementDataConfig;

        foreach (var row in set.IdleCardDataConfig.CardDataConfig)
        {
            ListOf(CardsDataConfig, row.CardId).Add(row);
            var ids = ListOf(RestaurantIndexCardData, row.RestaurantIndex);
            if (!ids.Contains(row.CardId)) ids.Add(row.CardId);
        }

        foreach (var row in set.IdleCardProbabilityDataConfig.CardProbabilityDataConfig)
        {
            if (!CardProbabilityDataConfig.TryGetValue(row.ChestId, out var weights)) CardProbabilityDataConfig[row.ChestId] = weights = new Dictionary<int, int>();
            weights.TryAdd(row.CardId, row.Weight);
        }

        ChestDataConfig = set.IdleChestDataConfig;

        foreach (var row in set.IdleCoinChestPriceDataConfig.CoinChestPriceDataConfig) ListOf(CoinChestPriceDataConfig, row.RestaurantIndex).Add(row.Price);

        foreach (var row in set.IdleSuperChefDataConfig.SuperChefDataConfig)
        {
            ListOf(SuperChefDataConfig, row.ChefId).Add(row);
            var ids = ListOf(SuperChefSortData, row.RestaurantIndex);
            if (!ids.Contains(row.ChefId)) ids.Add(row.ChefId);
        }

        foreach (var row in set.IdlePrestigeDataConfig.PrestigeDataConfig) ListOf(PrestigeDataConfig, row.RestaurantIndex).Add(row);
        foreach (var row in set.IdlePrestigeDiamondDataConfig.PrestigeDiamondDataConfig) ListOf(PrestigeDiamondDataConfig, row.RestaurantIndex).Add(row.DiamondPrice);
    }

    private static List<T> ListOf<T>(Dictionary<int, List<T>> map, int key)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<T>();
        return list;
    }

    /// <summary>Adds the eight station lists of one station asset under the keys 0 to 7.</summary>
    public void SetWorkDataConfig(IdleWorkDataConfig dataConfig, Dictionary<int, List<IdleWorkModel>> local)
    {
        for (var s = 0; s < IdleDataConfigRules.StationCount; s++) local[s] = dataConfig.GetStationList(s)!;
    }

    /// <summary>The level rows of a station (0..7) for its current mega level.</summary>
    public List<IdleWorkModel> GetWorkDataConfigList(int workIndex) =>
        GetWorkDataConfigList(workIndex, IdleWorkController.Instance.GetWorkerMegaLevel(workIndex));

    /// <summary>The level rows of a station at a mega level: 0 the base table, 1 the first mega table, any other the second.</summary>
    public List<IdleWorkModel> GetWorkDataConfigList(int workIndex, int megaLevel) => megaLevel switch
    {
        0 => mWorkDataConfig[workIndex],
        1 => mWorkMegaDataConfig1[workIndex],
        _ => mWorkMegaDataConfig2[workIndex],
    };

    /// <summary>The manager's level rows for its current mega level.</summary>
    public List<IdleManagerModel> GetManagerDataConfigList() => GetManagerDataConfigList(IdleManagerController.Instance.GetManagerMegaLevel());

    /// <summary>The manager's level rows at a mega level: 0 base, 1 and 2 their mega tables, any other the third.</summary>
    public List<IdleManagerModel> GetManagerDataConfigList(int megaLevel) => megaLevel switch
    {
        0 => mManagerDataConfig,
        1 => mManagerMegaDataConfig1,
        2 => mManagerMegaDataConfig2,
        _ => mManagerMegaDataConfig3,
    };

    /// <summary>The spawn row for the unlocked station and dish counts, or null when the table has none.</summary>
    public IdleCustomerModel? GetCustomerDataConfig(ushort workerNum, ushort foodNum) =>
        mCustomerDataConfig.GetValueOrDefault(workerNum * 65536 + foodNum);
}
