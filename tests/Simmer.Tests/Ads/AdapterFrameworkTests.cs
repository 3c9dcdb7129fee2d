/*
 * Tests the shared adapter base through StubTurk, the builder that prepares adapters for a model,
 * and the dispatcher that moves callbacks to the main thread. A stub notes what its network was
 * asked to do in Asked, while Reports notes what the adapter told the ad layer, and the tests
 * compare the two. Initialising a format comes first, the network's start is then reported through
 * OnPlatformInitialized, and waiting loads go out after a successful one.
 */
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Tests.Shared;
using static Simmer.Ads.VrelMonetizationAdsFormat;
using static Simmer.Ads.VrelMonetizationAdsPlatform;

namespace Simmer.Tests.Ads;

public class AdapterFrameworkTests
{
    /// <summary>
    /// Turns calls into short strings so a test can compare a whole sequence at once. Format,
    /// platform and the text of a load error are left out, so a mistake in those would not be seen.
    /// </summary>
    private sealed class Reports : IVrelMonetizationAdsManager
    {
        public readonly List<string> Calls = new();
        public void monetizationAdsDidRequest(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, string id) => Calls.Add($"request {id}");
        public void monetizationAdsLoaded(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, string id) => Calls.Add($"loaded {id}");
        public void monetizationAdsDidLoadFailed(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, string id, string? e) => Calls.Add($"failed {id}");
        public void monetizationAdsWillStart(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, string id, string? e) => Calls.Add($"start {id} {e}");
        public void monetizationAdsDidImpression(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, string id, bool r) => Calls.Add($"impression {id}");
        public void monetizationAdsClosedWithReward(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, string id, bool r) => Calls.Add($"close {id} {r}");
        public void monetizationAdsDidClick(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, string id) => Calls.Add($"click {id}");
        public void monetizationAdsDidDestroy(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, string id, string? m) => Calls.Add($"destroy {id} {m}");
    }

    [Fact]
    public void Loads_asked_before_the_start_wait_in_a_bounded_queue_and_go_out_in_order_after_a_successful_start()
    {
        using var f = new AdsFixture();
        // With startsAtOnce off, the test decides when the network has started and with what
        // result.
        var turk = new StubTurk(ironsource, startsAtOnce: false);
        var reports = new Reports();
        turk.MonetizationAdsDelegate = reports;
        turk.InitMonetizationAds(video, new VrelMonetizationAdsInitializationSDK { max_concurrent_placement_number = 3 }, ["a", "b"]);
        turk.InitMonetizationAds(video, new VrelMonetizationAdsInitializationSDK { max_concurrent_placement_number = 3 }, ["c", "d"]);
        // The second call brings new ids but does not ask the network to start again; its ids c
        // and d still become known.
        Assert.Equal(["init video a,b"], turk.Asked);
        foreach (var id in new[] { "a", "b", "c" })
        {
            Assert.True(turk.CanExplicitLoadMonetizationAds(video, id));
            turk.LoadMonetizationAds(video, id);
        }
        // The limit of 3 is used up by a, b and c, so d finds no room, and a, which is already
        // waiting, may not be asked for again.
        Assert.False(turk.CanExplicitLoadMonetizationAds(video, "d"));
        Assert.False(turk.CanExplicitLoadMonetizationAds(video, "a"));
        Assert.False(turk.CanShowMonetizationAds(video, "a"));
        Assert.Empty(reports.Calls);
        // A failed start sends nothing but keeps the queue: the success that follows still sends
        // all three, in the order asked.
        turk.OnPlatformInitialized(false, "down");
        Assert.Empty(reports.Calls);
        turk.OnPlatformInitialized(true, null);
        Assert.Equal(["request a", "request b", "request c"], reports.Calls);
        // Sending the queue leaves room for d.
        Assert.True(turk.CanExplicitLoadMonetizationAds(video, "d"));
        Assert.True(turk.HasConfigInPlacementIdList(video, "d"));
    }

    /// <summary>
    /// Columns: network, format, configured number, video request limit, then the two expected
    /// results. A configured 0 counts as 1, and 4 stays 4, except that admob video is held at 1.
    /// The request limit applies to video and is int.MaxValue where none is set.
    /// </summary>
    [Theory]
    [InlineData(ironsource, video, 0, 0, 1, int.MaxValue)]
    [InlineData(ironsource, video, 1, 0, 1, int.MaxValue)]
    [InlineData(ironsource, video, 4, 0, 4, int.MaxValue)]
    [InlineData(admob, video, 4, 0, 1, int.MaxValue)]
    [InlineData(admob, interstitials, 4, 0, 4, int.MaxValue)]
    [InlineData(vungle, video, 4, 1, 4, 1)]
    [InlineData(vungle, banner, 4, 1, 1, int.MaxValue)]
    public void An_adapter_reports_its_two_limits_per_format(VrelMonetizationAdsPlatform platform, VrelMonetizationAdsFormat format, int configured, int videoRequestLimit, int concurrent, int requests)
    {
        var turk = new StubTurk(platform, videoRequestLimit);
        // Banner is left uninitialised on purpose, so its row expects 1 in spite of the configured
        // 4.
        if (format != banner) turk.InitMonetizationAds(format, new VrelMonetizationAdsInitializationSDK { max_concurrent_placement_number = configured }, []);
        Assert.Equal((concurrent, requests), (turk.GetMaxConcurrentNumber(format), turk.GetMaxRequestConcurrentNumber(format)));
    }

    [Fact]
    public void Unconfigured_formats_empty_ids_and_networks_without_block_do_nothing()
    {
        using var f = new AdsFixture();
        using var log = new LogCapture();
        var turk = new StubTurk(ironsource);
        var reports = new Reports();
        turk.MonetizationAdsDelegate = reports;
        // Showing and loading come before the format is initialised, so neither may reach the
        // network or the reports.
        turk.ShowMonetizationAds(video, "a");
        turk.LoadMonetizationAds(video, "a");
        turk.InitMonetizationAds(video, new VrelMonetizationAdsInitializationSDK(), ["a"]);
        turk.LoadMonetizationAds(video, "");
        // Nothing was loaded under this id, so destroying it must not produce a destroy report.
        turk.DestroyMonetizationAds(video, "a", "x");
        Assert.Equal(["init video a"], turk.Asked);
        Assert.Contains("【VrelAdLog:ironsource: videoSDK】:can not load, cuz the placement id is null", log.Lines);
        Assert.Empty(reports.Calls);
        VrelAdTurkBuilder.Instance.UseTurk(new StubTurk(vungle));
        // The model has a block for ironsource while the registered adapter is vungle, so that
        // adapter must not be asked to start.
        VrelAdTurkBuilder.Instance.PrepareTurks(video, AdsFixture.Model((ironsource, "x", 1)), reports);
        Assert.Empty(((StubTurk)VrelAdTurkBuilder.Instance.GetAdTurk(vungle)!).Asked);
        Assert.Null(VrelAdTurkBuilder.Instance.GetAdTurk(fyber));
        // The opposite case: tapjoy has a block but no adapter, which is answered with a log line
        // instead of an exception.
        VrelAdTurkBuilder.Instance.PrepareTurks(video, AdsFixture.Model((tapjoy, "t1", 1)), reports);
        Assert.Contains("tapjoy Video is not integrated!!! If you intend it, just ignore this error log", log.Lines);
    }

    [Fact]
    public void Callbacks_queued_from_worker_threads_run_on_the_main_thread_in_order_and_a_failing_one_does_not_stop_the_drain()
    {
        using var f = new AdsFixture();
        using var log = new LogCapture(LogLevel.Error);
        var ran = new List<(int, bool)>();
        var dispatcher = VrelOrvelAdsMainThreadDispatcher.Instance;
        // The dispatcher is obtained and has seen a frame before the worker thread starts to use
        // it.
        f.Player.RunFrame();
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                // A copy per pass, because the callbacks run after the loop has finished.
                var n = i;
                dispatcher.Enqueue(() =>
                {
                    if (n == 10) throw new InvalidOperationException("callback broke");
                    ran.Add((n, MainThread.IsMainThread));
                });
            }
        });
        worker.Start();
        // Waiting for the worker means all 50 callbacks are queued before the check, so the empty
        // list shows that queuing alone runs nothing.
        worker.Join();
        Assert.Empty(ran);
        f.Player.RunFrame();
        // One frame must empty the whole queue: 49 results in order, without number 10, which
        // threw, and all marked as run on the main thread.
        Assert.Equal(Enumerable.Range(0, 50).Where(i => i != 10).Select(i => (i, true)), ran);
        Assert.Contains(log.Lines, l => l.Contains("callback broke", StringComparison.Ordinal));
    }
}
