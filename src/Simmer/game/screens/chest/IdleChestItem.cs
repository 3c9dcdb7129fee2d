using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tracking;

namespace IdleView;

/// <summary>
/// One chest of the chest tab: the free chest (ready, or its cool-down counting down), a diamond chest
/// (opened after a confirm popup) or the coin chest (grey while the coins fall short). Opening one opens
/// the chest-opening view with the drawn cards.
/// </summary>
public sealed class IdleChestItem : Behaviour
{
    public Text? m_TxtName;
    public Text? m_TxtNum;
    public Slider? m_SliderProgress;
    public Text? m_TxtRemainTime;
    public Text? m_TxtOpen;
    public Text? m_TxtCost;
    public Text? m_TxtBuy;
    public Button? m_BtnOpenFree;
    public Button? m_BtnOpenCost;
    public SceneObject? m_ObjFree;
    public SceneObject? m_ObjCost;
    public Image? m_ImgBg;
    public Image? m_ImgNameBg;
    public Image? m_ImgCashIcon;
    public Image? m_ImgCasgBg;
    /// <summary>The chest's picture (by chest id).</summary>
    public Image? m_ImgChest;

    public IdleChestModel? Model { get; private set; }

    /// <summary>The free chest's open button (a guide hook).</summary>
    public Button? BtnOpenFree => m_BtnOpenFree;

    private bool mSubscribedChest, mSubscribedCoin;

    private static IdleChestController Chests => IdleChestController.Instance;
    private static IdleUserCashData Cash => IdleUserDataController.Instance.GetCashData();
    private static string Text(string key) => IdleLocalizationController.Instance.GetLocalizationText(key);

    /// <summary>Binds the row to a chest, wires it and draws it.</summary>
    public void Init(IdleChestModel model)
    {
        Model = model;
        switch (model.ChestType)
        {
            case TypeOfChest.Free:
                m_BtnOpenFree?.OnClick.AddListener(() =>
                {
                    EventLogger.Instance.LogEvent("ui_legendary_cooke", "chests", "open_free_chest");
                    OpenChest();
                });
                Chests.OnNextAdCountDownStart += OnNextAdCountDownStart;
                Chests.OnNextAdCountDown += OnNextAdCountDown;
                Chests.OnNextAdFinish += OnNextAdFinish;
                mSubscribedChest = true;
                break;
            case TypeOfChest.Coin:
                Cash.OnCoinChange += OnCoinChange;
                mSubscribedCoin = true;
                break;
        }
        if (model.ChestType is TypeOfChest.Coin or TypeOfChest.Diamond) m_BtnOpenCost?.OnClick.AddListener(OnClickCost);

        if (m_TxtNum.IsAlive()) m_TxtNum!.Content = "x" + model.CardCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_TxtName.IsAlive()) m_TxtName!.Content = Text(model.ChestName);
        if (m_ImgChest.IsAlive())
            m_ImgChest!.Sprite = SpriteLoadHelper.LoadSprite(IdleCardItem.Atlas, "Chest_Icon" + model.ChestId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var free = model.ChestType == TypeOfChest.Free;
        m_ObjFree?.SetActive(free);
        m_ObjCost?.SetActive(!free);
        var look = free ? "1" : "2";
        if (m_ImgBg.IsAlive()) m_ImgBg!.Sprite = SpriteLoadHelper.LoadSprite(IdleCardItem.Atlas, "Chest_Bg" + look);
        if (m_ImgNameBg.IsAlive()) m_ImgNameBg!.Sprite = SpriteLoadHelper.LoadSprite(IdleCardItem.Atlas, "Chest_Name_Bg" + look);
        if (free)
        {
            InitFreeChest();
            return;
        }
        if (m_ImgCashIcon.IsAlive())
        {
            m_ImgCashIcon!.Sprite = SpriteLoadHelper.LoadSprite(SpriteLoadHelper.Atl_UiBase, model.ChestType == TypeOfChest.Diamond ? "UiBase_Diamond" : "UiBase_Coin");
            m_ImgCashIcon.SetNativeSize();
        }
        RefreshCostChest();
    }

    protected override void OnDestroy()
    {
        if (mSubscribedChest)
        {
            Chests.OnNextAdCountDownStart -= OnNextAdCountDownStart;
            Chests.OnNextAdCountDown -= OnNextAdCountDown;
            Chests.OnNextAdFinish -= OnNextAdFinish;
        }
        if (mSubscribedCoin) Cash.OnCoinChange -= OnCoinChange;
    }

    /// <summary>Ready or counting down, from the saved free-chest time.</summary>
    public void InitFreeChest()
    {
        var remaining = IdleUserDataController.Instance.GetChestCardData().NextFreeChestTime - TimeUtils.GetCurrentUTSeconds();
        if (remaining <= 0) OnNextAdFinish();
        else OnNextAdCountDownStart(remaining);
    }

    public void OnNextAdCountDownStart(long seconds)
    {
        m_SliderProgress?.SceneObject.SetActive(true);
        m_TxtRemainTime?.SceneObject.SetActive(true);
        SetFreeGray(true);
        OnNextAdCountDown(seconds);
    }

    public void OnNextAdCountDown(long seconds)
    {
        var interval = Model?.AdInterval ?? 0;
        if (m_SliderProgress.IsAlive()) m_SliderProgress!.Value = 1 - Math.Clamp(interval > 0 ? (float)seconds / interval : 1, 0, 1);
        if (m_TxtRemainTime.IsAlive()) m_TxtRemainTime!.Content = NumberUnit.TimeFormat(seconds, true).Trim();
    }

    public void OnNextAdFinish()
    {
        m_SliderProgress?.SceneObject.SetActive(false);
        m_TxtRemainTime?.SceneObject.SetActive(false);
        SetFreeGray(false);
    }

    private void SetFreeGray(bool gray)
    {
        if (m_BtnOpenFree is null) return;
        m_BtnOpenFree.Interactable = !gray;
        UIGrayUtil.SetGray(m_BtnOpenFree.TargetGraphic as Image, gray);
        GlyphonVexoGray.Get(m_TxtOpen)?.SetGray(gray);
    }

    /// <summary>What the chest costs: a diamond chest its whole diamonds, the coin chest its current price.</summary>
    public double Price => Model is not { } model ? 0
        : model.ChestType == TypeOfChest.Diamond ? Chests.ChestDiamondPrice.GetValueOrDefault(model.ChestId) : model.Price;

    /// <summary>The price and, for the coin chest, whether the coins cover it.</summary>
    public void RefreshCostChest()
    {
        if (Model is not { } model) return;
        if (m_TxtCost.IsAlive()) m_TxtCost!.Content = NumberUnit.MinifyFormat(Price);
        if (m_BtnOpenCost.IsAlive()) LayoutRebuilder.ForceRebuildLayoutImmediate(m_BtnOpenCost!.SceneObject.RectTransform!);
        if (model.ChestType == TypeOfChest.Coin) SetUIGray(model.Price > Cash.GetCoin());
    }

    public void OnCoinChange(double last, double current)
    {
        if (Model is { } model) SetUIGray(current < model.Price);
    }

    /// <summary>The cost button usable or grey.</summary>
    public void SetUIGray(bool gray)
    {
        if (m_BtnOpenCost is not null) m_BtnOpenCost.Interactable = !gray;
        GlyphonVexoGray.Get(m_TxtCost)?.SetGray(gray);
        GlyphonVexoGray.Get(m_TxtBuy)?.SetGray(gray);
        UIGrayUtil.SetGray(m_ImgCasgBg, gray);
        UIGrayUtil.SetGray(m_ImgCashIcon, gray);
        UIGrayUtil.SetGray(m_BtnOpenCost?.TargetGraphic as Image, gray);
    }

    private void OnClickCost()
    {
        if (Model is not { } model) return;
        IdleSoundsController.PlayButtonSound();
        if (model.ChestType == TypeOfChest.Coin)
        {
            if (Cash.GetCoin() < model.Price) return;
            EventLogger.Instance.LogEvent("ui_legendary_cooke", "chests", "open_cash_chest");
            OpenChest();
            model.Price = Chests.GetCurrentCoinChestPrice();
            RefreshCostChest();
            return;
        }
        var popup = IdleWindowManager.ShowPopupView(IdleViewNameConst.COST_DIAMOND_VIEW, true)?.GetComponent<IdleCostDiamondView>();
        popup?.Init(Price, Text("View_Static_Chest_Tip8"), Text("StoreView_Package_9"), Text("View_Static_Chest_Tip7"), _ =>
        {
            if (Cash.GetDiamond() < Price) return;
            EventLogger.Instance.LogEvent("ui_legendary_cooke", "chests", "open_ingot_chest");
            OpenChest();
            RefreshCostChest();
        }, -1);
    }

    /// <summary>Opens the chest: the opening view on its layer, the payment and draw, then the view shows the cards.</summary>
    public void OpenChest()
    {
        if (Model is not { } model) return;
        IdleSoundsController.PlayButtonSound();
        // A chest that could give no card is not paid; its view would have nothing to show.
        if (!Chests.CanOpenChest(model.ChestId)) return;
        // Without its view the drawn cards would never be credited: nothing is opened then.
        if (IdleWindowManager.ShowChestOpenView(IdleViewNameConst.CHEST_OPEN_VIEW)?.GetComponent<IdleChestOpenView>() is not { } view) return;
        view.ChestId = model.ChestId;
        view.Init(Chests.OpenChest(model.ChestId));
    }
}
