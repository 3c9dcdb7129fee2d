/*
 * Describes goals as GoalItemConfig rows, each with a difficulty, a kind, a parameter and a reward
 * held as text, and a box type. GoalConfig gathers the rows in three lists by difficulty and in a
 * dictionary with int keys; the code here does not derive one from the other.
 */
namespace IdleGame;

// A goal table that the game defines but neither loads nor reads.

public enum GoalLib
{
    Non = 0,
    Easy = 1,
    Medium = 2,
    Hard = 3,
}

public enum GoalType
{
    None = 0,
    BusinessBuild = 1,
    BusinessCollection = 2,
    BusinessAutoCollection = 3,
    TheBusinessCustomerRequirement = 4,
    BusinessesCustomerRequirement = 5,
    TotalCustomerRequirement = 6,
    MilestoneTotalRequirement = 7,
    MoneyCollection = 8,
    TheBusinessUpgradeRequirement = 9,
    BusinessUpgradeTimes = 10,
    CharactersUpgradeRequirement = 11,
    CharacterUpgradeTimes = 12,
    CardCollection = 13,
    ColaSpend = 14,
    ColaCollection = 15,
    TradeTimes = 16,
    PropPurchase = 17,
    BusinessesUpgradeRequirement = 18,
}

public enum BoxType
{
    None = 0,
    GoalBronze = 1,
    GoalSilver = 2,
    GoalGold = 3,
    StoreLegendary = 4,
    StoreGold = 5,
    StoreFree = 6,
    Boss = 7,
    SpecialDeal = 8,
}

public sealed class GoalItemConfig
{
    public int GoalID { get; init; }
    public GoalLib GoalLib { get; init; }
    public GoalType GoalType { get; init; }
    public string Parameter { get; init; } = "";
    public string GoalReward { get; init; } = "";
    public BoxType BoxType { get; init; }

    /// <summary>
    /// True for the values 4 to 6; the goal boxes 1 to 3, Boss, SpecialDeal and None give false.
    /// </summary>
    public static bool IsStoreBox(BoxType type) => type is BoxType.StoreLegendary or BoxType.StoreGold or BoxType.StoreFree;
}

public sealed class GoalConfig
{
    public List<GoalItemConfig> EasyGoalItemsConfig = new();
    public List<GoalItemConfig> MediumGoalItemsConfig = new();
    public List<GoalItemConfig> HardGoalItemsConfig = new();
    public GoalConfigDictionary _goalConfigDictionary = new();

    public sealed class GoalConfigDictionary : OrvelSerializableDictionary<int, GoalItemConfig>
    {
        /// <summary>
        /// The two conversions pass the inner dictionary on without copying it here. Converting a
        /// null wrapper throws, because its dictionary is read at once.
        /// </summary>
        public static implicit operator Dictionary<int, GoalItemConfig>(GoalConfigDictionary d) => d.dictionary;
        public static implicit operator GoalConfigDictionary(Dictionary<int, GoalItemConfig> map) => new() { dictionary = map };
    }
}
