using IdleView;
using Simmer.Engine;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>
/// The four red dots of the HUD entrances, keyed by the view name of the popup behind each: the store's
/// daily diamonds, claimable achievements, upgradable cards and the free chest, a possible prestige and
/// an affordable super chef. Made once per process with their first state and kept current by the
/// game's change events; the entrances and popups show them and clear them when the player looks.
/// </summary>
public sealed class IdleRedPointController : Singleton<IdleRedPointController>
{
    public const int AchievementGlobalTab = 0, AchievementRestaurantTab = 1;
    public const int CardTab = 0, ChestTab = 1;
    public const int PrestigeTab = 0, SuperChefTab = 1;

    private readonly Dictionary<string, IdleRedPoint> mRedPoints = new();
    private bool mIsInit;
    private readonly List<Action> mUnhooks = new();

    static IdleRedPointController() => GameLoop.Resetting += () =>
    {
        if (SingletonSlot<IdleRedPointController>.Peek() is { } old)
            foreach (var unhook in old.mUnhooks) unhook();
        SingletonSlot<IdleRedPointController>.Reset();
    };

    private static IdleUserDataController Data => IdleUserDataController.Instance;
    private static long Now => TimeUtils.GetCurrentUTSeconds();

    /// <summary>Makes the four dots and hooks their triggers the first time; later calls keep them as they are.</summary>
    public void Init()
    {
        if (mIsInit) return;
        mIsInit = true;
        mRedPoints[IdleViewNameConst.STORY_VIEW] = new IdleRedPoint(Now >= Data.GetStoreData().DailyFreeRewardTime);
        mRedPoints[IdleViewNameConst.ACHIEVEMENT_VIEW] = Tabbed(CheckAchievementTab0(), CheckAchievementTab1());
        mRedPoints[IdleViewNameConst.CHEST_CARD_VIEW] = Tabbed(CheckCardTab(), Now >= Data.GetChestCardData().NextFreeChestTime);
        mRedPoints[IdleViewNameConst.PRESTIGE_VIEW] = Tabbed(CanPrestige(), CheckSuperChefTab());
        HookStore();
        HookAchievements();
        HookChests();
        HookPrestige();
    }

    private static IdleRedPoint Tabbed(bool tab0, bool tab1) => new(tab0 || tab1, [tab0, tab1]);

    /// <summary>The dot of a popup's view name, or none.</summary>
    public IdleRedPoint? GetRedPoint(string key) => mRedPoints.GetValueOrDefault(key);

    private IdleRedPoint Dot(string key) => mRedPoints[key];

    // Turns a tab on when it is off and the condition holds.
    private static void SetOn(IdleRedPoint dot, int tab, Func<bool> condition)
    {
        if (!dot.IsTabOn(tab) && condition()) dot.ChangeTabState(tab, true);
    }

    // Re-checks a tab that is on: it can only go off.
    private static void ReCheck(IdleRedPoint dot, int tab, Func<bool> condition)
    {
        if (dot.IsTabOn(tab)) dot.ChangeTabState(tab, condition());
    }

    // Subscribes a handler and remembers how to let it go, for the engine's reset.
    private void On(Action subscribe, Action unsubscribe)
    {
        subscribe();
        mUnhooks.Add(unsubscribe);
    }

    private void HookStore()
    {
        var store = IdleStoreController.Instance;
        var dot = Dot(IdleViewNameConst.STORY_VIEW);
        Action off = () => dot.ChangeEntranceState(false), on = () => dot.ChangeEntranceState(true);
        On(() => store.OnFreeRewardStart += off, () => store.OnFreeRewardStart -= off);
        On(() => store.OnFreeRewardFinish += on, () => store.OnFreeRewardFinish -= on);
    }

    private void HookAchievements()
    {
        var dot = Dot(IdleViewNameConst.ACHIEVEMENT_VIEW);
        var achievements = IdleAchievementController.Instance;
        var record = Data.GetAchievementData();
        var cash = Data.GetCashData();
        var work = IdleWorkController.Instance;
        var food = IdleFoodController.Instance;
        var chefs = IdleSuperChefController.Instance;
        var manager = IdleManagerController.Instance;

        Action<int, bool> claimed = (_, _) =>
        {
            ReCheck(dot, AchievementGlobalTab, CheckAchievementTab0);
            ReCheck(dot, AchievementRestaurantTab, CheckAchievementTab1);
        };
        On(() => achievements.OnCompleteAchievement += claimed, () => achievements.OnCompleteAchievement -= claimed);

        // Each check is made once here: some events (coins delivered, customers served) come every few frames.
        Action Global(TypeOfAchievement type)
        {
            Func<bool> check = () => CheckAchievementItem(type);
            return () => SetOn(dot, AchievementGlobalTab, check);
        }
        Action Local(params TypeOfAchievement[] types)
        {
            Func<bool> check = () =>
            {
                foreach (var type in types)
                    if (CheckAchievementItem(type)) return true;
                return false;
            };
            return () => SetOn(dot, AchievementRestaurantTab, check);
        }

        var served = Global(TypeOfAchievement.ServeCustomer);
        On(() => achievements.OnAddServeCustomerCount += served, () => achievements.OnAddServeCustomerCount -= served);
        var drumCheck = Global(TypeOfAchievement.TapDrum);
        Action<int> drum = _ => drumCheck();
        On(() => record.OnTapDrumCountChanged += drum, () => record.OnTapDrumCountChanged -= drum);
        var tableCheck = Global(TypeOfAchievement.TapTable);
        Action<int> table = _ => tableCheck();
        On(() => record.OnTapTableCountChanged += table, () => record.OnTapTableCountChanged -= table);

        var profit = Local(TypeOfAchievement.AccumulateProfit);
        On(() => cash.OnAddAccumulatedCoin += profit, () => cash.OnAddAccumulatedCoin -= profit);
        var stationCheck = Local(TypeOfAchievement.UnlockStation);
        Action<int> station = _ => stationCheck();
        On(() => work.OnUnlockNewWork += station, () => work.OnUnlockNewWork -= station);
        var dishCheck = Local(TypeOfAchievement.UnlockDish);
        Action<TypeOfFood> dish = _ => dishCheck();
        On(() => food.OnUnlockNewFood += dish, () => food.OnUnlockNewFood -= dish);
        var hiredCheck = Local(TypeOfAchievement.HireChef);
        Action<int> hired = _ => hiredCheck();
        On(() => chefs.OnUnlockNewChef += hired, () => chefs.OnUnlockNewChef -= hired);
        var managerUpCheck = Local(TypeOfAchievement.UpgradeManager);
        Action<int> managerUp = _ => managerUpCheck();
        On(() => manager.OnManagerUpgrade += managerUp, () => manager.OnManagerUpgrade -= managerUp);
        var stationUpCheck = Local(TypeOfAchievement.UpgradeStations);
        Action<int> stationUp = _ => stationUpCheck();
        On(() => work.OnUpgradeWork += stationUp, () => work.OnUpgradeWork -= stationUp);
        var multiplierCheck = Local(TypeOfAchievement.PrestigeMultipler);
        Action<double> multiplier = _ => multiplierCheck();
        On(() => chefs.OnAllSuperChefIncomeAdditionChanged += multiplier, () => chefs.OnAllSuperChefIncomeAdditionChanged -= multiplier);
        var stationMegaCheck = Local(TypeOfAchievement.SilverMegaUpgradeStations, TypeOfAchievement.GoldMegaUpgradeStations);
        Action<int, int> stationMega = (_, _) => stationMegaCheck();
        On(() => work.OnMegaUpgradeWork += stationMega, () => work.OnMegaUpgradeWork -= stationMega);
        var managerMegaCheck = Local(TypeOfAchievement.MegaUpgradeManager);
        Action<int> managerMega = _ => managerMegaCheck();
        On(() => manager.OnManagerMegaUpgrade += managerMega, () => manager.OnManagerMegaUpgrade -= managerMega);
        var researchedCheck = Local(ResearchTypes);
        Action<TypeOfFood> researched = _ => researchedCheck();
        On(() => food.OnResearchFinish += researched, () => food.OnResearchFinish -= researched);
    }

    private static readonly TypeOfAchievement[] ResearchTypes =
    [
        TypeOfAchievement.UpgradeDish1, TypeOfAchievement.UpgradeDish2, TypeOfAchievement.UpgradeDish3, TypeOfAchievement.UpgradeDish4,
        TypeOfAchievement.UpgradeDish5, TypeOfAchievement.UpgradeDish6, TypeOfAchievement.UpgradeDish7, TypeOfAchievement.UpgradeDish8,
    ];

    private void HookChests()
    {
        var dot = Dot(IdleViewNameConst.CHEST_CARD_VIEW);
        var cards = IdleCardController.Instance;
        var chests = IdleChestController.Instance;
        Action<int, int, int> upgraded = (_, _, _) => ReCheck(dot, CardTab, CheckCardTab);
        On(() => cards.OnUpgradeCard += upgraded, () => cards.OnUpgradeCard -= upgraded);
        Action<long> coolDown = _ => dot.ChangeTabState(ChestTab, false);
        On(() => chests.OnNextAdCountDownStart += coolDown, () => chests.OnNextAdCountDownStart -= coolDown);
        // The opening adds its cards after it is announced: the card tab is looked at two frames later.
        Action opened = () =>
        {
            if (!dot.IsTabOn(CardTab)) Timer.DelayFrameAction(2, () => dot.ChangeTabState(CardTab, CheckCardTab()));
        };
        On(() => chests.OnOpenChest += opened, () => chests.OnOpenChest -= opened);
        Action due = () => dot.ChangeTabState(ChestTab, true);
        On(() => chests.OnNextAdFinish += due, () => chests.OnNextAdFinish -= due);
    }

    private void HookPrestige()
    {
        var dot = Dot(IdleViewNameConst.PRESTIGE_VIEW);
        var prestige = IdlePrestigeController.Instance;
        var cash = Data.GetCashData();
        Action<bool> prestiged = _ => ReCheck(dot, PrestigeTab, CanPrestige);
        On(() => prestige.OnUpgradePrestige += prestiged, () => prestige.OnUpgradePrestige -= prestiged);
        Action spent = () =>
        {
            if (!dot.IsTabOn(PrestigeTab)) dot.ChangeTabState(PrestigeTab, CanPrestige());
        };
        On(() => cash.OnAddPrestigeSpendCoin += spent, () => cash.OnAddPrestigeSpendCoin -= spent);
        Action<double, double> special = (oldValue, newValue) =>
        {
            if (newValue < oldValue) ReCheck(dot, SuperChefTab, CheckSuperChefTab);
            else if (newValue > oldValue && !dot.IsTabOn(SuperChefTab)) dot.ChangeTabState(SuperChefTab, CheckSuperChefTab());
        };
        On(() => cash.OnSpecialMoneyChange += special, () => cash.OnSpecialMoneyChange -= special);
    }

    /// <summary>The type's current level is claimable: not complete and its progress has reached the target.</summary>
    public bool CheckAchievementItem(TypeOfAchievement type) =>
        IdleAchievementController.Instance.GetItemModel(type) is { IsComplete: false } item && item.CompletedValues >= item.AchievementModel.Values;

    public bool CheckAchievementTab0() => IdleAchievementController.Instance.GlobalTypeDic.Keys.Any(CheckAchievementItem);

    public bool CheckAchievementTab1() => IdleAchievementController.Instance.LocalTypeDic.Keys.Any(CheckAchievementItem);

    /// <summary>Some shown card has the copies for its next level.</summary>
    public bool CheckCardTab()
    {
        var cards = IdleCardController.Instance;
        return cards.CardListInView.Any(card => cards.GetCurrentCardCount(card.CardId) >= card.UnlockCurCount);
    }

    /// <summary>
    /// Walks the restaurant's chefs in order: false at the first that may not be hired yet (no later one can
    /// be), true at the first affordable one below its last level.
    /// </summary>
    public bool CheckSuperChefTab()
    {
        var chefs = IdleSuperChefController.Instance;
        var special = Data.GetCashData().GetSpecialMoney();
        foreach (var id in chefs.GetCurRestaurantChefIdList())
        {
            if (!chefs.CanShowUnlockBtn(id)) return false;
            if (chefs.GetSuperChefModel(id) is { } row && row.UpgradeCost <= special && !chefs.IsSuperChefLevelMax(id)) return true;
        }
        return false;
    }

    private static bool CanPrestige() => !IdlePrestigeController.Instance.IsMaxPrestigeLevel() && IdlePrestigeController.CanUpgradePrestige();
}
