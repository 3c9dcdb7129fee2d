/*
 * Drives the HUD through a ScreenRig and checks what the player sees: the coin and diamond
 * counters, the income meter, the help popup and the entrance bar. The tests change balances or
 * rates, or tap a button, then advance the rig and compare texts, sprites and positions. RunFor is
 * used for the count-up, which follows game time, and RunForReal for flashes, needle turns and
 * popups. The meter takes its numbers from the static IdleIncomeView.ReadRates hook, which a test
 * must set before it refreshes the meter. Two tests and part of a third also require repeated
 * updates to allocate nothing.
 */
using System.Numerics;
using IdleGame;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace Simmer.Tests.Screens;

public class HudTests
{
    /// <summary>
    /// Looks the view up again at each use, so after the HUD is rebuilt Counters and Meter give the
    /// new view; a test that needs the old one has to keep it in a local.
    /// </summary>
    private static T View<T>(string name) where T : class => IdleWindowManager.GetView(name)!.GetComponent<T>()!;

    private static IdleCashView Counters => View<IdleCashView>(IdleViewNameConst.CASH_VIEW);
    private static IdleIncomeView Meter => View<IdleIncomeView>(IdleViewNameConst.INCOME_VIEW);

    /// <summary>
    /// Gives the store popup a concrete component with IdleStoreView's mMoveToCoin and
    /// mMoveToDiamond, so the test can read which section was asked for without building the real
    /// store.
    /// </summary>
    private sealed class StoreStandIn : IdleStoreView { }

    /// <summary>
    /// Builds a bare object holding only the component T, enough for the window manager to open and
    /// find it as a view.
    /// </summary>
    private static SceneObject Stand<T>(string name, Transform? parent) where T : Component, new()
    {
        var view = new SceneObject(name, rect: true, parent);
        view.AddComponent<T>();
        return view;
    }

    [Fact]
    public void The_counters_follow_the_balances_and_their_plus_buttons_open_the_store_at_their_section()
    {
        using var rig = new ScreenRig();
        rig.Register(IdleViewNameConst.STORE_VIEW, p => Stand<StoreStandIn>("Store", p));
        ScreenRig.Cash.ChangeCoin(true, 1500);
        ScreenRig.Cash.ChangeDiamond(true, 25);
        Assert.Equal(("1.5K", "25"), (Counters.m_TxtCoin!.Content, Counters.m_TxtDiamond!.Content));

        rig.Hush();
        rig.Tap(Counters.m_BtnCoinAdd!);
        Assert.True(ScreenRig.Playing(IdleSoundsController.ButtonSound));
        Assert.True(ScreenRig.Playing(IdleSoundsController.PopupSound));
        var store = View<StoreStandIn>(IdleViewNameConst.STORE_VIEW);
        Assert.True(store.mMoveToCoin);
        Assert.Equal(1, rig.Logged("add_money_btn"));
        // The popup window is emptied first, so the store found after the second tap is one which
        // that tap opened, not the one left from the coin button.
        IdleWindowManager.ClearViewInWindow(IdleWindowManager.PopUpWindowSortLayer);
        rig.Tap(Counters.m_BtnDiamondAdd!);
        Assert.True(View<StoreStandIn>(IdleViewNameConst.STORE_VIEW).mMoveToDiamond);
        Assert.Equal(1, rig.Logged("add_ingot_btn"));
    }

    [Fact]
    public void A_delivery_counts_the_coins_up_in_game_time_taking_in_purchases_and_a_rebuilt_hud_shows_the_true_balance()
    {
        using var rig = new ScreenRig();
        ScreenRig.Cash.ChangeCoin(true, 1000);
        // The car starts unloading 500 over 5 s; the balance itself changes when it is done.
        ScreenRig.Cash.ManagerAdding(500, 5f);
        // 500 over 5 s is 100 a second, so halfway the counter shows 1000 + 250 = 1250.
        rig.Player.RunFor(2.5);
        Assert.Equal("1.25K", Counters.m_TxtCoin!.Content);
        // The purchase lowers the balance to 950 while the count-up stays at about 250, so the
        // text must drop to 1.2K at the next frame and not wait for the end.
        ScreenRig.Cash.ChangeCoin(false, 50);
        rig.Player.RunFrame();
        Assert.Equal("1.2K", Counters.m_TxtCoin.Content);
        rig.Player.RunFor(2.4);
        // The delivery is paid in at about 4.9 s, just before the count-up ends. After the end
        // only the balance may show: 1000 - 50 + 500 = 1450, with the 500 counted once.
        ScreenRig.Cash.ChangeCoin(true, 500);
        rig.Player.RunFor(0.2);
        Assert.False(Counters.mIsAdding);
        Assert.Equal("1.45K", Counters.m_TxtCoin.Content);

        // Torn down mid count-up: the counter settles on the balance, once.
        ScreenRig.Cash.ManagerAdding(100, 5f);
        // After 1 s the counter has run 20 ahead of the balance, to 1470. The 100 is never paid in
        // here, so tearing the HUD down must bring the text back to 1.45K.
        rig.Player.RunFor(1);
        // Kept because Counters would look for a view that is gone once the windows are cleared.
        var old = Counters;
        IdleWindowManager.ClearAllWindow();
        Assert.False(old.mIsAdding);
        Assert.Equal("1.45K", old.m_TxtCoin!.Content);
        IdleLoadingGame.Instance.LoadingGameView();
        rig.Player.RunFrames(2);
        Assert.Equal("1.45K", Counters.m_TxtCoin!.Content);
    }

    [Fact]
    public void A_count_up_over_amounts_shown_before_makes_no_new_text()
    {
        using var rig = new ScreenRig();
        ScreenRig.Cash.ChangeCoin(true, 1000);
        ScreenRig.Cash.ManagerAdding(500, 5f);
        var counters = Counters;
        Assert.Equal(0, Allocations.OnRepeat(() =>
        {
            // Steps of 1/60 s from 0 to 300 cover the whole 5 s, ends included. The same amounts
            // come round on each repeat, so their texts have been made before.
            for (var frame = 0; frame <= 300; frame++) counters.CountUp(frame / 60f);
        }));
        Assert.Equal("1.5K", counters.m_TxtCoin!.Content);
    }

    [Fact]
    public void A_count_up_over_amounts_never_shown_allocates_nothing_and_lays_out_each_amount()
    {
        using var rig = new ScreenRig();
        ScreenRig.Cash.ChangeCoin(true, 1000);
        ScreenRig.Cash.ManagerAdding(1e12, 5f);
        var counters = Counters;
        var text = counters.m_TxtCoin!;
        // Declared outside the measured action so that a repeat goes on with new amounts instead
        // of going back over shown ones. A step of 1/6000 s at 2e11 coins a second adds about 33
        // million.
        var frame = 0;
        Assert.Equal(0, Allocations.OnRepeat(() =>
        {
            for (var i = 0; i < 300; i++)
            {
                counters.CountUp(++frame / 6000f);
                // Reading the text of each run makes the measurement cover the laid-out text as
                // well as the string handed to the counter.
                foreach (ref readonly var run in text.Runs) _ = text.GetRunText(run);
            }
        }));
        // Repeats the count-up's sum for the last frame reached, with the same single-precision
        // division, so that rounding cannot make the two texts differ.
        var shown = NumberUnit.MinifyFormat(1000 + 1e12 / 5 * (frame / 6000f));
        Assert.Equal(shown, text.Content);
        Assert.Equal(shown, text.GetRunText(text.Runs[0]).ToString());
    }

    /// <summary>
    /// In the rates, the first number is the income, the second over the third is the ratio that
    /// drives bonus and needle, and the fourth is what the manager can carry. The text shows the
    /// lesser of first and fourth, times 1.2 with the bonus; the icon shows only when the fourth is
    /// strictly lower. The angles fit 300 x (ratio - 0.7) held within 89.82 either way: 0.95 gives
    /// 75, 0.7 gives 0, and 0 would give -210 but stops at -89.82.
    /// </summary>
    public static TheoryData<IncomeRates, int, bool, string, bool, float> Readings() => new()
    {
        // One dish: no bonus whatever the ratio.
        { new IncomeRates(100, 100, 100, 1000), 1, false, "100 / Sec", false, 89.82f },
        // Exactly the single-precision 0.9 switches it on; just below leaves it off.
        { new IncomeRates(100, 0.9f, 1, 1000), 2, true, "120 / Sec", false, 60f },
        { new IncomeRates(100, 0.8999, 1, 1000), 2, false, "100 / Sec", false, 59.97f },
        // The manager holds the income back: its 80/s, raised by the bonus to 96, and its icon pulses.
        { new IncomeRates(100, 95, 100, 80), 3, true, "96 / Sec", true, 75f },
        // No ideal income: ratio 0, no bonus, the needle at its low end.
        { new IncomeRates(50, 50, 0, 50), 3, false, "50 / Sec", false, -89.82f },
        { new IncomeRates(10, 0.7, 1, 10), 3, false, "10 / Sec", false, 0f },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void The_meter_decides_the_menu_bonus_shows_the_lesser_income_and_turns_its_needle(
        IncomeRates rates, int dishes, bool bonus, string text, bool managerIcon, float angle)
    {
        using var rig = new ScreenRig();
        var food = IdleUserDataController.Instance.GetFoodData();
        // Starts at 2 because the first dish is there from the beginning; with dishes = 1 nothing
        // is added.
        for (var d = 2; d <= dishes; d++) food.AddNewFoodType((TypeOfFood)d);
        IdleIncomeView.ReadRates = () => rates;
        // Any event the income follows refreshes the meter: a station level-up here.
        IdleWorkController.Instance.DoUpgradeWorker(0, 1);
        var meter = Meter;
        Assert.Equal(bonus, IdleIncomeController.Instance.IsIncreaseIncome);
        Assert.Equal(text, meter.m_TxtIncome!.Content);
        Assert.Equal(bonus, meter.m_ObjFlash!.ActiveSelf);
        Assert.Equal(bonus ? "IncomeView_indicatorBg2" : "IncomeView_indicatorBg1", meter.m_ImgBg!.Sprite!.Name);
        Assert.Equal(bonus ? "IncomeView_indicator2" : "IncomeView_indicator1", meter.m_ImgIndicator!.Sprite!.Name);
        Assert.Equal(managerIcon, meter.m_ObjManagerIcon!.ActiveSelf);
        rig.Player.RunForReal(0.6);
        // The angle reads back as 0 to 360, so a needle turned left comes out large: 270.18 stands
        // for -89.82. Subtracting 360 above 180 restores the sign before comparing.
        var z = meter.m_ImgIndicator.Transform.LocalEulerAngles.Z;
        Assert.Equal(angle, z > 180 ? z - 360 : z, 1);
        if (managerIcon) Assert.Equal(1f, meter.m_ObjManagerIcon.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_income_background_flashes_gold_on_a_rise_red_on_a_fall_and_not_when_the_text_stays()
    {
        using var rig = new ScreenRig();
        var rates = new IncomeRates(0, 0, 0, 0);
        // The lambda captures the variable, not its value, so assigning rates later changes what
        // the next RefreshIncome reads.
        IdleIncomeView.ReadRates = () => rates;
        var meter = Meter;
        meter.RefreshIncome(); // from a kitchen that earns nothing
        rig.Player.RunForReal(0.6);
        rates = new IncomeRates(100, 50, 100, 1000);
        meter.RefreshIncome();
        Assert.Equal("IncomeView_income_bg2", meter.m_ImgIncomeBg!.Sprite!.Name);
        rig.Player.RunForReal(0.6);
        Assert.Equal("IncomeView_income_bg0", meter.m_ImgIncomeBg.Sprite!.Name);

        // The same text, a higher ratio: no flash, but the needle still turns.
        rates = new IncomeRates(100.2, 80, 100, 1000);
        meter.RefreshIncome();
        Assert.Equal("IncomeView_income_bg0", meter.m_ImgIncomeBg.Sprite!.Name);
        rig.Player.RunForReal(0.6);
        Assert.Equal(IdleIncomeView.NeedleAngle(0.8), meter.m_ImgIndicator!.Transform.LocalEulerAngles.Z, 1);

        rates = new IncomeRates(40, 40, 100, 1000);
        meter.RefreshIncome();
        // The sprite for a fall is spelt with a capital B, unlike bg0 and bg2, and the comparison
        // is case-sensitive.
        Assert.Equal("IncomeView_income_Bg1", meter.m_ImgIncomeBg.Sprite!.Name);
        Assert.Equal("40 / Sec", meter.m_TxtIncome!.Content);
    }

    [Fact]
    public void Later_refreshes_make_nothing_new_a_new_flash_cuts_the_running_one_short_and_a_flash_killed_from_outside_plays_again()
    {
        using var rig = new ScreenRig();
        var rates = default(IncomeRates);
        IdleIncomeView.ReadRates = () => rates;
        var meter = Meter;
        var bg = meter.m_ImgIncomeBg!;
        var icon = meter.m_ObjManagerIcon!.Transform;
        // The car holds the income back (its icon pulses), and the text changes at each refresh (a flash).
        var rise = new IncomeRates(300, 200, 300, 200);
        var fall = new IncomeRates(300, 100, 300, 100);
        void Refresh(IncomeRates r)
        {
            rates = r;
            meter.RefreshIncome();
        }
        // These two refreshes put both texts, both flash colours and the icon's pulse through
        // their first use, before allocations are counted below.
        Refresh(fall);
        Refresh(rise);
        rig.Player.RunForReal(0.1);
        Refresh(fall);
        Assert.Equal("IncomeView_income_Bg1", bg.Sprite!.Name);
        Assert.Equal(ColorUtil.HexToColor("#FFE1C5"), meter.m_TxtIncome!.Color);
        rig.Player.RunForReal(0.35);   // past where the cut flash would have ended
        Assert.Equal("IncomeView_income_Bg1", bg.Sprite!.Name);
        // By now 0.55 s have passed since the second flash began, so it is over. Had the first
        // one, begun 0.1 s earlier, not been cut, its end would have put the plain background back
        // at the check before.
        rig.Player.RunForReal(0.2);
        Assert.Equal("IncomeView_income_bg0", bg.Sprite!.Name);
        Assert.Equal(Vector3.One, bg.Transform.LocalScale);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The order is rise, fall, fall, rise, twice over, so the loop covers refreshes that
        // change the text and refreshes that leave it alone. It ends on a rise, hence 200 / Sec.
        for (var i = 0; i < 4; i++)
        {
            Refresh(i % 2 == 0 ? rise : fall);
            Refresh(i % 2 == 0 ? fall : rise);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("200 / Sec", meter.m_TxtIncome.Content);

        rig.Player.RunForReal(0.1);
        // Kills the tweens tied to the meter in the middle of their run, leaving the icon at an
        // odd scale. The next refresh must notice that they are gone and start them again, not
        // trust references to dead ones.
        Assert.True(Tweens.Kill(meter) >= 3);
        Assert.NotEqual(Vector3.One, icon.LocalScale);
        Refresh(fall);
        Assert.Equal("IncomeView_income_Bg1", bg.Sprite!.Name);
        rig.Player.RunForReal(0.2);
        // 0.2 s into the new flash the background stands at its largest, 1.2 times its size, which
        // shows that the flash plays and did not merely swap the sprite.
        Assert.Equal(1.2f, bg.Transform.LocalScale.X, 3);
        rig.Player.RunForReal(0.4);
        Assert.Equal("IncomeView_income_bg0", bg.Sprite!.Name);
        Assert.Equal(Vector3.One, bg.Transform.LocalScale);
        Assert.Equal(1f, icon.LocalScale.X, 3);
        var z = meter.m_ImgIndicator!.Transform.LocalEulerAngles.Z;
        // 100 / 300 is below the dial's range, so the needle rests at its low end; the angle is
        // unwrapped first, as in the meter test.
        Assert.Equal(IdleIncomeView.NeedleAngle(100.0 / 300), z > 180 ? z - 360 : z, 1);
    }

    [Fact]
    public void The_help_button_opens_the_help_popup_which_either_button_closes_and_the_manager_button_opens_its_sheet()
    {
        using var rig = new ScreenRig();
        // The manager sheet is registered as a bare object, since this test asks only whether it
        // opens, and as a popup.
        rig.Register(IdleViewNameConst.MANAGER_UPGRADE_VIEW, p => Stand<CanvasGroup>("Manager", p));
        rig.Hush();
        rig.Tap(Meter.m_BtnDes!);
        Assert.True(ScreenRig.Playing(IdleSoundsController.PopupSound));
        rig.Player.RunForReal(0.4);
        var help = View<IdleIncomeDesView>(IdleViewNameConst.INCOME_DESCRIPTION_VIEW);
        Assert.Equal("Income", help.SceneObject.Transform.Find("Frame/Title/Text")!.SceneObject.GetComponent<Text>()!.Content);
        rig.Tap(help.m_BtnBack!);
        rig.Player.RunForReal(0.4);
        Assert.Null(IdleWindowManager.GetView(IdleViewNameConst.INCOME_DESCRIPTION_VIEW));

        // A manager rate of 10 against an income of 100 is the case in which the meter shows the
        // manager icon; it is set up before the manager button is tapped.
        IdleIncomeView.ReadRates = () => new IncomeRates(100, 100, 100, 10);
        Meter.RefreshIncome();
        rig.Tap(Meter.m_BtnGoManager!);
        Assert.NotNull(IdleWindowManager.GetView(IdleViewNameConst.MANAGER_UPGRADE_VIEW));
        Assert.True(IdleWindowManager.HasPopupView());
    }

    [Fact]
    public void The_entrance_bar_waits_for_its_guide_and_slides_away_while_a_bottom_sheet_is_open()
    {
        // With the tutorial on, the bar starts hidden and depends on which guides are recorded as
        // done.
        using var rig = new ScreenRig(tutorial: true);
        var bar = IdleUiEntranceView.Existing!;
        var rect = bar.m_RTFBottomEntrance!;
        // Before guide 60 the bar is out of sight and cannot be shown.
        Assert.Equal(-(0.5f * rect.Rect.Height + 20), rect.AnchoredPosition.Y, 1);
        bar.GuideOverShowBottom();
        rig.Player.RunForReal(0.4);
        Assert.Equal(bar.mBottomHideAnchoredPos, rect.AnchoredPosition);

        IdleUserDataController.Instance.GetOtherData().AddGuideID(IdleUiEntranceView.BarGuideId);
        bar.GuideOverShowBottom();
        rig.Player.RunForReal(0.15);
        // Halfway through, the bar must be at least one unit away from both ends, so it slides and
        // does not jump.
        Assert.InRange(rect.AnchoredPosition.Y, bar.mBottomHideAnchoredPos.Y + 1, bar.mBottomShowAnchoredPos.Y - 1);
        rig.Player.RunForReal(0.2);
        Assert.Equal(bar.mBottomShowAnchoredPos, rect.AnchoredPosition);

        // A bottom sheet open: showing does nothing, hiding always slides, the card out to the side.
        const string sheet = "Test/Sheet";
        rig.Register(sheet, p => Stand<CanvasGroup>("Sheet", p));
        IdleWindowManager.ShowBottomPopupView(sheet);
        bar.HideBottom(0.3f);
        rig.Player.RunForReal(0.35);
        Assert.Equal(bar.mBottomHideAnchoredPos, rect.AnchoredPosition);
        // The card's hidden place is its shown place moved right by its width, rounded up: a width
        // of 180.4 moves it 181.
        Assert.Equal(bar.mAchievementShowAnchoredPos.X + MathF.Ceiling(bar.m_RTFBottomAchievement!.Rect.Width), bar.m_RTFBottomAchievement.AnchoredPosition.X, 1);
        bar.ShowBottom(0.3f);
        rig.Player.RunForReal(0.35);
        Assert.Equal(bar.mBottomHideAnchoredPos, rect.AnchoredPosition);

        // The sheet has to be closed first, as the bar stays hidden while one is open.
        IdleWindowManager.CloseView(sheet, null);
        var finished = 0;
        rig.Hush();
        bar.ShowAchievement();
        Assert.True(ScreenRig.Playing(IdleSoundsController.AchievementGuideAppearSound));
        rig.Player.RunForReal(0.35);
        Assert.Equal(bar.mAchievementShowAnchoredPos, bar.m_RTFBottomAchievement.AnchoredPosition);
        bar.HideBottomAchievement(0.2f, () => finished++);
        rig.Player.RunForReal(0.3);
        // The callback must run when the slide ends, and only once.
        Assert.Equal(1, finished);
    }
}
