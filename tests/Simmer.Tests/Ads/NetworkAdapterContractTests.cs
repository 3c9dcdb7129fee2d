/*
 * Holds the adapters of seven ad networks to one table of expected reports. For a row, the test
 * scripts the simulated network's outcome, puts a recorder in the manager's place as the adapter's
 * delegate, then initialises, loads, shows and, for banners, destroys one placement. The recorder
 * turns the adapter's callbacks into short texts, which are joined and compared with the row. The
 * script and the delegate must be in place before initialising, because a network may fill by
 * itself as soon as it starts. The recorder, the network block and the name mapping also serve the
 * tests of single networks.
 */
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Sdk.Ads;
using static Simmer.Ads.VrelMonetizationAdsFormat;
using static Simmer.Ads.VrelMonetizationAdsPlatform;

namespace Simmer.Tests.Ads;

/// <summary>Every report an adapter makes, as "verb id args", with the thread and the network it came with.</summary>
public sealed class AdapterReports(VrelMonetizationAdsPlatform platform) : IVrelMonetizationAdsManager
{
    /// <summary>
    /// Guarded by a lock, because an adapter could report from another thread while the test reads.
    /// </summary>
    private readonly List<string> _calls = new();
    /// <summary>
    /// Turns false at the first report from another thread and never goes back, so one check at the
    /// end covers the whole run.
    /// </summary>
    public bool AllOnMainThread { get; private set; } = true;

    public IReadOnlyList<string> Calls
    {
        // Hands out a copy taken under the lock, so a caller can walk through it while further
        // reports come in.
        get { lock (_calls) return _calls.ToArray(); }
    }

    /// <summary>
    /// This joined form is what the table's expected strings are written in; it is empty when
    /// nothing was reported.
    /// </summary>
    public string Text => string.Join(" | ", Calls);

    /// <summary>
    /// The common path of the reports: it checks the thread, checks that the adapter names its own
    /// network, and stores the text. A wrong network throws inside the adapter's callback. Video
    /// goes without a prefix, so "loaded u1" is a video and "interstitials loaded i1" is not.
    /// </summary>
    private void Add(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, string text)
    {
        if (!MainThread.IsMainThread) AllOnMainThread = false;
        Assert.Equal(platform, p);
        lock (_calls) _calls.Add(f == video ? text : $"{f} {text}");
    }

    public void monetizationAdsDidRequest(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, string id) => Add(f, p, $"request {id}");
    public void monetizationAdsLoaded(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, string id) => Add(f, p, $"loaded {id}");
    public void monetizationAdsDidLoadFailed(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, string id, string? e) => Add(f, p, $"failed {id} {e}");
    /// <summary>
    /// A null error adds nothing, so a good start reads "start u1" and a refused one "start u1 not
    /// playable".
    /// </summary>
    public void monetizationAdsWillStart(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, string id, string? e) => Add(f, p, $"start {id}{(e is null ? "" : " " + e)}");
    public void monetizationAdsDidImpression(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, string id, bool r) => Add(f, p, $"impression {id} {r}");
    public void monetizationAdsClosedWithReward(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, string id, bool r) => Add(f, p, $"close {id} {r}");
    public void monetizationAdsDidClick(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, string id) => Add(f, p, $"click {id}");
    public void monetizationAdsDidDestroy(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, string id, string? m) => Add(f, p, $"destroy {id} {m}");
}

/// <summary>
/// The reports each network's adapter makes over its simulated SDK, with inline delivery: the same
/// outcomes of the core become each network's own events and must come out as the same road of reports.
/// </summary>
public class NetworkAdapterContractTests
{
    /// <summary>
    /// The outcomes a row can ask for. A new value needs a look at the switches in the test: one
    /// picks the format and the id, with video u1 as the default, and the other picks the show
    /// script, with a complete show as the default.
    /// </summary>
    public enum Case { FullView, EarlyClose, NoFill, NotReady, ShowFailure, Click, InterstitialFullView, BannerLoadRefreshDestroy }

    /// <summary>The simulated network's name of an adapter's network value.</summary>
    public static string NetworkOf(VrelMonetizationAdsPlatform p) => p == fb_an ? "fb_an" : p.ToString();

    /// <summary>A network block every adapter starts with.</summary>
    public static VrelMonetizationAdsInitializationSDK Block => new() { app_id = "app", api_key = "key", max_concurrent_placement_number = 2 };

    /// <summary>The fixture of these tests: inline delivery, fill always, a 10 s ad skippable after 3 s, banners refreshing every 4 s.</summary>
    public static AdsFixture Fixture(CallbackDelivery delivery = CallbackDelivery.Inline) => new(delivery, s => s.Default.Banner.BannerRefresh = 4);

    /// <summary>
    /// A row holds the full text of one run, from initialising to the last second, so refills after
    /// the close belong to it. The same outcome may differ by network: for a failed show,
    /// ironsource reports a start error, fb_an only a close without reward, and admob an impression
    /// and a close, both False. Three networks, ironsource, vungle and chartboost, have no banner
    /// row.
    /// </summary>
    public static TheoryData<VrelMonetizationAdsPlatform, Case, string> Contracts => new()
    {
        { admob, Case.FullView, "request u1 | loaded u1 | start u1 | impression u1 True | close u1 True" },
        { admob, Case.EarlyClose, "request u1 | loaded u1 | start u1 | impression u1 False | close u1 False" },
        { admob, Case.NoFill, "request u1 | failed u1 No fill" },
        { admob, Case.NotReady, "start u1 not playable" },
        // The SDK has no show error: a video that cannot start closes at once without reward.
        { admob, Case.ShowFailure, "request u1 | loaded u1 | impression u1 False | close u1 False" },
        { admob, Case.Click, "request u1 | loaded u1 | start u1 | click u1 | impression u1 True | close u1 True" },
        { admob, Case.InterstitialFullView, "interstitials request i1 | interstitials loaded i1 | interstitials start i1 | interstitials impression i1 True | interstitials close i1 True" },
        { admob, Case.BannerLoadRefreshDestroy, "banner request b1 | banner loaded b1 | banner impression b1 True | banner impression b1 True | banner destroy b1 gone" },

        { fb_an, Case.FullView, "request u1 | loaded u1 | start u1 | impression u1 True | close u1 True" },
        { fb_an, Case.EarlyClose, "request u1 | loaded u1 | start u1 | impression u1 True | close u1 False" },
        { fb_an, Case.NoFill, "request u1 | failed u1 No fill" },
        { fb_an, Case.NotReady, "start u1 not playable" },
        { fb_an, Case.ShowFailure, "request u1 | loaded u1 | close u1 False" },
        { fb_an, Case.Click, "request u1 | loaded u1 | start u1 | impression u1 True | click u1 | close u1 True" },
        // The interstitial's activity is destroyed after its close: a second close, as the network reports it.
        { fb_an, Case.InterstitialFullView, "interstitials request i1 | interstitials loaded i1 | interstitials start i1 | interstitials impression i1 True | interstitials close i1 True | interstitials close i1 True" },
        { fb_an, Case.BannerLoadRefreshDestroy, "banner request b1 | banner loaded b1 | banner start b1 | banner impression b1 True | banner start b1 | banner impression b1 True | banner destroy b1 gone" },

        { ironsource, Case.FullView, "request u1 | loaded u1 | start u1 | impression u1 True | close u1 True" },
        { ironsource, Case.EarlyClose, "request u1 | loaded u1 | start u1 | impression u1 False | close u1 False" },
        { ironsource, Case.NoFill, "request u1 | failed u1 1 : No fill" },
        { ironsource, Case.NotReady, "start u1 not playable" },
        { ironsource, Case.ShowFailure, "request u1 | loaded u1 | start u1 2 : video broken" },
        { ironsource, Case.Click, "request u1 | loaded u1 | start u1 | click u1 | impression u1 True | close u1 True" },
        { ironsource, Case.InterstitialFullView, "interstitials request i1 | interstitials loaded i1 | interstitials start i1 | interstitials impression i1 True | interstitials close i1 True" },

        // The network caches its placements again after each show.
        { vungle, Case.FullView, "request u1 | loaded u1 | start u1 | impression u1 True | close u1 True | loaded u1" },
        { vungle, Case.EarlyClose, "request u1 | loaded u1 | start u1 | impression u1 False | close u1 False | loaded u1" },
        { vungle, Case.NoFill, "request u1 | failed u1 load fail" },
        { vungle, Case.NotReady, "start u1 not playable" },
        { vungle, Case.ShowFailure, "request u1 | loaded u1 | start u1 | impression u1 False | close u1 False" },
        { vungle, Case.Click, "request u1 | loaded u1 | start u1 | impression u1 True | close u1 True | click u1 | loaded u1" },
        { vungle, Case.InterstitialFullView, "interstitials request i1 | interstitials loaded i1 | interstitials start i1 | interstitials impression i1 True | interstitials close i1 True | interstitials loaded i1" },

        // The network fills by itself (also again after each show): no request; it has no click event.
        { orvel, Case.FullView, "loaded u1 | start u1 | impression u1 True | close u1 True | loaded u1" },
        { orvel, Case.EarlyClose, "loaded u1 | start u1 | impression u1 False | close u1 False | loaded u1" },
        { orvel, Case.NoFill, "failed u1 NoFill" },
        // Asking about a placement makes the network fetch it.
        { orvel, Case.NotReady, "start u1 not playable | loaded u1" },
        { orvel, Case.ShowFailure, "loaded u1 | start u1 show fail" },
        { orvel, Case.Click, "loaded u1 | start u1 | impression u1 True | close u1 True | loaded u1" },
        { orvel, Case.InterstitialFullView, "interstitials loaded i1 | interstitials start i1 | interstitials impression i1 True | interstitials close i1 True | interstitials loaded i1" },
        { orvel, Case.BannerLoadRefreshDestroy, "banner request b1 | banner loaded b1 | banner start b1 | banner impression b1 True | banner destroy b1 gone | banner close b1 True" },

        { applovin, Case.FullView, "request u1 | loaded u1 | start u1 | impression u1 True | close u1 True" },
        { applovin, Case.EarlyClose, "request u1 | loaded u1 | start u1 | impression u1 False | close u1 False" },
        { applovin, Case.NoFill, "request u1 | failed u1 LOADREWARDEDFAILED:No fill" },
        { applovin, Case.NotReady, "start u1 not playable" },
        { applovin, Case.ShowFailure, "request u1 | loaded u1 | impression u1 False | close u1 False" },
        { applovin, Case.Click, "request u1 | loaded u1 | start u1 | click u1 | impression u1 True | close u1 True" },
        { applovin, Case.InterstitialFullView, "interstitials request i1 | interstitials loaded i1 | interstitials start i1 | interstitials impression i1 True | interstitials close i1 True" },
        { applovin, Case.BannerLoadRefreshDestroy, "banner request b1 | banner loaded b1 | banner start b1 | banner impression b1 True | banner start b1 | banner impression b1 True | banner destroy b1 gone" },

        { chartboost, Case.FullView, "request u1 | loaded u1 | start u1 | impression u1 True | close u1 True" },
        { chartboost, Case.EarlyClose, "request u1 | loaded u1 | start u1 | impression u1 False | close u1 False" },
        { chartboost, Case.NoFill, "request u1 | failed u1 NoAdFound" },
        { chartboost, Case.NotReady, "start u1 not playable" },
        { chartboost, Case.ShowFailure, "request u1 | loaded u1 | impression u1 False | close u1 False" },
        { chartboost, Case.Click, "request u1 | loaded u1 | start u1 | click u1 | impression u1 True | close u1 True" },
    };

    [Theory]
    [MemberData(nameof(Contracts))]
    public void Each_outcome_of_the_network_comes_out_as_its_road_of_reports(VrelMonetizationAdsPlatform platform, Case @case, string expected)
    {
        // Uses the delivery default, inline, and the short banner refresh that the banner rows
        // count on.
        using var f = Fixture();
        var network = NetworkOf(platform);
        // The format follows from the case, and the ids differ by format (u1, i1, b1), so a report
        // mixed up between formats shows in the text.
        var (format, id) = @case switch
        {
            Case.InterstitialFullView => (interstitials, "i1"),
            Case.BannerLoadRefreshDestroy => (banner, "b1"),
            _ => (video, "u1"),
        };
        // The engine maker's network fills the placements of its game by itself.
        if (platform == orvel) f.Core.Profile(network).Units.Add(id);
        // Scripted before the adapter is initialised, as a network that fills by itself would
        // otherwise have answered with an ad already.
        if (@case == Case.NoFill) f.Core.Script(network).Load(ScriptedResult.Fail("No fill"));
        // No answer is neither a fill nor a failure, so the placement stays unready and no
        // "failed" report gets into the row.
        if (@case == Case.NotReady) f.Core.Script(network).Load(ScriptedResult.NoAnswer);
        var turk = VrelAdTurkBuilder.Instance.GetAdTurk(platform)!;
        var reports = new AdapterReports(platform);
        // Set before initialising, or the first reports of a network that loads on its own would
        // have no receiver.
        turk.MonetizationAdsDelegate = reports;
        turk.InitMonetizationAds(format, Block, [id]);
        // Gives the network a second to start before a load is asked of it.
        f.Player.RunForReal(1);

        // The adapter says whether it takes explicit loads. For orvel's videos and interstitials
        // it does not, so those rows have no "request", while its banner row has one. The unready
        // case skips the load on purpose.
        if (@case != Case.NotReady && turk.CanExplicitLoadMonetizationAds(format, id)) turk.LoadMonetizationAds(format, id);
        f.Player.RunForReal(2);
        // A failed load ends the run here: there is nothing to show, and the row holds only the
        // load's reports.
        if (@case == Case.NoFill)
        {
            Assert.Equal(expected, reports.Text);
            return;
        }

        // The outcome is set just before the show; cases without an arm of their own, such as the
        // interstitial's full view, play to the end.
        f.Core.Script(network).Show(@case switch
        {
            Case.EarlyClose => ScriptedShow.CloseEarly,
            Case.ShowFailure => ScriptedShow.Fail("video broken"),
            Case.Click => ScriptedShow.Complete with { Click = true },
            _ => ScriptedShow.Complete,
        });
        // Shown without asking first whether it can be, because the unready rows expect the
        // adapter itself to answer "not playable".
        turk.ShowMonetizationAds(format, id);
        if (format == banner)
        {
            // Five seconds span one refresh of 4 s and not two. That is why the admob, fb_an and
            // applovin rows have exactly two impressions, the first showing and one refresh.
            f.Player.RunForReal(5);
            Assert.NotNull(SceneObject.Find("SimulatedBanner"));
            turk.DestroyMonetizationAds(format, id, "gone");
            // Leaves time for what comes after the destroy call: orvel still reports a close, and
            // the banner's scene object has to be gone.
            f.Player.RunForReal(1);
            Assert.Null(SceneObject.Find("SimulatedBanner"));
        }
        else f.Player.RunForReal(12);

        // Equality over the whole text also catches a repeated or late report, not just a missing
        // one.
        Assert.Equal(expected, reports.Text);
        Assert.True(reports.AllOnMainThread);
        // No full-screen ad may be left over the game, also after a failed or refused show.
        Assert.False(f.Player.Covered);
    }
}
