using System.Numerics;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>
/// The reborn confirm popup: the reward (its base and the card bonus) and two choices, a free reborn that
/// starts the restaurant over, or diamonds to take the same reward and keep the run. The reward and the
/// price are those read when the popup opened.
/// </summary>
public sealed class IdleRestartView : IdlePopupViewBase
{
    public Button? m_BtnNormalBtn;
    public Button? m_BtnDiamondBtn;
    public Text? m_TxtSpecialMoneyRewardCount;
    public Text? m_TxtSpecialMoneyRewardBaseCount;
    public Text? m_TxtCardAdditionValue;
    public Text? m_TxtDiamondCost;

    public double mSpecialMoneyRewardCount;
    public double mDiamondCost;

    private static IdlePrestigeController Prestige => IdlePrestigeController.Instance;
    private static IdleUserCashData Cash => IdleUserDataController.Instance.GetCashData();
    private static string Text(string key) => IdleLocalizationController.Instance.GetLocalizationText(key);

    protected override void Start()
    {
        SetUIName(IdleViewNameConst.RESTART_VIEW);
        m_BtnNormalBtn?.OnClick.AddListener(OnClickNormal);
        m_BtnDiamondBtn?.OnClick.AddListener(OnClickDiamond);
        mSpecialMoneyRewardCount = Prestige.GetSpecialMoneyRewardCount();
        mDiamondCost = Prestige.GetPrestigeDiamondPrice();
        IdleSuperChefLook.SetText(m_TxtSpecialMoneyRewardCount, NumberUnit.MinifyFormat(mSpecialMoneyRewardCount));
        // Whole stars, as the reward itself: a base rounded up would read above a reward without card bonus.
        IdleSuperChefLook.SetText(m_TxtSpecialMoneyRewardBaseCount, NumberUnit.MinifyFormat(Math.Floor(Prestige.GetSpecialMoneyRewardBaseCount())));
        IdleSuperChefLook.SetText(m_TxtCardAdditionValue, "+" + NumberUnit.PercentageFormat(IdleCardController.Instance.SpecialMoneyAdditionValue - 1));
        IdleSuperChefLook.SetText(m_TxtDiamondCost, NumberUnit.MinifyFormat(mDiamondCost));
        // Every row taken: neither kind of reborn is offered.
        var open = !Prestige.IsMaxPrestigeLevel();
        m_BtnNormalBtn?.SceneObject.SetActive(open);
        m_BtnDiamondBtn?.SceneObject.SetActive(open && double.IsFinite(mDiamondCost));
    }

    private void OnClickNormal()
    {
        if (IsClosing) return;
        IdleSoundsController.PlayButtonSound();
        Prestige.UpgradePrestige(true, mSpecialMoneyRewardCount);
    }

    private void OnClickDiamond()
    {
        if (IsClosing) return;
        IdleSoundsController.PlayButtonSound();
        IdleWindowManager.ShowPopupView(IdleViewNameConst.COST_DIAMOND_VIEW, true)?.GetComponent<IdleCostDiamondView>()
            ?.SetRestartContent(mDiamondCost, Text("View_Static_Prestige_Tip17"), Text("View_Static_Prestige_Tip8"), OnDiamondConfirmed);
    }

    // The confirm popup's success step: the balance is checked again here, at the moment of confirming.
    private void OnDiamondConfirmed(SceneObject _)
    {
        if (Cash.GetDiamond() < mDiamondCost || !this.IsAlive() || Prestige.IsMaxPrestigeLevel()) return;
        CloseView();
        IdleWindowManager.CloseView(IdleViewNameConst.PRESTIGE_VIEW, null);
        Cash.ChangeDiamond(false, mDiamondCost);
        Prestige.UpgradePrestige(false, mSpecialMoneyRewardCount);
        IdleSoundsController.PlayGetSpecialMoneySound();
    }
}

/// <summary>The reward popup of a prestige: the special money gained; closing it flies the icons to the HUD's prestige button.</summary>
public sealed class IdlePrestigeRewardView : IdlePopupViewBase
{
    /// <summary>Icons that fly on close, whatever the reward.</summary>
    public const int FlyCount = 15;

    public Text? m_TxtReward;
    public Transform? m_TraSpecialMoney;
    public Button? m_BtnBack;

    public void Init(double count)
    {
        SetUIName(IdleViewNameConst.PRESTIGE_REWARD_VIEW);
        m_BtnBack?.OnClick.AddListener(CloseView);
        IdleSuperChefLook.SetText(m_TxtReward, NumberUnit.MinifyFormat(count));
    }

    /// <summary>The balance was raised by the prestige already: the icons only fly.</summary>
    public override void CloseAction()
    {
        if (!m_TraSpecialMoney.IsAlive() || IdleUiEntranceView.Existing?.m_RTFPrestigeEntrance is not { } entrance) return;
        var from = m_TraSpecialMoney!.Position;
        CashAnimController.SpecialMoneyFlyAnima(entrance.SceneObject, new Vector2(from.X, from.Y), FlyCount);
    }
}
