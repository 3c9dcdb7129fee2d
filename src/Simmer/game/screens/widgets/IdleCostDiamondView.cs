using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>
/// The spend-diamonds popup: with enough diamonds its confirm button hands over to the caller's success
/// step (which checks the balance again and spends); short of diamonds it sends the player to the store's
/// diamond packs. It never spends by itself. After the first press its buttons no longer react.
/// </summary>
public sealed class IdleCostDiamondView : IdlePopupViewBase
{
    public SceneObject? m_ObjContent;
    public SceneObject? m_ObjRestartContent;
    public SceneObject? m_ObjCoin1;
    public SceneObject? m_ObjCoin2;
    public SceneObject? m_ObjCoin3;
    public SceneObject? m_ObjGoStore;
    public Button? m_BtnConfirm;
    public Text? m_TxtTitle;
    public Text? m_TxtDescrption;
    public Text? m_TxtDiamond;
    public Text? m_TxtCoin;
    public Text? m_TxtConfirm;
    public Text? m_TxtRestartCost;

    public bool mIsEnough;
    public Action<SceneObject>? mOnSuccess;

    protected override void Awake() => SetUIName(IdleViewNameConst.COST_DIAMOND_VIEW);

    /// <summary>Fills the normal variant; a <paramref name="coinCount"/> below 0 shows the description instead of a coin line.</summary>
    public void Init(double diamondCount, string descStr, string confirmStr, string titleStr, Action<SceneObject>? onSuccess, double coinCount)
    {
        m_ObjContent?.SetActive(true);
        m_ObjRestartContent?.SetActive(false);
        SetText(m_TxtDiamond, NumberUnit.MinifyFormat(diamondCount));
        var coinLine = coinCount >= 0;
        m_TxtDescrption?.SceneObject.SetActive(!coinLine);
        if (!coinLine) SetText(m_TxtDescrption, descStr);
        m_TxtCoin?.SceneObject.SetActive(coinLine);
        m_ObjCoin1?.SetActive(coinLine);
        m_ObjCoin2?.SetActive(coinLine);
        m_ObjCoin3?.SetActive(coinLine);
        if (coinLine) SetText(m_TxtCoin, "x" + NumberUnit.MinifyFormat(coinCount));
        SetCommon(diamondCount, confirmStr, titleStr, onSuccess);
    }

    /// <summary>Fills the reborn variant.</summary>
    public void SetRestartContent(double diamond, string confirmStr, string titleStr, Action<SceneObject>? onSuccess)
    {
        m_ObjContent?.SetActive(false);
        m_ObjRestartContent?.SetActive(true);
        SetCommon(diamond, confirmStr, titleStr, onSuccess);
        SetText(m_TxtRestartCost, NumberUnit.MinifyFormat(diamond));
    }

    private void SetCommon(double price, string confirmStr, string titleStr, Action<SceneObject>? onSuccess)
    {
        mOnSuccess = onSuccess;
        SetText(m_TxtTitle, titleStr);
        mIsEnough = price <= IdleUserDataController.Instance.GetCashData().GetDiamond();
        m_TxtConfirm?.SceneObject.SetActive(mIsEnough);
        if (mIsEnough) SetText(m_TxtConfirm, confirmStr);
        m_ObjGoStore?.SetActive(!mIsEnough);
        if (m_BtnConfirm is null) return;
        m_BtnConfirm.OnClick.RemoveAllListeners();
        m_BtnConfirm.OnClick.AddListener(mIsEnough ? Buy : GoToStore);
    }

    private void Buy()
    {
        if (IsClosing) return;
        // One press only: the close animation must not offer a second purchase.
        if (m_BtnConfirm is not null) m_BtnConfirm.Interactable = false;
        if (m_BackBtn is not null) m_BackBtn.Interactable = false;
        try
        {
            if (m_BtnConfirm is not null) mOnSuccess?.Invoke(m_BtnConfirm.SceneObject);
        }
        finally
        {
            CloseView();
        }
    }

    private void GoToStore()
    {
        if (IsClosing) return;
        CloseView();
        if (IdleWindowManager.GetView(IdleViewNameConst.STORE_VIEW)?.GetComponent<IdleStoreView>() is { } open)
        {
            open.ManualMoveToDiamond();
            return;
        }
        IdleWindowManager.ShowPopupView(IdleViewNameConst.STORE_VIEW, true)?.GetComponent<IdleStoreView>()?.MoveToDiamond();
    }

    private static void SetText(Text? text, string content)
    {
        if (text is not null) text.Content = content;
    }
}
