/*
 * Drives the chest card popup, its HUD entrance and the chest opening through taps and simulated
 * time, then compares the widgets with the saved record and the controllers behind them. Tests
 * that need certain cards write levels and copies into the save with SetCard, and Open then has
 * the card controller read them before the popup is shown, so that order matters. Further taps
 * lead from a chest row to the opening view, whose steps are checked at fixed moments. A second
 * class fills the same screens with varied data in three languages and looks for overflowing text.
 */
using IdleGame;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace Simmer.Tests.Screens;

public class ChestCardScreenTests
{
    /// <summary>
    /// Chest ids, not TypeOfChest values. Two rows are of the diamond type, so a lookup by type
    /// would be ambiguous; Diamond here means the row with id 3.
    /// </summary>
    private const int Free = 1, Coin = 2, Diamond = 3;

    private static IdleCardController Cards => IdleCardController.Instance;
    private static IdleUserChestCardData Record => IdleUserDataController.Instance.GetChestCardData();
    /// <summary>
    /// The config rows of one card, indexed by its current level: row 0 holds the copies needed to
    /// go from level 0 to 1. The number of rows is therefore the top level.
    /// </summary>
    private static List<IdleCardModel> Rows(int cardId) => IdleDataConfigController.Instance.CardsDataConfig[cardId];

    /// <summary>
    /// Changes only the saved record. The card controller works from what it read in Init, so call
    /// this before Open. The card must already have an entry in the dictionary.
    /// </summary>
    private static void SetCard(int cardId, int level, int copies)
    {
        (Record.CardSavedDic[cardId].CardLevel, Record.CardSavedDic[cardId].CardCount) = (level, copies);
    }

    /// <summary>Opens the popup; with <paramref name="init"/> the card controller first reads the cards set by the test.</summary>
    private static IdleChestCardView Open(ScreenRig rig, bool chests = false, bool init = true)
    {
        // Passing init as false keeps the controller as an earlier popup left it, filters
        // included.
        if (init) Cards.Init();
        var view = IdleWindowManager.ShowPopupView(IdleViewNameConst.CHEST_CARD_VIEW, true)!.GetComponent<IdleChestCardView>()!;
        rig.Player.RunForReal(0.4);
        if (chests)
        {
            rig.Tap(view.m_ViewTabs!.m_TabDown!);
            rig.Player.RunFrame();
        }
        return view;
    }

    /// <summary>The popup's analytics values in order.</summary>
    private static List<string> Events(ScreenRig rig) => rig.Lines
        .Where(l => l.StartsWith("EventLogger: ui_legendary_cooke,", StringComparison.Ordinal))
        .Select(l => l[(l.LastIndexOf("value:", StringComparison.Ordinal) + 6)..]).ToList();

    /// <summary>
    /// Single throws when the id is missing or doubled. Cards hidden by a filter stay in the list,
    /// so they are found as well.
    /// </summary>
    private static IdleCardItem CardOf(IdleChestCardView view, int cardId) => view.Cards.Single(c => c.Model!.CardId == cardId);

    private static IdleChestItem Row(IdleChestCardView view, int chestId) => view.ChestItems.Single(r => r.Model!.ChestId == chestId);

    /// <summary>
    /// Looked up afresh at each read and null when no opening is shown, which is how the tests tell
    /// that it has closed.
    /// </summary>
    private static IdleChestOpenView? OpenView => IdleWindowManager.GetView(IdleViewNameConst.CHEST_OPEN_VIEW)?.GetComponent<IdleChestOpenView>();

    [Fact]
    public void The_popup_opens_on_the_card_grid_with_a_card_per_entry_and_a_row_per_chest()
    {
        using var rig = new ScreenRig();
        Cards.Init();
        // Invokes the handler directly instead of tapping, then expects both "show" and the
        // collections tab event: the popup reports its first tab although nobody pressed it.
        UnityFind<IdleChestCardEntrance>().m_EnterBtn!.OnClick.Invoke();
        rig.Player.RunForReal(0.4);
        var view = IdleWindowManager.GetView(IdleViewNameConst.CHEST_CARD_VIEW)!.GetComponent<IdleChestCardView>()!;
        Assert.Equal(1, rig.Logged("legendary_cooker"));
        Assert.Equal(["show", "click_tab_collections"], Events(rig));
        Assert.Equal(Cards.CardListInView.Select(c => c.CardId), view.Cards.Select(c => c.Model!.CardId));
        Assert.Equal([TypeOfChest.Free, TypeOfChest.Coin, TypeOfChest.Diamond, TypeOfChest.Diamond], view.ChestItems.Select(r => r.Model!.ChestType));
        Assert.True(view.m_ObjCard!.ActiveInHierarchy);
        Assert.False(view.m_ObjChest!.ActiveInHierarchy);
        Assert.Equal("Corner Bistro", view.m_TxtSelectedArea!.Content);
        // The filter buttons are indexed one below their level, so index 2 carries level 3.
        Assert.Equal("Lv. 3", view.m_BtnLevelnFilters[2]!.SceneObject.GetComponentInChildren<Text>()!.Content);

        rig.Tap(view.m_ViewTabs!.m_TabDown!);
        Assert.Equal(ColorUtil.HexToColor("#653407"), view.m_ViewTabs.m_TxtDown!.Color);
        Assert.Equal(ColorUtil.HexToColor("#e8c5a5"), view.m_ViewTabs.m_TxtUp!.Color);
        Assert.True(view.m_ObjChest.ActiveInHierarchy);
        Assert.False(view.m_ObjCard.ActiveInHierarchy);
        Assert.Equal("click_tab_chests", Events(rig)[^1]);
        Assert.Same(view.ChestItems[0].BtnOpenFree, view.GetFreeChestButton());

        view.CloseView();
        rig.Player.RunForReal(1);
        Assert.Equal("close", Events(rig)[^1]);
    }

    /// <summary>
    /// The rows cover a card never seen, two locked ones with pieces, one at the first level and
    /// one at the top. The size of -1 is never compared, because a card showing its back ends the
    /// test early.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, "", -1)] // never seen: its back only
    [InlineData(0, 1, true, "Locked", IdleCardItem.DesSizeLocked)]
    [InlineData(0, 2, true, "Locked", IdleCardItem.DesSizeLocked)]
    [InlineData(1, 0, true, "All income +10%", IdleCardItem.DesSizeUnlocked)]
    [InlineData(5, 3, true, "All income +100%", IdleCardItem.DesSizeUnlocked)]
    public void A_grid_card_shows_its_level_pieces_and_the_step_it_offers(int level, int copies, bool face, string description, int size)
    {
        using var rig = new ScreenRig();
        SetCard(12, level, copies);
        var card = CardOf(Open(rig), 12);
        var rows = Rows(12);
        Assert.Equal(face, card.m_ObjContent!.ActiveInHierarchy);
        // A locked card with at least one piece already uses the artwork of level 1, hence
        // Math.Max(level, 1); background 0 is the back.
        Assert.Equal(face ? $"Card_Bg{Math.Max(level, 1)}" : "Card_Bg0", card.m_ImgBg!.Sprite!.Name);
        if (!face) return;
        Assert.Equal(description, card.m_TxtDesSimple!.Content);
        Assert.Equal(size, card.m_TxtDesSimple.FontSize);
        Assert.Equal("Lv. " + Math.Max(level, 1), card.m_TxtLevel!.Content);
        Assert.Equal("Card_Level_Bg" + Math.Max(level, 1), card.m_ImgLevelBg!.Sprite!.Name);
        Assert.Equal(IdleCardViewHelper.At(IdleCardViewHelper.NameTxtColors, level), card.m_TxtName!.Color);
        // "Lucky Cat" is longer than four characters.
        Assert.Equal((IdleCardItem.NameSizeLong, IdleCardItem.NameSpacingLong), (card.m_TxtName.FontSize, card.m_TxtName.LineSpacing));
        // At the top level there is no next row to read. The 999 then decides nothing, because top
        // switches off both checks that use it.
        var need = level < rows.Count ? rows[level].UnlockCurCount : 999;
        var top = level == rows.Count;
        var ready = !top && copies >= need;
        // Exactly one of three widgets shows: the top-level mark, the upgrade button once the
        // copies suffice, or the progress bar.
        Assert.Equal(top, card.m_ObjMaxLevel!.ActiveSelf);
        Assert.Equal(ready, card.m_BtnUpgrade!.SceneObject.ActiveSelf);
        Assert.Equal(!top && !ready, card.m_SliderProgress!.SceneObject.ActiveSelf);
        if (ready) Assert.Equal(level == 0 ? "Unlock" : "Upgrade", card.m_TxtUpgrade!.Content);
        if (!top && !ready) Assert.Equal($"{copies}/{need}", card.m_TxtProgress!.Content);
        // While locked, the icon fills in proportion to the pieces, so half of the needed copies
        // give 0.5, capped at 1. From level 1 on it is full.
        Assert.Equal(level == 0 ? Math.Min(1f, copies / (float)need) : 1f, card.m_ImgIcon!.FillAmount, 3);
    }

    [Fact]
    public void Unlocking_a_card_from_the_grid_spends_its_pieces_flashes_and_follows_in_its_multiplier()
    {
        using var rig = new ScreenRig();
        var need = Rows(2)[0].UnlockCurCount;
        // One copy more than needed, so that the remainder of 1 shows the upgrade subtracts its
        // price and does not clear the count.
        SetCard(2, 0, need + 1);
        var view = Open(rig);
        var card = CardOf(view, 2);
        var upgrades = new List<(int, int, int)>();
        Cards.OnUpgradeCard += (id, from, to) => upgrades.Add((id, from, to));

        rig.Tap(card.BtnUpgrade!);
        Assert.Equal([(2, 0, 1)], upgrades);
        // Level, copies and multiplier are checked before any further time runs: the upgrade is
        // booked on the tap, and the flash only displays it.
        Assert.Equal((1, 1), (Record.CardSavedDic[2].CardLevel, Record.CardSavedDic[2].CardCount));
        Assert.Equal(Rows(2)[0].FoodMultiples, Cards.GetFoodAdditionValue(TypeOfFood.Food2));
        Assert.Equal("unlock_Card_Name_2", Events(rig)[^1]);
        Assert.Contains(rig.Lines, l => l.Contains("Behaviour upgrade: object cooker_2, type cooker, index 2, level 1", StringComparison.Ordinal));
        // The button stays off during the flash, so a second tap cannot start another upgrade over
        // it.
        Assert.False(card.BtnUpgrade!.Interactable);

        // At its peak the card glows white and is redrawn at its new level; then it settles and bursts.
        rig.Player.RunForReal(0.35);
        // The material is kept in a variable so that the same glow can be read again after the
        // flash, when it must be back at zero.
        var glow = card.m_ImgBg!.Material!;
        Assert.True(glow.GetColor(IdleCardItem.Emission).R > 0.85f);
        Assert.True(card.m_TxtName!.Color.G > 0.85f);
        Assert.Equal("Locked", card.m_TxtDesSimple!.Content);
        // The description changes between 0.35 and 0.42 s after the tap, so the redraw falls in
        // this short step, hidden by the glow.
        rig.Player.RunForReal(0.07);
        Assert.Equal("Dumplings price +20%", card.m_TxtDesSimple.Content);
        rig.Player.RunForReal(0.3);
        Assert.Equal(0f, glow.GetColor(IdleCardItem.Emission).R, 2);
        Assert.Equal(1f, card.Transform.LocalScale.X, 3);
        Assert.True(card.BtnUpgrade.Interactable);
        Assert.Equal(card.m_TxtName!.GetComponent<GlyphonVexoGray>()!.OriginalFontMaterial, card.m_TxtName.FontMaterial);
        // The particle is searched two parents above the card, with or without the clone suffix in
        // its name.
        Assert.NotNull(card.Transform.Parent!.Parent!.Find(IdleCardItem.UpgradeParticle + "(Clone)") ?? card.Transform.Parent.Parent.Find(IdleCardItem.UpgradeParticle));
        Assert.True(card.m_SliderProgress!.SceneObject.ActiveSelf);
        Assert.Equal($"1/{Rows(2)[1].UnlockCurCount}", card.m_TxtProgress!.Content);
        // The card must hold the very model instance the controller now has, not an outdated copy
        // of it.
        Assert.Same(card.Model, Cards.GetInViewCardModel(2));
    }

    [Fact]
    public void Closing_the_popup_in_a_flash_ends_it_without_its_completion()
    {
        using var rig = new ScreenRig();
        SetCard(2, 0, 5);
        var view = Open(rig);
        rig.Tap(CardOf(view, 2).BtnUpgrade!);
        // Clears the window right after the tap, with the flash barely begun. The 3 s that follow
        // are well past its normal end, so a step still running on the destroyed card would show
        // up in the log.
        IdleWindowManager.ClearViewInWindow(IdleWindowManager.PopUpWindowSortLayer);
        rig.Player.RunForReal(3);
        Assert.DoesNotContain(rig.Lines, l => l.Contains("[Error]", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
        // Level 1 remains because the save was written on the tap and does not wait for the flash.
        Assert.Equal(1, Record.CardSavedDic[2].CardLevel);
    }

    /// <summary>
    /// Filter n stands for level n + 1, so filter 2 hides card 3 at level 3 and filter 4 hides card
    /// 5 at level 5.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 2 })] // levels 0 and 1 go with the first filter
    [InlineData(2, new[] { 3 })]
    [InlineData(4, new[] { 5 })]
    public void A_level_filter_turned_off_hides_the_cards_of_its_level(int filter, int[] hiddenCards)
    {
        using var rig = new ScreenRig();
        SetCard(1, 0, 1);
        SetCard(2, 1, 0);
        SetCard(3, 3, 0);
        SetCard(5, 5, 0);
        var view = Open(rig);
        rig.Tap(view.m_BtnLevelnFilters[filter]!);
        Assert.False(Cards.IsFilterActive(filter));
        Assert.False(view.m_ImgLevelFilterIns[filter]!.SceneObject.ActiveSelf);
        Assert.False(view.m_ImgLevelFilterOuts[filter]!.Enabled);
        Assert.Equal("change_level", Events(rig)[^1]);
        // The second condition matters only for filter 0: it also expects cards the test did not
        // set to be hidden while they are at level 0 or 1.
        foreach (var card in view.Cards)
            Assert.Equal(!hiddenCards.Contains(card.Model!.CardId) && (filter != 0 || card.Model.CardLevel > 1), card.SceneObject.ActiveSelf);

        // The filter outlives the popup; turning it on again shows the cards again.
        view.CloseView();
        rig.Player.RunForReal(1);
        view = Open(rig, init: false);
        Assert.False(view.m_ImgLevelFilterIns[filter]!.SceneObject.ActiveSelf);
        rig.Tap(view.m_BtnLevelnFilters[filter]!);
        Assert.All(view.Cards, c => Assert.True(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Choosing_a_restaurant_in_the_drop_down_shows_its_cards_at_once()
    {
        using var rig = new ScreenRig();
        // Two unlocked restaurants give the drop-down its entries 0 and 1.
        IdleUserDataController.Instance.GetRestaurantData().UnlockRestaurantCount = 2;
        var view = Open(rig);
        rig.Tap(view.m_TogAreaFilter!);
        rig.Player.RunForReal(0.3);
        Assert.Equal([0, 1], view.AreaItems.Select(a => a.Index));
        Assert.True(view.m_BtnAreaFilterRaycaster!.SceneObject.ActiveSelf);
        Assert.Equal("Card_Area_Item_Bg_Selected", view.AreaItems[0].m_ImgBg!.Sprite!.Name);
        // Equal heights, to one decimal, mean that the mask has unrolled over the whole list.
        Assert.Equal(view.m_RTFAreaFilterContent!.Rect.Height, view.m_RTFAreaFilterMask!.Rect.Height, 1);

        rig.Tap(view.AreaItems[1]);
        Assert.Equal(1, Cards.CardViewRestaurantIndex);
        Assert.Equal(IdleAllRestaurantInfo.GetRestaurantName(1), view.m_TxtSelectedArea!.Content);
        Assert.Equal("change_city", Events(rig)[^1]);
        // Restaurant 1 has no cards: the grid is empty before any other refresh.
        Assert.All(view.Cards, c => Assert.False(c.SceneObject.ActiveSelf));
        // The list needs a moment to fold up; only then is the surface that catches presses beside
        // it switched off.
        rig.Player.RunForReal(0.3);
        Assert.False(view.m_BtnAreaFilterRaycaster.SceneObject.ActiveSelf);
        Assert.Equal("Card_Area_Item_Bg_Selected", view.AreaItems[1].m_ImgBg!.Sprite!.Name);

        // Opened again it keeps its two entries; pressing beside it closes it.
        rig.Tap(view.m_TogAreaFilter!);
        rig.Player.RunForReal(0.3);
        // Still two entries: opening the list again must not append a second set.
        Assert.Equal(2, view.AreaItems.Count);
        view.m_BtnAreaFilterRaycaster.OnClick.Invoke();
        Assert.False(view.m_TogAreaFilter!.IsOn);
    }

    [Fact]
    public void The_free_chest_counts_down_from_the_hud_and_is_ready_again_once_its_cool_down_ends()
    {
        using var rig = new ScreenRig();
        var entrance = UnityFind<IdleChestCardEntrance>();
        // A new save waits three minutes; the entrance counts them down.
        Assert.True(entrance.IsCounting);
        // Moving the clock and running frames are separate steps. The frames after the jump give
        // the entrance the chance to notice that the time is up.
        rig.Player.Clock.Advance(TimeSpan.FromSeconds(IdleUserChestCardData.FirstFreeChestDelay));
        rig.Player.RunForReal(1.1);
        Assert.False(entrance.IsCounting);

        var view = Open(rig, chests: true);
        var row = Row(view, Free);
        Assert.True(row.m_BtnOpenFree!.IsInteractable());
        Assert.False(row.m_SliderProgress!.SceneObject.ActiveSelf);

        // Opening the free chest starts the next cool-down of four hours, in the row and in the
        // HUD entrance alike.
        rig.Tap(row.m_BtnOpenFree);
        Assert.Contains("open_free_chest", Events(rig));
        Assert.False(row.m_BtnOpenFree.Interactable);
        Assert.True(row.m_SliderProgress.SceneObject.ActiveSelf);
        Assert.Equal(0f, row.m_SliderProgress.Value);
        Assert.Equal("4h", row.m_TxtRemainTime!.Content);
        Assert.NotNull(OpenView);
        Assert.True(entrance.IsCounting);

        var finished = 0;
        IdleChestController.Instance.OnNextAdFinish += () => finished++;
        rig.Player.Clock.Advance(TimeSpan.FromSeconds(3600));
        rig.Player.RunForReal(1.05);
        // One hour of four is 3600 / 14400 = 0.25; the extra second of frames changes only the
        // fourth decimal or later.
        Assert.Equal(0.25f, row.m_SliderProgress.Value, 3);
        Assert.Equal("2h 59m 59s", row.m_TxtRemainTime.Content);
        rig.Player.Clock.Advance(TimeSpan.FromSeconds(3 * 3600));
        rig.Player.RunForReal(3);
        // Row and entrance both follow the same cool-down, yet its end may be announced only once.
        Assert.Equal(1, finished);
        Assert.False(entrance.IsCounting);
        Assert.True(row.m_BtnOpenFree.Interactable);
        Assert.False(row.m_SliderProgress.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Searches the main UI window only, inactive objects included, so a hidden widget is found
    /// too.
    /// </summary>
    private static T UnityFind<T>() where T : Component =>
        IdleWindowManager.GetWindow(IdleWindowManager.MainUiSortLayer).GetComponentInChildren<T>(includeInactive: true)!;

    [Fact]
    public void A_free_chest_whose_time_passed_while_away_shows_ready_and_the_hud_ends_its_count_down_once()
    {
        using var rig = new ScreenRig();
        var entrance = UnityFind<IdleChestCardEntrance>();
        var finished = 0;
        IdleChestController.Instance.OnNextAdFinish += () => finished++;
        // Ten minutes away outlast the three-minute wait of a new save. The handler is attached
        // beforehand, so an end announced during the resume is counted as well.
        rig.Player.Pause(TimeSpan.FromMinutes(10));
        rig.Player.Resume();
        var view = Open(rig, chests: true);
        Assert.True(Row(view, Free).m_BtnOpenFree!.IsInteractable());
        Assert.True(IdleChestController.CheckFreeChest());
        rig.Player.RunForReal(2.5);
        Assert.Equal(1, finished);
        Assert.False(entrance.IsCounting);
    }

    [Fact]
    public void The_coin_chest_follows_the_coins_and_moves_to_the_next_price_after_each_purchase()
    {
        using var rig = new ScreenRig();
        var prices = IdleDataConfigController.Instance.CoinChestPriceDataConfig[0];
        // Leaves exactly the sum of the first two prices, so two purchases succeed and bring the
        // balance to zero.
        ScreenRig.Cash.ChangeCoin(true, prices[0] + prices[1] - ScreenRig.Cash.GetCoin());
        var view = Open(rig, chests: true);
        var row = Row(view, Coin);
        Assert.True(row.m_BtnOpenCost!.IsInteractable());
        Assert.Equal(NumberUnit.MinifyFormat(prices[0]), row.m_TxtCost!.Content);
        Assert.Equal("UiBase_Coin", row.m_ImgCashIcon!.Sprite!.Name);

        for (var bought = 1; bought <= 2; bought++)
        {
            rig.Tap(row.m_BtnOpenCost);
            Assert.Equal(bought, Record.PurchaseChestTimes);
            // The number of purchases is the index of the next price: after the first one the row
            // shows prices[1].
            Assert.Equal(NumberUnit.MinifyFormat(prices[bought]), row.m_TxtCost.Content);
            Assert.Equal(4, OpenView!.CardItems.Count);
            // Removes the opening view, so that the next tap can reach the row beneath it.
            IdleWindowManager.ClearViewInWindow(IdleWindowManager.ChestOpenWindowSortLayer);
            rig.Player.RunFrame();
        }
        Assert.Equal(2, Events(rig).Count(e => e == "open_cash_chest"));
        // The coins are spent: the row turns grey and nothing more opens.
        Assert.Equal(0, ScreenRig.Cash.GetCoin());
        Assert.False(row.m_BtnOpenCost.Interactable);
        // Tests the limit from both sides with no frame in between: the exact price enables the
        // button, one coin less disables it, so the row reacts to the balance change itself.
        ScreenRig.Cash.ChangeCoin(true, prices[2]);
        Assert.True(row.m_BtnOpenCost.Interactable);
        ScreenRig.Cash.ChangeCoin(false, 1);
        Assert.False(row.m_BtnOpenCost.Interactable);
    }

    /// <summary>
    /// 150 is exactly the price and must suffice; 149 is one short and must leave diamonds and
    /// chest count untouched.
    /// </summary>
    [Theory]
    [InlineData(150, true)]
    [InlineData(149, false)]
    public void A_diamond_chest_opens_after_its_confirm_popup_only_when_the_diamonds_cover_it(int diamonds, bool opens)
    {
        using var rig = new ScreenRig();
        // Registers a bare object as the store view, so that there is a view to show if the store
        // is asked for.
        rig.Register(IdleViewNameConst.STORE_VIEW, p => new SceneObject("IdleStoreView", rect: true, p));
        ScreenRig.Cash.ChangeDiamond(true, diamonds - ScreenRig.Cash.GetDiamond());
        var view = Open(rig, chests: true);
        var row = Row(view, Diamond);
        Assert.Equal("150", row.m_TxtCost!.Content);
        rig.Tap(row.m_BtnOpenCost!);
        var confirm = IdleWindowManager.GetView(IdleViewNameConst.COST_DIAMOND_VIEW)!.GetComponent<IdleCostDiamondView>()!;
        Assert.Equal("Buy Chest", confirm.m_TxtTitle!.Content);
        Assert.Equal("150", confirm.m_TxtDiamond!.Content);
        rig.Player.RunForReal(0.4);
        rig.Tap(confirm.m_BtnConfirm!);
        Assert.Equal(opens ? 0 : diamonds, ScreenRig.Cash.GetDiamond());
        Assert.Equal(opens, OpenView is not null);
        Assert.Equal(opens ? 1 : 0, Record.OpenChestTimes);
        if (opens) Assert.Equal(8, OpenView!.CardItems.Count);
    }

    [Fact]
    public void The_opening_credits_each_card_then_shows_the_chest_the_cards_their_flips_and_collects_them_into_the_card_tab()
    {
        using var rig = new ScreenRig();
        // A next time of zero lies in the past, which makes the free chest ready without moving
        // the clock.
        Record.NextFreeChestTime = 0;
        var view = Open(rig, chests: true);
        var forced = TypeOfFood.Food2;
        // The dish draw answers dish 2, every weighted draw 0.
        var dish = new Queue<int>([2]);
        // Replaces the static draw, so the contents are known: the first call gives 2, later ones
        // 0. The cards are drawn during the tap, so the replacement is needed only for that long.
        IdleChestController.Draw = (_, _) => dish.Count > 0 ? dish.Dequeue() : 0;
        try
        {
            rig.Tap(Row(view, Free).m_BtnOpenFree!);
        }
        finally
        {
            // The draw is static, so it is restored even if the tap throws.
            IdleChestController.Draw = IdleRandom.Int;
        }
        var open = OpenView!;
        var cards = open.CardItems;
        var forcedId = Cards.GetAdditionCardID(forced);
        Assert.Equal(forced, Record.OpenChestFoodType);
        Assert.Equal([forcedId, forcedId], cards.Take(2).Select(c => c.Model!.CardId));
        // Credited when bound: the two copies of one card show one and two pieces once counted up.
        Assert.Equal(2, Cards.GetCurrentCardCount(forcedId));
        // Each card keeps the count from before its own copy, 0 and 1, although the save already
        // holds 2. The shown numbers move to 1 and 2 only after the flips.
        Assert.Equal([0, 1], cards.Take(2).Select(c => c.CardNum));
        Assert.All(cards, c => Assert.Equal("Card_Bg0", c.m_ImgBg!.Sprite!.Name));
        Assert.All(cards, c => Assert.True(c.m_ImgBgFrame!.SceneObject.ActiveSelf));
        Assert.False(open.m_RTFCardsContent!.SceneObject.ActiveSelf);
        Assert.False(open.m_BtnOpen!.Interactable);

        // The chest's lid opens from its clip, then the flash hides the chest and the cards come.
        rig.Hush();
        // Half way to the next check the lid is open but the chest still visible; 0.5 s later the
        // chest is gone and the cards are on.
        rig.Player.RunFor(1.5);
        Assert.Equal("Chest_Icon1_Open", open.m_ImgChest!.Sprite!.Name);
        Assert.True(ScreenRig.Playing(IdleSoundsController.ChestOpenSound));
        rig.Player.RunFor(0.5);
        Assert.False(open.m_RTFChestContent!.SceneObject.ActiveSelf);
        Assert.True(open.m_RTFCardsContent.SceneObject.ActiveSelf);
        Assert.Equal(1f, open.Transform.LocalScale.X);

        // The last card lands 0.15 s after the one before; only then the flips start, one after another.
        rig.Player.RunFor(0.3 + 0.584 - 0.02);
        // Taken 0.02 s before the last landing is due, when no card may have turned yet.
        Assert.All(cards, c => Assert.False(c.m_ObjContent!.ActiveSelf));
        rig.Player.RunFor(0.3);
        // The first face is up while the last is still down, which proves that the flips are
        // staggered. Collect stays off until they have all turned.
        Assert.True(cards[0].m_ObjContent!.ActiveSelf);
        Assert.False(cards[^1].m_ObjContent!.ActiveSelf);
        Assert.False(open.m_BtnOpen.Interactable);
        rig.Player.RunFor(1.5);
        Assert.All(cards, c => Assert.True(c.m_ObjContent!.ActiveSelf));
        Assert.True(open.m_BtnOpen.Interactable);
        Assert.Equal([1, 2], cards.Take(2).Select(c => c.CardNum));
        Assert.Equal("2/2", cards[1].m_TxtProgress!.Content);
        // A redraw credits nothing more.
        cards[1].RefreshUI();
        // Crediting belongs to binding the card, not to drawing it, so a refresh may be repeated
        // freely.
        Assert.Equal(2, Cards.GetCurrentCardCount(forcedId));

        rig.Tap(open.m_BtnOpen);
        Assert.False(open.m_BtnOpen.Interactable);
        // With the card popup beneath, collecting plays out first: the view still exists after 0.5
        // s and is gone after 1.3 s.
        rig.Player.RunForReal(0.5);
        Assert.NotNull(OpenView);
        rig.Player.RunForReal(0.8);
        Assert.Null(OpenView);
        Assert.NotNull(IdleWindowManager.GetView(IdleViewNameConst.CHEST_CARD_VIEW));
    }

    [Fact]
    public void Collecting_with_the_popup_closed_closes_the_opening_at_once()
    {
        using var rig = new ScreenRig();
        var view = IdleWindowManager.ShowChestOpenView(IdleViewNameConst.CHEST_OPEN_VIEW)!.GetComponent<IdleChestOpenView>()!;
        view.Init([Cards.CreateShownCard(4, 0)!]);
        // Four seconds outlast the chest, one landing and one flip, so collect is on.
        rig.Player.RunFor(4);
        Assert.True(view.m_BtnOpen!.Interactable);
        rig.Tap(view.m_BtnOpen);
        // No time runs between the tap and this check: without the card popup there is nowhere to
        // collect into, and the view closes in the same call.
        Assert.Null(OpenView);
    }

    [Fact]
    public void An_opening_without_cards_offers_collect_after_the_chest_and_a_chest_that_can_give_none_is_not_opened()
    {
        using var rig = new ScreenRig();
        var view = IdleWindowManager.ShowChestOpenView(IdleViewNameConst.CHEST_OPEN_VIEW)!.GetComponent<IdleChestOpenView>()!;
        view.Init([]);
        rig.Player.RunFor(1.5);
        Assert.False(view.m_BtnOpen!.Interactable);
        // Collect turns on between 1.5 and 2 s, when the chest part ends, as there are no landings
        // or flips to wait for.
        rig.Player.RunFor(0.5);
        Assert.True(view.m_BtnOpen.Interactable);
        rig.Tap(view.m_BtnOpen);
        Assert.Null(OpenView);

        // With each card at its top level no chest has anything left to give.
        foreach (var card in Record.CardSavedDic.Values) card.CardLevel = Cards.GetCardMaxLevel(card.CardId);
        Record.OpenChestTimes = IdleChestController.SpecialOpenings;
        // Plenty of coins, so that a refusal cannot be due to the price. The unchanged balance
        // below shows that nothing was charged.
        ScreenRig.Cash.ChangeCoin(true, 1e9);
        var popup = Open(rig, chests: true);
        var coins = ScreenRig.Cash.GetCoin();
        rig.Tap(Row(popup, Coin).m_BtnOpenCost!);
        Assert.Null(OpenView);
        Assert.Equal(coins, ScreenRig.Cash.GetCoin());
    }

    [Fact]
    public void An_opening_cleared_midway_stops_without_running_its_later_steps()
    {
        using var rig = new ScreenRig();
        var view = IdleWindowManager.ShowChestOpenView(IdleViewNameConst.CHEST_OPEN_VIEW)!.GetComponent<IdleChestOpenView>()!;
        view.Init([Cards.CreateShownCard(4, 0)!, Cards.CreateShownCard(5, 0)!]);
        // At 1.9 s the opening has begun but no card has turned, so a card sound heard later could
        // only come from a sequence that outlived its view.
        rig.Player.RunFor(1.9);
        IdleWindowManager.ClearViewInWindow(IdleWindowManager.ChestOpenWindowSortLayer);
        rig.Hush();
        rig.Player.RunFor(4);
        Assert.False(ScreenRig.Playing(IdleSoundsController.CardOpenSound));
        Assert.DoesNotContain(rig.Lines, l => l.Contains("[Error]", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
        // Card 4 keeps its copy because Init credits it; clearing the view before the flip loses
        // nothing.
        Assert.Equal(1, Cards.GetCurrentCardCount(4));
    }
}

/// <summary>
/// Fills the popup and the opening with varied content and collects overflowing texts in one list,
/// so that a single failure reports them all.
/// </summary>
public class ChestCardTextFitTests
{
    private static List<string> Problems(SceneObject root)
    {
        // Layout has to be up to date before boxes are measured. Texts that fit yield null, which
        // OfType drops.
        Canvas.ForceUpdateCanvases();
        return root.GetComponentsInChildren<Text>().Where(t => t.Content.Length > 0).Select(TextFitTests.Overflow).OfType<string>().ToList();
    }

    [Theory]
    [InlineData(LanguageType.CN)]
    [InlineData(LanguageType.EN)]
    [InlineData(LanguageType.TC)]
    public void No_text_of_the_cards_the_chests_and_the_opening_overflows_its_box(LanguageType language)
    {
        using var rig = new ScreenRig(language);
        var saved = IdleUserDataController.Instance.GetChestCardData().CardSavedDic;
        // Every card at one of the levels, some with pieces, one ready to unlock; a long count-down; big prices.
        foreach (var card in saved.Values) (card.CardLevel, card.CardCount) = (card.CardId % 6, card.CardId % 6 == 0 ? 1 : 3);
        // The loop gave levels by id % 6, so card 7 is at level 1 and card 6 at level 0 with one
        // copy. A second copy makes card 6 ready to unlock.
        saved[6].CardCount = 2;
        // Must follow the edits of the save, as the popup shows what the controller reads here.
        IdleCardController.Instance.Init();
        IdleUserDataController.Instance.GetChestCardData().PurchaseChestTimes = 99;
        var view = IdleWindowManager.ShowPopupView(IdleViewNameConst.CHEST_CARD_VIEW, false)!.GetComponent<IdleChestCardView>()!;
        rig.Player.RunForReal(0.5);
        var problems = Problems(view.SceneObject);
        rig.Tap(view.m_ViewTabs!.m_TabDown!);
        // The chest tab is measured separately after the tap, because the two tabs are not visible
        // together.
        problems.AddRange(Problems(view.SceneObject));

        var open = IdleWindowManager.ShowChestOpenView(IdleViewNameConst.CHEST_OPEN_VIEW)!.GetComponent<IdleChestOpenView>()!;
        // Opens with one card for each entry of the grid, at its current level, so the opening
        // shows far more cards than a chest gives. The 8 s let the flips uncover their texts.
        open.Init(IdleCardController.Instance.CardListInView.Select(c => IdleCardController.Instance.CreateShownCard(c.CardId, c.CardLevel)!).ToList());
        rig.Player.RunFor(8);
        problems.AddRange(Problems(open.SceneObject));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
