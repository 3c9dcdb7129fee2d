/*
 * Gives the ad layer one replaceable outlet for its event reports. Callers go through
 * VrelAdsTracker.Current when they report, so a tracker set later receives the reports from then
 * on. Until one is set, a silent implementation discards them; nothing is queued or replayed, so
 * the real tracker has to be set before the first event that matters.
 */
namespace Simmer.Ads;

/// <summary>
/// What the ad layer reports to the event tracker's monetization and ad-internal streams. Event names
/// are the tracker's member names ("request", "fill_failed", "video_imp"...); formats and networks are
/// converted by member name.
/// </summary>
public interface IVrelAdsTracker
{
    void ConfigSDKVersion(string version);
    void SetAdInternalEventEnable(bool enable);
    void TrackAdSDKLaunchEvent();
    void TrackAdSDKInternalEvent(string adEvent, VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string placementKey,
        string placementId, int placementOrder, string? msg, bool receivedReward);
    void TrackAdSDKInternalFillEvent(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string placementKey, string placementId,
        int placementOrder, int fillCountSinceLaunch, int fillCountInPlatformSinceLaunch);
    /// <summary>
    /// Carries the format alone, with no network or placement. The ad cache sends
    /// "mediation_request" when an ad is taken, and "mediation_fill" when a first ad enters an
    /// empty format or ads remain after a take.
    /// </summary>
    void TrackAdSDKMediationEvent(string adEvent, VrelMonetizationAdsFormat format);
    void TrackAdSDKAdStatus(bool isReady, VrelMonetizationAdsFormat format, string place, string topReadyPlacementId);
    void TrackTryPlay(VrelMonetizationAdsFormat format, string place, string result);
    void TrackScan(VrelMonetizationAdsFormat format, string requestIds);
    void TrackAdEvent(string adEvent, VrelMonetizationAdsPlatform platform, string placementKey, string placementId, string? scenario, bool receivedReward);
}

/// <summary>The tracker the ad layer reports to; records nothing until one is set.</summary>
public static class VrelAdsTracker
{
    /// <summary>
    /// Starts as a working object, so reports made during startup need no null check.
    /// </summary>
    private static IVrelAdsTracker s_current = new Silent();

    public static IVrelAdsTracker Current
    {
        get => s_current;
        // Assigning null switches reporting off by restoring the silent tracker, which keeps
        // Current from ever returning null.
        set => s_current = value ?? new Silent();
    }

    /// <summary>
    /// Holds no state, so a fresh instance for each null assignment behaves the same. A method
    /// added to the interface needs an empty body here too.
    /// </summary>
    private sealed class Silent : IVrelAdsTracker
    {
        public void ConfigSDKVersion(string version) { }
        public void SetAdInternalEventEnable(bool enable) { }
        public void TrackAdSDKLaunchEvent() { }
        public void TrackAdSDKInternalEvent(string adEvent, VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string placementKey,
            string placementId, int placementOrder, string? msg, bool receivedReward)
        { }
        public void TrackAdSDKInternalFillEvent(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string placementKey, string placementId,
            int placementOrder, int fillCountSinceLaunch, int fillCountInPlatformSinceLaunch)
        { }
        public void TrackAdSDKMediationEvent(string adEvent, VrelMonetizationAdsFormat format) { }
        public void TrackAdSDKAdStatus(bool isReady, VrelMonetizationAdsFormat format, string place, string topReadyPlacementId) { }
        public void TrackTryPlay(VrelMonetizationAdsFormat format, string place, string result) { }
        public void TrackScan(VrelMonetizationAdsFormat format, string requestIds) { }
        public void TrackAdEvent(string adEvent, VrelMonetizationAdsPlatform platform, string placementKey, string placementId, string? scenario, bool receivedReward) { }
    }
}
