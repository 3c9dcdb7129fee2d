/*
 * Drives the income meter on the HUD from four income rates. Start loads the sprites, draws once
 * and subscribes to the controllers' events; RefreshIncome then does all the work, reading the
 * rates, deciding the menu bonus, handing that decision to the income controller and redrawing
 * sprites, needle, manager icon and text. Nothing polls the rates between events, so a new source
 * of income needs its own event in Subscribe. The last ratio and income are kept from one refresh
 * to the next to decide whether the text flashes and how. The tweens are built at first use,
 * replayed later and killed in OnDestroy.
 */
using System.Numerics;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>The four rates the income meter reads, per second.</summary>
public readonly record struct IncomeRates(double Kitchen, double Standard, double Ideal, double Manager)
{
    public static IncomeRates FromController()
    {
        var income = IdleIncomeController.Instance;
        // The record is filled by position and its four values are all doubles, so a swapped pair
        // would compile without a warning.
        return new IncomeRates(income.GetCurIncomePerSecond(), income.GetCurStandradIncomePerSecond(),
            income.GetCurTotalMaxIncomePerSecond(), income.GetManagerIncome());
    }
}

/// <summary>
/// The income meter: the restaurant's income per second, a gauge of how close the standard income comes to
/// the ideal one, and the menu bonus it decides on every refresh (gold at 90 % and more with two dishes or
/// more). The manager icon shows and pulses while the collector car is what holds the income back.
/// </summary>
public sealed class IdleIncomeView : Behaviour
{
    public const string Atlas = "IncomeView";
    public const string PerSecond = " / Sec";
    /// <summary>The menu bonus factor, the single-precision value.</summary>
    public const double BonusFactor = IdleIncomeController.IncreaseIncomeRatio;

    public Text? m_TxtIncome;
    public SceneObject? m_ObjManagerIcon;
    public SceneObject? m_ObjFlash;
    public Image? m_ImgBg;
    public Image? m_ImgIncomeBg;
    public Image? m_ImgIndicator;
    public Button? m_BtnDes;
    public Button? m_BtnGoManager;

    /// <summary>
    /// Both start at 0, so the first refresh flashes as a rise when the income formats differently
    /// from 0 and the ratio is not negative.
    /// </summary>
    public double mLastRatio;
    public double mLastIncome;
    private Sprite? mSprGoldBg, mSprNorBg, mSprGoldIncomeBg, mSprRedIncomeBg, mSprNorIncomeBg, mSprGoldIndicator, mSprNorIndicator;
    private Sequence? mSeqManager;
    private Sequence? mSeqIncomeBg;
    private Tweener<Quaternion>? mNeedleTween;
    private static readonly Color RiseTextColor = ColorUtil.HexToColor("#FFFDED"), IncomeTextColor = ColorUtil.HexToColor("#FFE1C5");
    private readonly Vector3 mManagerSize = new(1.16f);
    private readonly Vector3 mIncomeBgSize = new(1.2f);
    private readonly List<Action> _unsubscribe = new();

    /// <summary>Where the meter reads its rates: the income controller (replaceable for a test bench).</summary>
    public static Func<IncomeRates> ReadRates { get; set; } = IncomeRates.FromController;

    /// <summary>
    /// The subscription is made once for the type, not per view, so no instance removes it; a
    /// replaced rate source lasts only until the loop resets.
    /// </summary>
    static IdleIncomeView() => GameLoop.Resetting += () => ReadRates = IncomeRates.FromController;

    protected override void Start()
    {
        m_BtnDes?.OnClick.AddListener(() =>
        {
            IdleSoundsController.PlayButtonSound();
            IdleWindowManager.ShowPopupView(IdleViewNameConst.INCOME_DESCRIPTION_VIEW, true);
        });
        m_BtnGoManager?.OnClick.AddListener(() =>
        {
            IdleSoundsController.PlayButtonSound();
            IdleWindowManager.ShowBottomPopupView(IdleViewNameConst.MANAGER_UPGRADE_VIEW);
        });
        // The sprites are loaded before the first refresh, because that refresh already assigns
        // them to the images.
        mSprGoldBg = SpriteLoadHelper.LoadSprite(Atlas, "IncomeView_indicatorBg2");
        mSprNorBg = SpriteLoadHelper.LoadSprite(Atlas, "IncomeView_indicatorBg1");
        mSprGoldIncomeBg = SpriteLoadHelper.LoadSprite(Atlas, "IncomeView_income_bg2");
        mSprRedIncomeBg = SpriteLoadHelper.LoadSprite(Atlas, "IncomeView_income_Bg1");
        mSprNorIncomeBg = SpriteLoadHelper.LoadSprite(Atlas, "IncomeView_income_bg0");
        mSprGoldIndicator = SpriteLoadHelper.LoadSprite(Atlas, "IncomeView_indicator2");
        mSprNorIndicator = SpriteLoadHelper.LoadSprite(Atlas, "IncomeView_indicator1");
        RefreshIncome();
        Subscribe();
    }

    // Every event the income depends on refreshes the meter, whatever it carries.
    private void Subscribe()
    {
        // The objects are held in locals that the undo action captures, so the handlers come off
        // the same objects they were put on, whatever Instance returns by then.
        var works = IdleWorkController.Instance;
        var foods = IdleFoodController.Instance;
        var workData = IdleUserDataController.Instance.GetWorkData();
        var manager = IdleManagerController.Instance;
        var customers = IdleCustomerController.Instance;
        var boost = IdleBoostController.Instance;
        var chefs = IdleSuperChefController.Instance;
        // Each delegate is stored once and used for both += and -=; a lambda written again at the
        // removal would be a different delegate and remove nothing.
        Action<int> byIndex = _ => RefreshIncome();
        Action<int, int> byTwo = (_, _) => RefreshIncome();
        Action<TypeOfFood> byFood = _ => RefreshIncome();
        Action<int, TypeOfFood> byStationFood = (_, _) => RefreshIncome();
        Action plain = RefreshIncome;
        works.OnUpgradeWork += byIndex;
        works.OnMegaUpgradeWork += byTwo;
        works.OnUnlockNewWork += byIndex;
        foods.OnResearchFinish += byFood;
        foods.OnUnlockNewFood += byFood;
        workData.OnChangeFoodType += byStationFood;
        manager.OnManagerUpgrade += byIndex;
        manager.OnManagerMegaUpgrade += byIndex;
        manager.OnSpeedManagerStart += plain;
        manager.OnSpeedManagerStop += plain;
        customers.OnChangeDrumCreateSpeed += plain;
        boost.OnAdBoostStart += plain;
        boost.OnAdBoostEnd += plain;
        chefs.OnUpgradeChef += byIndex;
        // This list must mirror the one above: an event added there and not here would go on
        // calling a destroyed view.
        _unsubscribe.Add(() =>
        {
            works.OnUpgradeWork -= byIndex;
            works.OnMegaUpgradeWork -= byTwo;
            works.OnUnlockNewWork -= byIndex;
            foods.OnResearchFinish -= byFood;
            foods.OnUnlockNewFood -= byFood;
            workData.OnChangeFoodType -= byStationFood;
            manager.OnManagerUpgrade -= byIndex;
            manager.OnManagerMegaUpgrade -= byIndex;
            manager.OnSpeedManagerStart -= plain;
            manager.OnSpeedManagerStop -= plain;
            customers.OnChangeDrumCreateSpeed -= plain;
            boost.OnAdBoostStart -= plain;
            boost.OnAdBoostEnd -= plain;
            chefs.OnUpgradeChef -= byIndex;
        });
    }

    protected override void OnDestroy()
    {
        // If Start never ran the list is empty and nothing is undone.
        foreach (var undo in _unsubscribe) undo();
        _unsubscribe.Clear();
        mSeqManager?.Kill();
        mSeqIncomeBg?.Kill();
        mNeedleTween?.Kill();
    }

    /// <summary>
    /// The standard income over the ideal one, 0 when there is no ideal income (no finite ratio): below
    /// any bonus, the needle at its low end.
    /// </summary>
    public static double Ratio(IncomeRates rates)
    {
        // Division of doubles by zero gives infinity or NaN and does not throw, so the test can
        // follow it.
        var ratio = rates.Standard / rates.Ideal;
        return rates.Ideal > 0 && double.IsFinite(ratio) ? ratio : 0;
    }

    /// <summary>The needle's turn for a ratio: −89.82° at 0.4 and below, 0° at 0.7, +89.82° at 1 and above.</summary>
    public static float NeedleAngle(double ratio) => Math.Clamp(((float)ratio - 0.4f) / 0.6f - 0.5f, -0.499f, 0.499f) * 180f;

    public void RefreshIncome()
    {
        var rates = ReadRates();
        var dishes = IdleFoodController.Instance.GetUnlockFoodCount();
        var ratio = Ratio(rates);
        var bonus = IdleIncomeController.MenuBonusApplies(rates.Standard, rates.Ideal, dishes);
        // The refresh is more than display: it sets the controller's flag. The rates were read
        // before this write, so they cannot reflect a change of the flag until the next refresh.
        IdleIncomeController.Instance.IsIncreaseIncome = bonus;
        if (m_ImgBg is not null) m_ImgBg.Sprite = bonus ? mSprGoldBg : mSprNorBg;
        if (m_ImgIndicator is not null) m_ImgIndicator.Sprite = bonus ? mSprGoldIndicator : mSprNorIndicator;
        m_ObjFlash?.SetActive(bonus);

        if (m_ImgIndicator is not null)
        {
            // For a ratio of 0.9 the angle is ((0.9 - 0.4) / 0.6 - 0.5) * 180, about 60 degrees.
            var turn = MathUtil.FromEuler(new Vector3(0, 0, NeedleAngle(ratio)));
            // A turn still under way is finished first, so two refreshes in quick succession do
            // not run two turns on one needle.
            mNeedleTween?.Kill(complete: true);
            if (mNeedleTween is null)
                mNeedleTween = m_ImgIndicator.Transform.TweenLocalRotation(turn, 0.5f).SetEase(Ease.Linear).SetRealTime().SetTarget(this);
            else mNeedleTween.Restart(turn, 0.5f);
        }

        double shown;
        // The smaller of the two rates is shown, as the slower one limits the income: kitchen 100
        // and manager 80 show 80 with the icon. Equal rates count as the kitchen's and hide the
        // icon.
        if (rates.Manager < rates.Kitchen)
        {
            m_ObjManagerIcon?.SetActive(true);
            PulseManager();
            shown = rates.Manager;
        }
        else
        {
            m_ObjManagerIcon?.SetActive(false);
            shown = rates.Kitchen;
        }
        // The factor comes after the comparison, so it never affects which rate is chosen.
        if (bonus) shown *= BonusFactor;

        // The formatted texts are compared, not the numbers, so a change too small to be seen does
        // not flash. The look follows the ratio, not the income: an income that falls while the
        // ratio holds or grows still flashes as a rise. This must run before the two fields below
        // are overwritten.
        if (NumberUnit.MinifyFormatCached(mLastIncome) != NumberUnit.MinifyFormatCached(shown)) FlashIncome(mLastRatio <= ratio);
        mLastRatio = ratio;
        mLastIncome = shown;
        if (m_TxtIncome is not null) m_TxtIncome.Content = NumberUnit.MinifyFormatCached(shown, PerSecond);
    }

    // The pulses are built at their first use and played again at the later ones.
    private void PulseManager()
    {
        if (m_ObjManagerIcon is not { } icon) return;
        mSeqManager?.Kill(complete: true);
        var t = icon.Transform;
        // The sequence stays bound to the transform of its first use; assigning another icon later
        // would still pulse the old one. One pulse takes 0.15 + 0.1 + 0.15 = 0.4 seconds.
        mSeqManager ??= Tweens.Sequence().SetRealTime().SetTarget(this)
            .Append(t.TweenScale(mManagerSize, 0.15f).SetEase(Ease.OutQuart))
            .AppendInterval(0.1f)
            .Append(t.TweenScale(Vector3.One, 0.15f).SetEase(Ease.InQuart));
        mSeqManager.Replay();
    }

    private void FlashIncome(bool rise)
    {
        if (m_ImgIncomeBg is not { } bg) return;
        // The old flash is finished before the new sprite and colour are set, so its closing step
        // cannot wipe them out.
        mSeqIncomeBg?.Kill(complete: true);
        bg.Sprite = rise ? mSprGoldIncomeBg : mSprRedIncomeBg;
        // A fall changes only the background and leaves the text colour alone.
        if (rise && m_TxtIncome is not null) m_TxtIncome.Color = RiseTextColor;
        var t = bg.Transform;
        mSeqIncomeBg ??= Tweens.Sequence().SetRealTime().SetTarget(this)
            .Append(t.TweenScale(mIncomeBgSize, 0.15f).SetEase(Ease.OutQuart))
            .AppendInterval(0.2f)
            .Append(t.TweenScale(Vector3.One, 0.15f).SetEase(Ease.InQuart))
            .AppendCallback(EndIncomeFlash);
        mSeqIncomeBg.Replay();
    }

    /// <summary>
    /// Restores sprite and colour alike after a rise or a fall. It runs from a tween, later than
    /// the code that started it, hence the checks that both objects are still alive.
    /// </summary>
    private void EndIncomeFlash()
    {
        if (m_ImgIncomeBg.IsAlive()) m_ImgIncomeBg!.Sprite = mSprNorIncomeBg;
        if (m_TxtIncome.IsAlive()) m_TxtIncome!.Color = IncomeTextColor;
    }
}
