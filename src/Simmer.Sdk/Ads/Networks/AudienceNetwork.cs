using Simmer.Engine;

namespace Simmer.Sdk.Ads;

/// <summary>
/// Stand-in of the Audience Network SDK (network "fb_an"): a start through the kit's native initialiser,
/// test devices, the child-directed setting, and one ad object per placement and format. Each ad object
/// is registered with a scene object and delivers its events on the main thread.
/// </summary>
public static class FanAudienceNetwork
{
    public const string Network = "fb_an";

    internal static SimulatedAdNetworks Core
    {
        get
        {
            var core = SimulatedAdNetworks.Shared;
            core.Declare(Network, CallbackDelivery.MainThreadQueue);
            return core;
        }
    }

    /// <summary>The native initialiser: starts the SDK with the application context.</summary>
    public static void InitializeNative()
    {
        Core.Record(Network, nameof(InitializeNative));
        Core.Initialize(Network, null);
    }

    public static void AddTestDevice(string deviceIdHash) => Core.Record(Network, nameof(AddTestDevice), deviceIdHash);

    public static void SetChildDirected(bool childDirected) => Core.Record(Network, nameof(SetChildDirected), childDirected);

    internal static void Log(string call, params object?[] args) => Core.Record(Network, call, args);
}

/// <summary>Shared parts of the ad objects: the placement, the registration and the valid state.</summary>
public abstract class FanAd(string placementId, SimAdFormat format)
{
    private bool _disposed;

    public string PlacementId { get; } = placementId;
    /// <summary>The scene object the ad was registered with, or null.</summary>
    public SceneObject? Registered { get; private set; }

    protected SimAdFormat Format { get; } = format;
    protected string Kind => GetType().Name;

    public void Register(SceneObject host)
    {
        FanAudienceNetwork.Log($"{Kind}.Register", PlacementId, host.Name);
        Registered = host;
    }

    public virtual void Dispose()
    {
        FanAudienceNetwork.Log($"{Kind}.Dispose", PlacementId);
        _disposed = true;
    }

    protected bool Disposed => _disposed;

    protected void Load(Action loaded, Action<string> failed)
    {
        FanAudienceNetwork.Log($"{Kind}.LoadAd", PlacementId);
        FanAudienceNetwork.Core.Load(FanAudienceNetwork.Network, Format, PlacementId, (ok, error) =>
        {
            if (_disposed) return;
            if (ok) loaded();
            else failed(error ?? "");
        });
    }

    protected bool Ready => !_disposed && FanAudienceNetwork.Core.IsReady(FanAudienceNetwork.Network, Format, PlacementId);
}

/// <summary>A rewarded video of one placement.</summary>
public sealed class FanRewardedVideoAd(string placementId) : FanAd(placementId, SimAdFormat.Rewarded)
{
    public event Action? DidLoad;
    public event Action<string>? DidFailWithError;
    public event Action? WillLogImpression;
    public event Action? DidFail;
    public event Action? DidSucceed;
    public event Action? DidClick;
    public event Action? WillClose;
    public event Action? Complete;
    public event Action? DidClose;
    public event Action? ActivityDestroyed;

    public void LoadAd() => Load(() => DidLoad?.Invoke(), e => DidFailWithError?.Invoke(e));

    /// <summary>Loaded and not expired.</summary>
    public bool IsValid()
    {
        FanAudienceNetwork.Log($"{Kind}.IsValid", PlacementId);
        return Ready;
    }

    /// <summary>Shows the video; one that cannot start ends with the ad activity destroyed.</summary>
    public bool Show()
    {
        FanAudienceNetwork.Log($"{Kind}.Show", PlacementId);
        FanAudienceNetwork.Core.Show(FanAudienceNetwork.Network, Format, PlacementId, new FullScreenCallbacks
        {
            Impression = () => WillLogImpression?.Invoke(),
            Rewarded = () =>
            {
                Complete?.Invoke();
                DidSucceed?.Invoke();
            },
            Clicked = () => DidClick?.Invoke(),
            Closed = _ =>
            {
                WillClose?.Invoke();
                DidClose?.Invoke();
                ActivityDestroyed?.Invoke();
            },
            ShowFailed = _ =>
            {
                DidFail?.Invoke();
                ActivityDestroyed?.Invoke();
            },
        });
        return true;
    }
}

/// <summary>An interstitial of one placement.</summary>
public sealed class FanInterstitialAd(string placementId) : FanAd(placementId, SimAdFormat.Interstitial)
{
    public event Action? DidLoad;
    public event Action<string>? DidFailWithError;
    public event Action? WillLogImpression;
    public event Action? DidClick;
    public event Action? WillClose;
    public event Action? DidClose;
    public event Action? ActivityDestroyed;

    public void LoadAd() => Load(() => DidLoad?.Invoke(), e => DidFailWithError?.Invoke(e));

    public bool IsValid()
    {
        FanAudienceNetwork.Log($"{Kind}.IsValid", PlacementId);
        return Ready;
    }

    public bool Show()
    {
        FanAudienceNetwork.Log($"{Kind}.Show", PlacementId);
        FanAudienceNetwork.Core.Show(FanAudienceNetwork.Network, Format, PlacementId, new FullScreenCallbacks
        {
            Impression = () => WillLogImpression?.Invoke(),
            Clicked = () => DidClick?.Invoke(),
            Closed = _ =>
            {
                WillClose?.Invoke();
                DidClose?.Invoke();
                ActivityDestroyed?.Invoke();
            },
            ShowFailed = _ => ActivityDestroyed?.Invoke(),
        });
        return true;
    }
}

/// <summary>The SDK's banner size of height 50.</summary>
public enum FanAdSize { BannerHeight50 }

public enum FanAdPosition { Bottom, Top }

/// <summary>A banner view of one placement.</summary>
public sealed class FanAdView(string placementId, FanAdSize size) : FanAd(placementId, SimAdFormat.Banner)
{
    private bool _shown;

    public FanAdSize Size { get; } = size;

    public event Action? DidLoad;
    public event Action<string>? DidFailWithError;
    public event Action? WillLogImpression;
    public event Action? DidClick;
    public event Action? DidFinishClick;

    public void LoadAd() => Load(() => DidLoad?.Invoke(), e => DidFailWithError?.Invoke(e));

    public bool Show(FanAdPosition position)
    {
        FanAudienceNetwork.Log($"{Kind}.Show", PlacementId, position);
        if (_shown || Disposed) return false;
        _shown = true;
        FanAudienceNetwork.Core.ShowBanner(FanAudienceNetwork.Network, PlacementId, new BannerCallbacks
        {
            Shown = () => WillLogImpression?.Invoke(),
            Refreshed = () => WillLogImpression?.Invoke(),
            Clicked = () =>
            {
                DidClick?.Invoke();
                DidFinishClick?.Invoke();
            },
        });
        return true;
    }

    /// <summary>Takes the banner off the screen as disposing does.</summary>
    public override void Dispose()
    {
        base.Dispose();
        if (!_shown) return;
        _shown = false;
        FanAudienceNetwork.Core.HideBanner(FanAudienceNetwork.Network, PlacementId);
    }
}
