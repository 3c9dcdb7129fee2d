/*
 * Checks behaviour that belongs to single networks: vungle's watchdog and its one format per
 * placement, the audience network's test placements and banner disposal, applovin's reward
 * approval, orvel's late start, and blocks without an application id. Two helpers carry most
 * tests: one gets an adapter, attaches a recorder and initialises it, the other loads, scripts and
 * plays one ad. The results are read from the recorder's text, the simulated SDK's call list and
 * the captured log. Player time must run between initialising, loading and showing wherever a
 * network has to answer first.
 */
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Sdk.Ads;
using Simmer.Tests.Shared;
using static Simmer.Ads.VrelMonetizationAdsFormat;
using static Simmer.Ads.VrelMonetizationAdsPlatform;

namespace Simmer.Tests.Ads;

/// <summary>What single networks' adapters do beyond the common road of reports.</summary>
public class NetworkAdapterTests
{
    /// <summary>
    /// Attaches the recorder before initialising, so early reports are kept. No player time passes
    /// here; a caller that needs a started network has to run the player itself.
    /// </summary>
    private static (VrelAdTurk Turk, AdapterReports Reports) Configure(VrelMonetizationAdsPlatform platform, VrelMonetizationAdsFormat format, params string[] ids)
    {
        var turk = VrelAdTurkBuilder.Instance.GetAdTurk(platform)!;
        var reports = new AdapterReports(platform);
        turk.MonetizationAdsDelegate = reports;
        turk.InitMonetizationAds(format, NetworkAdapterContractTests.Block, [.. ids]);
        return (turk, reports);
    }

    /// <summary>
    /// Plays one ad from load to close. It fails at once if the placement is not showable after two
    /// seconds, so a wrong report later on cannot be blamed on a missing load. The last run leaves
    /// room for the ad, its close and a refill.
    /// </summary>
    private static void LoadAndShow(AdsFixture f, VrelAdTurk turk, VrelMonetizationAdsFormat format, string id, ScriptedShow show)
    {
        if (turk.CanExplicitLoadMonetizationAds(format, id)) turk.LoadMonetizationAds(format, id);
        f.Player.RunForReal(2);
        Assert.True(turk.CanShowMonetizationAds(format, id));
        f.Core.Script(NetworkAdapterContractTests.NetworkOf(turk.Platform)).Show(show);
        turk.ShowMonetizationAds(format, id);
        f.Player.RunForReal(12);
    }

    /// <summary>
    /// A row gives the scripted show, the expected reports and whether the network may still be
    /// used afterwards. Both unusable rows lack an impression, and their single close carries
    /// False.
    /// </summary>
    public static TheoryData<string, ScriptedShow, string, bool> Watchdog => new()
    {
        // Under the pause the finish comes before the watchdog looks: one close, and the network goes on.
        { "full show", ScriptedShow.Complete, "request u1 | loaded u1 | start u1 | impression u1 True | close u1 True | loaded u1", true },
        { "no finish event", ScriptedShow.NoFinish, "request u1 | loaded u1 | start u1 | close u1 False | loaded u1", false },
        { "late finish", ScriptedShow.Complete with { FinishDelay = 1 }, "request u1 | loaded u1 | start u1 | close u1 False | loaded u1", false },
    };

    [Theory]
    [MemberData(nameof(Watchdog))]
    public void A_vungle_start_without_finish_closes_once_without_reward_and_switches_the_network_off(string _, ScriptedShow show, string expected, bool usable)
    {
        using var f = new AdsFixture(CallbackDelivery.MainThreadQueue);
        using var log = new LogCapture();
        var (turk, reports) = Configure(vungle, video, "u1");
        // A second format on the same adapter shows how far the switch-off reaches: a video that
        // never finished must also stop interstitial loads.
        turk.InitMonetizationAds(interstitials, NetworkAdapterContractTests.Block, ["i1"]);
        f.Player.RunForReal(1);
        LoadAndShow(f, turk, video, "u1", show);
        Assert.Equal(expected, reports.Text);
        Assert.True(reports.AllOnMainThread);
        // The flag and the two questions below move together. After a missing finish the refilled
        // u1 cannot be shown, although its "loaded" report did arrive.
        Assert.Equal(!usable, ((VrelAdVungleTurk)turk).AdCloseExceptionHappened);
        Assert.Equal(usable, turk.CanShowMonetizationAds(video, "u1"));
        Assert.Equal(usable, turk.CanExplicitLoadMonetizationAds(interstitials, "i1"));
        // A finish arriving after the watchdog's close only leaves a warning; the exact text above
        // has no second close and no late reward.
        if (show.FinishDelay > 0) Assert.Contains(log.Warnings, l => l.Contains("came after its close was reported", StringComparison.Ordinal));
        if (!usable) return;
        // The network stays usable: the refilled placement shows again with its reward.
        f.Core.Script("vungle").Show(ScriptedShow.Complete);
        turk.ShowMonetizationAds(video, "u1");
        f.Player.RunForReal(12);
        // Any load report of i1 is cut out, so that the end of the text is just the second video
        // show.
        Assert.EndsWith("start u1 | impression u1 True | close u1 True | loaded u1", reports.Text.Replace(" | interstitials loaded i1", "", StringComparison.Ordinal));
    }

    [Fact]
    public void A_vungle_placement_configured_for_both_formats_is_kept_by_the_first()
    {
        using var f = new AdsFixture();
        using var log = new LogCapture(LogLevel.Error);
        var (turk, reports) = Configure(vungle, video, "x");
        // x is already taken by video here, so this list gives the adapter one conflict and one
        // new placement.
        turk.InitMonetizationAds(interstitials, NetworkAdapterContractTests.Block, ["x", "i1"]);
        Assert.Contains(log.Errors, l => l.Contains("placement x is already configured for video", StringComparison.Ordinal));
        f.Player.RunForReal(1);
        Assert.False(turk.CanExplicitLoadMonetizationAds(interstitials, "x"));
        LoadAndShow(f, turk, video, "x", ScriptedShow.Complete);
        // x has been cached again by now, so the refusal comes from the format and not from a
        // missing ad.
        Assert.False(turk.CanShowMonetizationAds(interstitials, "x"));
        // No entry has the interstitials prefix: the reports for x go to the format that
        // configured it first.
        Assert.Equal("request x | loaded x | start x | impression x True | close x True | loaded x", reports.Text);
    }

    [Fact]
    public void The_audience_network_uses_test_placements_in_a_debug_build_and_reports_the_configured_ids()
    {
        using var f = new AdsFixture();
        // Set before the adapter is fetched and initialised, so the whole setup runs as a debug
        // build.
        Application.Configure(Application.Options with { IsDebugBuild = true });
        // u1 is a plain id and gets the test prefix for the SDK, while the second id brings the
        // prefix along and must not get it twice. Both are reported in plain form, as u1 and u2.
        var (turk, reports) = Configure(fb_an, video, "u1", "VID_HD_9_16_39S_APP_INSTALL#u2");
        f.Player.RunForReal(1);
        LoadAndShow(f, turk, video, "u1", ScriptedShow.Complete);
        turk.LoadMonetizationAds(video, "VID_HD_9_16_39S_APP_INSTALL#u2");
        f.Player.RunForReal(2);
        var calls = f.Core.Calls.Of("fb_an");
        Assert.Contains($"AddTestDevice({VrelAdFacebookTurk.VideoTestDevice})", calls);
        Assert.Contains("FanRewardedVideoAd.LoadAd(VID_HD_9_16_39S_APP_INSTALL#u1)", calls);
        Assert.Contains("FanRewardedVideoAd.LoadAd(VID_HD_9_16_39S_APP_INSTALL#u2)", calls);
        Assert.Equal("request u1 | loaded u1 | start u1 | impression u1 True | close u1 True | request u2 | loaded u2", reports.Text);
    }

    [Fact]
    public void An_audience_network_banner_whose_load_failed_is_disposed()
    {
        using var f = new AdsFixture();
        var (turk, reports) = Configure(fb_an, banner, "b1");
        // The failure has to be scripted before the load, which would otherwise be filled.
        f.Core.Script("fb_an").Load(ScriptedResult.Fail("no banner"));
        turk.LoadMonetizationAds(banner, "b1");
        f.Player.RunForReal(2);
        Assert.Equal("banner request b1 | banner failed b1 no banner", reports.Text);
        Assert.Contains("FanAdView.Dispose(b1)", f.Core.Calls.Of("fb_an"));
        // After the disposal the placement is free again, so a later pass can ask for it anew.
        Assert.True(turk.CanExplicitLoadMonetizationAds(banner, "b1"));
    }

    /// <summary>
    /// In the last row the video is watched to the end, but the approval comes only after the
    /// close, so it counts as no reward.
    /// </summary>
    public static TheoryData<string, ScriptedShow, bool> AppLovinRewards => new()
    {
        { "approved", ScriptedShow.Complete, true },
        { "closed early", ScriptedShow.CloseEarly, false },
        { "reward timed out", ScriptedShow.Complete with { RewardAfterClose = true }, false },
    };

    [Theory]
    [MemberData(nameof(AppLovinRewards))]
    public void An_applovin_video_rewards_only_once_the_sdk_approved_the_reward(string _, ScriptedShow show, bool reward)
    {
        using var f = new AdsFixture();
        var (turk, reports) = Configure(applovin, video, "u1");
        f.Player.RunForReal(1);
        LoadAndShow(f, turk, video, "u1", show);
        // Impression and close must carry the same answer; only the end is compared, as the load
        // part is the same in the three cases.
        Assert.EndsWith($"impression u1 {reward} | close u1 {reward}", reports.Text);
    }

    [Fact]
    public void An_orvel_banner_asked_before_the_network_started_is_requested_once_it_has_started()
    {
        // The start is delayed to 2.2 s, so the load below is asked of a network that has not
        // started yet.
        using var f = new AdsFixture(CallbackDelivery.MainThreadQueue, s => s.Default.InitDelay = 2.2);
        var (turk, reports) = Configure(orvel, banner, "b1");
        turk.LoadMonetizationAds(banner, "b1");
        f.Player.RunForReal(2.1);
        Assert.Empty(reports.Calls);
        // The start answers at 2.2 s; the adapter looks every 0.5 s of real time.
        f.Player.RunForReal(0.3);
        // 2.4 s have passed: the network has started, but the adapter's last look was at 2.0 s and
        // the next is due at 2.5 s. The run to 2.7 s takes that look in, and the request appears.
        Assert.Empty(reports.Calls);
        f.Player.RunForReal(0.3);
        Assert.Equal("banner request b1", reports.Text);
        // The request alone does not make the banner showable; its load needs this time to answer.
        f.Player.RunForReal(1.5);
        turk.ShowMonetizationAds(banner, "b1");
        f.Player.RunForReal(1);
        Assert.Equal("banner request b1 | banner loaded b1 | banner start b1 | banner impression b1 True", reports.Text);
        Assert.True(reports.AllOnMainThread);
    }

    /// <summary>
    /// An empty text means that no error line is checked for. The last value says whether a later
    /// load call still reaches the SDK.
    /// </summary>
    public static TheoryData<VrelMonetizationAdsPlatform, string, bool> Keyless => new()
    {
        { admob, "app id is empty", false },
        { applovin, "app key is empty", false },
        { chartboost, "", false },
        // The demand-only SDK is not started, but the adapter counts the network as set up.
        { ironsource, "", true },
    };

    [Theory]
    [MemberData(nameof(Keyless))]
    public void A_block_without_its_application_id_starts_no_sdk(VrelMonetizationAdsPlatform platform, string error, bool initialised)
    {
        using var f = new AdsFixture();
        using var log = new LogCapture(LogLevel.Error);
        var turk = VrelAdTurkBuilder.Instance.GetAdTurk(platform)!;
        turk.MonetizationAdsDelegate = new AdapterReports(platform);
        // Only the api key is given, and the application id stays unset, which is the case under
        // test.
        turk.InitMonetizationAds(video, new VrelMonetizationAdsInitializationSDK { api_key = "key" }, ["u1"]);
        f.Player.RunForReal(1);
        var calls = f.Core.Calls.Of(NetworkAdapterContractTests.NetworkOf(platform));
        // The SDKs name their start call differently, so three beginnings are ruled out.
        Assert.DoesNotContain(calls, c => c.StartsWith("Initialize", StringComparison.Ordinal) || c.StartsWith("init", StringComparison.Ordinal)
            || c.StartsWith("CreateWithAppId", StringComparison.Ordinal));
        if (error.Length > 0) Assert.Contains(log.Errors, l => l.EndsWith(error, StringComparison.Ordinal));
        turk.LoadMonetizationAds(video, "u1");
        // The load is made without asking the adapter first. Only ironsource passes it on, because
        // it counts as set up; the other three make no load or cache call at all.
        Assert.Equal(initialised, f.Core.Calls.Of(NetworkAdapterContractTests.NetworkOf(platform)).Any(c => c.StartsWith("load", StringComparison.OrdinalIgnoreCase) || c.StartsWith("cache", StringComparison.Ordinal)));
    }
}
