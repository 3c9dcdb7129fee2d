/*
 * Checks when the ads manager asks networks for ads. One theory feeds a bare request-state object
 * a script of failures, loads and pauses and looks at the state it ends in. The other tests
 * register StubTurk adapters, configure the shared manager, start a request pass and read what was
 * asked, from the tracker's scan line or from the stub's own record. Each test opens an AdsFixture
 * first, because the clock, the tracker and the manager are used under it.
 */
using Simmer.Ads;
using static Simmer.Ads.VrelMonetizationAdsFormat;
using static Simmer.Ads.VrelMonetizationAdsPlatform;

namespace Simmer.Tests.Ads;

public class RequestSchedulingTests
{
    // Steps: "F" a failed load, "S" a load, "P" a show that failed to start, "tN" N seconds later.
    [Theory]
    [InlineData("defaults: a failure rests", 0, 0, 0, "F", PlacementIDState.CalmDown)]
    [InlineData("defaults: still resting at 89 s", 0, 0, 0, "F t89", PlacementIDState.CalmDown)]
    [InlineData("defaults: rested at 90 s", 0, 0, 0, "F t90", PlacementIDState.Idle)]
    [InlineData("defaults: four in a row rest", 0, 0, 0, "F F F F", PlacementIDState.CalmDown)]
    [InlineData("defaults: the fifth in a row disables", 0, 0, 0, "F F F F F", PlacementIDState.Disable)]
    [InlineData("defaults: a load resets the run, not the total", 0, 0, 0, "F F F F S F F F F S F F F F S F F", PlacementIDState.CalmDown)]
    [InlineData("defaults: the fifteenth in total disables", 0, 0, 0, "F F F F S F F F F S F F F F S F F F", PlacementIDState.Disable)]
    [InlineData("a rest of 30 s", 30, 0, 0, "F t30", PlacementIDState.Idle)]
    [InlineData("a rest of 0 means 90 s", 0, 0, 0, "F t30", PlacementIDState.CalmDown)]
    [InlineData("a negative rest means 90 s", -5, 0, 0, "F t90", PlacementIDState.Idle)]
    [InlineData("two in a row allowed", 0, 2, 0, "F F", PlacementIDState.Disable)]
    [InlineData("three in total allowed", 0, 0, 3, "F S F S F", PlacementIDState.Disable)]
    [InlineData("a show that failed to start blacklists", 0, 0, 0, "P t1000", PlacementIDState.BlackList)]
    [InlineData("a later load lifts a blacklist", 0, 0, 0, "P S", PlacementIDState.Idle)]
    [InlineData("a disabled placement stays so", 0, 2, 0, "F F t1000", PlacementIDState.Disable)]
    public void A_placement_moves_through_its_request_states(string _, int retry, int inARow, int total, string steps, PlacementIDState expected)
    {
        // Frames of one second let the steps land on either side of a limit: "t89" still finds the
        // placement resting, while "t90" finds it rested.
        using var f = new AdsFixture(frameSeconds: 1);
        var state = new VrelMonetizationAdsRequestState();
        // The limits are set under vungle, the platform that each step reports for. Zeros are
        // passed on as they are, so the rows marked "defaults" show what zero turns into: a rest
        // of 90 s, five failures in a row, fifteen in total. For the total, "F F F F S" three
        // times gives 12 failures without five in a row; two more make 14 and only rest, a third
        // makes 15 and disables.
        state.Config(video, new VrelMonetizationAdsInitializationSDKModels
        {
            vungle = new VrelMonetizationAdsInitializationSDK { id_failure_retry_interval = retry, id_max_continous_failure_count = inARow, id_max_failure_count = total },
        });
        foreach (var step in steps.Split(' '))
        {
            // The first letter picks the step, and whatever is not F, S or P is read as a wait
            // whose seconds follow that letter, so "t30" waits 30. A mistyped step without a
            // number fails in the parse rather than being skipped.
            switch (step[0])
            {
                case 'F': state.OnFinishRequest(video, vungle, "v1", false, "no fill"); break;
                case 'S': state.OnFinishRequest(video, vungle, "v1", true, null); break;
                case 'P': state.OnPlayFailed(video, vungle, "v1"); break;
                default: f.Player.RunForReal(int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        Assert.Equal(expected, state.State(video, vungle, "v1"));
    }

    /// <summary>
    /// Columns after the name: format, placements in priority order, concurrent limit per network,
    /// the adapter's own video limit (0 for none), the state before the pass, and the placements
    /// expected in the scan. In the third row the limit of 3 less A1 cached and A2 requesting
    /// leaves room for one, so A3 is asked and A4 is not. Long ids are shortened in the scan:
    /// 111111 shows as 11111.
    /// </summary>
    public static TheoryData<string, VrelMonetizationAdsFormat, (VrelMonetizationAdsPlatform, string)[], int, int, string, string> Passes => new()
    {
        { "each network filled up to its limit, grouped by network", video, [(ironsource, "A1"), (chartboost, "B1"), (ironsource, "A2"), (chartboost, "B2")], 2, 0, "", "[ironsource-~A1],[ironsource-~A2],[chartboost-~B1],[chartboost-~B2]," },
        { "a limit of 1 below 2", video, [(ironsource, "A1"), (ironsource, "A2")], 0, 0, "", "[ironsource-~A1]," },
        { "one cached and one requesting leave one of three", video, [(ironsource, "A1"), (ironsource, "A2"), (ironsource, "A3"), (ironsource, "A4")], 3, 0, "cached A1, requesting A2", "[ironsource-~A3]," },
        { "the adapter's request limit of 1", video, [(ironsource, "A1"), (ironsource, "A2"), (ironsource, "A3")], 3, 1, "", "[ironsource-~A1]," },
        { "admob video one at a time", video, [(admob, "ca-app-pub-1/111111"), (admob, "ca-app-pub-1/222222")], 3, 0, "", "[admob-~11111]," },
        { "admob interstitials as configured", interstitials, [(admob, "ca-app-pub-1/111111"), (admob, "ca-app-pub-1/222222")], 3, 0, "", "[admob-~11111],[admob-~22222]," },
        { "banners one at a time", banner, [(ironsource, "A1"), (ironsource, "A2")], 3, 0, "", "[ironsource-~A1]," },
        { "no banner while one is cached", banner, [(ironsource, "A1"), (ironsource, "A2")], 3, 0, "cached A1", "" },
        { "a capped placement is not asked", video, [(ironsource, "A1"), (ironsource, "A2")], 3, 0, "cap A1", "[ironsource-~A2]," },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void A_request_pass_asks_the_placements_in_order_within_their_limits(string _, VrelMonetizationAdsFormat format,
        (VrelMonetizationAdsPlatform, string)[] entries, int maxConcurrent, int requestLimit, string before, string scan)
    {
        using var f = new AdsFixture();
        // One stub serves all placements of its network. Without Distinct, a network listed twice
        // would make ToDictionary throw on the duplicate key.
        var turks = entries.Select(e => e.Item1).Distinct().ToDictionary(p => p, p => new StubTurk(p, requestLimit));
        foreach (var t in turks.Values) VrelAdTurkBuilder.Instance.UseTurk(t);
        // The last number of each entry is 0 if the row says "cap" with its id, otherwise 5. The
        // match is on plain text, so no id may be the beginning of another: "cap A10" would also
        // match A1.
        var model = AdsFixture.Model(b => b.max_concurrent_placement_number = maxConcurrent,
            entries.Select(e => (e.Item1, e.Item2, before.Contains($"cap {e.Item2}", StringComparison.Ordinal) ? 0 : 5)).ToArray());
        var manager = VrelMonetizationAdsManager.Instance;
        manager.ConfigMonetizationAds(format, model);
        // "cached A1, requesting A2" becomes two entries. Both placements report a request; only
        // the cached one goes on to report a load, which leaves the other still waiting for its
        // answer.
        foreach (var word in before.Split(", ", StringSplitOptions.RemoveEmptyEntries))
        {
            var id = word.Split(' ')[1];
            var turk = turks[entries.First(e => e.Item2 == id).Item1];
            manager.monetizationAdsDidRequest(format, turk.Platform, id);
            if (word.StartsWith("cached", StringComparison.Ordinal)) turk.Loaded(format, id);
        }
        // Forgets what the setup tracked, so that the scan line read below belongs to this pass.
        f.Tracker.Calls.Clear();
        manager.StartRequest(format);
        Assert.Equal($"scan {format} {scan}", f.Tracker.Starting("scan").Last());
    }

    /// <summary>
    /// Pins down that the end of a rest starts nothing by itself: only a call to StartRequest leads
    /// to a new load.
    /// </summary>
    [Fact]
    public void A_rested_placement_is_asked_again_by_the_next_pass_not_when_its_rest_ends()
    {
        using var f = new AdsFixture(frameSeconds: 1);
        var turk = new StubTurk(ironsource);
        VrelAdTurkBuilder.Instance.UseTurk(turk);
        var manager = VrelMonetizationAdsManager.Instance;
        manager.ConfigMonetizationAds(video, AdsFixture.Model(b => b.id_failure_retry_interval = 30, (ironsource, "A1", 5)));
        manager.StartRequest(video);
        turk.Failed(video, "A1");
        // Twice the configured rest of 30 s, so the rest is surely over when the list is found
        // unchanged.
        f.Player.RunForReal(60);
        Assert.Equal(["init video A1", "load A1"], turk.Asked);
        manager.StartRequest(video);
        Assert.Equal(["init video A1", "load A1", "load A1"], turk.Asked);
    }
}
