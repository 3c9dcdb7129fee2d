/*
 * Runs the ad manager and the banner helper through whole ad lives: configuring, requesting,
 * showing, refusing, failing, saving settings and sampling. Control goes from a test into the
 * singleton manager, on to simulated networks or a stub, and comes back as manager events and as
 * calls recorded by the fixture's tracker. The tests compare those two records, mostly in exact
 * order. The managers, the preferences and the game clock are shared static state, so each test
 * opens a fixture first, and a new app run is imitated by resetting the ad layer while the
 * preferences stay.
 */
using Simmer.Ads;
using Simmer.Engine;
using static Simmer.Ads.VrelMonetizationAdsFormat;
using static Simmer.Ads.VrelMonetizationAdsPlacementKey;
using static Simmer.Ads.VrelMonetizationAdsPlatform;

namespace Simmer.Tests.Ads;

public class MediationManagerTests
{
    /// <summary>
    /// Returns a live list: the handlers keep appending after the method has returned, so it must
    /// be called before the steps whose events matter. Events raised earlier are lost.
    /// </summary>
    private static List<string> Events(VrelMonetizationAdsManager manager)
    {
        var events = new List<string>();
        manager.MonetizationAdsDidUpdateStatus += (f, _, s) => events.Add($"status {f} {s}");
        // A start without an error would leave a space at the end; trimming it gives "start video
        // admob v1", while a failed start ends with its error text.
        manager.MonetizationAdsWillStartPlaying += (f, p, _, id, e) => events.Add($"start {f} {p} {id} {e}".TrimEnd());
        manager.MonetizationAdsDidImpression += (f, p, _, id) => events.Add($"impression {f} {id}");
        manager.MonetizationAdsDidClick += (f, p, _, id) => events.Add($"click {f} {id}");
        manager.MonetizationAdsDidFinished += (f, p, _, id, r) => events.Add($"finished {f} {id} {r}");
        return events;
    }

    [Theory]
    [InlineData(video, "finished video v1 True")]
    [InlineData(interstitials, "finished interstitials v1 True")]
    public void A_full_screen_format_is_configured_requested_cached_shown_and_refilled(VrelMonetizationAdsFormat format, string finish)
    {
        using var f = new AdsFixture();
        f.UseSimulatedAdapters(admob, vungle);
        var manager = VrelMonetizationAdsManager.Instance;
        var events = Events(manager);
        manager.ConfigMonetizationAds(format, AdsFixture.Model((admob, "v1", 3), (vungle, "v2", 3)));
        manager.StartRequest(format);
        // Nothing has loaded yet, so the answer is false. The tracker list below holds no entry
        // for this question, only for the later one that passes true as its last argument.
        Assert.False(manager.IsMonetizationAdsReady(format, "shop", false));
        // The simulated networks need player time to start and answer their loads; without this
        // run nothing would be cached.
        f.Player.RunForReal(2);
        Assert.True(manager.IsMonetizationAdsReady(format, "shop", true));
        // v2 filled first, yet v1 is returned, because the model's order (#1 before #2) decides
        // and not the order of arrival.
        Assert.Equal("v1", manager.GetTopPriorityReadyPlacementId(format, global));

        // The outcome has to be scripted before the show starts, since the show plays out by this
        // script.
        f.Core.Script(format == video ? "admob" : "admob").Show(Simmer.Sdk.Ads.ScriptedShow.Complete);
        manager.ShowMonetizationAds(format, global, "shop");
        // Twelve real seconds cover the ad, its close and the refill that the close sets off; an
        // ad still on screen would keep the player covered.
        f.Player.RunForReal(12);
        Assert.False(f.Player.Covered);
        // Status lines are cut down to the bare word, so this checks when a status is raised and
        // not its value: twice before the start, once between start and impression, and once after
        // the finish.
        Assert.Equal(["status", "status", $"start {format} admob v1", "status", $"impression {format} v1", finish, "status"], events.Select(e => e.StartsWith("status", StringComparison.Ordinal) ? "status" : e));
        // The close started a pass that loaded v1 again.
        Assert.True(f.Core.IsReady("admob", format == video ? Simmer.Sdk.Ads.SimAdFormat.Rewarded : Simmer.Sdk.Ads.SimAdFormat.Interstitial, "v1"));
        // The tracker's impression name uses the singular "interstitial", unlike the format's own
        // name, so it cannot be built from the format.
        var imp = format == video ? "video_imp" : "interstitial_imp";
        // The whole list is compared, so an extra, missing or swapped call fails. The pair after a
        // fill runs 1/1, 2/1 and then 3/2: the first number goes on counting fills, the second
        // moves up with the second scan. That scan names only v1, because v2 is still cached from
        // the first pass.
        Assert.Equal(
        [
            "version 2.9.11.1", "internal False", "launch", "mediation_request " + format,
            // The networks start in the builder's order, vungle before admob, and issue their queued loads as they start.
            $"scan {format} [admob-~v1],[vungle-~v2],", $"request {format} vungle v2 #2 True", $"request {format} admob v1 #1 True",
            $"fill {format} vungle v2 #2 1/1", $"mediation_fill {format}", $"fill {format} admob v1 #1 2/1",
            $"status True {format} shop v1",
            $"mediation_request {format}", $"mediation_fill {format}", $"try_play {format} shop ok",
            $"will_play {format} admob v1 #1 True", $"impression {format} admob v1 #1 True", $"{imp} admob v1 shop True",
            $"close {format} admob v1 #1 has reward True",
            $"scan {format} [admob-~v1],", $"request {format} admob v1 #1 True", $"fill {format} admob v1 #1 3/2",
        ], f.Tracker.Calls);
    }

    [Fact]
    public void A_banner_is_shown_once_loaded_and_destroyed_on_request()
    {
        using var f = new AdsFixture();
        f.UseSimulatedAdapters(admob);
        var manager = VrelMonetizationAdsManager.Instance;
        var events = Events(manager);
        var banner = VrelBannerAdHelper.Instance;
        // This call alone leads to a visible banner; no separate request or show follows.
        banner.StartWithConfigure(AdsFixture.Model((admob, "b1", 5), (admob, "b2", 5)));
        f.Player.RunForReal(2);
        // Only one banner was requested, and it counts as showing for the top and the bottom
        // alike.
        Assert.True(banner.IsBannerShowing(VrelMonetizationBannerPosition.Top));
        Assert.True(banner.IsBannerShowing(VrelMonetizationBannerPosition.Bottom));
        Assert.True(f.Core.IsBannerShown("admob", "b1"));
        Assert.Contains("impression banner b1", events);
        banner.DestroyBanner("main", "closed by test");
        Assert.False(banner.IsBannerShowing(VrelMonetizationBannerPosition.Bottom));
        Assert.False(f.Core.IsBannerShown("admob", "b1"));
        // Checked last, so it covers the whole test: b2 was not requested once b1 had filled, and
        // destroying the banner asked for no new one.
        Assert.Single(f.Tracker.Starting("request banner"));
    }

    [Fact]
    public void A_show_is_refused_while_one_of_the_format_plays_until_five_seconds_of_game_time_pass()
    {
        using var f = new AdsFixture();
        // The stub only notes what it is asked and never closes an ad by itself, so the first show
        // stays open until time ends it.
        var turk = new StubTurk(ironsource);
        VrelAdTurkBuilder.Instance.UseTurk(turk);
        var manager = VrelMonetizationAdsManager.Instance;
        var events = Events(manager);
        manager.ConfigMonetizationAds(video, AdsFixture.Model((ironsource, "v1", 9), (ironsource, "v2", 9)));
        // Both placements are ready before the first show, so the refusals below come from the
        // playing ad and not from a lack of ads.
        turk.Loaded(video, "v1");
        turk.Loaded(video, "v2");
        manager.ShowMonetizationAds(video, global, "a");
        f.Player.RunFor(4.5);
        manager.ShowMonetizationAds(video, global, "b");
        // A refused show still raises a start event, with the platform "count", the id "dummy" and
        // the reason as its error.
        Assert.Equal("start video count dummy already a playing ad", events.Last());
        // With the time scale at 0, thirty real seconds add nothing to the game time. The lock has
        // seen 4.5 s so far, so show c is still refused; one more second of game time makes 5.5 s
        // and show d passes.
        Time.TimeScale = 0;
        f.Player.RunForReal(30);
        manager.ShowMonetizationAds(video, global, "c");
        Assert.Equal("start video count dummy already a playing ad", events.Last());
        Time.TimeScale = 1;
        f.Player.RunFor(1);
        manager.ShowMonetizationAds(video, global, "d");
        // Show d takes v2, as v1 was used by show a and has not been reported loaded since.
        Assert.Equal(["init video v1,v2", "show v1", "show v2"], turk.Asked);
        Assert.Equal(["try_play video a ok", "try_play video b there's already a ad playing", "try_play video c there's already a ad playing", "try_play video d ok"], f.Tracker.Starting("try_play"));
    }

    [Fact]
    public void A_show_without_a_playable_ad_and_a_start_error_end_the_show_and_the_error_blacklists_its_placement()
    {
        using var f = new AdsFixture();
        var turk = new StubTurk(ironsource);
        VrelAdTurkBuilder.Instance.UseTurk(turk);
        var manager = VrelMonetizationAdsManager.Instance;
        var events = Events(manager);
        manager.ConfigMonetizationAds(video, AdsFixture.Model((ironsource, "v1", 9)));
        manager.ShowMonetizationAds(video, global, "a");
        Assert.Equal(["status video Loading", "start video count dummy did not find a playable ad", "status video Loading"], events);
        turk.Loaded(video, "v1");
        turk.Showable = false;
        manager.ShowMonetizationAds(video, global, "b");
        // The refusal is followed by a status event, so the error is the last event but one.
        Assert.Equal("start video count dummy did not find a playable ad", events[^2]);
        turk.Showable = true;
        turk.Loaded(video, "v1");
        manager.ShowMonetizationAds(video, global, "c");
        // A start error ends the show at once. No time passes before show d, so if the format
        // still counted as playing, d would be refused for that reason instead of for the missing
        // ad.
        turk.WillStart(video, "v1", "not playable");
        Assert.Equal(PlacementIDState.BlackList, manager.WorkDispatcher.RequestState.State(video, ironsource, "v1"));
        // The error also started a pass, which leaves the blacklisted placement alone; the next show is accepted.
        Assert.Equal("scan video ", f.Tracker.Calls.Last());
        manager.ShowMonetizationAds(video, global, "d");
        Assert.Equal("try_play video d did not find a playable ad", f.Tracker.Starting("try_play").Last());
    }

    [Fact]
    public void A_first_run_without_configuration_writes_the_strategy_error_and_a_saved_one_serves_the_next_run()
    {
        using var f = new AdsFixture();
        using var log = new Simmer.Tests.Shared.LogCapture();
        var manager = VrelMonetizationAdsManager.Instance;
        // With neither a model nor a saved copy there is no configuration: the request only logs
        // the error, and readiness is false instead of throwing.
        manager.ConfigMonetizationAds(video, null);
        manager.StartRequest(video);
        Assert.False(manager.IsMonetizationAdsReady(video, "x", false));
        Assert.Contains("【VrelAdLog:videoStrategy】:No video Config", log.Lines);
        Assert.Single(f.Tracker.Starting("launch"));
        var model = AdsFixture.Model((ironsource, "v1", 2), (ironsource, "v2", 2));
        model.internalEventPercentage = 100;
        manager.ConfigMonetizationAds(interstitials, model);
        // Launch is tracked once per manager; configuring a second format does not repeat it.
        Assert.Single(f.Tracker.Starting("launch"));

        // The next run: a new manager reads the copy saved under the format's key.
        AdLayerReset.Reset();
        Assert.StartsWith("{", PreferenceStore.GetString("interstitials_vrel_monetization_ads_local_saved_config_key"), StringComparison.Ordinal);
        var next = VrelMonetizationAdsManager.Instance;
        // Null now means "use the saved copy": the placements, their order and the percentage all
        // come back from the preferences.
        next.ConfigMonetizationAds(interstitials, null);
        var used = next.GetMonetizationInitializationConfig(interstitials)!;
        Assert.Equal(["v1", "v2"], used.GetPlacementModel(global)!.placementIdModels!.Select(m => m.placementId));
        Assert.Equal([1, 2], used.GetPlacementModel(global)!.placementIdModels!.Select(m => m.placementOrder));
        Assert.Equal(100, used.internalEventPercentage);
    }

    [Theory]
    [InlineData("never drawn stays off", new[] { 0 }, 50, "internal False", 0)]
    [InlineData("a percentage of 100 is drawn in", new[] { 100 }, 99, "internal True", 1)]
    [InlineData("a draw equal to the percentage is in", new[] { 30 }, 30, "internal True", 1)]
    [InlineData("a draw above it is out", new[] { 30 }, 31, "internal False", -1)]
    [InlineData("the same percentage next run keeps the decision", new[] { 30, 30 }, 99, "internal True", 1)]
    [InlineData("a changed percentage draws again", new[] { 30, 40 }, 99, "internal False", -1)]
    public void The_ad_internal_stream_is_sampled_once_per_device_and_again_when_the_percentage_changes(string _, int[] runs, int laterDraw, string last, int state)
    {
        using var f = new AdsFixture();
        var draws = 0;
        try
        {
            for (var i = 0; i < runs.Length; i++)
            {
                // In the cases with two runs the first draw is fixed at 30, which puts the device
                // in; later runs use the given draw. For 30 then 40 with 99, the first run is in
                // (30 against 30) and the second is out (99 against 40), so the state ends at -1.
                var draw = i == 0 && runs.Length > 1 ? 30 : laterDraw;
                VrelMonetizationAdsManager.DrawPercent = () => { draws++; return draw; };
                // The reset gives a new manager but keeps the saved percentage and decision, which
                // is what makes the next loop a later run on the same device.
                AdLayerReset.Reset();
                var model = AdsFixture.Model((ironsource, "v1", 2));
                model.internalEventPercentage = runs[i];
                VrelMonetizationAdsManager.Instance.ConfigMonetizationAds(video, model);
                // Configuring again within a run must neither draw nor report again; the counts
                // below would rise if it did.
                VrelMonetizationAdsManager.Instance.ConfigMonetizationAds(video, model);
            }
        }
        finally
        {
            // The draw is a static delegate, so it is put back even when an assertion fails, or
            // later tests would go on with a fixed number. The range is 0 to 99.
            VrelMonetizationAdsManager.DrawPercent = () => Random.Shared.Next(100);
        }
        Assert.Equal(last, f.Tracker.Starting("internal").Last());
        Assert.Equal(runs.Length, f.Tracker.Starting("internal").Count());
        // The saved state is 0 when nothing was ever drawn, 1 when the device is in and -1 when it
        // is out.
        Assert.Equal(state, PreferenceStore.GetInt(VrelMonetizationAdsManager.SamplingStateKey));
        // A draw happens only when the percentage differs from the one saved before (0 at first).
        Assert.Equal(runs.Where((p, i) => p != (i == 0 ? 0 : runs[i - 1])).Count(), draws);
    }
}
