/*
 * Plays the prestige and super-chef screens end to end: the popup with its two tabs, restarting
 * the run for free or keeping it for diamonds, the reward, and hiring and levelling chefs.
 * WriteFirstRun saves a prepared game into a temporary folder, and a ScreenRig opened on that
 * folder at the same start time loads it, so the save has to be written before the rig is made.
 * OpenPrestige and OpenRestart then go through the popups by tapping, as a player does. Live and
 * the helpers built on it list what is really in the scene, which is how the restart test shows
 * that nothing of the old run stays behind. The game's controllers are reached through their
 * Instance, so the properties below speak of whichever run is open at the time.
 */
using System.Numerics;
using IdleGame;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tests.Data;
using Simmer.Tests.Foundation;

namespace Simmer.Tests.Screens;

public class PrestigeScreenTests
{
    /// <summary>
    /// A fixed clock for both the saved run and the rig that loads it, so that time-based values
    /// such as the ad boost's end do not depend on when the tests run.
    /// </summary>
    private static readonly DateTime Start = new(2026, 5, 1, 9, 0, 0);

    private static IdlePrestigeController Prestige => IdlePrestigeController.Instance;
    private static IdleUserDataController Data => IdleUserDataController.Instance;
    private static IdleSuperChefController Chefs => IdleSuperChefController.Instance;
    /// <summary>
    /// The target at prestige level 0, worked out from the factor in the first row of the first
    /// table. WriteFirstRun scales its spending by this one, even when it saves a higher prestige
    /// level.
    /// </summary>
    private static double FirstTarget => IdleDataConfigRules.PrestigeTarget(IdleDataConfigController.Instance.PrestigeDataConfig[0][0].Factor);

    /// <summary>
    /// A first run well under way: four stations with dishes and levels, a levelled manager, coins, a running
    /// ad boost, the coins spent at <paramref name="progress"/> times the first target, chef 1 hired at level
    /// 2, the special-money card at level 2 (x1.2), dish 1 researched twice, the entrance bar shown, in English.
    /// </summary>
    private static void WriteFirstRun(TempFolder folder, double progress, double diamonds, int prestigeLevel = 0)
    {
        // Disposed when the method returns, so the run is closed before a rig opens the same
        // folder.
        using var run = new GameRun(folder, Start).Start();
        var food = Data.GetFoodData();
        var work = Data.GetWorkData();
        for (var i = 0; i < 4; i++)
        {
            var dish = (TypeOfFood)(i + 1);
            food.AddNewFoodType(dish);
            // A new game already has station 0, so only the other three are added.
            if (i > 0) work.AddNewWork();
            work.ChangeWorkFoodType(i, dish);
            work.ChangeLevel(true, i, 24);
        }
        // Two calls bring the dish to research level 2, the level AssertNewRun expects to find
        // again after the restart.
        food.AddFoodLevel(TypeOfFood.Food1);
        food.AddFoodLevel(TypeOfFood.Food1);
        Data.GetManagerData().mManagerLevel = 15;
        var cash = Data.GetCashData();
        cash.ChangeCoin(true, 5e9);
        cash.ChangeDiamond(true, diamonds);
        cash.ChangeSpecialMoney(true, 40);
        // Written directly and not spent through the game, so the progress is exact: 0.5 shows a
        // half-full bar, 4 is enough to be reborn.
        cash.CurPrestigeSpendCoinCount = progress * FirstTarget;
        work.SuperChefDic[1] = 2;
        Data.GetChestCardData().CardSavedDic[10].CardLevel = 2;
        Data.GetBoostData().ChangeAdBoostEndTime(TimeUtils.GetCurrentUTSeconds() + 3600);
        Data.GetRestaurantData().CurRestaurantPrestigeLevel = prestigeLevel;
        // The entrance bar stays out of sight until this guide is recorded, and OpenPrestige has
        // to tap a button on it.
        Data.GetOtherData().AddGuideID(IdleUiEntranceView.BarGuideId);
        Data.GetOtherData().CurLanguageType = LanguageType.EN;
        Data.SaveData();
    }

    /// <summary>
    /// Goes in by the entrance button, so the entrance bar must be showing. The wait is in real
    /// time and lets the popup finish opening before anything on it is tapped.
    /// </summary>
    private static IdlePrestigeView OpenPrestige(ScreenRig rig)
    {
        rig.Tap(IdleUiEntranceView.Existing!.SceneObject.GetComponentInChildren<IdlePrestigeEntrance>()!.m_EnterBtn!);
        rig.Player.RunForReal(0.4);
        return IdleWindowManager.GetView(IdleViewNameConst.PRESTIGE_VIEW)!.GetComponent<IdlePrestigeView>()!;
    }

    /// <summary>
    /// Works only when the reborn button is showing: the target has been reached and the last
    /// prestige level has not.
    /// </summary>
    private static IdleRestartView OpenRestart(ScreenRig rig, IdlePrestigeView prestige)
    {
        rig.Tap(prestige.m_RestartView!.m_BtnUpgradePrestige!);
        rig.Player.RunForReal(0.4);
        return IdleWindowManager.GetView(IdleViewNameConst.RESTART_VIEW)!.GetComponent<IdleRestartView>()!;
    }

    /// <summary>
    /// Null while the reward popup is not open, and looked up afresh at each use.
    /// </summary>
    private static IdlePrestigeRewardView? RewardPopup => IdleWindowManager.GetView(IdleViewNameConst.PRESTIGE_REWARD_VIEW)?.GetComponent<IdlePrestigeRewardView>();

    /// <summary>
    /// Leaves out objects already marked for destruction, which can still count as alive for the
    /// moment, and inactive ones, such as objects put away for later use. What remains is what the
    /// player could see.
    /// </summary>
    private static List<T> Live<T>() where T : Component
    {
        var all = new List<T>();
        SceneObject.FindObjectsByType(all);
        return all.Where(c => c.IsAlive() && !c.SceneObject.IsDestroyPending && c.SceneObject.ActiveInHierarchy).ToList();
    }

    /// <summary>
    /// Matches the start of the name only, because a copy made from a template can carry a suffix
    /// after the template's name.
    /// </summary>
    private static List<SceneObject> Flying(string prefix) =>
        Live<CashFlyAnim>().Select(f => f.SceneObject).Where(o => o.Name.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The car's coins are recognised by their DisposeSelf component together with the name, apart
    /// from the coins that Flying finds on their way to the HUD.
    /// </summary>
    private static List<SceneObject> CarCoins() =>
        Live<DisposeSelf>().Select(c => c.SceneObject).Where(o => o.Name.StartsWith("FlyCoin", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Opening_the_popup_shows_the_reborn_tab_with_the_progress_and_reward_read_then()
    {
        using var folder = new TempFolder();
        WriteFirstRun(folder, 0.5, 0);
        using var rig = new ScreenRig(folder: folder, start: Start);
        rig.Hush();
        // Tapped here and not through OpenPrestige, because the sounds have to be checked right
        // after the tap, before 0.4 s go by.
        rig.Tap(IdleUiEntranceView.Existing!.SceneObject.GetComponentInChildren<IdlePrestigeEntrance>()!.m_EnterBtn!);
        Assert.True(ScreenRig.Playing(IdleSoundsController.PopupSound) && ScreenRig.Playing(IdleSoundsController.ButtonSound));
        rig.Player.RunForReal(0.4);
        var view = IdleWindowManager.GetView(IdleViewNameConst.PRESTIGE_VIEW)!.GetComponent<IdlePrestigeView>()!;
        var texts = IdleLocalizationController.Instance;
        var restart = view.m_RestartView!;
        Assert.Equal(1, rig.Logged("super_chef"));
        Assert.Equal([1, 1], new[] { rig.Logged("show"), rig.Logged("click_tab_reborn") });
        // The popup's own event must be logged before the one of the tab it opens on; the counts
        // above would not notice the two changing places.
        Assert.True(rig.Lines.ToList().FindIndex(l => l.EndsWith("value:show", StringComparison.Ordinal))
            < rig.Lines.ToList().FindIndex(l => l.EndsWith("value:click_tab_reborn", StringComparison.Ordinal)));
        Assert.Equal(texts.GetLocalizationText("View_Static_Prestige_Tip8"), view.m_TxtTitle!.Content);
        Assert.Equal((true, false), (restart.SceneObject.ActiveSelf, view.m_ChefView!.SceneObject.ActiveSelf));
        // Half the target: the bar and its text at 50 %, no reborn button; the reward is the base 100 x 1.2.
        Assert.Equal((false, true), (restart.m_BtnUpgradePrestige!.SceneObject.ActiveSelf, restart.m_ObjProgress!.ActiveSelf));
        Assert.Equal(0.5f, restart.m_ImgProgress!.FillAmount);
        Assert.Equal(NumberUnit.PercentageFormat(0.5), restart.m_TxtProgress!.Content);
        Assert.Equal("120", restart.m_TxtSpecialMoneyRewardCount!.Content);
        Assert.Equal("x" + NumberUnit.MinifyFormat(Chefs.AllSuperChefIncomeAddition), restart.m_TxtAllChefAddition!.Content);
        Assert.Equal(("40", "0"), (view.m_TxtSpecialMoney!.Content, view.m_TxtDiamond!.Content));

        // The tab is filled when the popup opens; the balances follow.
        ScreenRig.Cash.CurPrestigeSpendCoinCount = 3 * FirstTarget;
        ScreenRig.Cash.ChangeDiamond(true, 7);
        // Spending now stands at three times the target, yet the bar keeps the 0.5 read at
        // opening, while the diamonds move to 7 at once. The invariant culture keeps the decimal
        // point whatever the machine's language.
        Assert.Equal(("0.5", "7"), (restart.m_ImgProgress.FillAmount.ToString(System.Globalization.CultureInfo.InvariantCulture), view.m_TxtDiamond.Content));

        // The chef tab by the player logs its event; by the guide it does not.
        rig.Tap(view.m_ViewTabs!.m_TabDown!);
        Assert.Equal(1, rig.Logged("click_tab_chef"));
        Assert.Equal(texts.GetLocalizationText("View_Static_Prestige_Tip1"), view.m_TxtTitle.Content);
        rig.Tap(view.m_ViewTabs.m_TabUp!);
        // Back on the upper tab, the guide's call must switch the content and both toggles just as
        // a tap does, but leave the event count at 1.
        view.ChangeToChefTab();
        Assert.Equal(1, rig.Logged("click_tab_chef"));
        Assert.Equal((false, true), (restart.SceneObject.ActiveSelf, view.m_ChefView.SceneObject.ActiveSelf));
        Assert.Equal((false, true), (view.m_ViewTabs.m_TabUp!.IsOn, view.m_ViewTabs.m_TabDown!.IsOn));

        // The guide's second fill of the chef tab adds no second set of cards.
        var cards = view.m_ChefView.m_SuperChefItems.ToList();
        view.m_ChefView.Init();
        Assert.Equal(cards, view.m_ChefView.m_SuperChefItems);
        Assert.Equal(cards.Count, view.m_ChefView.m_RTFChefContent!.ChildCount);
        Assert.Same(cards[0].BtnUpgrade, view.m_ChefView.GetFirstSuperChefUnlockBtn());

        view.CloseView();
        rig.Player.RunForReal(1);
        Assert.Equal(1, rig.Logged("close"));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_free_reborn_starts_the_run_over_keeps_the_rest_pays_once_and_leaves_nothing_of_the_old_run()
    {
        using var folder = new TempFolder();
        WriteFirstRun(folder, 4, 25);
        // Declared outside the rig's block because the second rig, started from the saved folder,
        // is checked against them too.
        double reward;
        var spentLifetime = 0d;
        using (var rig = new ScreenRig(folder: folder, start: Start, customers: true))
        {
            var player = rig.Player;
            var customers = IdleCustomerController.Instance;
            // The restaurant is busy: customers, cooks, the car with coins in the air.
            Assert.True(player.RunUntil(() => IdleManagerController.Instance.Manager?.FlyingCoinCount > 0 && customers.Customers.Count > 2, 60 * 240),
                "the car never loaded");
            // The old run's objects are noted before the restart, because afterwards a search
            // would no longer find them, and their fate is what has to be checked.
            var oldCustomers = customers.Customers.ToList();
            var oldCooks = Live<IdleWorker>();
            var oldCar = IdleManagerController.Instance.Manager!;
            var oldCarCoins = CarCoins();
            Assert.Equal(4, oldCooks.Count);
            spentLifetime = ScreenRig.Cash.AccumulatedCoinCount;

            var prestige = OpenPrestige(rig);
            Assert.Equal((true, false), (prestige.m_RestartView!.m_BtnUpgradePrestige!.SceneObject.ActiveSelf, prestige.m_RestartView.m_ObjProgress!.ActiveSelf));
            var restart = OpenRestart(rig, prestige);
            Assert.Equal(1, rig.Logged("click_reborn"));
            // ln(2) x 50 + 100 = 134.66, times the card's 1.2.
            reward = restart.mSpecialMoneyRewardCount;
            // 134.66 x 1.2 is 161.59 and the reward is 161, so it is rounded down; rounding to the
            // nearest would give 162.
            Assert.Equal(161, reward);
            Assert.Equal(("161", "+20%"), (restart.m_TxtSpecialMoneyRewardCount!.Content, restart.m_TxtCardAdditionValue!.Content));
            // The base in whole stars: 134.66 reads 134, never above the reward it makes.
            Assert.Equal("134", restart.m_TxtSpecialMoneyRewardBaseCount!.Content);

            // A coin flight to the HUD under way, and a guide step that stopped game time.
            var cashView = IdleWindowManager.GetView(IdleViewNameConst.CASH_VIEW)!.GetComponent<IdleCashView>()!;
            // Puts coins in the air that belong to the HUD about to be torn down; further on, none
            // of them may be left.
            CashAnimController.CashFlyAnim(cashView.m_TxtCoin, cashView.m_ImgCoin!.SceneObject, Vector2.Zero, 0, 100, 30);
            player.RunForReal(0.05);
            Assert.NotEmpty(Flying(CashAnimController.CoinTemplate));
            // With game time stopped, the tap must still work, and the restart has to set the
            // scale back to 1, or the new run would stand still.
            Time.TimeScale = 0;

            var events = new List<string>();
            // The line is put together inside the handler, so it records the state at the very
            // moment of the event: reset, data loaded, one station open, one live cook. If the
            // event came before the new run was set up, the numbers would be those of the old one.
            void OnPrestige(bool reset) => events.Add($"{reset} {Data.IsLoaded} {IdleWorkController.Instance.GetCurrentUnlockWorkCount()} {Live<IdleWorker>().Count}");
            Prestige.OnUpgradePrestige += OnPrestige;
            try
            {
                rig.Tap(restart.m_BtnNormalBtn!);
            }
            finally
            {
                // Taken off even when the tap throws, so that the handler does not stay on the
                // controller.
                Prestige.OnUpgradePrestige -= OnPrestige;
            }

            // The event came after the restart initialisation; game time runs again.
            Assert.Equal(["True True 1 1"], events);
            Assert.Equal(1f, Time.TimeScale);
            AssertNewRun();
            // 40 from the saved run plus 161 makes 201: the reward is paid at the restart itself,
            // before its popup is closed.
            Assert.Equal(40 + reward, ScreenRig.Cash.GetSpecialMoney());
            // The loading cover is up right after the tap and must be gone after the wait below,
            // so the change of runs happens behind it.
            Assert.True(IdleLoadingGame.Instance.mLoadingObj!.ActiveSelf);
            Assert.Null(IdleWindowManager.GetView(IdleViewNameConst.PRESTIGE_VIEW));
            Assert.Null(IdleWindowManager.GetView(IdleViewNameConst.RESTART_VIEW));
            Assert.Equal("161", RewardPopup!.m_TxtReward!.Content);

            // Nothing of the old run is left or plays on.
            var coinChanges = 0;
            void OnCoin(double a, double b) => coinChanges++;
            ScreenRig.Cash.OnCoinChange += OnCoin;
            try
            {
                // The two waits differ: 0.6 s of real time for the loading cover and popups, then
                // 3 s of game time in which anything left of the old run would move on.
                player.RunForReal(0.6);
                player.RunFor(3);
            }
            finally
            {
                ScreenRig.Cash.OnCoinChange -= OnCoin;
            }
            // Customers and car coins may live on as long as they are inactive, which allows for
            // reuse. The old cooks and the old car must be destroyed.
            Assert.All(oldCustomers, c => Assert.False(c.IsAlive() && c.SceneObject.ActiveInHierarchy));
            Assert.All(oldCooks, c => Assert.False(c.IsAlive()));
            Assert.False(oldCar.IsAlive());
            Assert.All(oldCarCoins, c => Assert.False(c.IsAlive() && c.ActiveInHierarchy));
            Assert.Empty(Flying(CashAnimController.CoinTemplate));
            // Exactly one of each: the restart builds a new car and one cook, and must not add
            // them to the old ones.
            Assert.Single(Live<IdleManager>());
            Assert.Single(Live<IdleWorker>());
            Assert.Equal(0, coinChanges);
            Assert.Equal(0d, Data.GetWorkData().GetWorkStoredCoin(0));
            Assert.False(IdleLoadingGame.Instance.mLoadingObj.ActiveSelf);

            // Closing the reward popup flies 15 icons to the HUD's prestige button; the balance stays.
            rig.Tap(RewardPopup!.m_BtnBack!);
            player.RunForReal(0.3);
            // Checked 0.3 s after the tap, when the icons are in flight; 3 s later they have
            // landed. The flight is only for show, so the balance is still 201 and nothing is paid
            // a second time.
            Assert.Equal(IdlePrestigeRewardView.FlyCount, Flying(CashAnimController.SpecialMoneyTemplate).Count);
            player.RunForReal(3);
            Assert.Empty(Flying(CashAnimController.SpecialMoneyTemplate));
            Assert.Equal(40 + reward, ScreenRig.Cash.GetSpecialMoney());
            Assert.Empty(rig.Errors);
        }

        // Killed without another save: the next start reads the new run.
        using (new ScreenRig(folder: folder, start: Start.AddMinutes(5)))
        {
            AssertNewRun();
            Assert.Equal(40 + reward, ScreenRig.Cash.GetSpecialMoney());
            // At least as much, not exactly: the amount was noted before the popups were opened,
            // and the lifetime count may have grown before the restart. It must not go back.
            Assert.True(ScreenRig.Cash.AccumulatedCoinCount >= spentLifetime);
        }

        // Run right after the restart and again after loading, so the running game and the save
        // are held to the same list: what is reset first, then what is kept.
        void AssertNewRun()
        {
            var cash = ScreenRig.Cash;
            var work = Data.GetWorkData();
            var food = Data.GetFoodData();
            Assert.Equal((1, 0), (Prestige.GetCurrentPrestigeLevel(), Data.GetRestaurantData().CurPrestigeDiamondTimes));
            // At prestige level 1 the target comes from row 1 of the table, so the level serves as
            // the row index.
            Assert.Equal(IdleDataConfigRules.PrestigeTarget(IdleDataConfigController.Instance.PrestigeDataConfig[0][1].Factor), Prestige.mTagetPrestigeCoinCount);
            Assert.Equal((0d, 0d), (cash.GetCoin(), cash.CurPrestigeSpendCoinCount));
            Assert.Equal([1], work.GetCurWorkLevelList());
            Assert.Equal([TypeOfFood.Food1], food.GetUnlockFoodTypeList());
            Assert.Equal(1, Data.GetManagerData().GetManagerLevel());
            // WriteFirstRun left a boost with an hour to go; 0 means none is set.
            Assert.Equal(0L, Data.GetBoostData().GetAdBoostEndTime());
            // Kept: diamonds, the chef, the card, research levels.
            Assert.Equal(25d, cash.GetDiamond());
            Assert.Equal(2, Chefs.GetSuperChefLevel(1));
            Assert.Equal(2, Data.GetChestCardData().CardSavedDic[10].CardLevel);
            Assert.Equal(2, food.GetFoodLevel(TypeOfFood.Food1));
        }
    }

    [Theory]
    [InlineData(50, true)]
    [InlineData(49, false)]
    public void Keeping_the_run_for_diamonds_pays_the_price_read_at_opening_and_keeps_everything_else(double diamonds, bool paid)
    {
        using var folder = new TempFolder();
        WriteFirstRun(folder, 4, diamonds);
        using var rig = new ScreenRig(folder: folder, start: Start);
        var restart = OpenRestart(rig, OpenPrestige(rig));
        Assert.Equal((161d, 50d), (restart.mSpecialMoneyRewardCount, restart.mDiamondCost));
        Assert.Equal("50", restart.m_TxtDiamondCost!.Content);
        // Spending more now changes neither the reward nor the price the popup offers.
        ScreenRig.Cash.CurPrestigeSpendCoinCount *= 100;
        var stations = Data.GetWorkData().GetCurWorkLevelList().ToList();

        rig.Tap(restart.m_BtnDiamondBtn!);
        rig.Player.RunForReal(0.4);
        var confirm = IdleWindowManager.GetView(IdleViewNameConst.COST_DIAMOND_VIEW)!.GetComponent<IdleCostDiamondView>()!;
        // The confirm popup has two sets of content, and here the one for the restart must be
        // showing in place of the general one.
        Assert.Equal((false, true), (confirm.m_ObjContent!.ActiveSelf, confirm.m_ObjRestartContent!.ActiveSelf));
        Assert.Equal(paid, confirm.mIsEnough);
        if (!paid)
        {
            // Short of diamonds the popup leads to the store; a success step run anyway pays nothing.
            confirm.mOnSuccess!(confirm.m_BtnConfirm!.SceneObject);
            Assert.Equal((0, diamonds), (Prestige.GetCurrentPrestigeLevel(), ScreenRig.Cash.GetDiamond()));
            Assert.NotNull(IdleWindowManager.GetView(IdleViewNameConst.RESTART_VIEW));
            return;
        }
        rig.Tap(confirm.m_BtnConfirm!);
        Assert.Equal(0d, ScreenRig.Cash.GetDiamond());
        // Paying with diamonds raises both the level and the count of paid prestiges, which sets
        // the next price; after a free reborn that count is 0.
        Assert.Equal((1, 1), (Prestige.GetCurrentPrestigeLevel(), Data.GetRestaurantData().CurPrestigeDiamondTimes));
        Assert.Equal(40 + 161d, ScreenRig.Cash.GetSpecialMoney());
        Assert.True(ScreenRig.Playing(IdleSoundsController.GetSpecialMoneySound));
        rig.Player.RunForReal(1);
        Assert.Null(IdleWindowManager.GetView(IdleViewNameConst.PRESTIGE_VIEW));
        Assert.Null(IdleWindowManager.GetView(IdleViewNameConst.RESTART_VIEW));
        Assert.Equal("161", RewardPopup!.m_TxtReward!.Content);
        // The run goes on, and the next prestige without reset costs the next price.
        Assert.Equal(stations, Data.GetWorkData().GetCurWorkLevelList());
        // The coins stay at the 5e9 of the saved run, where a free reborn would have set them to
        // 0.
        Assert.Equal(5e9, ScreenRig.Cash.GetCoin());
        Assert.Equal(100d, Prestige.GetPrestigeDiamondPrice());
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void At_the_last_level_the_reborn_tab_reads_max_and_offers_no_reborn()
    {
        using var folder = new TempFolder();
        // The table may not be loaded yet, as this line comes before any run is opened; 13 is then
        // used for its length. The IsMaxPrestigeLevel check below confirms that the level chosen
        // is the last.
        var rows = IdleDataConfigController.Instance.PrestigeDataConfig.Count > 0 ? IdleDataConfigController.Instance.PrestigeDataConfig[0].Count : 13;
        // A level equal to the number of rows is one past the last row, so no target is left. The
        // huge spending shows that it is the level, not the amount, that keeps the button away.
        WriteFirstRun(folder, 1e30, 500, prestigeLevel: rows);
        using var rig = new ScreenRig(folder: folder, start: Start);
        Assert.True(Prestige.IsMaxPrestigeLevel());
        var restart = OpenPrestige(rig).m_RestartView!;
        // The bar is empty, not full, at the last level; only its text says that the maximum is
        // reached.
        Assert.Equal(0f, restart.m_ImgProgress!.FillAmount);
        Assert.Equal(IdleLocalizationController.Instance.GetLocalizationText("Base_Max"), restart.m_TxtProgress!.Content);
        Assert.Equal((false, true), (restart.m_BtnUpgradePrestige!.SceneObject.ActiveSelf, restart.m_ObjProgress!.ActiveSelf));
        // The confirm popup, were it opened, offers neither kind.
        var confirm = IdleWindowManager.ShowPopupView(IdleViewNameConst.RESTART_VIEW, true)!.GetComponent<IdleRestartView>()!;
        rig.Player.RunFrame();
        Assert.Equal((false, false), (confirm.m_BtnNormalBtn!.SceneObject.ActiveSelf, confirm.m_BtnDiamondBtn!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_chef_is_hired_and_levelled_from_its_card_and_popup_with_the_effect_and_the_cards_follow()
    {
        using var folder = new TempFolder();
        WriteFirstRun(folder, 0.5, 0);
        using var rig = new ScreenRig(folder: folder, start: Start);
        // Dismisses the chef that WriteFirstRun hired. Init has to follow, so that the controller
        // takes up the changed dictionary before the cards are built from it.
        Data.GetWorkData().SuperChefDic.Clear();
        Chefs.Init();
        // Adds 100 less the present 40, so the balance is exactly 100, the hiring price of chef 1.
        ScreenRig.Cash.ChangeSpecialMoney(true, 100 - ScreenRig.Cash.GetSpecialMoney());
        var view = OpenPrestige(rig);
        rig.Tap(view.m_ViewTabs!.m_TabDown!);
        var cards = view.m_ChefView!.m_SuperChefItems;
        Assert.Equal(Chefs.GetCurRestaurantChefIdList(), cards.Select(c => c.mChefModel!.ChefId));
        var (first, second) = (cards[0], cards[1]);
        // Chef 1 is offered for its hiring price; chef 2 shows its lock only and cannot be opened.
        Assert.Equal((true, true, "100"), (first.m_ObjLock!.ActiveSelf, first.BtnUpgrade!.SceneObject.ActiveSelf, first.m_TxtUpgradePrice!.text));
        Assert.Equal("Unlock", first.m_TxtUpgradeDesc!.text);
        Assert.True(first.BtnUpgrade.Interactable);
        Assert.Equal((true, false, false), (second.m_ObjLock!.ActiveSelf, second.BtnUpgrade!.SceneObject.ActiveSelf, second.m_BtnUpgradeBg!.Interactable));

        // The card's button only opens the popup; the hiring and the payment happen on the popup's
        // own button.
        rig.Tap(first.BtnUpgrade);
        rig.Player.RunForReal(0.4);
        var popup = IdleWindowManager.GetView(IdleViewNameConst.SUPERCHEF_UPGRADE_VIEW)!.GetComponent<IdleSuperChefUpgradeView>()!;
        Assert.Equal((true, false), (popup.m_ObjLock!.ActiveSelf, popup.m_ImgTitle!.SceneObject.ActiveSelf));
        // Before hiring, the chef is drawn with the silhouette material; afterwards the icon
        // changes over to the emission material checked further down.
        Assert.Same(popup.mChefMaterial, popup.m_ImgChefIcon!.Material);
        Assert.Equal(IdleSuperChefLook.SilhouetteColors[0], popup.mChefMaterial!.Color);
        Assert.Equal("x0.5", popup.m_TxtLockNormalAddition!.Content);

        // Exactly the price: hired, nothing left; the next level is out of reach, so the button stays off and grey.
        rig.Hush();
        rig.Tap(popup.m_BtnUpgrade!);
        Assert.True(ScreenRig.Playing(IdleSoundsController.UnlockSuperChefSound));
        Assert.Equal(1, rig.Logged("unlock_SuperChef_Name_1"));
        Assert.Equal((1, 0d), (Chefs.GetSuperChefLevel(1), ScreenRig.Cash.GetSpecialMoney()));
        Assert.Contains(rig.Lines, l => l.Contains("Behaviour upgrade: object chef_1, type chef, index 1, level 1", StringComparison.Ordinal));
        Assert.False(popup.m_BtnUpgrade!.Interactable);
        rig.Player.RunForReal(0.35);
        // At 0.35 s the glow is nearly full and the lock is still there; by 0.45 s the lock has
        // given way to the unlocked content. The change is thus hidden by the glow, so the order
        // of these steps matters.
        Assert.True(popup.mImageEmissionMaterial!.GetColor(IdleSuperChefUpgradeView.Emission).R > 0.85f);
        Assert.True(popup.m_ObjLock.ActiveSelf);
        rig.Player.RunForReal(0.1);
        Assert.Equal((false, true), (popup.m_ObjLock.ActiveSelf, popup.m_ObjUnlock!.ActiveSelf));
        Assert.Equal(("Ming", "Lv. 1"), (popup.m_TxtName!.text, popup.m_TxtLevel!.text));
        Assert.Same(popup.mImageEmissionMaterial, popup.m_ImgChefIcon.Material);
        rig.Player.RunForReal(0.3);
        // The glow has faded out by 0.75 s and the content is back at its normal scale, so the
        // effect leaves nothing behind on the popup.
        Assert.Equal(0f, popup.mImageEmissionMaterial.GetColor(IdleSuperChefUpgradeView.Emission).R, 2);
        Assert.Equal(1f, popup.m_ObjContent!.Transform.LocalScale.X, 3);
        Assert.False(popup.m_BtnUpgrade.Interactable);
        Assert.Equal(Color.White, popup.m_TxtUpgradePrice!.color);
        Assert.Equal(IdleSuperChefLook.PriceFrameOff, popup.m_ImgPrice!.Color);
        // The burst may be named with or without the suffix that a copy receives, so both names
        // are tried.
        var burst = popup.Transform.Find(IdleSuperChefUpgradeView.UpgradeParticle + "(Clone)") ?? popup.Transform.Find(IdleSuperChefUpgradeView.UpgradeParticle);
        Assert.NotNull(burst);
        Assert.All(burst!.SceneObject.GetComponentsInChildren<ParticleSystem>(), p => Assert.Equal(IdleSuperChefLook.GlowColors[0], p.StartColor));
        // The cards followed: chef 1 unlocked at its next price, seated at its station; chef 2 now hireable.
        Assert.Equal((false, true), (first.m_ObjLock.ActiveSelf, first.m_ObjUnlock!.ActiveSelf));
        Assert.Equal(("30", "Level Up"), (first.m_TxtUpgradePrice.text, first.m_TxtUpgradeDesc.text));
        // The station's index counts from 0, but the card shows it counted from 1.
        Assert.Equal((Chefs.GetChefWokrIndex(1) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), first.m_TxtWorkIndex!.Content);
        Assert.False(first.BtnUpgrade.Interactable);
        Assert.Equal((true, "150"), (second.BtnUpgrade.SceneObject.ActiveSelf, second.m_TxtUpgradePrice!.text));
        rig.Player.RunForReal(2.5);
        // The burst removes itself after playing, so repeated upgrades do not pile up objects
        // under the popup.
        Assert.False(burst.IsAlive());

        // The balance reaches the next price: the card turns live at once; the popup, opened again, levels the chef.
        ScreenRig.Cash.ChangeSpecialMoney(true, 30);
        Assert.True(first.BtnUpgrade.Interactable);
        popup.CloseView();
        rig.Player.RunForReal(0.5);
        rig.Tap(first.BtnUpgrade);
        rig.Player.RunForReal(0.4);
        popup = IdleWindowManager.GetView(IdleViewNameConst.SUPERCHEF_UPGRADE_VIEW)!.GetComponent<IdleSuperChefUpgradeView>()!;
        // Shows the present addition beside the one the next level brings, so the popup must have
        // been filled from level 1.
        Assert.Equal(("x0.5", "x1"), (popup.m_TxtNormalAddition!.Content, popup.m_TxtNextNorAddition!.Content));
        rig.Tap(popup.m_BtnUpgrade!);
        Assert.Equal(1, rig.Logged("upgrade_SuperChef_Name_1"));
        Assert.Equal((2, 0d), (Chefs.GetSuperChefLevel(1), ScreenRig.Cash.GetSpecialMoney()));
        // Chef 1 is the only one hired, so the total is 1 plus its own addition, read from the row
        // for level 2.
        Assert.Equal(1 + Rows(1)[2].NormalAdditionValue, Chefs.AllSuperChefIncomeAddition);
        Assert.Equal("x" + NumberUnit.MinifyFormat(Chefs.AllSuperChefIncomeAddition), view.m_RestartView!.m_TxtAllChefAddition!.Content);
        // The open card follows the upgrade made in the popup, without the tab being changed or
        // opened again.
        Assert.Equal("Lv. 2", first.m_TxtLevel!.Content);
        // Closed in the middle of its effect: the effect ends with it, without its burst.
        rig.Player.RunForReal(0.2);
        // Kept so that the closed popup itself can be checked for destruction, as GetView then
        // returns null.
        var old = popup;
        old.CloseView();
        rig.Player.RunForReal(1.5);
        Assert.False(old.IsAlive());
        Assert.Null(IdleWindowManager.GetView(IdleViewNameConst.SUPERCHEF_UPGRADE_VIEW));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_rank_outside_the_colour_table_keeps_the_template_colours_of_the_card_and_the_popup()
    {
        using var rig = new ScreenRig();
        Chefs.UpgradeSuperChef(1);
        var row = Chefs.GetSuperChefModel(1)!;
        // A copy with rank 9, because the model belongs to the loaded data; changing the rank
        // there could reach other tests.
        var odd = new IdleSuperChefModel
        {
            ChefId = row.ChefId,
            Name = row.Name,
            Level = row.Level,
            ChefRank = 9,
            NormalAdditionValue = row.NormalAdditionValue,
            FavoriteAdditionValue = row.FavoriteAdditionValue,
            UpgradeCost = row.UpgradeCost,
            FavoriteFood = row.FavoriteFood,
        };
        var card = OpenPrestige(rig).m_ChefView!.m_SuperChefItems[0];
        var popup = IdleWindowManager.ShowPopupView(IdleViewNameConst.SUPERCHEF_UPGRADE_VIEW, true)!.GetComponent<IdleSuperChefUpgradeView>()!;
        // Noted before both Init calls. A rank with no entry in the colour table must leave these
        // four colours as they are, and must not throw or stop the name and level from being
        // filled in.
        var before = (popup.m_ImgFoodFrame!.Color, popup.m_ImgFoodBg!.Color, card.m_ImgFoodFrame!.Color, card.m_ImgFoodBg!.Color);
        popup.Init(odd);
        card.Init(odd);
        rig.Player.RunForReal(0.2);
        Assert.Equal(before, (popup.m_ImgFoodFrame.Color, popup.m_ImgFoodBg.Color, card.m_ImgFoodFrame.Color, card.m_ImgFoodBg.Color));
        Assert.Equal(("Ming", "Lv. 1"), (popup.m_TxtName!.text, popup.m_TxtLevel!.text));
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// The rows of one chef, indexed by level: Rows(1)[2] is chef 1 at level 2.
    /// </summary>
    private static List<IdleSuperChefModel> Rows(int chefId) => IdleDataConfigController.Instance.SuperChefDataConfig[chefId];

    [Theory]
    [InlineData(LanguageType.CN)]
    [InlineData(LanguageType.EN)]
    [InlineData(LanguageType.TC)]
    public void No_text_of_the_prestige_and_super_chef_screens_overflows_its_box(LanguageType language)
    {
        using var rig = new ScreenRig(language);
        // Every chef hired but the last, the longest amounts.
        foreach (var id in Chefs.GetCurRestaurantChefIdList().SkipLast(1)) Data.GetWorkData().SuperChefDic[id] = 9;
        Chefs.Init();
        ScreenRig.Cash.ChangeSpecialMoney(true, 987.65e45);
        ScreenRig.Cash.ChangeDiamond(true, 987.65e45);
        // Half the target keeps the progress bar and its percentage showing; at the full target
        // the reborn button would take their place.
        ScreenRig.Cash.CurPrestigeSpendCoinCount = 0.5 * Prestige.mTagetPrestigeCoinCount;
        var problems = new List<string>();
        // Waits for the view to finish opening and forces the layout before measuring. The
        // NotEmpty check keeps a view without texts from passing unnoticed, and OfType drops the
        // nulls that Overflow gives for texts that fit.
        void Check(SceneObject? view)
        {
            rig.Player.RunForReal(0.5);
            Canvas.ForceUpdateCanvases();
            var texts = view!.GetComponentsInChildren<Text>().Where(t => t.Content.Length > 0).ToList();
            Assert.NotEmpty(texts);
            problems.AddRange(texts.Select(TextFitTests.Overflow).OfType<string>());
        }
        var prestige = IdleWindowManager.ShowPopupView(IdleViewNameConst.PRESTIGE_VIEW, false)!;
        Check(prestige);
        // The tabs show their content one at a time, so the popup is checked a second time with
        // the chef tab open.
        rig.Tap(prestige.GetComponent<IdlePrestigeView>()!.m_ViewTabs!.m_TabDown!);
        Check(prestige);
        foreach (var id in new[] { 1, 8 })
        {
            var chef = IdleWindowManager.ShowPopupView(IdleViewNameConst.SUPERCHEF_UPGRADE_VIEW, false)!;
            chef.GetComponent<IdleSuperChefUpgradeView>()!.Init(Chefs.GetSuperChefModel(id)!);
            Check(chef);
        }
        Check(IdleWindowManager.ShowPopupView(IdleViewNameConst.RESTART_VIEW, false));
        var reward = IdleWindowManager.ShowPopupView(IdleViewNameConst.PRESTIGE_REWARD_VIEW, false)!;
        // The reward is handed in directly, which gives the popup its longest amount without
        // playing through a restart.
        reward.GetComponent<IdlePrestigeRewardView>()!.Init(987.65e45);
        Check(reward);
        // Overflows are collected from the whole round of screens and reported together, so one
        // failing run names them all for this language.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
