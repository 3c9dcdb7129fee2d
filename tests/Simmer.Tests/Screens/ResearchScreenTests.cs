using IdleGame;
using IdleView;
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Foundation;
using Simmer.Sdk.Ads;
using Simmer.Tests.Ads;
using Simmer.Tests.Foundation;

namespace Simmer.Tests.Screens;

public class ResearchScreenTests
{
    private static IdleFoodController Foods => IdleFoodController.Instance;
    private static IdleUserFoodData Food => IdleUserDataController.Instance.GetFoodData();
    private static long Now => TimeUtils.GetCurrentUTSeconds();

    private static void SetCoins(double coins) => ScreenRig.Cash.ChangeCoin(true, coins - ScreenRig.Cash.GetCoin());

    private static void SetDiamonds(double diamonds) => ScreenRig.Cash.ChangeDiamond(true, diamonds - ScreenRig.Cash.GetDiamond());

    // The list opens from its HUD entrance, once the entrance bar shows.
    private static IReadOnlyList<IdleResearchItem> OpenList(ScreenRig rig)
    {
        IdleUserDataController.Instance.GetOtherData().AddGuideID(IdleUiEntranceView.BarGuideId);
        IdleUiEntranceView.Existing!.ShowBottom(0);
        rig.Hush();
        rig.Tap(IdleUiEntranceView.Existing.SceneObject.GetComponentInChildren<IdleResearchEntrance>()!.m_EnterBtn!);
        Assert.True(ScreenRig.Playing(IdleSoundsController.PopupSound));
        rig.Player.RunForReal(0.4);
        return IdleWindowManager.GetView(IdleViewNameConst.RESEARCH_LIST_VIEW)!.GetComponentInChildren<IdleResearch>()!.mResearchItems;
    }

    private static IdleResearchView? Popup => IdleWindowManager.GetView(IdleViewNameConst.RESEARCH_VIEW)?.GetComponent<IdleResearchView>();

    private static IdleResearchView OpenPopup(ScreenRig rig, IReadOnlyList<IdleResearchItem> rows, TypeOfFood type)
    {
        rig.Tap(rows[(int)type - 1].m_ShowBtn!);
        rig.Player.RunForReal(0.4);
        return Popup!;
    }

    private static void Unlock(TypeOfFood type, int level)
    {
        Food.AddNewFoodType(type);
        for (var i = Food.GetFoodLevel(type); i < level; i++) Food.AddFoodLevel(type);
    }

    private static int FullDiamonds(TypeOfFood type) => Foods.GetResearchDiamondCount(type, Food.GetFoodLevel(type));

    private static int ResearchSeconds(TypeOfFood type) => Foods.GetFoodResearchTime(type, Food.GetFoodLevel(type));

    [Fact]
    public void A_locked_dish_unlocks_from_its_row_for_its_price_only_when_affordable_and_in_any_order()
    {
        using var rig = new ScreenRig();
        var rows = OpenList(rig);
        var row = rows[2];
        var price = Foods.GetUnlockFoodPrice(TypeOfFood.Food3, 0);
        SetCoins(price - 1);
        Assert.Equal((true, false), (row.m_LockObj!.ActiveSelf, row.m_UnlockObj!.ActiveSelf));
        Assert.Equal(IdleResearchItem.UnableBtnSprite, row.m_BtnImg!.Sprite!.Name);
        Assert.Equal("CN SDF 666060", row.m_ResearchPriceText!.FontMaterial!.Name);
        Assert.Equal(NumberUnit.MinifyFormat(price), row.m_ResearchPriceText.Content);
        rig.Hush();
        rig.Tap(row.m_ShowBtn!);
        Assert.False(Foods.IsUnlockFood(TypeOfFood.Food3));
        Assert.Equal(price - 1, ScreenRig.Cash.GetCoin());
        Assert.False(ScreenRig.Playing(IdleSoundsController.UnlockFoodSound));
        Assert.Equal(0, rig.Logged("unlock_dish_3"));

        // The balance reaches the price: the row turns normal at once, and a tap unlocks it past the locked second dish.
        SetCoins(price + 5);
        Assert.Equal(IdleResearchItem.NormalBtnSprite, row.m_BtnImg.Sprite!.Name);
        Assert.Equal("CN SDF 502A14", row.m_ResearchPriceText.FontMaterial!.Name);
        rig.Tap(row.m_ShowBtn!);
        Assert.Equal([TypeOfFood.Food1, TypeOfFood.Food3], Food.GetUnlockFoodTypeList());
        Assert.Equal(5, ScreenRig.Cash.GetCoin());
        Assert.True(ScreenRig.Playing(IdleSoundsController.UnlockFoodSound));
        Assert.Equal(1, rig.Logged("unlock_dish_3"));
        Assert.Equal((false, true), (row.m_LockObj.ActiveSelf, row.m_UnlockObj.ActiveSelf));
        Assert.Equal("Food3", row.m_FoodIconImg!.Sprite!.Name);
        Assert.Equal(Foods.GetFoodBgColor(TypeOfFood.Food3), row.m_FoodBgImg!.Color);
        Assert.Equal(NumberUnit.MinifyFormat(Foods.GetFoodResearchPrice(TypeOfFood.Food3, 0)), row.m_ResearchPriceText.Content);
        Assert.NotNull(row.SceneObject.Transform.Find(IdleResearchItem.UnlockParticle + "(Clone)") ?? row.SceneObject.Transform.Find(IdleResearchItem.UnlockParticle));
        Assert.True(rows[1].m_LockObj!.ActiveSelf);
        // The income order goes over the dishes unlocked, not over dish numbers 1 to n.
        Assert.Equal([TypeOfFood.Food1, TypeOfFood.Food3], Foods.GetFoodIncomeSortList().Order());

        // Pressed again, the now unlocked row opens its research popup and spends nothing.
        rig.Tap(row.m_ShowBtn!);
        rig.Player.RunForReal(0.4);
        Assert.Equal(TypeOfFood.Food3, Popup!.mCurType);
        Assert.Equal(5, ScreenRig.Cash.GetCoin());
        Assert.Equal(1, rig.Logged("research_dish_3"));
    }

    [Fact]
    public void A_research_starts_for_its_price_counts_down_on_the_clock_and_its_end_raises_the_dish_while_the_popup_is_open()
    {
        using var rig = new ScreenRig();
        var rows = OpenList(rig);
        var price = Foods.GetFoodResearchPrice(TypeOfFood.Food1, 0);
        var total = ResearchSeconds(TypeOfFood.Food1);
        var full = FullDiamonds(TypeOfFood.Food1);
        SetCoins(price);
        var popup = OpenPopup(rig, rows, TypeOfFood.Food1);
        Assert.Equal(IdleResearchView.State.CanResearch, popup.mState);
        Assert.True(popup.m_ResearchBtn!.IsInteractable());
        Assert.False(popup.m_ResearchingObj!.ActiveSelf);
        Assert.Equal(NumberUnit.TimeFormat(total), popup.m_ResearchTimeText!.Content);
        Assert.Equal(NumberUnit.MinifyFormat(price), popup.m_ResearchPriceText!.text);
        Assert.Equal(NumberUnit.MinifyFormat(Foods.GetFoodBaseValue(TypeOfFood.Food1, 1)), popup.m_FoodNewValueText!.Content);
        Assert.Equal(1, rig.Logged("research_dish_1"));

        rig.Tap(popup.m_ResearchBtn);
        var end = Now + total;
        Assert.Equal(0, ScreenRig.Cash.GetCoin());
        Assert.Equal((TypeOfFood.Food1, end), (Food.GetResearchingFoodType(), Food.GetResearchingEndTime()));
        Assert.Equal(IdleResearchView.State.Researching, popup.mState);
        Assert.Equal((true, false), (popup.m_ResearchingObj.ActiveSelf, popup.m_ResearchBtn.SceneObject.ActiveSelf));
        Assert.Equal(NumberUnit.TimeFormat(total, false), rows[0].m_ResearchPriceText!.Content);
        Assert.Equal(full.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.m_DiamondPriceText!.Content);
        Assert.Equal(1, rig.Logged("click_research"));

        // Half the time left asks for half the diamonds (rounded up); the last second for one.
        foreach (var (left, diamonds) in new[] { (total / 2, (int)Math.Ceiling(full / 2.0)), (1, 1) })
        {
            rig.Player.Clock.Set(DateTimeOffset.FromUnixTimeSeconds(end - left).UtcDateTime);
            rig.Player.RunForReal(1.05);
            // The last tick came within the second before now.
            Assert.Contains(popup.m_ResearchTimeText.Content, new[] { end - Now, end - Now + 1 }.Select(s => NumberUnit.TimeFormat(s, false)));
            Assert.Equal(popup.m_ResearchTimeText.Content, rows[0].m_ResearchPriceText!.Content);
            Assert.Equal(diamonds, popup.mDiamondPrice);
        }

        rig.Player.RunForReal(1.05);
        Assert.Equal(1, Food.GetFoodLevel(TypeOfFood.Food1));
        Assert.False(Foods.IsResearching());
        Assert.Equal(1, rig.Lines.Count(l => l.EndsWith("upgrade_dish, key:dish, value:1", StringComparison.Ordinal)));
        Assert.Equal(IdleResearchView.State.CanResearch, popup.mState);
        Assert.Equal((false, true), (popup.m_ResearchingObj.ActiveSelf, popup.m_ResearchBtn.SceneObject.ActiveSelf));
        Assert.Equal(NumberUnit.MinifyFormat(Foods.GetFoodResearchPrice(TypeOfFood.Food1, 1)), popup.m_ResearchPriceText.text);
        Assert.Equal(NumberUnit.TimeFormat(Foods.GetFoodResearchTime(TypeOfFood.Food1, 1)), popup.m_ResearchTimeText.Content);
        Assert.Equal([true, false, false, false, false], popup.m_StarsImg.Select(s => s.ActiveSelf));
        Assert.Equal([true, false, false, false, false], rows[0].m_StarObjs.Select(s => s.ActiveSelf));
        Assert.Equal(NumberUnit.MinifyFormat(Foods.GetFoodResearchPrice(TypeOfFood.Food1, 1)), rows[0].m_ResearchPriceText!.Content);
    }

    [Fact]
    public void Diamonds_finish_a_research_once_when_pressed_twice_and_a_confirm_left_open_past_its_end_charges_nothing()
    {
        using var rig = new ScreenRig();
        SetDiamonds(1000);
        var rows = OpenList(rig);
        Foods.StartResearch(TypeOfFood.Food1, 0);
        var popup = OpenPopup(rig, rows, TypeOfFood.Food1);
        var price = popup.mDiamondPrice;
        Assert.Equal(FullDiamonds(TypeOfFood.Food1), price);
        rig.Tap(popup.m_DiamondBtn!);
        rig.Player.RunForReal(0.4);
        var confirm = IdleWindowManager.GetView(IdleViewNameConst.COST_DIAMOND_VIEW)!.GetComponent<IdleCostDiamondView>()!;
        Assert.Equal(NumberUnit.MinifyFormat(price), confirm.m_TxtDiamond!.Content);
        rig.Tap(confirm.m_BtnConfirm!);
        rig.Tap(confirm.m_BtnConfirm!);
        Assert.Equal(1000 - price, ScreenRig.Cash.GetDiamond());
        Assert.Equal(1, Food.GetFoodLevel(TypeOfFood.Food1));
        Assert.False(Foods.IsResearching());
        Assert.Equal(IdleResearchView.State.CanResearch, popup.mState);
        Assert.Equal(1, rig.Logged("click_skip_by_ingot"));
        rig.Player.RunForReal(0.5);

        // The next level's research ends by the clock while its confirm waits: the late confirm spends nothing.
        SetCoins(Foods.GetFoodResearchPrice(TypeOfFood.Food1, 1));
        rig.Tap(popup.m_ResearchBtn!);
        rig.Player.RunForReal(1.05);
        rig.Tap(popup.m_DiamondBtn!);
        rig.Player.RunForReal(0.4);
        confirm = IdleWindowManager.GetView(IdleViewNameConst.COST_DIAMOND_VIEW)!.GetComponent<IdleCostDiamondView>()!;
        rig.Player.Clock.Advance(TimeSpan.FromSeconds(ResearchSeconds(TypeOfFood.Food1) + 1));
        rig.Player.RunForReal(1.05);
        Assert.Equal(2, Food.GetFoodLevel(TypeOfFood.Food1));
        rig.Tap(confirm.m_BtnConfirm!);
        rig.Player.RunForReal(1.05);
        Assert.Equal(1000 - price, ScreenRig.Cash.GetDiamond());
        Assert.Equal(2, Food.GetFoodLevel(TypeOfFood.Food1));
        Assert.False(Foods.IsResearching());
    }

    [Fact]
    public void A_rewarded_video_takes_its_time_off_the_research_and_one_that_takes_more_than_is_left_ends_it_at_the_next_tick()
    {
        using var rig = new ScreenRig();
        rig.ReadyVideos();
        var rows = OpenList(rig);
        Foods.StartResearch(TypeOfFood.Food1, 0);
        var popup = OpenPopup(rig, rows, TypeOfFood.Food1);
        var cut = Foods.GetFoodAdReduceTime(TypeOfFood.Food1, 0);
        var end = Food.GetResearchingEndTime();
        rig.WatchVideo(popup.m_VideoBtn!);
        Assert.Equal(end - cut, Food.GetResearchingEndTime());
        Assert.Equal(1, rig.Logged("click_skip_by_video"));
        Assert.Contains(rig.Lines, l => l.Contains("Behaviour play_ad: position research_dish_boost", StringComparison.Ordinal));

        rig.Player.Clock.Set(DateTimeOffset.FromUnixTimeSeconds(Food.GetResearchingEndTime() - cut / 2).UtcDateTime);
        Assert.True(rig.Player.RunUntil(() => IdleAdsShowController.Instance.IsVideoReady(), 600));
        rig.WatchVideo(popup.m_VideoBtn!);
        rig.Player.RunForReal(1.05);
        Assert.Equal(1, Food.GetFoodLevel(TypeOfFood.Food1));
        Assert.False(Foods.IsResearching());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_video_changes_nothing_when_it_does_not_reward_or_its_research_ended_meanwhile(bool endsMeanwhile)
    {
        using var rig = new ScreenRig();
        rig.ReadyVideos(fail: !endsMeanwhile);
        var rows = OpenList(rig);
        Foods.StartResearch(TypeOfFood.Food1, 0);
        var popup = OpenPopup(rig, rows, TypeOfFood.Food1);
        var end = Food.GetResearchingEndTime();
        rig.WatchVideo(popup.m_VideoBtn!, endsMeanwhile ? Foods.FinishResearch : null);
        if (endsMeanwhile)
        {
            // No research is left behind: a lowered end time would be a research of no dish.
            Assert.Equal((0L, TypeOfFood.None), (Food.GetResearchingEndTime(), Food.GetResearchingFoodType()));
            Assert.False(Foods.IsResearching());
        }
        else Assert.Equal(end, Food.GetResearchingEndTime());
        Assert.DoesNotContain(rig.Lines, l => l.Contains("play_ad", StringComparison.Ordinal));
    }

    [Fact]
    public void Another_dishes_popup_cannot_research_while_one_runs_and_can_once_it_ends()
    {
        using var rig = new ScreenRig();
        Unlock(TypeOfFood.Food3, 0);
        var rows = OpenList(rig);
        Foods.StartResearch(TypeOfFood.Food1, 0);
        SetCoins(Foods.GetFoodResearchPrice(TypeOfFood.Food3, 0) * 2);
        var popup = OpenPopup(rig, rows, TypeOfFood.Food3);
        Assert.Equal(IdleResearchView.State.CannotResearching, popup.mState);
        Assert.False(popup.m_ResearchingObj!.ActiveSelf);
        Assert.True(popup.m_ResearchBtn!.SceneObject.ActiveSelf);
        Assert.False(popup.m_ResearchBtn.IsInteractable());
        Assert.Equal("UI_Gray", popup.m_ResearchBtn.GetComponent<Simmer.Engine.UI.Image>()!.Material!.Name);
        var coins = ScreenRig.Cash.GetCoin();
        rig.Tap(popup.m_ResearchBtn);
        Assert.Equal((coins, TypeOfFood.Food1), (ScreenRig.Cash.GetCoin(), Food.GetResearchingFoodType()));

        rig.Player.Clock.Advance(TimeSpan.FromSeconds(ResearchSeconds(TypeOfFood.Food1) + 1));
        rig.Player.RunForReal(1.05);
        Assert.Equal(IdleResearchView.State.CanResearch, popup.mState);
        Assert.True(popup.m_ResearchBtn.IsInteractable());
        Assert.Null(popup.m_ResearchBtn.GetComponent<Simmer.Engine.UI.Image>()!.Material);
        rig.Tap(popup.m_ResearchBtn);
        Assert.Equal(TypeOfFood.Food3, Food.GetResearchingFoodType());
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(100_000, false)]
    public void After_a_restart_mid_research_the_list_counts_on_or_finishes_a_research_whose_end_passed(int secondsAway, bool stillRunning)
    {
        using var folder = new TempFolder();
        var start = new DateTime(2026, 5, 1, 9, 0, 0);
        long end;
        using (var first = new ScreenRig(folder: folder, start: start))
        {
            Foods.StartResearch(TypeOfFood.Food1, 0);
            end = Food.GetResearchingEndTime();
            first.Player.Quit();
        }
        Assert.True(ResearchSeconds(TypeOfFood.Food1) > secondsAway == stillRunning);

        using var rig = new ScreenRig(folder: folder, start: start.AddSeconds(secondsAway));
        rig.CollectOfflineEarnings();
        Assert.Equal(end, Food.GetResearchingEndTime());
        var rows = OpenList(rig);
        if (!stillRunning)
        {
            Assert.Equal(1, Food.GetFoodLevel(TypeOfFood.Food1));
            Assert.False(Foods.IsResearching());
            return;
        }
        var popup = OpenPopup(rig, rows, TypeOfFood.Food1);
        Assert.Equal(IdleResearchView.State.Researching, popup.mState);
        Assert.Contains(popup.m_ResearchTimeText!.Content, new[] { end - Now, end - Now + 1 }.Select(s => NumberUnit.TimeFormat(s, false)));
        Assert.Equal(popup.m_ResearchTimeText.Content, rows[0].m_ResearchPriceText!.Content);
    }

    [Fact]
    public void A_dish_at_its_last_level_shows_its_max_marker_and_the_max_layout_and_a_card_shows_its_bonus()
    {
        using var rig = new ScreenRig();
        Unlock(TypeOfFood.Food2, IdleFoodController.MaxFoodLevel);
        var cards = IdleCardController.Instance;
        var cardId = cards.GetAdditionCardID(TypeOfFood.Food2);
        Assert.True(cardId > 0, "the dish has a card");
        var rows = OpenList(rig);
        var row = rows[1];
        Assert.False(row.m_ObjAddition!.ActiveSelf);
        Assert.Equal((false, true), (row.m_BtnImg!.SceneObject.ActiveSelf, row.m_MaxLevelObj!.ActiveSelf));
        Assert.All(row.m_StarObjs, s => Assert.True(s.ActiveSelf));

        var model = cards.GetInViewCardModel(cardId)!;
        for (var i = 0; i < model.UnlockCurCount; i++) cards.AddCardCount(cardId);
        cards.UpgradeCard(IdleUserDataController.Instance.GetRestaurantData().CurRestaurantIndex, cardId);
        Assert.True(row.m_ObjAddition.ActiveSelf);
        Assert.Equal("+" + NumberUnit.PercentageFormat(cards.GetFoodAdditionValue(TypeOfFood.Food2) - 1), row.m_TxtAddition!.Content);
        Assert.Equal("Card_Cooker_Icon" + cardId, row.m_ImgCooker!.Sprite!.Name);
        Assert.Equal(IdleCardViewHelper.BgFrameColors[0], row.m_ParticleSystem!.StartColor.Min);

        var popup = OpenPopup(rig, rows, TypeOfFood.Food2);
        Assert.Equal(IdleResearchView.MaxFrameSize, popup.m_FrameTra!.SizeDelta);
        Assert.Equal((true, false, false, false), (popup.m_MaxLevelObj!.ActiveSelf, popup.m_ResearchBtn!.SceneObject.ActiveSelf,
            popup.m_ResearchingObj!.ActiveSelf, popup.m_ResearchTimeObj!.ActiveSelf));
        popup.CloseView();
        rig.Player.RunForReal(0.5);
        Assert.Equal(1, rig.Lines.Count(l => l.EndsWith("ui_research_dish, key:dish_2, value:close", StringComparison.Ordinal)));
    }
}
