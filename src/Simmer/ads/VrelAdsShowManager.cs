/*
 * Turns a moment in a game's flow into one ad attempt. An entry point stores the completion, reads
 * the style at the place's position, moves that position on and branches to a video, an
 * interstitial, a card ad or a failed completion. Videos and interstitials then wait on a
 * ShowRequest fed by the mediation's events, while card ads answer through the native helper's
 * handlers. The pending callbacks and the current request are single fields shared by the places,
 * so a new attempt overwrites the completion and ends the request before it. Remote configuration
 * is applied lazily, when a style is first read, and again on reload.
 */
using System.Globalization;
using Simmer.Engine;
using Simmer.Reward;
using Simmer.Tracking;

namespace Simmer.Ads;

/// <summary>Places of a game's flow and the ad styles their display orders name.</summary>
public static class VrelAdDisplayDefine
{
    /// <summary>
    /// Place strings are also the keys of the saved orders and positions, so changing one cuts the
    /// place off from what was stored under the old string.
    /// </summary>
    public const string VrelAdPlaceAfterReward = "after_reward";
    public const string VrelAdPlaceOpenChest = "open_chest";
    public const string VrelAdPlaceIdleBonus = "idle_bonus_display";
    public const string VrelAdPlaceBigWin = "big_win";
    public const string VrelAdPlaceFillBigWin = "fill_big_win";
    /// <summary>
    /// The four stage values must keep the form "stage_period_" plus a number from 1, because
    /// adPlaceForStage builds the string instead of using these constants.
    /// </summary>
    public const string VrelAdPlaceStagePeriod1Passed = "stage_period_1";
    public const string VrelAdPlaceStagePeriod2Passed = "stage_period_2";
    public const string VrelAdPlaceStagePeriod3Passed = "stage_period_3";
    public const string VrelAdPlaceStagePeriod4Passed = "stage_period_4";
    public const string VrelAdPlaceClearDailyPuzzle = "clear_daily_puzzle";
    public const string VrelAdPlaceAfterGameOver = "after_game_over";
    public const string VrelAdPlaceAfterUpgrade = "after_upgrade";
    /// <summary>
    /// Styles are matched exactly, case included, against the comma-separated entries of a display
    /// order.
    /// </summary>
    public const string VrelAdStyleInterstitial = "interstitial_third_party";
    public const string VrelAdStyleVideo = "video";
    public const string VrelAdStyleCards = "card";
}

/// <summary>One attempt: the style taken, the place of the flow and the caller's name for its spot.</summary>
public sealed class VrelAdDisplayInfo(string? adStyle, string? adPlace, string? showPlace)
{
    public string? adStyle = adStyle;
    public string? adPlace = adPlace;
    /// <summary>
    /// Null becomes "" for videos and interstitials; a card ad gets it unchanged.
    /// </summary>
    public string? showPlace = showPlace;
}

/// <summary>
/// Answers before anything plays. Videos and interstitials fill it from their readiness check and
/// leave errorMsg null even when not ready; errorMsg is set when the style matches no format.
/// </summary>
public sealed class AdTryPlayInfo
{
    public bool isAdReady;
    public string? errorMsg;
    public string? adType;
}

/// <summary>
/// The two flags tell three outcomes apart: both false when nothing could be shown, isAdReady alone
/// when a ready ad failed to start, both true when the show ended normally.
/// </summary>
public sealed class AdCompletionInfo
{
    public bool isAdReady;
    public bool showSuccess;
    public string? errorMsg;
    public string? adType;
    /// <summary>
    /// Platform and placement stay null when the attempt ended before a network reported on it.
    /// </summary>
    public string? adPlatform;
    public string? placementId;
    /// <summary>
    /// True only for a finished video whose report carried a reward; interstitials and cards leave
    /// it false.
    /// </summary>
    public bool hasReward;
}

public delegate void OnAdTryPlay(AdTryPlayInfo tryPlayInfo);
public delegate void OnAdCompletion(AdCompletionInfo completionInfo);

/// <summary>
/// Decides what ad a place of a game's flow shows: each attempt takes the next style of the place's
/// display order from the remote configuration (video, interstitial or a native card) and reports
/// through two one-shot callbacks. Orders and positions persist in the preference store.
/// Each video or interstitial attempt listens to the mediation's reports of its own show only while it
/// is the current attempt, and leaves the format facades' handlers to their other users.
/// </summary>
public sealed class VrelAdsShowManager : VrelOrvelAdsHelper.Singleton<VrelAdsShowManager>
{
    /// <summary>
    /// These report a format in adType and are not style strings: the style
    /// "interstitial_third_party" is reported as "interstitial".
    /// </summary>
    public static readonly string AdTypeVideo = "video";
    public static readonly string AdTypeInterstitial = "interstitial";
    public static readonly string AdTypeNativeAds = "native_ads";
    /// <summary>
    /// nameof makes the constant's own name the storage key, so renaming the constant abandons what
    /// players have saved.
    /// </summary>
    public const string kOrvelLocalSavedAdDisplayOrdersKey = nameof(kOrvelLocalSavedAdDisplayOrdersKey);
    public const string kOrvelLocalSavedNextAdIndexInfoKey = nameof(kOrvelLocalSavedNextAdIndexInfoKey);

    // The places a configuration sets, in the order it is applied.
    private static readonly string[] s_configuredPlaces =
    [
        VrelAdDisplayDefine.VrelAdPlaceIdleBonus, VrelAdDisplayDefine.VrelAdPlaceAfterReward, VrelAdDisplayDefine.VrelAdPlaceBigWin,
        VrelAdDisplayDefine.VrelAdPlaceFillBigWin, VrelAdDisplayDefine.VrelAdPlaceStagePeriod1Passed, VrelAdDisplayDefine.VrelAdPlaceStagePeriod2Passed,
        VrelAdDisplayDefine.VrelAdPlaceStagePeriod3Passed, VrelAdDisplayDefine.VrelAdPlaceStagePeriod4Passed, VrelAdDisplayDefine.VrelAdPlaceClearDailyPuzzle,
        VrelAdDisplayDefine.VrelAdPlaceAfterUpgrade, VrelAdDisplayDefine.VrelAdPlaceAfterGameOver,
    ];

    private Dictionary<string, List<string>> adDisplayOrders = new();
    /// <summary>
    /// Index into the place's list in adDisplayOrders; a place without an entry counts as position
    /// 0.
    /// </summary>
    private Dictionary<string, int> nextAdIndexInfo = new();
    /// <summary>
    /// Cleared before it is called, so it runs at most once; a new attempt overwrites one still
    /// waiting.
    /// </summary>
    private OnAdCompletion? currentAdCompletion;
    private OnAdTryPlay? adTryPlayHandler;
    /// <summary>
    /// Must be set before a ShowRequest is created, since its constructor takes the spot name from
    /// here.
    /// </summary>
    private VrelAdDisplayInfo? currentDisplayInfo;
    /// <summary>
    /// Doubles as the "already applied" mark: while it is null, the next style lookup tries to
    /// fetch and apply the remote configuration.
    /// </summary>
    private VrelAdDisplayConfig? displayConfig;
    /// <summary>
    /// Set only while a video or interstitial show is awaited; reports reaching any other request
    /// are ignored.
    /// </summary>
    private ShowRequest? currentRequest;

    /// <summary>
    /// A static constructor runs once per process, so the reset hook is attached once however often
    /// the manager is recreated.
    /// </summary>
    static VrelAdsShowManager() => GameLoop.Resetting += Foundation.SingletonSlot<VrelAdsShowManager>.Reset;

    public VrelAdsShowManager() => LoadDisplayInfo();

    /// <summary>The display order of a place, or null when the place has none.</summary>
    public IReadOnlyList<string>? DisplayOrderAt(string place) => adDisplayOrders.GetValueOrDefault(place);

    /// <summary>The position of the style for the place's next attempt, or null.</summary>
    public int? PositionAt(string place) => nextAdIndexInfo.TryGetValue(place, out var p) ? p : null;

    /// <summary>
    /// This and the next four entry points differ only in the place. A null completion is accepted,
    /// and it also discards one still pending from an earlier attempt.
    /// </summary>
    public void ShowAdAfterReward(string? showPlace, OnAdCompletion? completion) => Attempt(VrelAdDisplayDefine.VrelAdPlaceAfterReward, showPlace, completion);
    public void ShowAdAfterGameOver(string? showPlace, OnAdCompletion? completion) => Attempt(VrelAdDisplayDefine.VrelAdPlaceAfterGameOver, showPlace, completion);
    public void ShowAdAfterUpgrade(string? showPlace, OnAdCompletion? completion) => Attempt(VrelAdDisplayDefine.VrelAdPlaceAfterUpgrade, showPlace, completion);
    public void ShowAdAfterClearDailyPuzzle(string? showPlace, OnAdCompletion? completion) => Attempt(VrelAdDisplayDefine.VrelAdPlaceClearDailyPuzzle, showPlace, completion);
    public void ShowAdWhenCollectBonus(string? showPlace, OnAdCompletion? completion) => Attempt(VrelAdDisplayDefine.VrelAdPlaceIdleBonus, showPlace, completion);

    public void ShowAdAfterFinishStage(string? showPlace, int stage, OnAdCompletion? completion)
    {
        currentAdCompletion = completion;
        var place = adPlaceForStage(stage);
        // Read before handleAdDisplay, which moves the position on; the other order would skip a
        // style.
        var style = NextAdStyleAtPlace(place);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ad show manager will show ad at stage {0}, use ad place {1}", stage, place));
        handleAdDisplay(new VrelAdDisplayInfo(style, place, showPlace));
    }

    public void ShowAdAfterFinishStage(string? showPlace, int stage, OnAdTryPlay? tryPlayHandler, OnAdCompletion? completion)
    {
        // Stored first because the readiness answer is given inside the call below; set
        // afterwards, the handler would miss its own attempt.
        adTryPlayHandler = tryPlayHandler;
        ShowAdAfterFinishStage(showPlace, stage, completion);
    }

    /// <summary>A native big-win ad at "big_win"; false when the style is no big-win style or nothing showed.</summary>
    public bool ShowBigWinAd(int reward, string? showPlace, string? chestStyle)
    {
        var style = NextAdStyleAtPlace(VrelAdDisplayDefine.VrelAdPlaceBigWin);
        // The turn is used up before the style is checked, so an unsuitable style or a failed show
        // cannot hold the place at the same entry. The result goes back only as the return value;
        // no callback field is touched.
        DidTryToShowAdAtPlace(VrelAdDisplayDefine.VrelAdPlaceBigWin);
        return VrelNativeAdStyle.isBigWinStyleValid(style) && VrelNativeAdHelper.Instance.ShowBigWinAds(reward, showPlace, style, chestStyle);
    }

    public bool ShowFillingGameBigWinAd(int reward, string? showPlace, string? chestStyle)
    {
        // Works like ShowBigWinAd but on its own order and position, so the two places rotate
        // independently.
        var style = NextAdStyleAtPlace(VrelAdDisplayDefine.VrelAdPlaceFillBigWin);
        DidTryToShowAdAtPlace(VrelAdDisplayDefine.VrelAdPlaceFillBigWin);
        Log.Info("ad show manager should show filling big win " + style);
        if (!VrelNativeAdStyle.isBigWinStyleValid(style)) return false;
        Log.Info("ad show manager will show filling big win " + style);
        return VrelNativeAdHelper.Instance.ShowBigWinAds(reward, showPlace, style, chestStyle);
    }

    /// <summary>The style of the place's next attempt; "" when the place has no list or its position is outside it.</summary>
    public string NextAdStyleAtPlace(string? place)
    {
        // Comes before the lookups because applying a configuration can replace the place's list
        // and set its position back to 0.
        checkDisplayConfig();
        if (place is null || !adDisplayOrders.TryGetValue(place, out var order)) return "";
        var position = nextAdIndexInfo.GetValueOrDefault(place);
        // Orders and positions are stored under separate keys, so a saved position may not fit its
        // list. With 3 styles and position 7 this gives "", and the following
        // DidTryToShowAdAtPlace computes 8 and wraps to 0, which repairs it.
        return position >= 0 && position < order.Count ? order[position] : "";
    }

    /// <summary>Moves the place's position on, back to 0 once it reaches the end of the list, and saves it.</summary>
    public void DidTryToShowAdAtPlace(string? place)
    {
        if (place is null || !adDisplayOrders.TryGetValue(place, out var order)) return;
        var next = nextAdIndexInfo.GetValueOrDefault(place) + 1;
        // With 3 styles the position runs 0, 1, 2, 0. The negative test covers a damaged saved
        // value: -5 becomes -4 and is set to 0.
        nextAdIndexInfo[place] = next >= order.Count || next < 0 ? 0 : next;
        // Saved at each attempt, so the rotation continues after a restart. The orders are not
        // written here, as they change only when a configuration is applied.
        PreferenceStore.SetString(kOrvelLocalSavedNextAdIndexInfoKey, JsonUtility.ToJson(nextAdIndexInfo));
        PreferenceStore.Save();
    }

    /// <summary>Applies a place's configuration: a disabled place leaves; a changed order replaces the list from position 0.</summary>
    public void ReconfigAdDisplay(string? place, VrelAdDisplayPlaceConfig? remoteConfig)
    {
        // Without a display_order the place keeps its saved order and position, whatever enable
        // says. Nothing is saved in this method; populateDisplayConfig writes both maps after the
        // last place.
        if (place is null || remoteConfig?.display_order is not { } order) return;
        if (!remoteConfig.enable)
        {
            // Later lookups for the place give "" and its position no longer moves. If it is
            // enabled again, it starts from position 0.
            adDisplayOrders.Remove(place);
            nextAdIndexInfo.Remove(place);
            return;
        }
        // An unchanged order keeps its position; otherwise each launch that applies the same
        // configuration would restart the rotation at the first style.
        if (adDisplayOrders.TryGetValue(place, out var list) && string.Join(",", list) == order) return;
        // Entries are not trimmed: "video, card" gives "video" and " card" with its leading space.
        // An empty order gives a list with one empty style.
        adDisplayOrders[place] = order.Split(',').ToList();
        nextAdIndexInfo[place] = 0;
    }

    /// <summary>Reads the saved orders and positions (a missing or unreadable entry gives none) and follows configuration reloads.</summary>
    public void LoadDisplayInfo()
    {
        adDisplayOrders = Read<Dictionary<string, List<string>>>(kOrvelLocalSavedAdDisplayOrdersKey);
        nextAdIndexInfo = Read<Dictionary<string, int>>(kOrvelLocalSavedNextAdIndexInfoKey);
        // A damaged entry may hold a place without a list.
        foreach (var place in adDisplayOrders.Where(p => p.Value is null).Select(p => p.Key).ToList()) adDisplayOrders.Remove(place);
        Log.Info("VrelAdsShowManager Local Display Info :: adDisplayOrders  " + JsonUtility.ToJson(adDisplayOrders));
        Log.Info("VrelAdsShowManager Local Display Info :: nextAdIndexInfo  " + JsonUtility.ToJson(nextAdIndexInfo));
        // Subscribed after both maps are read, so a reload works on the loaded state and not on
        // empty maps.
        VrelConfigCache.Instance.AddConfigReLoadedObserver(remoteConfigDidReload);
    }

    private static T Read<T>(string key) where T : new()
    {
        var json = PreferenceStore.GetString(key, "");
        // The default "" stands for a missing entry, the normal case on a first run, so no warning
        // is logged.
        if (json.Length == 0) return new T();
        // The null test matters because the JSON text null can be read without error and still
        // give no object.
        if (JsonUtility.TryFromJson<T>(json, out var value) && value is not null) return value;
        // The unreadable text stays in the store until the next save under this key overwrites it.
        Log.Warning($"VrelAdsShowManager: the saved {key} does not read; it starts empty");
        return new T();
    }

    /// <summary>
    /// Returns whether a configuration has been applied. Until one arrives the result is false, and
    /// lookups go on using the saved orders.
    /// </summary>
    private bool checkDisplayConfig()
    {
        if (displayConfig is not null) return true;
        if (VrelConfigCache.Instance.RemoteConfig?.ads_display_config is { } config)
        {
            // Assigned before the call because populateDisplayConfig reads the field.
            displayConfig = config;
            populateDisplayConfig();
        }
        return displayConfig is not null;
    }

    private void populateDisplayConfig()
    {
        var c = displayConfig!;
        // Runs parallel to s_configuredPlaces, 11 entries in the same order, and is matched by
        // index alone. A new place must go into both arrays at the same position, or orders end up
        // at the wrong places.
        VrelAdDisplayPlaceConfig?[] places =
        [
            c.idle_bonus_display, c.after_reward, c.big_win, c.fill_big_win, c.stage_period_1, c.stage_period_2, c.stage_period_3, c.stage_period_4,
            c.clear_daily_puzzle, c.after_upgrade, c.after_game_over,
        ];
        // A place missing from the configuration is null here, and ReconfigAdDisplay leaves it as
        // it was.
        for (var i = 0; i < places.Length; i++) ReconfigAdDisplay(s_configuredPlaces[i], places[i]);
        var orders = JsonUtility.ToJson(adDisplayOrders);
        var positions = JsonUtility.ToJson(nextAdIndexInfo);
        // Orders and positions are written together before one Save, since a new order also resets
        // its position.
        PreferenceStore.SetString(kOrvelLocalSavedAdDisplayOrdersKey, orders);
        PreferenceStore.SetString(kOrvelLocalSavedNextAdIndexInfoKey, positions);
        PreferenceStore.Save();
        Log.Info("VrelAdsShowManager Display Info After Config:: adDisplayOrders  " + orders);
        Log.Info("VrelAdsShowManager Display Info After Config :: nextAdIndexInfo  " + positions);
    }

    // The place of the first stage range (low-high) holding the stage; stage_period_1 without one. Items that do not read are skipped.
    private string adPlaceForStage(int stage)
    {
        if (checkDisplayConfig() && displayConfig!.stage_periods is { } periods)
        {
            var items = periods.Split(',');
            // The place number comes from the item's index, so an unreadable item still takes up
            // its number. With "1-10,x,21-30", stage 25 gives stage_period_3, while stage 15 fits
            // no range and falls back to stage_period_1. Both bounds are inclusive, and the first
            // of overlapping ranges wins.
            for (var i = 0; i < items.Length; i++)
            {
                // A negative bound adds a dash and so a third part, which makes the item be
                // skipped.
                var bounds = items[i].Split('-');
                if (bounds.Length == 2 && int.TryParse(bounds[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var low)
                    && int.TryParse(bounds[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var high) && low <= stage && stage <= high)
                    return "stage_period_" + (i + 1).ToString(CultureInfo.InvariantCulture);
            }
        }
        return VrelAdDisplayDefine.VrelAdPlaceStagePeriod1Passed;
    }

    private void Attempt(string place, string? showPlace, OnAdCompletion? completion)
    {
        // Stored before the attempt starts, because an ad that is not ready completes inside the
        // call below.
        currentAdCompletion = completion;
        handleAdDisplay(new VrelAdDisplayInfo(NextAdStyleAtPlace(place), place, showPlace));
    }

    private void handleAdDisplay(VrelAdDisplayInfo info)
    {
        // Moved on before anything is shown, so a failed attempt also uses its turn and a callback
        // that starts another attempt at this place gets the next style.
        DidTryToShowAdAtPlace(info.adPlace);
        currentDisplayInfo = info;
        // Stops listening to the earlier show; its late reports would otherwise finish the
        // completion that now belongs to this attempt.
        currentRequest?.End();
        currentRequest = null;
        Log.Info("ad show manager will show ad type" + info.adStyle);
        if (info.adStyle == VrelAdDisplayDefine.VrelAdStyleVideo)
        {
            Log.Info("ad show manager will show video");
            showVideo(info);
        }
        else if (info.adStyle == VrelAdDisplayDefine.VrelAdStyleInterstitial)
        {
            Log.Info("ad show manager will show interstitial");
            showInterstitial(info);
        }
        else if (VrelNativeAdStyle.isCardAdStyleValid(info.adStyle))
        {
            Log.Info("ad show manager will show card ad");
            showCardAd(info);
        }
        else
        {
            Log.Info("ad show manager will show nothing");
            // Both callbacks are answered here, try-play first, so a caller is not left waiting
            // when the style is unknown or "".
            executeAdTryPlayHandler(new AdTryPlayInfo { isAdReady = false, errorMsg = "ad style is neither video or interstitial", adType = "unknown" });
            executeAdCompletion(new AdCompletionInfo { errorMsg = "ad style is not video neither interstitial", adType = "unknown" });
        }
    }

    private void showVideo(VrelAdDisplayInfo info)
    {
        var showPlace = info.showPlace ?? "";
        var video = VrelVideoAdHelper.Instance;
        var ready = video.IsVideoReady(showPlace, VrelMonetizationAdsPlacementKey.global, false);
        // Runs before the play request, so the caller learns whether an ad is coming while the
        // game is still in front.
        executeAdTryPlayHandler(new AdTryPlayInfo { isAdReady = ready, adType = AdTypeVideo });
        if (!ready)
        {
            executeAdCompletion(new AdCompletionInfo { errorMsg = "video is not ready", adType = AdTypeVideo });
            EventLogger.Instance.LogVideoStatus(showPlace, false);
            return;
        }
        EventLogger.Instance.LogVideoStatus(showPlace, true);
        // Created and assigned before PlayVideo so that reports raised during that call are heard.
        // From here on the completion depends on those reports, not on a return value.
        currentRequest = new ShowRequest(this, VrelMonetizationAdsFormat.video);
        video.PlayVideo(showPlace, VrelMonetizationAdsPlacementKey.global);
    }

    /// <summary>
    /// Follows the same steps as showVideo: readiness answer, early completion when not ready, then
    /// a listening request before the show.
    /// </summary>
    private void showInterstitial(VrelAdDisplayInfo info)
    {
        var showPlace = info.showPlace ?? "";
        var interstitial = VrelInterstitialHelper.Instance;
        var ready = interstitial.IsInterstitialReady(showPlace, VrelMonetizationAdsPlacementKey.global, false);
        executeAdTryPlayHandler(new AdTryPlayInfo { isAdReady = ready, adType = AdTypeInterstitial });
        if (!ready)
        {
            executeAdCompletion(new AdCompletionInfo { errorMsg = "interstitial is not ready", adType = AdTypeInterstitial });
            EventLogger.Instance.LogInterstitialStatus(showPlace, false);
            return;
        }
        EventLogger.Instance.LogInterstitialStatus(showPlace, true);
        currentRequest = new ShowRequest(this, VrelMonetizationAdsFormat.interstitials);
        interstitial.ShowInterstitial(showPlace, VrelMonetizationAdsPlacementKey.global);
    }

    private void showCardAd(VrelAdDisplayInfo info)
    {
        var native = VrelNativeAdHelper.Instance;
        const int cards = (int)VrelNativeAdsType.CardAds;
        // The three handlers are installed before ShowCardAd so that they are in place when the
        // card appears. No ShowRequest is made, as card ads do not report through the mediation
        // events here.
        native.SetNativeAdsDidRegesterHandler((type, platform, place, key, id) =>
        {
            if (type == cards) EventLogger.Instance.LogRegisterNativeAd(platform, place, key, id);
        });
        native.SetNativeAdsDidClickHandler((type, platform, place, key, id) =>
        {
            if (type == cards) EventLogger.Instance.LogClickNativeAd(platform, place, key, id);
        });
        native.SetNativeAdsDidCloseHandler((type, platform, place, key, id) =>
        {
            if (type == cards) EventLogger.Instance.LogCloseNativeAd(platform, place, key, id);
            executeAdCompletion(new AdCompletionInfo { isAdReady = true, showSuccess = true, adType = AdTypeNativeAds, adPlatform = platform, placementId = id });
        });
        // False means no card appeared and no close will follow, so the completion has to be given
        // at once.
        if (!native.ShowCardAd(info.adStyle, info.showPlace))
            executeAdCompletion(new AdCompletionInfo { adType = AdTypeNativeAds, errorMsg = "native ads is not ready" });
    }

    private void executeAdTryPlayHandler(AdTryPlayInfo info)
    {
        if (adTryPlayHandler is not { } handler) return;
        Log.Info("VrelAdShowManager will execute ad try play handler");
        // Cleared before the call, so a handler that registers a new one does not have it wiped on
        // return.
        adTryPlayHandler = null;
        handler(info);
    }

    private void executeAdCompletion(AdCompletionInfo info)
    {
        if (currentAdCompletion is not { } completion) return;
        Log.Info("VrelAdShowManager will execute ad completion");
        // Cleared first because a completion may start the next attempt, which stores its own
        // completion in this field; clearing afterwards would lose that one.
        currentAdCompletion = null;
        completion(info);
    }

    private void remoteConfigDidReload()
    {
        // If no configuration was applied yet, nothing needs replacing: the next style lookup
        // takes whatever is current by then.
        if (displayConfig is null) return;
        // Needed to get past the early return in checkDisplayConfig. If the reloaded configuration
        // has no ad display part, the field stays null and the present orders remain in use.
        displayConfig = null;
        checkDisplayConfig();
    }

    /// <summary>
    /// The mediation's reports of one video or interstitial show, heard from the play request until the
    /// show ends, failed to start, or a newer attempt took over.
    /// </summary>
    private sealed class ShowRequest
    {
        private readonly VrelAdsShowManager _owner;
        private readonly VrelMonetizationAdsFormat _format;
        /// <summary>
        /// Kept for the life of the request so that End unsubscribes from the very object the
        /// constructor subscribed to.
        /// </summary>
        private readonly VrelMonetizationAdsManager _mediation = VrelMonetizationAdsManager.Instance;
        /// <summary>
        /// A copy, so log records keep naming this show's spot after a newer attempt has changed
        /// currentDisplayInfo.
        /// </summary>
        private readonly string _showPlace;

        public ShowRequest(VrelAdsShowManager owner, VrelMonetizationAdsFormat format)
        {
            _owner = owner;
            _format = format;
            _showPlace = owner.currentDisplayInfo?.showPlace ?? "";
            _mediation.MonetizationAdsWillStartPlaying += WillPlay;
            _mediation.MonetizationAdsDidImpression += DidImpression;
            _mediation.MonetizationAdsDidClick += DidClick;
            _mediation.MonetizationAdsDidFinished += DidFinish;
        }

        private string AdType => _format == VrelMonetizationAdsFormat.video ? AdTypeVideo : AdTypeInterstitial;

        /// <summary>
        /// May be called repeatedly, since removing an absent handler does nothing. The reference
        /// test keeps an old request from clearing a newer one.
        /// </summary>
        public void End()
        {
            _mediation.MonetizationAdsWillStartPlaying -= WillPlay;
            _mediation.MonetizationAdsDidImpression -= DidImpression;
            _mediation.MonetizationAdsDidClick -= DidClick;
            _mediation.MonetizationAdsDidFinished -= DidFinish;
            if (ReferenceEquals(_owner.currentRequest, this)) _owner.currentRequest = null;
        }

        /// <summary>
        /// The events carry reports of several formats, hence the format test. The reference test
        /// is needed even after End: an event already being raised still calls handlers removed
        /// during that raise.
        /// </summary>
        private bool Mine(VrelMonetizationAdsFormat format) => format == _format && ReferenceEquals(_owner.currentRequest, this);

        private void WillPlay(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, VrelMonetizationAdsPlacementKey key, string id, string? error)
        {
            // A start without an error only means the show is under way, so the request keeps
            // listening for its finish.
            if (!Mine(format) || string.IsNullOrEmpty(error)) return;
            // Ended before the completion runs, because the completion may start a new attempt
            // with its own request.
            End();
            if (format == VrelMonetizationAdsFormat.interstitials) Log.Info("VrelAdShowManager interstital ad play failed " + error);
            _owner.executeAdCompletion(new AdCompletionInfo
            {
                isAdReady = true,
                errorMsg = error,
                adType = AdType,
                adPlatform = platform.ToString(),
                placementId = id,
            });
        }

        private void DidImpression(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, VrelMonetizationAdsPlacementKey key, string id)
        {
            if (!Mine(format)) return;
            if (format == VrelMonetizationAdsFormat.video) EventLogger.Instance.LogWatchVideo(platform.ToString(), id, _showPlace);
            else EventLogger.Instance.LogInterstitialDidImpression(_showPlace, key.ToString(), id, platform.ToString());
        }

        private void DidClick(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, VrelMonetizationAdsPlacementKey key, string id)
        {
            // Only interstitial clicks are recorded here; a click on a video is ignored.
            if (Mine(format) && format == VrelMonetizationAdsFormat.interstitials)
                EventLogger.Instance.LogDidClickInterstitial(_showPlace, key.ToString(), id, platform.ToString());
        }

        private void DidFinish(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, VrelMonetizationAdsPlacementKey key, string id, bool reward)
        {
            if (!Mine(format)) return;
            // Unsubscribing first means that a repeated finish report cannot complete the attempt
            // twice.
            End();
            var video = format == VrelMonetizationAdsFormat.video;
            if (!video) Log.Info("VrelAdShowManager interstital ad did dismiss");
            _owner.executeAdCompletion(new AdCompletionInfo
            {
                isAdReady = true,
                showSuccess = true,
                hasReward = video && reward,
                adType = AdType,
                adPlatform = platform.ToString(),
                placementId = id,
            });
            // Logged after the completion, which may already have begun another attempt; the
            // request's own _showPlace still names the right spot.
            if (!video) EventLogger.Instance.LogDidCloseInterstitial(_showPlace, key.ToString(), id, platform.ToString());
        }
    }
}

/// <summary>Holds an event-logging delegate for the display-order manager's events; nothing sets or calls it.</summary>
public sealed class Vrel3AdsShowEventHelper : VrelOrvelAdsHelper.Singleton<Vrel3AdsShowEventHelper>
{
    public delegate void LogNetworkEvent(string eventName, string parameter, string value);

    public LogNetworkEvent? logNetworkEvent;
}
