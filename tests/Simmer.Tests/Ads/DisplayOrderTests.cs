/*
 * Checks which ad style is shown at each place in the game and how the outcome is reported. A
 * remote configuration gives a place a comma-separated order; VrelAdsShowManager takes the style
 * at the place's current position, moves the position on and stores orders and positions in
 * PreferenceStore. Tests call Configure first, since that is what loads the orders, then make
 * attempts and compare the completion reports. Those that need real shows use the nested Shows
 * class, which loads one video and one interstitial, and native ads are answered by the nested
 * Backend.
 */
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Reward;
using Simmer.Sdk.Ads;
using Simmer.Tests.Tracking;
using Simmer.Tracking;
using static Simmer.Ads.VrelMonetizationAdsPlatform;

namespace Simmer.Tests.Ads;

public class DisplayOrderTests
{
    private static VrelAdDisplayPlaceConfig Place(string order, bool enable = true) => new() { enable = enable, display_order = order };

    /// <summary>
    /// Builds a fresh configuration each time, so a place the callback does not set is left at its
    /// default rather than carried over from an earlier call.
    /// </summary>
    private static void Configure(Action<VrelAdDisplayConfig> places)
    {
        var display = new VrelAdDisplayConfig();
        places(display);
        VrelConfigCache.Instance.ReloadConfig(new VrelRemoteConfig { ads_display_config = display });
    }

    // What each attempt reported: its ad type, or its error text when it did not show.
    private static string Report(AdCompletionInfo c) => c.showSuccess ? $"{c.adType} shown {c.adPlatform} {c.placementId} {c.hasReward}" : $"{c.adType}: {c.errorMsg}";

    /// <summary>
    /// With nothing loaded, each attempt fails and calls back before ShowAdAfterReward returns, so
    /// the list is complete without running the player.
    /// </summary>
    private static List<string> AfterReward(int attempts)
    {
        var reports = new List<string>();
        for (var i = 0; i < attempts; i++) VrelAdsShowManager.Instance.ShowAdAfterReward("shop", c => reports.Add(c.adType!));
        return reports;
    }

    /// <summary>
    /// An empty entry keeps its position, so "video,,card" gives video, unknown, native_ads and
    /// then video again. Names are case-sensitive, which makes "Video" unknown, and a big win style
    /// is unknown at this place. Any card style reports as native_ads. A failed or unknown attempt
    /// still moves the position on.
    /// </summary>
    [Theory]
    [InlineData("video,interstitial_third_party,video", 4, "video interstitial video video")]
    [InlineData("video,,card", 4, "video unknown native_ads video")]
    [InlineData("card_woody", 2, "native_ads native_ads")]
    [InlineData("big_win_big,Video,interstitial_third_party", 3, "unknown unknown interstitial")]
    [InlineData("", 2, "unknown unknown")]
    public void Each_attempt_takes_the_next_style_of_the_order_and_wraps_at_its_end(string order, int attempts, string types)
    {
        using var f = new AdsFixture();
        Configure(d => d.after_reward = Place(order));
        Assert.Equal(types.Split(' '), AfterReward(attempts));
    }

    [Fact]
    public void Positions_survive_a_restart_and_a_damaged_position_starts_over()
    {
        using var f = new AdsFixture();
        Configure(d => d.after_reward = Place("video,interstitial_third_party,card"));
        AfterReward(2);
        // Two attempts have used positions 0 and 1, so the stored value is the next one, 2, which
        // is "card".
        Assert.Equal("{\"after_reward\":2}", PreferenceStore.GetString(VrelAdsShowManager.kOrvelLocalSavedNextAdIndexInfoKey));
        Assert.Equal("{\"after_reward\":[\"video\",\"interstitial_third_party\",\"card\"]}", PreferenceStore.GetString(VrelAdsShowManager.kOrvelLocalSavedAdDisplayOrdersKey));

        // A new manager stands for a restart: it has nothing but the stored preferences to read
        // from.
        var restarted = new VrelAdsShowManager();
        Assert.Equal("card", restarted.NextAdStyleAtPlace("after_reward"));
        // Position 7 lies outside the three entries 0 to 2. The style is then empty, and the next
        // attempt brings the position back to 0 instead of 8.
        PreferenceStore.SetString(VrelAdsShowManager.kOrvelLocalSavedNextAdIndexInfoKey, "{\"after_reward\":7}");
        var damaged = new VrelAdsShowManager();
        Assert.Equal("", damaged.NextAdStyleAtPlace("after_reward"));
        damaged.DidTryToShowAdAtPlace("after_reward");
        Assert.Equal("video", damaged.NextAdStyleAtPlace("after_reward"));
        PreferenceStore.SetString(VrelAdsShowManager.kOrvelLocalSavedNextAdIndexInfoKey, "not json");
        // Text that cannot be parsed must not make the constructor throw. Either no position or
        // position 0 is accepted.
        Assert.Equal(0, new VrelAdsShowManager().PositionAt("after_reward") ?? 0);
    }

    [Fact]
    public void A_reloaded_configuration_keeps_an_unchanged_place_resets_a_changed_one_and_drops_a_disabled_one()
    {
        using var f = new AdsFixture();
        Configure(d =>
        {
            d.after_reward = Place("video,interstitial_third_party");
            d.after_upgrade = Place("video,card");
            d.after_game_over = Place("card,video");
        });
        var manager = VrelAdsShowManager.Instance;
        // One attempt at each place moves all three positions to 1, so a kept position can be told
        // from a reset one.
        manager.ShowAdAfterReward("a", null);
        manager.ShowAdAfterUpgrade("b", null);
        manager.ShowAdAfterGameOver("c", null);

        // The second load covers four cases: the same order, a changed order, a disabled place and
        // a new place.
        Configure(d =>
        {
            d.after_reward = Place("video,interstitial_third_party");
            d.after_upgrade = Place("card,video");
            d.after_game_over = Place("card,video", enable: false);
            d.idle_bonus_display = Place("video");
        });

        // The unchanged order keeps its position 1, and the changed one starts again at 0, because
        // an old position has no meaning in a new order.
        Assert.Equal((1, 0), (manager.PositionAt("after_reward"), manager.PositionAt("after_upgrade")));
        Assert.Equal(["card", "video"], manager.DisplayOrderAt("after_upgrade")!);
        Assert.Null(manager.DisplayOrderAt("after_game_over"));
        Assert.Equal("video", manager.NextAdStyleAtPlace("idle_bonus_display"));
        var reports = new List<string>();
        // A dropped place still answers its caller, with an unknown type and an error, so game
        // code waiting for the callback is not left hanging.
        manager.ShowAdAfterGameOver("c", c => reports.Add(Report(c)));
        Assert.Equal(["unknown: ad style is not video neither interstitial"], reports);
        // The new order is also written to storage, so a restart would compare against it.
        Assert.Contains("\"after_upgrade\":[\"card\",\"video\"]", PreferenceStore.GetString(VrelAdsShowManager.kOrvelLocalSavedAdDisplayOrdersKey));
    }

    /// <summary>
    /// Ranges include both ends, so 10 belongs to the first and 11 to the second. A stage outside
    /// them, such as 31, and missing periods both use stage_period_1. A malformed range keeps its
    /// number: in "x-y,5-9,1" stage 6 falls in the second range and so uses stage_period_2. Stage 9
    /// of the five-range text selects the fifth place, which has no order here, hence unknown.
    /// </summary>
    [Theory]
    [InlineData("1-10,11-30", 10, "video")]
    [InlineData("1-10,11-30", 11, "interstitial")]
    [InlineData("1-10,11-30", 31, "video")]
    [InlineData("x-y,5-9,1", 6, "interstitial")]
    [InlineData("1-2,3-4,5-6,7-8,9-10", 9, "unknown")]
    [InlineData(null, 50, "video")]
    public void A_stage_attempt_uses_the_place_of_the_first_range_holding_the_stage(string? periods, int stage, string type)
    {
        using var f = new AdsFixture();
        Configure(d =>
        {
            d.stage_periods = periods;
            d.stage_period_1 = Place("video");
            d.stage_period_2 = Place("interstitial_third_party");
        });
        var reports = new List<string>();
        VrelAdsShowManager.Instance.ShowAdAfterFinishStage("level", stage, c => reports.Add(c.adType!));
        Assert.Equal([type], reports);
    }

    [Fact]
    public void A_pending_try_play_callback_hears_the_next_video_attempt_once_and_a_new_attempt_replaces_the_completion()
    {
        using var f = new AdsFixture();
        Configure(d =>
        {
            d.stage_period_1 = Place("card,video");
            d.after_reward = Place("video");
        });
        var calls = new List<string>();
        var manager = VrelAdsShowManager.Instance;
        // The stage order starts with a card, which is no video attempt, so the try-play callback
        // is not called yet and stays pending.
        manager.ShowAdAfterFinishStage("level", 1, t => calls.Add($"try {t.adType} {t.isAdReady}"), c => calls.Add("stage " + Report(c)));
        manager.ShowAdAfterReward("shop", c => calls.Add("reward " + Report(c)));
        manager.ShowAdAfterReward("shop", c => calls.Add("again " + Report(c)));

        // The first reward attempt is a video and releases the pending callback, just before its
        // own completion. The second one no longer triggers it, and neither reaches the earlier
        // completion callbacks.
        Assert.Equal(["stage native_ads: native ads is not ready", "try video False", "reward video: video is not ready", "again video: video is not ready"], calls);
    }

    /// <summary>
    /// A fixture with one loaded admob video, one loaded vungle interstitial and a recorder for
    /// analytics events. Tests must dispose it, since the recorder sits in a shared list.
    /// </summary>
    private sealed class Shows : IDisposable
    {
        public readonly AdsFixture F = new();
        public readonly RecordingEventLogger Analytics = new();

        public Shows()
        {
            EventLogger.Instance.EventLoggers.Add(Analytics);
            // The adapters have to be in place before the helpers start, and 2 s then covers the
            // 1.5 s that init and load take.
            F.UseSimulatedAdapters(admob, vungle);
            VrelVideoAdHelper.Instance.StartWithConfigure(AdsFixture.Model((admob, "v1", 5)));
            VrelInterstitialHelper.Instance.StartWithConfigure(AdsFixture.Model((vungle, "i1", 5)));
            F.Player.RunForReal(2);
        }

        public void Dispose()
        {
            // Left in the shared logger list, the recorder would go on receiving events from later
            // tests.
            EventLogger.Instance.EventLoggers.Remove(Analytics);
            F.Dispose();
        }
    }

    [Fact]
    public void A_shown_video_and_interstitial_report_their_own_ends_and_leave_the_facades_handlers_alone()
    {
        using var s = new Shows();
        Configure(d => d.after_reward = Place("video,interstitial_third_party"));
        var facade = new List<string>();
        // Both handlers are set before the shows, to prove that the show manager reports through
        // its own path and does not replace handlers the game has set.
        VrelVideoAdHelper.Instance.SetVideoDidFinishHandler((p, _, id, reward) => facade.Add($"video facade {p} {id} {reward}"));
        VrelInterstitialHelper.Instance.SetInterstitialDidFinishHandler((p, _, id, _) => facade.Add($"interstitial facade {p} {id}"));
        var reports = new List<string>();
        var manager = VrelAdsShowManager.Instance;

        manager.ShowAdAfterReward("shop", c => reports.Add(Report(c)));
        // The ad lasts 10 s, so 12 s takes it past its close, and the interstitial can start
        // without another ad playing.
        s.F.Player.RunForReal(12);
        manager.ShowAdAfterReward("shop", c => reports.Add(Report(c)));
        s.F.Player.RunForReal(12);

        Assert.Equal(["video shown admob v1 True", "interstitial shown vungle i1 False"], reports);
        Assert.Equal(["video facade admob v1 True", "interstitial facade vungle i1"], facade);
        // The label joins place, network and placement id.
        Assert.Contains("event watch_video unknown-keyinfo shop_admob_v1", s.Analytics.Calls);
        // Just the start and the end of the event are compared; the part between them is left
        // open.
        Assert.Contains(s.Analytics.Calls, c => c.StartsWith("event interstitial_action", StringComparison.Ordinal) && c.EndsWith("close_shop_vungle", StringComparison.Ordinal));
    }

    [Fact]
    public void A_video_that_fails_to_start_reports_the_networks_error()
    {
        using var s = new Shows();
        Configure(d => d.after_reward = Place("video"));
        // The script has to be queued before the attempt, because the show uses it when it starts.
        s.F.Core.Script("admob").Show(ScriptedShow.Fail("player broken"));
        var reports = new List<string>();
        // The ready flag separates two failures: here an ad was ready but did not start, whereas a
        // missing ad reports false and "is not ready".
        VrelAdsShowManager.Instance.ShowAdAfterReward("shop", c => reports.Add($"{c.isAdReady} {c.showSuccess} {c.adPlatform} {c.errorMsg}"));
        s.F.Player.RunForReal(1);
        Assert.Equal(["True False admob player broken"], reports);
    }

    /// <summary>
    /// Stands in for a native ad back end, acting as both builder and manager. The helper receives
    /// a type and creates the object itself, so the test never holds an instance and reads the
    /// results from static members.
    /// </summary>
    private sealed class Backend : IVrelNativeAdsManager, IVrelNativeAdsManagerBuilder
    {
        /// <summary>
        /// Static and not cleared between tests, so a second test using this class would find the
        /// earlier entries.
        /// </summary>
        public static readonly List<string> Calls = new();
        public static NativeAdsDidRegester? Registered;
        public static NativeAdsDidClose? Closed;

        public IVrelNativeAdsManager NativeAdManager() => this;
        public void StartNativeAds(List<VrelOrvelNativeAdsPlacementModel>? placementModels) => Calls.Add("start " + placementModels?.Count);
        public bool ShowBannerAdAtPlace(string? place) => true;
        public void DismissBannerAdAtPlace(string? place) { }
        public void ShowStandardBannerAds(string? place) { }
        public void DismissStandardBannerAds(string? place) { }
        public void ShowSoAds(string? place) => Calls.Add("so " + place);
        /// <summary>
        /// A null chest style is written as nothing, which leaves the trailing space seen in the
        /// expected fill entry.
        /// </summary>
        public bool ShowBigWinAds(int reward, string? place, string? adStyle, string? chestStyle)
        {
            Calls.Add($"big win {reward} {place} {adStyle} {chestStyle}");
            return true;
        }

        public bool ShowCardAd(string? style, string? place)
        {
            Calls.Add($"card {style} {place}");
            return true;
        }

        /// <summary>
        /// Keeps the handler so that the test can play the back end's part and raise the event
        /// itself. The click handler is ignored because no test raises it.
        /// </summary>
        public void SetNativeAdsDidRegesterHandler(NativeAdsDidRegester? handler) => Registered = handler;
        public void SetNativeAdsDidClickHandler(NativeAdsDidClick? handler) { }
        public void SetNativeAdsDidCloseHandler(NativeAdsDidClose? handler) => Closed = handler;
    }

    [Fact]
    public void Native_ads_go_to_the_installed_back_end_and_answer_false_without_one()
    {
        using var s = new Shows();
        Configure(d =>
        {
            d.after_reward = Place("card_cube");
            d.big_win = Place("big_win_cat,card");
            d.fill_big_win = Place("big_win_fillhuge");
        });
        var manager = VrelAdsShowManager.Instance;
        var reports = new List<string>();
        // Returns false as no back end is installed, yet it uses up "big_win_cat" and moves the
        // place on to "card".
        Assert.False(manager.ShowBigWinAd(10, "chest", "gold"));
        manager.ShowAdAfterReward("shop", c => reports.Add(Report(c)));
        // The order has a single entry, so moving on wraps straight back to 0.
        Assert.Equal(0, manager.PositionAt("after_reward"));

        VrelNativeAdHelper.InitializeBuilder(typeof(Backend));
        // Neither string nor Uri implements the builder interface. The later calls still reach
        // Backend, so an unsuitable type leaves the installed one in place.
        VrelNativeAdHelper.InitializeBuilder(typeof(string));
        VrelNativeAdHelper.InitializeBuilder(typeof(Uri));
        // The position is now at "card", which is not a big win style, so the answer is false even
        // with a back end. The order then wraps, and the next call shows "big_win_cat".
        Assert.False(manager.ShowBigWinAd(10, "chest", "gold"));
        Assert.True(manager.ShowBigWinAd(10, "chest", "gold"));
        Assert.True(manager.ShowFillingGameBigWinAd(3, "fill", null));
        manager.ShowAdAfterReward("shop", c => reports.Add(Report(c)));
        // Raised by hand, as the back end would: the ad registers and then closes. The completion
        // report takes its network and id from these events.
        Backend.Registered!((int)VrelNativeAdsType.CardAds, "fb_an", "shop", "global", "n1");
        Backend.Closed!((int)VrelNativeAdsType.CardAds, "fb_an", "shop", "global", "n1");
        VrelNativeAdHelper.Instance.ShowSoAd("menu");

        Assert.Equal(["native_ads: native ads is not ready", "native_ads shown fb_an n1 False"], reports);
        // The two failed big win attempts left no entry, so they never reached the back end.
        Assert.Equal(["big win 10 chest big_win_cat gold", "big win 3 fill big_win_fillhuge ", "card card_cube shop", "so menu"], Backend.Calls);
        // Register and close each log two events, one labelled with the placement key "global" and
        // one with the placement id "n1".
        Assert.Equal(
            ["event native_ad_register unknown_keyinfo shop_global_fb_an", "event native_ad_register unknown_idinfo shop_n1_fb_an",
             "event native_ad_action unknown_keyinfo close_shop_global_fb_an", "event native_ad_action unknown_idinfo close_shop_n1_fb_an"],
            s.Analytics.Calls.Where(c => c.Contains("fb_an", StringComparison.Ordinal)));
    }
}
