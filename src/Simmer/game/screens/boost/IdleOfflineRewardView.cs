using System.Numerics;
using IdleGame;
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>
/// The offline-earnings popup: the collect and back buttons pay the earnings once, a rewarded video
/// pays them twice; either way the coins fly to the HUD's coin counter and the popup closes. It pays
/// exactly once; a popup torn down unpaid (the screens cleared) pays the single amount as it goes.
/// The amount follows the income while the popup is open, so that what it shows is what it pays.
/// </summary>
public sealed class IdleOfflineRewardView : IdlePopupViewBase, ISettleOnTeardown
{
    public const string VideoPlace = "offline_reward";
    public const int NormalFlyCount = 15;
    public const int VideoFlyCount = 30;

    public Button? m_VideoBtn;
    public Button? m_NormalBtn;
    public Text? m_RewardCountText;

    private bool _paid;
    private double _shown = double.NaN;

    private static IdleOfflineController Offline => IdleOfflineController.Instance;

    /// <summary>True until the popup has paid.</summary>
    public bool IsUnpaid => !_paid;

    protected override void Start()
    {
        SetUIName(IdleViewNameConst.OFFLINE_REWARD_VIEW);
        m_VideoBtn?.OnClick.AddListener(OnVideoBtn);
        m_NormalBtn?.OnClick.AddListener(CloseView);
        RefreshAmount();
    }

    protected override void LateUpdate()
    {
        if (!_paid) RefreshAmount();
    }

    /// <summary>Shows the single amount the popup would pay now.</summary>
    public void RefreshAmount()
    {
        var amount = Offline.CalculateOfflineReward();
        if (amount.Equals(_shown)) return;
        _shown = amount;
        if (m_RewardCountText is not null) m_RewardCountText.Content = "x " + NumberUnit.MinifyFormat(amount);
    }

    /// <summary>Collect (the collect button and the back button): the single amount.</summary>
    public override void CloseAction() => Pay(1, m_NormalBtn, NormalFlyCount);

    public void Settle() => Pay(1, null, 0);

    private void OnVideoBtn()
    {
        IdleSoundsController.PlayButtonSound();
        IdleAdsShowController.Instance.ShowVideo(VideoPlace, (rewarded, _) =>
        {
            if (!rewarded || _paid || IsClosing) return;
            IdleTarnBehaviorTrackHelper.TrackPlayAd("offline_video");
            Pay(2, m_VideoBtn, VideoFlyCount);
            // Closed by name: no close sound and no close action, which would pay again.
            IdleWindowManager.CloseView(IdleViewNameConst.OFFLINE_REWARD_VIEW, null);
        }, Transform);
    }

    private void Pay(int multiples, Button? from, int icons)
    {
        if (_paid) return;
        _paid = true;
        var before = IdleUserDataController.Instance.GetCashData().GetCoin();
        var amount = Offline.GetOfflineReward(multiples);
        if (m_VideoBtn is not null) m_VideoBtn.Interactable = false;
        if (m_NormalBtn is not null) m_NormalBtn.Interactable = false;
        if (from is null || amount <= 0) return;
        var cash = IdleWindowManager.GetView(IdleViewNameConst.CASH_VIEW)?.GetComponent<IdleCashView>();
        var start = from.Transform.Position;
        CashAnimController.CashFlyAnim(cash?.TxtCoin, cash?.TFCoin, new Vector2(start.X, start.Y), before, amount, icons, null,
            IdleSoundsController.PlayCheckoutSound);
    }
}
