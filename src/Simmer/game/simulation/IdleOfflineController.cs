using System.Globalization;
using IdleView;
using Simmer.Engine;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>
/// Turns time spent in the background into coins: a return after at least
/// <see cref="OfflineRewardIntervalTime"/> seconds opens the offline-earnings popup, which pays the
/// earnings of at most <see cref="OfflineMaxTime"/> seconds once, or twice after a rewarded video.
/// </summary>
public sealed class IdleOfflineController : Singleton<IdleOfflineController>
{
    public const int OfflineRewardIntervalTime = 40;
    public const int OfflineMaxTime = 7200;

    /// <summary>The absence in seconds found by the last check; capped when the reward is computed, 0 after collecting.</summary>
    public long mOfflineRewardTime;

    private static IdleUserOfflineData Record => IdleUserDataController.Instance.GetOfflineData();

    /// <summary>Stores now as the last offline time (pause and quit).</summary>
    public void Offline() => Record.ChangeLastOfflineTime(TimeUtils.GetCurrentUTSeconds());

    /// <summary>
    /// Opens the offline-earnings popup when the last offline time lies at least 40 s back; nothing while
    /// the tutorial runs. A popup that is still open and unpaid keeps its earnings: the new absence is
    /// added to its time and its amount follows.
    /// </summary>
    public void CheckOfflineReward()
    {
        if (IdleGuideController.Instance.IsGuiding) return;
        var last = Record.GetLastOfflineData();
        var away = TimeUtils.GetCurrentUTSeconds() - last;
        if (last <= 0 || away < OfflineRewardIntervalTime) return;
        if (OpenPopup() is not null)
        {
            mOfflineRewardTime = Math.Max(0, mOfflineRewardTime) + away;
            return;
        }
        mOfflineRewardTime = away;
        IdleWindowManager.ShowPopupView(IdleViewNameConst.OFFLINE_REWARD_VIEW, true);
    }

    /// <summary>The earnings of the recorded absence (at most 7200 s) at the real income.</summary>
    public double CalculateOfflineReward()
    {
        mOfflineRewardTime = Math.Clamp(mOfflineRewardTime, 0, OfflineMaxTime);
        return IdleIncomeController.Instance.GetRealTotalIncome() * mOfflineRewardTime;
    }

    /// <summary>Pays the earnings times <paramref name="multiples"/> into the coins and clears the absence; returns the amount paid.</summary>
    public double GetOfflineReward(int multiples)
    {
        var seconds = mOfflineRewardTime;
        var amount = CalculateOfflineReward() * multiples;
        if (amount > 0)
        {
            var cash = IdleUserDataController.Instance.GetCashData();
            cash.ChangeCoin(true, amount);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Offline earnings paid: {amount:R} coins for {Math.Min(seconds, OfflineMaxTime)} s x {multiples}; balance {cash.GetCoin():R}"));
        }
        mOfflineRewardTime = 0;
        Record.ChangeLastOfflineTime(0);
        return amount;
    }

    /// <summary>At quit, earnings that were found but not collected are paid once, before the save.</summary>
    public void CollectOnQuit()
    {
        if (mOfflineRewardTime > 0) GetOfflineReward(1);
    }

    private static IdleOfflineRewardView? OpenPopup() =>
        IdleWindowManager.GetView(IdleViewNameConst.OFFLINE_REWARD_VIEW)?.GetComponent<IdleOfflineRewardView>() is { IsUnpaid: true } view ? view : null;
}
