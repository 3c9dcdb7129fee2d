/*
 * Tests the station desk rows of the game screen by driving a booted game and comparing a row's
 * state, texts, sprites and buttons with the data behind it. Boot makes the rig first and unlocks
 * the wanted number of stations. A test then changes coins, diamonds, stored coins or levels
 * through the game's controllers, or taps a button, runs time forward where an animation or
 * pick-up needs it, and reads the row again. The controllers and windows are static instances, so
 * state belongs to the running rig, which the test disposes at its end.
 */
using IdleGame;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace Simmer.Tests.Screens;

public class DeskRowTests
{
    private static IdleWorkController Works => IdleWorkController.Instance;
    private static IdleUserWorkData WorkData => IdleUserDataController.Instance.GetWorkData();

    /// <summary>
    /// Searches the canvas on each access, so it finds the rows that exist now. A row kept in a
    /// local goes stale once the windows are cleared and loaded again. Index i is station i,
    /// counted from 0. The lookup throws when the canvas or the desk content is absent.
    /// </summary>
    private static IReadOnlyList<IdleWorkDeskItem> Desks =>
        IdleWindowManager.GetGameUiCanvas()!.GetComponentInChildren<IdleWorkDeskContent>()!.WorkDeskItems;

    /// <summary>A bottom-sheet host that records how the desks open it.</summary>
    private sealed class RecordingHost : IdleBottomPopupView
    {
        /// <summary>
        /// Static because the host is created inside a view factory and the test keeps no instance
        /// of it. The list therefore outlives a test and has to be cleared before the taps it
        /// should record.
        /// </summary>
        public static readonly List<string> Calls = new();
        public override void Init(int workIndex, bool isTranslation) => Calls.Add($"Init {workIndex} {isTranslation}");
        public override void ShowWorkUpgrade(bool delay, bool hasAnimation) => Calls.Add($"Upgrade {delay} {hasAnimation}");
        public override void ShowFoodMenu(bool delay, bool hasAnimation) => Calls.Add($"Food {delay} {hasAnimation}");
    }

    /// <summary>
    /// Returns a running game with at least the given number of stations open. The loop only adds
    /// stations, so a number at or below what the game starts with changes nothing. The caller owns
    /// the rig and must dispose it.
    /// </summary>
    private static ScreenRig Boot(int unlocked)
    {
        var rig = new ScreenRig();
        // The pick-ups are played by hand here: the collector car stays off the road.
        if (IdleManagerController.Instance.Manager is { } car) SceneObject.Destroy(car.SceneObject);
        while (Works.GetCurrentUnlockWorkCount() < unlocked) Works.UnlockNewWork();
        rig.Player.RunForReal(2);
        return rig;
    }

    /// <summary>
    /// Sets an exact balance by adding the difference, which is negative when the balance has to
    /// fall: from 100 to 40 it adds -60. Going through ChangeCoin lets the rows react as they do to
    /// any coin change.
    /// </summary>
    private static void SetCoins(double coins) => ScreenRig.Cash.ChangeCoin(true, coins - ScreenRig.Cash.GetCoin());

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void Open_stations_show_their_controls_the_next_one_its_unlocks_and_the_rest_nothing(int unlocked)
    {
        using var rig = Boot(unlocked);
        Assert.Equal(8, Desks.Count);
        for (var i = 0; i < 8; i++)
        {
            var desk = Desks[i];
            // With 3 open, rows 0 to 2 are Unlocked, row 3 is NextUnlock and rows 4 to 7 are Lock.
            // With 8 open no row index equals 8, so no row offers an unlock.
            var expected = i < unlocked ? StateOfWork.Unlocked : i == unlocked ? StateOfWork.NextUnlock : StateOfWork.Lock;
            Assert.Equal(expected, desk.mCurState);
            // The same right button serves two states: it upgrades an open station and pays the
            // coin unlock of the next one. That is why it is expected to be active in both.
            var shown = (desk.m_RightBtn!.SceneObject.ActiveSelf, desk.m_StoredText!.SceneObject.ActiveSelf,
                desk.m_ShowFoodBtn!.SceneObject.ActiveSelf, desk.m_BtnDiamondUnlock!.SceneObject.ActiveSelf);
            Assert.Equal(expected switch
            {
                StateOfWork.Unlocked => (true, true, true, false),
                StateOfWork.NextUnlock => (true, false, false, true),
                _ => (false, false, false, false),
            }, shown);
            if (expected == StateOfWork.Unlocked) Assert.Equal("Lv. 1", desk.m_LevelText!.Content);
            if (expected == StateOfWork.NextUnlock)
            {
                Assert.False(desk.m_LevelText!.SceneObject.ActiveSelf);
                Assert.Equal(NumberUnit.MinifyFormat(Works.GetUnlockWorkPrice(i)), desk.m_UnlockPriceText!.Content);
            }
        }
    }

    [Fact]
    public void The_coin_unlock_greys_out_until_affordable_then_a_tap_unlocks_the_station_and_spends_its_price()
    {
        using var rig = Boot(1);
        var next = Desks[1];
        var price = Works.GetUnlockWorkPrice(1);
        // One coin short is the closest balance that must still be refused, so this pins the edge
        // of the price check.
        SetCoins(price - 1);
        rig.Show(next.SceneObject);
        Assert.False(next.m_RightBtn!.Interactable);
        Assert.Equal(IdleWorkDeskItem.UnableBtnSprite, next.m_LeftImg!.Sprite!.Name);
        Assert.Equal("UI_Gray", next.m_CoinImg!.Material!.Name);
        Assert.Equal("CN SDF 666060", next.m_UnlockPriceText!.FontMaterial!.Name);
        rig.Hush();
        rig.Tap(next.m_RightBtn);
        // The count is checked as well as the look, because a button that is only painted grey
        // would still unlock on a tap.
        Assert.Equal(1, Works.GetCurrentUnlockWorkCount());
        Assert.False(ScreenRig.Playing(IdleSoundsController.UnlockWorkSound));

        // The 5 extra coins are what must remain after the unlock, which shows that exactly the
        // price was spent. The row has to light up from the balance change alone, with no reload.
        SetCoins(price + 5);
        Assert.True(next.m_RightBtn.Interactable);
        Assert.Null(next.m_CoinImg.Material);
        Assert.Equal("CN SDF 502A14", next.m_UnlockPriceText.FontMaterial!.Name);
        rig.Tap(next.m_RightBtn);
        Assert.Equal(2, Works.GetCurrentUnlockWorkCount());
        Assert.Equal(5, ScreenRig.Cash.GetCoin());
        Assert.True(ScreenRig.Playing(IdleSoundsController.UnlockWorkSound));
        Assert.Equal(1, rig.Logged("unlock_station_2"));
        Assert.Equal((StateOfWork.Unlocked, StateOfWork.NextUnlock), (next.mCurState, Desks[2].mCurState));
        // The freshly unlocked desk flashes and lets touches through until its flash is over.
        Assert.False(next.m_CanvasGroup!.BlocksRaycasts);
        rig.Player.RunForReal(1.3);
        Assert.True(next.m_CanvasGroup.BlocksRaycasts);
        Assert.Null(next.m_ShowFoodImg!.Material);
    }

    [Fact]
    public void The_diamond_unlock_asks_first_and_unlocks_only_while_its_desk_is_still_the_next_one()
    {
        using var rig = Boot(1);
        var next = Desks[1];
        var cost = Works.GetUnlockWorkDiamond(1);
        // Pays for two unlocks of this station, so after one confirm exactly one cost must be
        // left. Charging on the first tap as well as on the confirm would leave 0.
        ScreenRig.Cash.ChangeDiamond(true, cost * 2);
        rig.Show(next.SceneObject);
        rig.Tap(next.m_BtnDiamondUnlock!);
        rig.Player.RunForReal(0.4);
        var popup = IdleWindowManager.GetView(IdleViewNameConst.COST_DIAMOND_VIEW)!.GetComponent<IdleCostDiamondView>()!;
        Assert.Equal(NumberUnit.MinifyFormat(cost), popup.m_TxtDiamond!.Content);
        rig.Tap(popup.m_BtnConfirm!);
        Assert.Equal(2, Works.GetCurrentUnlockWorkCount());
        Assert.Equal(cost, ScreenRig.Cash.GetDiamond());
        Assert.Equal(1, rig.Logged("unlock_station_2"));
        rig.Player.RunForReal(0.5);

        // A popup left open while the station was unlocked by coins: its confirm unlocks nothing more.
        var third = Desks[2];
        var thirdCost = Works.GetUnlockWorkDiamond(2);
        // The balance is now the cost left over from the first unlock plus the price of the third
        // station. The final check expects this same sum, so the late confirm may not spend
        // anything.
        ScreenRig.Cash.ChangeDiamond(true, thirdCost);
        rig.Show(third.SceneObject);
        rig.Tap(third.m_BtnDiamondUnlock!);
        rig.Player.RunForReal(0.4);
        popup = IdleWindowManager.GetView(IdleViewNameConst.COST_DIAMOND_VIEW)!.GetComponent<IdleCostDiamondView>()!;
        // Rules out a lack of diamonds as the reason why the confirm below does nothing.
        Assert.True(popup.mIsEnough);
        // Opens station index 2 behind the popup, raising the count from 2 to 3. The next station
        // is then index 3, so a confirm that did not compare its desk with the next one would
        // raise the count to 4.
        Works.UnlockNewWork();
        rig.Tap(popup.m_BtnConfirm!);
        Assert.Equal(3, Works.GetCurrentUnlockWorkCount());
        Assert.Equal(cost + thirdCost, ScreenRig.Cash.GetDiamond());
    }

    [Fact]
    public void The_upgrade_and_dish_buttons_open_the_bottom_sheet_once_and_then_switch_it()
    {
        using var rig = Boot(2);
        // Replaces the view under the bottom sheet's name, so the desk's own opening code runs but
        // ends in the recorder. It must be registered before the first tap, which creates the
        // sheet.
        rig.Register(IdleViewNameConst.Bottom_Popup_VIEW, parent =>
        {
            var host = new SceneObject("IdleBottomPopupView", rect: true, parent);
            host.AddComponent<RecordingHost>();
            return host;
        });
        RecordingHost.Calls.Clear();
        var desk = Desks[0];
        rig.Show(desk.SceneObject);
        rig.Tap(desk.m_RightBtn!);
        rig.Tap(desk.m_ShowFoodBtn!);
        // The first tap finds no sheet: Init gets False and the upgrade page is shown with a
        // delay. The second finds it open: Init gets True and the dish page comes without delay.
        // Both pass index 0, while the logged event names the station from 1.
        Assert.Equal(["Init 0 False", "Upgrade True True", "Init 0 True", "Food False True"], RecordingHost.Calls);
        Assert.Equal(1, rig.Logged("upgrade_station_1"));
    }

    [Fact]
    public void The_pile_grows_a_stage_per_payment_and_the_arrows_show_what_the_balance_buys()
    {
        using var rig = Boot(1);
        var desk = Desks[0];
        var value = Works.GetWorkFoodValue(0);
        // One payment moves the pile to stage 1 whatever its size, even at 2.9 dish values. Only a
        // newly built row derives its stage from the amount.
        WorkData.ChangeStoredCoin(0, true, value * 2.9);
        Assert.Equal(1, desk.mCoinState);
        Assert.True(desk.m_CoinState1!.ActiveSelf);
        // Five more payments make six in all, yet the stage stops at 5, where m_CoinState4 is the
        // pile on show. The stored sum is 2.9 + 5 = 7.9 dish values.
        for (var i = 0; i < 5; i++) WorkData.ChangeStoredCoin(0, true, value);
        Assert.Equal(5, desk.mCoinState);
        Assert.True(desk.m_CoinState4!.ActiveSelf);
        Assert.False(desk.m_CoinState3!.ActiveSelf);
        Assert.Equal(NumberUnit.MinifyFormat(value * 7.9), desk.m_StoredText!.Content);

        // A fresh row takes its stages from the amounts: 7.9 dish values shows the biggest pile, 2.9 stage 2.
        IdleWindowManager.ClearAllWindow();
        // Taken off while the old windows are gone, leaving 7.9 - 5 = 2.9 dish values for the new
        // row to read when the view is loaded.
        WorkData.ChangeStoredCoin(0, false, value * 5);
        IdleLoadingGame.Instance.LoadingGameView();
        rig.Player.RunFrames(2);
        Assert.Equal(2, Desks[0].mCoinState);

        // The earlier local still points at the row that was cleared, so it has to be read again.
        desk = Desks[0];
        var level = Works.GetWorkLevel(0);
        // One coin below the price of ten levels buys a single level but not ten, so only the
        // first arrow shows. The next balance equals the price of fifty levels exactly, which must
        // be enough.
        SetCoins(Works.GetWorkUpgradePrice(0, level, level + 10) - 1);
        Assert.Equal((true, false, false), (desk.m_Arrow1Obj!.ActiveSelf, desk.m_Arrow10Obj!.ActiveSelf, desk.m_Arrow50Obj!.ActiveSelf));
        SetCoins(Works.GetWorkUpgradePrice(0, level, level + 50));
        Assert.Equal((true, true, true), (desk.m_Arrow1Obj.ActiveSelf, desk.m_Arrow10Obj.ActiveSelf, desk.m_Arrow50Obj.ActiveSelf));
        SetCoins(0);
        Assert.False(desk.m_Arrow1Obj.ActiveSelf);
    }

    [Theory]
    // Everything from a stage-3 pile over 1.5 s: one stage every 0.5 s, no pile at the end.
    [InlineData(3, 3.0, 1.5f, new[] { 3, 2, 1, 0 })]
    // Half of a stage-4 pile: 2 stages.
    [InlineData(4, 2.0, 2f, new[] { 4, 3, 2 })]
    // 90 % of a stage-3 pile: 3 rounded down by one, because coins remain.
    [InlineData(3, 2.7, 1.5f, new[] { 3, 2, 1 })]
    public void A_pick_up_empties_the_pile_stage_by_stage_and_takes_the_load_off_at_its_end(int stage, double loadValues, float seconds, int[] stages)
    {
        using var rig = Boot(1);
        var desk = Desks[0];
        var value = Works.GetWorkFoodValue(0);
        var stored = stage == 4 ? value * 4 : value * 3;
        WorkData.ChangeStoredCoin(0, true, stored);
        // Set by hand because the single payment above leaves the row at stage 1. It has to
        // precede ManagerLoading, since the pick-up counts down from the stage the row has then.
        desk.mCoinState = stage;
        var load = value * loadValues;
        WorkData.ManagerLoading(0, load, seconds);
        Assert.True(desk.mIsLoading);
        var seen = new List<int> { desk.mCoinState };
        // Time per stage: the number of drops is one less than the number of listed stages. The
        // first case gives 1.5 / 3 = 0.5 s, the second 2 / 2 = 1 s, the third 1.5 / 2 = 0.75 s.
        var step = seconds / (stages.Length - 1);
        for (var i = 1; i < stages.Length; i++)
        {
            // The extra 0.01 s carries the run just past the moment of the drop, so rounding of
            // the frame times cannot leave the old stage in place.
            rig.Player.RunFor(step + 0.01);
            seen.Add(desk.mCoinState);
            // The stored coins must stay whole while the pile shrinks. The last step is left out
            // because the pick-up may already have ended there and taken its load.
            if (i < stages.Length - 1) Assert.Equal(stored, WorkData.GetWorkStoredCoin(0));
        }
        // The steps add up to the whole duration, so the difference is about zero and this runs
        // some 0.05 s past the end.
        rig.Player.RunFor(seconds - step * (stages.Length - 1) + 0.05);
        Assert.Equal(stages, seen.Take(stages.Length));
        Assert.False(desk.mIsLoading);
        Assert.Equal(stored - load, WorkData.GetWorkStoredCoin(0), 6);
    }

    [Fact]
    public void Coins_paid_during_a_pick_up_count_at_once_and_stay_and_a_torn_down_or_instant_pick_up_settles_once()
    {
        using var rig = Boot(1);
        var desk = Desks[0];
        WorkData.ChangeStoredCoin(0, true, 1000);
        WorkData.ManagerLoading(0, 1000, 2f);
        rig.Player.RunFor(1);
        Assert.Equal("500", desk.m_StoredText!.Content);
        WorkData.ChangeStoredCoin(0, true, 300);
        rig.Player.RunFrame();
        // At 1 s the text shows 500 and the payment makes it 800. The load falls by 500 a second,
        // so a frame of 1/60 s takes off about 8 more and leaves roughly 792.
        Assert.InRange(double.Parse(desk.m_StoredText.Content, System.Globalization.CultureInfo.InvariantCulture), 790, 800);
        rig.Player.RunFor(1.1);
        Assert.Equal(300, WorkData.GetWorkStoredCoin(0));
        Assert.Equal("300", desk.m_StoredText.Content);

        // The screens rebuilt in the middle of a pick-up (a language change): the load comes off once, at once.
        WorkData.ManagerLoading(0, 200, 2f);
        rig.Player.RunFor(0.5);
        // Tearing down the row must settle the running pick-up: 300 - 200 = 100 at once. The 3 s
        // run after it passes the original end of the pick-up, where a second deduction would
        // show.
        IdleWindowManager.ClearAllWindow();
        Assert.Equal(100, WorkData.GetWorkStoredCoin(0));
        rig.Player.RunFor(3);
        Assert.Equal(100, WorkData.GetWorkStoredCoin(0));

        // No time to count down, or nothing to take: settled at once, never a broken text.
        IdleLoadingGame.Instance.LoadingGameView();
        rig.Player.RunFrames(2);
        // A duration of 0 would divide by zero in a countdown, so the load is settled directly:
        // 100 - 60 = 40.
        WorkData.ManagerLoading(0, 60, 0f);
        Assert.False(Desks[0].mIsLoading);
        Assert.Equal(40, WorkData.GetWorkStoredCoin(0));
        Assert.Equal("40", Desks[0].m_StoredText!.Content);
        WorkData.ManagerLoading(0, 0, 1f);
        Assert.False(Desks[0].mIsLoading);
        Assert.Equal(40, WorkData.GetWorkStoredCoin(0));
    }

    [Fact]
    public void Payments_and_a_pick_ups_count_down_over_amounts_shown_before_make_no_new_text()
    {
        using var rig = Boot(1);
        var desk = Desks[0];
        WorkData.ChangeStoredCoin(0, true, 1000);
        // Each run pays 250 in and takes it out again, so repeats show only the amounts 1250 and
        // 1000, whose texts exist already.
        Assert.Equal(0, Allocations.OnRepeat(() =>
        {
            WorkData.ChangeStoredCoin(0, true, 250);
            WorkData.ChangeStoredCoin(0, false, 250);
        }));
        Assert.Equal("1K", desk.m_StoredText!.Content);

        WorkData.ManagerLoading(0, 1000, 2f);
        Assert.Equal(0, Allocations.OnRepeat(() =>
        {
            // Calls the countdown directly with the elapsed seconds, from 0 to 120 / 60 = 2 s, the
            // full duration, so the last text is 0.
            for (var frame = 0; frame <= 120; frame++) desk.CountDown(frame / 60f);
        }));
        Assert.Equal("0", desk.m_StoredText.Content);
    }

    [Fact]
    public void A_pick_ups_count_down_over_amounts_never_shown_allocates_nothing()
    {
        using var rig = Boot(1);
        var desk = Desks[0];
        WorkData.ChangeStoredCoin(0, true, 1e12);
        WorkData.ManagerLoading(0, 1e12, 2000f);
        // Kept outside the lambda so that it goes on rising over the repeats and each call shows a
        // later moment. Reset inside, the repeats would only show amounts seen before. The 2000 s
        // pick-up lasts 120000 frames, far more than one run of 300.
        var frame = 0;
        Assert.Equal(0, Allocations.OnRepeat(() =>
        {
            for (var i = 0; i < 300; i++) desk.CountDown(++frame / 60f);
        }));
        // The load falls by 1e12 / 2000 = 5e8 a second; after 600 frames, or 10 s, 5e9 would be
        // gone.
        Assert.Equal(NumberUnit.MinifyFormat(1e12 - 1e12 / 2000 * (frame / 60f)), desk.m_StoredText!.Content);
    }

    [Fact]
    public void A_station_at_its_last_level_shows_the_maximum_mark_and_no_arrows()
    {
        using var rig = Boot(1);
        WorkData.ChangeLevel(true, 0, Works.GetWorkMaxLevel(0) - Works.GetWorkLevel(0));
        Works.DoUpgradeWorker(0, 0);
        // So large a balance rules out a shortage of coins as the reason for the hidden arrow.
        SetCoins(1e30);
        var desk = Desks[0];
        Assert.Equal("Max", desk.m_LevelText!.Content);
        Assert.False(desk.m_Arrow1Obj!.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void In_the_opening_view_a_desks_buttons_leave_its_cook_and_pot_in_sight(int station)
    {
        // Three open stations give each tested index a cook and both buttons. No row is scrolled
        // into view here, because the opening position itself is under test.
        using var rig = Boot(3);
        var camera = IdleCameraController.Instance.m_Camera!;
        var cook = Works.GetWorker(station)!.Transform.Position;
        var pot = new System.Numerics.Vector3(Simmer.Art.RestaurantModel.WorkX[station], Simmer.Art.RestaurantModel.CounterTop + 0.1f, Simmer.Art.RestaurantModel.CounterZ);
        // The button rectangles are read right after this, so pending layout has to be applied
        // first.
        Canvas.ForceUpdateCanvases();
        var desk = Desks[station];
        var canvas = desk.SceneObject.GetComponentInParent<Canvas>()!.RootCanvas;
        foreach (var button in new[] { desk.m_RightBtn!, desk.m_ShowFoodBtn! })
        {
            var rect = UiSystem.ScreenRect(canvas, button.SceneObject.RectTransform!);
            foreach (var (what, at) in new[] { ("pot", pot), ("cook's chest", cook + new System.Numerics.Vector3(0, 1.1f, 0)), ("cook's head", cook + new System.Numerics.Vector3(0, 1.6f, 0)) })
            {
                // Projects the world point to the screen, where it can be compared with the
                // button's rectangle; the depth in Z plays no part.
                var seen = camera.WorldToScreenPoint(at);
                Assert.False(rect.Contains(new System.Numerics.Vector2(seen.X, seen.Y)), $"{button.SceneObject.Name} covers the {what} of station {station}: {rect} holds {seen}");
            }
        }
    }
}
