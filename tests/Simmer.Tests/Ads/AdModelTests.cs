/*
 * Checks the data passed around in the ad layer and the names it hands to the tracker.
 * AdModelTests sends a configuration to JSON and back, and tests the rules for finding network
 * blocks, placements and ids. TarnAdsTrackerTests compares the enum converters name by name, then
 * drives video and banner helpers with a simulated adapter so that the tracker is called along a
 * real sequence of load, show and click.
 */
using Simmer.Ads;
using Simmer.Engine;
using static Simmer.Ads.VrelMonetizationAdsPlatform;

namespace Simmer.Tests.Ads;

public class AdModelTests
{
    [Fact]
    public void A_configuration_reads_back_from_its_json_with_every_value_and_the_list_order()
    {
        // The triples are network, placement id and cap; the ids are deliberately not in
        // alphabetical order, so a sorted list would be noticed below.
        var model = AdsFixture.Model(b => b.id_failure_retry_interval = 30, (vungle, "v1", 3), (admob, "a1", 0), (fb_an, "f1", 7));
        model.internalEventPercentage = 25;
        model.management_config!.cap_reset_interval = 600;
        model.placementModels![0].placementIdModels![2].placementOrder = 3;
        var json = JsonUtility.ToJson(model);
        // A network's block can go by another name than its enum member: fb_an is stored under
        // "facebook". The platform of an entry is written as a number, not a name.
        Assert.Contains("\"facebook\":{\"app_id\":\"app-fb_an\"", json);
        Assert.Contains("\"platform\":7", json);
        var back = JsonUtility.FromJson<VrelMonetizationAdsInitializationModel>(json)!;
        // Writing the read copy again must give the same text, so a value that was written but
        // lost on reading shows up as a difference.
        Assert.Equal(json, JsonUtility.ToJson(back));
        Assert.Equal(["v1", "a1", "f1"], back.GetPlacementModel(VrelMonetizationAdsPlacementKey.global)!.placementIdModels!.Select(m => m.placementId));
    }

    [Fact]
    public void Lookups_take_the_first_match_and_fyber_and_count_have_no_block()
    {
        var all = new VrelMonetizationAdsInitializationSDKModels();
        // Filling all fields by reflection gives each block its own field's name as app_id, so a
        // returned block tells which field the lookup chose. It also means a null result cannot
        // come from a field left empty.
        foreach (var field in typeof(VrelMonetizationAdsInitializationSDKModels).GetFields()) field.SetValue(all, new VrelMonetizationAdsInitializationSDK { app_id = field.Name });
        Assert.Null(all.GetSDKConfig(fyber));
        Assert.Null(all.GetSDKConfig(count));
        Assert.Equal("facebook", all.GetSDKConfig(fb_an)!.app_id);
        Assert.Equal("bytedance", all.GetSDKConfig(bytedance_union)!.app_id);
        var first = new VrelMonetizationAdsPlacementModel(VrelMonetizationAdsPlacementKey.global, [new(admob, "x", 1), new(vungle, "x", 2)]);
        var model = new VrelMonetizationAdsInitializationModel { placementModels = [first, new(VrelMonetizationAdsPlacementKey.global, null)] };
        Assert.Same(first, model.GetPlacementModel(VrelMonetizationAdsPlacementKey.global));
        // Both entries share the id "x" and the earlier one wins; "X" finds nothing because case
        // matters.
        Assert.Equal(admob, first.GetPlacementIdModelByPlacementId("x")!.platform);
        Assert.Null(first.GetPlacementIdModelByPlacementId("X"));
        // A null list passed to the constructor must still leave a list that can be walked.
        Assert.NotNull(model.placementModels[1].placementIdModels);
    }
}

public class TarnAdsTrackerTests
{
    [Fact]
    public void Every_format_network_and_event_the_ad_layer_reports_has_its_namesake_in_the_tracker()
    {
        // Walking the enum's values means a newly added member is checked too, and fails unless
        // the converter maps it to the same name.
        foreach (var f in Enum.GetValues<VrelMonetizationAdsFormat>())
            Assert.Equal(f.ToString(), TarnEventSystem.MonetizationAdsEnumToTarnEventHelper.ConvertAdFormat(f).ToString());
        foreach (var p in Enum.GetValues<VrelMonetizationAdsPlatform>())
            Assert.Equal(p.ToString(), TarnEventSystem.MonetizationAdsEnumToTarnEventHelper.ConvertPlatform(p).ToString());
        // A whole road through the real tracker (not initialised, so it records nothing) converts every name it sends.
        using var f2 = new AdsFixture();
        VrelAdsTracker.Current = new TarnAdsTracker();
        f2.UseSimulatedAdapters(admob);
        VrelVideoAdHelper.Instance.StartWithConfigure(AdsFixture.Model((admob, "v1", 5)));
        VrelBannerAdHelper.Instance.StartWithConfigure(AdsFixture.Model((admob, "b1", 5)));
        f2.Player.RunForReal(2);
        // The scripted show includes a click, so that the click event is converted along with the
        // others.
        f2.Core.Script("admob").Show(Simmer.Sdk.Ads.ScriptedShow.Complete with { Click = true });
        VrelVideoAdHelper.Instance.IsVideoReady("shop", VrelMonetizationAdsPlacementKey.global, true);
        VrelVideoAdHelper.Instance.PlayVideo("shop", VrelMonetizationAdsPlacementKey.global);
        f2.Player.RunForReal(12);
        VrelVideoAdHelper.Instance.PlayVideo("shop", VrelMonetizationAdsPlacementKey.global);
        // No frame runs after the second PlayVideo, so this looks at the state right after that
        // call.
        Assert.False(f2.Player.Covered);
    }
}
