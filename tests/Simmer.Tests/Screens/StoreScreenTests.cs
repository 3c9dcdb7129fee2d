/*
 * Plays through the store screen: its sections and tabs, bundles and packs paid for with rewarded
 * videos, instant cash for diamonds and the daily free diamonds. Tests start with ShowBar, because
 * the store's entrance button sits on the entrance bar, then open the store mostly through
 * OpenWith and read cards, balances and log lines. The saved record, the store controller and the
 * static IdleStoreView.ReadIncome are shared state, so a test sets them before the store opens,
 * when the cards take their amounts. Waits after taps let openings, scrolls and counters finish
 * before anything is compared.
 */
using IdleGame;
using IdleView;
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace Simmer.Tests.Screens;

public class StoreScreenTests
{
    private static IdleUserStoreData Record => IdleUserDataController.Instance.GetStoreData();
    private static IdleStoreController Store => IdleStoreController.Instance;
    private static long Now => TimeUtils.GetCurrentUTSeconds();

    /// <summary>
    /// Null while the store is not shown, which is how Close and the last test recognise a closed
    /// store.
    /// </summary>
    private static IdleStoreView? Open => IdleWindowManager.GetView(IdleViewNameConst.STORE_VIEW)?.GetComponent<IdleStoreView>();

    /// <summary>
    /// Records the bar's guide as done, then shows the bar and runs a frame so that its buttons can
    /// be tapped.
    /// </summary>
    private static void ShowBar(ScreenRig rig)
    {
        IdleUserDataController.Instance.GetOtherData().AddGuideID(IdleUiEntranceView.BarGuideId);
        IdleUiEntranceView.Existing!.ShowBottom(0);
        rig.Player.RunFrame();
    }

    private static IdleStoreEntrance Entrance => IdleUiEntranceView.Existing!.SceneObject.GetComponentInChildren<IdleStoreEntrance>()!;

    // Opens the store with a tap and waits out its opening and its move to a section.
    private static IdleStoreView OpenWith(ScreenRig rig, Component button)
    {
        rig.Tap(button);
        rig.Player.RunForReal(1.3);
        return Open!;
    }

    /// <summary>
    /// Asserts that the store is really gone, so a following OpenWith cannot pick up the old view.
    /// </summary>
    private static void Close(ScreenRig rig)
    {
        rig.Tap(Open!.m_BackBtn!);
        rig.Player.RunForReal(0.5);
        Assert.Null(Open);
    }

    /// <summary>
    /// The vertical offset of the scrolled content, compared with the controller's PosY constants
    /// to tell which section is in view.
    /// </summary>
    private static float ContentY(IdleStoreView store) => store.m_ContentTra!.Transform.LocalPosition.Y;

    /// <summary>
    /// Names of the tabs that carry the selected sprite. It returns them all, so that Single() in
    /// the tests fails both when no tab is lit and when two are.
    /// </summary>
    private static string[] Selected(IdleStoreView store) =>
        new[] { store.m_PackageBtn, store.m_DiamondBtn, store.m_CoinBtn, store.m_FreeRewardBtn }
            .Where(b => b!.GetComponent<Image>()!.Sprite!.Name == IdleStoreChangeTagState.SelectedSprite).Select(b => b!.SceneObject.Name).ToArray();

    /// <summary>
    /// Collects the cards below one section's container, in hierarchy order, so First() is the card
    /// listed first.
    /// </summary>
    private static T[] Cards<T>(Transform? container) where T : Component => container!.SceneObject.GetComponentsInChildren<T>();

    [Fact]
    public void The_store_opens_at_the_section_its_caller_asks_for_and_a_tab_scrolls_to_its_own()
    {
        using var rig = new ScreenRig();
        ShowBar(rig);
        var hud = IdleWindowManager.GetView(IdleViewNameConst.CASH_VIEW)!.GetComponent<IdleCashView>()!;

        // The daily reward is due: the HUD button opens at the daily card.
        Record.DailyFreeRewardTime = 0;
        // A due time of 0 lies in the past, so the reward counts as due and the entrance picks the
        // daily section.
        var store = OpenWith(rig, Entrance.m_EnterBtn!);
        Assert.Equal((IdleStoreController.FreeRewardPosY, "FreeRewardBtn"), (ContentY(store), Selected(store).Single()));
        Assert.Equal([1, 1], new[] { rig.Logged("shop"), rig.Logged("show") });
        Close(rig);
        Assert.Equal(1, rig.Logged("close"));

        // The add buttons of the cash display name their section themselves, whether or not the
        // daily reward is due.
        store = OpenWith(rig, hud.m_BtnCoinAdd!);
        Assert.Equal((IdleStoreController.CoinPosY, "CoinBtn"), (ContentY(store), Selected(store).Single()));
        Close(rig);
        store = OpenWith(rig, hud.m_BtnDiamondAdd!);
        Assert.Equal((IdleStoreController.DiamondPosY, "DiamondBtn"), (ContentY(store), Selected(store).Single()));
        Close(rig);

        // Not due, no flag: the bundles, their tab selected; pressing it again moves nothing.
        Record.DailyFreeRewardTime = Now + 600;
        store = OpenWith(rig, Entrance.m_EnterBtn!);
        Assert.Equal((IdleStoreController.PackagePosY, "PackageBtn"), (ContentY(store), Selected(store).Single()));
        rig.Tap(store.m_PackageBtn!);
        rig.Player.RunForReal(0.3);
        Assert.Equal(IdleStoreController.PackagePosY, ContentY(store));
        // The press is logged although the content has nowhere to go.
        Assert.Equal(1, rig.Logged("click_tab_pack"));
        rig.Tap(store.m_DiamondBtn!);
        rig.Player.RunForReal(1.2);
        Assert.Equal((IdleStoreController.DiamondPosY, "DiamondBtn"), (ContentY(store), Selected(store).Single()));
        // The spend-diamonds popup's way to the store scrolls an open store to its packs; there already, nothing moves.
        rig.Tap(store.m_FreeRewardBtn!);
        rig.Player.RunForReal(1.2);
        store.ManualMoveToDiamond();
        rig.Player.RunForReal(1.2);
        Assert.Equal((IdleStoreController.DiamondPosY, "DiamondBtn"), (ContentY(store), Selected(store).Single()));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_scroll_position_lights_the_tab_of_the_section_it_shows()
    {
        using var rig = new ScreenRig();
        ShowBar(rig);
        var store = OpenWith(rig, Entrance.m_EnterBtn!);
        // The pairs straddle the borders: up to 0.1 is the free reward, up to 0.33 the coins, up
        // to 0.75 the diamonds, and above that the bundles. A border value belongs to the lower
        // section.
        var cases = new (float Position, string Tab)[] { (0.1f, "FreeRewardBtn"), (0.11f, "CoinBtn"), (0.33f, "CoinBtn"), (0.34f, "DiamondBtn"), (0.75f, "DiamondBtn"), (0.76f, "PackageBtn") };
        foreach (var (position, tab) in cases)
        {
            // Raises the event by hand without moving the content, which tests the mapping from
            // position to tab alone.
            store.m_StoreScroll!.OnValueChanged.Invoke(new System.Numerics.Vector2(0, position));
            Assert.Equal(tab, Selected(store).Single());
        }
        // A drag to the end reports the position the view really has.
        store.m_StoreScroll!.VerticalNormalizedPosition = 0;
        rig.Player.RunFrame();
        Assert.Equal("FreeRewardBtn", Selected(store).Single());
    }

    [Fact]
    public void A_one_time_bundle_counts_rewarded_videos_and_its_last_one_pays_once_and_retires_it()
    {
        using var rig = new ScreenRig();
        ShowBar(rig);
        rig.ReadyVideos();
        // Set before the store opens, because the coin amounts are worked out from this income at
        // opening: the bundle's 18K is 1800 seconds at 10.
        IdleStoreView.ReadIncome = () => 10;
        var store = OpenWith(rig, Entrance.m_EnterBtn!);
        var card = Cards<IdleStorePackageItem>(store.m_PackageItemContentTra).First();
        Assert.Equal(("StarterPackage", "0/3", true), (card.mIapInfo!.sku, card.m_ProgressText!.Content, card.m_IsLimiteObj!.ActiveSelf));
        Assert.Equal(("100", "18K"), (card.m_DiamondCountText!.Content, card.m_CoinCountText!.Content));
        // Balances before the first video; the bundle must add to them only once, after the third.
        var (diamonds, coins) = (ScreenRig.Cash.GetDiamond(), ScreenRig.Cash.GetCoin());

        rig.WatchVideo(card.m_ClickBtn!);
        // The next video has to load before it can be watched, so the player runs until one is
        // ready, for 600 seconds at most.
        Assert.True(rig.Player.RunUntil(IdleAdsShowController.Instance.IsVideoReady, 600));
        // Uses the card's other button: both start a video and both count towards the same
        // progress.
        rig.WatchVideo(card.m_Click1Btn!);
        Assert.Equal(("2/3", 2f / 3), (card.m_ProgressText.Content, card.m_ProgressImg!.FillAmount));
        // Two of three videos are progress only; nothing has been paid so far.
        Assert.Equal((diamonds, coins), (ScreenRig.Cash.GetDiamond(), ScreenRig.Cash.GetCoin()));
        Assert.Equal(2, rig.Lines.Count(l => l.EndsWith("play_ad: position sp_starter", StringComparison.Ordinal)));

        Assert.True(rig.Player.RunUntil(IdleAdsShowController.Instance.IsVideoReady, 600));
        rig.WatchVideo(card.m_ClickBtn!);
        // The third video pays the whole bundle at once, 100 diamonds and 18000 coins.
        Assert.Equal((diamonds + 100, coins + 18000), (ScreenRig.Cash.GetDiamond(), ScreenRig.Cash.GetCoin()));
        Assert.Equal(1, rig.Lines.Count(l => l.EndsWith("key:buy, value:StarterPackage", StringComparison.Ordinal)));
        // The card is checked a frame after the payment, when its removal has taken effect.
        rig.Player.RunFrame();
        Assert.False(card.IsAlive());
        // The count stays at 3 in the record, unlike that of a repeatable pack, and the reopened
        // store below no longer lists the bundle.
        Assert.Equal(3, Record.WatchAdTimes["StarterPackage"]);
        // Gives the diamond counter at the top time to arrive at the new balance.
        rig.Player.RunForReal(2);
        Assert.Equal(NumberUnit.MinifyFormat(diamonds + 100), store.m_TopView!.m_DiamondText!.Content);

        Close(rig);
        store = OpenWith(rig, Entrance.m_EnterBtn!);
        Assert.Equal(["StarterPackageXL", "BoomingBusinessPackage"], Cards<IdleStorePackageItem>(store.m_PackageItemContentTra).Select(c => c.mIapInfo!.sku));
    }

    [Fact]
    public void A_repeatable_pack_starts_again_at_zero_and_a_video_without_reward_counts_nothing()
    {
        using var rig = new ScreenRig();
        ShowBar(rig);
        // Lowers the pack's price to one video before its card is built, so a single reward
        // completes it.
        Store.GetStoreDataModel("Diamond30")!.AdCount = 1;
        rig.ReadyVideos(fail: true);
        var store = OpenWith(rig, IdleWindowManager.GetView(IdleViewNameConst.CASH_VIEW)!.GetComponent<IdleCashView>()!.m_BtnDiamondAdd!);
        var card = Cards<IdleStoreDiamondItem>(store.m_DiamondItemContentTra).First();
        Assert.Equal(("Diamond30", "x30", "0/1"), (card.mIapInfo!.sku, card.m_Count!.Content, card.m_ProgressText!.Content));
        var diamonds = ScreenRig.Cash.GetDiamond();

        rig.WatchVideo(card.m_ClickBtn!);
        // A video that ends without reward must leave both the balance and the watch count as they
        // were.
        Assert.Equal((diamonds, 0), (ScreenRig.Cash.GetDiamond(), Store.GetItemWatchedAdTimes("Diamond30")));

        rig.ReadyVideos();
        rig.WatchVideo(card.m_ClickBtn!);
        // The count reads 0 rather than 1 after the payment: completing the pack resets it, and
        // the card stays for another round.
        Assert.Equal((diamonds + 30, 0, "0/1"), (ScreenRig.Cash.GetDiamond(), Store.GetItemWatchedAdTimes("Diamond30"), card.m_ProgressText.Content));
        Assert.True(card.IsAlive());
        Assert.Contains(rig.Lines, l => l.EndsWith("play_ad: position s_ingot_1", StringComparison.Ordinal));
    }

    [Fact]
    public void Instant_cash_buys_the_income_of_its_seconds_at_the_opening_rate_and_sends_the_short_to_the_packs()
    {
        using var rig = new ScreenRig();
        ShowBar(rig);
        IdleStoreView.ReadIncome = () => 10;
        var store = OpenWith(rig, IdleWindowManager.GetView(IdleViewNameConst.CASH_VIEW)!.GetComponent<IdleCashView>()!.m_BtnCoinAdd!);
        // Doubling the income after opening must not change the cards, which keep the rate of 10.
        IdleStoreView.ReadIncome = () => 20;
        var cards = Cards<IdleStoreCoinItem>(store.m_CoinItemContentTra);
        // At 10 coins a second, 18000 is 1800 seconds, 72000 is 7200 and 216000 is 21600. At the
        // new rate each amount would be double.
        Assert.Equal([(20d, 18_000d), (60d, 72_000d), (150d, 216_000d)], cards.Select(c => (c.mCost, c.mCount)));
        Assert.Equal(("x18K", "20"), (cards[0].m_CountTxt!.Content, cards[0].m_CostTxt!.Content));
        // Sets the balance to exactly 25 by adding the difference: enough for the first card at
        // 20, and the 5 left over are too few for the second at 60.
        ScreenRig.Cash.ChangeDiamond(true, 25 - ScreenRig.Cash.GetDiamond());
        var coins = ScreenRig.Cash.GetCoin();

        rig.Tap(cards[0].m_ClickBtn!);
        rig.Player.RunForReal(0.5);
        // The card itself spends nothing; it opens this popup, and the purchase happens on its
        // confirm button.
        var confirm = IdleWindowManager.GetView(IdleViewNameConst.COST_DIAMOND_VIEW)!.GetComponent<IdleCostDiamondView>()!;
        Assert.Equal(("x18K", "20", "Buy", "Instant Cash"), (confirm.m_TxtCoin!.Content, confirm.m_TxtDiamond!.Content, confirm.m_TxtConfirm!.Content, confirm.m_TxtTitle!.Content));
        rig.Tap(confirm.m_BtnConfirm!);
        Assert.Equal((5d, coins + 18_000), (ScreenRig.Cash.GetDiamond(), ScreenRig.Cash.GetCoin()));
        Assert.Equal(1, rig.Lines.Count(l => l.EndsWith("key:buy, value:30mInstantCash", StringComparison.Ordinal)));
        rig.Player.RunForReal(2);

        // Too few diamonds: the confirm leads to the diamond packs and spends nothing.
        rig.Tap(cards[1].m_Click1Btn!);
        rig.Player.RunForReal(0.5);
        confirm = IdleWindowManager.GetView(IdleViewNameConst.COST_DIAMOND_VIEW)!.GetComponent<IdleCostDiamondView>()!;
        rig.Tap(confirm.m_BtnConfirm!);
        rig.Player.RunForReal(1.5);
        // Same balances as after the first purchase, so the refused one took no diamonds and gave
        // no coins.
        Assert.Equal((5d, coins + 18_000), (ScreenRig.Cash.GetDiamond(), ScreenRig.Cash.GetCoin()));
        Assert.Equal((IdleStoreController.DiamondPosY, "DiamondBtn"), (ContentY(store), Selected(store).Single()));
    }

    [Fact]
    public void The_daily_diamonds_pay_once_when_due_and_the_hud_button_counts_down_their_cool_down()
    {
        using var rig = new ScreenRig();
        ShowBar(rig);
        rig.ReadyVideos();
        Record.DailyFreeRewardTime = 0;
        var store = OpenWith(rig, Entrance.m_EnterBtn!);
        var card = Cards<IdleStoreFreeRewardItem>(store.m_FreeRewardItemContentTra).Single();
        // While due, the card shows its take button and a full progress bar, and hides the video
        // button and the time.
        Assert.Equal((true, false, false, 1f), (card.m_BtnGet!.SceneObject.ActiveSelf, card.m_BtnAds!.SceneObject.ActiveSelf, card.m_TMPTime!.SceneObject.ActiveSelf, card.m_ImgProgress!.FillAmount));
        Assert.Equal("x20", card.m_TMPReward!.Content);
        var diamonds = ScreenRig.Cash.GetDiamond();

        rig.Tap(card.m_BtnGet);
        var interval = Store.GetFreeRewardInterval();
        var next = Record.DailyFreeRewardTime;
        // Taking the reward sets the next due time one interval after the present.
        Assert.Equal((diamonds + 20, Now + interval), (ScreenRig.Cash.GetDiamond(), next));
        Assert.Equal((false, true), (card.m_BtnGet.SceneObject.ActiveSelf, card.m_BtnAds.SceneObject.ActiveSelf));
        Assert.Equal(NumberUnit.TimeFormat(interval, true), card.m_TMPTime.Content);
        // The HUD button counts down once a second and the card follows.
        rig.Player.RunForReal(1.05);
        // Worked out from the record instead of a fixed number of seconds, so it holds however
        // many ticks the wait contained.
        Assert.Equal(NumberUnit.TimeFormat(Record.DailyFreeRewardTime - Now, true), card.m_TMPTime.Content);
        Assert.NotEqual(NumberUnit.TimeFormat(interval, true), card.m_TMPTime.Content);

        // A video brings it 1800 s closer; once that reaches the present the card offers the reward at once
        // and the next tick finishes the count-down.
        rig.WatchVideo(card.m_BtnAds);
        Assert.Equal(next - 1800, Record.DailyFreeRewardTime);
        // Places the due time exactly one video away: the 1800 seconds it takes off bring it to
        // the present.
        Record.DailyFreeRewardTime = Now + 1800;
        var finished = 0;
        // Counts how often the finish event is raised; the tick after the video must raise it
        // once.
        Store.OnFreeRewardFinish += () => finished++;
        Assert.True(rig.Player.RunUntil(IdleAdsShowController.Instance.IsVideoReady, 600));
        rig.WatchVideo(card.m_BtnAds);
        Assert.Equal((true, false), (card.m_BtnGet.SceneObject.ActiveSelf, card.m_BtnAds.SceneObject.ActiveSelf));
        rig.Player.RunForReal(1.1);
        Assert.Equal(1, finished);
        // One direct take and two videos make three log entries over the two keys together; how
        // they divide is left open.
        Assert.Equal(3, rig.Logged("click_FreeIngotDaily") + rig.Logged("FreeIngotDaily"));

        // A take button still showing after the reward was taken elsewhere pays nothing.
        Store.GetFreeReward();
        // Read after the reward was taken through the controller, so that payment is not mistaken
        // for one made by the tap.
        diamonds = ScreenRig.Cash.GetDiamond();
        rig.Tap(card.m_BtnGet);
        Assert.Equal(diamonds, ScreenRig.Cash.GetDiamond());
        Assert.False(card.m_BtnGet.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_listed_pack_without_a_store_row_is_left_out_with_a_log_line()
    {
        using var rig = new ScreenRig();
        ShowBar(rig);
        // Removed before the store opens, because the cards are built from the rows at opening.
        IdleDataConfigController.Instance.StoreDataConfig.Remove("StarterPackageXL");
        var store = OpenWith(rig, Entrance.m_EnterBtn!);
        Assert.Equal(["StarterPackage", "BoomingBusinessPackage"], Cards<IdleStorePackageItem>(store.m_PackageItemContentTra).Select(c => c.mIapInfo!.sku));
        Assert.Contains(rig.Lines, l => l.Contains("StarterPackageXL has a purchase product but no store row", StringComparison.Ordinal));
        // The missing row is reported as a plain log line and must not count as an error.
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_store_closed_while_it_scrolls_ends_its_move_quietly()
    {
        using var rig = new ScreenRig();
        ShowBar(rig);
        // Opened directly instead of through OpenWith, whose wait would let the move finish before
        // the store is closed.
        var store = IdleWindowManager.ShowPopupView(IdleViewNameConst.STORE_VIEW, true)!.GetComponent<IdleStoreView>()!;
        store.MoveToFreeReward();
        rig.Player.RunForReal(0.2);
        rig.Tap(store.m_BackBtn!);
        // Runs well past the time the move needs, so a step still working on the closed store
        // would show up in the errors.
        rig.Player.RunForReal(1.5);
        Assert.Null(Open);
        Assert.Empty(rig.Errors);
    }
}
