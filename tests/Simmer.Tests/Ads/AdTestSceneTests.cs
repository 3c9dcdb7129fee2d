/*
 * Exercises the ad test scene in three layers: the saved switches for networks and formats, the
 * filter and converter that turn a test configuration into the model the ad layer takes, and the
 * scene itself. Switches decide which blocks and entries survive the filter; the converter then
 * makes one global placement list of "network#id#cap" strings. The nested Scene loads the real
 * scene on a fixture with steps of 0.1 seconds and presses its buttons by name. Its tests run the
 * player between presses, since configuring and loading take time.
 */
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Tests.Shared;
using static Simmer.Ads.VrelMonetizationAdsPlatform;

namespace Simmer.Tests.Ads;

public class AdTestSceneTests
{
    /// <summary>
    /// Looked up at each use instead of being stored, so a test gets the instance that exists at
    /// that moment.
    /// </summary>
    private static TestDemoDebugOptionManager Options => TestDemoDebugOptionManager.Instance;

    [Fact]
    public void The_switches_start_from_the_saved_lists_and_every_toggle_saves()
    {
        using var f = new AdsFixture();
        // The lists have to be saved before the manager is created, because it reads them when it
        // is constructed.
        PreferenceStore.SetString(TestDemoDebugOptionManager.PlatformsKey, "admob,fb_an");
        PreferenceStore.SetString(TestDemoDebugOptionManager.TypesKey, "VIDEO,banner,native_ad,2,");
        var options = new TestDemoDebugOptionManager();
        Assert.Equal(["admob", "fb_an"], options.availablePlatforms);
        // VIDEO is accepted despite its case, while native_ad, the bare number 2 and the empty
        // piece after the last comma are all skipped.
        Assert.Equal([VrelMonetizationAdsFormat.video, VrelMonetizationAdsFormat.banner], options.availableAdTypes);

        options.togglePlatform("admob");
        options.togglePlatform("");
        options.togglePlatform("vungle");
        options.toggleAdsFormat(VrelMonetizationAdsFormat.video);
        options.toggleAdsFormat(VrelMonetizationAdsFormat.interstitials);

        // From "admob,fb_an", toggling admob removes it, the empty name changes nothing and vungle
        // is added at the end. The stored strings are checked, so toggling must save without a
        // separate call.
        Assert.Equal(("fb_an,vungle", "banner,interstitials"), (PreferenceStore.GetString(TestDemoDebugOptionManager.PlatformsKey),
            PreferenceStore.GetString(TestDemoDebugOptionManager.TypesKey)));
        Assert.True(options.isPlatformAvailable("vungle"));
        Assert.False(options.isAdsFormatOn(VrelMonetizationAdsFormat.video));
    }

    /// <summary>
    /// Four networks have a block here, while the caller supplies the global entries; the negative
    /// list is a second list that must not turn into a placement of its own.
    /// </summary>
    private static VrelTestAnalysisAdsConfig Config(params string[] global) => new()
    {
        sdk_config = new VrelTestAnalysisPlatformSDKConfig
        {
            admob = new() { app_id = "a", max_concurrent_placement_number = 2 },
            facebook = new() { app_id = "f" },
            sen = new() { app_id = "s" },
            fyber = new() { app_id = "y" },
        },
        placement_config = new VrelTestAnalysisPlacementConfig { global = global.ToList(), negative = ["admob#n"] },
    };

    [Fact]
    public void A_network_that_is_off_loses_its_block_and_every_entry_containing_its_word()
    {
        using var f = new AdsFixture();
        Options.togglePlatform("admob");
        Options.togglePlatform("fyber");
        // The match is a plain search for the network's word anywhere in the entry.
        // "admob#sensor-unit" contains "sen" and the last entry contains "facebook", so both go
        // although admob itself is on.
        var config = Config("admob#a1", "facebook#f1", "admob#sensor-unit", "sen#s1", "fyber#y1", "admob#has-facebook-in-id");

        TestAds.filterVideoAdConfigBaseTestConfig(config);

        Assert.Equal(["admob#a1", "fyber#y1"], config.placement_config!.global!);
        var sdk = config.sdk_config!;
        Assert.Equal(("a", null, null, "y"), (sdk.admob?.app_id, sdk.facebook?.app_id, sdk.sen?.app_id, sdk.fyber?.app_id));
        // A configuration without network blocks or placements has to pass through without an
        // exception; nothing is checked afterwards.
        TestAds.filterVideoAdConfigBaseTestConfig(new VrelTestAnalysisAdsConfig());
    }

    [Fact]
    public void Entries_become_one_global_placement_list_and_entries_of_unknown_networks_are_dropped()
    {
        using var f = new AdsFixture();
        using var log = new LogCapture();
        // The entries cover a missing cap, a missing id, mixed case, a cap that is no number, and
        // names that are unknown, a bare number or the enum's own count.
        var config = Config("admob#abc", "facebook#f1#4", "bytedance#b1#2", "AdMob#z#2", "unknown#q#1", "admob", "count#c#1", "6#n#1", "sen#s1#two");
        config.management_config = new VrelTestAnalysisManagementConfig { cap_reset_interval = 90 };

        var model = VrelMonetizationAdsConfigConvert.ToInitializationModel(config);

        var entries = Assert.Single(model.placementModels!).placementIdModels!.Select(e => (e.platform, e.placementId, e.cap));
        // A cap that is missing or unreadable becomes 1, as for "admob#abc" and "sen#s1#two", and
        // a lone "admob" keeps its place with an empty id. "unknown", "count" and "6" are dropped,
        // and the rest keep their order.
        Assert.Equal([(admob, "abc", 1), (fb_an, "f1", 4), (bytedance_union, "b1", 2), (admob, "z", 2), (admob, "", 1), (sen, "s1", 1)], entries);
        Assert.Equal((90, "a", 2, "f", "s"), (model.management_config!.cap_reset_interval, model.SDKs!.admob!.app_id, model.SDKs.admob.max_concurrent_placement_number,
            model.SDKs.facebook!.app_id, model.SDKs.sen!.app_id));
        Assert.Null(VrelMonetizationAdsConfigConvert.ToInitializationModel(new VrelTestAnalysisAdsConfig()).management_config);
        Assert.Equal(4, log.Warnings.Count);
    }

    private sealed class Scene : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the fixture is ready when the
        /// scene is loaded.
        /// </summary>
        public readonly AdsFixture F = new(frameSeconds: 0.1f);

        public Scene()
        {
            AdTestScene.Load();
            // Two frames pass before a test looks for buttons or texts.
            F.Player.RunFrames(2);
        }

        public SceneObject Canvas => SceneObject.Find("AdTestCanvas")!;
        public TestAds Ads => Canvas.GetComponent<TestAds>()!;
        /// <summary>
        /// Invokes the click event directly, so the button's position, or anything lying over it,
        /// plays no part.
        /// </summary>
        public void Press(string button) => UiBind.Get<Button>(Canvas, button)!.OnClick.Invoke();
        public string Text(string name) => UiBind.Get<Text>(Canvas, name)!.Content;
        /// <summary>
        /// Searches by name through the whole scene, unlike Text, which looks under the canvas.
        /// </summary>
        public string State(string name) => SceneObject.Find(name)!.GetComponent<Text>()!.Content;
        public static VrelMonetizationAdsInitializationModel? Configured(VrelMonetizationAdsFormat format) =>
            VrelMonetizationAdsManager.Instance.GetMonetizationInitializationConfig(format);

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void With_nothing_switched_on_init_configures_nothing()
    {
        using var s = new Scene();
        s.Press("InitSDK");
        // Five seconds is well past the two-second delay that the next test measures, so a late
        // configuration would be caught.
        s.F.Player.RunFor(5);
        Assert.All(new[] { VrelMonetizationAdsFormat.video, VrelMonetizationAdsFormat.interstitials, VrelMonetizationAdsFormat.banner },
            format => Assert.Null(Scene.Configured(format)));
        Assert.Equal(("Platforms: ", "AdsFormat: "), (s.Text("PlatformStatus"), s.Text("TypeStatus")));
    }

    [Fact]
    public void The_scene_configures_the_formats_switched_on_two_seconds_after_init_and_shows_them()
    {
        using var s = new Scene();
        s.Press("Network_admob");
        // Pressed twice, so vungle ends up off again; its block and entries must be missing from
        // the result.
        s.Press("Network_vungle");
        s.Press("Network_vungle");
        s.Press("Network_orvel");
        s.Press("Format_video");
        s.Press("Format_interstitials");
        s.Press("Format_banner");
        Assert.Equal(("Platforms: admob,orvel", "AdsFormat: video,interstitials,banner"), (s.Text("PlatformStatus"), s.Text("TypeStatus")));
        Assert.Equal(OrvelAdsTestDemoOptions.On, UiBind.Get<Image>(s.Canvas, "Network_admob")!.Color);
        Assert.Equal(OrvelAdsTestDemoOptions.Off, UiBind.Get<Image>(s.Canvas, "Network_vungle")!.Color);

        s.Press("InitSDK");
        // 1.9 seconds is just short of the delay and the further 0.2 just past it, which pins the
        // configuration to about two seconds after the press.
        s.F.Player.RunFor(1.9);
        Assert.Null(Scene.Configured(VrelMonetizationAdsFormat.video));
        s.F.Player.RunFor(0.2);
        var video = Scene.Configured(VrelMonetizationAdsFormat.video)!;
        Assert.Equal(["admob#demo-admob-video-1", "orvel#rewardedVideo"],
            video.placementModels![0].placementIdModels!.Select(e => e.platform + "#" + e.placementId));
        Assert.Equal((100, (VrelMonetizationAdsInitializationSDK?)null), (video.internalEventPercentage, video.SDKs!.vungle));
        Assert.NotNull(Scene.Configured(VrelMonetizationAdsFormat.banner));
        // Configuring does not make an ad ready at once; the state texts turn to True after the
        // loads have had time to finish.
        s.F.Player.RunForReal(3);
        Assert.Equal(("True", "True"), (s.State(TestAds.VideoStateName), s.State(TestAds.InterstitialStateName)));

        s.Press("PlayVideo");
        s.F.Player.RunForReal(0.5);
        Assert.Equal(("admob", "Rewarded"), (s.F.Core.Showing?.Network, s.F.Core.Showing?.Format.ToString()));
        // The rewarded video must be over before the interstitial can take the screen.
        s.F.Player.RunForReal(12);
        s.Press("PlayInterstitial");
        s.F.Player.RunForReal(0.5);
        Assert.Equal("Interstitial", s.F.Core.Showing?.Format.ToString());
    }

    [Fact]
    public void A_destroyed_banner_stays_away_until_the_tester_shows_one_again_and_the_log_opens()
    {
        using var s = new Scene();
        // Switches set through the manager count just like those set with the scene's buttons.
        Options.togglePlatform("admob");
        Options.toggleAdsFormat(VrelMonetizationAdsFormat.banner);
        s.Press("InitSDK");
        s.F.Player.RunForReal(4);
        // A local function rather than a stored value, as the state is asked for again after each
        // step.
        bool Shown() => s.F.Core.IsBannerShown("admob", "demo-admob-banner-1");
        Assert.True(Shown());

        s.Press("DestroyBanner");
        Assert.True(s.Ads._hasDestroy);
        Assert.False(Shown());
        // The long wait shows that a refresh does not bring the banner back by itself.
        s.F.Player.RunForReal(10);
        Assert.False(Shown());
        s.Press("PlayBanner");
        Assert.False(s.Ads._hasDestroy);
        s.F.Player.RunForReal(4);
        Assert.True(Shown());
        s.Press("DestroyBanner");
        s.Press("PlayBanner");
        s.F.Player.RunForReal(4);
        // Sets up a banner that is showing while the flag says it was destroyed. A Ready status
        // then has to take it down at once, with no frame in between.
        s.Ads._hasDestroy = true;
        VrelMonetizationAdsManager.Instance.DoDelegateWithAdFormat_UpdateStatus(VrelMonetizationAdsFormat.banner, VrelMonetizationAdsPlacementKey.global,
            VrelMonetizationAdsStatus.Ready);
        Assert.False(Shown());

        s.Press("ShowLog");
        Assert.True(VrelOrvelAdsHelper.DebugEventLogController.debugView.IsAlive());
        Assert.True(DebugEventLogManager.Instance.isDebugLogEnabled());
        // The debug view is closed before the scene is disposed.
        VrelOrvelAdsHelper.DebugEventLogController.DismissDebugView();
    }
}
