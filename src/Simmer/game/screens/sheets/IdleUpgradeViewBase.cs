using IdleGame;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tracking;

namespace IdleView;

/// <summary>
/// The shared logic of the station and manager upgrade sheets: the amount selector (x1, x10, x50, Max),
/// the levels one press buys and their total price (kept current by every coin change), the progress bar
/// to the next milestone with its sparkle, the tip pulses and the mega-upgrade button. The sheet checks
/// the balance itself, calls the controller, then takes the price off the coins.
/// </summary>
public abstract class IdleUpgradeViewBase : IdlePopupViewBase
{
    public static readonly Color PriceAffordable = Color.White;
    public static readonly Color PriceTooHigh = new(1f, 0.3f, 0.25f);

    public SceneObject? m_UpgradeTipObj;
    public SceneObject? m_MaxLevelObj;
    public Transform? m_UpgradeSelectTra;
    public Text? m_UpgradeCountText;
    public Text? m_LevelText;
    public Text? m_UpgradePriceText;
    public Text? m_UpgradeTypeText;
    public Text? m_MegaUpgradeText;
    public Image? m_UpgradeX1Img;
    public Image? m_UpgradeX10Img;
    public Image? m_UpgradeX50Img;
    public Image? m_UpgradeMaxImg;
    public Button? m_UpgradeBtn;
    public Button? m_MegaUpgradeBtn;
    public SliderAnim? m_SliderAnim;
    public IdleUpgradeProcessAnim? m_UpgradeProcessAnim;

    public TypeOfUpgrade mUpgradeType;
    public double mUpgradePrice;
    public int mAddLevel;
    public int doubleLevel;
    public int lastDoubleLevel;
    public PointerEnterExitListener? mX1PointerEnterExitListener;
    public PointerEnterExitListener? mX10PointerEnterExitListener;
    public PointerEnterExitListener? mX50PointerEnterExitListener;
    public PointerEnterExitListener? mMaxPointerEnterExitListener;
    public bool mIsWorkUpgrade;
    public Tween? mUpgradeTipTween;
    public bool mIsPlayBigUpgradeAnim;
    public bool mHasUpgrade;

    private IdleUserCashData? mCash;

    /// <summary>The current level of what is upgraded.</summary>
    public abstract int Level { get; }

    /// <summary>Its highest level.</summary>
    public abstract int MaxLevel { get; }

    /// <summary>Levels one press buys with the chosen amount; their total price goes to <see cref="mUpgradePrice"/>.</summary>
    public abstract int GetUpgradeCount();

    public abstract void OnMegaUpgradeClick();

    /// <summary>"ui_upgrade_station" or "ui_upgrade_manager".</summary>
    protected string PanelEvent => mIsWorkUpgrade ? "ui_upgrade_station" : "ui_upgrade_manager";

    protected static IdleUserCashData Cash => IdleUserDataController.Instance.GetCashData();

    protected static IdleLocalizationController Texts => IdleLocalizationController.Instance;

    protected static void Log(string eventName, string key, string value) => EventLogger.Instance.LogEvent(eventName, key, value);

    protected void LogPanel(string value) => Log(PanelEvent, "action", value);

    protected override void Awake()
    {
        mCash = Cash;
        mCash.OnCoinChange += OnCashChanged;
    }

    protected override void OnDestroy()
    {
        if (mCash is not null) mCash.OnCoinChange -= OnCashChanged;
        mUpgradeTipTween?.Kill();
    }

    public virtual void AddBtnListeners()
    {
        AddChangeTypeListener();
        m_MegaUpgradeBtn?.OnClick.AddListener(OnMegaUpgradeClick);
    }

    // The choice is made when a touch lands on an option or slides onto it, not on release. A mouse
    // that merely passes over an option chooses nothing; its press does.
    public virtual void AddChangeTypeListener()
    {
        mX1PointerEnterExitListener = Listen(m_UpgradeX1Img, TypeOfUpgrade.x1);
        mX10PointerEnterExitListener = Listen(m_UpgradeX10Img, TypeOfUpgrade.x10);
        mX50PointerEnterExitListener = Listen(m_UpgradeX50Img, TypeOfUpgrade.x50);
        mMaxPointerEnterExitListener = Listen(m_UpgradeMaxImg, TypeOfUpgrade.Max);

        PointerEnterExitListener? Listen(Image? image, TypeOfUpgrade type)
        {
            var listener = PointerEnterExitListener.Get(image);
            if (listener is null) return null;
            listener.onEnter += (_, e) =>
            {
                if (e.IsPressed) OnTypeEntered(type);
            };
            PointerUpDownListener.Get(image)!.onDown += (_, _) => OnTypeEntered(type);
            return listener;
        }
    }

    private void OnTypeEntered(TypeOfUpgrade type)
    {
        if (IsClosing) return;
        LogPanel("click_" + type);
        IdleSoundsController.PlayUpgradeTypeChangeSound();
        ChangeUpgradeType(type, true);
    }

    /// <summary>Sets the amount and applies it; with <paramref name="storeUpgradeType"/> the choice is saved.</summary>
    public void ChangeUpgradeType(TypeOfUpgrade type, bool storeUpgradeType)
    {
        mUpgradeType = type;
        OnChangeUpgradeType(storeUpgradeType);
    }

    /// <summary>Guide hook: chooses Max without changing the saved amount.</summary>
    public void ChangeUpgradeTypeToMax() => ChangeUpgradeType(TypeOfUpgrade.Max, false);

    /// <summary>Applies the chosen amount: marker, label, count and price (or the maximum-level look).</summary>
    public virtual void OnChangeUpgradeType(bool storeUpgradeType)
    {
        if (m_UpgradeSelectTra is not null && TypeImage(mUpgradeType) is { } chosen)
            m_UpgradeSelectTra.LocalPosition = chosen.Transform.LocalPosition;
        if (m_UpgradeTypeText is not null)
            m_UpgradeTypeText.Content = mUpgradeType == TypeOfUpgrade.Max ? Texts.GetLocalizationText("Base_Max1") : mUpgradeType.ToString();
        if (Level < MaxLevel)
        {
            m_MaxLevelObj?.SetActive(false);
            m_UpgradeBtn?.SceneObject.SetActive(true);
            m_UpgradeTipObj?.SetActive(true);
            if (m_UpgradeBtn is not null) m_UpgradeBtn.Interactable = true;
            ShowCountAndPrice(Cash.GetCoin());
        }
        else
        {
            m_UpgradeTipObj?.SetActive(false);
            m_UpgradeBtn?.SceneObject.SetActive(false);
            m_MaxLevelObj?.SetActive(true);
            mAddLevel = 0;
            if (m_UpgradeCountText is not null) m_UpgradeCountText.Content = "";
        }
    }

    private Image? TypeImage(TypeOfUpgrade type) => type switch
    {
        TypeOfUpgrade.x1 => m_UpgradeX1Img,
        TypeOfUpgrade.x10 => m_UpgradeX10Img,
        TypeOfUpgrade.x50 => m_UpgradeX50Img,
        _ => m_UpgradeMaxImg,
    };

    private void ShowCountAndPrice(double coin)
    {
        mAddLevel = GetUpgradeCount();
        if (m_UpgradePriceText is not null)
        {
            m_UpgradePriceText.Content = NumberUnit.MinifyFormat(mUpgradePrice);
            m_UpgradePriceText.Color = coin >= mUpgradePrice ? PriceAffordable : PriceTooHigh;
        }
        if (m_UpgradeCountText is not null) m_UpgradeCountText.Content = mAddLevel > 0 ? "+" + mAddLevel : "";
    }

    /// <summary>Every coin change keeps the count and price of one press current (below the maximum level).</summary>
    public virtual void OnCashChanged(double lastCoin, double curCoin)
    {
        if (Level < MaxLevel) ShowCountAndPrice(curCoin);
    }

    /// <summary>
    /// The levels one press buys: x1 one, x10 and x50 up to that many (not past the maximum), Max as many
    /// as the coins pay for, but always the first one below the maximum (its price then shows red).
    /// <paramref name="levelPrice"/> is the price of going from a level to the next.
    /// </summary>
    protected int CountLevels(Func<int, double> levelPrice, Func<int, double> totalPrice)
    {
        var level = Level;
        var max = MaxLevel;
        mUpgradePrice = 0;
        if (level >= max) return 0;
        switch (mUpgradeType)
        {
            case TypeOfUpgrade.x1:
                mUpgradePrice = levelPrice(level);
                return 1;
            case TypeOfUpgrade.x10:
            case TypeOfUpgrade.x50:
                var count = Math.Min(mUpgradeType == TypeOfUpgrade.x10 ? 10 : 50, max - level);
                mUpgradePrice = totalPrice(count);
                return count;
            default:
                var coin = Cash.GetCoin();
                var price = levelPrice(level);
                var bought = 1;
                for (var k = 1; level + k < max; k++)
                {
                    var next = price + levelPrice(level + k);
                    if (next > coin) break;
                    price = next;
                    bought = k + 1;
                }
                mUpgradePrice = price;
                return bought;
        }
    }

    /// <summary>
    /// The buy button: nothing beyond the event and the sound when at the maximum or unaffordable;
    /// otherwise <paramref name="upgrade"/> raises the level, then the price is spent and the sheet refreshed.
    /// </summary>
    protected void Buy(Action<int, int> upgrade, Func<int, int, int> milestonesPassed, Action atMilestone)
    {
        LogPanel("click_upgrade");
        IdleSoundsController.PlayButtonSound();
        if (Level >= MaxLevel || Cash.GetCoin() < mUpgradePrice || mAddLevel <= 0) return;
        mHasUpgrade = true;
        var from = Level;
        var added = mAddLevel;
        var price = mUpgradePrice;
        upgrade(from, added);
        Cash.ChangeCoin(false, price);
        if (Level < doubleLevel) PlayUpgradeTipAnim();
        else
        {
            IdleSoundsController.PlayDoubleEffectSound();
            SetDoubleLevels();
            PlayUpgradeTipBigAnim();
            atMilestone();
        }
        RefreshUi();
        SetProgress(milestonesPassed(from, added));
    }

    /// <summary>The next milestone above the level and the last one at or below it.</summary>
    protected abstract void SetDoubleLevels();

    public abstract void RefreshUi();

    /// <summary>The bar at once: full at the maximum level, else the way from the last milestone to the next.</summary>
    public void InitProgress()
    {
        if (m_SliderAnim is null) return;
        m_SliderAnim.value = ProgressFraction();
    }

    private float ProgressFraction()
    {
        if (Level >= MaxLevel) return 1f;
        var span = doubleLevel - lastDoubleLevel;
        return span > 0 ? (float)(Level - lastDoubleLevel) / span : 0f;
    }

    /// <summary>Fills the bar towards the new fraction, wrapping once for each of <paramref name="times"/> milestones passed.</summary>
    public void SetProgress(int times)
    {
        if (m_SliderAnim is null) return;
        if (Level >= MaxLevel)
        {
            m_SliderAnim.SetProgress(times + 1, null, 0.3f, stayMax: true);
            return;
        }
        m_SliderAnim.SetProgress(ProgressFraction() + times, null, 0.3f, stayMax: false);
        m_UpgradeProcessAnim?.PlayAnimation(0.3f);
    }

    /// <summary>The mega button: shown below the table's highest mega level, usable from the level it needs.</summary>
    public void CheckMegaUpgradeState(int megaUpgradeLevel)
    {
        if (m_MegaUpgradeBtn is null) return;
        m_MegaUpgradeBtn.SceneObject.SetActive(true);
        var ready = Level >= megaUpgradeLevel;
        m_MegaUpgradeBtn.Interactable = ready;
        UIGrayUtil.SetGray(m_MegaUpgradeBtn.TargetGraphic as Image, !ready);
        if (m_MegaUpgradeText is null) return;
        m_MegaUpgradeText.Content = ready
            ? Texts.GetLocalizationText("UpgradeBase_Tip1")
            : string.Format(Texts.GetLocalizationText("UpgradeBase_Tip2"), megaUpgradeLevel);
        m_MegaUpgradeText.FontMaterial = Texts.GetTextMaterial(ready ? "24471E" : "666060");
    }

    /// <summary>Hides the mega button once the highest mega level is reached, else shows its state.</summary>
    protected void RefreshMega(int megaLevel, int maxMegaLevel, Func<int> levelNeed)
    {
        if (megaLevel >= maxMegaLevel) m_MegaUpgradeBtn?.SceneObject.SetActive(false);
        else CheckMegaUpgradeState(levelNeed());
    }

    /// <summary>The small pulse of the tip after a purchase (skipped while a big one runs).</summary>
    public void PlayUpgradeTipAnim()
    {
        if (mIsPlayBigUpgradeAnim || m_UpgradeTipObj is null) return;
        Pulse(1.028f, 0.05f, null);
    }

    /// <summary>The big pulse of the tip at a milestone.</summary>
    public void PlayUpgradeTipBigAnim()
    {
        if (m_UpgradeTipObj is null) return;
        mIsPlayBigUpgradeAnim = true;
        Pulse(1.2f, 0.1f, () => mIsPlayBigUpgradeAnim = false);
    }

    private void Pulse(float scale, float half, Action? done)
    {
        var tip = m_UpgradeTipObj!.Transform;
        mUpgradeTipTween?.Kill();
        tip.LocalScale = System.Numerics.Vector3.One;
        var seq = Tweens.Sequence().SetTarget(tip);
        seq.Append(tip.TweenScale(scale, half).SetEase(Ease.Linear));
        seq.Append(tip.TweenScale(1f, half).SetEase(Ease.Linear));
        if (done is not null) seq.OnComplete(done);
        mUpgradeTipTween = seq;
    }
}
