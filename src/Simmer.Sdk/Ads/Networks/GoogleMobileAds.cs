/*
 * Simulates an ad SDK with rewarded, interstitial and banner ads, each a thin object over the
 * shared SimulatedAdNetworks core. A caller starts the network, builds a GmaAdRequest, calls
 * LoadAd, and shows the ad after Loaded; a banner displays itself once loaded. Calls are recorded
 * with the core before they act, and the core's callbacks come back as instance events on a worker
 * thread, so handlers that touch game state have to move to the main thread themselves. The
 * rewarded object is a singleton replaced after a game loop reset, while interstitials and banners
 * belong to whoever creates them.
 */
using Simmer.Engine;

namespace Simmer.Sdk.Ads;

/// <summary>
/// Stand-in of Google Mobile Ads (network "admob"): a start with an app id, request builders, one shared
/// rewarded-video object and one object per interstitial or banner unit. Events arrive on the SDK's own
/// worker thread.
/// </summary>
public static class GmaMobileAds
{
    public const string Network = "admob";

    /// <summary>
    /// Declares worker-thread delivery on each access, so it is in force before the first load or
    /// show.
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

    /// <summary>Starts the SDK with the application id (the network counts as started at once).</summary>
    public static void Initialize(string? appId)
    {
        Core.Record(Network, nameof(Initialize), appId);
        // No completion callback is passed, so callers get no event for the start; the app id is
        // only recorded.
        Core.Initialize(Network, null);
    }
}

/// <summary>An ad request: test devices and the child-directed tag.</summary>
public sealed class GmaAdRequest
{
    private GmaAdRequest(IReadOnlyList<string> testDevices, bool? childDirected)
    {
        TestDevices = testDevices;
        ChildDirected = childDirected;
    }

    public IReadOnlyList<string> TestDevices { get; }
    /// <summary>The child-directed tag, or null when the request carries none.</summary>
    public bool? ChildDirected { get; }

    /// <summary>
    /// Gives the request a readable form when it is turned into text. Devices "a" and "b" with no
    /// tag give "request(test devices: a/b; child-directed: unset)", which keeps an absent tag
    /// distinct from false.
    /// </summary>
    public override string ToString() => $"request(test devices: {string.Join("/", TestDevices)}; child-directed: {(ChildDirected is { } c ? c ? "true" : "false" : "unset")})";

    public sealed class Builder
    {
        private readonly List<string> _devices = new();
        private bool? _childDirected;

        public Builder AddTestDevice(string deviceId)
        {
            _devices.Add(deviceId);
            return this;
        }

        public Builder TagForChildDirectedTreatment(bool childDirected)
        {
            _childDirected = childDirected;
            return this;
        }

        /// <summary>
        /// The device list is copied, so adding devices to the builder later does not change a
        /// request already built.
        /// </summary>
        public GmaAdRequest Build() => new(_devices.ToArray(), _childDirected);
    }
}

/// <summary>The SDK's single shared rewarded-video object: one unit loading or loaded at a time.</summary>
public sealed class GmaRewardedVideo
{
    private static GmaRewardedVideo? s_instance;
    /// <summary>
    /// Guards s_instance, so that threads asking at the same moment get the same object.
    /// </summary>
    private static readonly object s_lock = new();
    /// <summary>
    /// Unit of the latest LoadAd, null before the first one. IsLoaded and Show take no unit and
    /// work on this one.
    /// </summary>
    private string? _unit;

    /// <summary>
    /// After a reset the next Instance is a fresh object with no handlers and no unit. Code that
    /// kept the old reference still holds the old object, so it should fetch Instance again.
    /// </summary>
    static GmaRewardedVideo() => GameLoop.Resetting += () => { lock (s_lock) s_instance = null; };

    private GmaRewardedVideo() { }

    public static GmaRewardedVideo Instance
    {
        get { lock (s_lock) return s_instance ??= new GmaRewardedVideo(); }
    }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Started;
    /// <summary>The reward: its type and amount.</summary>
    public event Action<string, double>? Rewarded;
    public event Action? Closed;
    public event Action? Completed;
    public event Action? LeavingApplication;

    public void LoadAd(GmaAdRequest request, string unitId)
    {
        var core = GmaMobileAds.Core;
        core.Record(GmaMobileAds.Network, "RewardedVideo.LoadAd", request, unitId);
        // Set before the load starts, so a handler of Loaded that calls IsLoaded or Show reaches
        // this unit. Loading "a" and then "b" leaves IsLoaded asking about "b" only, and the load
        // events do not name their unit.
        _unit = unitId;
        core.Load(GmaMobileAds.Network, SimAdFormat.Rewarded, unitId, (ok, error) =>
        {
            if (ok) Loaded?.Invoke();
            else FailedToLoad?.Invoke(error ?? "");
        });
    }

    public bool IsLoaded()
    {
        var core = GmaMobileAds.Core;
        core.Record(GmaMobileAds.Network, "RewardedVideo.IsLoaded");
        // Before the first LoadAd this is false without asking the core.
        return _unit is { } unit && core.IsReady(GmaMobileAds.Network, SimAdFormat.Rewarded, unit);
    }

    /// <summary>Shows the loaded video; a show that cannot start closes at once without reward (the SDK has no show error).</summary>
    public void Show()
    {
        var core = GmaMobileAds.Core;
        core.Record(GmaMobileAds.Network, "RewardedVideo.Show");
        core.Show(GmaMobileAds.Network, SimAdFormat.Rewarded, _unit ?? "", new FullScreenCallbacks
        {
            Opened = () => { Opening?.Invoke(); Started?.Invoke(); },
            Rewarded = () => Rewarded?.Invoke("coins", 1),
            Clicked = () => LeavingApplication?.Invoke(),
            Closed = completed =>
            {
                // Completed comes only for a video watched to its end, and before Closed. A failed
                // show raises Closed alone, without Opening or Started, so the reward should hang
                // on Rewarded and not on Closed.
                if (completed) Completed?.Invoke();
                Closed?.Invoke();
            },
            ShowFailed = _ => Closed?.Invoke(),
        });
    }
}

/// <summary>One interstitial unit's SDK object.</summary>
public sealed class GmaInterstitial(string unitId)
{
    public string UnitId { get; } = unitId;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? LeavingApplication;

    public void LoadAd(GmaAdRequest request)
    {
        var core = GmaMobileAds.Core;
        core.Record(GmaMobileAds.Network, "Interstitial.LoadAd", request, UnitId);
        // The callback captures this object, so the result reaches the handlers of the
        // interstitial that asked, even when several units load at once.
        core.Load(GmaMobileAds.Network, SimAdFormat.Interstitial, UnitId, (ok, error) =>
        {
            if (ok) Loaded?.Invoke();
            else FailedToLoad?.Invoke(error ?? "");
        });
    }

    public bool IsLoaded()
    {
        var core = GmaMobileAds.Core;
        core.Record(GmaMobileAds.Network, "Interstitial.IsLoaded", UnitId);
        return core.IsReady(GmaMobileAds.Network, SimAdFormat.Interstitial, UnitId);
    }

    public void Show()
    {
        var core = GmaMobileAds.Core;
        core.Record(GmaMobileAds.Network, "Interstitial.Show", UnitId);
        // There is no show error event: a show that fails raises Closed with no Opening before it,
        // so a caller waiting for the end still gets one.
        core.Show(GmaMobileAds.Network, SimAdFormat.Interstitial, UnitId, new FullScreenCallbacks
        {
            Opened = () => Opening?.Invoke(),
            Clicked = () => LeavingApplication?.Invoke(),
            Closed = _ => Closed?.Invoke(),
            ShowFailed = _ => Closed?.Invoke(),
        });
    }

    public void Destroy() => GmaMobileAds.Core.Record(GmaMobileAds.Network, "Interstitial.Destroy", UnitId);
}

public enum GmaAdSize { Banner }

public enum GmaAdPosition { Bottom, Top }

/// <summary>One banner unit's view: it shows once loaded and reports each refresh as a new load.</summary>
public sealed class GmaBannerView(string unitId, GmaAdSize size, GmaAdPosition position)
{
    /// <summary>
    /// True while the banner is handed to the core for display. It makes Display and Remove safe to
    /// repeat, and it has no lock, so it should be touched from the main thread only.
    /// </summary>
    private bool _shown;

    public string UnitId { get; } = unitId;
    public GmaAdSize Size { get; } = size;
    public GmaAdPosition Position { get; } = position;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? LeavingApplication;

    public void LoadAd(GmaAdRequest request)
    {
        var core = GmaMobileAds.Core;
        core.Record(GmaMobileAds.Network, "BannerView.LoadAd", request, UnitId);
        core.LoadBanner(GmaMobileAds.Network, UnitId, (ok, error) =>
        {
            if (!ok)
            {
                FailedToLoad?.Invoke(error ?? "");
                return;
            }
            // Loaded is raised on the delivery thread, before the banner is displayed.
            Loaded?.Invoke();
            // The callback runs on the worker thread, so the display moves to the main thread.
            // Each successful load ends here, which means a banner appears without a call to Show,
            // also when Hide was called while it was loading.
            MainThread.Enqueue(Display);
        });
    }

    public void Show()
    {
        GmaMobileAds.Core.Record(GmaMobileAds.Network, "BannerView.Show", UnitId);
        Display();
    }

    public void Hide()
    {
        GmaMobileAds.Core.Record(GmaMobileAds.Network, "BannerView.Hide", UnitId);
        Remove();
    }

    public void Destroy()
    {
        GmaMobileAds.Core.Record(GmaMobileAds.Network, "BannerView.Destroy", UnitId);
        Remove();
    }

    /// <summary>
    /// Reached from both Show and a finished load. When a load displays the banner and Show
    /// follows, the second call returns early, so the core gets one ShowBanner and one set of
    /// callbacks.
    /// </summary>
    private void Display()
    {
        if (_shown) return;
        _shown = true;
        // A refresh raises Loaded again without a new LoadAd, so Loaded handlers must cope with
        // running many times for one banner.
        GmaMobileAds.Core.ShowBanner(GmaMobileAds.Network, UnitId, new BannerCallbacks
        {
            // A click opens the landing page and leaves the application; coming back closes it.
            Clicked = () =>
            {
                Opening?.Invoke();
                LeavingApplication?.Invoke();
                Closed?.Invoke();
            },
            Refreshed = () => Loaded?.Invoke(),
        });
    }

    /// <summary>
    /// Shared by Hide and Destroy; it does nothing for a banner that is not displayed. Clearing the
    /// flag lets a later Show or load display the banner again.
    /// </summary>
    private void Remove()
    {
        if (!_shown) return;
        _shown = false;
        GmaMobileAds.Core.HideBanner(GmaMobileAds.Network, UnitId);
    }
}
