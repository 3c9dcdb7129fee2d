using Simmer.Engine;

namespace Simmer.Sdk.Ads;

public enum VungleConsent { Accepted, Denied }

/// <summary>How a Vungle ad ended.</summary>
public sealed class VungleFinishDetails(bool isCompletedView, bool wasCallToActionClicked)
{
    public bool IsCompletedView { get; } = isCompletedView;
    public bool WasCallToActionClicked { get; } = wasCallToActionClicked;
}

/// <summary>
/// Stand-in of the Vungle SDK (network "vungle"): availability is reported per placement through a
/// playable event, also for placements the SDK caches by itself after its start and after each show.
/// Events arrive on the SDK's worker thread.
/// </summary>
public static class VungleSdk
{
    public const string Network = "vungle";

    static VungleSdk() => GameLoop.Resetting += () =>
    {
        Initialized = null;
        AdPlayable = null;
        AdStarted = null;
        AdFinished = null;
    };

    public static event Action? Initialized;
    /// <summary>A placement's availability changed (placement, playable).</summary>
    public static event Action<string, bool>? AdPlayable;
    public static event Action<string>? AdStarted;
    public static event Action<string, VungleFinishDetails>? AdFinished;

    internal static SimulatedAdNetworks Core
    {
        get
        {
            var core = SimulatedAdNetworks.Shared;
            core.Declare(Network, CallbackDelivery.WorkerThread, fillsByItself: true);
            return core;
        }
    }

    public static void updateConsentStatus(VungleConsent consent, string version) => Core.Record(Network, nameof(updateConsentStatus), consent, version);

    public static void init(string appId)
    {
        var core = Core;
        core.Record(Network, nameof(init), appId);
        core.SetAvailabilityListener(Network, (format, unit, ok, _) =>
        {
            if (format == SimAdFormat.Rewarded) AdPlayable?.Invoke(unit, ok);
        });
        core.Initialize(Network, (ok, _) =>
        {
            if (ok) Initialized?.Invoke();
        });
    }

    public static bool isAdvertAvailable(string placementId)
    {
        var core = Core;
        core.Record(Network, nameof(isAdvertAvailable), placementId);
        core.KnowUnit(Network, SimAdFormat.Rewarded, placementId);
        return core.IsReady(Network, SimAdFormat.Rewarded, placementId);
    }

    /// <summary>Loads a placement; a placement already cached says so again, one on its way answers once.</summary>
    public static void loadAd(string placementId)
    {
        var core = Core;
        core.Record(Network, nameof(loadAd), placementId);
        if (core.IsReady(Network, SimAdFormat.Rewarded, placementId)) core.Deliver(Network, () => AdPlayable?.Invoke(placementId, true));
        else if (!core.IsLoading(Network, SimAdFormat.Rewarded, placementId))
            core.Load(Network, SimAdFormat.Rewarded, placementId, (ok, _) => AdPlayable?.Invoke(placementId, ok));
    }

    /// <summary>Plays a placement; one that cannot start reports a start and an incomplete finish.</summary>
    public static void playAd(Dictionary<string, object> options, string placementId)
    {
        Core.Record(Network, nameof(playAd), options.Count, placementId);
        var clicked = false;
        Core.Show(Network, SimAdFormat.Rewarded, placementId, new FullScreenCallbacks
        {
            Opened = () => AdStarted?.Invoke(placementId),
            Clicked = () => clicked = true,
            Closed = completed => AdFinished?.Invoke(placementId, new VungleFinishDetails(completed, clicked)),
            ShowFailed = _ =>
            {
                AdStarted?.Invoke(placementId);
                AdFinished?.Invoke(placementId, new VungleFinishDetails(false, false));
            },
        });
    }

    public static void onPause() => Core.Record(Network, nameof(onPause));
    public static void onResume() => Core.Record(Network, nameof(onResume));
}
