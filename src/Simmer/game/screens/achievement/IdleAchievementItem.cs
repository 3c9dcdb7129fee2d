/*
 * Draws one achievement type as a popup row and pays out its current level. Init takes the type's
 * model from the achievement controller and draws before it attaches listeners, because
 * AddListeners reads the mState that RefreshUI has just set. From then on progress events and the
 * claim button fetch Model again and redraw through SetProgress or RefreshUI. StateOf derives
 * mState from the model, and that state decides whether the bar, the claim button or the done mark
 * shows. Progress events are dropped once the last level is done or the row is destroyed.
 */
using System.Globalization;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tracking;

namespace IdleView;

/// <summary>
/// One row of the achievements popup, one per type: the type's done levels as a row of tier coins, the
/// current level's description, progress and reward, and a claim button once the target is reached.
/// </summary>
public sealed class IdleAchievementItem : Behaviour
{
    public enum State
    {
        /// <summary>In progress.</summary>
        Normal = 0,
        /// <summary>Claimable.</summary>
        Reward = 1,
        /// <summary>Every level done.</summary>
        Complete = 2,
    }

    public const string Atlas = "AchievementView";
    public const int MaxCoins = 10;
    public const float FillSeconds = 0.3f;

    public Image? m_ImgAchievementIcon;
    public Text? m_TxtName;
    public Text? m_TxtDes;
    public List<Image> m_ImgCoins = new();
    public SceneObject? m_ObjReward;
    public Image? m_ImgRewardIcon;
    public Text? m_TxtRewardNum;
    public SceneObject? m_SliderProgress;
    public Image? m_ProgressImg;
    public Text? m_TxtProgress;
    public Button? m_BtnGet;
    public SceneObject? m_ObjComplete;
    public Image? m_ImgBg;
    public Image? m_ImgNameBg;
    public Image? m_ImgNamePic;
    public Image? m_ImgRewardBg;

    public IdleAchievementView? mAchievementView;
    public State mState;
    public IdleAchievementItemModel? Model;
    /// <summary>
    /// Coins in use, and the divisor in ShowCoins: a type with 4 levels uses 4 coins, one with 25
    /// levels uses 10.
    /// </summary>
    public int mCoinMaxNum;
    public int mMaxLevel;

    private TypeOfAchievement mType;
    /// <summary>
    /// True while OnValueChange is attached. Listen compares against it, so repeated calls neither
    /// attach twice nor detach twice.
    /// </summary>
    private bool mListening;
    /// <summary>
    /// The last started fill tween, kept so that SetProgress can kill it before it writes a new
    /// amount; otherwise both would drive the bar.
    /// </summary>
    private Tween? mFill;

    private static IdleAchievementController Achievements => IdleAchievementController.Instance;

    /// <summary>Binds the row to a type and draws it.</summary>
    public void Init(IdleAchievementView view, TypeOfAchievement type)
    {
        mAchievementView = view;
        mType = type;
        Model = Achievements.GetItemModel(type);
        mMaxLevel = Achievements.GetAchievementMaxLevel(type);
        mCoinMaxNum = Math.Min(mMaxLevel, MaxCoins);
        InitUI();
        AddListeners();
    }

    /// <summary>
    /// The events belong to objects outside the row, so they would keep calling a destroyed row if
    /// it stayed attached.
    /// </summary>
    protected override void OnDestroy() => Listen(false);

    public void InitUI()
    {
        if (Model is null) return;
        for (var i = 0; i < m_ImgCoins.Count; i++) m_ImgCoins[i].SceneObject.SetActive(i < mCoinMaxNum);
        RefreshUI(false);
    }

    /// <summary>
    /// IsComplete is tested first, so a finished type is not claimable even if its value still
    /// meets the target. Reaching the target exactly counts: 50 of 50 is Reward, 49 of 50 is
    /// Normal.
    /// </summary>
    private static State StateOf(IdleAchievementItemModel model) =>
        model.IsComplete ? State.Complete : model.CompletedValues >= model.AchievementModel.Values ? State.Reward : State.Normal;

    /// <summary>
    /// The anim flag only affects the progress bar, so it has no effect on a claimable or finished
    /// row.
    /// </summary>
    public void RefreshUI(bool anim)
    {
        if (Model is not { AchievementModel: var row } model) return;
        mState = StateOf(model);
        var texts = IdleLocalizationController.Instance;
        var target = NumberUnit.MinifyFormat(row.Values);
        var food = IdleAchievementController.GetFoodType(mType);
        // For a type tied to a dish the name becomes the first text argument and the target moves
        // to second place.
        var dish = food == TypeOfFood.None ? null : IdleFoodController.Instance.GetFoodName(food);
        SetText(m_TxtDes, dish is null ? texts.GetLocalizationText(row.Description, target) : texts.GetLocalizationText(row.Description, dish, target));
        SetText(m_TxtName, dish is null ? texts.GetLocalizationText(row.Name) : texts.GetLocalizationText(row.Name, dish));
        ShowCoins();
        SetText(m_TxtRewardNum, "x" + NumberUnit.MinifyFormat(row.RewardCount));
        if (m_ImgRewardIcon is not null)
        {
            m_ImgRewardIcon.Sprite = row.RewardType == TypeOfAchievementReward.Diamond ? SpriteLoadHelper.LoadDiamondSprite() : SpriteLoadHelper.LoadCoinSprite();
        }
        // Only a claimable row gets the "_Complete" sprites; a row in State.Complete uses the
        // plain ones.
        var suffix = mState == State.Reward ? "_Complete" : "";
        SetSprite(m_ImgBg, "Achievement_Item_Bg" + suffix);
        SetSprite(m_ImgNameBg, "Achievement_Item_Name_Bg" + suffix);
        SetSprite(m_ImgNamePic, "Achievement_Item_Name_Pic" + suffix);
        SetSprite(m_ImgRewardBg, "Achievement_Reward_Bg" + suffix);
        m_ObjReward?.SetActive(mState != State.Complete);
        m_SliderProgress?.SetActive(mState == State.Normal);
        m_BtnGet?.SceneObject.SetActive(mState == State.Reward);
        m_ObjComplete?.SetActive(mState == State.Complete);
        if (mState == State.Complete) Listen(false);
        if (mState == State.Normal) SetProgress(anim);
    }

    // Coin i shows tier floor(L / N) + 1 while i < L mod N, else floor(L / N): the coins turn over left
    // to right, and every N levels the whole row goes up a tier.
    private void ShowCoins()
    {
        // Also keeps the division and remainder below from running with zero.
        if (mCoinMaxNum <= 0) return;
        var level = IdleUserDataController.Instance.GetAchievementData().GetAchievementLevel(mType);
        // With 10 coins and level 23, tier is 2 and turned is 3: coins 0 to 2 show tier 3, the
        // rest tier 2. At level 30 all ten show tier 3.
        var tier = level / mCoinMaxNum;
        var turned = level % mCoinMaxNum;
        for (var i = 0; i < Math.Min(mCoinMaxNum, m_ImgCoins.Count); i++)
            SetSprite(m_ImgCoins[i], "Achievement_Coin_" + (i < turned ? tier + 1 : tier).ToString(CultureInfo.InvariantCulture));
    }

    public void SetProgress(bool anim)
    {
        if (Model is not { AchievementModel: var row } model) return;
        SetText(m_TxtProgress, "<color=#9c3f1f>" + NumberUnit.MinifyFormat(model.CompletedValues) + "</color>/" + NumberUnit.MinifyFormat(row.Values));
        if (m_ProgressImg is null) return;
        // A target of 0 gives a full bar instead of a division by zero, and progress past the
        // target stays at 1.
        var fill = row.Values > 0 ? (float)Math.Clamp(model.CompletedValues / row.Values, 0, 1) : 1f;
        mFill?.Kill();
        mFill = null;
        if (!anim)
        {
            m_ProgressImg.FillAmount = fill;
            return;
        }
        // An animated fill starts from empty, not from the amount shown before.
        m_ProgressImg.FillAmount = 0;
        mFill = m_ProgressImg.TweenFill(fill, FillSeconds).SetEase(Ease.Linear).SetTarget(this);
    }

    /// <summary>Progress event: an in-progress row redraws its bar, or the whole row once it becomes claimable.</summary>
    public void OnValueChange()
    {
        // A claimable row ignores further progress, since nothing it shows would change before the
        // claim.
        if (mState != State.Normal) return;
        Model = Achievements.GetItemModel(mType);
        if (Model is null) return;
        if (StateOf(Model) == mState) SetProgress(false);
        else RefreshUI(false);
    }

    public void AddListeners()
    {
        m_BtnGet?.OnClick.AddListener(OnClaim);
        if (mState != State.Complete) Listen(true);
    }

    private void Listen(bool on)
    {
        if (on == mListening) return;
        var cash = IdleUserDataController.Instance.GetCashData();
        if (mType == TypeOfAchievement.ServeCustomer)
        {
            if (on) Achievements.OnAddServeCustomerCount += OnValueChange; else Achievements.OnAddServeCustomerCount -= OnValueChange;
        }
        else if (mType == TypeOfAchievement.AccumulateProfit)
        {
            if (on) cash.OnAddAccumulatedCoin += OnValueChange; else cash.OnAddAccumulatedCoin -= OnValueChange;
        }
        else return;
        // Reached only for the two types above. For others the flag stays false, so a later
        // Listen(false) has nothing to detach.
        mListening = on;
    }

    /// <summary>Pays the current level's reward to the popup's counters and records the level; only a claimable row pays.</summary>
    private void OnClaim()
    {
        IdleSoundsController.PlayButtonSound();
        // The drawn state may be out of date, as most types have no progress event here, so the
        // claim is judged on a newly fetched model.
        Model = Achievements.GetItemModel(mType);
        if (Model is not { AchievementModel: var row } model || StateOf(model) != State.Reward)
        {
            RefreshUI(false);
            return;
        }
        // Limits only the icon count; the full RewardCount is passed to the payout separately.
        var icons = Math.Clamp(row.RewardCount, 1, CashAnimController.MaxCount);
        // The fallback cannot be null here, because OnClaim is only attached to m_BtnGet's click.
        var from = (m_ImgRewardIcon ?? (Component?)m_BtnGet)!.Transform;
        var counters = mAchievementView?.CashView;
        if (row.RewardType == TypeOfAchievementReward.Diamond)
        {
            EventLogger.Instance.LogEvent(IdleAchievementView.Event, "action", "click_get_ingot");
            CashPayout.Diamonds(row.RewardCount, counters?.TxtDiamond, counters?.TFDiamond, from, icons);
        }
        else CashPayout.Coins(row.RewardCount, counters?.TxtCoin, counters?.TFCoin, from, icons);
        Achievements.CompleteAchievement(row.Id, mType, false);
        // Fetched again after the claim is recorded, so the completion check and the redraw see
        // the new state, while row still holds the paid level.
        Model = Achievements.GetItemModel(mType);
        if (Model is { IsComplete: true }) EventLogger.Instance.LogEvent(IdleAchievementView.Event, "complete", mType.ToString());
        RefreshUI(true);
    }

    private static void SetText(Text? text, string content)
    {
        if (text is not null) text.Content = content;
    }

    private static void SetSprite(Image? image, string sprite)
    {
        if (image is not null) image.Sprite = SpriteLoadHelper.LoadSprite(Atlas, sprite);
    }
}
