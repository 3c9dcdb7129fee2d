using System.Globalization;
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>
/// Pause, resume and quit of the game: store the offline and play time and write the save file. A
/// desktop window can stay open for hours, so the same save also runs every
/// <see cref="SavePeriodSeconds"/> of real time and whenever the window loses focus.
/// </summary>
public sealed class IdleApplicationController : KeelSingleton<IdleApplicationController>
{
    /// <summary>Environment setting that shortens the save period, in seconds (for tests of the executable).</summary>
    public const string SavePeriodVariable = "SIMMER_SAVE_PERIOD_SECONDS";

    public bool mIsInit;
    /// <summary>Whether a rewarded video was on screen when the application last paused.</summary>
    public bool mIsShowVideo;

    /// <summary>Seconds of real time between two saves during play (60 unless the environment sets it).</summary>
    public static double SavePeriodSeconds { get; set; } = ReadSavePeriod();

    private double _nextSaveAt = double.NaN;

    /// <summary>From now on pauses, resumes and quits are handled (loading step 4).</summary>
    public void Init() => mIsInit = true;

    // Nothing is handled before every record has loaded: a save then would overwrite the player's
    // file with defaults, and an offline check would pay for records that are not there yet.
    private bool Ready => mIsInit && IdleUserDataController.Instance.IsLoaded;

    protected override void Update()
    {
        if (!Ready)
        {
            _nextSaveAt = double.NaN;
            return;
        }
        var now = Time.RealtimeSinceStartup;
        if (double.IsNaN(_nextSaveAt)) _nextSaveAt = now + SavePeriodSeconds;
        else if (now >= _nextSaveAt) StoreAndSave();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused && Ready) StoreAndSave();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!Ready) return;
        if (paused)
        {
            mIsShowVideo = IdleAdsShowController.Instance.IsVideoShow;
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
        if (!Ready) return;
        // The car's load lives only in memory: it reaches the balance before the save.
        IdleManagerController.Instance.PayCarriedAmount();
        // Offline earnings still waiting in their popup are collected, not lost.
        IdleOfflineController.Instance.CollectOnQuit();
        StoreAndSave();
    }

    private void StoreAndSave()
    {
        IdleOfflineController.Instance.Offline();
        IdleGameDayController.Instance.Offline();
        IdleUserDataController.Instance.SaveData();
        _nextSaveAt = Time.RealtimeSinceStartup + SavePeriodSeconds;
    }

    private static double ReadSavePeriod()
    {
        var text = Environment.GetEnvironmentVariable(SavePeriodVariable);
        if (string.IsNullOrEmpty(text)) return 60;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 && double.IsFinite(seconds))
            return seconds;
        Log.Warning($"{SavePeriodVariable}='{text}' is not a number of seconds above 0; saving every 60 s.");
        return 60;
    }
}
