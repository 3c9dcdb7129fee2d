/*
 * Forwards the ad layer's reports to the static event tracker, translating argument types on the
 * way. Formats and platforms pass through the tracker's converters, and event names given as text
 * are parsed into the tracker's enums. The class keeps no state, so counts, orders and ids go on
 * exactly as the caller supplied them.
 */
using TarnEventSystem;
using static TarnEventSystem.MonetizationAdsEnumToTarnEventHelper;

namespace Simmer.Ads;

/// <summary>The ad layer's reports to the event tracker's entries reserved for it.</summary>
public sealed class TarnAdsTracker : IVrelAdsTracker
{
    public void ConfigSDKVersion(string version) => TarnEventTracker.OnlyMonetizationAdsInternalCall_ConfigSDKVersion(version);

    public void SetAdInternalEventEnable(bool enable) => TarnEventTracker.OnlyMonetizationAdsInternalCall_SetAdInternalEventEnable(enable);

    public void TrackAdSDKLaunchEvent() => TarnEventTracker.OnlyMonetizationAdsInternalCall_TrackAdSDKLaunchEvent();

    /// <summary>
    /// The event name must match a member of TarnEventAdSDKInternalEventEnum, including case;
    /// Enum.Parse throws an ArgumentException on an unknown name, and nothing here catches it. The
    /// mark on msg only quiets the nullable check, so a null message is still passed on as null.
    /// </summary>
    public void TrackAdSDKInternalEvent(string adEvent, VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string placementKey,
        string placementId, int placementOrder, string? msg, bool receivedReward) =>
        TarnEventTracker.OnlyMonetizationAdsInternalCall_TrackAdSDKInternalEvent(Enum.Parse<TarnEventAdSDKInternalEventEnum>(adEvent), ConvertAdFormat(format),
            ConvertPlatform(platform), placementKey, placementId, placementOrder, msg!, receivedReward);

    public void TrackAdSDKInternalFillEvent(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string placementKey, string placementId,
        int placementOrder, int fillCountSinceLaunch, int fillCountInPlatformSinceLaunch) =>
        TarnEventTracker.OnlyMonetizationAdsInternalCall_TrackAdSDKInternalFillEvent(ConvertAdFormat(format), ConvertPlatform(platform), placementKey,
            placementId, placementOrder, fillCountSinceLaunch, fillCountInPlatformSinceLaunch);

    /// <summary>
    /// Names are parsed against the same enum as the internal events, but only the format goes with
    /// them, without platform or placement.
    /// </summary>
    public void TrackAdSDKMediationEvent(string adEvent, VrelMonetizationAdsFormat format) =>
        TarnEventTracker.OnlyMonetizationAdsInternalCall_TrackAdSDKMediationEvent(Enum.Parse<TarnEventAdSDKInternalEventEnum>(adEvent), ConvertAdFormat(format));

    public void TrackAdSDKAdStatus(bool isReady, VrelMonetizationAdsFormat format, string place, string topReadyPlacementId) =>
        TarnEventTracker.OnlyMonetizationAdsInternalCall_TrackAdSDKAdStatus(isReady, ConvertAdFormat(format), place, topReadyPlacementId);

    public void TrackTryPlay(VrelMonetizationAdsFormat format, string place, string result) =>
        TarnEventTracker.OnlyMonetizationAdsInternalCall_TrackTryPlay(ConvertAdFormat(format), place, result);

    public void TrackScan(VrelMonetizationAdsFormat format, string requestIds) =>
        TarnEventTracker.OnlyMonetizationAdsInternalCall_TrackScan(ConvertAdFormat(format), requestIds);

    /// <summary>
    /// Here the name is looked up in TarnMonetizationEventEnum, not in the enum of the internal
    /// events, so a name accepted by one method may throw in the other. A null scenario is
    /// forwarded as null.
    /// </summary>
    public void TrackAdEvent(string adEvent, VrelMonetizationAdsPlatform platform, string placementKey, string placementId, string? scenario, bool receivedReward) =>
        TarnEventTracker.OnlyMonetizationAdsInternalCall_TrackAdEvent(Enum.Parse<TarnMonetizationEventEnum>(adEvent), ConvertPlatform(platform), placementKey,
            placementId, scenario!, receivedReward);
}

/// <summary>The tracker's converters under the ad layer's name (nothing calls them).</summary>
public static class VrelMonetizationAdsConstConvertHelper
{
    /// <summary>
    /// The class name in front is needed: inside this class the bare ConvertAdFormat would bind to
    /// this very method and recurse without end. The same holds for ConvertPlatform below.
    /// </summary>
    public static TarnAdFormatNameEnum ConvertAdFormat(VrelMonetizationAdsFormat format) => MonetizationAdsEnumToTarnEventHelper.ConvertAdFormat(format);

    public static TarnEventAdPlatformEnum ConvertPlatform(VrelMonetizationAdsPlatform platform) => MonetizationAdsEnumToTarnEventHelper.ConvertPlatform(platform);
}
