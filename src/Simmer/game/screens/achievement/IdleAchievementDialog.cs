using System.Globalization;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tracking;

namespace IdleView;

/// <summary>
/// The main screen's achievement card: the current entry of the achievement guide list with its progress
/// and diamond reward. Its claim button lights up once the target is reached; after a claim the card
/// slides out and the next entry slides in, and after the last one it slides out for good.
/// </summary>
public sealed class IdleAchievementDialog : Behaviour
{
    public const float SlideSeconds = 0.3f;
    public const float ShowAgainDelay = 0.1f;

    public Image? mProgressImg;
    public Image? mDiamondImg;
    public GlyphonVexoGray? mDescriptionText;
    public GlyphonVexoGray? mProgressText;
    public GlyphonVexoGray? mRewardText;
    public GlyphonVexoGray? mButtonText;
    public Button? mClaimBtn;

    public IdleAchievementModel? mCurModel;
    public bool mIsAddListener;
    /// <summary>The target is reached. It starts true so that the first check below the target greys the button.</summary>
    public bool mIsComplete = true;

    private TypeOfAchievement mListenedType;
    private bool _subscribed;
    private bool _leaving;

    private static IdleAchievementController Achievements => IdleAchievementController.Instance;

    protected override void Start()
    {
        mClaimBtn?.OnClick.AddListener(GetClaimReward);
        mClaimBtn?.UntintedWhenDisabled();
        _subscribed = true;
        Achievements.OnCompleteAchievement += OnCompleteAchievement;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Achievements.OnCompleteAchievement -= OnCompleteAchievement;
        RemoveListener();
    }

    /// <summary>Shows the list's current entry, or slides the card out and destroys it when the list is done.</summary>
    public void Refresh()
    {
        RemoveListener();
        mCurModel = IdleAchievementController.GetCurAchievementGuideData();
        if (mCurModel is not { } row)
        {
            SlideOutForGood();
            return;
        }
        var texts = IdleLocalizationController.Instance;
        var target = row.Values.ToString(CultureInfo.InvariantCulture);
        var food = IdleAchievementController.GetFoodType(row.Type);
        if (mDescriptionText is not null)
            mDescriptionText.text = food == TypeOfFood.None
                ? texts.GetLocalizationText(row.Description, target)
                : texts.GetLocalizationText(row.Description, IdleFoodController.Instance.GetFoodName(food), target);
        if (mRewardText is not null) mRewardText.text = row.RewardCount.ToString(CultureInfo.InvariantCulture);
        UpdateProgress();
        AddListener();
    }

    private void SlideOutForGood()
    {
        if (_leaving) return;
        _leaving = true;
        var width = SceneObject.RectTransform?.Rect.Width ?? 0;
        // The tween dies with the card; a card destroyed first never runs the completion.
        Transform.TweenLocalMoveX(width, SlideSeconds).SetEase(Ease.InQuad).SetRealTime().SetTarget(this)
            .OnComplete(() => SceneObject.Destroy(SceneObject));
    }

    /// <summary>Shows the progress and lights the claim button once it reaches the target.</summary>
    public void UpdateProgress()
    {
        if (mCurModel is not { } row) return;
        var target = row.Values;
        var value = IdleAchievementController.GetCompletedValue(row.Type);
        if (value >= target)
        {
            mIsComplete = true;
            value = target;
            if (mClaimBtn is not null) mClaimBtn.Interactable = true;
            SetGray(false);
        }
        else if (mIsComplete)
        {
            mIsComplete = false;
            SetBtnDisable();
        }
        if (mProgressText is not null) mProgressText.text = Plain(value) + "/" + Plain(target);
        // A target of 0 counts as reached.
        if (mProgressImg is not null) mProgressImg.FillAmount = target > 0 ? (float)(value / target) : 1f;
    }

    private static string Plain(double value) => value.ToString(CultureInfo.InvariantCulture);

    public void SetBtnDisable()
    {
        if (mClaimBtn is not null) mClaimBtn.Interactable = false;
        SetGray(true);
    }

    private void SetGray(bool gray)
    {
        UIGrayUtil.SetGray(mClaimBtn?.GetComponent<Image>(), gray);
        UIGrayUtil.SetGray(mDiamondImg, gray);
        mButtonText?.SetGray(gray);
        mRewardText?.SetGray(gray);
    }

    /// <summary>Claim button: pays the diamonds of the shown entry and records its level, only while it is its type's current level.</summary>
    public void GetClaimReward()
    {
        IdleSoundsController.PlayButtonSound();
        EventLogger.Instance.LogEvent("ui_main_scene", "click", "collect_ingot");
        if (mCurModel is not { } row || _leaving) return;
        // An entry whose lower levels are not claimed yet (or that was claimed elsewhere) is not this
        // claim's to record: the card only shows the list's current state again.
        if (IdleUserDataController.Instance.GetAchievementData().GetAchievementLevel(row.Type) != row.Level - 1)
        {
            Refresh();
            return;
        }
        if (row.RewardType == TypeOfAchievementReward.Diamond && mClaimBtn is not null)
        {
            var hud = IdleWindowManager.GetView(IdleViewNameConst.CASH_VIEW)?.GetComponent<IdleCashView>();
            CashPayout.Diamonds(row.RewardCount, hud?.TxtDiamond, hud?.TFDiamond, mClaimBtn.Transform, Math.Min(row.RewardCount, CashAnimController.MaxCount),
                IdleSoundsController.PlayCheckoutSound);
        }
        SetBtnDisable();
        Achievements.CompleteAchievement(row.Id, row.Type, true);
    }

    /// <summary>A claim of the shown entry (here or in the popup): the next entry slides in, or the card leaves.</summary>
    public void OnCompleteAchievement(int id, bool isDialog)
    {
        if (mCurModel is null || id != mCurModel.Id) return;
        if (IdleAchievementController.GetCurAchievementGuideData() is null)
        {
            Refresh();
            return;
        }
        if (isDialog) this.DelayAction(SlideSeconds, SlideToNext, useRealTime: true);
        else SlideToNext();
    }

    private void SlideToNext()
    {
        if (IdleUiEntranceView.Existing is not { } bar) return;
        bar.HideBottomAchievement(SlideSeconds, () =>
        {
            // The bar's slide outlives a card destroyed meanwhile: nothing of the card runs then.
            if (!this.IsAlive()) return;
            Refresh();
            this.DelayAction(ShowAgainDelay, () => IdleUiEntranceView.Existing?.ShowAchievement(), useRealTime: true);
        });
    }

    // ---- Progress events of the shown type ----------------------------------------------------

    public void AddListener()
    {
        if (mIsAddListener || mCurModel is null) return;
        mIsAddListener = true;
        mListenedType = mCurModel.Type;
        Subscribe(mListenedType, true);
    }

    public void RemoveListener()
    {
        if (!mIsAddListener) return;
        mIsAddListener = false;
        Subscribe(mListenedType, false);
    }

    private void Subscribe(TypeOfAchievement type, bool on)
    {
        var works = IdleWorkController.Instance;
        var foods = IdleFoodController.Instance;
        var manager = IdleManagerController.Instance;
        var cash = IdleUserDataController.Instance.GetCashData();
        switch (type)
        {
            case TypeOfAchievement.AccumulateProfit:
                if (on) cash.OnAddAccumulatedCoin += AchievementListener; else cash.OnAddAccumulatedCoin -= AchievementListener;
                break;
            case TypeOfAchievement.UnlockStation:
                if (on) works.OnUnlockNewWork += AchievementListener; else works.OnUnlockNewWork -= AchievementListener;
                break;
            case TypeOfAchievement.UnlockDish:
                if (on) foods.OnUnlockNewFood += AchievementListener; else foods.OnUnlockNewFood -= AchievementListener;
                break;
            case TypeOfAchievement.UpgradeManager:
                if (on) manager.OnManagerUpgrade += AchievementListener; else manager.OnManagerUpgrade -= AchievementListener;
                break;
            case TypeOfAchievement.UpgradeStations:
                if (on) works.OnUpgradeWork += AchievementListener; else works.OnUpgradeWork -= AchievementListener;
                break;
            case TypeOfAchievement.SilverMegaUpgradeStations or TypeOfAchievement.GoldMegaUpgradeStations:
                if (on) works.OnMegaUpgradeWork += AchievementListener; else works.OnMegaUpgradeWork -= AchievementListener;
                break;
            case TypeOfAchievement.MegaUpgradeManager:
                if (on) manager.OnManagerMegaUpgrade += AchievementListener; else manager.OnManagerMegaUpgrade -= AchievementListener;
                break;
            case >= TypeOfAchievement.UpgradeDish1 and <= TypeOfAchievement.UpgradeDish8:
                if (on) foods.OnResearchFinish += AchievementListener; else foods.OnResearchFinish -= AchievementListener;
                break;
        }
    }

    public void AchievementListener()
    {
        if (!mIsComplete) UpdateProgress();
    }

    public void AchievementListener(int index) => AchievementListener();

    public void AchievementListener(int workIndex, int level) => AchievementListener();

    public void AchievementListener(TypeOfFood type) => AchievementListener();
}
