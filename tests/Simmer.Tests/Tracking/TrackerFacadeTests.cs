/*
 * Tests the tracker as its callers see it, then the attribution manager that shares its
 * identities. Most tracker tests open an offline rig, so that records stay in the handlers'
 * pending lists and can be read back field by field; the receipt round trip uses a server to see
 * what is uploaded. Events count from Init on, and rig.Restart plays the next run, with
 * PreferenceStore carrying over ids, once-only keys and unsent batches. The attribution tests feed
 * conversion data to the manager, directly or through a scripted SDK, and check the fields and the
 * change reports.
 */
using System.Text.RegularExpressions;
using Simmer.Engine;
using Simmer.Sdk.Attribution;
using Simmer.Tracking;
using TarnEventSystem;

namespace Simmer.Tests.Tracking;

public class TrackerFacadeTests
{
    private static List<TarnMonetizationEventModel> Monetization(TrackerRig rig) => rig.Tracker.MonetizationHandler.mSenderController.PendingEvents.ToList();

    /// <summary>
    /// The caller owns the rig and must dispose it. Tests that still need pending records after a
    /// restart switch reachability off again themselves.
    /// </summary>
    private static async Task<TrackerRig> Offline()
    {
        var rig = await TrackerRig.StartAsync(withServer: false);
        Application.InternetReachability = NetworkReachability.NotReachable;
        return rig;
    }

    [Fact]
    public async Task Entries_before_init_and_ad_stream_entries_while_it_is_off_are_dropped()
    {
        await using var rig = await Offline();
        var t = rig.Tracker;
        t.TrackAdEvent(TarnMonetizationEventEnum.video_imp, TarnEventAdPlatformEnum.admob, "global", "p", "s", true);
        t.TrackBehaviorEvent(new TarnBehaviorEventModel(), null);
        rig.Init();
        // Init has run, but the ad stream is off until it is enabled, so these two calls leave no
        // trace.
        t.TrackTryPlay(TarnAdFormatNameEnum.video, "shop", "ok");
        t.TrackAdSDKLaunchEvent();
        Assert.Equal(["first_launch", "launch"], Monetization(rig).Select(r => r.event_name));
        Assert.Empty(t.BehaviorHandler.mSenderController.PendingEvents);
        Assert.Empty(t.AdSDKInternalHandler.mSenderController.PendingEvents);

        // Enabled but before any launch record, the interval counts from the engine's start.
        rig.Player.RunForReal(2);
        t.SetAdInternalEventEnable(true);
        t.TrackAdSDKInternalFillEvent(TarnAdFormatNameEnum.video, TarnEventAdPlatformEnum.orvel, "global", "p-9", 2, 5, 3);
        var fill = Assert.Single(t.AdSDKInternalHandler.mSenderController.PendingEvents);
        Assert.Equal(("fill", "video", "orvel", 2, 5, 3), (fill.event_name, fill.ad_format, fill.ad_platform, fill.placement_order, fill.fillth_since_launch, fill.fillth_in_platform_since_launch));
        Assert.InRange(fill.ms_interval_since_sdk_launch, 2000, 2100);
        Assert.InRange(fill.retention_time, 2000, 2100);
    }

    [Fact]
    public async Task A_once_only_behaviour_key_records_once_also_across_restarts_and_no_key_records_every_time()
    {
        await using var rig = await Offline();
        rig.Init();
        // The key doubles as the event name so that the list below shows which calls got through;
        // a null key shows up as none.
        void Track(string? key) => rig.Tracker.TrackBehaviorEvent(new TarnBehaviorEventModel { event_name = key ?? "none" }, key);
        Track("tutorial");
        Track("tutorial");
        // An empty key is a key like any other and records once; it is null that records every
        // time.
        Track("");
        Track("");
        Track(null);
        Track(null);
        rig.Restart();
        Application.InternetReachability = NetworkReachability.NotReachable;
        rig.Init();
        Track("tutorial");
        Track(null);
        // The first four were logged before the restart and loaded again, and the last none is
        // new: three calls with null give three records, while three with tutorial give one.
        Assert.Equal(["tutorial", "", "none", "none", "none"], rig.Tracker.BehaviorHandler.mSenderController.PendingEvents.Select(r => r.event_name));
    }

    /// <summary>
    /// Columns are the event kind, the receipt, then the expected service, receipt text and order
    /// number. No receipt leaves the service empty, and a non-empty one gives google even if it
    /// cannot be read. For iap the Payload text is passed on as it stands. For subscription the
    /// json text inside Payload is read and written again with a fixed set of fields, so an absent
    /// orderId becomes null and an absent autoRenewing false.
    /// </summary>
    public static TheoryData<TarnMonetizationEventEnum, string?, string, string, string> Receipts => new()
    {
        { TarnMonetizationEventEnum.iap, null, "", "", "" },
        { TarnMonetizationEventEnum.iap, "", "", "", "" },
        { TarnMonetizationEventEnum.iap, "{\"Store\":\"GooglePlay\",\"TransactionID\":\"GPA.1\",\"Payload\":\"{\\\"json\\\":1}\"}", "google", "{\"json\":1}", "GPA.1" },
        { TarnMonetizationEventEnum.iap, "{\"Store\":\"GooglePlay\"}", "google", "", "" },
        { TarnMonetizationEventEnum.iap, "not a receipt", "google", "", "" },
        { TarnMonetizationEventEnum.subscription, "not a receipt", "google", "", "" },
        { TarnMonetizationEventEnum.subscription, "{\"Payload\":\"{\\\"json\\\":\\\"{\\\\\\\"orderId\\\\\\\":\\\\\\\"o-1\\\\\\\",\\\\\\\"autoRenewing\\\\\\\":true}\\\"}\"}", "google",
            "{\"orderId\":\"o-1\",\"packageName\":null,\"productId\":null,\"purchaseToken\":null,\"purchaseState\":0,\"autoRenewing\":true}", "" },
        { TarnMonetizationEventEnum.subscription, "{\"Payload\":\"{}\"}", "google",
            "{\"orderId\":null,\"packageName\":null,\"productId\":null,\"purchaseToken\":null,\"purchaseState\":0,\"autoRenewing\":false}", "" },
    };

    [Theory]
    [MemberData(nameof(Receipts))]
    public async Task A_purchase_is_recorded_whatever_its_receipt_holds(TarnMonetizationEventEnum kind, string? receipt, string service, string payload, string order)
    {
        await using var rig = await Offline();
        rig.Init();
        rig.Tracker.TrackIAPEvent(kind, "gems_100", "100 Gems", 1.99, "EUR", receipt);
        var r = Monetization(rig)[^1];
        Assert.Equal((kind.ToString(), "gems_100", "100 Gems", 1.99, "EUR"), (r.event_name, r.product_id, r.product_name, r.price, r.currency_code));
        Assert.Equal((service, payload, order), (r.service, r.receipt, r.order_number));
    }

    [Fact]
    public async Task A_saved_purchase_keeps_its_receipt_enciphered_and_uploads_it_in_clear_after_a_restart()
    {
        await using var rig = await TrackerRig.StartAsync();
        rig.Init();
        // The dropped uploads keep the purchase from being delivered before the restart, so that
        // it has to go through the saved batch.
        rig.Server!.Faults.Queue(Simmer.DevServer.FaultKind.Drop, 5);
        rig.RunFor(6);
        rig.Tracker.TrackIAPEvent(TarnMonetizationEventEnum.iap, "gems", "Gems", 0.99, "USD", "{\"TransactionID\":\"T-7\",\"Payload\":\"secret-payload\"}");
        rig.Settle();
        rig.Restart();
        Assert.DoesNotContain("secret-payload", File.ReadAllText(Path.Combine(rig.DataPath, PreferenceStore.FileName)), StringComparison.Ordinal);
        Assert.Contains("T-7", rig.SavedBatch<TarnMonetizationEventModel>(), StringComparison.Ordinal);

        rig.Server.Faults.Clear();
        // Reading the property is enough to make the new run's tracker, and the saved batch goes
        // out without Init.
        _ = rig.Tracker;
        rig.Settle();
        var iap = Assert.Single(rig.Records("monetization"), r => r.GetProperty("event_name").GetString() == "iap");
        Assert.Equal("secret-payload", iap.GetProperty("receipt").GetString());
    }

    [Fact]
    public async Task Trigger_counts_change_only_for_positive_values()
    {
        await using var rig = await Offline();
        var t = rig.Tracker;
        t.ConfigMonetizationEventsSendingInterval(0);
        t.ConfigBehaviorEventsSendingInterval(-3);
        t.ConfigADSDKEventsSendingInterval(9);
        // Zero and -3 are ignored and leave 1 and 4 in place; 9 is taken.
        Assert.Equal((1, 4, 9), (t.MonetizationHandler.mSenderController.EventSendingTriggerCount,
            t.BehaviorHandler.mSenderController.EventSendingTriggerCount, t.AdSDKInternalHandler.Events_Sending_Trigger_Count));
    }

    [Fact]
    public async Task Stored_device_and_advertising_ids_win_and_a_failed_fetch_still_starts_the_launch_records_with_an_empty_id()
    {
        await using var rig = await Offline();
        // The fetch refuses to start, so no advertising id will come; Init has to go on with an
        // empty one instead of waiting for an answer.
        rig.Device.FetchStarts = false;
        rig.Init();
        Assert.Equal(("dev-0001", ""), (rig.Tracker.CommonData!.android_id, rig.Tracker.CommonData.gaid));
        Assert.Equal(["first_launch", "launch"], Monetization(rig).Select(r => r.event_name));
        Assert.NotNull(SceneObject.Find("TarnEventsSendingScheduler"));

        PreferenceStore.SetString(TarnEventTracker.kDeviceId, "kept-device");
        rig.Restart();
        Application.InternetReachability = NetworkReachability.NotReachable;
        rig.Init();
        // The stored device id wins over the device's own dev-0001. The empty id of the failed
        // fetch was not kept as an answer, so this run fetches once and gets ad-0001.
        Assert.Equal(("kept-device", "ad-0001", 1), (rig.Tracker.CommonData!.android_id, rig.Tracker.CommonData.gaid, rig.Device.Fetches));

        rig.Restart();
        rig.Init();
        Assert.Equal(0, rig.Device.Fetches); // the id fetched last run is stored
    }

    [Fact]
    public async Task The_custom_user_id_is_made_once_as_identifier_milliseconds_and_eight_letters_and_a_stored_empty_one_stays_empty()
    {
        await using var rig = await Offline();
        var id = rig.Tracker.GetCustomUserId();
        // The middle part is the rig's start time in Unix milliseconds, so it comes from the rig's
        // clock; the eight letters are checked by pattern alone.
        Assert.Matches(new Regex(@"^com\.simmer\.restaurant_" + (long)(TrackerRig.Start - DateTime.UnixEpoch).TotalMilliseconds + "_[a-z]{8}$"), id);
        Assert.Equal(id, rig.Tracker.GetCustomUserId());
        // What counts is that a value is stored, even an empty one; no new id replaces it.
        PreferenceStore.SetString(TarnEventTracker.kCustomeUserId, "");
        Assert.Equal("", rig.Tracker.GetCustomUserId());
    }

    [Fact]
    public async Task The_custom_group_is_drawn_once_from_the_device_id_and_kept()
    {
        await using var rig = await Offline();
        var group = TarnEventDeviceCommonInfoFetcher.UmengChannelString();
        Assert.Matches("^group_[1-4]$", group);
        Assert.Equal("group_4", group); // md5("dev-0001") ends in 06f: 0x06f % 4 + 1
        TarnEventDeviceCommonInfoFetcher.SetUmengChannelString("");
        Assert.Equal("", TarnEventDeviceCommonInfoFetcher.UmengChannelString());
    }

    [Fact]
    public async Task The_desktop_advertising_fetch_answers_on_the_main_thread_and_an_error_still_counts_as_fetched()
    {
        await using var rig = await Offline();
        Application.Configure(Application.Options with { AdvertisingIdError = "not allowed" });
        var info = new TarnEventDeviceCommonInfoDesktop();
        bool? answer = null;
        info.StartFetch(ok => answer = ok);
        // The answer must not arrive inside StartFetch: it is held until the next frame runs,
        // which puts the callback on the main thread.
        Assert.Null(answer);
        Assert.Equal("", info.OriginalAdvertiseId());
        rig.Player.RunFrame();
        Assert.Equal((true, ""), (answer, info.OriginalAdvertiseId()));
        Assert.Equal("Linux", info.Platform());
        Assert.NotEmpty(info.OSTypeVersion());
        Assert.NotEmpty(info.DeviceModel());
    }
}

public class AttributionTests
{
    /// <summary>
    /// Columns are the data, then the expected category, media source, first-launch flag and
    /// whether the category changed. A missing af_status counts as Organic, which is also the
    /// starting category, so those rows report no change. The flag is set by the text "true": the
    /// JSON boolean in the first row yields false, as does an absent field, while unreadable data
    /// leaves it true.
    /// </summary>
    public static TheoryData<string?, string, string, bool, bool> Deliveries => new()
    {
        { "{\"af_status\":\"Non-organic\",\"media_source\":\"ads_net\",\"campaign_id\":12,\"is_first_launch\":true}", "Non-organic", "ads_net", false, true },
        { "{}", "Organic", "", false, false },
        { "{\"is_first_launch\":\"true\"}", "Organic", "", true, false },
        { "not json", "Organic", "", true, false },
    };

    [Theory]
    [MemberData(nameof(Deliveries))]
    public async Task Each_delivery_yields_the_attribution_fields_and_says_whether_the_category_changed(
        string? data, string category, string mediaSource, bool firstLaunch, bool changed)
    {
        await using var rig = await TrackerRig.StartAsync(withServer: false);
        var m = MonetizationAppsFlyerManager.Instance;
        var reports = new List<bool>();
        m.UserCategoryChanged += reports.Add;
        m.didReceiveConversionData(data);
        Assert.Equal((category, mediaSource, firstLaunch), (m.UserCategory, m.MediaSource, m.IsFirstLaunch));
        // Each delivery raises the event once, unreadable data included; the argument tells
        // whether the category moved.
        Assert.Equal([changed], reports);
        if (data == "not json") Assert.False(PreferenceStore.HasKey(MonetizationAppsFlyerManager.kConversionDataKey));
    }

    [Fact]
    public async Task The_sdk_starts_with_the_trackers_identities_and_its_delivery_is_known_from_the_start_of_the_next_run()
    {
        await using var rig = await TrackerRig.StartAsync(withServer: false);
        // Three deliveries one second apart; the null in the middle is a failed one.
        AttributionSdk.ScriptDeliveries((1f, "{\"af_status\":\"Non-organic\",\"af_channel\":\"video\",\"campaign_id\":\"c-3\"}"), (1f, null),
            (1f, "{\"af_status\":\"Non-organic\",\"af_channel\":\"video\"}"));
        var m = MonetizationAppsFlyerManager.Instance;
        var reports = new List<bool>();
        m.UserCategoryChanged += reports.Add;
        m.Init("sim-key", "");
        Assert.Equal(("sim-key", false, "com.simmer.restaurant", "dev-0001", rig.Tracker.GetCustomUserId()),
            (AttributionSdk.DevKey, AttributionSdk.CollectImei, AttributionSdk.AppId, AttributionSdk.AndroidId, AttributionSdk.CustomerUserId));
        rig.Player.RunForReal(0.9);
        Assert.Empty(reports);
        rig.Player.RunForReal(3.2);
        Assert.Equal([true, false], reports); // the failure in between changes nothing
        var deviceId = m.AppsflyerDeviceId;

        rig.Restart();
        m = MonetizationAppsFlyerManager.Instance;
        // The last good delivery is what the next run knows. It had no campaign_id, so the c-3 of
        // the first one is gone.
        Assert.Equal(("Non-organic", "video", "", deviceId), (m.UserCategory, m.AFChannel, m.CampaignID, m.AppsflyerDeviceId));
    }
}
