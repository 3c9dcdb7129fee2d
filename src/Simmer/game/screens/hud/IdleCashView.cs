using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tracking;

namespace IdleView;

/// <summary>
/// The money counters: coins and diamonds with their "+" buttons to the store. While the collector car
/// unloads at the cash box the coin counter counts up to the new balance, in step with the car.
/// </summary>
public sealed class IdleCashView : Behaviour, ISettleOnTeardown
{
    public Text? m_TxtCoin;
    public Image? m_ImgCoin;
    public Button? m_BtnCoinAdd;
    public Text? m_TxtDiamond;
    public Image? m_ImgDiamond;
    public Button? m_BtnDiamondAdd;

    public bool mIsAdding;
    public double mLastCoin;
    private Timer? mAddTimer;
    private bool _subscribed;

    public Text? TxtCoin => m_TxtCoin;
    public SceneObject? TFCoin => m_ImgCoin?.SceneObject;
    public Text? TxtDiamond => m_TxtDiamond;
    public SceneObject? TFDiamond => m_ImgDiamond?.SceneObject;

    private static IdleUserCashData Cash => IdleUserDataController.Instance.GetCashData();

    protected override void Start()
    {
        m_BtnCoinAdd?.OnClick.AddListener(() => OpenStore("add_money_btn", store => store.MoveToCoin()));
        m_BtnDiamondAdd?.OnClick.AddListener(() => OpenStore("add_ingot_btn", store => store.MoveToDiamond()));
        ShowCoin(Cash.GetCoin());
        ShowDiamond(Cash.GetDiamond());
        _subscribed = true;
        Cash.OnCoinChange += OnCoinChange;
        Cash.OnManagerAdding += OnManagerAdding;
        Cash.OnDiamondChange += OnDiamondChange;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        Cash.OnCoinChange -= OnCoinChange;
        Cash.OnManagerAdding -= OnManagerAdding;
        Cash.OnDiamondChange -= OnDiamondChange;
    }

    private void ShowCoin(double coins)
    {
        if (m_TxtCoin is not null) m_TxtCoin.SetMinifyFormat(coins);
    }

    private void ShowDiamond(double diamonds)
    {
        if (m_TxtDiamond is not null) m_TxtDiamond.SetMinifyFormat(diamonds);
    }

    // A change during a count-up joins the counted amount instead of interrupting it.
    private void OnCoinChange(double old, double now)
    {
        if (mIsAdding) mLastCoin += now - old;
        else ShowCoin(now);
    }

    private void OnDiamondChange(double old, double now) => ShowDiamond(now);

    private void OnManagerAdding(double balance, double delivered, float seconds)
    {
        Timer.Cancel(mAddTimer);
        mLastCoin = balance;
        mIsAdding = true;
        if (!(seconds > 0) || !float.IsFinite(seconds))
        {
            Settle();
            return;
        }
        mAddSpeed = delivered / seconds;
        this.Rearm(ref mAddTimer, seconds, mSettle ??= Settle, mCountUp ??= CountUp);
    }

    // The running count-up's coins a second; a new one cancels the old timer first.
    private double mAddSpeed;
    private Action? mSettle;
    private Action<float>? mCountUp;

    internal void CountUp(float elapsed) => ShowCoin(mLastCoin + mAddSpeed * elapsed);

    /// <summary>Ends a running count-up: the counter shows the true balance. Nothing when none runs.</summary>
    public void Settle()
    {
        if (!mIsAdding) return;
        mIsAdding = false;
        Timer.Cancel(mAddTimer);
        ShowCoin(Cash.GetCoin());
    }

    private static void OpenStore(string button, Action<IdleStoreView> section)
    {
        IdleSoundsController.PlayButtonSound();
        EventLogger.Instance.LogEvent("ui_main_scene", "click", button);
        if (IdleWindowManager.ShowPopupView(IdleViewNameConst.STORE_VIEW, true)?.GetComponent<IdleStoreView>() is { } store) section(store);
    }
}
