/*
 * Checks the ad cache: how shows use up a placement's cap, when caps refill, which ads are stored
 * and what the tracker hears about it. The first three tests drive a VrelMonetizationAdsCache
 * directly, in the order configure, show or store, then query. The last one goes through the
 * manager with a stub adapter, to see how cached ads affect a format's status. A fixture is
 * created even where its player is not used, since the cache reports to the tracker it installs.
 */
using Simmer.Ads;
using static Simmer.Ads.VrelMonetizationAdsFormat;
using static Simmer.Ads.VrelMonetizationAdsPlacementKey;
using static Simmer.Ads.VrelMonetizationAdsPlatform;

namespace Simmer.Tests.Ads;

public class CacheTests
{
    /// <summary>
    /// Reuses the fixture's model builder and keeps just the placement list, which is what Config
    /// takes. The third number of an entry is its cap.
    /// </summary>
    private static List<VrelMonetizationAdsPlacementModel> Placements(params (VrelMonetizationAdsPlatform, string, int)[] entries) =>
        AdsFixture.Model(entries).placementModels!;

    [Fact]
    public void Shows_come_off_the_cap_and_the_period_refills_only_the_format_that_asks_first()
    {
        // Frames of 10 s let the half hour pass in 180 steps, and 1790 and 1800 both fall exactly
        // on a frame.
        using var f = new AdsFixture(frameSeconds: 10);
        var cache = new VrelMonetizationAdsCache();
        cache.Config(video, Placements((admob, "v1", 2)), 0);
        cache.Config(interstitials, Placements((admob, "i1", 1)), 0);
        Assert.Equal(1800, cache.CapResetInterval);
        cache.OnShowMonetizationAds(video, global, admob, "v1");
        // One of two shows is used, so the cap is not reached until the second.
        Assert.False(cache.IsCapReached(video, global, admob, "v1"));
        cache.OnShowMonetizationAds(video, global, admob, "v1");
        cache.OnShowMonetizationAds(interstitials, global, admob, "i1");
        Assert.True(cache.IsCapReached(video, global, admob, "v1"));
        Assert.True(cache.IsCapReached(interstitials, global, admob, "i1"));
        f.Player.RunForReal(1790);
        Assert.True(cache.IsCapReached(video, global, admob, "v1"));
        f.Player.RunForReal(10);
        // The video query after the period refills the video caps and restarts the period for all formats.
        Assert.False(cache.IsCapReached(video, global, admob, "v1"));
        Assert.True(cache.IsCapReached(interstitials, global, admob, "i1"));
        // The video query restarted the period, so the interstitial has to wait a further 1800 s
        // although its cap was used up in the first one.
        f.Player.RunForReal(1800);
        Assert.False(cache.IsCapReached(interstitials, global, admob, "i1"));
    }

    [Fact]
    public void Caps_match_by_substring_an_unknown_id_is_never_capped_and_a_show_without_cap_counts_from_999()
    {
        using var f = new AdsFixture();
        var cache = new VrelMonetizationAdsCache();
        cache.Config(video, Placements((admob, "1234", 3)), 0);
        cache.Config(interstitials, Placements((admob, "123", 1)), 0);
        // "123" is contained in "1234", which was configured first with cap 3. The show counts
        // against that entry and leaves 2, so the interstitial is not capped although its own cap
        // is 1.
        cache.OnShowMonetizationAds(interstitials, global, admob, "123");
        Assert.False(cache.IsCapReached(interstitials, global, admob, "123"));
        Assert.False(cache.IsCapReached(video, global, admob, "not-configured"));
        Assert.False(cache.IsCapReached(video, global, admob, ""));
        // "extra" has no configured cap. Its first show starts from 999, so plenty remain and the
        // cache still accepts the ad.
        cache.OnShowMonetizationAds(video, global, admob, "extra");
        cache.CacheReadyMonetizationAds(video, admob, "extra");
        Assert.True(cache.HasCacheAtPlacementId(video, admob, "extra"));
    }

    [Fact]
    public void The_cache_keeps_one_ad_per_placement_refuses_capped_ones_and_records_fills()
    {
        using var f = new AdsFixture();
        var cache = new VrelMonetizationAdsCache();
        cache.Config(video, Placements((admob, "v1", 2), (vungle, "v2", 0), (admob, "v3", 1)), 0);
        // A cap of 0 counts as reached from the start, so this ad is refused and no fill is
        // recorded.
        cache.CacheReadyMonetizationAds(video, vungle, "v2");
        Assert.False(cache.HasCache(video));
        cache.CacheReadyMonetizationAds(video, admob, "v3");
        cache.CacheReadyMonetizationAds(video, admob, "v1");
        // The same network and id again replaces or repeats the stored ad, so the count stays at
        // 2.
        cache.CacheReadyMonetizationAds(video, admob, "v1");
        Assert.Equal(2, cache.GetCacheCount(video));
        // Three accepted calls gave one fill: it is recorded when the format goes from empty to
        // filled, not per ad.
        Assert.Equal(["mediation_fill video"], f.Tracker.Calls);
        // A take by id, then the oldest remaining one; each take records a request, and a fill while ads remain.
        Assert.Equal("v1", cache.TakeMonetizationAds(video, admob, "v1", global)!.placementId);
        Assert.Equal("v3", cache.TakeAnyMonetizationAds(video, global)!.placementId);
        Assert.Null(cache.TakeAnyMonetizationAds(video, global));
        // Taking v1 adds a request and, as v3 remains, a fill; taking v3 adds just a request; the
        // take from the empty cache adds nothing.
        Assert.Equal(["mediation_fill video", "mediation_request video", "mediation_fill video", "mediation_request video"], f.Tracker.Calls);
    }

    [Fact]
    public void Ads_without_placement_id_share_one_key_and_do_not_make_the_format_ready()
    {
        using var f = new AdsFixture();
        var turk = new StubTurk(admob);
        VrelAdTurkBuilder.Instance.UseTurk(turk);
        var manager = VrelMonetizationAdsManager.Instance;
        manager.ConfigMonetizationAds(video, AdsFixture.Model((admob, "v1", 2)));
        turk.Loaded(video, "");
        turk.Loaded(video, "");
        // Both ads have no id, so they fall on the same key and count as one. The status stays
        // Loading until an ad with a configured id arrives.
        Assert.Equal(1, manager.WorkDispatcher.MonetizationCache.GetCacheCount(video));
        Assert.Equal(VrelMonetizationAdsStatus.Loading, manager.GetStatus(video));
        turk.Loaded(video, "v1");
        Assert.Equal(VrelMonetizationAdsStatus.Ready, manager.GetStatus(video));
    }
}
