/*
 * Simulates a mediation SDK in which each rewarded video or interstitial is loaded and shown by
 * its own instance id. IronSource records every call with the shared SimulatedAdNetworks core and
 * passes loads, shows and readiness checks on to it. The core's callbacks go through the internal
 * Raise methods of IronSourceEvents, which invoke static events carrying the instance id. Callers
 * subscribe to those events before they load, then show after the loaded or ready event. Events
 * come on a worker thread, and a game loop reset removes their subscribers.
 */
using Simmer.Engine;

namespace Simmer.Sdk.Ads;

/// <summary>An SDK error; its text form is what adapters pass on.</summary>
public sealed class IronSourceError(int code, string description)
{
    public int Code { get; } = code;
    public string Description { get; } = description;
    /// <summary>
    /// Code 1 with the description "timeout" gives "1 : timeout". Adapters pass this text on, so a
    /// change of format reaches their callers.
    /// </summary>
    public override string ToString() => $"{Code} : {Description}";
}

/// <summary>
/// Stand-in of the ironSource SDK in its demand-only mode (network "ironsource"): every instance id is
/// loaded and shown on its own. Events arrive on the SDK's worker thread through <see cref="IronSourceEvents"/>.
/// </summary>
public static class IronSource
{
    public const string Network = "ironsource";
    /// <summary>
    /// These two names are the values meant for the adUnit argument of initISDemandOnly, which
    /// records the argument without checking it.
    /// </summary>
    public const string RewardedVideoUnit = "rewardedvideo";
    public const string InterstitialUnit = "interstitial";

    /// <summary>
    /// Declares worker-thread delivery on each access, so it is set before any callback can be
    /// delivered.
    /// </summary>
    internal static SimulatedAdNetworks Core
    {
        get
        {
            var core = SimulatedAdNetworks.Shared;
            core.Declare(Network, CallbackDelivery.WorkerThread);
            return core;
        }
    }

    /// <summary>Starts the demand-only SDK with an app key for one ad unit ("rewardedvideo" or "interstitial").</summary>
    public static void initISDemandOnly(string appKey, string adUnit)
    {
        Core.Record(Network, nameof(initISDemandOnly), appKey, adUnit);
        // The start is for the whole network and not for the ad unit, so an app using both units
        // reaches this twice. There is no guard here, and no event reports the start.
        Core.Initialize(Network, null);
    }

    /// <summary>
    /// Consent, integration check and pause are only recorded; they change nothing else in this
    /// class.
    /// </summary>
    public static void setConsent(bool consent) => Core.Record(Network, nameof(setConsent), consent);
    public static void validateIntegration() => Core.Record(Network, nameof(validateIntegration));
    public static void onApplicationPause(bool paused) => Core.Record(Network, nameof(onApplicationPause), paused);

    public static bool isISDemandOnlyRewardedVideoAvailable(string instanceId)
    {
        Core.Record(Network, nameof(isISDemandOnlyRewardedVideoAvailable), instanceId);
        // Readiness is asked by format and instance id together, so the same id used for an
        // interstitial is a separate question.
        return Core.IsReady(Network, SimAdFormat.Rewarded, instanceId);
    }

    public static void loadISDemandOnlyRewardedVideo(string instanceId)
    {
        Core.Record(Network, nameof(loadISDemandOnlyRewardedVideo), instanceId);
        // A failed load is always code 1, and a missing error text becomes an empty description.
        // The id is captured, so overlapping loads each report under their own id.
        Core.Load(Network, SimAdFormat.Rewarded, instanceId, (ok, error) =>
        {
            if (ok) IronSourceEvents.RaiseRewardedVideoLoaded(instanceId);
            else IronSourceEvents.RaiseRewardedVideoLoadFailed(instanceId, new IronSourceError(1, error ?? ""));
        });
    }

    public static void showISDemandOnlyRewardedVideo(string instanceId)
    {
        Core.Record(Network, nameof(showISDemandOnlyRewardedVideo), instanceId);
        // A failed show reports code 2 and raises no closed event, so callers must end their wait
        // on either one. The closed event does not say whether the video was watched; only the
        // rewarded event does.
        Core.Show(Network, SimAdFormat.Rewarded, instanceId, new FullScreenCallbacks
        {
            Opened = () => IronSourceEvents.RaiseRewardedVideoOpened(instanceId),
            Rewarded = () => IronSourceEvents.RaiseRewardedVideoRewarded(instanceId),
            Clicked = () => IronSourceEvents.RaiseRewardedVideoClicked(instanceId),
            Closed = _ => IronSourceEvents.RaiseRewardedVideoClosed(instanceId),
            ShowFailed = e => IronSourceEvents.RaiseRewardedVideoShowFailed(instanceId, new IronSourceError(2, e)),
        });
    }

    public static bool isISDemandOnlyInterstitialReady(string instanceId)
    {
        Core.Record(Network, nameof(isISDemandOnlyInterstitialReady), instanceId);
        return Core.IsReady(Network, SimAdFormat.Interstitial, instanceId);
    }

    public static void loadISDemandOnlyInterstitial(string instanceId)
    {
        Core.Record(Network, nameof(loadISDemandOnlyInterstitial), instanceId);
        // Mirrors the rewarded load, with success reported as "ready" instead of "loaded" and
        // failure again as code 1.
        Core.Load(Network, SimAdFormat.Interstitial, instanceId, (ok, error) =>
        {
            if (ok) IronSourceEvents.RaiseInterstitialReady(instanceId);
            else IronSourceEvents.RaiseInterstitialLoadFailed(instanceId, new IronSourceError(1, error ?? ""));
        });
    }

    public static void showISDemandOnlyInterstitial(string instanceId)
    {
        Core.Record(Network, nameof(showISDemandOnlyInterstitial), instanceId);
        // No reward callback is set, since interstitials have no reward event. As with rewarded
        // videos, a show ends in either closed or show failed, the latter with code 2.
        Core.Show(Network, SimAdFormat.Interstitial, instanceId, new FullScreenCallbacks
        {
            Opened = () => IronSourceEvents.RaiseInterstitialOpened(instanceId),
            Clicked = () => IronSourceEvents.RaiseInterstitialClicked(instanceId),
            Closed = _ => IronSourceEvents.RaiseInterstitialClosed(instanceId),
            ShowFailed = e => IronSourceEvents.RaiseInterstitialShowFailed(instanceId, new IronSourceError(2, e)),
        });
    }
}

/// <summary>The plugin's event receiver component and its demand-only events (each carries the instance id).</summary>
public sealed class IronSourceEvents : Behaviour
{
    /// <summary>
    /// Runs once, when the first handler is added or the first event raised, so Clear is hooked a
    /// single time however many components of this type exist.
    /// </summary>
    static IronSourceEvents() => GameLoop.Resetting += Clear;

    /// <summary>
    /// The events are static and shared by all instance ids, so a handler has to compare the id it
    /// gets with its own before it acts.
    /// </summary>
    public static event Action<string>? RewardedVideoLoaded;
    public static event Action<string, IronSourceError>? RewardedVideoLoadFailed;
    public static event Action<string>? RewardedVideoOpened;
    public static event Action<string, IronSourceError>? RewardedVideoShowFailed;
    public static event Action<string>? RewardedVideoClicked;
    public static event Action<string>? RewardedVideoClosed;
    public static event Action<string>? RewardedVideoRewarded;
    public static event Action<string>? InterstitialReady;
    public static event Action<string, IronSourceError>? InterstitialLoadFailed;
    public static event Action<string>? InterstitialOpened;
    public static event Action<string, IronSourceError>? InterstitialShowFailed;
    public static event Action<string>? InterstitialClicked;
    public static event Action<string>? InterstitialClosed;

    /// <summary>
    /// C# lets only the declaring class invoke an event, so IronSource goes through these methods.
    /// They run handlers directly on the calling thread, which is the core's worker thread, and do
    /// nothing when nobody has subscribed.
    /// </summary>
    internal static void RaiseRewardedVideoLoaded(string id) => RewardedVideoLoaded?.Invoke(id);
    internal static void RaiseRewardedVideoLoadFailed(string id, IronSourceError e) => RewardedVideoLoadFailed?.Invoke(id, e);
    internal static void RaiseRewardedVideoOpened(string id) => RewardedVideoOpened?.Invoke(id);
    internal static void RaiseRewardedVideoShowFailed(string id, IronSourceError e) => RewardedVideoShowFailed?.Invoke(id, e);
    internal static void RaiseRewardedVideoClicked(string id) => RewardedVideoClicked?.Invoke(id);
    internal static void RaiseRewardedVideoClosed(string id) => RewardedVideoClosed?.Invoke(id);
    internal static void RaiseRewardedVideoRewarded(string id) => RewardedVideoRewarded?.Invoke(id);
    /// <summary>
    /// The interstitial events are separate from the rewarded ones, so a handler knows the format
    /// from the event and needs only the id to find the ad.
    /// </summary>
    internal static void RaiseInterstitialReady(string id) => InterstitialReady?.Invoke(id);
    internal static void RaiseInterstitialLoadFailed(string id, IronSourceError e) => InterstitialLoadFailed?.Invoke(id, e);
    internal static void RaiseInterstitialOpened(string id) => InterstitialOpened?.Invoke(id);
    internal static void RaiseInterstitialShowFailed(string id, IronSourceError e) => InterstitialShowFailed?.Invoke(id, e);
    internal static void RaiseInterstitialClicked(string id) => InterstitialClicked?.Invoke(id);
    internal static void RaiseInterstitialClosed(string id) => InterstitialClosed?.Invoke(id);

    /// <summary>
    /// Drops the subscribers at a reset, so handlers from the previous run are not called in the
    /// next one. An event added to this class must be cleared here as well, and subscribers have to
    /// register again afterwards.
    /// </summary>
    private static void Clear()
    {
        RewardedVideoLoaded = null;
        RewardedVideoLoadFailed = null;
        RewardedVideoOpened = null;
        RewardedVideoShowFailed = null;
        RewardedVideoClicked = null;
        RewardedVideoClosed = null;
        RewardedVideoRewarded = null;
        InterstitialReady = null;
        InterstitialLoadFailed = null;
        InterstitialOpened = null;
        InterstitialShowFailed = null;
        InterstitialClicked = null;
        InterstitialClosed = null;
    }
}
