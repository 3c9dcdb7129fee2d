/*
 * Simulates a rewarded-video ad SDK on top of the shared SimulatedAdNetworks core, which does the
 * loading, readiness and showing. Each public call is first recorded with the core, then passed on
 * under the location's name, and the core's callbacks are turned into the static events here. The
 * usual order is CreateWithAppId, cacheRewardedVideo, a wait for didCacheRewardedVideo or a
 * hasRewardedVideo check, then showRewardedVideo. Handlers and the created flag are static, so
 * they are shared by all callers and last until the game loop resets.
 */
using Simmer.Engine;

namespace Simmer.Sdk.Ads;

public enum ChartboostConsent { NoBehavioral, YesBehavioral }

/// <summary>Reasons a rewarded video does not load; adapters report the member name.</summary>
public enum ChartboostImpressionError { Internal, NoAdFound, NetworkFailure, TooManyConnections }

/// <summary>A named location (a placement).</summary>
public sealed class ChartboostLocation
{
    private ChartboostLocation(string name) => Name = name;

    public string Name { get; }

    public static ChartboostLocation LocationFromName(string name) => new(name);

    public override string ToString() => Name;
}

/// <summary>
/// Stand-in of the Chartboost SDK (network "chartboost"): rewarded videos cached and shown per
/// location. Events arrive on the main thread.
/// </summary>
public static class ChartboostSdk
{
    public const string Network = "chartboost";

    /// <summary>
    /// Set by the first CreateWithAppId and cleared on reset, so the network is started once per
    /// run of the game loop.
    /// </summary>
    private static bool s_created;

    /// <summary>
    /// Hooks the reset once, when the class is first used. Subscribers are dropped too, so they
    /// have to subscribe again after a reset. An event added to this class needs its own line here,
    /// or its old handlers outlive the reset.
    /// </summary>
    static ChartboostSdk() => GameLoop.Resetting += () =>
    {
        s_created = false;
        didInitialize = null;
        didFailToLoadRewardedVideo = null;
        didDismissRewardedVideo = null;
        didCloseRewardedVideo = null;
        didClickRewardedVideo = null;
        didCacheRewardedVideo = null;
        shouldDisplayRewardedVideo = null;
        didCompleteRewardedVideo = null;
        didDisplayRewardedVideo = null;
        willDisplayVideo = null;
    };

    public static event Action<bool>? didInitialize;
    /// <summary>Never raised: the simulation records every click.</summary>
    public static event Action<ChartboostLocation, ChartboostImpressionError>? didFailToRecordClick { add { } remove { } }
    public static event Action<ChartboostLocation, ChartboostImpressionError>? didFailToLoadRewardedVideo;
    public static event Action<ChartboostLocation>? didDismissRewardedVideo;
    public static event Action<ChartboostLocation>? didCloseRewardedVideo;
    public static event Action<ChartboostLocation>? didClickRewardedVideo;
    public static event Action<ChartboostLocation>? didCacheRewardedVideo;
    /// <summary>Asked before a rewarded video shows; false keeps it from showing.</summary>
    public static event Func<ChartboostLocation, bool>? shouldDisplayRewardedVideo;
    /// <summary>The video was watched (location, reward amount).</summary>
    public static event Action<ChartboostLocation, int>? didCompleteRewardedVideo;
    public static event Action<ChartboostLocation>? didDisplayRewardedVideo;
    /// <summary>Never raised: the simulation asks for no click confirmation.</summary>
    public static event Action? didPauseClickForConfirmation { add { } remove { } }
    public static event Action<ChartboostLocation>? willDisplayVideo;

    /// <summary>
    /// Declares the network on each access, so the core knows to deliver on the main-thread queue
    /// before any other call reaches it.
    /// </summary>
    internal static SimulatedAdNetworks Core
    {
        get
        {
            var core = SimulatedAdNetworks.Shared;
            core.Declare(Network, CallbackDelivery.MainThreadQueue);
            return core;
        }
    }

    public static bool isInitialized()
    {
        Core.Record(Network, nameof(isInitialized));
        return Core.IsInitialized(Network);
    }

    public static void CreateWithAppId(string appId, string appSignature)
    {
        Core.Record(Network, nameof(CreateWithAppId), appId, appSignature);
        // A repeated call is still recorded but starts nothing, and its caller gets no further
        // didInitialize.
        if (s_created) return;
        s_created = true;
        Core.Initialize(Network, (ok, _) => didInitialize?.Invoke(ok));
    }

    public static void setPIDataUseConsent(ChartboostConsent consent) => Core.Record(Network, nameof(setPIDataUseConsent), consent);

    public static bool hasRewardedVideo(ChartboostLocation location)
    {
        Core.Record(Network, nameof(hasRewardedVideo), location);
        return Core.IsReady(Network, SimAdFormat.Rewarded, location.Name);
    }

    public static void cacheRewardedVideo(ChartboostLocation location)
    {
        Core.Record(Network, nameof(cacheRewardedVideo), location);
        // The error text is matched to an enum member by its exact name: "NetworkFailure" gives
        // NetworkFailure, while null or an unknown text falls back to NoAdFound.
        Core.Load(Network, SimAdFormat.Rewarded, location.Name, (ok, error) =>
        {
            if (ok) didCacheRewardedVideo?.Invoke(location);
            else didFailToLoadRewardedVideo?.Invoke(location, Enum.TryParse<ChartboostImpressionError>(error, out var e) ? e : ChartboostImpressionError.NoAdFound);
        });
    }

    /// <summary>Shows the location's video; one that cannot show, or that the app declines, is dismissed without completion.</summary>
    public static void showRewardedVideo(ChartboostLocation location)
    {
        Core.Record(Network, nameof(showRewardedVideo), location);
        // With no handler the show goes ahead. With several handlers, the answer of the last one
        // subscribed decides, as for any multicast delegate.
        if (shouldDisplayRewardedVideo is { } ask && !ask(location))
        {
            // Declining still ends in the dismiss and close events, sent through the core's
            // delivery, so a caller waiting for the video to end is not left hanging.
            Core.Deliver(Network, () => Dismiss(location));
            return;
        }
        // A completed video reports a fixed amount of 1. A failed show raises the same two events
        // as a normal close, so only didCompleteRewardedVideo tells a watched video from the
        // others.
        Core.Show(Network, SimAdFormat.Rewarded, location.Name, new FullScreenCallbacks
        {
            Opened = () => { willDisplayVideo?.Invoke(location); didDisplayRewardedVideo?.Invoke(location); },
            Rewarded = () => didCompleteRewardedVideo?.Invoke(location, 1),
            Clicked = () => didClickRewardedVideo?.Invoke(location),
            Closed = _ => Dismiss(location),
            ShowFailed = _ => Dismiss(location),
        });
    }

    /// <summary>
    /// Common end of closed, failed and declined shows; dismiss comes before close, and handlers of
    /// both run once per show.
    /// </summary>
    private static void Dismiss(ChartboostLocation location)
    {
        didDismissRewardedVideo?.Invoke(location);
        didCloseRewardedVideo?.Invoke(location);
    }
}
