/*
 * Handles signing in, starting ads and logging launch events. StartLaunch listens for attribution
 * changes and logs in; success fills the event tracker before LoginSuccess is raised, and a later
 * category change goes through relogin. startAds is called separately and uses
 * VrelVideoAdConfigConvert to turn the remote configuration into the models that the ad helpers
 * start with. Vrel3LaunchEventHelper receives user type changes from relogin and guards its events
 * with flags in the preference store.
 */
using System.Globalization;
using Simmer.Ads;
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
        // Subscribing before the login keeps a category that is confirmed while the login is under
        // way. Call StartLaunch once: a second call adds the handler again, and one change would
        // then start two logins.
        MonetizationAppsFlyerManager.Instance.UserCategoryChanged += AppFlyerCategoryDidConfirmed;
        login();
    }

    /// <summary>
    /// The user is read from the cache inside the callback, after the login has succeeded. Country
    /// and user id reach the tracker before loginSucceed, so that events logged by LoginSuccess
    /// handlers can already carry them.
    /// </summary>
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

    /// <summary>
    /// Raises neither LoginSuccess nor LoginFailed: success raises ReLoginSuccessOnChannelChanged,
    /// and a failure is only logged.
    /// </summary>
    public void relogin()
    {
        Log.Info("will relogin");
        var user = VrelUserInfoCache.Instance.CurrentUser;
        // Taken before the request, because the login may change the cached user. Without a remote
        // configuration the old type counts as "g" and the first sign-up mark as unset.
        var (oldType, firstSignUp) = VrelConfigCache.Instance.RemoteConfig is not null ? (user.ut, user.first_signup_user == 1) : ("g", false);
        Client.Login(_ =>
        {
            Log.Info("Relogin Success");
            var now = VrelUserInfoCache.Instance.CurrentUser;
            // Carries the first sign-up mark over the new login, before handlers of the event
            // below can read it.
            if (firstSignUp) now.first_signup_user = 1;
            // A change from "g" to "m" is logged as "g->m". The helper logs this once per install,
            // so later changes pass the comparison but are not logged.
            if (oldType != now.ut) Vrel3LaunchEventHelper.Instance.LogUserModeChange(oldType, now.ut);
            ReLoginSuccessOnChannelChanged?.Invoke();
        }, e => Log.Info("Relogin Fail: " + e));
    }

    /// <summary>
    /// Starts rewarded-video and interstitial mediation from the configuration in force (a
    /// configuration a later sign-in brings applies at the next start). Each step stands alone: a
    /// fault in one is logged and never reaches the game's loading sequence.
    /// </summary>
    public void startAds()
    {
        // Read once, so the three steps share one configuration. It is first dereferenced inside
        // the steps, so a null one is caught and logged there instead of reaching the caller.
        var config = VrelConfigCache.Instance.RemoteConfig;
        Step("the ad configuration for the tracker", () => TarnEventTracker.Instance.ConfigAdConfig(JsonUtility.ToJson(config.video_config)));
        Step("rewarded videos", () =>
        {
            // A null model leaves videos unstarted without an exception; the converter has already
            // logged why.
            if (VrelVideoAdConfigConvert.toInitializationModel(config.video_config) is not { } model) return;
            model.internalEventPercentage = config.misc_config?.ad_sdk_event_percentage ?? 0;
            VrelVideoAdHelper.Instance.StartWithConfigure(model);
        });
        Step("interstitials", () =>
        {
            // The round trip through JSON turns the interstitial section into the video type, so
            // that one converter serves both. Only fields with the same names in both types carry
            // over.
            var asVideo = JsonUtility.FromJson<VrelVideoAdsConfig>(JsonUtility.ToJson(config.interstitial_ads_config));
            if (VrelVideoAdConfigConvert.toInitializationModel(asVideo) is { } model) VrelInterstitialHelper.Instance.StartWithConfigure(model);
        });
    }

    /// <summary>
    /// Catches what run throws before it returns; a callback that fires later is outside this
    /// guard.
    /// </summary>
    private static void Step(string what, Action run)
    {
        try
        {
            run();
        }
        catch (Exception e)
        {
            Log.Exception(e, "VrelAppLaunchControl: " + what + " did not start");
        }
    }

    public void loginSucceed() => LoginSuccess?.Invoke();
    public void loginFailed() => LoginFailed?.Invoke();
}

/// <summary>Turns one mediation section of the remote configuration into the ad layer's initialisation model.</summary>
public static class VrelVideoAdConfigConvert
{
    public const string PlacementKey_Global = "global";
    public const string PlacementKey_Negative = "negative";

    /// <summary>
    /// Gives null when the section or its sdk_config is missing, which callers take as "do not
    /// start".
    /// </summary>
    public static VrelMonetizationAdsInitializationModel? toInitializationModel(VrelVideoAdsConfig? videoConfig)
    {
        if (videoConfig?.sdk_config is null)
        {
            Log.Error("video config is null or empty");
            return null;
        }
        var sdkText = JsonUtility.ToJson(videoConfig.sdk_config);
        if (Application.IsDebugBuild) Log.Info("sdk config " + sdkText);
        // Entries that placementIdModel rejects are dropped by OfType, so the list can be empty
        // and a model is still returned.
        var model = new VrelMonetizationAdsInitializationModel
        {
            SDKs = JsonUtility.FromJson<VrelMonetizationAdsInitializationSDKModels>(sdkText),
            placementModels =
            [
                new VrelMonetizationAdsPlacementModel(VrelMonetizationAdsPlacementKey.global,
                    (videoConfig.placement_config?.global ?? []).Select(placementIdModel).OfType<VrelMonetizationAdsPlacementIdModel>().ToList()),
            ],
        };
        if (videoConfig.management_config is { } management)
        {
            var text = JsonUtility.ToJson(management);
            Log.Info("management_config " + text);
            model.management_config = JsonUtility.FromJson<VrelMonetizationAdsManagementConfigModel>(text);
        }
        // Gives readers a management_config even when the section is missing.
        model.management_config ??= new VrelMonetizationAdsManagementConfigModel();
        return model;
    }

    /// <summary>
    /// One placement entry, "network#placement id#show cap": the cap is 1 when missing and, with a
    /// warning, when it is not a whole number; "count" and names of no network give null.
    /// </summary>
    public static VrelMonetizationAdsPlacementIdModel? placementIdModel(string? text)
    {
        // "facebook#123#3" gives network fb_an, id "123" and cap 3; "facebook" alone gives an
        // empty id and cap 1. Null text becomes an empty name, which matches no network.
        var pieces = (text ?? "").Split('#');
        var name = pieces[0];
        VrelMonetizationAdsPlatform platform;
        // "facebook" needs its own case because the enum calls that network fb_an, and it must be
        // lower case, while enum names match in any case. Searching the names keeps out numeric
        // text such as "0", which Enum.Parse alone would accept.
        if (name == "facebook") platform = VrelMonetizationAdsPlatform.fb_an;
        else if (Enum.GetNames<VrelMonetizationAdsPlatform>().FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) is { } known)
            platform = Enum.Parse<VrelMonetizationAdsPlatform>(known);
        else return null;
        if (platform == VrelMonetizationAdsPlatform.count) return null;
        var cap = 1;
        if (pieces.Length > 2 && !int.TryParse(pieces[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out cap))
        {
            Log.Warning("VrelVideoAdConfigConvert: the show cap of '" + text + "' is not a whole number; using 1");
            // A failed TryParse has set cap to 0, so the default must be restored. An empty third
            // piece, as in "facebook#123#", also ends here; a parsed zero or negative number is
            // kept.
            cap = 1;
        }
        return new VrelMonetizationAdsPlacementIdModel(platform, pieces.Length > 1 ? pieces[1] : "", cap);
    }
}

public delegate void LogLaunchEvent(string eventName, string parameter, string value);

/// <summary>Launch events logged once per install through a logger the application may set.</summary>
public sealed class Vrel3LaunchEventHelper : Singleton<Vrel3LaunchEventHelper>
{
    public const string APPSFLYER = "appsflyer";
    public const string USERPATH = "user_path";

    public LogLaunchEvent? EventLogger;

    static Vrel3LaunchEventHelper() => GameLoop.Resetting += SingletonSlot<Vrel3LaunchEventHelper>.Reset;

    /// <summary>
    /// Both values share one flag, so only the first pair is logged.
    /// </summary>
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

    /// <summary>
    /// Without a logger no flag is stored, so the event can still be logged once one is set. The
    /// flag is written after logging, so a logger that throws leaves the event open for another
    /// try. The flag names are stored on devices: renaming one logs its event again.
    /// </summary>
    private void Once(string flag, Action<LogLaunchEvent> log)
    {
        if (EventLogger is not { } logger || PreferenceStore.HasKey(flag)) return;
        log(logger);
        PreferenceStore.SetInt(flag, 1);
        PreferenceStore.Save();
    }
}
