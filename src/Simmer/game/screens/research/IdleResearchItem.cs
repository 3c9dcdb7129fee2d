/*
 * Draws one dish row and keeps it current through events from the food, coin and card controllers.
 * Init sets the dish, draws the row and subscribes; OnDestroy unsubscribes. RefreshLook redraws
 * the whole row, while the event handlers change just their part. The row keeps its own copy of
 * the unlock state, max state and next price, and these must be up to date before CoinChange runs,
 * since it greys the button by them. A press either opens the research popup or pays for the
 * unlock and redraws.
 */
using System.Numerics;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tracking;

namespace IdleView;

/// <summary>
/// One dish of the list: locked, it shows the lock and its unlock price and unlocks for coins when pressed;
/// unlocked, its picture, stars, chef-card bonus and research price (the time left while it is researched),
/// and pressed it opens the dish's research popup. At the last level it shows its max marker.
/// </summary>
public sealed class IdleResearchItem : Behaviour
{
    public const string Atlas = "GameScene";
    public const string NormalBtnSprite = "GameScene_UpgradeBtn";
    public const string UnableBtnSprite = "GameScene_UpgradeBtn_Unable";
    public const string UnlockParticle = "FoodUnlockParticle";

    /// <summary>Where the unlock particle appears under the row.</summary>
    public static readonly Vector3 UnlockParticlePosition = new(0, 0.36f, 0);

    /// <summary>The particle is a unit across; on the interface canvas it is drawn this many canvas units across.</summary>
    public const float UnlockParticleScale = 320;

    /// <summary>The bonus glow's colour by card level 1 to 5 (the card frames' colours).</summary>
    public static IReadOnlyList<Color> BonusGlowColors => IdleCardViewHelper.BgFrameColors;

    public List<SceneObject> m_StarObjs = new();
    public SceneObject? m_LockObj;
    public SceneObject? m_UnlockObj;
    public SceneObject? m_MaxLevelObj;
    public Image? m_BtnImg;
    public Image? m_FoodBgImg;
    public Image? m_FoodIconImg;
    public Image? m_CoinImg;
    public Image? m_TimeImg;
    public Button? m_ShowBtn;
    public Text? m_ResearchPriceText;
    public Text? m_NameText;
    public SceneObject? m_ObjAddition;
    public Image? m_ImgCooker;
    public Text? m_TxtAddition;
    public ParticleSystem? m_ParticleSystem;

    /// <summary>
    /// The price of the row's next step: the unlock price while locked, the research price
    /// afterwards. SetPriceText sets it, and both CoinChange and the unlock in OnShowBtn compare
    /// the coins with it.
    /// </summary>
    public double mResearchPrice;
    public TypeOfFood mCurType;
    public bool mIsUnlock;
    /// <summary>
    /// Looks at the level alone; drawing code asks IsMaxAndUnlocked, which also requires the
    /// unlock.
    /// </summary>
    public bool mIsMaxLevel;
    public int mAddtionCardID = -1;
    private bool _subscribed;

    public Button? ShowBtn => m_ShowBtn;

    private static IdleFoodController Foods => IdleFoodController.Instance;
    private static IdleUserFoodData Record => IdleUserDataController.Instance.GetFoodData();
    private static IdleUserCashData Cash => IdleUserDataController.Instance.GetCashData();
    private static IdleCardController Cards => IdleCardController.Instance;

    public void Init(TypeOfFood type)
    {
        mCurType = type;
        mAddtionCardID = Cards.GetAdditionCardID(type);
        mIsUnlock = Foods.IsUnlockFood(type);
        // The same as level >= MaxFoodLevel: if the maximum were 5, level 5 would pass (5 > 4) and
        // level 4 would not.
        mIsMaxLevel = Record.GetFoodLevel(type) > IdleFoodController.MaxFoodLevel - 1;
        if (m_NameText is not null) m_NameText.Content = Foods.GetFoodShowName(type);
        RefreshLook();
        // Reuses the card event's handler for the first drawing. The old level is given as 0 so
        // that the cooker picture is loaded even for a card that already has levels.
        OnUpgradeCard(mAddtionCardID, 0, Cards.GetInViewCardModel(mAddtionCardID)?.CardLevel ?? 0);
        // A repeated Init redraws the row but must not subscribe again, or each event would be
        // handled twice.
        if (_subscribed) return;
        _subscribed = true;
        m_ShowBtn?.OnClick.AddListener(OnShowBtn);
        Cash.OnCoinChange += CoinChange;
        Foods.OnResearchStart += ResearchStart;
        Foods.OnResearchCountDown += ResearchCountDown;
        Foods.OnResearchFinish += ResearchFinish;
        Cards.OnUpgradeCard += OnUpgradeCard;
    }

    /// <summary>
    /// The controllers are reached through static instances and can outlive the row; without this
    /// they would keep calling a destroyed one.
    /// </summary>
    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        Cash.OnCoinChange -= CoinChange;
        Foods.OnResearchStart -= ResearchStart;
        Foods.OnResearchCountDown -= ResearchCountDown;
        Foods.OnResearchFinish -= ResearchFinish;
        Cards.OnUpgradeCard -= OnUpgradeCard;
    }

    private void RefreshLook()
    {
        SetMaxUi();
        SetLockState();
        SetPriceText();
        SetStarsState();
        // Last, because it compares the coins with the price SetPriceText has just set.
        CoinChange(Cash.GetCoin());
    }

    private bool IsMaxAndUnlocked => mIsMaxLevel && mIsUnlock;

    private bool IsResearchingThis => Foods.IsResearching() && Foods.GetResearchingFoodType() == mCurType;

    public void SetMaxUi()
    {
        // Works in one direction: below the maximum it returns without bringing the button back or
        // hiding the marker.
        if (!IsMaxAndUnlocked) return;
        m_BtnImg?.SceneObject.SetActive(false);
        m_MaxLevelObj?.SetActive(true);
    }

    public void SetLockState()
    {
        m_LockObj?.SetActive(!mIsUnlock);
        m_UnlockObj?.SetActive(mIsUnlock);
        if (!mIsUnlock) return;
        if (m_FoodIconImg is not null) m_FoodIconImg.Sprite = SpriteLoadHelper.LoadFoodTypeSprite(mCurType);
        if (m_FoodBgImg is not null) m_FoodBgImg.Color = Foods.GetFoodBgColor(mCurType);
    }

    public void SetPriceText()
    {
        if (IsMaxAndUnlocked) return;
        // A locked dish is priced at level 0, an unlocked one at its present level, so the price
        // must be read again after each level gained.
        mResearchPrice = mIsUnlock ? Foods.GetFoodResearchPrice(mCurType, Record.GetFoodLevel(mCurType)) : Foods.GetUnlockFoodPrice(mCurType, 0);
        ShowPrice();
    }

    private void ShowPrice()
    {
        // Price and time left share this text, so the coin and clock pictures are always switched
        // in opposite ways.
        if (m_ResearchPriceText is not null) m_ResearchPriceText.Content = NumberUnit.MinifyFormat(mResearchPrice);
        m_CoinImg?.SceneObject.SetActive(true);
        m_TimeImg?.SceneObject.SetActive(false);
    }

    private void ShowTimeLeft(long seconds)
    {
        if (m_ResearchPriceText is not null) m_ResearchPriceText.Content = NumberUnit.TimeFormat(seconds, false);
        m_CoinImg?.SceneObject.SetActive(false);
        m_TimeImg?.SceneObject.SetActive(true);
    }

    public void SetStarsState()
    {
        var level = Record.GetFoodLevel(mCurType);
        // Lights the first stars up to the level and stops at the end of the list: level 3 of 5
        // stars lights indexes 0 to 2, level 7 lights all 5. No star is switched off.
        for (var i = 0; i < m_StarObjs.Count && i < level; i++) m_StarObjs[i].SetActive(true);
    }

    public void CoinChange(double cur)
    {
        if (IsMaxAndUnlocked) return;
        if (mIsUnlock)
        {
            // The dish being researched keeps its normal button whatever the coins: with 40 coins
            // and a price of 100 the row is grey, but not while its research runs. ShowPrice is
            // not called here, as it would replace the time left.
            SetButtonGray(!IsResearchingThis && cur < mResearchPrice);
            return;
        }
        ShowPrice();
        SetButtonGray(cur < mResearchPrice);
    }

    /// <summary>
    /// Fits the coin event, which passes the old and the new amount; the old one is not needed.
    /// </summary>
    private void CoinChange(double last, double cur) => CoinChange(cur);

    private void SetButtonGray(bool gray)
    {
        // Changes the look alone. A grey button still takes presses, which is why OnShowBtn checks
        // the coins itself.
        if (m_BtnImg is not null) m_BtnImg.Sprite = SpriteLoadHelper.LoadSprite(Atlas, gray ? UnableBtnSprite : NormalBtnSprite);
        if (m_ResearchPriceText is not null) m_ResearchPriceText.FontMaterial = IdleLocalizationController.Instance.GetTextMaterial(gray ? "666060" : "502a14");
        UIGrayUtil.SetGray(m_CoinImg, gray);
    }

    private void ResearchStart(TypeOfFood type)
    {
        // The event brings just the dish, so the time left is worked out from the end time in the
        // record, which has to be set before the event is raised.
        if (type == mCurType) ShowTimeLeft(Record.GetResearchingEndTime() - TimeUtils.GetCurrentUTSeconds());
    }

    private void ResearchCountDown(long seconds)
    {
        // The count-down carries seconds but no dish, so each row asks the record whether they are
        // its own.
        if (Record.GetResearchingFoodType() == mCurType) ShowTimeLeft(seconds);
    }

    private void ResearchFinish(TypeOfFood type)
    {
        if (type == mCurType)
        {
            // The level is read again first, since the marker, price and stars below depend on it.
            // Rows of other dishes skip to the coin check.
            mIsMaxLevel = Record.GetFoodLevel(mCurType) > IdleFoodController.MaxFoodLevel - 1;
            SetMaxUi();
            SetPriceText();
            SetStarsState();
        }
        CoinChange(Cash.GetCoin());
    }

    private void OnUpgradeCard(int cardId, int oldLevel, int newLevel)
    {
        // The event reaches all rows. A card without a model, of another type or for another dish
        // leaves this row as it is.
        if (Cards.GetInViewCardModel(cardId) is not { Type: TypeOfCard.Food } card || card.TypeId != (int)mCurType) return;
        m_ObjAddition?.SetActive(newLevel > 0);
        if (newLevel <= 0) return;
        // The value is a multiplier, so 1 is taken off to show the gain: 1.25 gives 0.25 to the
        // percentage format.
        if (m_TxtAddition is not null) m_TxtAddition.Content = "+" + NumberUnit.PercentageFormat(Cards.GetFoodAdditionValue(mCurType) - 1);
        // Card levels 1 to 5 map to indexes 0 to 4; the clamp keeps a level outside that range on
        // the nearest colour, so level 7 uses index 4.
        if (m_ParticleSystem is not null) m_ParticleSystem.StartColor = BonusGlowColors[Math.Clamp(card.CardLevel, 1, 5) - 1];
        // The picture depends on the card and not its level, so it is loaded when the bonus first
        // appears and not at later upgrades.
        if (oldLevel <= 0 && m_ImgCooker is not null) m_ImgCooker.Sprite = SpriteLoadHelper.LoadSprite("ChestCardView", "Card_Cooker_Icon" + cardId);
    }

    private void OnShowBtn()
    {
        var dish = (int)mCurType;
        if (mIsUnlock)
        {
            EventLogger.Instance.LogEvent("game_main_scene", "click", "research_dish_" + dish);
            IdleSoundsController.PlayButtonSound();
            IdleWindowManager.ShowPopupView(IdleViewNameConst.RESEARCH_VIEW, true)?.GetComponent<IdleResearchView>()?.Init(mCurType);
            return;
        }
        if (Cash.GetCoin() < mResearchPrice) return;
        EventLogger.Instance.LogEvent("game_main_scene", "click", "unlock_dish_" + dish);
        IdleSoundsController.PlayUnlockFoodSound();
        PlayUnlockEffect();
        // Set before paying, so that a coin event raised by the payment finds the row unlocked and
        // does not draw the unlock price again.
        mIsUnlock = true;
        // mResearchPrice still holds the unlock price here. RefreshLook replaces it with the
        // research price, so it must run after the payment and the unlock.
        Cash.ChangeCoin(false, mResearchPrice);
        Foods.UnlockNewFoodType(mCurType);
        RefreshLook();
    }

    /// <summary>The unlock particle under the row for 1 s.</summary>
    private void PlayUnlockEffect()
    {
        // A missing template skips the particle; the unlock goes on.
        if (AssetUtils.GetParticle(UnlockParticle) is not { } template) return;
        var effect = template.Instantiate(Transform);
        effect.Transform.LocalPosition = UnlockParticlePosition;
        effect.Transform.LocalScale = new Vector3(UnlockParticleScale);
        SceneObject.Destroy(effect, 1f);
    }
}
