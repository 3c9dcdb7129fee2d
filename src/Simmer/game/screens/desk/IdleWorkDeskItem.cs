/*
 * Runs one station's desk, whose state follows from comparing its index with the number of
 * unlocked stations. Init computes that state, paints it through RefreshState and subscribes to
 * the cash, station and collector events; the handlers then repaint only the part that changed.
 * The buttons open the bottom sheet or unlock the station, and the unlock event, not the click,
 * moves the desk to its new state. A collector pick-up runs on two timers, one counting the text
 * down and one shrinking the pile, while the stored amount stays untouched until Settle writes the
 * load off and redraws from the real figure.
 */
using System.Numerics;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tracking;

namespace IdleView;

/// <summary>Where a station stands: open, the next to unlock, or locked behind it.</summary>
public enum StateOfWork
{
    Unlocked = 0,
    NextUnlock = 1,
    Lock = 2,
}

/// <summary>
/// One station's desk: its level and upgrade button with the affordability arrows, the coins stored at the
/// station and their pile, the dish button; for the next station the coin and diamond unlocks. When the
/// collector car loads here the desk counts the stored coins down and empties the pile, and at the end it
/// takes the load off the station's stored coins.
/// </summary>
public sealed class IdleWorkDeskItem : Behaviour, ISettleOnTeardown
{
    public const string Atlas = "GameScene";
    public const string NormalBtnSprite = "GameScene_UpgradeBtn";
    public const string UnableBtnSprite = "GameScene_UpgradeBtn_Unable";
    public const string UnlockParticle = "FoodUnlockParticle";
    public const string EmissionMaterial = "UI_Emission";
    /// <summary>Stored amounts at or below this count as none.</summary>
    public const double Epsilon = 0.0001;

    public SceneObject? m_Arrow1Obj;
    public SceneObject? m_Arrow10Obj;
    public SceneObject? m_Arrow50Obj;
    public Text? m_LevelText;
    public Text? m_UnlockPriceText;
    public Text? m_StoredText;
    public Button? m_RightBtn;
    public Button? m_ShowFoodBtn;
    public Button? m_BtnDiamondUnlock;
    public Image? m_LeftImg;
    public Image? m_ShowFoodImg;
    public Image? m_CoinImg;
    public SceneObject? m_CoinState1;
    public SceneObject? m_CoinState2;
    public SceneObject? m_CoinState3;
    public SceneObject? m_CoinState4;

    public CanvasGroup? m_CanvasGroup;
    private Sprite? mNormalBtnSprite;
    private Sprite? mUnableBtnSprite;
    public StateOfWork mCurState;
    /// <summary>
    /// Filled only when the desk is painted as NextUnlock; the affordability test and the coin
    /// charge both use this figure.
    /// </summary>
    public double mUnlockPrice;
    public int mCurIndex;
    /// <summary>
    /// True from the start of a pick-up until Settle. While it is set, CountDown owns the stored
    /// text and OnChangeStoredCoin leaves it alone.
    /// </summary>
    public bool mIsLoading;
    /// <summary>
    /// Pile stage from 0 to 5, where 0 shows no pile. PileStage derives it from the amount;
    /// deposits and TakeStage move it one step at a time in between.
    /// </summary>
    public int mCoinState;
    private Timer? mChangeStateTimer;
    private Timer? mLoadTimer;
    /// <summary>
    /// What Settle takes off the stored coins. It must keep the old pick-up's value until that one
    /// is settled.
    /// </summary>
    private double mLoad;
    private Sequence? mAnimSeq;
    /// <summary>
    /// Keeps a repeated Init from subscribing to the events twice, and tells OnDestroy whether
    /// there is anything to remove.
    /// </summary>
    private bool _subscribed;

    public Button? RightBtn => m_RightBtn;
    public Button? ShowFoodBtn => m_ShowFoodBtn;

    private static IdleWorkController Works => IdleWorkController.Instance;
    private static IdleUserWorkData WorkData => IdleUserDataController.Instance.GetWorkData();
    private static IdleUserCashData Cash => IdleUserDataController.Instance.GetCashData();
    private static IdleLocalizationController Texts => IdleLocalizationController.Instance;

    protected override void Awake() => m_CanvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    /// <summary>Binds the desk to its station: its state and look, its buttons and the events it follows.</summary>
    public void Init(int index)
    {
        // Both sprites must be loaded before RefreshState, which assigns them to the button's
        // image.
        mNormalBtnSprite = SpriteLoadHelper.LoadSprite(Atlas, NormalBtnSprite);
        mUnableBtnSprite = SpriteLoadHelper.LoadSprite(Atlas, UnableBtnSprite);
        mCurIndex = index;
        mCurState = ComputeState();
        RefreshState(false);
        m_RightBtn?.OnClick.AddListener(OnRightBtn);
        m_ShowFoodBtn?.OnClick.AddListener(OnShowFoodBtn);
        m_BtnDiamondUnlock?.OnClick.AddListener(OnDiamondUnlockBtn);
        if (_subscribed) return;
        _subscribed = true;
        Cash.OnCoinChange += OnCoinChange;
        WorkData.OnChangeFoodType += OnChangeFoodType;
        WorkData.OnChangeStoredCoin += OnChangeStoredCoin;
        WorkData.OnManagerLoading += OnManagerLoading;
        Works.OnUpgradeWork += OnUpgradeWork;
        Works.OnUnlockNewWork += OnUnlockNewWork;
        Works.OnMegaUpgradeWork += OnMegaUpgradeWork;
    }

    protected override void OnDestroy()
    {
        mAnimSeq?.Kill();
        // A desk that was never bound has no subscriptions, so the controllers are not touched at
        // teardown.
        if (!_subscribed) return;
        Cash.OnCoinChange -= OnCoinChange;
        WorkData.OnChangeFoodType -= OnChangeFoodType;
        WorkData.OnChangeStoredCoin -= OnChangeStoredCoin;
        WorkData.OnManagerLoading -= OnManagerLoading;
        Works.OnUpgradeWork -= OnUpgradeWork;
        Works.OnUnlockNewWork -= OnUnlockNewWork;
        Works.OnMegaUpgradeWork -= OnMegaUpgradeWork;
    }

    /// <summary>Recomputes the state and refreshes the look.</summary>
    public void InitState()
    {
        // Unlike Init, this leaves listeners and subscriptions as they are, so it can be repeated.
        mCurState = ComputeState();
        RefreshState(false);
    }

    private StateOfWork ComputeState()
    {
        // With 3 stations unlocked, desks 0 to 2 are Unlocked, desk 3 is NextUnlock and desk 4
        // onwards is Lock.
        var n = Works.GetCurrentUnlockWorkCount();
        return mCurIndex < n ? StateOfWork.Unlocked : mCurIndex == n ? StateOfWork.NextUnlock : StateOfWork.Lock;
    }

    /// <summary>
    /// Paints everything the state decides. isFirstUnlock goes on to the 3D station and, in the
    /// Unlocked case alone, starts the flash.
    /// </summary>
    private void RefreshState(bool isFirstUnlock)
    {
        // May be null, so the desk can be painted without the 3D station being updated.
        var fbx = IdleFBXController.Existing;
        switch (mCurState)
        {
            case StateOfWork.Lock:
                fbx?.SetWorkState(mCurIndex, false, isFirstUnlock);
                SetActive(m_RightBtn, false);
                SetActive(m_StoredText, false);
                SetActive(m_ShowFoodBtn, false);
                SetActive(m_BtnDiamondUnlock, false);
                break;
            case StateOfWork.NextUnlock:
                fbx?.SetWorkState(mCurIndex, false, isFirstUnlock);
                SetActive(m_LevelText, false);
                SetActive(m_UnlockPriceText, true);
                SetActive(m_RightBtn, true);
                SetActive(m_StoredText, false);
                SetActive(m_ShowFoodBtn, false);
                if (m_ShowFoodBtn is not null) m_ShowFoodBtn.Interactable = false;
                SetActive(m_BtnDiamondUnlock, true);
                // Read before ShowAffordability, which compares the coins with this field.
                mUnlockPrice = Works.GetUnlockWorkPrice(mCurIndex);
                if (m_UnlockPriceText is not null) m_UnlockPriceText.Content = NumberUnit.MinifyFormat(mUnlockPrice);
                ShowAffordability(Cash.GetCoin());
                break;
            default:
                fbx?.SetWorkState(mCurIndex, true, isFirstUnlock);
                SetActive(m_RightBtn, true);
                SetActive(m_StoredText, true);
                SetActive(m_ShowFoodBtn, true);
                SetActive(m_BtnDiamondUnlock, false);
                SetActive(m_LevelText, true);
                SetActive(m_UnlockPriceText, false);
                // Undoes the unaffordable look NextUnlock may have left: for an unlocked desk
                // ShowAffordability only switches the arrows and would not restore the sprite or
                // the button.
                if (m_LeftImg is not null) m_LeftImg.Sprite = mNormalBtnSprite;
                if (m_RightBtn is not null) m_RightBtn.Interactable = true;
                SetDishPicture(WorkData.GetWorkFoodType(mCurIndex));
                if (m_ShowFoodBtn is not null) m_ShowFoodBtn.Interactable = true;
                var stored = WorkData.GetWorkStoredCoin(mCurIndex);
                if (m_StoredText is not null) m_StoredText.Content = NumberUnit.MinifyFormat(stored);
                // Derived from the amount itself, which also discards any drift from the one-step
                // changes made by deposits.
                mCoinState = PileStage(stored);
                ShowPile();
                ShowLevel();
                ShowAffordability(Cash.GetCoin());
                if (isFirstUnlock) PlayUnlockFlash();
                break;
        }
    }

    /// <summary>
    /// Switches the whole object that carries the component; an unassigned field is skipped.
    /// </summary>
    private static void SetActive(Component? c, bool active) => c?.SceneObject.SetActive(active);

    private void ShowLevel()
    {
        if (m_LevelText is null) return;
        var level = Works.GetWorkLevel(mCurIndex);
        m_LevelText.Content = level >= Works.GetWorkMaxLevel(mCurIndex) ? Texts.GetLocalizationText("Base_Max") : Texts.GetLocalizationText("Base_Level", level);
    }

    private void ShowAffordability(double coins)
    {
        if (mCurState == StateOfWork.NextUnlock)
        {
            // Having exactly the price is enough, the same test as in OnRightBtn.
            var enough = coins >= mUnlockPrice;
            if (m_LeftImg is not null) m_LeftImg.Sprite = enough ? mNormalBtnSprite : mUnableBtnSprite;
            if (m_UnlockPriceText is not null) m_UnlockPriceText.FontMaterial = Texts.GetTextMaterial(enough ? "502a14" : "666060");
            if (m_RightBtn is not null) m_RightBtn.Interactable = enough;
            UIGrayUtil.SetGray(m_CoinImg, !enough);
        }
        else if (mCurState == StateOfWork.Unlocked)
        {
            // Each arrow is judged on its own, so all three can show together. At level 20 they
            // ask for the price from 20 to 70, from 20 to 30, and of the upgrade at 20. At the
            // maximum level all go off, however many coins there are.
            var level = Works.GetWorkLevel(mCurIndex);
            var belowMax = level < Works.GetWorkMaxLevel(mCurIndex);
            m_Arrow50Obj?.SetActive(belowMax && coins >= Works.GetWorkUpgradePrice(mCurIndex, level, level + 50));
            m_Arrow10Obj?.SetActive(belowMax && coins >= Works.GetWorkUpgradePrice(mCurIndex, level, level + 10));
            m_Arrow1Obj?.SetActive(belowMax && coins >= Works.GetWorkUpgradePrice(mCurIndex, level));
        }
    }

    /// <summary>0 for no coins; else the number of dish values stored, 1 to 5 (4 and 5 both show the biggest pile).</summary>
    private int PileStage(double stored)
    {
        // Tested first, since any larger amount counts as at least stage 1.
        if (Math.Abs(stored) <= Epsilon) return 0;
        // With a dish value of 100, 30 stored gives 0.3 and is raised to stage 1, 250 gives 2, 499
        // gives 4, and 500 or more gives 5.
        var values = stored / Works.GetWorkFoodValue(mCurIndex);
        // NaN fails the comparison below and would reach the int cast. A dish value of 0 gives
        // infinity instead for a positive amount, which ends as stage 5.
        if (double.IsNaN(values)) return 1;
        return values >= 5 ? 5 : Math.Max(1, (int)values);
    }

    private void ShowPile()
    {
        m_CoinState1?.SetActive(mCoinState == 1);
        m_CoinState2?.SetActive(mCoinState == 2);
        m_CoinState3?.SetActive(mCoinState == 3);
        m_CoinState4?.SetActive(mCoinState >= 4);
    }

    private void SetDishPicture(TypeOfFood type)
    {
        if (m_ShowFoodImg is null) return;
        // The sprite name is built from the enum value's name; a dish without a picture in the
        // atlas shows the first food's.
        m_ShowFoodImg.Sprite = SpriteLoadHelper.LoadSprite(Atlas, "GameScene_Work" + type) ?? SpriteLoadHelper.LoadSprite(Atlas, "GameScene_WorkFood1");
    }

    // ---- events ----

    private void OnCoinChange(double old, double now) => ShowAffordability(now);

    private void OnUpgradeWork(int workIndex)
    {
        if (workIndex != mCurIndex || mCurState != StateOfWork.Unlocked) return;
        ShowLevel();
        // The arrows are judged again even if the coins are unchanged, because upgrade prices
        // depend on the level.
        ShowAffordability(Cash.GetCoin());
    }

    private void OnChangeFoodType(int workIndex, TypeOfFood type)
    {
        if (workIndex == mCurIndex && mCurState == StateOfWork.Unlocked) SetDishPicture(type);
    }

    private void OnChangeStoredCoin(int workIndex, double old, double now)
    {
        if (workIndex != mCurIndex || mCurState != StateOfWork.Unlocked) return;
        if (!mIsLoading && m_StoredText is not null) m_StoredText.SetMinifyFormat(now);
        // A deposit of any size adds one stage, up to 5. A drop leaves the stage alone: during a
        // pick-up TakeStage lowers it, and Settle recomputes it.
        if (now > old && mCoinState <= 4) mCoinState++;
        ShowPile();
    }

    private void OnUnlockNewWork(int workIndex)
    {
        // An unlock concerns two desks: when station 3 opens, desk 3 becomes Unlocked and desk 4
        // moves from Lock to NextUnlock. Both are refreshed as a first unlock, but only desk 3
        // reaches the flash.
        if (workIndex != mCurIndex && workIndex + 1 != mCurIndex) return;
        mCurState = ComputeState();
        RefreshState(true);
    }

    private void OnMegaUpgradeWork(int workIndex, int megaLevel)
    {
        if (workIndex != mCurIndex) return;
        PlayUnlockFlash();
        IdleFBXController.Existing?.PlayMegaUpgradeAnim(workIndex);
    }

    // ---- buttons ----

    private void OnRightBtn()
    {
        switch (mCurState)
        {
            case StateOfWork.Unlocked:
                IdleSoundsController.PlayButtonSound();
                EventLogger.Instance.LogEvent("game_main_scene", "click", "upgrade_station_" + (mCurIndex + 1));
                OpenBottomSheet(host => host.ShowWorkUpgrade);
                break;
            // The coins are checked again at the click; with too few, nothing happens.
            case StateOfWork.NextUnlock when Cash.GetCoin() >= mUnlockPrice:
                EventLogger.Instance.LogEvent("game_main_scene", "click", "unlock_station_" + (mCurIndex + 1));
                IdleSoundsController.PlayUnlockWorkSound();
                // Copied before the unlock, whose handlers repaint this desk, so the charge is the
                // price that was shown.
                var price = mUnlockPrice;
                Works.UnlockNewWork();
                Cash.ChangeCoin(false, price);
                break;
        }
    }

    private void OnShowFoodBtn()
    {
        IdleSoundsController.PlayButtonSound();
        OpenBottomSheet(host => host.ShowFoodMenu);
    }

    // The first open flies the camera to the station and shows the panel after a delay; an open host slides.
    private void OpenBottomSheet(Func<IdleBottomPopupView, Action<bool, bool>> show)
    {
        var open = IdleWindowManager.GetView(IdleViewNameConst.Bottom_Popup_VIEW)?.GetComponent<IdleBottomPopupView>();
        if (open is not null)
        {
            open.Init(mCurIndex, true);
            show(open)(false, true);
            return;
        }
        if (IdleWindowManager.ShowBottomPopupView(IdleViewNameConst.Bottom_Popup_VIEW)?.GetComponent<IdleBottomPopupView>() is not { } host) return;
        host.Init(mCurIndex, false);
        show(host)(true, true);
    }

    private void OnDiamondUnlockBtn()
    {
        IdleSoundsController.PlayButtonSound();
        // Taken once, so the popup's figure and the later charge are the same.
        var cost = Works.GetUnlockWorkDiamond(mCurIndex);
        var view = IdleWindowManager.ShowPopupView(IdleViewNameConst.COST_DIAMOND_VIEW, true)?.GetComponent<IdleCostDiamondView>();
        var title = Texts.GetLocalizationText("View_Static_FoodUnlock_Tip1");
        view?.Init(cost, Texts.GetLocalizationText("View_Static_FoodUnlock_Tip2"), title, title, _ => UnlockWithDiamonds(cost), -1);
    }

    /// <summary>
    /// Runs from the popup's callback, possibly much later, so the balance is tested again too. If
    /// the station was bought with coins meanwhile, the unlocked count has passed mCurIndex and no
    /// diamonds are taken.
    /// </summary>
    private void UnlockWithDiamonds(double cost)
    {
        // The popup may outlive a change of the stations: only this desk's own station is unlocked.
        if (Works.GetCurrentUnlockWorkCount() != mCurIndex || Cash.GetDiamond() < cost) return;
        EventLogger.Instance.LogEvent("game_main_scene", "click", "unlock_station_" + (mCurIndex + 1));
        IdleSoundsController.PlayUnlockWorkSound();
        Works.UnlockNewWork();
        Cash.ChangeDiamond(false, cost);
    }

    // ---- effects ----

    /// <summary>The unlock particle over the desk for 1 s.</summary>
    public void PlayEffect()
    {
        if (AssetUtils.GetParticle(UnlockParticle) is not { } template) return;
        var effect = template.Instantiate(Transform);
        // Placed in world units above the desk, whatever the canvas's scale.
        effect.Transform.Position = Transform.Position + new Vector3(0, 0.4f, 0);
        // The inverse of the parent's scale cancels it: under a scale of 0.01 the local scale
        // becomes 100, and the effect shows at its own size.
        var lossy = Transform.LossyScale;
        effect.Transform.LocalScale = new Vector3(1 / lossy.X, 1 / lossy.Y, 1 / lossy.Z);
        SceneObject.Destroy(effect, 1f);
    }

    /// <summary>Every image of the desk glows grey and fades back over 0.7 s after 0.5 s; touches pass through meanwhile.</summary>
    private void PlayUnlockFlash()
    {
        if (m_CanvasGroup is not null) m_CanvasGroup.BlocksRaycasts = false;
        // One copy serves all images that have no material of their own; the asset itself is not
        // tinted. It lives until the whole sequence completes, because several images may share
        // it.
        var shared = AssetUtils.GetMaterial(EmissionMaterial) is { } glow ? new Material(glow) : null;
        // Completing the earlier flash lets its callbacks put the remembered materials back;
        // otherwise the loop below would remember a glowing copy as an image's own material.
        mAnimSeq?.Kill(complete: true);
        var seq = Tweens.Sequence().SetRealTime().SetTarget(this).SetEase(Ease.OutQuad);
        seq.AppendInterval(0.5f);
        seq.OnComplete(() =>
        {
            // An older sequence that completes must not clear the reference to a newer one.
            if (ReferenceEquals(mAnimSeq, seq)) mAnimSeq = null;
            SceneObject.Destroy(shared);
        });
        mAnimSeq = seq;
        foreach (var image in SceneObject.GetComponentsInChildren<Image>())
        {
            var remembered = image.Material;
            var copy = remembered is null ? shared : new Material(remembered);
            // No material of its own and no emission asset: this image sits the flash out.
            if (copy is null) continue;
            image.Material = copy;
            // Set at once, so the glow holds for the 0.5 s before the inserted fade begins; the
            // whole flash takes 1.2 s.
            copy.SetColor(IdleWorkController.Emission, IdleWorkController.EmissionStartColor);
            seq.Insert(0.5f, copy.TweenColor(Color.Black, IdleWorkController.Emission, 0.7f).OnComplete(() =>
            {
                if (m_CanvasGroup.IsAlive()) m_CanvasGroup!.BlocksRaycasts = true;
                if (image.IsAlive()) image.Material = remembered;
                // Only a copy made for this image is destroyed here, after the image has let go of
                // it; the shared one is left to the sequence's completion.
                if (remembered is not null) SceneObject.Destroy(copy);
            }));
        }
        this.DelayAction(0.3f, PlayEffect, useRealTime: true);
    }

    // ---- the collector car's pick-up ----

    private void OnManagerLoading(int workIndex, double stored, double load, float seconds)
    {
        if (workIndex != mCurIndex || mCurState != StateOfWork.Unlocked) return;
        // A new pick-up while one runs: the running one is taken off first.
        Settle();
        // Set only after the Settle above, which still needed the previous load.
        mLoad = load;
        mIsLoading = true;
        // Nothing to animate, or a duration that cannot be divided by. mIsLoading is already set
        // because Settle does nothing without it, so the load is still written off at once.
        if (seconds <= 0 || load <= 0 || !float.IsFinite(seconds))
        {
            Settle();
            return;
        }
        // With nothing stored the whole pile counts as taken, which avoids a division by zero.
        var ratio = Math.Abs(stored) <= Epsilon ? 1f : (float)(load / stored);
        mLoadSpeed = load / seconds;
        // CountDown follows the elapsed time and Settle runs at the end. The delegates are created
        // once and kept for later pick-ups.
        this.Rearm(ref mLoadTimer, seconds, mSettle ??= Settle, mCountDown ??= CountDown);
        var takesAll = Math.Abs(stored - load) <= Epsilon;
        // The pile shrinks in proportion to the load: 600 of 1000 at stage 4 gives 2.4, so 2
        // stages go. 900 of 1000 rounds to all 4, but coins remain, so only 3 go. An empty pile
        // ends at 0 or below and needs no timer.
        var stages = (int)MathF.Round(ratio * mCoinState);
        if (takesAll) stages = mCoinState;
        else if (stages == mCoinState) stages--;
        if (stages <= 0) return;
        // One pile stage goes each interval; the kept timer is armed again for each of them.
        mStagesLeft = stages;
        // Two stages over 3 s go at 1.5 s and 3 s. The last is due together with the end of the
        // pick-up, where Settle recomputes the pile anyway.
        mStageSeconds = seconds / stages;
        this.Rearm(ref mChangeStateTimer, mStageSeconds, mTakeStage ??= TakeStage);
    }

    // The running pick-up's coins a second; a new pick-up settles the old one (and its timers) first.
    private double mLoadSpeed;
    private Action? mSettle;
    private Action<float>? mCountDown;
    private Action? mTakeStage;
    private int mStagesLeft;
    private float mStageSeconds;

    internal void CountDown(float elapsed)
    {
        // Reads the stored coins afresh, so a deposit during the pick-up shows: 1000 stored at 150
        // a second reads 700 after 2 s, or 750 if 50 came in. Only the text changes here.
        if (m_StoredText is not null) m_StoredText.SetMinifyFormat(Math.Max(WorkData.GetWorkStoredCoin(mCurIndex) - mLoadSpeed * elapsed, 0));
    }

    private void TakeStage()
    {
        mCoinState = Math.Max(mCoinState - 1, 0);
        ShowPile();
        // With 2 stages left, the first run arms the timer once more and the second stops.
        if (--mStagesLeft > 0) this.Rearm(ref mChangeStateTimer, mStageSeconds, mTakeStage!);
    }

    /// <summary>
    /// Ends a running pick-up now: the load comes off the station's stored coins (floored at 0) and the pile
    /// shows what is left. Also run when the desk is torn down mid pick-up, so that the load the car still
    /// delivers is not paid twice. Does nothing when no pick-up runs.
    /// </summary>
    public void Settle()
    {
        if (!mIsLoading) return;
        // Cleared before the stored coins change, so that a nested call returns at once and
        // OnChangeStoredCoin may write the text again.
        mIsLoading = false;
        // Cancelled, not dropped: the next pick-up arms the same timers again.
        Timer.Cancel(mLoadTimer);
        Timer.Cancel(mChangeStateTimer);
        // Worked out before ChangeStoredCoin, since afterwards the load would be subtracted twice.
        var left = Math.Max(WorkData.GetWorkStoredCoin(mCurIndex) - mLoad, 0);
        if (m_StoredText is not null) m_StoredText.SetMinifyFormat(left);
        WorkData.ChangeStoredCoin(mCurIndex, false, mLoad);
        // Taken from the real amount, because the timed stages are rounded and deposits may have
        // added steps meanwhile.
        mCoinState = PileStage(WorkData.GetWorkStoredCoin(mCurIndex));
        ShowPile();
    }
}
