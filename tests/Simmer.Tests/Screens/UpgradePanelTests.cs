/*
 * Tests buying levels in the station upgrade sheet and in the manager's sheet, together with the
 * sign that shows the manager's level. The tests bring coins and levels to exact values with
 * SetCoins and SetLevel, press the amount options and the upgrade or mega upgrade button, then
 * compare level, balance, labels and log lines. Prices come from the game's own controllers, so
 * the expectations follow the data tables. Levels are set before a sheet opens, and OpenStation
 * waits for the sheet to arrive before its buttons are tapped.
 */
using IdleGame;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace Simmer.Tests.Screens;

public class UpgradePanelTests
{
    private static IdleWorkController Works => IdleWorkController.Instance;
    private static IdleUserWorkData Work => IdleUserDataController.Instance.GetWorkData();

    private static IdleWorkUpgradeView OpenStation(ScreenRig rig, int station = 0)
    {
        Sheets.Open(rig, station, foodMenu: false);
        rig.Player.RunFor(1.3);
        return IdleBottomPopupView.Open!.GetComponentInChildren<IdleWorkUpgradeView>()!;
    }

    /// <summary>
    /// Any type other than the three fixed amounts falls to the Max option.
    /// </summary>
    private static Image Option(IdleUpgradeViewBase view, TypeOfUpgrade type) => type switch
    {
        TypeOfUpgrade.x1 => view.m_UpgradeX1Img!,
        TypeOfUpgrade.x10 => view.m_UpgradeX10Img!,
        TypeOfUpgrade.x50 => view.m_UpgradeX50Img!,
        _ => view.m_UpgradeMaxImg!,
    };

    /// <summary>
    /// ChangeCoin takes a direction and an amount, so the target is turned into a difference: from
    /// 30 coins, a target of 50 adds 20 and a target of 10 takes 20 away.
    /// </summary>
    private static void SetCoins(double coins)
    {
        var cash = ScreenRig.Cash;
        cash.ChangeCoin(coins >= cash.GetCoin(), Math.Abs(coins - cash.GetCoin()));
    }

    /// <summary>
    /// The same conversion for levels: from 1 to 8 it adds 7, and when the level is already right
    /// it changes it by 0.
    /// </summary>
    private static void SetLevel(int station, int level) => Work.ChangeLevel(level > Works.GetWorkLevel(station), station, Math.Abs(level - Works.GetWorkLevel(station)));

    /// <summary>
    /// Total price at station 0 for climbing the given number of levels: Price(1, 10) covers the
    /// way from level 1 to 11.
    /// </summary>
    private static double Price(int from, int levels) => Works.GetWorkUpgradePrice(0, from, from + levels);

    // Coins given as the price of some levels from level 1, plus a part of the next level's price.
    [Theory]
    [InlineData(TypeOfUpgrade.x1, 1, 0.0, 1)]
    [InlineData(TypeOfUpgrade.x10, 10, 0.0, 10)]
    [InlineData(TypeOfUpgrade.x50, 50, 0.5, 50)]
    [InlineData(TypeOfUpgrade.Max, 7, 0.9, 7)]
    [InlineData(TypeOfUpgrade.Max, 60, 0.0, 60)]
    [InlineData(TypeOfUpgrade.x10, 9, 0.9, 0)]
    [InlineData(TypeOfUpgrade.x1, 0, 0.5, 0)]
    public void A_press_buys_the_chosen_levels_when_the_coins_pay_for_them_and_spends_their_price_after_the_upgrade(
        TypeOfUpgrade type, int paidLevels, double partOfNext, int bought)
    {
        using var rig = new ScreenRig();
        var view = OpenStation(rig);
        Assert.Contains("EventLogger: ui_upgrade_station, key:action, value:show", rig.Lines);
        // The extra part is below one full level, so it must never buy another: with 7 levels paid
        // and 0.9 of the eighth, Max still stops at 7.
        var coins = Price(1, paidLevels) + partOfNext * Works.GetWorkUpgradePrice(0, 1 + paidLevels);
        SetCoins(coins);
        rig.Tap(Option(view, type));
        Assert.Equal(type, view.mUpgradeType);
        Assert.Equal(type, Works.GetWorkUpgradeType());
        // Fixed amounts are offered in full even when the coins fall short: with 9 levels paid,
        // x10 still shows +10, in the colour for too high a price. Max follows the coins but shows
        // at least 1.
        var expectedCount = type == TypeOfUpgrade.Max ? Math.Max(1, paidLevels) : type switch { TypeOfUpgrade.x1 => 1, TypeOfUpgrade.x10 => 10, _ => 50 };
        Assert.Equal("+" + expectedCount, view.m_UpgradeCountText!.Content);
        Assert.Equal(bought > 0 ? IdleUpgradeViewBase.PriceAffordable : IdleUpgradeViewBase.PriceTooHigh, view.m_UpgradePriceText!.Color);

        // Stays null unless the upgrade event is raised, so it tells both whether an upgrade
        // happened and how many coins there were at that moment.
        double? coinsAtUpgrade = null;
        Works.OnUpgradeWork += _ => coinsAtUpgrade = ScreenRig.Cash.GetCoin();
        rig.Tap(view.m_UpgradeBtn!);
        Assert.Equal(1, rig.Logged("click_upgrade"));
        Assert.Equal(1 + bought, Works.GetWorkLevel(0));
        if (bought == 0)
        {
            // A purchase that is refused raises no event, takes no coins and buys no smaller
            // number of levels.
            Assert.Null(coinsAtUpgrade);
            Assert.Equal(coins, ScreenRig.Cash.GetCoin());
            return;
        }
        // Listeners still see the full balance, which shows that the price is taken after the
        // upgrade.
        Assert.Equal(coins, coinsAtUpgrade);
        Assert.Equal(coins - Price(1, bought), ScreenRig.Cash.GetCoin(), 6);
        // Checked apart from the rounded comparison above, which would let a tiny negative balance
        // through.
        Assert.True(ScreenRig.Cash.GetCoin() >= 0);
        // The new level itself is written to the log once, for example 11 after ten levels from
        // level 1.
        Assert.Equal(1, rig.Logged((1 + bought).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Near_the_top_x50_offers_the_levels_left_and_at_the_top_only_the_maximum_mark_shows()
    {
        using var rig = new ScreenRig();
        // Seven levels below the top, so x50 has to shrink to what is left, in its count as well
        // as in its price.
        SetLevel(0, Works.GetWorkMaxLevel(0) - 7);
        var view = OpenStation(rig);
        SetCoins(1e30);
        rig.Tap(view.m_UpgradeX50Img!);
        Assert.Equal("+7", view.m_UpgradeCountText!.Content);
        Assert.Equal(NumberUnitText(Price(Works.GetWorkMaxLevel(0) - 7, 7)), view.m_UpgradePriceText!.Content);
        rig.Tap(view.m_UpgradeBtn!);
        // Lets the slider reach its end before it is compared with 1.
        rig.Player.RunFor(0.5);
        Assert.Equal(Works.GetWorkMaxLevel(0), Works.GetWorkLevel(0));
        Assert.False(view.m_UpgradeBtn!.SceneObject.ActiveSelf);
        Assert.False(view.m_UpgradeTipObj!.ActiveSelf);
        Assert.True(view.m_MaxLevelObj!.ActiveSelf);
        Assert.Equal("", view.m_UpgradeCountText.Content);
        Assert.Equal(1f, view.m_SliderAnim!.value, 3);

        // The amount can still be changed and is saved.
        rig.Tap(view.m_UpgradeX10Img!);
        Assert.Equal(TypeOfUpgrade.x10, Works.GetWorkUpgradeType());
    }

    private static string NumberUnitText(double v) => Simmer.Foundation.NumberUnit.MinifyFormat(v);

    [Fact]
    public void A_purchase_past_two_milestones_wraps_the_bar_twice_and_plays_the_milestone_once()
    {
        using var rig = new ScreenRig();
        SetLevel(0, 8);
        var view = OpenStation(rig);
        // Level 8 lies between the milestones 0 and 10, so the bar stands at 8/10.
        Assert.Equal((0, 10), (view.lastDoubleLevel, view.doubleLevel));
        Assert.Equal(0.8f, view.m_SliderAnim!.value, 3);
        // Exactly enough for two presses of ten levels: 8 to 18 passes milestone 10, and 18 to 28
        // passes 25.
        SetCoins(Price(8, 20));
        rig.Tap(view.m_UpgradeX10Img!);
        rig.Tap(view.m_UpgradeBtn!);
        rig.Tap(view.m_UpgradeBtn!);
        Assert.Equal(28, Works.GetWorkLevel(0));
        Assert.Equal((25, 50), (view.lastDoubleLevel, view.doubleLevel));
        rig.Player.RunFor(0.5);
        // Measured from the last milestone: level 28 is 3 of the 25 levels from 25 to 50.
        Assert.Equal(3f / 25f, view.m_SliderAnim.value, 3);
        Assert.Equal(2, rig.Logged("click_upgrade"));
    }

    [Fact]
    public void The_mega_button_opens_at_the_level_it_needs_and_its_upgrade_lowers_the_level_for_free()
    {
        using var rig = new ScreenRig();
        var need = Works.GetMegaUpgradeLevelNeed(0);
        // One level short, so the button must be locked and its text must name the level needed.
        SetLevel(0, need - 1);
        var view = OpenStation(rig);
        Assert.False(view.m_MegaUpgradeBtn!.Interactable);
        Assert.Equal(string.Format(IdleLocalizationController.Instance.GetLocalizationText("UpgradeBase_Tip2"), need), view.m_MegaUpgradeText!.Content);

        // Pays for just the one missing level, and the sheet must unlock the button while it stays
        // open.
        SetCoins(Price(need - 1, 1));
        rig.Tap(view.m_UpgradeX1Img!);
        rig.Tap(view.m_UpgradeBtn!);
        Assert.True(view.m_MegaUpgradeBtn.Interactable);
        Assert.Equal(IdleLocalizationController.Instance.GetLocalizationText("UpgradeBase_Tip1"), view.m_MegaUpgradeText.Content);
        // Read after the ordinary upgrade was paid, so the later comparison covers the mega
        // upgrade alone.
        var coins = ScreenRig.Cash.GetCoin();
        rig.Tap(view.m_MegaUpgradeBtn);
        // The mega level rises to 1 and the station's own level, which was exactly the one needed,
        // starts again at 1.
        Assert.Equal((1, 1), (Works.GetWorkerMegaLevel(0), Works.GetWorkLevel(0)));
        Assert.Equal(coins, ScreenRig.Cash.GetCoin());
        Assert.Equal(1, rig.Logged("click_mega_upgrade"));
        Assert.Equal("1", view.m_LevelText!.Content);
    }

    [Fact]
    public void A_touch_sliding_onto_an_option_chooses_it_and_the_guide_hook_chooses_Max_without_saving()
    {
        using var rig = new ScreenRig();
        var view = OpenStation(rig);
        PointerInput.Press(ScreenRig.ScreenCentre(view.m_UpgradeX1Img!.SceneObject));
        // A frame runs after each step so that press, move and release are handled as separate
        // events; the finger never lifts between the two options.
        rig.Player.RunFrame();
        PointerInput.Move(ScreenRig.ScreenCentre(view.m_UpgradeX50Img!.SceneObject));
        rig.Player.RunFrame();
        PointerInput.Release();
        rig.Player.RunFrame();
        Assert.Equal(TypeOfUpgrade.x50, Works.GetWorkUpgradeType());

        view.ChangeUpgradeTypeToMax();
        Assert.Equal(TypeOfUpgrade.Max, view.mUpgradeType);
        // The hook changes the view only, so the saved choice is still x50, and the reopened sheet
        // below starts from that.
        Assert.Equal(TypeOfUpgrade.x50, Works.GetWorkUpgradeType());
        IdleWindowManager.CloseView(IdleViewNameConst.Bottom_Popup_VIEW, null);
        rig.Player.RunFor(1.3);
        Assert.Equal(TypeOfUpgrade.x50, OpenStation(rig).mUpgradeType);
    }

    private static IdleManagerController Manager => IdleManagerController.Instance;

    private static IdleUserManagerData ManagerRecord => IdleUserDataController.Instance.GetManagerData();

    [Fact]
    public void The_cash_box_opens_the_manager_sheet_which_closes_a_station_sheet_and_buys_levels_for_their_price()
    {
        using var rig = new ScreenRig();
        Sheets.Open(rig, 0, foodMenu: false);
        rig.Player.RunFor(1.3);
        var cashBox = SceneObject.Find(IdleManagerUpgradeEntrance.EntrancePath)!;
        IdleWindowManager.CloseView(IdleViewNameConst.Bottom_Popup_VIEW, null);
        rig.Player.RunFor(1.3);
        Sheets.Open(rig, 0, foodMenu: true);
        rig.Player.RunFor(1.3);
        // The manager sheet opened from the income meter's button while a station sheet is open closes that one.
        IdleWindowManager.ShowBottomPopupView(IdleViewNameConst.MANAGER_UPGRADE_VIEW);
        rig.Player.RunFor(1.5);
        Assert.Null(IdleBottomPopupView.Open);
        IdleWindowManager.CloseView(IdleViewNameConst.MANAGER_UPGRADE_VIEW, null);
        rig.Player.RunFor(1.5);

        rig.Show(cashBox);
        // Aims 1.2 above the box's origin and converts the point to screen coordinates, as the tap
        // goes to an object in the scene and not to a UI button.
        var at = IdleCameraController.Instance.m_Camera!.WorldToScreenPoint(cashBox.Transform.Position + new System.Numerics.Vector3(0, 1.2f, 0));
        PointerInput.Tap(new System.Numerics.Vector2(at.X, at.Y));
        rig.Player.RunFrames(2);
        Assert.Equal(1, rig.Logged("upgrade_manager"));
        var view = IdleWindowManager.GetView(IdleViewNameConst.MANAGER_UPGRADE_VIEW)!.GetComponent<IdleManagerUpgradeView>()!;
        rig.Player.RunFor(0.5);

        // The price at level l pays for the step to l + 1, so levels 1 to 10 add up to the way
        // from 1 to 11.
        var price = Enumerable.Range(1, 10).Sum(l => Manager.GetUpgradePrice(l));
        // The one spare coin must be all that is left after the purchase.
        SetCoins(price + 1);
        rig.Tap(view.m_UpgradeX10Img!);
        Assert.Equal("+10", view.m_UpgradeCountText!.Content);
        // Kept from before the purchase, to show that the bought levels raise the capacity.
        var capacity = Manager.GetManagerCapacity();
        rig.Tap(view.m_UpgradeBtn!);
        Assert.Equal(11, Manager.GetManagerLevel());
        Assert.Equal(1, ScreenRig.Cash.GetCoin(), 6);
        Assert.Equal(TypeOfUpgrade.x10, ManagerRecord.LastUpgradeType);
        Assert.True(Manager.GetManagerCapacity() > capacity);
        Assert.Equal(Simmer.Foundation.NumberUnit.MinifyFormat(Manager.GetManagerCapacity()), view.m_TxtCapacityValue!.Content);
        Assert.Equal(1, rig.Logged("11"));
    }

    [Fact]
    public void The_manager_sign_shows_the_level_and_arrows_for_what_the_coins_pay_and_none_at_the_top()
    {
        using var rig = new ScreenRig();
        var sign = IdleManagerUpgradeEntrance.Find()!;
        // A function rather than a value, so each call reads the arrows afresh after the coins
        // have changed.
        var arrows = () => (sign.m_Arrow1Obj!.ActiveSelf, sign.m_Arrow10Obj!.ActiveSelf, sign.m_Arrow50Obj!.ActiveSelf);
        SetCoins(0);
        Assert.Equal((false, false, false), arrows());
        // Exactly the cost of ten levels lights the arrows for 1 and 10, which shows that an exact
        // amount is enough.
        SetCoins(Manager.GetUpgradeCost(10));
        Assert.Equal((true, true, false), arrows());
        SetCoins(Manager.GetUpgradeCost(50));
        Assert.Equal((true, true, true), arrows());
        Assert.Equal("Lv. 1", sign.m_LevelText!.Content);

        Manager.DoUpgradeManager(Manager.GetManagerMaxLevel() - 1);
        // With coins for anything, the missing arrows can only come from the level being at its
        // top.
        SetCoins(1e30);
        Assert.Equal((false, false, false), arrows());
        Assert.Equal(IdleLocalizationController.Instance.GetLocalizationText("Base_Max1"), sign.m_LevelText.Content);
    }

    [Fact]
    public void A_manager_mega_upgrade_carries_the_levels_above_its_need_into_the_next_table_for_free()
    {
        using var rig = new ScreenRig();
        // The manager starts at level 1, so 59 levels bring it to 60.
        Manager.DoUpgradeManager(60 - 1);
        var view = IdleWindowManager.ShowBottomPopupView(IdleViewNameConst.MANAGER_UPGRADE_VIEW)!.GetComponent<IdleManagerUpgradeView>()!;
        rig.Player.RunFor(0.5);
        Assert.True(view.m_MegaUpgradeBtn!.Interactable);
        var coins = ScreenRig.Cash.GetCoin();
        rig.Tap(view.m_MegaUpgradeBtn);
        var need = IdleDataConfigController.Instance.ManagerMegaUpgradeDataConfig[1].LevelNeed;
        // Levels above the need are kept, counted from 1: if the need were 50, level 60 would
        // become 11. Reaching the need exactly would give 1.
        Assert.Equal((1, 60 - need + 1), (Manager.GetManagerMegaLevel(), Manager.GetManagerLevel()));
        Assert.Equal(coins, ScreenRig.Cash.GetCoin());
        Assert.Equal(1, rig.Logged("click_mega_upgrade"));
        Assert.Equal((60 - need + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), view.m_LevelText!.Content);
    }
}
