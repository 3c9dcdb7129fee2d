using IdleView;
using Simmer.Engine;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>
/// Prestige: once the coins spent since the last reset reach the target of the current prestige level,
/// the player trades the run for special money. A prestige with reset starts the restaurant over and is
/// free; one without reset keeps the run for diamonds (the popup pays them). Both add a level and the
/// reward. From the level that equals the number of rows of the table on, no prestige is offered.
/// </summary>
public sealed class IdlePrestigeController : Singleton<IdlePrestigeController>
{
    /// <summary>Coins to spend for the next prestige: the target of the level read at the last <see cref="Init"/>.</summary>
    public double mTagetPrestigeCoinCount = double.PositiveInfinity;

    /// <summary>The base reward factor of that level.</summary>
    public int mSliverTicketBaseCount;

    /// <summary>The reward before any coin is spent past the target.</summary>
    public const double BaseReward = 100;

    /// <summary>Raised at the end of every prestige; true for one that reset the restaurant.</summary>
    public event Action<bool>? OnUpgradePrestige;

    public IdlePrestigeController() => GameLoop.Resetting += () =>
    {
        mTagetPrestigeCoinCount = double.PositiveInfinity;
        mSliverTicketBaseCount = 0;
    };

    private static IdleUserRestaurantData Restaurant => IdleUserDataController.Instance.GetRestaurantData();
    private static IdleUserCashData Cash => IdleUserDataController.Instance.GetCashData();

    private static List<IdlePrestigeModel> Rows =>
        IdleDataConfigController.Instance.PrestigeDataConfig.TryGetValue(Restaurant.CurRestaurantIndex, out var rows) ? rows : [];

    /// <summary>
    /// Reads the target and base reward of the current level. The level that equals the row count (every
    /// row taken) reads the last row; no prestige is offered there.
    /// </summary>
    public void Init()
    {
        var rows = Rows;
        if (rows.Count == 0)
        {
            mTagetPrestigeCoinCount = double.PositiveInfinity;
            mSliverTicketBaseCount = 0;
            return;
        }
        var row = rows[Math.Clamp(GetCurrentPrestigeLevel(), 0, rows.Count - 1)];
        mTagetPrestigeCoinCount = IdleDataConfigRules.PrestigeTarget(row.Factor);
        mSliverTicketBaseCount = row.SpecialMoneyBaseNum;
    }

    public int GetCurrentPrestigeLevel() => Restaurant.CurRestaurantPrestigeLevel;

    /// <summary>True when the coins spent reach the target, below the last level (a guide condition).</summary>
    public static bool CanUpgradePrestige() =>
        !Instance.IsMaxPrestigeLevel() && Cash.CurPrestigeSpendCoinCount >= Instance.mTagetPrestigeCoinCount;

    /// <summary>True once the level reaches the number of rows of the restaurant's prestige table.</summary>
    public bool IsMaxPrestigeLevel() => GetCurrentPrestigeLevel() >= Rows.Count;

    /// <summary>Coins spent over the target; not clamped.</summary>
    public double GetPrestigeProgress() => Cash.CurPrestigeSpendCoinCount / mTagetPrestigeCoinCount;

    /// <summary>100, plus the base factor for every e² of progress past the target.</summary>
    public double GetSpecialMoneyRewardBaseCount() =>
        Math.Max(Math.Log(Math.Sqrt(GetPrestigeProgress())) * mSliverTicketBaseCount, 0) + BaseReward;

    /// <summary>The base reward times the card multiplier (single precision, widened), rounded down.</summary>
    public double GetSpecialMoneyRewardCount() =>
        Math.Floor(GetSpecialMoneyRewardBaseCount() * (double)IdleCardController.Instance.SpecialMoneyAdditionValue);

    /// <summary>The price of the next prestige without reset; from the end of the list on, its last price.</summary>
    public double GetPrestigeDiamondPrice()
    {
        if (!IdleDataConfigController.Instance.PrestigeDiamondDataConfig.TryGetValue(Restaurant.CurRestaurantIndex, out var prices) || prices.Count == 0)
            return double.PositiveInfinity;
        return prices[Math.Clamp(Restaurant.CurPrestigeDiamondTimes, 0, prices.Count - 1)];
    }

    /// <summary>
    /// Carries out a prestige granting <paramref name="count"/> special money. With
    /// <paramref name="clearData"/> the restaurant starts over: the windows and the restaurant's figures
    /// go, the reward popup opens, the save is written and trimmed and every controller starts again.
    /// Without it the run goes on. Refused, with one log line, at the last level.
    /// </summary>
    public void UpgradePrestige(bool clearData, double count)
    {
        if (IsMaxPrestigeLevel())
        {
            Log.Warning($"IdlePrestigeController: prestige level {GetCurrentPrestigeLevel()} is the last one; no prestige.");
            return;
        }
        Restaurant.AddCurrentPrestigeLevel();
        Cash.ChangeSpecialMoney(true, count);
        if (clearData)
        {
            Cash.ResetCurPrestigeSpendCoinCount();
            Restaurant.ClearCurPrestigeDiamondTimes();
            IdleLoadingGame.Existing?.ShowLoading(null);
            IdleWindowManager.ClearAllWindow();
            IdleWindowManager.ClearGameCanvas();
            ShowReward(count);
            IdleUserDataController.Instance.DoPrestige();
            // The restart sets game time going again, which a guide step cut off by the reset may have stopped.
            IdleLoadingGame.Existing?.RestartInit();
        }
        else
        {
            ShowReward(count);
            Restaurant.AddCurPrestigeDiamondTimes();
        }
        OnUpgradePrestige?.Invoke(clearData);
    }

    private static void ShowReward(double count) =>
        IdleWindowManager.ShowPopupView(IdleViewNameConst.PRESTIGE_REWARD_VIEW, true)?.GetComponent<IdlePrestigeRewardView>()?.Init(count);
}
