/*
 * Plays the achievement card on the entrance bar and the achievement popup through a headless
 * ScreenRig, with simulated taps and timed animation. A test sets up progress in the user record
 * or by unlocking stations, then claims and checks the balance, the level, the log events and the
 * widgets. The card walks through the guide list, while the popup shows one row per achievement
 * type; both claim against the same record, so a claim in the popup moves the card. OpenPopup taps
 * an entrance on the bar that ShowCard brings out, so tests call ShowCard first.
 */
using IdleGame;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace Simmer.Tests.Screens;

public class AchievementScreenTests
{
    private static IdleUserAchievementData Record => IdleUserDataController.Instance.GetAchievementData();
    /// <summary>
    /// The configuration's own list, not a copy: SetGuideList edits it in place and the card then
    /// reads the new order.
    /// </summary>
    private static List<int> GuideList => IdleDataConfigController.Instance.AchievementConfig.AchievementGuideDataConfig;
    private static IdleWorkController Works => IdleWorkController.Instance;

    // The entrance bar (and the card above it) shows once the first guides are done.
    private static IdleAchievementDialog ShowCard(ScreenRig rig)
    {
        IdleUserDataController.Instance.GetOtherData().AddGuideID(IdleUiEntranceView.BarGuideId);
        IdleUiEntranceView.Existing!.ShowBottom(0);
        rig.Player.RunFrame();
        return IdleUiEntranceView.Existing.SceneObject.GetComponentInChildren<IdleAchievementDialog>()!;
    }

    /// <summary>
    /// Replaces the entries the card walks through and puts the index back to the start. It does
    /// not touch a card already on screen.
    /// </summary>
    private static void SetGuideList(params int[] ids)
    {
        GuideList.Clear();
        GuideList.AddRange(ids);
        Record.AchievementGuideIndex = 0;
    }

    /// <summary>
    /// Runs 0.4 s after the tap so that the window is open before its view is fetched. Tests that
    /// need a row in a given state write the record before calling this.
    /// </summary>
    private static IdleAchievementView OpenPopup(ScreenRig rig)
    {
        rig.Tap(IdleUiEntranceView.Existing!.SceneObject.GetComponentInChildren<IdleAchievementEntrance>()!.m_BtnEntrance!);
        rig.Player.RunForReal(0.4);
        return IdleWindowManager.GetView(IdleViewNameConst.ACHIEVEMENT_VIEW)!.GetComponent<IdleAchievementView>()!;
    }

    /// <summary>
    /// Single makes a missing or doubled row fail the test. The search skips inactive objects, so
    /// the tab that holds the row must be the one on show.
    /// </summary>
    private static IdleAchievementItem Row(RectTransform? content, TypeOfAchievement type) =>
        content!.SceneObject.GetComponentsInChildren<IdleAchievementItem>().Single(r => r.Model!.AchievementModel.Type == type);

    [Fact]
    public void The_card_lights_up_at_its_target_pays_its_diamonds_once_and_brings_in_the_next_entry()
    {
        using var rig = new ScreenRig();
        var card = ShowCard(rig);
        // The first entry: two stations, five diamonds.
        Assert.Equal(10010, card.mCurModel!.Id);
        // One station is open from the start, so the entry stands at 1 of 2 and the bar is half
        // full.
        Assert.Equal(("1/2", "5", false), (card.mProgressText!.text, card.mRewardText!.text, card.mClaimBtn!.Interactable));
        Assert.Equal("Unlock 2 stations", card.mDescriptionText!.text);
        Assert.Equal(0.5f, card.mProgressImg!.FillAmount);

        Works.UnlockNewWork();
        Assert.Equal(("2/2", true), (card.mProgressText.text, card.mClaimBtn.Interactable));
        var diamonds = ScreenRig.Cash.GetDiamond();
        // The second tap lands while the card waits to slide out. The claim has already switched
        // the button off, so one reward and one event result.
        rig.Tap(card.mClaimBtn);
        rig.Tap(card.mClaimBtn);
        Assert.Equal(diamonds + 5, ScreenRig.Cash.GetDiamond());
        Assert.Equal(1, Record.GetAchievementLevel(TypeOfAchievement.UnlockStation));
        Assert.Equal(1, rig.Logged("collect_ingot"));
        Assert.False(card.mClaimBtn.Interactable);

        // 0.3 s on, the card slides out for 0.3 s; then the next entry comes and slides in.
        rig.Player.RunForReal(0.45);
        // 0.45 s is halfway through the slide-out, and the entry is swapped only after it. The
        // check at 0.75 s is past the 0.6 s of wait and slide.
        Assert.Equal(10010, card.mCurModel.Id);
        rig.Player.RunForReal(0.3);
        Assert.Equal(10040, card.mCurModel!.Id);
        rig.Player.RunForReal(2);
        var bar = IdleUiEntranceView.Existing!;
        Assert.Equal(bar.mAchievementShowAnchoredPos, bar.m_RTFBottomAchievement!.AnchoredPosition);
        // Checked again after the flight, since the icons must only show the reward, not pay it a
        // second time.
        Assert.Equal(diamonds + 5, ScreenRig.Cash.GetDiamond());
        // The diamonds flew to the HUD's counter, which ends on the balance.
        var hud = IdleWindowManager.GetView(IdleViewNameConst.CASH_VIEW)!.GetComponent<IdleCashView>()!;
        Assert.Equal(NumberUnit.MinifyFormat(diamonds + 5), hud.TxtDiamond!.Content);
    }

    /// <summary>
    /// Reaching the target and being allowed to claim are separate. The button lights up at three
    /// stations, but the claim pays only when the levels below are claimed. The recorded level goes
    /// from 0 to 1 by CompleteAchievement, then to 2 by the card.
    /// </summary>
    [Fact]
    public void An_entry_whose_lower_levels_are_not_claimed_pays_nothing_until_they_are()
    {
        using var rig = new ScreenRig();
        var card = ShowCard(rig);
        // The second station level first: it needs three stations, and the first level is not claimed.
        SetGuideList(10011, 10040);
        while (Works.GetCurrentUnlockWorkCount() < 3) Works.UnlockNewWork();
        // The list changed under the visible card, so the card has to be told to read it again.
        card.Refresh();
        Assert.Equal((10011, true), (card.mCurModel!.Id, card.mClaimBtn!.Interactable));
        var diamonds = ScreenRig.Cash.GetDiamond();

        rig.Tap(card.mClaimBtn);
        // One second is longer than the 0.6 s of wait and slide-out after an accepted claim, so a
        // card that had taken this one would show another entry by now.
        rig.Player.RunForReal(1);
        Assert.Equal(diamonds, ScreenRig.Cash.GetDiamond());
        Assert.Equal(0, Record.GetAchievementLevel(TypeOfAchievement.UnlockStation));
        Assert.Equal(10011, card.mCurModel!.Id);

        // Once the first level is claimed elsewhere, the card's own level pays.
        IdleAchievementController.Instance.CompleteAchievement(10010, TypeOfAchievement.UnlockStation, false);
        rig.Tap(card.mClaimBtn);
        // The balance was read before the first level was completed, so this sum also shows that
        // CompleteAchievement paid no diamonds for it here.
        Assert.Equal(diamonds + IdleAchievementController.GetModelData(10011).RewardCount, ScreenRig.Cash.GetDiamond());
        Assert.Equal(2, Record.GetAchievementLevel(TypeOfAchievement.UnlockStation));
    }

    /// <summary>
    /// With nothing to follow, the claimed card is removed instead of refilled. It is gone by 0.5
    /// s, sooner than the 0.6 s that a card with a successor takes to change its entry.
    /// </summary>
    [Fact]
    public void A_claim_of_the_last_entry_slides_the_card_out_for_good()
    {
        using var rig = new ScreenRig();
        var card = ShowCard(rig);
        // No Refresh is needed here: 10010 is already the entry on the card.
        SetGuideList(10010);
        Works.UnlockNewWork();
        rig.Tap(card.mClaimBtn!);
        rig.Player.RunForReal(0.2);
        Assert.True(card.IsAlive());
        rig.Player.RunForReal(0.3);
        Assert.False(card.IsAlive());
        Assert.False(IdleAchievementController.CanShowDialog());
    }

    /// <summary>
    /// The card follows a claim it did not make itself, without the pause that its own claim has.
    /// The 0.4 s run covers the slide-out of 0.3 s but would not cover wait plus slide, 0.6 s.
    /// </summary>
    [Fact]
    public void A_popup_claim_of_the_card_entry_moves_the_card_on_at_once()
    {
        using var rig = new ScreenRig();
        var card = ShowCard(rig);
        Works.UnlockNewWork();
        var popup = OpenPopup(rig);
        // The station achievement is in the restaurant list, and its row can be found only while
        // that tab is on show.
        rig.Tap(popup.m_ViewTabs!.m_TabDown!);
        var row = Row(popup.m_RTFRestaurantContent, TypeOfAchievement.UnlockStation);
        Assert.Equal(IdleAchievementItem.State.Reward, row.mState);
        rig.Tap(row.m_BtnGet!);
        // No 0.3 s wait: the slide-out starts now and the next entry is in after it.
        rig.Player.RunForReal(0.4);
        Assert.Equal(10040, card.mCurModel!.Id);
        Assert.Equal(1, Record.GetAchievementLevel(TypeOfAchievement.UnlockStation));
        // collect_ingot belongs to a claim on the card, so a claim in the popup leaves it at zero.
        Assert.Equal(0, rig.Logged("collect_ingot"));
    }

    [Fact]
    public void The_popup_opens_on_the_global_list_and_builds_each_tab_once()
    {
        using var rig = new ScreenRig();
        ShowCard(rig);
        rig.Hush();
        var popup = OpenPopup(rig);
        // Event names are matched exactly as logged, click_tab_gobal included. Opening the popup
        // counts as showing the global tab, so that event needs no tap.
        Assert.Equal([1, 1, 1], new[] { rig.Logged("achievements"), rig.Logged("show"), rig.Logged("click_tab_gobal") });
        var global = popup.m_RTFGlobalContent!;
        Assert.Equal([TypeOfAchievement.ServeCustomer, TypeOfAchievement.ManageRestaurant, TypeOfAchievement.TapDrum, TypeOfAchievement.TapTable],
            global.SceneObject.GetComponentsInChildren<IdleAchievementItem>().Select(r => r.Model!.AchievementModel.Type));
        // Both lists share one scroll area, so its content has to follow the shown tab, or
        // dragging would move the hidden list.
        Assert.Same(global, popup.m_ScrollRect!.Content);
        Assert.False(popup.m_RTFRestaurantContent!.SceneObject.ActiveSelf);

        rig.Tap(popup.m_ViewTabs!.m_TabDown!);
        var local = popup.m_RTFRestaurantContent.SceneObject.GetComponentsInChildren<IdleAchievementItem>();
        Assert.Equal(IdleAchievementController.Instance.LocalTypeDic.Count, local.Length);
        Assert.Equal((false, 1), (global.SceneObject.ActiveSelf, rig.Logged("click_tab_local")));
        // The global tab is hidden now and again at the comparison below, so its rows are found
        // only with includeInactive. Finding the same components after switching back and forth
        // shows that a tab is not rebuilt.
        var first = global.SceneObject.GetComponentsInChildren<IdleAchievementItem>(includeInactive: true);
        rig.Tap(popup.m_ViewTabs.m_TabUp!);
        rig.Tap(popup.m_ViewTabs.m_TabDown!);
        Assert.Equal(first, global.SceneObject.GetComponentsInChildren<IdleAchievementItem>(includeInactive: true));
        Assert.Equal(local, popup.m_RTFRestaurantContent.SceneObject.GetComponentsInChildren<IdleAchievementItem>());
        // Switching is logged at each tap although the rows are reused: two taps on the lower tab,
        // two events.
        Assert.Equal(2, rig.Logged("click_tab_local"));

        popup.CloseView();
        rig.Player.RunForReal(0.5);
        Assert.Equal(1, rig.Logged("close"));
    }

    [Fact]
    public void A_row_pays_its_level_turns_a_tier_coin_and_ends_complete_after_its_last_level()
    {
        using var rig = new ScreenRig();
        ShowCard(rig);
        // 60 customers reach the first level. Claims take nothing off the count, so the second
        // level then stands at 60 of 200, which is the fill of 0.3 checked below.
        Record.ServeCustomerCount = 60;
        var popup = OpenPopup(rig);
        var row = Row(popup.m_RTFGlobalContent, TypeOfAchievement.ServeCustomer);
        Assert.Equal(IdleAchievementItem.State.Reward, row.mState);
        // A claimable row shows the button in place of its progress bar.
        Assert.Equal(("Achievement_Item_Bg_Complete", true, false), (row.m_ImgBg!.Sprite!.Name, row.m_BtnGet!.SceneObject.ActiveSelf, row.m_SliderProgress!.ActiveSelf));
        var diamonds = ScreenRig.Cash.GetDiamond();

        rig.Tap(row.m_BtnGet);
        Assert.Equal(diamonds + 5, ScreenRig.Cash.GetDiamond());
        Assert.Equal(1, rig.Logged("click_get_ingot"));
        Assert.Equal(IdleAchievementItem.State.Normal, row.mState);
        Assert.Equal("<color=#9c3f1f>60</color>/200", row.m_TxtProgress!.Content);
        // Eight levels, eight coins: the first has turned.
        Assert.Equal(["Achievement_Coin_1", .. Enumerable.Repeat("Achievement_Coin_0", 7)], row.m_ImgCoins.Take(8).Select(c => c.Sprite!.Name));
        // The row has more coin images than this achievement has levels: the eighth (index 7) is
        // shown and the ninth is hidden.
        Assert.Equal([true, false], new[] { row.m_ImgCoins[7].SceneObject.ActiveSelf, row.m_ImgCoins[8].SceneObject.ActiveSelf });
        // The fill grows to its share over 0.3 s of game time.
        rig.Player.RunFor(0.5);
        Assert.Equal(0.3f, row.m_ProgressImg!.FillAmount, 3);

        // A served customer updates the row; one that reaches every level leaves it claimable level after level.
        Record.ServeCustomerCount = 2_000_000 - 1;
        // The controller's call adds the last customer, from 1,999,999 to 2,000,000, and updates
        // the open row; the line above only writes the record.
        IdleAchievementController.Instance.AddServeCustomerCount();
        Assert.Equal(IdleAchievementItem.State.Reward, row.mState);
        // Each tap claims one level: seven taps for levels 2 to 8, after the one claimed above.
        // The count already covers the later targets, so the button stays usable in between.
        for (var level = 2; level <= 8; level++) rig.Tap(row.m_BtnGet);
        Assert.Equal(IdleAchievementItem.State.Complete, row.mState);
        Assert.Equal((true, false, false), (row.m_ObjComplete!.ActiveSelf, row.m_ObjReward!.ActiveSelf, row.m_BtnGet.SceneObject.ActiveSelf));
        // The event marks the last level, not each claim, so eight claims give one line.
        Assert.Equal(1, rig.Lines.Count(l => l.EndsWith("key:complete, value:ServeCustomer", StringComparison.Ordinal)));
        Assert.All(row.m_ImgCoins.Take(8), c => Assert.Equal("Achievement_Coin_1", c.Sprite!.Name));
        rig.Player.RunForReal(2);
        Assert.Equal(NumberUnit.MinifyFormat(ScreenRig.Cash.GetDiamond()), popup.CashView!.TxtDiamond!.Content);
    }

    /// <summary>
    /// GetModelData hands out the shared configuration object, so the edit reaches the row built
    /// later and would also leak into other tests. The finally block therefore puts the reward of 5
    /// diamonds back, even after a failed assertion.
    /// </summary>
    [Fact]
    public void A_coin_reward_pays_coins_to_the_popup_counter_with_at_most_30_icons()
    {
        using var rig = new ScreenRig();
        ShowCard(rig);
        var drum = IdleAchievementController.GetModelData(17);
        drum.RewardType = TypeOfAchievementReward.Coin;
        drum.RewardCount = 45;
        Record.TapDrumCount = 20;
        try
        {
            var popup = OpenPopup(rig);
            var coins = ScreenRig.Cash.GetCoin();
            rig.Tap(Row(popup.m_RTFGlobalContent, TypeOfAchievement.TapDrum).m_BtnGet!);
            Assert.Equal(coins + 45, ScreenRig.Cash.GetCoin());
            Assert.Equal(0, rig.Logged("click_get_ingot"));
            // The 45 coins are in the balance at the tap, before the icons land. After 0.4 s the
            // icons are still in flight and can be counted: 30, not one per coin.
            rig.Player.RunForReal(0.4);
            Assert.Equal(30, IdleWindowManager.GetWindow(IdleWindowManager.PopUpWindowSortLayer).GetComponentsInChildren<CashFlyAnim>().Length);
        }
        finally
        {
            drum.RewardType = TypeOfAchievementReward.Diamond;
            drum.RewardCount = 5;
        }
    }
}
