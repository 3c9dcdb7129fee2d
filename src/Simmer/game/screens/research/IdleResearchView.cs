/*
 * Wires one dish's research popup to the food, cash, card and video-ad controllers. Init does the
 * setup once: it fills the fixed parts, derives the state from the stored research, subscribes to
 * the controllers' events and calls RefreshUi, which rereads the dish's level and redraws
 * everything that depends on it. From then on events drive the view: the count-down updates the
 * time and diamond price, a coin change re-evaluates the research button, and a finished research
 * resets the state and redraws. The diamond and video paths check the research again when their
 * dialog or ad returns, because it may have ended meanwhile. OnDestroy undoes the subscriptions.
 */
using System.Globalization;
using System.Numerics;
using IdleGame;
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tracking;

namespace IdleView;

/// <summary>
/// A dish's research popup: its value and cooking time now and after the next level, the research price and
/// time; while this dish is researched, the time left with a finish for diamonds (the price falls with the
/// time left) and a rewarded video that takes time off. At the last level it shows the max layout.
/// </summary>
public sealed class IdleResearchView : IdlePopupViewBase
{
    /// <summary>
    /// Derived in Init, then moved by OnResearchBtn and FinishResearch. The layout only asks
    /// whether the state is Researching; the other two states look alike, and the button's gray
    /// comes from Foods.IsResearching and the coin balance.
    /// </summary>
    public enum State
    {
        /// <summary>No research runs.</summary>
        CanResearch = 0,
        /// <summary>This dish is researched.</summary>
        Researching = 1,
        /// <summary>Another dish is researched.</summary>
        CannotResearching = 2,
    }

    public const string VideoPlace = "ad_research";
    public const string Event = "ui_research_dish";

    /// <summary>The frame of the max layout, which has no research controls.</summary>
    public static Vector2 MaxFrameSize = new(1640, 1380);

    /// <summary>
    /// Visible only in State.Researching, when it takes over from m_ResearchBtn.
    /// </summary>
    public SceneObject? m_ResearchingObj;
    public SceneObject? m_NewPriceObj;
    public SceneObject? m_ResearchTimeObj;
    public SceneObject? m_MaxLevelObj;
    public RectTransform? m_FrameTra;
    public Button? m_ResearchBtn;
    public Button? m_DiamondBtn;
    public Button? m_VideoBtn;
    public Text? m_TitleText;
    public Text? m_FoodOldValueText;
    public Text? m_FoodNewValueText;
    public Text? m_FoodCreateTimeText;
    public Text? m_ResearchTimeText;
    public GlyphonVexoGray? m_ResearchPriceText;
    public GlyphonVexoGray? m_ResearchDescText;
    public Text? m_TxtResearchDes;
    public Text? m_DiamondPriceText;
    public Text? m_VideoReduceText;
    public Image? m_FoodIconImg;
    public Image? m_FoodBgImg;
    public Image? m_ResearchPriceBgImg;
    public Image? m_ResearchPriceCoinImg;
    public SceneObject? m_ObjCooker;
    public Image? m_ImgCooker;
    public Text? m_TxtCooker;
    /// <summary>
    /// Index i stands for level i + 1: at level 2 the objects 0 and 1 are on and the rest off.
    /// </summary>
    public List<SceneObject> m_StarsImg = new();

    public TypeOfFood mCurType;
    /// <summary>
    /// The level last read by RefreshUi; prices, times and the video's check all refer to it.
    /// </summary>
    public int mCurLevel;
    /// <summary>
    /// Price of the step from mCurLevel to the next level. RefreshUi leaves it untouched at the
    /// last level.
    /// </summary>
    public double mResearchPrice;
    /// <summary>
    /// Rewritten by each CountDown call, so it keeps falling while the confirm dialog is open.
    /// </summary>
    public int mDiamondPrice;
    public State mState;
    /// <summary>
    /// The first flag is set once Init has wired the view and lets OnDestroy know there is
    /// something to undo; the second keeps the count-down handler from being added twice.
    /// </summary>
    private bool _subscribed, _countingDown;

    private static IdleFoodController Foods => IdleFoodController.Instance;
    private static IdleUserFoodData Record => IdleUserDataController.Instance.GetFoodData();
    private static IdleUserCashData Cash => IdleUserDataController.Instance.GetCashData();
    private static IdleLocalizationController Texts => IdleLocalizationController.Instance;

    /// <summary>
    /// Built from the enum's numeric value, so a type with value 3 logs as "dish_3" and renumbering
    /// the enum would change the logged keys.
    /// </summary>
    private string DishKey => "dish_" + (int)mCurType;

    /// <summary>Shows the dish; called right after the popup opens.</summary>
    public void Init(TypeOfFood type)
    {
        // Must be set before the event is logged, because DishKey reads it.
        mCurType = type;
        EventLogger.Instance.LogEvent(Event, DishKey, "show");
        if (_subscribed) return;
        _subscribed = true;
        SetUIName(IdleViewNameConst.RESEARCH_VIEW);
        m_ResearchBtn?.OnClick.AddListener(OnResearchBtn);
        m_DiamondBtn?.OnClick.AddListener(OnDiamondBtn);
        m_VideoBtn?.OnClick.AddListener(OnVideoBtn);
        SetFoodInfo();
        CheckCardAddtion();
        // An end time of 0 or less counts as no research on record.
        if (Record.GetResearchingEndTime() <= 0) mState = State.CanResearch;
        else if (Record.GetResearchingFoodType() == type)
        {
            mState = State.Researching;
            SubscribeCountDown();
        }
        else mState = State.CannotResearching;
        // Subscribed in every state: when another dish's research ends, this view also has to
        // leave CannotResearching and offer its own.
        Foods.OnResearchFinish += FinishResearch;
        RefreshUi();
        // Comes after RefreshUi, so that below the last level mResearchPrice is known before the
        // first coin change is compared with it.
        Cash.OnCoinChange += OnCoinChange;
    }

    protected override void OnDestroy()
    {
        // Without Init there is no dish to log and no handler to remove.
        if (!_subscribed) return;
        EventLogger.Instance.LogEvent(Event, DishKey, "close");
        UnsubscribeCountDown();
        Foods.OnResearchFinish -= FinishResearch;
        Cash.OnCoinChange -= OnCoinChange;
    }

    private void SubscribeCountDown()
    {
        if (_countingDown) return;
        _countingDown = true;
        Foods.OnResearchCountDown += CountDown;
    }

    private void UnsubscribeCountDown()
    {
        if (!_countingDown) return;
        _countingDown = false;
        Foods.OnResearchCountDown -= CountDown;
    }

    private void SetFoodInfo()
    {
        if (m_TitleText is not null) m_TitleText.Content = Foods.GetFoodName(mCurType);
        if (m_FoodIconImg is not null) m_FoodIconImg.Sprite = SpriteLoadHelper.LoadFoodTypeSprite(mCurType);
        if (m_FoodBgImg is not null) m_FoodBgImg.Color = Foods.GetFoodBgColor(mCurType);
    }

    private void CheckCardAddtion()
    {
        var cards = IdleCardController.Instance;
        var cardId = cards.GetAdditionCardID(mCurType);
        // No card for the dish (a negative id) and a card without a model both count as level 0,
        // which means no bonus.
        var level = cardId < 0 ? 0 : cards.GetInViewCardModel(cardId)?.CardLevel ?? 0;
        if (level <= 0)
        {
            m_ObjCooker?.SetActive(false);
            // With the bonus hidden, the new value moves to the middle; only X changes, the height
            // and depth stay.
            if (m_NewPriceObj?.Transform is { } t) t.LocalPosition = new Vector3(0, t.LocalPosition.Y, t.LocalPosition.Z);
            return;
        }
        // The card value is a factor, so 1 is taken off to show just the gain: a factor of 1.25 is
        // formatted from 0.25.
        if (m_TxtCooker is not null) m_TxtCooker.Content = "+" + NumberUnit.PercentageFormat(cards.GetFoodAdditionValue(mCurType) - 1);
        if (m_ImgCooker is not null) m_ImgCooker.Sprite = SpriteLoadHelper.LoadSprite("ChestCardView", "Card_Cooker_Icon" + cardId);
    }

    public void RefreshUi()
    {
        mCurLevel = Record.GetFoodLevel(mCurType);
        for (var i = 0; i < m_StarsImg.Count; i++) m_StarsImg[i].SetActive(i < mCurLevel);
        if (m_FoodOldValueText is not null) m_FoodOldValueText.Content = NumberUnit.MinifyFormat(Foods.GetFoodBaseValue(mCurType, mCurLevel));
        if (m_FoodCreateTimeText is not null)
            m_FoodCreateTimeText.Content = Foods.GetCreateFoodBaseTime(mCurType, mCurLevel).ToString(CultureInfo.InvariantCulture) + "s";
        // The last level has no next value, price or time, so the method hides those controls and
        // leaves before anything asks for level + 1.
        if (mCurLevel >= IdleFoodController.MaxFoodLevel)
        {
            m_ResearchBtn?.SceneObject.SetActive(false);
            m_ResearchingObj?.SetActive(false);
            m_NewPriceObj?.SetActive(false);
            m_ObjCooker?.SetActive(false);
            m_ResearchTimeObj?.SetActive(false);
            m_MaxLevelObj?.SetActive(true);
            if (m_FrameTra is not null) m_FrameTra.SizeDelta = MaxFrameSize;
            return;
        }
        m_MaxLevelObj?.SetActive(false);
        if (m_TxtResearchDes is not null) m_TxtResearchDes.Content = Texts.GetLocalizationText("Research_Tip1");
        mResearchPrice = Foods.GetFoodResearchPrice(mCurType, mCurLevel);
        // Reached only below MaxFoodLevel, so level + 1 does not go past the last level.
        if (m_FoodNewValueText is not null) m_FoodNewValueText.Content = NumberUnit.MinifyFormat(Foods.GetFoodBaseValue(mCurType, mCurLevel + 1));
        if (m_ResearchPriceText is not null) m_ResearchPriceText.text = NumberUnit.MinifyFormat(mResearchPrice);
        m_ResearchingObj?.SetActive(mState == State.Researching);
        m_ResearchBtn?.SceneObject.SetActive(mState != State.Researching);
        if (m_VideoReduceText is not null) m_VideoReduceText.Content = "-" + NumberUnit.TimeFormat(Foods.GetFoodAdReduceTime(mCurType, mCurLevel), false).Trim();
        SetResearchTime();
        // Gray while any dish is researched or the coins fall short; having exactly the price is
        // enough.
        SetResearchButtonState(Foods.IsResearching() || Cash.GetCoin() < mResearchPrice);
    }

    private void SetResearchTime()
    {
        // Calls CountDown directly so that the time and diamond price are right at once, without
        // waiting for the next count-down event.
        if (mState == State.Researching) CountDown(Record.GetResearchingEndTime() - TimeUtils.GetCurrentUTSeconds());
        else if (m_ResearchTimeText is not null) m_ResearchTimeText.Content = NumberUnit.TimeFormat(Foods.GetFoodResearchTime(mCurType, mCurLevel));
    }

    public void SetResearchButtonState(bool gray)
    {
        UIGrayUtil.SetGray(m_ResearchBtn?.GetComponent<Image>(), gray);
        m_ResearchPriceText?.SetGray(gray);
        m_ResearchDescText?.SetGray(gray);
        UIGrayUtil.SetGray(m_ResearchPriceBgImg, gray);
        UIGrayUtil.SetGray(m_ResearchPriceCoinImg, gray);
        // Gray also blocks taps, so look and behaviour change together.
        if (m_ResearchBtn is not null) m_ResearchBtn.Interactable = !gray;
    }

    /// <summary>The time left and the diamond price of the rest of the research.</summary>
    public void CountDown(long seconds)
    {
        float full = Foods.GetResearchDiamondCount(mCurType, mCurLevel);
        float total = Foods.GetFoodResearchTime(mCurType, mCurLevel);
        // The full diamond price scaled by the share of time left, rounded up. With 10 diamonds
        // for 600 s, 90 s left give 1.5 and cost 2, and a single second still costs 1.
        mDiamondPrice = (int)MathF.Ceiling(seconds * full / total);
        if (m_ResearchTimeText is not null) m_ResearchTimeText.Content = NumberUnit.TimeFormat(seconds, false);
        if (m_DiamondPriceText is not null) m_DiamondPriceText.Content = mDiamondPrice.ToString(CultureInfo.InvariantCulture);
    }

    private void FinishResearch(TypeOfFood type)
    {
        // The count-down goes first, then the state, because RefreshUi picks the layout from
        // mState and rereads the level.
        UnsubscribeCountDown();
        mState = State.CanResearch;
        RefreshUi();
    }

    /// <summary>
    /// Compares the new balance passed by the event, using the same rule as RefreshUi.
    /// </summary>
    private void OnCoinChange(double last, double cur) => SetResearchButtonState(Foods.IsResearching() || cur < mResearchPrice);

    private void OnResearchBtn()
    {
        EventLogger.Instance.LogEvent(Event, DishKey, "click_research");
        IdleSoundsController.PlayButtonSound();
        // Tests everything again at the tap. The level check matters because mResearchPrice still
        // holds an earlier value at the last level.
        if (Cash.GetCoin() < mResearchPrice || Foods.IsResearching() || mCurLevel >= IdleFoodController.MaxFoodLevel) return;
        // The research must be started and mState set before RefreshUi runs, since that reads the
        // recorded end time and shows the running layout.
        Foods.StartResearch(mCurType, mCurLevel);
        Cash.ChangeCoin(false, mResearchPrice);
        mState = State.Researching;
        SubscribeCountDown();
        RefreshUi();
    }

    private void OnDiamondBtn()
    {
        EventLogger.Instance.LogEvent(Event, DishKey, "click_skip_by_ingot");
        IdleSoundsController.PlayButtonSound();
        var confirm = IdleWindowManager.ShowPopupView(IdleViewNameConst.COST_DIAMOND_VIEW, true)?.GetComponent<IdleCostDiamondView>();
        // The dialog receives the price at the moment of opening; the payment in
        // FinishWithDiamonds reads mDiamondPrice again.
        confirm?.Init(mDiamondPrice, Texts.GetLocalizationText("View_Static_Research_Tip7"), Texts.GetLocalizationText("View_Static_Research_Tip6"),
            Texts.GetLocalizationText("View_Static_Research_Tip8"), _ => FinishWithDiamonds(), -1);
    }

    /// <summary>
    /// The confirm's success step: it pays only for this dish's research while it still runs and before its
    /// end (a research the count-down has finished, or that ends now anyway, costs nothing), at the price of now.
    /// </summary>
    private void FinishWithDiamonds()
    {
        // The time test covers the moment when the end has passed but the controller still reports
        // the research as running.
        if (!IsRunning(mCurType, mCurLevel) || TimeUtils.GetCurrentUTSeconds() >= Record.GetResearchingEndTime()) return;
        if (Cash.GetDiamond() < mDiamondPrice) return;
        Cash.ChangeDiamond(false, mDiamondPrice);
        // Nothing is redrawn here; the view resets in its own FinishResearch once the controller
        // raises OnResearchFinish.
        Foods.FinishResearch();
    }

    /// <summary>
    /// The level is compared too, so a later research of the same dish at another level is not
    /// taken for the one meant.
    /// </summary>
    private static bool IsRunning(TypeOfFood type, int level) =>
        Foods.IsResearching() && Foods.GetResearchingFoodType() == type && Record.GetFoodLevel(type) == level;

    private void OnVideoBtn()
    {
        EventLogger.Instance.LogEvent(Event, DishKey, "click_skip_by_video");
        IdleSoundsController.PlayButtonSound();
        // Copies for the callback: RefreshUi may rewrite mCurLevel while the video plays, and the
        // reward belongs to the research it was started for.
        var type = mCurType;
        var level = mCurLevel;
        IdleAdsShowController.Instance.ShowVideo(VideoPlace, (rewarded, _) =>
        {
            // The research may have ended while the video played: then there is nothing to shorten.
            if (!rewarded || !IsRunning(type, level)) return;
            IdleTarnBehaviorTrackHelper.TrackPlayAd("research_dish_boost");
            // Moves the stored end earlier by the reduction for that level: an end at 10,000 with
            // 1,800 s off becomes 8,200.
            Record.ChangeRearchingEndTime(Record.GetResearchingEndTime() - Foods.GetFoodAdReduceTime(type, level));
        }, Transform);
    }
}
