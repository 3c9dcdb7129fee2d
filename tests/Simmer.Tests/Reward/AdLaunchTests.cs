/*
 * Covers the path from ad configuration text to running ads: single placement entries, whole
 * mediation sections, the launch that hands the result to the ads manager, and the debug overlay
 * that displays it. The conversion tests call the converter directly and need no rig. The launch
 * tests put a configuration in the cache or let a sign-in bring one, then call startAds, which
 * uses the configuration in force at that moment. The overlay tests start a rig without a server
 * and press the view's buttons through their click events.
 */
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Reward;
using Simmer.Tests.Ads;
using VrelOrvelAdsHelper;

namespace Simmer.Tests.Reward;

public class AdLaunchTests
{
    /// <summary>
    /// An entry reads network#id#cap, and a null platform means that it is refused. A cap that is
    /// missing, empty, not a number or too large for an int becomes 1, as 99999999999 does. Parts
    /// after the third are ignored. "Vungle" is accepted but "FACEBOOK" is not, so matching does
    /// not simply ignore case, and a number such as "5" is no network name.
    /// </summary>
    public static TheoryData<string, VrelMonetizationAdsPlatform?, string, int> Entries => new()
    {
        { "facebook#fb-1", VrelMonetizationAdsPlatform.fb_an, "fb-1", 1 },
        { "admob#unit#3", VrelMonetizationAdsPlatform.admob, "unit", 3 },
        { "Vungle#v#2#extra", VrelMonetizationAdsPlatform.vungle, "v", 2 },
        { "orvel", VrelMonetizationAdsPlatform.orvel, "", 1 },
        { "admob#unit#x", VrelMonetizationAdsPlatform.admob, "unit", 1 },
        { "admob#unit#99999999999", VrelMonetizationAdsPlatform.admob, "unit", 1 },
        { "admob#unit#", VrelMonetizationAdsPlatform.admob, "unit", 1 },
        { "count#c#1", null, "", 0 },
        { "FACEBOOK#f", null, "", 0 },
        { "5#x", null, "", 0 },
        { "nowhere#x", null, "", 0 },
        { "", null, "", 0 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_placement_entry_names_a_network_an_id_and_a_cap(string entry, VrelMonetizationAdsPlatform? platform, string id, int cap)
    {
        var model = VrelVideoAdConfigConvert.placementIdModel(entry);
        if (platform is null) Assert.Null(model);
        else Assert.Equal((platform.Value, id, cap), (model!.platform, model.placementId, model.cap));
    }

    /// <summary>
    /// The section is fed in as raw JSON so that reading and conversion are checked together.
    /// </summary>
    [Fact]
    public void A_mediation_section_converts_by_key_in_list_order_without_the_negative_list()
    {
        Assert.True(VrelRemoteConfigJson.TryRead("""
            {"video_config":{"sdk_config":{"admob":{"app_id":"a","id_max_failure_count":4},"max":{"app_id":"m"},"facebook":{"api_key":"k"}},
             "placement_config":{"global":["facebook#f#2","nope#n","admob#a"],"negative":["admob#neg"]},
             "management_config":{"platform_cache_count":3,"cap_reset_interval":600}},
             "interstitial_ads_config":{"sdk_config":{"fyber":{"app_id":"y"}},"placement_config":{"global":["admob#i"]}}}
            """, out var c, out _));

        var video = VrelVideoAdConfigConvert.toInitializationModel(c!.video_config)!;
        Assert.Equal(("a", 4, "k"), (video.SDKs!.admob!.app_id, video.SDKs.admob.id_max_failure_count, video.SDKs.facebook!.api_key));
        Assert.Null(video.SDKs.vungle);
        // Of the three global entries "nope#n" is dropped for its unknown network, and the others
        // keep their order. The entry for "admob#a" has no cap and gets 1.
        Assert.Equal(["fb_an:f:2", "admob:a:1"], video.GetPlacementModel(VrelMonetizationAdsPlacementKey.global)!.placementIdModels!.Select(p => $"{p.platform}:{p.placementId}:{p.cap}"));
        // The JSON gives no internal event percentage, so the model holds 0.
        Assert.Equal((600, 0), (video.management_config!.cap_reset_interval, video.internalEventPercentage));

        // The converter takes the video type, so the interstitial section is carried over through
        // JSON, which matches fields by name.
        var asVideo = JsonUtility.FromJson<VrelVideoAdsConfig>(JsonUtility.ToJson(c.interstitial_ads_config));
        var interstitial = VrelVideoAdConfigConvert.toInitializationModel(asVideo)!;
        Assert.Null(interstitial.SDKs!.admob);
        // This section has no management part, yet the model supplies one with a zero interval, so
        // callers need no null check for it. An entirely empty section gives null instead.
        Assert.Equal(0, interstitial.management_config!.cap_reset_interval);
        Assert.Null(VrelVideoAdConfigConvert.toInitializationModel(new VrelVideoAdsConfig()));
    }

    [Fact]
    public async Task The_ads_start_from_the_configuration_in_force_and_a_cap_that_is_no_number_is_one()
    {
        await using var rig = await RewardRig.StartAsync(withServer: false);
        var text = RewardRig.ServerConfig().Replace("admob#sim-admob-video-1#3", "admob#sim-admob-video-1#three", StringComparison.Ordinal);
        // Must come before startAds, which reads the cache when it is called.
        VrelConfigCache.Instance.ReloadConfig(JsonUtility.FromJson<VrelRemoteConfig>(text));

        VrelAppLaunchControl.Instance.startAds();

        var video = VrelMonetizationAdsManager.Instance.GetMonetizationInitializationConfig(VrelMonetizationAdsFormat.video)!;
        var first = video.GetPlacementModel(VrelMonetizationAdsPlacementKey.global)!.placementIdModels![0];
        Assert.Equal((VrelMonetizationAdsPlatform.admob, 1, 10), (first.platform, first.cap, video.internalEventPercentage));
        Assert.NotNull(VrelMonetizationAdsManager.Instance.GetMonetizationInitializationConfig(VrelMonetizationAdsFormat.interstitials));
        // The bad cap is reported in the log, while the ads still start with a cap of 1 for that
        // placement.
        Assert.Contains(rig.Lines, l => l.Contains("is not a whole number", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Lines, l => l.Contains("did not start", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_cap_the_server_sends_applies_to_the_ads_at_the_next_start()
    {
        // The server offers a cap of 1 while the client starts with 3, so the number shows which
        // configuration the ads are using.
        var config = RewardRig.ServerConfig().Replace("admob#sim-admob-video-1#3", "admob#sim-admob-video-1#1", StringComparison.Ordinal);
        await using var rig = await RewardRig.StartAsync(remoteConfig: config);
        VrelAppLaunchControl.Instance.startAds();
        Client.Login(null, null);
        rig.Settle();
        // A local function, so that each call asks the manager again and does not reuse an earlier
        // model.
        int Cap() => VrelMonetizationAdsManager.Instance.GetMonetizationInitializationConfig(VrelMonetizationAdsFormat.video)!
            .GetPlacementModel(VrelMonetizationAdsPlacementKey.global)!.placementIdModels![0].cap;
        // The sign-in has already brought the new configuration, but the ads started before it and
        // keep their cap.
        Assert.Equal(3, Cap());

        // The configuration received earlier must survive the restart, as no new sign-in is made
        // before the ads start.
        rig.Restart();
        VrelAppLaunchControl.Instance.startAds();
        Assert.Equal(1, Cap());
    }

    [Fact]
    public async Task The_ad_debug_overlay_opens_once_shows_each_format_and_its_configuration()
    {
        await using var rig = await RewardRig.StartAsync(withServer: false);
        VrelAppLaunchControl.Instance.startAds();
        DebugEventLogController.ShowDebugView();
        var first = DebugEventLogController.debugView;
        // Creating another controller while the overlay is open must not replace the open view,
        // which the reference check below confirms.
        _ = new DebugEventLogController();
        rig.Player.RunFrames(2);

        Assert.Same(first, DebugEventLogController.debugView);
        Assert.True(DebugEventLogManager.Instance.isDebugLogEnabled());
        var view = first!.GetComponent<DebugEventLogView>()!;
        view._configButton!.OnClick.Invoke();
        Assert.Contains("\"placementId\": \"sim-admob-video-1\"", view._contentText!.Content, StringComparison.Ordinal);
        var types = new List<string>();
        // The view starts at video, so four presses go through the other formats and return to it.
        for (var i = 0; i < 4; i++)
        {
            view._toggleTypeButton!.OnClick.Invoke();
            types.Add(view.adTypeText!.Content);
        }
        Assert.Equal(["Type:interstitials", "Type:banner", "Type:native", "Type:video"], types);
        // Reported for video, the format the view has just returned to, and expected in the text
        // without running another frame.
        DebugEventLogManager.Instance.DidRequest(VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlatform.admob, "u-1");
        Assert.Contains("u-1", view._contentText.Content, StringComparison.Ordinal);

        view._closeButton!.OnClick.Invoke();
        // Runs a frame before the check, so the overlay need not disappear within the click
        // itself.
        rig.Player.RunFrame();
        Assert.False(first.IsAlive());
        DebugEventLogController.ShowDebugView();
        Assert.NotSame(first, DebugEventLogController.debugView);
    }

    [Fact]
    public async Task The_debug_pages_ads_log_button_opens_the_overlay()
    {
        await using var rig = await RewardRig.StartAsync(withServer: false);
        VrelClientDebug.AttachDebug(true);
        rig.Player.RunFrames(2);
        // The page is looked up in the scene, so it has to be attached and given its frames first.
        SceneObject.Find(VrelClientDebug.TemplatePath)!.GetComponent<VrelClientDebug>()!.adsLog!.OnClick.Invoke();
        Assert.True(DebugEventLogController.debugView.IsAlive());
    }
}
