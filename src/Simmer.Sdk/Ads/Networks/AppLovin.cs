using System.Reflection;
using Simmer.Engine;

namespace Simmer.Sdk.Ads;

/// <summary>
/// Stand-in of the AppLovin SDK (network "applovin"): ads by zone id, every outcome reported as an event
/// text sent on the main thread to the scene object named by <see cref="SetEventReceiver"/>, whose
/// components receive it through their method "onAppLovinEventReceived"(text). A banner is loaded by
/// displaying it; one placed off screen draws nothing.
/// </summary>
public static class AppLovinSdk
{
    public const string Network = "applovin";
    /// <summary>The receiver method the event texts are sent to.</summary>
    public const string ReceiverMethod = "onAppLovinEventReceived";

    private static string? s_receiver;
    private static float s_bannerX, s_bannerY;
    private static string? s_bannerZone;
    private static BannerCallbacks? s_bannerCallbacks;

    static AppLovinSdk() => GameLoop.Resetting += () =>
    {
        s_receiver = null;
        s_bannerX = s_bannerY = 0;
        s_bannerZone = null;
        s_bannerCallbacks = null;
    };

    internal static SimulatedAdNetworks Core
    {
        get
        {
            var core = SimulatedAdNetworks.Shared;
            core.Declare(Network, CallbackDelivery.MainThreadQueue);
            return core;
        }
    }

    public static void SetVerboseLoggingOn(string on) => Core.Record(Network, nameof(SetVerboseLoggingOn), on);
    public static void SetHasUserConsent(string consent) => Core.Record(Network, nameof(SetHasUserConsent), consent);
    public static void SetSdkKey(string key) => Core.Record(Network, nameof(SetSdkKey), key);
    public static void SetTestAdsEnabled(string enabled) => Core.Record(Network, nameof(SetTestAdsEnabled), enabled);

    public static void InitializeSdk()
    {
        Core.Record(Network, nameof(InitializeSdk));
        Core.Initialize(Network, null);
    }

    /// <summary>Names the scene object that receives the event texts.</summary>
    public static void SetEventReceiver(string objectName)
    {
        Core.Record(Network, nameof(SetEventReceiver), objectName);
        s_receiver = objectName;
    }

    public static void LoadRewardedInterstitial(string zone)
    {
        Core.Record(Network, nameof(LoadRewardedInterstitial), zone);
        Core.Load(Network, SimAdFormat.Rewarded, zone, (ok, error) => Send(ok ? "LOADEDREWARDED" : $"LOADREWARDEDFAILED:{error}"));
    }

    public static bool IsIncentInterstitialReady(string zone)
    {
        Core.Record(Network, nameof(IsIncentInterstitialReady), zone);
        return Core.IsReady(Network, SimAdFormat.Rewarded, zone);
    }

    /// <summary>
    /// Shows the zone's rewarded video. Its reward is approved when the video is watched to the end; a video
    /// closed before its end reports an early close, and one whose reward had not come when it went away a
    /// reward time-out.
    /// </summary>
    public static void ShowRewardedInterstitialForZoneId(string zone)
    {
        Core.Record(Network, nameof(ShowRewardedInterstitialForZoneId), zone);
        bool rewarded = false, hidden = false;
        Core.Show(Network, SimAdFormat.Rewarded, zone, new FullScreenCallbacks
        {
            Opened = () => { Send("DISPLAYEDREWARDED"); Send("VIDEOBEGAN"); },
            Rewarded = () =>
            {
                if (hidden) return;
                rewarded = true;
                Send("REWARDAPPROVED");
            },
            Clicked = () => Send("CLICKED"),
            Closed = completed =>
            {
                hidden = true;
                if (!completed) Send("USERCLOSEDEARLY");
                else if (!rewarded) Send("REWARDTIMEOUT");
                Send("VIDEOSTOPPED");
                Send("HIDDENREWARDED");
            },
            ShowFailed = _ => { Send("USERCLOSEDEARLY"); Send("HIDDENREWARDED"); },
        });
    }

    public static void PreloadInterstitial(string zone)
    {
        Core.Record(Network, nameof(PreloadInterstitial), zone);
        Core.Load(Network, SimAdFormat.Interstitial, zone, (ok, error) => Send(ok ? "LOADEDINTER" : $"LOADINTERFAILED:{error}"));
    }

    public static bool HasPreloadedInterstitial(string zone)
    {
        Core.Record(Network, nameof(HasPreloadedInterstitial), zone);
        return Core.IsReady(Network, SimAdFormat.Interstitial, zone);
    }

    public static void ShowInterstitialForZoneId(string zone)
    {
        Core.Record(Network, nameof(ShowInterstitialForZoneId), zone);
        Core.Show(Network, SimAdFormat.Interstitial, zone, new FullScreenCallbacks
        {
            Opened = () => { Send("DISPLAYEDINTER"); Send("VIDEOBEGAN"); },
            Clicked = () => Send("CLICKED"),
            Closed = _ => { Send("VIDEOSTOPPED"); Send("HIDDENINTER"); },
            ShowFailed = _ => Send("HIDDENINTER"),
        });
    }

    /// <summary>
    /// Where the banner is drawn: its bottom-centre point in screen pixels from the top left. A point off
    /// the screen draws nothing. A banner on display moves there and is reported displayed again.
    /// </summary>
    public static void SetAdPosition(float x, float y)
    {
        Core.Record(Network, nameof(SetAdPosition), x, y);
        s_bannerX = x;
        s_bannerY = y;
        if (s_bannerZone is { } zone && s_bannerCallbacks is { } callbacks) Core.ShowBanner(Network, zone, callbacks, OnScreen);
    }

    private static bool OnScreen => s_bannerX >= 0 && s_bannerY >= 0 && s_bannerX <= Screen.Width && s_bannerY <= Screen.Height;

    /// <summary>Loads the zone's banner by displaying it at the set position.</summary>
    public static void ShowAd(string zone)
    {
        Core.Record(Network, nameof(ShowAd), zone);
        Core.LoadBanner(Network, zone, (ok, error) =>
        {
            if (!ok)
            {
                Send($"LOADBANNERFAILED:{error}");
                return;
            }
            var loaded = false;
            s_bannerZone = zone;
            s_bannerCallbacks = new BannerCallbacks
            {
                Shown = () =>
                {
                    if (!loaded) Send("LOADEDBANNER");
                    loaded = true;
                    Send("DISPLAYEDBANNER");
                },
                Refreshed = () => Send("DISPLAYEDBANNER"),
                Clicked = () => Send("CLICKED"),
                Hidden = () => Send("HIDDENBANNER"),
            };
            Core.ShowBanner(Network, zone, s_bannerCallbacks, OnScreen);
        });
    }

    public static void HideAd()
    {
        Core.Record(Network, nameof(HideAd));
        if (s_bannerZone is { } zone) Core.HideBanner(Network, zone);
        s_bannerZone = null;
        s_bannerCallbacks = null;
    }

    // Event texts go to the receiver's components on the main thread, whatever the network's delivery.
    private static void Send(string text) => MainThread.Enqueue(() =>
    {
        if (s_receiver is null || SceneObject.Find(s_receiver) is not { } target) return;
        foreach (var component in target.GetComponents<Component>())
            component.GetType().GetMethod(ReceiverMethod, BindingFlags.Public | BindingFlags.Instance, [typeof(string)])?.Invoke(component, [text]);
    });
}
