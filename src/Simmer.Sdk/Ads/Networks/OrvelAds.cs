using Simmer.Engine;

namespace Simmer.Sdk.Ads;

/// <summary>States of a placement's content.</summary>
public enum OrvelContentState { Ready, NotAvailable, Disabled, Waiting, NoFill }

/// <summary>How a shown ad ended.</summary>
public enum OrvelShowResult { Failed, Skipped, Finished }

public enum OrvelBannerPosition { BottomCenter, TopCenter }

/// <summary>Metadata of a category, such as "gdpr" with "consent" = "true".</summary>
public sealed class OrvelMetaData(string category)
{
    public string Category { get; } = category;
    public Dictionary<string, string> Values { get; } = new();
    public void Set(string key, string value) => Values[key] = value;
}

/// <summary>A placement's content.</summary>
public class OrvelPlacementContent(string placementId, OrvelContentState state)
{
    public string PlacementId { get; } = placementId;
    public OrvelContentState State { get; } = state;
}

/// <summary>Content that can be shown.</summary>
public sealed class OrvelShowAdPlacementContent(string placementId, OrvelContentState state) : OrvelPlacementContent(placementId, state)
{
    /// <summary>Shows the content; the start callback comes when it is on screen, the finish callback with how it ended.</summary>
    public void Show(Action? onStart, Action<OrvelShowResult>? onFinish)
    {
        OrvelAds.Core.Record(OrvelAds.Network, "Content.Show", PlacementId);
        OrvelAds.Core.Show(OrvelAds.Network, SimAdFormat.Rewarded, PlacementId, new FullScreenCallbacks
        {
            Opened = () => onStart?.Invoke(),
            Closed = completed => onFinish?.Invoke(completed ? OrvelShowResult.Finished : OrvelShowResult.Skipped),
            ShowFailed = _ => onFinish?.Invoke(OrvelShowResult.Failed),
        });
    }
}

/// <summary>Callbacks of a banner load.</summary>
public sealed class OrvelBannerLoadOptions
{
    public Action? loadCallback;
    public Action<string>? errorCallback;
}

/// <summary>Callbacks of a banner show.</summary>
public sealed class OrvelBannerOptions
{
    public Action? showCallback;
    public Action? hideCallback;
    public Action? clickCallback;
}

/// <summary>
/// Stand-in of the engine maker's ad network (network "orvel"): it loads the content of its placements
/// by itself once started and after each show, and tells through its two content events; banners load
/// on request. Content events and show callbacks arrive on the network's worker thread.
/// </summary>
public static class OrvelAds
{
    public const string Network = "orvel";

    /// <summary>The placements of a game whose profile lists no units of its own.</summary>
    public static readonly IReadOnlyList<string> DefaultPlacements = ["video", "rewardedVideo"];

    static OrvelAds() => GameLoop.Resetting += () =>
    {
        PlacementContentReady = null;
        PlacementContentStateChanged = null;
    };

    /// <summary>A placement's content is ready (placement id, content).</summary>
    public static event Action<string, OrvelPlacementContent>? PlacementContentReady;
    /// <summary>A placement's content changed state (placement id, content, previous state, new state).</summary>
    public static event Action<string, OrvelPlacementContent, OrvelContentState, OrvelContentState>? PlacementContentStateChanged;

    internal static SimulatedAdNetworks Core
    {
        get
        {
            var core = SimulatedAdNetworks.Shared;
            core.Declare(Network, CallbackDelivery.WorkerThread, fillsByItself: true);
            return core;
        }
    }

    public static bool IsSupported()
    {
        Core.Record(Network, nameof(IsSupported));
        return Core.IsSupported(Network);
    }

    public static void SetMetaData(OrvelMetaData meta) =>
        Core.Record(Network, nameof(SetMetaData), meta.Category, string.Join(";", meta.Values.Select(kv => $"{kv.Key}={kv.Value}")));

    public static void Initialize(string gameId, bool testMode)
    {
        var core = Core;
        core.Record(Network, nameof(Initialize), gameId, testMode);
        // Content is one per placement: the network's units fill as rewarded content.
        core.SetAvailabilityListener(Network, (format, unit, ok, _) =>
        {
            if (format != SimAdFormat.Rewarded) return;
            if (ok) PlacementContentReady?.Invoke(unit, Content(unit));
            else PlacementContentStateChanged?.Invoke(unit, new OrvelPlacementContent(unit, OrvelContentState.NoFill), OrvelContentState.Waiting, OrvelContentState.NoFill);
        });
        if (core.Profile(Network).Units.Count == 0)
            foreach (var placement in DefaultPlacements) core.KnowUnit(Network, SimAdFormat.Rewarded, placement);
        core.Initialize(Network, null);
    }

    public static bool IsInitialized()
    {
        Core.Record(Network, nameof(IsInitialized));
        return Core.IsInitialized(Network);
    }

    public static bool IsReady(string placementId)
    {
        var core = Core;
        core.Record(Network, nameof(IsReady), placementId);
        core.KnowUnit(Network, SimAdFormat.Rewarded, placementId);
        return core.IsReady(Network, SimAdFormat.Rewarded, placementId);
    }

    /// <summary>The placement's content: showable content when it is ready, else plain content with its state.</summary>
    public static OrvelPlacementContent GetPlacementContent(string placementId)
    {
        Core.Record(Network, nameof(GetPlacementContent), placementId);
        return Content(placementId);
    }

    private static OrvelPlacementContent Content(string placementId) =>
        Core.IsReady(Network, SimAdFormat.Rewarded, placementId)
            ? new OrvelShowAdPlacementContent(placementId, OrvelContentState.Ready)
            : new OrvelPlacementContent(placementId, OrvelContentState.Waiting);

    /// <summary>The network's banner.</summary>
    public static class Banner
    {
        private static string? s_loaded;

        static Banner() => GameLoop.Resetting += () => s_loaded = null;

        public static bool isLoaded
        {
            get
            {
                Core.Record(Network, "Banner.isLoaded");
                return s_loaded is not null;
            }
        }

        public static void Load(string placementId, OrvelBannerLoadOptions options)
        {
            Core.Record(Network, "Banner.Load", placementId);
            Core.LoadBanner(Network, placementId, (ok, error) =>
            {
                if (ok)
                {
                    s_loaded = placementId;
                    options.loadCallback?.Invoke();
                }
                else options.errorCallback?.Invoke(error ?? "");
            });
        }

        public static void SetPosition(OrvelBannerPosition position) => Core.Record(Network, "Banner.SetPosition", position);

        public static void Show(string placementId, OrvelBannerOptions options)
        {
            Core.Record(Network, "Banner.Show", placementId);
            Core.ShowBanner(Network, placementId, new BannerCallbacks
            {
                Shown = options.showCallback,
                Clicked = options.clickCallback,
                Hidden = options.hideCallback,
            });
        }

        public static void Hide(bool destroy)
        {
            Core.Record(Network, "Banner.Hide", destroy);
            if (s_loaded is { } unit) Core.HideBanner(Network, unit);
            if (destroy) s_loaded = null;
        }
    }
}
