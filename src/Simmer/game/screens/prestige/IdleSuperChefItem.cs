using System.Globalization;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>
/// One super chef of the chef tab. A chef whose predecessor is not hired shows its locked look and cannot be
/// opened; the next one to hire shows its hiring price; a hired chef its name, rank colours, favourite dish,
/// station, level, multiplier and the price of its next level (or its last-level mark). The card and its
/// upgrade button open the super-chef popup; the card follows the special money and every purchase.
/// </summary>
public sealed class IdleSuperChefItem : Behaviour
{
    public SceneObject? m_ObjLock;
    public SceneObject? m_ObjUnlock;
    public SceneObject? m_ObjMaxLevel;
    public Button? m_BtnUpgrade;
    public Button? m_BtnUpgradeBg;
    public Image? m_ImgLockBg;
    public Image? m_ImgUnlockBg;
    public Image? m_ImgChefIcon;
    public Image? m_ImgTitle;
    public Image? m_ImgFavoriteFood;
    public Image? m_ImgFoodBg;
    public Image? m_ImgFoodFrame;
    public Image? m_ImgFoodNameBg;
    public Image? m_ImgWorkIndexBg;
    public Image? m_ImgPrice;
    public Image? m_ImgPriceIcon;
    public Text? m_TxtLevel;
    public Text? m_TxtName;
    public Text? m_TxtFavoriteFood;
    public Text? m_TxtWorkIndex;
    public Text? m_TxtNormalAddition;
    public GlyphonVexoGray? m_TxtUpgradePrice;
    public GlyphonVexoGray? m_TxtUpgradeDesc;

    /// <summary>The chef's row at its current level.</summary>
    public IdleSuperChefModel? mChefModel;
    private bool _subscribed;

    /// <summary>The upgrade button (a guide hook).</summary>
    public Button? BtnUpgrade => m_BtnUpgrade;

    private static IdleSuperChefController Chefs => IdleSuperChefController.Instance;
    private static IdleUserCashData Cash => IdleUserDataController.Instance.GetCashData();

    /// <summary>Binds the card to a chef's current row and draws it.</summary>
    public void Init(IdleSuperChefModel model)
    {
        mChefModel = model;
        if (!_subscribed)
        {
            _subscribed = true;
            m_BtnUpgrade?.OnClick.AddListener(OpenPopup);
            m_BtnUpgradeBg?.OnClick.AddListener(OpenPopup);
            Cash.OnSpecialMoneyChange += OnSpecialMoneyChange;
            Chefs.OnUpgradeChef += OnUpgradeChef;
        }
        SetUi();
        SetPurchaseState(Cash.GetSpecialMoney());
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        Cash.OnSpecialMoneyChange -= OnSpecialMoneyChange;
        Chefs.OnUpgradeChef -= OnUpgradeChef;
    }

    private bool IsLockedLook => m_ObjLock.IsAlive() && m_ObjLock!.ActiveSelf;

    public void SetUi()
    {
        if (mChefModel is not { } row) return;
        m_ObjLock?.SetActive(true);
        m_ObjUnlock?.SetActive(false);
        m_BtnUpgrade?.SceneObject.SetActive(false);
        IdleSuperChefLook.SetSprite(m_ImgLockBg, IdleSuperChefLook.LockBackground(row.ChefRank));
        if (!Chefs.CanShowUnlockBtn(row.ChefId))
        {
            if (m_BtnUpgradeBg is not null) m_BtnUpgradeBg.Interactable = false;
            return;
        }
        m_BtnUpgrade?.SceneObject.SetActive(true);
        if (m_BtnUpgradeBg is not null) m_BtnUpgradeBg.Interactable = true;
        if (row.Level > 0)
        {
            m_ObjLock?.SetActive(false);
            m_ObjUnlock?.SetActive(true);
            IdleSuperChefLook.SetText(m_TxtName, IdleLocalizationController.Instance.GetLocalizationText(row.Name));
            var food = Chefs.GetChefFavoriteFood(row.ChefId);
            IdleSuperChefLook.SetText(m_TxtFavoriteFood, IdleFoodController.Instance.GetFoodName(food));
            IdleSuperChefLook.SetSprite(m_ImgFavoriteFood, SpriteLoadHelper.LoadFoodTypeSprite(food));
            IdleSuperChefLook.SetText(m_TxtWorkIndex, (Chefs.GetChefWokrIndex(row.ChefId) + 1).ToString(CultureInfo.InvariantCulture));
            IdleSuperChefLook.SetText(m_TxtNormalAddition, IdleSuperChefLook.Multiplier(row.NormalAdditionValue));
            IdleSuperChefLook.SetSprite(m_ImgChefIcon, IdleSuperChefLook.ChefIcon(row.ChefId));
            IdleSuperChefLook.SetSprite(m_ImgUnlockBg, IdleSuperChefLook.Background(row.ChefRank));
            IdleSuperChefLook.SetSprite(m_ImgTitle, IdleSuperChefLook.Title(row.ChefRank));
            SetRankColors(row.ChefRank);
        }
        SetPricePart();
    }

    /// <summary>The last-level mark, or the price and action of the next step; then the level and multiplier.</summary>
    public void SetPricePart()
    {
        if (mChefModel is not { } row) return;
        var max = Chefs.IsSuperChefLevelMax(row.ChefId);
        m_ObjMaxLevel?.SetActive(max);
        if (max) m_BtnUpgrade?.SceneObject.SetActive(false);
        else
        {
            IdleSuperChefLook.SetText(m_TxtUpgradePrice, NumberUnit.MinifyFormat(row.UpgradeCost));
            IdleSuperChefLook.SetText(m_TxtUpgradeDesc, IdleSuperChefLook.Action(row));
        }
        IdleSuperChefLook.SetText(m_TxtLevel, IdleSuperChefLook.Level(row.Level));
        IdleSuperChefLook.SetText(m_TxtNormalAddition, IdleSuperChefLook.Multiplier(row.NormalAdditionValue));
    }

    // A rank outside 1 to 5 keeps the template's colours; the backgrounds take their opacity all the same.
    private void SetRankColors(int rank)
    {
        var text = IdleSuperChefLook.At(IdleSuperChefLook.LevelNameColors, rank);
        IdleSuperChefLook.SetColor(m_TxtLevel, text);
        IdleSuperChefLook.SetColor(m_TxtName, text);
        IdleSuperChefLook.SetColor(m_ImgFoodFrame, IdleSuperChefLook.At(IdleSuperChefLook.FoodFrameColors, rank));
        IdleSuperChefLook.SetColor(m_ImgFoodBg, IdleSuperChefLook.At(IdleSuperChefLook.FoodBgColors, rank));
        IdleSuperChefLook.SetColor(m_ImgFoodNameBg, IdleSuperChefLook.At(IdleSuperChefLook.FoodNameBgColors, rank));
        if (!m_ImgFoodNameBg.IsAlive()) return;
        var faded = m_ImgFoodNameBg!.Color.WithAlpha(IdleSuperChefLook.BackgroundAlpha);
        m_ImgFoodNameBg.Color = faded;
        IdleSuperChefLook.SetColor(m_ImgWorkIndexBg, faded);
    }

    /// <summary>The next step can be bought with <paramref name="balance"/> (or there is none): the button is live, else grey.</summary>
    public void SetPurchaseState(double balance)
    {
        if (mChefModel is not { } row) return;
        var possible = balance >= row.UpgradeCost || Chefs.IsSuperChefLevelMax(row.ChefId);
        if (m_BtnUpgrade is not null)
        {
            m_BtnUpgrade.Interactable = possible;
            UIGrayUtil.SetGray(m_BtnUpgrade.TargetGraphic as Image, !possible);
        }
        m_TxtUpgradePrice?.SetGray(!possible);
        m_TxtUpgradeDesc?.SetGray(!possible);
        UIGrayUtil.SetGray(m_ImgPriceIcon, !possible);
        IdleSuperChefLook.SetColor(m_ImgPrice, possible ? IdleSuperChefLook.PriceFrameOn : IdleSuperChefLook.PriceFrameOff);
    }

    private void OnSpecialMoneyChange(double last, double cur) => SetPurchaseState(cur);

    private void OnUpgradeChef(int chefId)
    {
        if (mChefModel is not { } row) return;
        if (chefId == row.ChefId && Chefs.GetSuperChefModel(chefId) is { } next)
        {
            mChefModel = next;
            SetPricePart();
        }
        // The hired chef turns to its unlocked look, and the next one becomes hireable.
        if (IsLockedLook && Chefs.CanShowUnlockBtn(mChefModel.ChefId)) SetUi();
    }

    private void OpenPopup()
    {
        if (mChefModel is not { } row) return;
        IdleSoundsController.PlayButtonSound();
        IdleWindowManager.ShowPopupView(IdleViewNameConst.SUPERCHEF_UPGRADE_VIEW, true)?.GetComponent<IdleSuperChefUpgradeView>()?.Init(row);
    }
}
