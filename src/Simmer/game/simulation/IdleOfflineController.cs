using Simmer.Foundation;

namespace IdleGame;

/// <summary>Turns time spent in the background into coins.</summary>
public sealed class IdleOfflineController : Singleton<IdleOfflineController>
{
    public const int OfflineRewardIntervalTime = 40;
    public const int OfflineMaxTime = 7200;

    public long mOfflineRewardTime;

    /// <summary>Stores now as the last offline time (pause and quit).</summary>
    public void Offline() =>
        IdleUserDataController.Instance.GetOfflineData().ChangeLastOfflineTime(TimeUtils.GetCurrentUTSeconds());

    /// <summary>
    /// Finds the absence since the last offline time; nothing while the tutorial runs. The earnings popup opens from here once the
    /// game's screens exist; until then only the absence is recorded.
    /// </summary>
    public void CheckOfflineReward()
    {
        if (IdleGuideController.Instance.IsGuiding) return;
        var last = IdleUserDataController.Instance.GetOfflineData().GetLastOfflineData();
        var now = TimeUtils.GetCurrentUTSeconds();
        if (last > 0 && now - last >= OfflineRewardIntervalTime) mOfflineRewardTime = now - last;
    }
}
