using IdleGame;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Reward;
using Simmer.Tracking;

namespace IdleView;

/// <summary>
/// The store popup: bundles and diamond packs earned with rewarded videos, instant cash bought with
/// diamonds and the daily free diamonds, stacked in one vertical scroll with four tabs that scroll to a
/// section and light up as the player scrolls. The three flag operations only set their flag, which takes
/// effect when the store starts, so a caller sets it right after opening the store in the same frame.
/// </summary>
public class IdleStoreView : Behaviour
{
    public const string Event = "ui_shop";
    public const float MoveSeconds = 1f;

    public Button? m_BackBtn;
    public Button? m_PackageBtn;
    public Button? m_DiamondBtn;
    public Button? m_CoinBtn;
    public Button? m_FreeRewardBtn;
    public Template? m_PackageItemPrefabObj;
    public Template? m_DiamondItemPrefabObj;
    public Template? m_CoinItemPrefabObj;
    public Template? m_FreeRewardItemPrefabObj;
    public Transform? m_PackageItemContentTra;
    public Transform? m_DiamondItemContentTra;
    public Transform? m_CoinItemContentTra;
    public Transform? m_FreeRewardItemContentTra;
    public RectTransform? m_ContentTra;
    public ScrollRect? m_StoreScroll;
    /// <summary>The store's balances, the target of its payouts.</summary>
    public IdleStoreTopView? m_TopView;

    /// <summary>The tab taken as selected (none at first).</summary>
    public SceneObject? mCurTagObj;
    public bool mMoveToDiamond;
    public bool mMoveToCoin;
    public bool mMoveToFreeReward;

    private Tween? mMove;
    private bool _started;

    /// <summary>The income per second that the store's cash amounts are made of (a test sets its own).</summary>
    public static Func<double> ReadIncome { get; set; } = Income;

    private static double Income() => IdleIncomeController.Instance.GetRealTotalIncome();

    static IdleStoreView() => GameLoop.Resetting += () => ReadIncome = Income;

    private static IdleStoreController Store => IdleStoreController.Instance;

    /// <summary>Opens at the diamond packs.</summary>
    public void MoveToDiamond() => mMoveToDiamond = true;

    /// <summary>Opens at the instant cash.</summary>
    public void MoveToCoin() => mMoveToCoin = true;

    /// <summary>Opens at the free reward.</summary>
    public void MoveToFreeReward() => mMoveToFreeReward = true;

    /// <summary>Scrolls an open store to the diamond packs, as the opening flag does; nothing when they are the section shown.</summary>
    public virtual void ManualMoveToDiamond() => MoveToSection(m_DiamondBtn, IdleStoreController.DiamondPosY);

    protected override void Start()
    {
        _started = true;
        EventLogger.Instance.LogEvent(Event, "action", "show");
        m_StoreScroll?.OnValueChanged.AddListener(OnScrollChanged);
        m_BackBtn?.OnClick.AddListener(OnBack);
        WireTab(m_PackageBtn, "click_tab_pack", IdleStoreController.PackagePosY);
        WireTab(m_DiamondBtn, "click_tab_ingot", IdleStoreController.DiamondPosY);
        WireTab(m_CoinBtn, "click_tab_instant_cash", IdleStoreController.CoinPosY);
        WireTab(m_FreeRewardBtn, "click_tab_daily_free", IdleStoreController.FreeRewardPosY);

        var shop = VrelConfigCache.Instance.RemoteConfig?.shop_config;
        AddVideoItems<IdleStorePackageItem>(shop?.show_package_list, m_PackageItemPrefabObj, m_PackageItemContentTra, (card, info) => card.Init(info));
        AddVideoItems<IdleStoreDiamondItem>(shop?.show_diamond_list, m_DiamondItemPrefabObj, m_DiamondItemContentTra, (card, info) => card.Init(info));
        if (m_CoinItemPrefabObj is not null && m_CoinItemContentTra is not null)
            for (var i = 0; i < IdleStoreController.CoinItemTotalCount; i++)
                Component<IdleStoreCoinItem>(m_CoinItemPrefabObj.Instantiate(m_CoinItemContentTra)).Init(i);
        if (m_FreeRewardItemPrefabObj is not null && m_FreeRewardItemContentTra is not null)
            Component<IdleStoreFreeRewardItem>(m_FreeRewardItemPrefabObj.Instantiate(m_FreeRewardItemContentTra));

        if (mMoveToDiamond) MoveToSection(m_DiamondBtn, IdleStoreController.DiamondPosY);
        else if (mMoveToCoin) MoveToSection(m_CoinBtn, IdleStoreController.CoinPosY);
        else if (mMoveToFreeReward) MoveToSection(m_FreeRewardBtn, IdleStoreController.FreeRewardPosY);
        else if (m_PackageBtn is not null)
        {
            MoveToSection(m_PackageBtn, IdleStoreController.PackagePosY);
            mCurTagObj = m_PackageBtn.SceneObject;
            Store.ChangeTagState(mCurTagObj);
        }
    }

    private static T Component<T>(SceneObject card) where T : Component, new() => card.GetComponent<T>() ?? card.AddComponent<T>();

    // A listed SKU is offered when it has a purchase product and a store row and is not used up; one
    // without its row cannot be shown or counted, so it is left out with a log line.
    private static void AddVideoItems<T>(List<string>? skus, Template? template, Transform? container, Action<T, VrelIAPInfo> init) where T : Component, new()
    {
        if (skus is null || template is null || container is null) return;
        foreach (var sku in skus)
        {
            if (sku is null || IdlePurchaseController.Instance.GetIapInfo(sku) is not { } info) continue;
            if (Store.GetStoreDataModel(sku) is null)
            {
                Log.Warning($"IdleStoreView: store item {sku} has a purchase product but no store row; it is not offered.");
                continue;
            }
            if (!Store.CanShowItem(sku)) continue;
            init(Component<T>(template.Instantiate(container)), info);
        }
    }

    protected override void OnDestroy() => mMove?.Kill();

    private void WireTab(Button? tab, string click, float posY) =>
        tab?.OnClick.AddListener(() =>
        {
            IdleSoundsController.PlayButtonSound();
            EventLogger.Instance.LogEvent(Event, "action", click);
            MoveToSection(tab, posY);
        });

    /// <summary>Scrolls to a section in 1 s (real time); nothing when its tab is the selected one. The scroll then selects the tab.</summary>
    public void MoveToSection(Button? tab, float posY)
    {
        if (tab is null || m_ContentTra is null || ReferenceEquals(tab.SceneObject, mCurTagObj)) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(m_ContentTra);
        m_StoreScroll?.StopMovement();
        mMove?.Kill();
        mMove = m_ContentTra.Transform.TweenLocalMoveY(posY, MoveSeconds).SetEase(Ease.OutQuart).SetRealTime().SetTarget(this);
    }

    private void OnScrollChanged(System.Numerics.Vector2 position)
    {
        var v = position.Y;
        var tab = v <= 0.1f ? m_FreeRewardBtn : v <= 0.33f ? m_CoinBtn : v <= 0.75f ? m_DiamondBtn : m_PackageBtn;
        if (tab is null) return;
        mCurTagObj = tab.SceneObject;
        Store.ChangeTagState(mCurTagObj);
    }

    private void OnBack()
    {
        if (!_started || IdleWindowManager.IsClosing(SceneObject)) return;
        IdleSoundsController.PlayCloseSound();
        EventLogger.Instance.LogEvent(Event, "action", "close");
        IdleWindowManager.CloseView(SceneObject, null);
    }
}
