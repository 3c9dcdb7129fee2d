namespace IdleGame;

/// <summary>Dish type; the number of a dish is its value.</summary>
public enum TypeOfFood
{
    None = 0,
    Food1 = 1,
    Food2 = 2,
    Food3 = 3,
    Food4 = 4,
    Food5 = 5,
    Food6 = 6,
    Food7 = 7,
    Food8 = 8,
}

/// <summary>Text language, saved as one byte; the names are also the font folders.</summary>
public enum LanguageType : byte
{
    CN = 0,
    EN = 1,
    TC = 2,
}

public enum GuideType : byte
{
    Talk = 1,
    Click = 2,
    TalkANDClick = 3,
}

public enum MegaUpgradeType : byte
{
    Work = 1,
    Manager = 2,
}

public enum TypeOfAchievement
{
    ServeCustomer = 0,
    ManageRestaurant = 1,
    TapDrum = 2,
    TapTable = 3,
    AccumulateProfit = 4,
    UnlockStation = 5,
    UnlockDish = 6,
    HireChef = 7,
    UpgradeManager = 8,
    UpgradeStations = 9,
    PrestigeMultipler = 10,
    SilverMegaUpgradeStations = 11,
    GoldMegaUpgradeStations = 12,
    MegaUpgradeManager = 13,
    UpgradeDish1 = 14,
    UpgradeDish2 = 15,
    UpgradeDish3 = 16,
    UpgradeDish4 = 17,
    UpgradeDish5 = 18,
    UpgradeDish6 = 19,
    UpgradeDish7 = 20,
    UpgradeDish8 = 21,
}

public enum TypeOfAchievementReward
{
    Diamond = 0,
    Coin = 1,
}

public enum TypeOfCard
{
    Food = 1,
    Manager = 2,
    SpecialMoney = 3,
    ReduceCost = 4,
    Income = 5,
}

public enum TypeOfChest
{
    Free = 1,
    Diamond = 2,
    Coin = 3,
}

/// <summary>Card level filter of the collection screen, one bit per level.</summary>
[Flags]
public enum TypesOfLevelFilter : byte
{
    Level1 = 1,
    Level2 = 2,
    Level3 = 4,
    Level4 = 8,
    Level5 = 16,
    All = 31,
}

/// <summary>Result of a guide's open condition.</summary>
public enum GuideConditionType
{
    False = 0,
    True = 1,
    Undetermined = 2,
}
