using Simmer.Ads;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>Pause, resume and quit of the game: store the offline and play time and write the save file.</summary>
public sealed class IdleApplicationController : KeelSingleton<IdleApplicationController>
{
    public bool mIsInit;
    /// <summary>Whether a rewarded video was on screen when the application last paused.</summary>
    public bool mIsShowVideo;

    /// <summary>From now on pauses, resumes and quits are handled (loading step 4).</summary>
    public void Init() => mIsInit = true;

    // Nothing is handled before the records are loaded: a save then would overwrite the player's file
    // with defaults, and an offline check would pay for records that are not there yet.
    private bool Ready => mIsInit && IdleUserDataController.Instance.IsInit;

    protected override void OnApplicationPause(bool paused)
    {
        if (!Ready) return;
        if (paused)
        {
            mIsShowVideo = IdleAdsShowController.IsVideoShow;
            StoreAndSave();
        }
        else
        {
            if (!mIsShowVideo) IdleOfflineController.Instance.CheckOfflineReward();
            IdleGameDayController.Instance.BackToGame();
        }
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        if (Ready) StoreAndSave();
    }

    private static void StoreAndSave()
    {
        IdleOfflineController.Instance.Offline();
        IdleGameDayController.Instance.Offline();
        IdleUserDataController.Instance.SaveData();
    }
}
