/*
 * Gives game code separate entry points for rewarded video, interstitials and banners over one
 * shared ad manager. A call goes from a facade to the manager with the facade's own format filled
 * in. Results come back as manager events, which the facade filters by format and passes to its
 * handlers with the placement key turned into text. StartWithConfigure comes first, because the
 * manager runs no request pass for a format without a configuration. Handlers are best set before
 * a show, because a refusal is raised inside the show call itself.
 */
using Simmer.Foundation;

namespace Simmer.Ads;

/// <summary>
/// isReady is true only for the Ready status; loading and not initialized both arrive as false.
/// </summary>
public delegate void VrelMonetizationAdsStatusDidUpdateHandler(string placementKey, bool isReady);
/// <summary>
/// A null or empty errorMsg means the ad is starting. Otherwise the show failed or was refused, and
/// on a refusal by the manager the platform is count and the placementId is "dummy", so neither may
/// be used to look up an ad.
/// </summary>
public delegate void VrelMonetizationAdsWillPlayHandler(VrelMonetizationAdsPlatform platform, string placementKey, string placementId, string? errorMsg);
public delegate void VrelMonetizationAdsDidImpressionHandler(VrelMonetizationAdsPlatform platform, string placementKey, string placementId);
public delegate void VrelMonetizationAdsDidClickHandler(VrelMonetizationAdsPlatform platform, string placementKey, string placementId);
/// <summary>
/// hasReward is the adapter's own report at close, so a reward should be granted from here and not
/// from the will-play or impression handler.
/// </summary>
public delegate void VrelMonetizationAdsDidFinishHandler(VrelMonetizationAdsPlatform platform, string placementKey, string placementId, bool hasReward);

/// <summary>
/// The base of the per-format facades: one singleton per format that relays the manager's events of its
/// own format to one replaceable handler per outcome and to any number of status observers.
/// </summary>
public abstract class VrelMonetizationAdsDelegate<T> where T : VrelMonetizationAdsDelegate<T>, new()
{
    /// <summary>
    /// Static fields of a generic class exist once per closed type, so the video, interstitial and
    /// banner facades each have their own lock and instance.
    /// </summary>
    private static readonly object _lock = new();
    private static T? _instance;

    /// <summary>
    /// Multicast, unlike the four fields below it, which hold one handler that the next setter call
    /// replaces.
    /// </summary>
    private VrelMonetizationAdsStatusDidUpdateHandler? _statusUpdateDelegate;
    private VrelMonetizationAdsWillPlayHandler? _willPlayDelegate;
    private VrelMonetizationAdsDidImpressionHandler? _didImpressionDelegate;
    private VrelMonetizationAdsDidClickHandler? _didClickDelegate;
    private VrelMonetizationAdsDidFinishHandler? _didFinishDelegate;

    /// <summary>
    /// Subscribes to the manager that is current at this moment. The subscriptions stay with that
    /// manager object, so a facade kept after the manager is replaced would still listen to the old
    /// one; Reset lets a new facade subscribe to the new one.
    /// </summary>
    protected VrelMonetizationAdsDelegate()
    {
        // Reading Instance creates the manager if there is none yet, so making a facade is enough
        // to start the ad layer.
        var manager = VrelMonetizationAdsManager.Instance;
        manager.MonetizationAdsDidUpdateStatus += DidUpdateStatus;
        manager.MonetizationAdsWillStartPlaying += WillStartPlaying;
        manager.MonetizationAdsDidImpression += DidImpression;
        manager.MonetizationAdsDidClick += DidClick;
        manager.MonetizationAdsDidFinished += DidFinished;
    }

    /// <summary>The facade, made on first use (which also makes the manager).</summary>
    public static T Instance
    {
        get
        {
            // The lock is held while the constructor runs, so two threads asking at once get the
            // same facade and the manager's events are subscribed once, not twice.
            lock (_lock) return _instance ??= new T();
        }
    }

    /// <summary>Forgets the facade, so the next use makes one over the current manager (a fresh start of the kit).</summary>
    internal static void Reset()
    {
        // Affects only the closed type it is called on, so each facade needs its own call.
        // Observers and handlers set on the forgotten facade are not carried over to the next one.
        lock (_lock) _instance = null;
    }

    /// <summary>
    /// Acts as the filter for incoming events and as the first argument of outgoing calls, so it
    /// must stay constant for the life of the facade.
    /// </summary>
    protected abstract VrelMonetizationAdsFormat Format { get; }

    /// <summary>
    /// Looked up on each call, whereas the event subscriptions are bound once in the constructor.
    /// </summary>
    protected static VrelMonetizationAdsManager Manager => VrelMonetizationAdsManager.Instance;

    /// <summary>Configures the format (null: the copy an earlier run saved) and runs its first request pass.</summary>
    public void StartWithConfigure(VrelMonetizationAdsInitializationModel? model)
    {
        // Must precede the request: the pass looks for a stored configuration and ends with a
        // logged error when it finds none, which is also what happens when model is null and no
        // saved copy can be read.
        Manager.ConfigMonetizationAds(Format, model);
        Manager.StartRequest(Format);
    }

    /// <summary>
    /// Readiness is the status kept for the whole format. The place only labels the tracker entry
    /// written when logEvent is true and does not affect the answer.
    /// </summary>
    protected bool IsReady(string? place, bool logEvent) => Manager.IsMonetizationAdsReady(Format, place, logEvent);

    /// <summary>
    /// Returns null when the format has no configuration, the placement is not in it, or nothing is
    /// cached for it.
    /// </summary>
    public VrelMonetizationAdsAdCacheItem? GetTopPriorityReadyAds(VrelMonetizationAdsPlacementKey placementKey) => Manager.GetTopPriorityReadyAds(Format, placementKey);

    /// <summary>
    /// Adding the same handler twice makes it run twice per update.
    /// </summary>
    protected void AddObserver(VrelMonetizationAdsStatusDidUpdateHandler handler) => _statusUpdateDelegate += handler;
    /// <summary>
    /// Takes out one matching registration, the last one added; a handler that was not added is
    /// ignored.
    /// </summary>
    protected void RemoveObserver(VrelMonetizationAdsStatusDidUpdateHandler handler) => _statusUpdateDelegate -= handler;
    /// <summary>
    /// Replaces the earlier handler without warning, and null switches the callback off. The three
    /// setters below follow the same rule.
    /// </summary>
    protected void SetWillPlay(VrelMonetizationAdsWillPlayHandler? handler) => _willPlayDelegate = handler;
    protected void SetDidImpression(VrelMonetizationAdsDidImpressionHandler? handler) => _didImpressionDelegate = handler;
    protected void SetDidClick(VrelMonetizationAdsDidClickHandler? handler) => _didClickDelegate = handler;
    protected void SetDidFinish(VrelMonetizationAdsDidFinishHandler? handler) => _didFinishDelegate = handler;

    private void DidUpdateStatus(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsStatus status)
    {
        // The manager raises its events for all formats, so without this test a loaded banner
        // would be announced to video observers too.
        if (f == Format) _statusUpdateDelegate?.Invoke(key.ToString(), status == VrelMonetizationAdsStatus.Ready);
    }

    private void WillStartPlaying(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, VrelMonetizationAdsPlacementKey key, string id, string? error)
    {
        // Refusals from the manager pass through here as well as adapter reports, so id can be
        // "dummy" and error the refusal text.
        if (f == Format) _willPlayDelegate?.Invoke(p, key.ToString(), id, error);
    }

    private void DidImpression(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, VrelMonetizationAdsPlacementKey key, string id)
    {
        if (f == Format) _didImpressionDelegate?.Invoke(p, key.ToString(), id);
    }

    private void DidClick(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, VrelMonetizationAdsPlacementKey key, string id)
    {
        if (f == Format) _didClickDelegate?.Invoke(p, key.ToString(), id);
    }

    private void DidFinished(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, VrelMonetizationAdsPlacementKey key, string id, bool reward)
    {
        // Runs while the manager still counts the ad as playing, because the manager clears that
        // mark after raising the event.
        if (f == Format) _didFinishDelegate?.Invoke(p, key.ToString(), id, reward);
    }
}

/// <summary>
/// The video calls as game code sees them. PlayVideo returns nothing, so its outcome is learned
/// from the will-play and finish handlers.
/// </summary>
public interface IVrelVideoAdsManager
{
    void StartWithConfigure(VrelMonetizationAdsInitializationModel? model);
    /// <summary>
    /// Answers for the video format as a whole; the implementation does not consult placementKey.
    /// </summary>
    bool IsVideoReady(string? place, VrelMonetizationAdsPlacementKey placementKey, bool logEvent);
    void PlayVideo(string? place, VrelMonetizationAdsPlacementKey placementKey);
    VrelMonetizationAdsAdCacheItem? GetTopPriorityReadyAds(VrelMonetizationAdsPlacementKey placementKey);
    void AddVideoStatusUpdatingObserver(VrelMonetizationAdsStatusDidUpdateHandler handler);
    void RemoveVideoStatusUpdatingObserver(VrelMonetizationAdsStatusDidUpdateHandler handler);
    void SetVideoWillPlayHandler(VrelMonetizationAdsWillPlayHandler? handler);
    void SetVideoDidImpressionHandler(VrelMonetizationAdsDidImpressionHandler? handler);
    void SetVideoDidClickHandler(VrelMonetizationAdsDidClickHandler? handler);
    void SetVideoDidFinishHandler(VrelMonetizationAdsDidFinishHandler? handler);
}

/// <summary>
/// Mirrors the video interface for interstitials; both reach the same manager methods and differ
/// only in the format passed.
/// </summary>
public interface IVrelInterstitialManager
{
    void StartWithConfigure(VrelMonetizationAdsInitializationModel? config);
    bool IsInterstitialReady(string? place, VrelMonetizationAdsPlacementKey placementKey, bool logEvent);
    void ShowInterstitial(string? place, VrelMonetizationAdsPlacementKey placementKey);
    VrelMonetizationAdsAdCacheItem? GetTopPriorityReadyAds(VrelMonetizationAdsPlacementKey placementKey);
    void AddInterstitialStatusUpdatingObserver(VrelMonetizationAdsStatusDidUpdateHandler handler);
    void RemoveInterstitialStatusUpdatingObserver(VrelMonetizationAdsStatusDidUpdateHandler handler);
    void SetInterstitialWillPlayHandler(VrelMonetizationAdsWillPlayHandler? handler);
    void SetInterstitialDidImpressionHandler(VrelMonetizationAdsDidImpressionHandler? handler);
    void SetInterstitialDidClickHandler(VrelMonetizationAdsDidClickHandler? handler);
    void SetInterstitialDidFinishHandler(VrelMonetizationAdsDidFinishHandler? handler);
}

/// <summary>
/// Banners have a showing query and a destroy call that the other two interfaces lack, because a
/// banner stays up until it is taken down.
/// </summary>
public interface IVrelBannerAdsManager
{
    void StartWithConfigure(VrelMonetizationAdsInitializationModel? model);
    bool IsBannerReady(string? place, VrelMonetizationAdsPlacementKey placementKey, bool logEvent);
    bool IsBannerShowing(VrelMonetizationBannerPosition position);
    void ShowBanner(string? place, VrelMonetizationBannerPosition position, VrelMonetizationAdsPlacementKey placementKey);
    /// <summary>
    /// The message travels on to the adapter along with the destroy request; place is not used.
    /// </summary>
    void DestroyBanner(string? place, string? message);
    void AddBannerStatusUpdatingObserver(VrelMonetizationAdsStatusDidUpdateHandler handler);
    void RemoveBannerStatusUpdatingObserver(VrelMonetizationAdsStatusDidUpdateHandler handler);
    void SetBannerWillPlayHandler(VrelMonetizationAdsWillPlayHandler? handler);
    void SetBannerDidImpressionHandler(VrelMonetizationAdsDidImpressionHandler? handler);
    void SetBannerDidClickHandler(VrelMonetizationAdsDidClickHandler? handler);
    void SetBannerDidFinishHandler(VrelMonetizationAdsDidFinishHandler? handler);
}

/// <summary>The rewarded-video facade.</summary>
public sealed class VrelVideoAdHelper : VrelMonetizationAdsDelegate<VrelVideoAdHelper>, IVrelVideoAdsManager
{
    /// <summary>
    /// The enum member decides which configuration, status and cache the inherited calls work on.
    /// </summary>
    protected override VrelMonetizationAdsFormat Format => VrelMonetizationAdsFormat.video;
    public bool IsVideoReady(string? place, VrelMonetizationAdsPlacementKey placementKey, bool logEvent) => IsReady(place, logEvent);
    /// <summary>
    /// When another video is marked as playing or none can be shown, the will-play handler gets the
    /// error before this call returns.
    /// </summary>
    public void PlayVideo(string? place, VrelMonetizationAdsPlacementKey placementKey) => Manager.ShowMonetizationAds(Format, placementKey, place);
    public void AddVideoStatusUpdatingObserver(VrelMonetizationAdsStatusDidUpdateHandler handler) => AddObserver(handler);
    public void RemoveVideoStatusUpdatingObserver(VrelMonetizationAdsStatusDidUpdateHandler handler) => RemoveObserver(handler);
    public void SetVideoWillPlayHandler(VrelMonetizationAdsWillPlayHandler? handler) => SetWillPlay(handler);
    public void SetVideoDidImpressionHandler(VrelMonetizationAdsDidImpressionHandler? handler) => SetDidImpression(handler);
    public void SetVideoDidClickHandler(VrelMonetizationAdsDidClickHandler? handler) => SetDidClick(handler);
    public void SetVideoDidFinishHandler(VrelMonetizationAdsDidFinishHandler? handler) => SetDidFinish(handler);
}

/// <summary>The interstitial facade.</summary>
public sealed class VrelInterstitialHelper : VrelMonetizationAdsDelegate<VrelInterstitialHelper>, IVrelInterstitialManager
{
    protected override VrelMonetizationAdsFormat Format => VrelMonetizationAdsFormat.interstitials;
    public bool IsInterstitialReady(string? place, VrelMonetizationAdsPlacementKey placementKey, bool logEvent) => IsReady(place, logEvent);
    /// <summary>
    /// Follows the same path as PlayVideo, but the playing mark is kept per format, so a video in
    /// progress does not make the manager refuse an interstitial.
    /// </summary>
    public void ShowInterstitial(string? place, VrelMonetizationAdsPlacementKey placementKey) => Manager.ShowMonetizationAds(Format, placementKey, place);
    public void AddInterstitialStatusUpdatingObserver(VrelMonetizationAdsStatusDidUpdateHandler handler) => AddObserver(handler);
    public void RemoveInterstitialStatusUpdatingObserver(VrelMonetizationAdsStatusDidUpdateHandler handler) => RemoveObserver(handler);
    public void SetInterstitialWillPlayHandler(VrelMonetizationAdsWillPlayHandler? handler) => SetWillPlay(handler);
    public void SetInterstitialDidImpressionHandler(VrelMonetizationAdsDidImpressionHandler? handler) => SetDidImpression(handler);
    public void SetInterstitialDidClickHandler(VrelMonetizationAdsDidClickHandler? handler) => SetDidClick(handler);
    public void SetInterstitialDidFinishHandler(VrelMonetizationAdsDidFinishHandler? handler) => SetDidFinish(handler);
}

/// <summary>The banner facade: a banner is shown by the mediation once it has loaded.</summary>
public sealed class VrelBannerAdHelper : VrelMonetizationAdsDelegate<VrelBannerAdHelper>, IVrelBannerAdsManager
{
    protected override VrelMonetizationAdsFormat Format => VrelMonetizationAdsFormat.banner;
    public bool IsBannerReady(string? place, VrelMonetizationAdsPlacementKey placementKey, bool logEvent) => IsReady(place, logEvent);

    /// <summary>Whether a banner is shown (the position is not consulted).</summary>
    public bool IsBannerShowing(VrelMonetizationBannerPosition position) => Manager.GetIsShowingMonetizationAds(Format) is not null;

    /// <summary>
    /// Refreshes the banner instead of showing one directly: the old one is destroyed, a request
    /// pass runs, and the dispatcher shows the new banner when its load is reported. Place,
    /// position and placementKey have no effect on this.
    /// </summary>
    public void ShowBanner(string? place, VrelMonetizationBannerPosition position, VrelMonetizationAdsPlacementKey placementKey)
    {
        // Does nothing when no banner is recorded as showing, so the first call goes straight on
        // to the request.
        Manager.DestroyMonetizationAds(Format, "update banner");
        Manager.StartRequest(Format);
    }

    /// <summary>
    /// The adapter is asked to destroy the banner; IsBannerShowing turns false once the adapter
    /// reports that it is gone.
    /// </summary>
    public void DestroyBanner(string? place, string? message) => Manager.DestroyMonetizationAds(Format, message);
    public void AddBannerStatusUpdatingObserver(VrelMonetizationAdsStatusDidUpdateHandler handler) => AddObserver(handler);
    public void RemoveBannerStatusUpdatingObserver(VrelMonetizationAdsStatusDidUpdateHandler handler) => RemoveObserver(handler);
    public void SetBannerWillPlayHandler(VrelMonetizationAdsWillPlayHandler? handler) => SetWillPlay(handler);
    public void SetBannerDidImpressionHandler(VrelMonetizationAdsDidImpressionHandler? handler) => SetDidImpression(handler);
    public void SetBannerDidClickHandler(VrelMonetizationAdsDidClickHandler? handler) => SetDidClick(handler);
    public void SetBannerDidFinishHandler(VrelMonetizationAdsDidFinishHandler? handler) => SetDidFinish(handler);
}
