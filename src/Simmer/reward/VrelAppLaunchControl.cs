using Simmer.Engine;
using Simmer.Foundation;
using Simmer.Tracking;
using TarnEventSystem;

namespace Simmer.Reward;

/// <summary>An attribution tracker the application may carry, found by type name.</summary>
public interface IAppTracker
{
    void StartTrack(string key, string iOSAppid, string custom_user_id);
}

/// <summary>
/// Signs in to the reward server at start and again on every changed attribution category, and
/// starts the ad mediation from the remote configuration in force when the game asks for it.
/// </summary>
public sealed class VrelAppLaunchControl : Singleton<VrelAppLaunchControl>
{
    static VrelAppLaunchControl() => GameLoop.Resetting += SingletonSlot<VrelAppLaunchControl>.Reset;

    public event Action? ReLoginSuccessOnChannelChanged;
    public event Action? LoginSuccess;
    public event Action? LoginFailed;

    public void StartLaunch(IAppTracker? tracker)
    {
        MonetizationAppsFlyerManager.Instance.UserCategoryChanged += AppFlyerCategoryDidConfirmed;
        login();
    }

    public void login() => Client.Login(_ =>
    {
        var user = VrelUserInfoCache.Instance.CurrentUser;
        if (TarnEventTracker.Instance.CommonData is { } common) common.country_code = user.country_code ?? "";
        TarnEventTracker.Instance.ConfigUserId(user.user_id);
        loginSucceed();
    }, _ => loginFailed());

    public void AppFlyerCategoryDidConfirmed(bool changed)
    {
        if (changed) relogin();
    }

    public void relogin()
    {
        Log.Info("will relogin");
        var user = VrelUserInfoCache.Instance.CurrentUser;
        var (oldType, firstSignUp) = VrelConfigCache.Instance.RemoteConfig is not null ? (user.ut, user.first_signup_user == 1) : ("g", false);
        Client.Login(_ =>
        {
            Log.Info("Relogin Success");
            var now = VrelUserInfoCache.Instance.CurrentUser;
            if (firstSignUp) now.first_signup_user = 1;
            if (oldType != now.ut) Vrel3LaunchEventHelper.Instance.LogUserModeChange(oldType, now.ut);
            ReLoginSuccessOnChannelChanged?.Invoke();
        }, e => Log.Info("Relogin Fail: " + e));
    }

    /// <summary>Starts rewarded-video and interstitial mediation from the configuration in force; nothing escapes it.</summary>
    public void startAds()
    {
        try
        {
            var config = VrelConfigCache.Instance.RemoteConfig;
            TarnEventTracker.Instance.ConfigAdConfig(JsonUtility.ToJson(config.video_config));
        }
        catch (Exception e)
        {
            Log.Exception(e, "VrelAppLaunchControl: the ads did not start");
        }
    }

    public void loginSucceed() => LoginSuccess?.Invoke();
    public void loginFailed() => LoginFailed?.Invoke();
}

public delegate void LogLaunchEvent(string eventName, string parameter, string value);

/// <summary>Launch events logged once per install through a logger the application may set.</summary>
public sealed class Vrel3LaunchEventHelper : Singleton<Vrel3LaunchEventHelper>
{
    public const string APPSFLYER = "appsflyer";
    public const string USERPATH = "user_path";

    public LogLaunchEvent? EventLogger;

    static Vrel3LaunchEventHelper() => GameLoop.Resetting += SingletonSlot<Vrel3LaunchEventHelper>.Reset;

    public void LogAppsflyerCategoryAndMediaSource(string? category, string? mediaSource) =>
        Once("LogAppsflyerCategory", l =>
        {
            l(APPSFLYER, "category", category ?? "");
            l(APPSFLYER, "media_source", mediaSource ?? "");
        });

    public void LogUserModeChange(string? oldUserMode, string? newUserMode) =>
        Once("LogUserModeChange", l => l(APPSFLYER, "user_mode_change", oldUserMode + "->" + newUserMode));

    public void LogLoadingSceneShow() => Once("LogLoadingSceneShow", l => l(USERPATH, "path", "loading_scene"));

    public void LogMainSceneShow() => Once("LogMainSceneShow", l => l(USERPATH, "path", "main_scene"));

    private void Once(string flag, Action<LogLaunchEvent> log)
    {
        if (EventLogger is not { } logger || PreferenceStore.HasKey(flag)) return;
        log(logger);
        PreferenceStore.SetInt(flag, 1);
        PreferenceStore.Save();
    }
}
