using Simmer.Ads;
using Simmer.Engine;
using Simmer.Sdk.Ads;
using Simmer.Tests.Shared;
using static Simmer.Ads.VrelMonetizationAdsFormat;
using static Simmer.Ads.VrelMonetizationAdsPlatform;

namespace Simmer.Tests.Ads;

/// <summary>
/// Networks whose SDKs call back on their own threads, under loads and shows asked for every frame while
/// the SDK thread answers: each report must reach the manager on the main thread, and each placement's
/// reports must follow its road (request, then loaded or failed; a show's start, impression, close).
/// </summary>
public class NetworkAdapterThreadingTests
{
    private const int Units = 24;
    private const int Frames = 300;
    private const int MaxFrames = 20_000;

    /// <summary>Walks one placement's reports: its state after them, or the first report that leaves its road.</summary>
    private static (string State, string? OffRoad) Walk(IEnumerable<string> reports, bool fillsByItself)
    {
        var state = "idle";
        foreach (var r in reports)
        {
            var verb = r.Split(' ')[0];
            var next = (state, verb) switch
            {
                ("idle", "request") => "loading",
                ("loading", "loaded") => "ready",
                ("loading", "failed") => "idle",
                ("idle" or "ready", "loaded") when fillsByItself => "ready",
                ("idle", "failed") when fillsByItself => "idle",
                ("ready", "start") => "showing",
                ("showing", "impression") => "shown",
                ("shown", "close") => "idle",
                _ => null,
            };
            if (next is null) return (state, $"{r} while {state}");
            state = next;
        }
        return (state, null);
    }

    public static TheoryData<VrelMonetizationAdsPlatform, VrelMonetizationAdsFormat> Networks => new()
    {
        { admob, video }, { admob, interstitials },
        { ironsource, video }, { ironsource, interstitials },
        { vungle, video }, { vungle, interstitials },
        { orvel, video }, { orvel, interstitials },
    };

    [Theory]
    [MemberData(nameof(Networks))]
    public void Reports_of_sdk_threads_arrive_on_the_main_thread_each_placement_in_its_order(VrelMonetizationAdsPlatform platform, VrelMonetizationAdsFormat format)
    {
        using var log = new LogCapture(LogLevel.Error);
        using var f = new AdsFixture(CallbackDelivery.WorkerThread, s =>
        {
            s.Default.InitDelay = 0.05;
            foreach (var p in new[] { s.Default.Rewarded, s.Default.Interstitial })
            {
                p.FillRate = 0.5;
                p.LoadLatency = 0;
                p.AdLength = 0.1;
                p.SkipAfter = 0.1;
            }
        }, frameSeconds: 0.05f);
        var network = NetworkAdapterContractTests.NetworkOf(platform);
        var ids = Enumerable.Range(0, Units).Select(i => $"p{i}").ToList();
        if (platform == orvel) f.Core.Profile(network).Units.AddRange(ids);
        var turk = VrelAdTurkBuilder.Instance.GetAdTurk(platform)!;
        var reports = new AdapterReports(platform);
        turk.MonetizationAdsDelegate = reports;
        var block = NetworkAdapterContractTests.Block;
        block.max_concurrent_placement_number = Units;
        turk.InitMonetizationAds(format, block, ids);

        var fillsByItself = platform is vungle or orvel;
        List<string> Calls() => reports.Calls.Select(c => format == video ? c : c[(format.ToString().Length + 1)..]).ToList();
        (string State, string? OffRoad) Of(List<string> calls, string id) => Walk(calls.Where(c => c.Split(' ')[1] == id), fillsByItself);

        // As the manager does, an idle placement is loaded and a ready one shown, in every frame (also
        // under a full-screen ad) while the SDK thread answers.
        int Count(string verb) => Calls().Count(c => c.StartsWith(verb, StringComparison.Ordinal));
        for (var frame = 0; frame < MaxFrames && (frame < Frames || Count("close") < 10 || Count("failed") == 0); frame++)
        {
            var sofar = Calls();
            foreach (var id in ids)
                if (Of(sofar, id).State == "idle" && turk.CanExplicitLoadMonetizationAds(format, id)) turk.LoadMonetizationAds(format, id);
            if (!f.Player.Covered && f.Core.Showing is null
                && ids.FirstOrDefault(id => Of(sofar, id).State == "ready" && turk.CanShowMonetizationAds(format, id)) is { } ready)
                turk.ShowMonetizationAds(format, ready);
            f.Player.RunFrame();
        }
        // The SDK thread runs on wall time: wait until every placement's road has come to rest.
        Assert.True(f.Player.RunUntil(() =>
        {
            var calls = Calls();
            return ids.All(id => Of(calls, id).State is "idle" or "ready");
        }, MaxFrames));

        Assert.True(reports.AllOnMainThread);
        Assert.Empty(log.Errors);
        var all = Calls();
        foreach (var id in ids) Assert.Null(Of(all, id).OffRoad);
        // The run did what it is for: closes and failures both came back from the SDK thread.
        Assert.True(all.Count(c => c.StartsWith("close", StringComparison.Ordinal)) >= 10, reports.Text);
        Assert.Contains(all, c => c.StartsWith("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_admob_adapter_keeps_its_objects_whole_while_the_sdk_thread_drops_failed_ones()
    {
        const int units = 256, loads = 12_000;
        using var log = new LogCapture(LogLevel.Error);
        using var f = new AdsFixture(CallbackDelivery.WorkerThread, s =>
        {
            s.Default.InitDelay = 0;
            s.Default.Interstitial.FillRate = 0;
            s.Default.Interstitial.LoadLatency = 0;
        }, frameSeconds: 0.05f);
        var ids = Enumerable.Range(0, units).Select(i => $"p{i}").ToList();
        var turk = VrelAdTurkBuilder.Instance.GetAdTurk(admob)!;
        var reports = new AdapterReports(admob);
        turk.MonetizationAdsDelegate = reports;
        turk.InitMonetizationAds(interstitials, NetworkAdapterContractTests.Block, ids);

        // Each frame the main thread makes objects for the placements whose failure it has heard of, while
        // the SDK thread removes and destroys the objects of other loads that failed.
        var requests = 0;
        var pending = new HashSet<string>();
        var heard = 0;
        void Hear()
        {
            var calls = reports.Calls;
            for (; heard < calls.Count; heard++)
                if (calls[heard].StartsWith("interstitials failed", StringComparison.Ordinal)) pending.Remove(calls[heard].Split(' ')[2]);
        }
        for (var frame = 0; frame < 20_000 && requests < loads; frame++)
        {
            Hear();
            foreach (var id in ids)
                if (!pending.Contains(id) && turk.CanExplicitLoadMonetizationAds(interstitials, id))
                {
                    pending.Add(id);
                    turk.LoadMonetizationAds(interstitials, id);
                    requests++;
                }
            f.Player.RunFrame();
        }
        Assert.True(f.Player.RunUntil(() =>
        {
            Hear();
            return pending.Count == 0;
        }, 20_000), $"{pending.Count} loads never answered");

        Assert.Empty(log.Errors);
        Assert.True(reports.AllOnMainThread);
        Assert.True(requests >= loads, $"{requests} requests");
        Assert.Equal(requests, reports.Calls.Count(c => c.StartsWith("interstitials failed", StringComparison.Ordinal)));
        // No object of a failed load is left behind: every placement can load again.
        Assert.All(ids, id => Assert.True(turk.CanExplicitLoadMonetizationAds(interstitials, id), id));
    }
}
