/*
 * Sells manager levels through a sheet and keeps a sign in the scene that opens it.
 * IdleManagerController supplies levels, prices and values; the inherited base counts the levels
 * of one press, checks the coins and takes the price, while the sheet adds the manager's own
 * figures and logging. The sign follows level and coin events to refresh its text and arrows. At a
 * milestone the sheet finds the sign again and plays its sparkle.
 */
using System.Globalization;
using System.Numerics;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>
/// The manager upgrade sheet, a view of its own on the bottom-sheet layer: the collector car's capacity,
/// round-trip and loading times with the gain of one press, the amount selector, and the buy and mega
/// buttons. Opening it closes an open station sheet.
/// </summary>
public sealed class IdleManagerUpgradeView : IdleUpgradeViewBase
{
    public Text? m_TxtCapacityValue;
    public Text? m_TxtCapacityNextValue;
    public Text? m_TxtWalkTimeValue;
    public Text? m_TxtWalkTimeNextValue;
    public Text? m_TxtLoadTimeValue;
    public Text? m_TxtLoadTimeNextValue;

    private static IdleManagerController Rules => IdleManagerController.Instance;

    /// <summary>
    /// Read from the controller on each access, so Buy sees the raised level as soon as the upgrade
    /// callback returns.
    /// </summary>
    public override int Level => Rules.GetManagerLevel();

    public override int MaxLevel => Rules.GetManagerMaxLevel();

    /// <summary>
    /// CountLevels also stores the total in mUpgradePrice. It uses the single-level price for x1
    /// and Max, and the total cost for x10 and x50: at level 95 of 100, x10 is cut to 5 levels and
    /// priced with GetUpgradeCost(5).
    /// </summary>
    public override int GetUpgradeCount() => CountLevels(Rules.GetUpgradePrice, Rules.GetUpgradeCost);

    protected override void Awake()
    {
        base.Awake();
        // Must precede LogPanel, which picks the station or manager event name by this flag.
        mIsWorkUpgrade = false;
        LogPanel("show");
        // Needed before RefreshUi, since the count and price of a press depend on the chosen
        // amount.
        mUpgradeType = Rules.GetManagerUpgradeType();
        SetDoubleLevels();
        SetUIName(IdleViewNameConst.MANAGER_UPGRADE_VIEW);
        AddBtnListeners();
        RefreshUi();
        InitProgress();
    }

    /// <summary>
    /// The station sheet's Start closes this sheet in the same way, so the two replace each other.
    /// OnDisable brings the hidden bar back.
    /// </summary>
    protected override void Start()
    {
        IdleWindowManager.CloseView(IdleViewNameConst.Bottom_Popup_VIEW, null);
        IdleUiEntranceView.Existing?.HideBottom(0.2f);
    }

    protected override void OnDisable() => IdleUiEntranceView.Existing?.ShowBottom(0.3f);

    /// <summary>
    /// These two bounds give the bar its fraction. If the milestones around level 30 were 25 and
    /// 50, the bar would stand at (30 - 25) / (50 - 25) = 0.2.
    /// </summary>
    protected override void SetDoubleLevels()
    {
        lastDoubleLevel = Rules.ManagerLastDoubleLevel(Level);
        doubleLevel = Rules.ManagerNextDoubleLevel(Level);
    }

    public override void AddBtnListeners()
    {
        base.AddBtnListeners();
        m_UpgradeBtn?.OnClick.AddListener(OnUpgradeClick);
    }

    public override void RefreshUi()
    {
        if (m_LevelText is not null) m_LevelText.Content = Level.ToString(CultureInfo.InvariantCulture);
        if (m_TxtCapacityValue is not null) m_TxtCapacityValue.Content = NumberUnit.MinifyFormat(Rules.GetManagerCapacity());
        if (m_TxtWalkTimeValue is not null) m_TxtWalkTimeValue.Content = NumberUnit.MinifyFormat(Rules.GetMoveTime()) + "s";
        if (m_TxtLoadTimeValue is not null) m_TxtLoadTimeValue.Content = NumberUnit.MinifyFormat(Rules.GetLoadTime()) + "s";
        // Recomputes the marker, count, price and gains without saving the amount.
        OnChangeUpgradeType(false);
        // The level need is passed as a function, so it is looked up only while a further mega
        // level exists.
        RefreshMega(Rules.GetManagerMegaLevel(), Rules.GetMaxMegaLevel(), Rules.GetManagerMegaUpgradeLevelNeed);
    }

    public override void OnChangeUpgradeType(bool storeUpgradeType)
    {
        // The base call sets mAddLevel, which the gains below are built on, so it has to come
        // first.
        base.OnChangeUpgradeType(storeUpgradeType);
        var level = Level;
        var to = level + mAddLevel;
        // At the maximum level the base sets mAddLevel to 0, and the three gain texts are then
        // blanked.
        var none = mAddLevel == 0;
        Set(m_TxtCapacityNextValue, Texts.GetLocalizationText("ManagerUpgrade_Tip_1") + NumberUnit.MinifyFormat(Rules.GetManagerAddValue(level, to)));
        // Times shrink as levels rise, so the gain is the present time minus the later one: 8 s
        // now and 7.5 s after the press shows 0.5s.
        Set(m_TxtWalkTimeNextValue, Texts.GetLocalizationText("ManagerUpgrade_Tip_2") + NumberUnit.MinifyFormat(Rules.GetMoveTime() - Rules.GetMoveTime(to)) + "s");
        Set(m_TxtLoadTimeNextValue, Texts.GetLocalizationText("ManagerUpgrade_Tip_2") + NumberUnit.MinifyFormat(Rules.GetLoadTime() - Rules.GetLoadTime(to)) + "s");
        // True when the player touches an option; refreshes and the guide's switch to Max pass
        // false and leave the saved amount as it was.
        if (storeUpgradeType) Rules.SetManagerUpgradeType(mUpgradeType);

        void Set(Text? text, string value)
        {
            if (text is not null) text.Content = none ? "" : value;
        }
    }

    /// <summary>
    /// Buy does the checks and takes the price after the first callback has raised the level. The
    /// second callback counts the milestones passed, which sets how often the bar wraps, and the
    /// third runs only when the next milestone was reached.
    /// </summary>
    private void OnUpgradeClick()
    {
        if (IsClosing) return;
        Buy((from, added) =>
        {
            // Logged before the level is raised, hence the sum: from 20 with 10 added, it reports
            // 30.
            Log("upgrade_manager", "level", (from + added).ToString(CultureInfo.InvariantCulture));
            Rules.DoUpgradeManager(added);
        }, Rules.ManagerUpgradeDoubleLevelCount, () =>
        {
            IdleManagerUpgradeEntrance.Find()?.PlayEffect();
            IdleBoos.Instance?.PlayMilestoneAnim();
        });
    }

    public override void OnMegaUpgradeClick()
    {
        if (IsClosing) return;
        LogPanel("click_mega_upgrade");
        IdleSoundsController.PlayMegaUpgradeSound();
        Rules.DoMegaUpgradeManager();
        Log("mega_manager", "mega", Rules.GetManagerMegaLevel().ToString(CultureInfo.InvariantCulture));
        // The milestones are read again before InitProgress, which computes the fraction from them
        // and sets the bar at once instead of animating it.
        SetDoubleLevels();
        RefreshUi();
        InitProgress();
    }

    protected override void OnDestroy()
    {
        LogPanel("close");
        // Buy sets the flag on a completed purchase, so any number of presses is tracked once,
        // with the level reached when the sheet goes away.
        if (mHasUpgrade) IdleTarnBehaviorTrackHelper.TrackUpgrade("manager", "manager", 0, Level);
        base.OnDestroy();
    }
}

/// <summary>
/// The manager's sign over the cash box: its level and three arrows that show which of 1, 10 and 50
/// levels the coins pay for. A touch on the cash box ("Game/scene/ManagerUpgradeEntrance") opens the sheet.
/// </summary>
public sealed class IdleManagerUpgradeEntrance : Behaviour
{
    public const string EntrancePath = "Game/scene/ManagerUpgradeEntrance";

    public SceneObject? m_Arrow1Obj;
    public SceneObject? m_Arrow10Obj;
    public SceneObject? m_Arrow50Obj;
    public Button? m_ShowBtn;
    public Text? m_LevelText;
    public SceneObject? m_ObjEntrance;
    /// <summary>
    /// The last level received. CoinChange compares it with the maximum, so OnManagerUpgrade stores
    /// it before refreshing the arrows.
    /// </summary>
    public int mCurLevel;

    private IdleManagerController? mRules;
    private IdleUserCashData? mCash;
    private ClickListener? mClick;

    /// <summary>The entrance on the game UI canvas, or none.</summary>
    public static IdleManagerUpgradeEntrance? Find() =>
        IdleWindowManager.GetGameUiCanvas()?.GetComponentInChildren<IdleManagerUpgradeEntrance>();

    /// <summary>
    /// Level and coins are shown by hand first, because the events only report later changes.
    /// </summary>
    protected override void Start()
    {
        mRules = IdleManagerController.Instance;
        mCash = IdleUserDataController.Instance.GetCashData();
        OnManagerUpgrade(mRules.GetManagerLevel());
        CoinChange(mCash.GetCoin());
        mRules.OnManagerUpgrade += OnManagerUpgrade;
        mCash.OnCoinChange += OnCoinChange;
        AddBtnsListener();
    }

    private void AddBtnsListener()
    {
        // The sign's own graphic stops catching touches, as the click is taken by the listener on
        // the cash box object instead.
        if (m_ShowBtn?.TargetGraphic is { } graphic) graphic.RaycastTarget = false;
        m_ObjEntrance = SceneObject.Find(EntrancePath);
        mClick = ClickListener.Get(m_ObjEntrance);
        if (mClick is not null) mClick.onClickNull += OnShowViewBtnClick;
    }

    private static void OnShowViewBtnClick()
    {
        IdleSoundsController.PlayButtonSound();
        Simmer.Tracking.EventLogger.Instance.LogEvent("game_main_scene", "click", "upgrade_manager");
        IdleWindowManager.ShowBottomPopupView(IdleViewNameConst.MANAGER_UPGRADE_VIEW);
    }

    private void OnManagerUpgrade(int level)
    {
        mCurLevel = level;
        var texts = IdleLocalizationController.Instance;
        if (m_LevelText is not null)
            m_LevelText.Content = level >= (mRules ?? IdleManagerController.Instance).GetManagerMaxLevel()
                ? texts.GetLocalizationText("Base_Max1")
                : string.Format(CultureInfo.InvariantCulture, texts.GetLocalizationText("Base_Level"), level);
        // The upgrade costs are asked for again after a level change, so the arrows are updated
        // even if the coins stayed the same.
        if (mCash is not null) CoinChange(mCash.GetCoin());
    }

    private void OnCoinChange(double lastCoin, double curCoin) => CoinChange(curCoin);

    /// <summary>
    /// Each arrow tests the cost of its whole batch. With 500 coins and costs of 40, 450 and 3000,
    /// the first two show; at the maximum level all three are off.
    /// </summary>
    public void CoinChange(double curCoin)
    {
        var rules = mRules ?? IdleManagerController.Instance;
        var below = mCurLevel < rules.GetManagerMaxLevel();
        m_Arrow1Obj?.SetActive(below && rules.GetUpgradeCost() <= curCoin);
        m_Arrow10Obj?.SetActive(below && rules.GetUpgradeCost(10) <= curCoin);
        m_Arrow50Obj?.SetActive(below && rules.GetUpgradeCost(50) <= curCoin);
    }

    /// <summary>The unlock sparkle over the sign, for a second.</summary>
    public void PlayEffect()
    {
        var particle = AssetUtils.GetParticle("FoodUnlockParticle")?.Instantiate(Transform);
        if (particle is null) return;
        // Placed in world units above the sign, whatever the canvas's scale.
        particle.Transform.Position = Transform.Position + new Vector3(0, 0.4f, 0);
        // Dividing by the inherited scale cancels it: under a scale of 0.01 the local scale
        // becomes 100, which gives a world size of 1. A zero scale on any axis would break this.
        var lossy = Transform.LossyScale;
        particle.Transform.LocalScale = new Vector3(1 / lossy.X, 1 / lossy.Y, 1 / lossy.Z);
        SceneObject.Destroy(particle, 1f);
    }

    /// <summary>
    /// The null checks cover a sign destroyed before Start ran. The click listener sits on another
    /// scene object that may be gone already, so it is tested with IsAlive.
    /// </summary>
    protected override void OnDestroy()
    {
        if (mRules is not null) mRules.OnManagerUpgrade -= OnManagerUpgrade;
        if (mCash is not null) mCash.OnCoinChange -= OnCoinChange;
        if (mClick.IsAlive()) mClick.onClickNull -= OnShowViewBtnClick;
    }
}
