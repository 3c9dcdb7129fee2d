using System.Numerics;

namespace IdleGame;

// Rows of the balancing tables: plain records, public fields in table order, no behaviour.
// The game only reads them; no part of it writes into a loaded row.

/// <summary>Station level row; row index = station level, row 0 = the locked station.</summary>
public sealed class IdleWorkModel
{
    public int Index;
    public int Level;
    /// <summary>Coins for the level-up from this level to the next; row 0: the unlock price.</summary>
    public double UpgradePrice;
    public double WorkFoodValue;
    public double NextFoodAddValue;
    public bool IsDouble;
    /// <summary>Row 0 only: diamonds for unlocking the station instead of coins.</summary>
    public double DiamondCost;
    public float SpeedFactor;
}

/// <summary>Dish research row; row index = research level of the dish.</summary>
public sealed class IdleFoodModel
{
    public int Level;
    public TypeOfFood FoodType;
    public float BasePrice;
    /// <summary>Coins for researching up to this level; row 0: the unlock price.</summary>
    public double ResearchPrice;
    public int ResearchTime;
    public int AdsReduceTime;
    public int DiamondPrice;
    public float ProductionTime;
}

/// <summary>Manager level row; row index = manager level - 1.</summary>
public sealed class IdleManagerModel
{
    public int Level;
    public double Capacity;
    public double NextAddCapacity;
    public float MoveSpeed;
    public float MoveTime;
    public double LoadSpeed;
    public float LoadTime;
    public double UpgradePrice;
    public bool IsDouble;
}

/// <summary>Customer spawn row for one pair of unlocked station count and unlocked dish count.</summary>
public sealed class IdleCustomerModel
{
    public ushort WorkerUnlockNum;
    public ushort FoodUnlockNum;
    public float MinCreateSpeed;
    public float MaxCreateSpeed;
    public float CreateSpeed;
    public float MinCreateInterval;
    public float MaxCreateInterval;
    public float MinFactor;
    public float MaxFactor;
}

/// <summary>One text in the three languages.</summary>
public sealed class IdleLanguageModel
{
    public string Key = "";
    public string CN = "";
    public string EN = "";
    public string TC = "";
}

/// <summary>Guide row; table order is the search order.</summary>
public sealed class IdleGuideOpenModel
{
    public int GuideID;
    public int PreGuideID;
    public double Money;
    public int WorkerNum;
    public int PrestigeLevel;
    /// <summary>Open condition hook: class name with namespace, member name; empty = none.</summary>
    public List<string> ConditionMember = new();
    public bool ForceComplete;
    public float Delay;
    public int NextGuideID;
    public List<string> FinishedAction = new();
}

/// <summary>Guide step row, grouped by guide in table order.</summary>
public sealed class IdleGuideStepModel
{
    /// <summary>Stands for an arrow without a rotation of its own.</summary>
    public static readonly Quaternion NullRotation = new(-1f, -1f, -1f, -1f);

    public int StepID;
    public int GuideID;
    public GuideType GuideType;
    public float PauseTime;
    public float TimeScale;
    public List<string> BeforePauseAction = new();
    public List<string> AfterPauseAction = new();
    public string TalkKey = "";
    public Vector3 TalkOffset;
    public List<string> ShowArrowMember = new();
    public bool IsShow3D;
    public Quaternion ArrowRotation = NullRotation;
    public Vector3 ArrowOffset;
    public List<string> ClickGoMember = new();
    public bool IsClick3D;
    public int ClickCount;
    public List<string> FinishedAction = new();
}

/// <summary>A plain holder of step rows; the loader does not use it.</summary>
public sealed class IdleGuideStepModelList
{
    public List<IdleGuideStepModel> GuideStepModelList = new();
}

/// <summary>Mega upgrade row; row m of a group is mega level m.</summary>
public sealed class IdleMegaUpgradeModel
{
    public MegaUpgradeType MegaUpgradeType;
    /// <summary>1-based station number; groups the station rows.</summary>
    public int Index;
    public int MegaLevel;
    /// <summary>Station or manager level needed to buy this mega level.</summary>
    public int LevelNeed;
    public double IncomeFactor;
    public double UpgradeCostFactor;
    public float FoodFlyTime;
    public float WalkSpeed;
}

/// <summary>Store item row.</summary>
public sealed class IdleStoreDataModel
{
    public string Sku = "";
    public string Name = "";
    public string Description = "";
    public int AdCount;
    public bool RepeatedGot;
    public int Interval;
    public int RewardCount;
    public int Cost;
}

/// <summary>Achievement row; global ids from 1, per-restaurant ids from 10000.</summary>
public sealed class IdleAchievementModel
{
    public int Id;
    public int TypeId;
    public int Level;
    public TypeOfAchievement Type;
    public string Name = "";
    public string Description = "";
    public double Values;
    public TypeOfAchievementReward RewardType;
    public int RewardCount;
}

/// <summary>Card level row; the rows of one card id are its levels, row i = level i + 1.</summary>
public sealed class IdleCardModel
{
    public int RestaurantIndex;
    public int CardId;
    public string CardName = "";
    public string CardDescription = "";
    public int CardLevel;
    /// <summary>Copies needed for the level-up from level i to i + 1, read at row i.</summary>
    public int UnlockCurCount;
    public TypeOfCard Type;
    public int TypeId;
    public float FoodMultiples;
    public float ManagerLoadMultiples;
    public float ManagerMoveMultiples;
    public float WorkUpgradeMultiples;
    public float SliverDraftMultiples;
    public float IncomeMultiples;

    /// <summary>A fresh copy of every field, for a card shown at a level of its own.</summary>
    public IdleCardModel Copy() => (IdleCardModel)MemberwiseClone();
}

/// <summary>Chest draw weight row.</summary>
public sealed class IdleCardProbabilityModel
{
    public int ChestId;
    public int CardId;
    public int Weight;
}

/// <summary>Chest row; the chest with id k is row k - 1.</summary>
public sealed class IdleChestModel
{
    public int ChestId;
    public TypeOfChest ChestType;
    public string ChestName = "";
    public int CardCount;
    public int AdInterval;
    public double Price;
}

/// <summary>Coin chest price row; entry k of a restaurant is the price of its (k+1)-th coin chest.</summary>
public sealed class IdleCoinChestPriceModel
{
    public int RestaurantIndex;
    public int PurchaseTimes;
    public double Price;
}

/// <summary>Super chef level row; the rows of one chef are its levels, row 0 = not hired.</summary>
public sealed class IdleSuperChefModel
{
    public int RestaurantIndex;
    public int ChefId;
    public string Name = "";
    public string Description = "";
    public int Level;
    public int ChefRank;
    public double NormalAdditionValue;
    public double FavoriteAdditionValue;
    public double UpgradeCost;
    public bool IsLockWork;
    public int WorkIndex;
    public TypeOfFood FavoriteFood;
    /// <summary>Inclusive range of stations the chef's seat is drawn from.</summary>
    public int WorkIndexRandLow;
    public int WorkIndexRandHigh;
}

/// <summary>Prestige row; position in the restaurant's list = prestige level.</summary>
public sealed class IdlePrestigeModel
{
    public int RestaurantIndex;
    public int PrestigeLevel;
    public int SpecialMoneyBaseNum;
    /// <summary>The coins to spend are 10 raised to this.</summary>
    public int Factor;
}

/// <summary>Diamond price of a prestige without reset.</summary>
public sealed class IdlePrestigeDiamondModel
{
    public int RestaurantIndex;
    public int DiamondPrice;
}
