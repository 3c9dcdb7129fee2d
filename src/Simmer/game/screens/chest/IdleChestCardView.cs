/*
 * Builds the popup once in Awake (chest rows, card grid, then the tabs) and afterwards only
 * rebinds, shows or hides what it built. RefreshCard binds the cards to the controller's sorted
 * list and ends in FilterCard, which reads the level bits and the restaurant from
 * IdleCardController and switches cards on or off. A handler must therefore change the controller
 * before it filters. The restaurant drop-down is driven by its toggle: opening, choosing and
 * tapping outside all end in OpenAreaFilter or HideAreaFilter.
 */
using System.Numerics;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tracking;

namespace IdleView;

/// <summary>
/// The chests-and-cards popup: its upper tab is the card grid with five level filters and a drop-down of
/// restaurants, its lower tab the chest rows. The filter bits, the restaurant shown and the sorted cards
/// live in the card controller and outlast the popup.
/// </summary>
public sealed class IdleChestCardView : IdlePopupViewBase
{
    public const string Event = "ui_legendary_cooke";
    public const int LevelFilterCount = 5;
    public const float DropDownSeconds = 0.2f;

    public Template? m_ObjCardItemPrefab;
    public Template? m_ObjChestItemPrefab;
    public Template? m_ObjAreaFilterItemPrefab;
    public SceneObject? m_ObjCard;
    public SceneObject? m_ObjChest;
    public IdleViewTabs? m_ViewTabs;
    public RectTransform? m_RTFCardContent;
    public RectTransform? m_RTFChestContent;
    /// <summary>
    /// The three filter arrays share one index, the card level minus one.
    /// </summary>
    public Button?[] m_BtnLevelnFilters = new Button?[LevelFilterCount];
    public Image?[] m_ImgLevelFilterOuts = new Image?[LevelFilterCount];
    public Image?[] m_ImgLevelFilterIns = new Image?[LevelFilterCount];
    public Toggle? m_TogAreaFilter;
    public Text? m_TxtSelectedArea;
    public Button? m_BtnAreaFilterRaycaster;
    public RectTransform? m_RTFAreaFilterMask;
    public RectTransform? m_RTFAreaFilterContent;
    public ToggleGroup? m_TogGroupAreaFilter;
    /// <summary>The tab dots: 0 cards, 1 chests.</summary>
    public SceneObject?[] m_ObjRedPoints = new SceneObject?[2];
    /// <summary>The card tab, where collected cards fly to.</summary>
    public Transform? TFTabCard;

    /// <summary>
    /// Card i shows entry i of the controller's list; a new order rebinds the cards instead of
    /// moving them.
    /// </summary>
    private readonly List<IdleCardItem> mCards = new();
    /// <summary>
    /// Item i stands for restaurant i. The list only grows, and its items are used again at the
    /// next opening.
    /// </summary>
    private readonly List<IdleCardAreaFilterItem> mAreaItems = new();
    /// <summary>
    /// The list's resting place, taken in InitCard before any slide; both slides are worked out
    /// from it, so interrupted ones do not add up to a drift.
    /// </summary>
    private Vector3 mDropDownOriPos;
    private Tween? m_TweenDropDown;
    private readonly List<IdleChestItem> m_ChestItems = new();
    private IdleRedPoint? mRedPoint;

    public IReadOnlyList<IdleCardItem> Cards => mCards;
    public IReadOnlyList<IdleChestItem> ChestItems => m_ChestItems;
    public IReadOnlyList<IdleCardAreaFilterItem> AreaItems => mAreaItems;

    private static IdleCardController CardController => IdleCardController.Instance;
    private static string Text(string key) => IdleLocalizationController.Instance.GetLocalizationText(key);

    protected override void Awake()
    {
        EventLogger.Instance.LogEvent(Event, "action", "show");
        // Switched off before the red point is followed, so that a state it reports is not wiped
        // out.
        foreach (var dot in m_ObjRedPoints) dot?.SetActive(false);
        mRedPoint = IdleRedPointController.Instance.GetRedPoint(IdleViewNameConst.CHEST_CARD_VIEW);
        mRedPoint?.FollowTabs(OnTabStateChanged);
        SetUIName(IdleViewNameConst.CHEST_CARD_VIEW);
        for (var i = 0; i < LevelFilterCount; i++)
        {
            // A copy for each button: the loop variable is shared by the closures, and without the
            // copy every button would pass 5, the value it ends on.
            var index = i;
            m_BtnLevelnFilters[i]?.OnClick.AddListener(() => OnClickLevelFilter(index));
        }
        m_BtnAreaFilterRaycaster?.OnClick.AddListener(CloseAreaFilter);
        m_BtnAreaFilterRaycaster?.SceneObject.SetActive(false);
        m_TogAreaFilter?.OnValueChanged.AddListener(OnAreaFilterToggle);
        CreateChest();
        InitCard();
        // The tabs come last and are subscribed before SetTabs, so that an event raised while they
        // are set finds its handler, the rows and the cards in place.
        if (m_ViewTabs is not null)
        {
            m_ViewTabs.OnClickUp += OnTabCardValueChanged;
            m_ViewTabs.OnClickDown += OnTabChestValueChanged;
            m_ViewTabs.SetTabs(Text("View_Static_Chest_Tip2"), Text("View_Static_Chest_Tip3"));
        }
    }

    protected override void OnDestroy()
    {
        // Logged on teardown, so it covers a popup removed without its close button too.
        EventLogger.Instance.LogEvent(Event, "action", "close");
        mRedPoint?.UnfollowTabs(OnTabStateChanged);
    }

    // ---- card grid ----

    public void InitCard()
    {
        if (m_RTFAreaFilterContent is not null) mDropDownOriPos = m_RTFAreaFilterContent.LocalPosition;
        if (m_TxtSelectedArea.IsAlive()) m_TxtSelectedArea!.Content = IdleAllRestaurantInfo.GetRestaurantName(CardController.CardViewRestaurantIndex);
        InitFilterState();
        CreateCard();
        RefreshCard();
    }

    public void InitFilterState()
    {
        for (var i = 0; i < LevelFilterCount; i++)
        {
            ShowFilter(i, CardController.IsFilterActive(i));
            if (m_BtnLevelnFilters[i]?.SceneObject.GetComponentInChildren<Text>() is { } caption)
                caption.Content = Text("Card_Level_Name") + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void ShowFilter(int index, bool on)
    {
        // The outer image is only disabled while the inner one's whole object is switched off, so
        // anything under the outer image stays visible.
        if (m_ImgLevelFilterOuts[index] is { } outer) outer.Enabled = on;
        m_ImgLevelFilterIns[index]?.SceneObject.SetActive(on);
    }

    /// <summary>One card for each shown card entry, in the sorted order.</summary>
    public void CreateCard()
    {
        if (m_ObjCardItemPrefab is null) return;
        foreach (var _ in CardController.CardListInView)
            if (m_ObjCardItemPrefab.Instantiate(m_RTFCardContent)?.GetComponent<IdleCardItem>() is { } item) mCards.Add(item);
    }

    /// <summary>Binds card i to entry i of the (maybe re-sorted) shown list, then filters.</summary>
    public void RefreshCard()
    {
        var list = CardController.CardListInView;
        // Stops at the shorter of the two, as a prefab without its component leaves fewer cards
        // than entries. Passing false binds a grid card, which credits no piece.
        for (var i = 0; i < mCards.Count && i < list.Count; i++) mCards[i].Init(list[i], false);
        FilterCard();
    }

    /// <summary>Shows the cards of the restaurant shown whose level filter is on (level 0 goes with level 1).</summary>
    public void FilterCard()
    {
        foreach (var card in mCards)
        {
            if (card.Model is not { } model) continue;
            // Level 0 and level 1 both give index 0, level 3 gives 2, and levels above 5 stay with
            // the last filter.
            var index = Math.Clamp(model.CardLevel - 1, 0, LevelFilterCount - 1);
            card.SceneObject.SetActive(CardController.IsFilterActive(index) && model.RestaurantIndex == CardController.CardViewRestaurantIndex);
        }
    }

    private void OnClickLevelFilter(int index)
    {
        if (IsClosing) return;
        EventLogger.Instance.LogEvent(Event, "collections", "change_level");
        IdleSoundsController.PlayButtonSound();
        // The new state is the opposite of the controller's, not of what the images show. It has
        // to be stored before FilterCard, which reads it back.
        var on = !CardController.IsFilterActive(index);
        ShowFilter(index, on);
        CardController.ChangeLevelFilter(on, index);
        FilterCard();
    }

    // ---- restaurant drop-down ----

    private void OnAreaFilterToggle(bool isOn)
    {
        if (isOn) OpenAreaFilter();
        else HideAreaFilter();
    }

    private void OpenAreaFilter()
    {
        // Stops a closing slide that is still running; its end would switch off the raycaster
        // under the list now opening.
        m_TweenDropDown?.Kill();
        m_BtnAreaFilterRaycaster?.SceneObject.SetActive(true);
        // Existing items are bound again so that their toggles and highlights match the restaurant
        // shown now.
        for (var i = 0; i < mAreaItems.Count; i++) mAreaItems[i].Init(m_TogGroupAreaFilter, i, OnAreaFilterSelected);
        // Unlocked restaurants, but no more than the table holds: 7 unlocked of 5 known gives 5
        // items.
        var count = Math.Min(IdleUserDataController.Instance.GetRestaurantData().UnlockRestaurantCount, IdleAllRestaurantInfo.GetRestaurantCount());
        // Adds only the items still missing, each indexed by the count before it is added. A
        // missing prefab or component fails the pattern and ends the loop instead of repeating it
        // forever.
        while (mAreaItems.Count < count && m_ObjAreaFilterItemPrefab?.Instantiate(m_RTFAreaFilterContent)?.GetComponent<IdleCardAreaFilterItem>() is { } item)
        {
            item.Init(m_TogGroupAreaFilter, mAreaItems.Count, OnAreaFilterSelected);
            mAreaItems.Add(item);
        }
        if (m_RTFAreaFilterContent is null) return;
        // New items have not been laid out yet, and the height read next would be out of date
        // without this.
        LayoutRebuilder.ForceRebuildLayoutImmediate(m_RTFAreaFilterContent);
        var height = m_RTFAreaFilterContent.Rect.Height;
        if (m_RTFAreaFilterMask is not null) m_RTFAreaFilterMask.SizeDelta = m_RTFAreaFilterMask.SizeDelta with { Y = height };
        // Starts one full height above its resting place and slides down: with a rest of 0 and a
        // height of 300 it moves from 300 to 0.
        m_RTFAreaFilterContent.LocalPosition = mDropDownOriPos + new Vector3(0, height, 0);
        m_TweenDropDown = m_RTFAreaFilterContent.TweenLocalMoveY(mDropDownOriPos.Y, DropDownSeconds).SetEase(Ease.OutQuad).SetRealTime();
    }

    private void HideAreaFilter()
    {
        m_TweenDropDown?.Kill();
        if (m_RTFAreaFilterContent is null) return;
        var height = m_RTFAreaFilterContent.Rect.Height;
        // Slides up from wherever the list is now, so closing halfway through an opening does not
        // jump. The raycaster goes off only when the slide ends.
        m_TweenDropDown = m_RTFAreaFilterContent.TweenLocalMoveY(mDropDownOriPos.Y + height, DropDownSeconds).SetEase(Ease.InQuad).SetRealTime()
            .OnComplete(() => m_BtnAreaFilterRaycaster?.SceneObject.SetActive(false));
    }

    /// <summary>Closes the drop-down (its toggle turns off).</summary>
    public void CloseAreaFilter()
    {
        // Goes through the toggle, whose listener calls HideAreaFilter, so the toggle and the list
        // cannot disagree.
        if (m_TogAreaFilter is not null) m_TogAreaFilter.IsOn = false;
    }

    /// <summary>A restaurant was chosen: its name in the caption, its cards in the grid, the drop-down closed.</summary>
    public void OnAreaFilterSelected(int index)
    {
        if (m_TxtSelectedArea.IsAlive()) m_TxtSelectedArea!.Content = IdleAllRestaurantInfo.GetRestaurantName(index);
        // Filters by the controller's restaurant, not by the argument; the item has stored it
        // there before calling back.
        FilterCard();
        CloseAreaFilter();
    }

    // ---- tabs ----

    public void OnTabCardValueChanged(bool isOn)
    {
        m_ObjCard?.SetActive(isOn);
        if (!isOn) return;
        EventLogger.Instance.LogEvent(Event, "action", "click_tab_collections");
        ClearTabDot(0);
        IdleSoundsController.PlayButtonSound();
        // Counts and order may have changed while the chest tab was open, so the cards are bound
        // again, not just filtered.
        RefreshCard();
    }

    public void OnTabChestValueChanged(bool isOn)
    {
        m_ObjChest?.SetActive(isOn);
        if (!isOn) return;
        EventLogger.Instance.LogEvent(Event, "action", "click_tab_chests");
        ClearTabDot(1);
        IdleSoundsController.PlayButtonSound();
    }

    // The player looks at the tab: its dot clears.
    private void ClearTabDot(int index)
    {
        // With a red point the change goes to it, and this popup follows it for its dots; without
        // one the dot is switched off directly.
        if (mRedPoint is not null) mRedPoint.ChangeTabState(index, false);
        else OnTabStateChanged(index, false);
    }

    /// <summary>Shows or hides a tab's dot (0 cards, 1 chests).</summary>
    public void OnTabStateChanged(int index, bool show)
    {
        // An index outside the two tabs is ignored.
        if (index >= 0 && index < m_ObjRedPoints.Length) m_ObjRedPoints[index]?.SetActive(show);
    }

    // ---- chests ----

    /// <summary>One row per chest of the chest table (each call adds a full set).</summary>
    public void CreateChest()
    {
        if (m_ObjChestItemPrefab is null) return;
        foreach (var chest in IdleChestController.Instance.GetChestList())
        {
            // A row without its component is skipped and the remaining chests are still added.
            if (m_ObjChestItemPrefab.Instantiate(m_RTFChestContent)?.GetComponent<IdleChestItem>() is not { } row) continue;
            row.Init(chest);
            m_ChestItems.Add(row);
        }
    }

    // ---- guide hooks ----

    public void InitChest() => CreateChest();

    /// <summary>Shows the chest tab without raising the tabs' events.</summary>
    public void ChangeToChestTab()
    {
        // As the tabs' events stay silent here, the panels and the dot are switched by hand; no
        // click is logged and no sound plays.
        m_ObjChest?.SetActive(true);
        m_ObjCard?.SetActive(false);
        ClearTabDot(1);
        m_ViewTabs?.ShowDown(true, true);
        m_ViewTabs?.ShowUp(false, true);
    }

    /// <summary>
    /// Null when no bound row holds a free chest, so the caller must allow for that.
    /// </summary>
    public Button? GetFreeChestButton() => m_ChestItems.FirstOrDefault(r => r.Model?.ChestType == TypeOfChest.Free)?.BtnOpenFree;

    /// <summary>
    /// The first card of the sorted order, even if the current filter hides it; null while the grid
    /// is empty.
    /// </summary>
    public Button? GetFirstCardUpgradeButton() => mCards.Count > 0 ? mCards[0].BtnUpgrade : null;
}
