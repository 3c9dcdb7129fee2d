/*
 * Gives a debug build two tools: a popup that changes the player's money and toggles debug
 * displays, and a live readout of income rates. In the popup, Start wires each money button to its
 * input field; a tap runs the text through TryGetNumber and either adds the amount or shows why
 * not. The income button opens and closes the readout through the window manager. The readout
 * subscribes to the controllers' events that affect income, and each one leads to RefreshIncome,
 * which recomputes all lines from the income controller. Its subscriptions in Start and removals
 * in OnDestroy have to stay in step.
 */
using System.Globalization;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>
/// The debug popup of a debug build: adds coins, diamonds or special money typed with an optional unit
/// ("5k", "3T"), and shows or hides the kit's debug page and the income readout.
/// </summary>
public sealed class IdleDebugView : IdlePopupViewBase
{
    /// <summary>
    /// Name of the scene object looked up by SetKitDebugButton; the button toggles its first child,
    /// not the object itself.
    /// </summary>
    public const string KitDebugPageName = "VrelClientDebug";

    public Button? m_AddCoinBtn;
    public InputField? m_AddCoinInput;
    public Button? m_AddDiamondnBtn;
    public InputField? m_AddDiamondInput;
    public Button? m_AddSpecialMoneyBtn;
    public InputField? m_AddSpecialMoneyInput;
    public Button? m_BtnCloseDebug;
    public Button? m_BtnCloseDebugIncome;
    /// <summary>Says why a typed amount was not added.</summary>
    public Text? m_TxtMessage;

    /// <summary>
    /// The readout found or opened last, null after this popup closed it. It may also hold a
    /// destroyed object, hence the IsAlive test before use.
    /// </summary>
    private SceneObject? mIncomeView;

    private static IdleUserCashData Cash => IdleUserDataController.Instance.GetCashData();

    protected override void Start()
    {
        SetUIName(IdleViewNameConst.DEBUG_VIEW);
        // The first argument true adds the amount; the research popup passes false to the same
        // methods to pay.
        Wire(m_AddCoinBtn, m_AddCoinInput, amount => Cash.ChangeCoin(true, amount));
        Wire(m_AddDiamondnBtn, m_AddDiamondInput, amount => Cash.ChangeDiamond(true, amount));
        Wire(m_AddSpecialMoneyBtn, m_AddSpecialMoneyInput, amount => Cash.ChangeSpecialMoney(true, amount));
        SetKitDebugButton();
        SetIncomeButton();
        if (m_TxtMessage is not null) m_TxtMessage.Content = "";
    }

    /// <summary>
    /// A missing button is skipped, and a missing input reads as empty text, which is refused. An
    /// amount of 0 is accepted and passed to add; a refused text leaves the money alone and is
    /// quoted in the message.
    /// </summary>
    private void Wire(Button? button, InputField? input, Action<double> add) => button?.OnClick.AddListener(() =>
    {
        var text = input?.Text ?? "";
        var ok = TryGetNumber(text, out var amount);
        if (ok) add(amount);
        if (m_TxtMessage is not null)
            m_TxtMessage.Content = ok ? "" : $"'{text}' is not an amount: type a number of 0 or more, such as 250, 2.5 or 5k.";
    });

    // The kit's page is the first child of its object; without that object the button hides.
    private void SetKitDebugButton()
    {
        if (m_BtnCloseDebug is null) return;
        // Both a missing object and one without children give null, and then the button is hidden
        // and gets no listener.
        var page = SceneObject.Find(KitDebugPageName) is { } kit && kit.Transform.ChildCount > 0 ? kit.Transform.GetChild(0).SceneObject : null;
        m_BtnCloseDebug.SceneObject.SetActive(page is not null);
        if (page is null) return;
        // The caption names what the next tap will do, so it is written here for the current state
        // and again after each toggle.
        Caption(m_BtnCloseDebug, page.ActiveSelf ? "Hide Debug" : "Show Debug");
        m_BtnCloseDebug.OnClick.AddListener(() =>
        {
            page.SetActive(!page.ActiveSelf);
            Caption(m_BtnCloseDebug, page.ActiveSelf ? "Hide Debug" : "Show Debug");
        });
    }

    private void SetIncomeButton()
    {
        if (m_BtnCloseDebugIncome is null) return;
        // The readout lives apart from this popup and may still be open from an earlier visit, so
        // the caption starts from what the window manager finds.
        mIncomeView = IdleWindowManager.GetView(IdleViewNameConst.DEBUGINCOME_VIEW);
        Caption(m_BtnCloseDebugIncome, mIncomeView is null ? "Show Debug Income" : "Hide Debug Income");
        m_BtnCloseDebugIncome.OnClick.AddListener(() =>
        {
            // Tests for a living object rather than null: if the readout was destroyed elsewhere,
            // the tap opens a new one.
            if (!mIncomeView.IsAlive())
            {
                mIncomeView = IdleWindowManager.ShowMainUiView(IdleViewNameConst.DEBUGINCOME_VIEW);
                Caption(m_BtnCloseDebugIncome, "Hide Debug Income");
                return;
            }
            mIncomeView = null;
            IdleWindowManager.CloseView(IdleViewNameConst.DEBUGINCOME_VIEW, null);
            Caption(m_BtnCloseDebugIncome, "Show Debug Income");
        });
    }

    private static void Caption(Button button, string text)
    {
        // Searches inactive children too, so a hidden label is still updated; a button without a
        // text is left as it is.
        if (button.SceneObject.GetComponentInChildren<Text>(includeInactive: true) is { } caption) caption.Content = text;
    }

    /// <summary>
    /// Reads an amount: a decimal number in the invariant culture, or whole digits followed by a unit of the
    /// number suffixes ("5k" is 5,000, "12aa" 12 × 10^15), any case. Only finite amounts of 0 or more count.
    /// </summary>
    public static bool TryGetNumber(string text, out double amount)
    {
        // Set first so that each refusal below returns 0.
        amount = 0;
        // Null becomes empty text, which fails both readings and returns false.
        var lower = (text ?? "").ToLowerInvariant();
        // Plain numbers are settled here, including a fraction, an exponent or surrounding spaces:
        // "2.5" and "1e3" pass. "5k" does not parse and goes on to the unit reading.
        if (double.TryParse(lower, NumberStyles.Float, CultureInfo.InvariantCulture, out var whole))
        {
            // Refuses "-5", and also "nan", "infinity" and numbers too large for a double, such as
            // "1e400", which parse but are not finite.
            if (!double.IsFinite(whole) || whole < 0) return false;
            amount = whole;
            return true;
        }
        // Counts the leading ASCII digits; the remainder must be the unit. "12aa" splits into 12
        // and "aa", while "2.5k" splits into 2 and ".5k", which matches no unit, so fractions work
        // only without one.
        var digits = 0;
        while (digits < lower.Length && lower[digits] is >= '0' and <= '9') digits++;
        // A text that does not begin with a digit, such as "k", ends here.
        if (digits == 0 || !double.TryParse(lower.AsSpan(0, digits), NumberStyles.None, CultureInfo.InvariantCulture, out var number)) return false;
        var rest = lower[digits..];
        if (rest.Length == 0)
        {
            amount = number;
            return double.IsFinite(number);
        }
        // The shared suffix table may not have been filled yet, in which case it is filled now.
        var suffixes = NumberUnit.Suffixes.Count > 0 ? NumberUnit.Suffixes : InitSuffixes();
        for (var i = 0; i < suffixes.Count; i++)
        {
            if (!string.Equals(suffixes[i], rest, StringComparison.OrdinalIgnoreCase)) continue;
            // Each place in the table is worth another factor of 1000. "5k" matches index 0 and
            // gives 5 × 1000 = 5,000; "aa" at index 4 gives 1000^5, so "12aa" is 12 × 10^15.
            var value = number * Math.Pow(1000, i + 1);
            // A long row of digits or a high unit can overflow to infinity, which is refused with
            // amount still 0.
            if (!double.IsFinite(value)) return false;
            amount = value;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Reads Suffixes only after InitSuffixes has run, so the caller gets the filled table.
    /// </summary>
    private static IReadOnlyList<string> InitSuffixes()
    {
        NumberUnit.InitSuffixes();
        return NumberUnit.Suffixes;
    }
}

/// <summary>The debug readout of the income rates on the HUD layer of a debug build.</summary>
public sealed class IdleDebugIncomeDataView : Behaviour
{
    public Text? m_TxtStandradCurrentIncome;
    public Text? m_TxtMaxIncome;
    public Text? m_TxtManagerIncomeSpeed;
    public Text? m_TxtIncomeRatio;
    public Text? m_TxtCurrentIncome;
    /// <summary>
    /// Tells OnDestroy whether Start ran; without it there are no handlers to remove.
    /// </summary>
    private bool _subscribed;

    protected override void Start()
    {
        // Fills the labels at once, because the events report only later changes.
        RefreshIncome();
        _subscribed = true;
        var works = IdleWorkController.Instance;
        // Events with arguments go to a Refresh overload, chosen by their number of arguments;
        // those without go straight to RefreshIncome. A handler added here needs its counterpart
        // in OnDestroy.
        works.OnUpgradeWork += Refresh;
        works.OnMegaUpgradeWork += Refresh;
        works.OnUnlockNewWork += Refresh;
        var foods = IdleFoodController.Instance;
        foods.OnResearchFinish += Refresh;
        foods.OnUnlockNewFood += Refresh;
        IdleUserDataController.Instance.GetWorkData().OnChangeFoodType += Refresh;
        var manager = IdleManagerController.Instance;
        manager.OnManagerUpgrade += Refresh;
        manager.OnManagerMegaUpgrade += Refresh;
        manager.OnSpeedManagerStart += RefreshIncome;
        manager.OnSpeedManagerStop += RefreshIncome;
        IdleCustomerController.Instance.OnChangeDrumCreateSpeed += RefreshIncome;
        IdleBoostController.Instance.OnAdBoostStart += RefreshIncome;
        IdleBoostController.Instance.OnAdBoostEnd += RefreshIncome;
        IdleSuperChefController.Instance.OnUpgradeChef += Refresh;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        // Mirrors Start line by line. A handler left behind would keep this view referenced and
        // write to its labels after it is gone.
        var works = IdleWorkController.Instance;
        works.OnUpgradeWork -= Refresh;
        works.OnMegaUpgradeWork -= Refresh;
        works.OnUnlockNewWork -= Refresh;
        var foods = IdleFoodController.Instance;
        foods.OnResearchFinish -= Refresh;
        foods.OnUnlockNewFood -= Refresh;
        IdleUserDataController.Instance.GetWorkData().OnChangeFoodType -= Refresh;
        var manager = IdleManagerController.Instance;
        manager.OnManagerUpgrade -= Refresh;
        manager.OnManagerMegaUpgrade -= Refresh;
        manager.OnSpeedManagerStart -= RefreshIncome;
        manager.OnSpeedManagerStop -= RefreshIncome;
        IdleCustomerController.Instance.OnChangeDrumCreateSpeed -= RefreshIncome;
        IdleBoostController.Instance.OnAdBoostStart -= RefreshIncome;
        IdleBoostController.Instance.OnAdBoostEnd -= RefreshIncome;
        IdleSuperChefController.Instance.OnUpgradeChef -= Refresh;
    }

    /// <summary>
    /// Drops the event's argument. Adding and removing with the same inferred type give equal
    /// delegates, which is why -= finds the handler that += added.
    /// </summary>
    private void Refresh<T>(T _) => RefreshIncome();

    private void Refresh<T1, T2>(T1 a, T2 b) => RefreshIncome();

    /// <summary>Rewrites the readout from the income rates of now.</summary>
    public void RefreshIncome()
    {
        // All rates are read in one pass before any label is written, so the lines of one refresh
        // belong together.
        var income = IdleIncomeController.Instance;
        var kitchen = income.GetCurIncomePerSecond();
        var standard = income.GetCurStandradIncomePerSecond();
        var ideal = income.GetCurTotalMaxIncomePerSecond();
        var manager = income.GetManagerIncome();
        Set(m_TxtStandradCurrentIncome, "标准当前收益" + NumberUnit.MinifyFormat(standard) + "/s");
        Set(m_TxtMaxIncome, "最大收益:" + NumberUnit.MinifyFormat(ideal) + "/s");
        Set(m_TxtManagerIncomeSpeed, "掌柜收钱速度:" + NumberUnit.MinifyFormat(manager) + "/s");
        // Without an ideal income there is nothing to compare with: the ratio reads 0.
        Set(m_TxtIncomeRatio, "比例:" + NumberUnit.PercentageFormat(ideal > 0 ? standard / ideal : 0));
        // The boost applies only to the actual income line; the other lines show the rates as the
        // controller returns them.
        var factor = income.IsIncreaseIncome ? IdleIncomeController.IncreaseIncomeRatio : 1f;
        // The slower side limits the income: with 500/s from the kitchen and 300/s collected by
        // the manager, 300 is multiplied by the factor.
        Set(m_TxtCurrentIncome, "实际当前收益:" + NumberUnit.MinifyFormat(Math.Min(manager, kitchen) * factor) + "/s");
    }

    /// <summary>
    /// Labels are optional, so a layout may leave some of them out.
    /// </summary>
    private static void Set(Text? text, string content)
    {
        if (text is not null) text.Content = content;
    }
}
