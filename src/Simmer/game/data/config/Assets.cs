/*
 * Holds the balancing tables in memory as typed rows and does no loading, checking or searching by
 * key itself. The containers are filled and read through public mutable fields, so code sharing a
 * container sees the same rows, and a table nobody has filled reads as empty, not null. The
 * station and dish tables add a switch from index to list, while the customer and language tables
 * wrap a dictionary that converts to and from a plain one.
 */
namespace IdleGame;

// The 22 balancing assets under "DataConfig/". Each is a plain data object whose fields are lists
// of rows (or maps of rows), created empty.

/// <summary>Station level table: one list per station 0..7 ("IdleWorkDataConfig", "IdleWorkMegaDataConfig1", "...2").</summary>
public sealed class IdleWorkDataConfig
{
    /// <summary>
    /// On an unfilled asset GetStationList(3) gives a list with no rows, but GetStationList(8)
    /// gives null, so callers must handle both. The result is the field's own list, and edits
    /// through it change the table.
    /// </summary>
    public List<IdleWorkModel> WorkDataConfig0 = new();
    public List<IdleWorkModel> WorkDataConfig1 = new();
    public List<IdleWorkModel> WorkDataConfig2 = new();
    public List<IdleWorkModel> WorkDataConfig3 = new();
    public List<IdleWorkModel> WorkDataConfig4 = new();
    public List<IdleWorkModel> WorkDataConfig5 = new();
    public List<IdleWorkModel> WorkDataConfig6 = new();
    public List<IdleWorkModel> WorkDataConfig7 = new();

    /// <summary>The list of station 0..7; null for any other index.</summary>
    public List<IdleWorkModel>? GetStationList(int station) => station switch
    {
        0 => WorkDataConfig0,
        1 => WorkDataConfig1,
        2 => WorkDataConfig2,
        3 => WorkDataConfig3,
        4 => WorkDataConfig4,
        5 => WorkDataConfig5,
        6 => WorkDataConfig6,
        7 => WorkDataConfig7,
        _ => null,
    };
}

/// <summary>Dish research table: one list per dish, Food1 to Food8.</summary>
public sealed class IdleFoodDataConfig
{
    /// <summary>
    /// Field numbers run one behind the dish names: Food1 is FoodDataConfig0. Passing a dish number
    /// instead of an index gives Food2's rows for 1 and null for 8.
    /// </summary>
    public List<IdleFoodModel> FoodDataConfig0 = new();
    public List<IdleFoodModel> FoodDataConfig1 = new();
    public List<IdleFoodModel> FoodDataConfig2 = new();
    public List<IdleFoodModel> FoodDataConfig3 = new();
    public List<IdleFoodModel> FoodDataConfig4 = new();
    public List<IdleFoodModel> FoodDataConfig5 = new();
    public List<IdleFoodModel> FoodDataConfig6 = new();
    public List<IdleFoodModel> FoodDataConfig7 = new();

    /// <summary>The list of dish list index 0..7 (Food1..Food8); null for any other index.</summary>
    public List<IdleFoodModel>? GetDishList(int index) => index switch
    {
        0 => FoodDataConfig0,
        1 => FoodDataConfig1,
        2 => FoodDataConfig2,
        3 => FoodDataConfig3,
        4 => FoodDataConfig4,
        5 => FoodDataConfig5,
        6 => FoodDataConfig6,
        7 => FoodDataConfig7,
        _ => null,
    };
}

/// <summary>Manager level table ("IdleManagerDataConfig" and its three mega tables).</summary>
public sealed class IdleManagerDataConfig
{
    public List<IdleManagerModel> ManagerDataConfig = new();
}

public sealed class IdleCustomerDataConfig
{
    /// <summary>Key = unlocked stations x 65536 + unlocked dishes.</summary>
    public CustomerDataConfigDictionary CustomerDataConfig = new();

    /// <summary>
    /// Lookups need the packed key: 3 stations and 5 dishes give 3 x 65536 + 5 = 196613. Two pairs
    /// cannot share a key while the dish count stays within 0 to 65535.
    /// </summary>
    public sealed class CustomerDataConfigDictionary : OrvelSerializableDictionary<int, IdleCustomerModel>
    {
        /// <summary>
        /// Passes on the wrapped dictionary without copying it here; converting a null wrapper
        /// throws.
        /// </summary>
        public static implicit operator Dictionary<int, IdleCustomerModel>(CustomerDataConfigDictionary d) => d.dictionary;
        /// <summary>
        /// Lets a plain dictionary be assigned straight to CustomerDataConfig, under a new wrapper.
        /// </summary>
        public static implicit operator CustomerDataConfigDictionary(Dictionary<int, IdleCustomerModel> map) => new() { dictionary = map };
    }
}

public sealed class IdleLanguageDataConfig
{
    public LanguageDataConfigDictionary LanguageDataConfig = new();

    public sealed class LanguageDataConfigDictionary : OrvelSerializableDictionary<string, IdleLanguageModel>
    {
        public static implicit operator Dictionary<string, IdleLanguageModel>(LanguageDataConfigDictionary d) => d.dictionary;
        public static implicit operator LanguageDataConfigDictionary(Dictionary<string, IdleLanguageModel> map) => new() { dictionary = map };
    }
}

public sealed class IdleGuideOpenDataConfig
{
    public List<IdleGuideOpenModel> GuideOpenDataConfig = new();
}

public sealed class IdleGuideStepDataConfig
{
    public List<IdleGuideStepModel> GuideStepDataConfig = new();
}

public sealed class IdleMegaUpgradeDataConfig
{
    /// <summary>
    /// Stations and managers share one row type, so the compiler cannot catch a row put in the
    /// wrong list.
    /// </summary>
    public List<IdleMegaUpgradeModel> WorkMegaUpgradeDataConfig = new();
    public List<IdleMegaUpgradeModel> ManagerMegaUpgradeDataConfig = new();
}

public sealed class IdleStoreDataConfig
{
    /// <summary>
    /// IdleStoreController finds rows of this type by SKU: a missing daily reward or instant-cash
    /// SKU throws there, while GetStoreDataModel returns null.
    /// </summary>
    public List<IdleStoreDataModel> StoreDataConfig = new();
}

public sealed class IdleAchievementDataConfig
{
    public List<IdleAchievementModel> GlobalAchievementDataConfig = new();
    public List<IdleAchievementModel> LocalAchievementDataConfig = new();
    /// <summary>Achievement ids in the order the dialog proposes them.</summary>
    public List<int> AchievementGuideDataConfig = new();
}

public sealed class IdleCardDataConfig
{
    public List<IdleCardModel> CardDataConfig = new();
}

public sealed class IdleCardProbabilityDataConfig
{
    public List<IdleCardProbabilityModel> CardProbabilityDataConfig = new();
}

public sealed class IdleChestDataConfig
{
    public List<IdleChestModel> ChestDataConfig = new();
}

public sealed class IdleCoinChestPriceDataConfig
{
    public List<IdleCoinChestPriceModel> CoinChestPriceDataConfig = new();
}

public sealed class IdleSuperChefDataConfig
{
    /// <summary>
    /// A flat list here, whereas IdleSuperChefController reads rows per chef with the position as
    /// the level: row 0 is the unhired chef and names the favourite dish, and 11 rows make 10 the
    /// last level.
    /// </summary>
    public List<IdleSuperChefModel> SuperChefDataConfig = new();
}

public sealed class IdlePrestigeDataConfig
{
    public List<IdlePrestigeModel> PrestigeDataConfig = new();
}

public sealed class IdlePrestigeDiamondDataConfig
{
    public List<IdlePrestigeDiamondModel> PrestigeDiamondDataConfig = new();
}
