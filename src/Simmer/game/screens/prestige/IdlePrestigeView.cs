using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tracking;

namespace IdleView;

/// <summary>The HUD button that opens the prestige popup.</summary>
public sealed class IdlePrestigeEntrance : Behaviour
{
    public Button? m_EnterBtn;
    public SceneObject? m_ObjRedPoint;
    private IdleRedPoint? mRedPoint;

    protected override void Start()
    {
        mRedPoint = IdleRedPointController.Instance.GetRedPoint(IdleViewNameConst.PRESTIGE_VIEW);
        if (mRedPoint is null) m_ObjRedPoint?.SetActive(false);
        mRedPoint?.FollowEntrance(OnEntranceStateChanged);
        m_EnterBtn?.OnClick.AddListener(OnEnter);
    }

    protected override void OnDestroy() => mRedPoint?.UnfollowEntrance(OnEntranceStateChanged);

    /// <summary>Shows or hides the red dot.</summary>
    public void OnEntranceStateChanged(bool show) => m_ObjRedPoint?.SetActive(show);

    private static void OnEnter()
    {
        IdleSoundsController.PlayButtonSound();
        EventLogger.Instance.LogEvent("ui_main_scene", "click", "super_chef");
        IdleWindowManager.ShowPopupView(IdleViewNameConst.PRESTIGE_VIEW, true);
    }
}

/// <summary>
/// The prestige popup: the balances of special money and diamonds, and two tabs, the reborn tab
/// (<see cref="IdlePrestigeRestart"/>) and the super chefs (<see cref="IdlePrestigeChef"/>). It always opens
/// on the reborn tab.
/// </summary>
public sealed class IdlePrestigeView : IdlePopupViewBase
{
    public const string Event = "ui_prestige";

    public Text? m_TxtSpecialMoney;
    public Text? m_TxtDiamond;
    public Text? m_TxtTitle;
    public IdlePrestigeRestart? m_RestartView;
    public IdlePrestigeChef? m_ChefView;
    public IdleViewTabs? m_ViewTabs;
    /// <summary>The tab dots: 0 reborn, 1 chefs.</summary>
    public List<SceneObject?> m_ObjRedPoints = new();
    private IdleRedPoint? mRedPoint;

    private static IdleUserCashData Cash => IdleUserDataController.Instance.GetCashData();
    private static string Text(string key) => IdleLocalizationController.Instance.GetLocalizationText(key);

    protected override void Awake()
    {
        EventLogger.Instance.LogEvent(Event, "action", "show");
        foreach (var dot in m_ObjRedPoints) dot?.SetActive(false);
        mRedPoint = IdleRedPointController.Instance.GetRedPoint(IdleViewNameConst.PRESTIGE_VIEW);
        mRedPoint?.FollowTabs(OnTabStateChanged);
        SetUIName(IdleViewNameConst.PRESTIGE_VIEW);
        OnDiamondChange(0, Cash.GetDiamond());
        OnSpecialMoneyChange(0, Cash.GetSpecialMoney());
        m_RestartView?.Init();
        m_ChefView?.CreateItem();
        if (m_ViewTabs is not null)
        {
            m_ViewTabs.OnClickDown += OnChefTab;
            m_ViewTabs.OnClickUp += OnRestartTab;
            m_ViewTabs.SetTabs(Text("View_Static_Prestige_Tip2"), Text("View_Static_Prestige_Tab"));
        }
        Cash.OnDiamondChange += OnDiamondChange;
        Cash.OnSpecialMoneyChange += OnSpecialMoneyChange;
    }

    protected override void OnDestroy()
    {
        EventLogger.Instance.LogEvent(Event, "action", "close");
        Cash.OnDiamondChange -= OnDiamondChange;
        Cash.OnSpecialMoneyChange -= OnSpecialMoneyChange;
        mRedPoint?.UnfollowTabs(OnTabStateChanged);
    }

    /// <summary>Shows or hides a tab's dot (0 reborn, 1 chefs).</summary>
    public void OnTabStateChanged(int index, bool show)
    {
        if (index >= 0 && index < m_ObjRedPoints.Count) m_ObjRedPoints[index]?.SetActive(show);
    }

    private void OnDiamondChange(double last, double cur) => IdleSuperChefLook.SetText(m_TxtDiamond, NumberUnit.MinifyFormat(cur));

    private void OnSpecialMoneyChange(double last, double cur) => IdleSuperChefLook.SetText(m_TxtSpecialMoney, NumberUnit.MinifyFormat(cur));

    private void OnRestartTab(bool isOn)
    {
        if (isOn)
        {
            EventLogger.Instance.LogEvent(Event, "action", "click_tab_reborn");
            mRedPoint?.ChangeTabState(0, false);
            IdleSoundsController.PlayButtonSound();
            IdleSuperChefLook.SetText(m_TxtTitle, Text("View_Static_Prestige_Tip8"));
        }
        m_RestartView?.SceneObject.SetActive(isOn);
    }

    private void OnChefTab(bool isOn)
    {
        if (isOn)
        {
            EventLogger.Instance.LogEvent(Event, "action", "click_tab_chef");
            mRedPoint?.ChangeTabState(1, false);
            IdleSoundsController.PlayButtonSound();
            IdleSuperChefLook.SetText(m_TxtTitle, Text("View_Static_Prestige_Tip1"));
        }
        m_ChefView?.SceneObject.SetActive(isOn);
    }

    /// <summary>Guide hook: shows the chef tab without an event or a sound.</summary>
    public void ChangeToChefTab()
    {
        IdleSuperChefLook.SetText(m_TxtTitle, Text("View_Static_Prestige_Tip1"));
        m_ChefView?.SceneObject.SetActive(true);
        m_RestartView?.SceneObject.SetActive(false);
        m_ViewTabs?.ShowDown(true, true);
        m_ViewTabs?.ShowUp(false, true);
    }
}

/// <summary>
/// The reborn tab: the progress towards the target (or the reborn button once it is reached), the reward
/// and the total super-chef multiplier, read when the popup opens. At the last level it shows "Max" and
/// offers no reborn.
/// </summary>
public sealed class IdlePrestigeRestart : Behaviour
{
    public SceneObject? m_ObjProgress;
    public Button? m_BtnUpgradePrestige;
    public Image? m_ImgProgress;
    public Text? m_TxtProgress;
    public Text? m_TxtSpecialMoneyRewardCount;
    public Text? m_TxtAllChefAddition;
    private bool _subscribed;

    private static IdlePrestigeController Prestige => IdlePrestigeController.Instance;

    public void Init()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            m_BtnUpgradePrestige?.OnClick.AddListener(OnClickReborn);
            IdleSuperChefController.Instance.OnUpgradeChef += OnUpgradeChef;
        }
        SetUi();
    }

    protected override void OnDestroy()
    {
        if (_subscribed) IdleSuperChefController.Instance.OnUpgradeChef -= OnUpgradeChef;
    }

    public void SetUi()
    {
        if (Prestige.IsMaxPrestigeLevel())
        {
            // Every row is taken: no reborn of either kind, the full group reads "Max".
            SetFill(0);
            IdleSuperChefLook.SetText(m_TxtProgress, IdleLocalizationController.Instance.GetLocalizationText("Base_Max"));
            m_BtnUpgradePrestige?.SceneObject.SetActive(false);
            m_ObjProgress?.SetActive(true);
        }
        else if (IdlePrestigeController.CanUpgradePrestige())
        {
            m_BtnUpgradePrestige?.SceneObject.SetActive(true);
            m_ObjProgress?.SetActive(false);
        }
        else
        {
            m_BtnUpgradePrestige?.SceneObject.SetActive(false);
            m_ObjProgress?.SetActive(true);
            var p = Math.Min((float)Prestige.GetPrestigeProgress(), 1f);
            SetFill(p);
            IdleSuperChefLook.SetText(m_TxtProgress, NumberUnit.PercentageFormat(p));
        }
        IdleSuperChefLook.SetText(m_TxtSpecialMoneyRewardCount, NumberUnit.MinifyFormat(Prestige.GetSpecialMoneyRewardCount()));
        OnUpgradeChef(0);
    }

    private void SetFill(float value)
    {
        if (m_ImgProgress.IsAlive()) m_ImgProgress!.FillAmount = value;
    }

    private void OnUpgradeChef(int chefId) =>
        IdleSuperChefLook.SetText(m_TxtAllChefAddition, "x" + NumberUnit.MinifyFormat(IdleSuperChefController.Instance.AllSuperChefIncomeAddition));

    private static void OnClickReborn()
    {
        EventLogger.Instance.LogEvent(IdlePrestigeView.Event, "reborn", "click_reborn");
        IdleSoundsController.PlayButtonSound();
        IdleWindowManager.ShowPopupView(IdleViewNameConst.RESTART_VIEW, true);
    }
}

/// <summary>The chef tab: one card per super chef of the restaurant, in table order.</summary>
public sealed class IdlePrestigeChef : Behaviour
{
    public Template? m_ObjChefItemPrefab;
    public RectTransform? m_RTFChefContent;
    public List<IdleSuperChefItem> m_SuperChefItems = new();

    /// <summary>Creates the cards; on a filled tab it draws the cards it has again instead of adding a second set.</summary>
    public void CreateItem()
    {
        var chefs = IdleSuperChefController.Instance;
        m_SuperChefItems.RemoveAll(item => !item.IsAlive());
        if (m_SuperChefItems.Count > 0)
        {
            foreach (var item in m_SuperChefItems)
                if (item.mChefModel is { } row && chefs.GetSuperChefModel(row.ChefId) is { } current) item.Init(current);
            return;
        }
        if (m_ObjChefItemPrefab is null) return;
        foreach (var chefId in chefs.GetCurRestaurantChefIdList())
        {
            if (chefs.GetSuperChefModel(chefId) is not { } row) continue;
            var card = m_ObjChefItemPrefab.Instantiate(m_RTFChefContent);
            var item = card.GetComponent<IdleSuperChefItem>() ?? card.AddComponent<IdleSuperChefItem>();
            item.Init(row);
            m_SuperChefItems.Add(item);
        }
    }

    /// <summary>Guide hook: the same as <see cref="CreateItem"/>.</summary>
    public void Init() => CreateItem();

    /// <summary>Guide hook: the upgrade button of the first card.</summary>
    public Button? GetFirstSuperChefUnlockBtn() => m_SuperChefItems.Count > 0 ? m_SuperChefItems[0].BtnUpgrade : null;
}
