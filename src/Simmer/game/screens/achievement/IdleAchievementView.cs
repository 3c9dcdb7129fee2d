using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tracking;

namespace IdleView;

/// <summary>
/// The achievements popup: a global tab and a restaurant tab, one row per achievement type. Each tab's
/// list is built the first time the tab shows and is scrolled to its first claimable row. Its own money
/// counters are the target of the rows' payouts.
/// </summary>
public sealed class IdleAchievementView : IdlePopupViewBase
{
    public const string Event = "ui_achievements";

    public Template? m_ObjAchievementItemPrefab;
    public IdleCashView? m_CashView;
    public ScrollRect? m_ScrollRect;
    public RectTransform? m_RTFGlobalContent;
    public RectTransform? m_RTFRestaurantContent;
    public IdleViewTabs? m_ViewTabs;
    /// <summary>One red-dot object per tab: 0 global, 1 restaurant.</summary>
    public List<SceneObject> m_ObjRedPoints = new();

    public IdleCashView? CashView => m_CashView;

    private bool _subscribed;
    private IdleRedPoint? mRedPoint;

    protected override void Start()
    {
        EventLogger.Instance.LogEvent(Event, "action", "show");
        foreach (var dot in m_ObjRedPoints) dot.SetActive(false);
        mRedPoint = IdleRedPointController.Instance.GetRedPoint(IdleViewNameConst.ACHIEVEMENT_VIEW);
        mRedPoint?.FollowTabs(OnTabStateChanged);
        SetUIName(IdleViewNameConst.ACHIEVEMENT_VIEW);
        if (m_ViewTabs is null) return;
        _subscribed = true;
        m_ViewTabs.OnClickUp += OnTabGlobalValueChanged;
        m_ViewTabs.OnClickDown += OnRestaurantTabValueChanged;
        var texts = IdleLocalizationController.Instance;
        // Setting the captions selects the upper tab: the global list is built and shown at once.
        m_ViewTabs.SetTabs(texts.GetLocalizationText("View_Static_Achievement_Tip2"), texts.GetLocalizationText("View_Static_Achievement_Tip3"));
    }

    protected override void OnDestroy()
    {
        mRedPoint?.UnfollowTabs(OnTabStateChanged);
        if (!_subscribed) return;
        EventLogger.Instance.LogEvent(Event, "action", "close");
        m_ViewTabs!.OnClickUp -= OnTabGlobalValueChanged;
        m_ViewTabs.OnClickDown -= OnRestaurantTabValueChanged;
    }

    public void OnTabGlobalValueChanged(bool isOn) =>
        ShowTab(isOn, m_RTFGlobalContent, "click_tab_gobal", 0, IdleAchievementController.Instance.GlobalTypeDic, nextFrame: true);

    public void OnRestaurantTabValueChanged(bool isOn) =>
        ShowTab(isOn, m_RTFRestaurantContent, "click_tab_local", 1, IdleAchievementController.Instance.LocalTypeDic, nextFrame: false);

    /// <summary>Shows or hides the red dot of a tab.</summary>
    public void OnTabStateChanged(int index, bool canShow)
    {
        if (index >= 0 && index < m_ObjRedPoints.Count) m_ObjRedPoints[index].SetActive(canShow);
    }

    private void ShowTab(bool isOn, RectTransform? content, string click, int tab, Dictionary<TypeOfAchievement, List<IdleAchievementItemModel>> types, bool nextFrame)
    {
        content?.SceneObject.SetActive(isOn);
        if (!isOn || content is null) return;
        EventLogger.Instance.LogEvent(Event, "action", click);
        // The player looks at the tab: its dot clears.
        if (mRedPoint is not null) mRedPoint.ChangeTabState(tab, false);
        else OnTabStateChanged(tab, false);
        IdleSoundsController.PlayButtonSound();
        if (m_ScrollRect is null) return;
        m_ScrollRect.StopMovement();
        m_ScrollRect.Content = content;
        if (content.ChildCount > 0 || m_ObjAchievementItemPrefab is null) return;

        IdleAchievementItem? claimable = null;
        foreach (var type in types.Keys.OrderBy(t => (int)t))
        {
            var row = m_ObjAchievementItemPrefab.Instantiate(content);
            var item = row.GetComponent<IdleAchievementItem>() ?? row.AddComponent<IdleAchievementItem>();
            item.Init(this, type);
            if (claimable is null && item.mState == IdleAchievementItem.State.Reward) claimable = item;
        }
        if (claimable is null)
        {
            m_ScrollRect.VerticalNormalizedPosition = 1;
            return;
        }
        var scroll = m_ScrollRect;
        void Centre()
        {
            if (!claimable.IsAlive() || !scroll.IsAlive()) return;
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
            ScrollRectHelper.CenterOnItem(scroll, claimable);
        }
        if (nextFrame) this.DelayFrameAction(1, Centre);
        else Centre();
    }
}

/// <summary>The HUD button that opens the achievements popup.</summary>
public sealed class IdleAchievementEntrance : Behaviour
{
    public Button? m_BtnEntrance;
    public SceneObject? m_ObjRedPoint;
    private IdleRedPoint? mRedPoint;

    protected override void Start()
    {
        m_BtnEntrance?.OnClick.AddListener(OnEnter);
        OnEntranceStateChanged(false);
        mRedPoint = IdleRedPointController.Instance.GetRedPoint(IdleViewNameConst.ACHIEVEMENT_VIEW);
        mRedPoint?.FollowEntrance(OnEntranceStateChanged);
    }

    protected override void OnDestroy() => mRedPoint?.UnfollowEntrance(OnEntranceStateChanged);

    /// <summary>Shows or hides the red dot.</summary>
    public void OnEntranceStateChanged(bool canShow) => m_ObjRedPoint?.SetActive(canShow);

    private static void OnEnter()
    {
        IdleSoundsController.PlayButtonSound();
        EventLogger.Instance.LogEvent("ui_main_scene", "click", "achievements");
        IdleWindowManager.ShowPopupView(IdleViewNameConst.ACHIEVEMENT_VIEW, true);
    }
}
