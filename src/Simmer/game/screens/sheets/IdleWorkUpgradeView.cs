/*
 * Drives the upgrade sheet of one station, with all station figures read live from
 * IdleWorkController by mWorkIndex, so the panel keeps no level of its own. Init sets the index,
 * the amount type and the food before the first RefreshUi, which needs them. A press on the buy
 * button hands callbacks to the inherited Buy; the mega button upgrades directly and then redraws.
 * Both upgrades are logged under a station number that is mWorkIndex + 1.
 */
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>
/// The station upgrade panel inside the station's bottom sheet: the dish, its value and the gain of one
/// press, the amount selector, the buy and mega buttons, and arrows to the previous and next station.
/// </summary>
public sealed class IdleWorkUpgradeView : IdleUpgradeViewBase
{
    public Text? m_TitleText;
    public Text? m_WorkFoodValueText;
    public Text? m_WorkFoodNextValueText;
    public Button? m_GoLeftBtn;
    public Button? m_GoRightBtn;

    public int mWorkIndex;
    public TypeOfFood mCurFoodType;

    private static IdleWorkController Works => IdleWorkController.Instance;

    public override int Level => Works.GetWorkLevel(mWorkIndex);

    public override int MaxLevel => Works.GetWorkMaxLevel(mWorkIndex);

    /// <summary>
    /// The first function prices a single level, the second the whole step: at level 10 with a
    /// count of 5 it asks for the price from 10 to 15.
    /// </summary>
    public override int GetUpgradeCount() =>
        CountLevels(level => Works.GetWorkUpgradePrice(mWorkIndex, level), count => Works.GetWorkUpgradePrice(mWorkIndex, Level, Level + count));

    public void Init(int workIndex, bool delay, bool hasAnimation)
    {
        // The flag first, so that the show goes out under the station panel's own event name.
        mIsWorkUpgrade = true;
        LogPanel("show");
        mWorkIndex = workIndex;
        mUpgradeType = Works.GetWorkUpgradeType();
        SetDoubleLevels();
        AddBtnListeners();
        CustomBackBtn(() =>
        {
            IdleSoundsController.PlayCloseSound();
            IdleWindowManager.CloseView(IdleViewNameConst.Bottom_Popup_VIEW, null);
        });
        // Must come before RefreshUi, because the gain text is worked out from mCurFoodType.
        SetBase();
        RefreshUi();
        InitProgress();
        IdleBottomPopupView.SlideIn(Transform, delay, hasAnimation, Ease.OutQuad);
    }

    /// <summary>
    /// The two milestones depend on both the station and its level, so they are read again after a
    /// mega upgrade and before InitProgress.
    /// </summary>
    protected override void SetDoubleLevels()
    {
        lastDoubleLevel = Works.WorkLastDoubleLevel(mWorkIndex, Level);
        doubleLevel = Works.WorkNextDoubleLevel(mWorkIndex, Level);
    }

    private void SetBase()
    {
        mCurFoodType = Works.GetWorkFoodType(mWorkIndex);
        if (m_TitleText is not null) m_TitleText.Content = IdleFoodController.Instance.GetFoodName(mCurFoodType);
    }

    public override void AddBtnListeners()
    {
        base.AddBtnListeners();
        m_UpgradeBtn?.OnClick.AddListener(OnUpgradeClick);
        m_GoLeftBtn?.OnClick.AddListener(() => IdleBottomPopupView.StepTo(IdleBottomPopupView.StepStation(mWorkIndex, -1), foodMenu: false));
        m_GoRightBtn?.OnClick.AddListener(() => IdleBottomPopupView.StepTo(IdleBottomPopupView.StepStation(mWorkIndex, +1), foodMenu: false));
    }

    public override void RefreshUi()
    {
        if (m_LevelText is not null) m_LevelText.Content = Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_WorkFoodValueText is not null) m_WorkFoodValueText.Content = NumberUnit.MinifyFormat(Works.GetWorkFoodValue(mWorkIndex));
        // False, so a plain redraw does not write the amount type back to the controller.
        OnChangeUpgradeType(false);
        RefreshMega(Works.GetWorkerMegaLevel(mWorkIndex), Works.GetMaxMegaLevel(mWorkIndex), () => Works.GetMegaUpgradeLevelNeed(mWorkIndex));
    }

    public override void OnChangeUpgradeType(bool storeUpgradeType)
    {
        base.OnChangeUpgradeType(storeUpgradeType);
        if (m_WorkFoodNextValueText is not null)
        {
            // The gain is asked for the target level: level 10 with mAddLevel 5 passes 15. A gain
            // of zero or less leaves the text empty.
            var gain = Works.GetUpgradeAddFoodValue(mWorkIndex, mCurFoodType, Level + mAddLevel);
            m_WorkFoodNextValueText.Content = gain > 0 ? "+" + NumberUnit.MinifyFormat(gain) : "";
        }
        if (storeUpgradeType) Works.SetWorkUpgradeType(mUpgradeType);
    }

    private void OnUpgradeClick()
    {
        if (IsClosing) return;
        // Buy receives three callbacks: log and apply the levels, count the milestones among them,
        // and play the desk effect and milestone animation. The logged level is from + added, so
        // it does not depend on the upgrade having run.
        Buy((from, added) =>
        {
            Log("upgrade_station", "station_" + (mWorkIndex + 1), (from + added).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Works.DoUpgradeWorker(mWorkIndex, added);
        }, (from, added) => Works.WorkUpgradeDoubleLevelCount(mWorkIndex, from, added), () =>
        {
            // A missing canvas, desk content or desk at this index just skips the effect.
            IdleWindowManager.GetGameUiCanvas()?.GetComponentInChildren<IdleWorkDeskContent>()?.WorkDeskItems.ElementAtOrDefault(mWorkIndex)?.PlayEffect();
            IdleFBXController.Instance.PlayMilestoneAnim(mWorkIndex);
        });
    }

    public override void OnMegaUpgradeClick()
    {
        if (IsClosing) return;
        LogPanel("click_mega_upgrade");
        IdleSoundsController.PlayMegaUpgradeSound();
        Works.DoMegaUpgradeWorker(mWorkIndex);
        // Logged after the upgrade, so the mega level sent is the new one.
        Log("mega_station", "station_" + (mWorkIndex + 1), Works.GetWorkerMegaLevel(mWorkIndex).ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetDoubleLevels();
        RefreshUi();
        InitProgress();
    }

    protected override void OnDestroy()
    {
        LogPanel("close");
        // Tracked once as the panel goes, with the final level, and only if something was
        // upgraded.
        if (mHasUpgrade) IdleTarnBehaviorTrackHelper.TrackUpgrade("station_" + (mWorkIndex + 1), "station", mWorkIndex + 1, Level);
        base.OnDestroy();
    }
}
