using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tracking;

namespace IdleView;

/// <summary>The look of one store tab: raised with a cream outline while it is the section announced, flat otherwise.</summary>
public sealed class IdleStoreChangeTagState : Behaviour
{
    public const string Atlas = "StoreView";
    public const string SelectedSprite = "StoreView_TagSelectBg", NormalSprite = "StoreView_TagBg";
    public const string SelectedOutline = "F8E3AC", NormalOutline = "C8986A";

    public Image? m_TargetImg;
    public Text? m_TargetText;

    private bool _subscribed;

    // Subscribed at creation: the store announces its first section in its own first frame.
    protected override void Awake()
    {
        ChangeState(false);
        _subscribed = true;
        IdleStoreController.Instance.OnChangeTagState += OnChangeTagState;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) IdleStoreController.Instance.OnChangeTagState -= OnChangeTagState;
    }

    private void OnChangeTagState(SceneObject tab) => ChangeState(ReferenceEquals(tab, SceneObject));

    private void ChangeState(bool selected)
    {
        if (m_TargetImg is not null) m_TargetImg.Sprite = SpriteLoadHelper.LoadSprite(Atlas, selected ? SelectedSprite : NormalSprite);
        if (m_TargetText is not null) m_TargetText.FontMaterial = IdleLocalizationController.Instance.GetTextMaterial(selected ? SelectedOutline : NormalOutline);
    }
}

/// <summary>The store's own coin and diamond balances, the targets of its payouts.</summary>
public sealed class IdleStoreTopView : Behaviour
{
    public Transform? m_CoinTra;
    public Transform? m_DiamondTra;
    public Text? m_CoinText;
    public Text? m_DiamondText;

    private bool _subscribed;

    private static IdleUserCashData Cash => IdleUserDataController.Instance.GetCashData();

    protected override void Start()
    {
        OnCoinChange(0, Cash.GetCoin());
        OnDiamondChange(0, Cash.GetDiamond());
        _subscribed = true;
        Cash.OnCoinChange += OnCoinChange;
        Cash.OnDiamondChange += OnDiamondChange;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        Cash.OnCoinChange -= OnCoinChange;
        Cash.OnDiamondChange -= OnDiamondChange;
    }

    private void OnCoinChange(double old, double now)
    {
        if (m_CoinText is not null) m_CoinText.Content = NumberUnit.MinifyFormat(now);
    }

    private void OnDiamondChange(double old, double now)
    {
        if (m_DiamondText is not null) m_DiamondText.Content = NumberUnit.MinifyFormat(now);
    }
}

/// <summary>
/// The HUD's store button. While the daily free diamonds cool down it counts down once a second of real
/// time and relays the ticks, and the finish, through the store controller; it opens the store at the
/// daily card when they are due.
/// </summary>
public sealed class IdleStoreEntrance : Behaviour
{
    public Button? m_EnterBtn;
    public SceneObject? m_ObjRedPoint;

    public Timer? mFreeRewardTimer;
    private bool _subscribed;
    private IdleRedPoint? mRedPoint;

    private static IdleStoreController Store => IdleStoreController.Instance;
    private static long Next => IdleUserDataController.Instance.GetStoreData().DailyFreeRewardTime;

    protected override void Start()
    {
        m_EnterBtn?.OnClick.AddListener(OnEnter);
        if (Next > 0 && TimeUtils.GetCurrentUTSeconds() < Next) StartCountDown();
        _subscribed = true;
        Store.OnFreeRewardStart += StartCountDown;
        m_ObjRedPoint?.SetActive(false);
        mRedPoint = IdleRedPointController.Instance.GetRedPoint(IdleViewNameConst.STORY_VIEW);
        mRedPoint?.FollowEntrance(OnEntranceStateChanged);
    }

    protected override void OnDestroy()
    {
        Timer.Cancel(mFreeRewardTimer);
        if (_subscribed) Store.OnFreeRewardStart -= StartCountDown;
        mRedPoint?.UnfollowEntrance(OnEntranceStateChanged);
    }

    /// <summary>Shows or hides the red dot.</summary>
    public void OnEntranceStateChanged(bool show) => m_ObjRedPoint?.SetActive(show);

    private void StartCountDown()
    {
        Timer.Cancel(mFreeRewardTimer);
        mFreeRewardTimer = this.LoopAction(1f, Tick, useRealTime: true);
    }

    private void Tick()
    {
        var now = TimeUtils.GetCurrentUTSeconds();
        if (now < Next)
        {
            Store.FreeRewardCountDown(Next - now);
            return;
        }
        Store.FreeRewardFinish();
        Timer.Cancel(mFreeRewardTimer);
        mFreeRewardTimer = null;
    }

    private void OnEnter()
    {
        IdleSoundsController.PlayButtonSound();
        EventLogger.Instance.LogEvent("ui_main_scene", "click", "shop");
        var store = IdleWindowManager.ShowPopupView(IdleViewNameConst.STORE_VIEW, true)?.GetComponent<IdleStoreView>();
        if (store is not null && IdleStoreController.CheckFreeReward()) store.MoveToFreeReward();
        mRedPoint?.ChangeEntranceState(false);
    }
}
