/*
 * Passes the game's native-ad calls on to one replaceable back end. InitializeBuilder creates a
 * builder from a type and takes the back end from it; VrelNativeAdHelper then forwards to that
 * static reference. It has to run before the other calls, because calls made with no back end are
 * dropped, not queued, and that includes setting handlers. A game-loop reset clears the singleton,
 * the builder and the back end together, so the builder must be installed again. The style lists
 * at the end are separate from this path.
 */
using Simmer.Engine;

namespace Simmer.Ads;

/// <summary>
/// All equals Icon and Cover combined (1 | 2 = 3), so the values can be tested as bits; a new
/// option would need the next free bit, 4.
/// </summary>
public enum VrelOrvelNativeAdsLoadImageOption
{
    None = 0,
    Icon = 1,
    Cover = 2,
    All = 3,
}

/// <summary>
/// The member count is not a platform but the number of those before it, so it must stay last and
/// grow when one is added.
/// </summary>
public enum VrelOrvelNativeAdsPlatform
{
    fb_an = 0,
    admob = 1,
    count = 2,
}

/// <summary>
/// Numbering starts at 1, so a default value of 0 matches no named type.
/// </summary>
public enum VrelNativeAdsType
{
    So = 1,
    Banner = 2,
    StandardBanner = 3,
    BigWin = 4,
    CardAds = 5,
}

/// <summary>
/// The constructor arguments become mutable fields. The id list is kept by reference, so later
/// changes to the caller's list show here.
/// </summary>
public sealed class VrelOrvelNativeAdsPlacementModel(string? placementKey, List<string>? placementIdsArray, VrelOrvelNativeAdsLoadImageOption imageOption,
    VrelOrvelNativeAdsPlatform platform)
{
    public string? placementKey = placementKey;
    public List<string>? placementIdsArray = placementIdsArray;
    public VrelOrvelNativeAdsLoadImageOption imageOption = imageOption;
    public VrelOrvelNativeAdsPlatform platform = platform;
}

/// <summary>
/// Holds the same five values the delegates below pass, though its strings may be null while theirs
/// are declared non-null.
/// </summary>
public sealed class NativeAdPresentationInfo
{
    public int type;
    public string? platform;
    public string? place;
    public string? placementKey;
    public string? placementId;
}

public delegate void NativeAdsDidRegester(int type, string platform, string place, string placementKey, string placementId);
public delegate void NativeAdsDidClick(int type, string platform, string place, string placementKey, string placementId);
public delegate void NativeAdsDidClose(int type, string platform, string place, string placementKey, string placementId);

/// <summary>A native-ads back end: card, big-win, banner and "so" ads drawn by the game's own views.</summary>
public interface IVrelNativeAdsManager
{
    void StartNativeAds(List<VrelOrvelNativeAdsPlacementModel>? placementModels);
    bool ShowBannerAdAtPlace(string? place);
    void DismissBannerAdAtPlace(string? place);
    void ShowStandardBannerAds(string? place);
    void DismissStandardBannerAds(string? place);
    void ShowSoAds(string? place);
    bool ShowBigWinAds(int reward, string? place, string? adStyle, string? chestStyle);
    bool ShowCardAd(string? style, string? place);
    void SetNativeAdsDidRegesterHandler(NativeAdsDidRegester? handler);
    void SetNativeAdsDidClickHandler(NativeAdsDidClick? handler);
    void SetNativeAdsDidCloseHandler(NativeAdsDidClose? handler);
}

/// <summary>
/// Lets the back end be chosen by type alone: InitializeBuilder needs a parameterless constructor
/// on the builder, not on the back end.
/// </summary>
public interface IVrelNativeAdsManagerBuilder
{
    IVrelNativeAdsManager NativeAdManager();
}

/// <summary>
/// Forwards every call to the native-ads back end a builder type installed; with none installed the
/// calls do nothing and the questions answer false.
/// </summary>
public sealed class VrelNativeAdHelper : VrelOrvelAdsHelper.Singleton<VrelNativeAdHelper>
{
    /// <summary>
    /// Static, so the back end outlives any one helper instance; it can be installed before the
    /// singleton is first used.
    /// </summary>
    private static IVrelNativeAdsManager? internalManager;
    private static IVrelNativeAdsManagerBuilder? builder;

    /// <summary>
    /// Runs once, before the type's first use, so the handler is subscribed a single time. Clearing
    /// all three keeps a back end of the previous run from receiving calls in the next.
    /// </summary>
    static VrelNativeAdHelper() => GameLoop.Resetting += () =>
    {
        Foundation.SingletonSlot<VrelNativeAdHelper>.Reset();
        internalManager = null;
        builder = null;
    };

    /// <summary>
    /// Makes the type with its parameterless constructor; a builder installs its back end. Any other type
    /// (or one that cannot be made) forgets the builder and keeps the installed back end.
    /// </summary>
    public static void InitializeBuilder(Type? builderType)
    {
        object? made = null;
        try
        {
            if (builderType is not null) made = Activator.CreateInstance(builderType);
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException or ArgumentException or NotSupportedException
            or System.Reflection.TargetInvocationException or TypeLoadException)
        {
            // An exception thrown by the builder's own constructor arrives wrapped in
            // TargetInvocationException, so the message logged is the wrapper's. After the
            // warning, made is still null and the code goes on as for a type that is no builder.
            Log.Warning($"VrelNativeAdHelper: {builderType} cannot be made: {e.Message}");
        }
        builder = made as IVrelNativeAdsManagerBuilder;
        // Outside the try block, so an exception from NativeAdManager reaches the caller. A new
        // back end replaces the old one without a call to it, and handlers set on the old one are
        // not carried over.
        if (builder is not null) internalManager = builder.NativeAdManager();
    }

    public void StartNativeAds(List<VrelOrvelNativeAdsPlacementModel>? placementModels) => internalManager?.StartNativeAds(placementModels);
    public void ShowSoAd(string? place) => internalManager?.ShowSoAds(place);
    /// <summary>
    /// False covers both a back end that declined and no back end at all; the caller cannot tell
    /// them apart.
    /// </summary>
    public bool ShowBannerAd(string? place) => internalManager?.ShowBannerAdAtPlace(place) ?? false;
    public void DismissBannerAd(string? place) => internalManager?.DismissBannerAdAtPlace(place);
    public void ShowStandardBannerAds(string? place) => internalManager?.ShowStandardBannerAds(place);
    public void DismissStandardBannerAds(string? place) => internalManager?.DismissStandardBannerAds(place);
    public bool ShowBigWinAds(int reward, string? place, string? adStyle, string? chestStyle) => internalManager?.ShowBigWinAds(reward, place, adStyle, chestStyle) ?? false;
    public bool ShowCardAd(string? style, string? place) => internalManager?.ShowCardAd(style, place) ?? false;
    /// <summary>
    /// The handler is handed straight to the back end and not remembered here, so it must be set
    /// again after another back end is installed.
    /// </summary>
    public void SetNativeAdsDidRegesterHandler(NativeAdsDidRegester? handler) => internalManager?.SetNativeAdsDidRegesterHandler(handler);
    public void SetNativeAdsDidClickHandler(NativeAdsDidClick? handler) => internalManager?.SetNativeAdsDidClickHandler(handler);
    public void SetNativeAdsDidCloseHandler(NativeAdsDidClose? handler) => internalManager?.SetNativeAdsDidCloseHandler(handler);
}

/// <summary>Native card and big-win styles.</summary>
public static class VrelNativeAdStyle
{
    /// <summary>
    /// readonly fixes the reference only; the list's contents can still be changed, and
    /// isCardAdStyleValid would follow.
    /// </summary>
    public static readonly List<string> CardStyle =
    [
        "card", "card_flat", "card_crystal", "card_envelope", "card_colorborder", "card_coolblack", "card_mergedblack", "card_woody", "card_cube", "card_radio", "card_pad",
    ];

    public static readonly List<string> BigWinStyle =
    [
        "big_win_big", "big_win_huge", "big_win_newgame", "big_win_boy", "big_win_girl", "big_win_dog", "big_win_parrot", "big_win_cat", "big_win_flower",
        "big_win_envelope", "big_win_band", "big_win_fillbig", "big_win_fillhuge",
    ];

    /// <summary>
    /// The match is exact and case-sensitive: "card" passes, "Card" and null do not. ShowCardAd
    /// does not call this check and forwards its style as given.
    /// </summary>
    public static bool isCardAdStyleValid(string? style) => style is not null && CardStyle.Contains(style);
    public static bool isBigWinStyleValid(string? style) => style is not null && BigWinStyle.Contains(style);
}
