/*
 * Drives the tracker without a display against a loopback server and compares the deciphered
 * uploads with literal JSON. A test starts a rig, calls Init, tracks events, lets frames and
 * transfers run with RunFor or Settle, and then reads batches, single records or the saved copy.
 * Virtual time starts at TrackerRig.Start, so expected stamps and session milliseconds follow from
 * the frames run before them. An extra frame or wait ahead of a tracked event therefore changes
 * the literals. Reading the server before settling would miss uploads still in progress.
 */
using System.Globalization;
using System.Text.Json;
using Simmer.Engine;
using Simmer.Tracking;
using TarnEventSystem;

namespace Simmer.Tests.Tracking;

/// <summary>What reaches the loopback tracking server, deciphered, byte for byte.</summary>
public class TrackingProtocolTests
{
    /// <summary>
    /// Builds the upload up to the open bracket of "events"; the caller adds the records and the
    /// closing "]}". Member order matters because the result is compared as text. The ids are read
    /// back from the running tracker, and the session's seconds are cut to whole ones, so the 123
    /// ms of Start drop out there but stay in init_time.
    /// </summary>
    private static string CommonBlock(TrackerRig rig, string sendTime) =>
        "{\"bundle_id\":\"com.simmer.restaurant\",\"app_name\":\"desktop_simmer\",\"platform\":\"linux\",\"app_version\":\"1.0.0\","
        + "\"os_version\":\"Linux 6.1\",\"session\":\"" + rig.Tracker.GetCustomUserId() + "_"
        + ((long)(TrackerRig.Start - DateTime.UnixEpoch).TotalSeconds).ToString(CultureInfo.InvariantCulture) + "\","
        + "\"init_time\":\"2026-03-05T07:08:09.123Z\",\"time\":\"" + sendTime + "\",\"wifi\":true,\"country_code\":\"DE\",\"user_id\":\"\","
        + "\"appsflyer_device_id\":\"" + MonetizationAppsFlyerManager.Instance.AppsflyerDeviceId + "\",\"customer_user_id\":\""
        + rig.Tracker.GetCustomUserId() + "\",\"user_group\":\"group_2\",\"device_type\":\"Test Box\",\"android_id\":\"dev-0001\","
        + "\"gaid\":\"ad-0001\",\"ad_sdk_version\":\"\",\"events\":[";

    [Fact]
    public async Task A_first_run_uploads_first_launch_at_once_then_launch_at_the_schedulers_start_pass()
    {
        await using var rig = await TrackerRig.StartAsync();
        rig.Init();

        // Both go out in the first frame, over two connections: their order of arrival is open.
        var batches = rig.Batches("monetization").OrderBy(b => b.Contains("\"launch\"", StringComparison.Ordinal)).ToList();
        // The sort key is false for first_launch, since its text has no quote directly before
        // "launch", and false sorts before true. Index 0 is thus the first_launch batch whichever
        // arrived first.
        Assert.Equal(2, batches.Count);
        // The stamp lies 16 ms after Start (.123 to .139) while the record below counts 17 ms in
        // the session, so neither figure can be worked out from the other.
        const string frame1 = "2026-03-05T07:08:09.139Z";
        Assert.Equal(CommonBlock(rig, frame1)
            + "{\"event_name\":\"first_launch\",\"time\":\"" + frame1 + "\",\"custom_local_event_id\":1,\"milisecs_in_session\":17,"
            + "\"ad_platform\":\"\",\"placement_key\":\"\",\"placement_id\":\"\",\"place\":\"\",\"received_reward\":false,\"price\":0,"
            + "\"currency_code\":\"\",\"product_id\":\"\",\"product_name\":\"\",\"service\":\"\",\"receipt\":\"\",\"order_number\":\"\"}]}",
            batches[0]);
        var second = JsonDocument.Parse(batches[1]).RootElement.GetProperty("events");
        Assert.Equal("launch", Assert.Single(second.EnumerateArray()).GetProperty("event_name").GetString());
        Assert.Empty(rig.Errors);

        // A later run records only "launch".
        rig.Restart(TimeSpan.FromHours(1));
        // The restarted engine needs its own Init. The server and its store outlive the restart,
        // so the next check sees the records of both runs together.
        rig.Init();
        Assert.Equal(["first_launch", "launch", "launch"], rig.Records("monetization").Select(r => r.GetProperty("event_name").GetString()).Order());
    }

    /// <summary>
    /// The cases make one, four and six calls. The ad case must switch internal ad events on before
    /// it tracks.
    /// </summary>
    public static TheoryData<string, Action<TarnEventTracker>, string> StreamCases => new()
    {
        { "monetization", t => t.TrackAdEvent(TarnMonetizationEventEnum.video_imp, TarnEventAdPlatformEnum.orvel, "global", "p-1", "boost", true), "video_imp" },
        { "behavior", t => { for (var i = 0; i < 4; i++) t.TrackBehaviorEvent(new TarnBehaviorEventModel { event_name = "upgrade" }, null); }, "upgrade" },
        { "ad", t => { t.SetAdInternalEventEnable(true); for (var i = 0; i < 6; i++) t.TrackTryPlay(TarnAdFormatNameEnum.video, "shop", "ok"); }, "try_play" },
    };

    [Theory]
    [MemberData(nameof(StreamCases))]
    public async Task Each_stream_posts_to_its_own_endpoint_when_it_holds_its_trigger_count(string stream, Action<TarnEventTracker> track, string eventName)
    {
        await using var rig = await TrackerRig.StartAsync();
        rig.Init();
        rig.RunFor(6);
        track(rig.Tracker);
        rig.Settle();

        // Filtering by name is needed because the monetization stream already holds the launch
        // records from Init.
        var records = rig.Records(stream).Where(r => r.GetProperty("event_name").GetString() == eventName).ToList();
        Assert.NotEmpty(records);
        var batch = JsonDocument.Parse(rig.Batches(stream)[^1]).RootElement;
        Assert.Equal("desktop_simmer", batch.GetProperty("app_name").GetString());
        Assert.Empty(rig.Tracker.MonetizationHandler.mSenderController.PendingEvents);
    }

    [Fact]
    public async Task Behaviour_uploads_drop_empty_members_of_records_but_not_of_the_common_block()
    {
        await using var rig = await TrackerRig.StartAsync();
        rig.Init();
        rig.RunFor(6);
        var t = rig.Tracker;
        // Four records are tracked so that the count alone triggers the upload. This first one
        // sets false, an empty string and zero, which must all be missing from the JSON.
        t.TrackBehaviorEvent(new TarnBehaviorEventModel { event_name = "upgrade", upgrade_object = "station_2", upgrade_level = 3, has_gp = false, position = "", prestige = 0 }, null);
        t.TrackBehaviorEvent(new TarnBehaviorEventModel(), null);
        t.TrackBehaviorEvent(new TarnBehaviorEventModel { event_name = "play_ad", has_gp = true, user_cash = "1.5K" }, null);
        t.TrackBehaviorEvent(new TarnBehaviorEventModel { event_name = "upgrade", object_index = -1 }, null);
        rig.Settle();

        var json = Assert.Single(rig.Batches("behavior"));
        // The marker "events": is 9 characters long, so adding 9 lands on the opening bracket, and
        // ^1 drops the brace that closes the batch. This relies on "events" being the last member.
        var events = json[(json.IndexOf("\"events\":", StringComparison.Ordinal) + 9)..^1];
        const string t1 = "2026-03-05T07:08:15.156Z";
        // Members come in the model's order, not the initialiser's: user_cash precedes has_gp
        // although it was set after it. A record with nothing set keeps its stamp, id and session
        // time, and -1 survives because it is not zero.
        Assert.Equal(
            "[{\"event_name\":\"upgrade\",\"time\":\"" + t1 + "\",\"custom_local_event_id\":1,\"milisecs_in_session\":6033,\"upgrade_object\":\"station_2\",\"upgrade_level\":3},"
            + "{\"time\":\"" + t1 + "\",\"custom_local_event_id\":2,\"milisecs_in_session\":6033},"
            + "{\"event_name\":\"play_ad\",\"time\":\"" + t1 + "\",\"custom_local_event_id\":3,\"milisecs_in_session\":6033,\"user_cash\":\"1.5K\",\"has_gp\":true},"
            + "{\"event_name\":\"upgrade\",\"time\":\"" + t1 + "\",\"custom_local_event_id\":4,\"milisecs_in_session\":6033,\"object_index\":-1}]",
            events);
        Assert.Contains("\"user_id\":\"\",", json, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Behaviour_sends_on_its_fourth_record_only_five_seconds_after_its_last_count_send_and_the_pass_sends_fewer()
    {
        await using var rig = await TrackerRig.StartAsync();
        rig.Init();
        var t = rig.Tracker;
        // Settles after the whole group, so an upload triggered by the count has been answered
        // before the next assertion.
        void Track(int n) { for (var i = 0; i < n; i++) t.TrackBehaviorEvent(new TarnBehaviorEventModel { event_name = "upgrade" }, null); rig.Settle(); }

        Track(3);
        Assert.Empty(rig.Batches("behavior"));
        Track(1);
        Assert.Single(rig.Batches("behavior"));
        rig.RunFor(2);
        Track(4);
        Assert.Single(rig.Batches("behavior")); // less than 5 s since the last count send
        rig.RunFor(60);
        Assert.Equal(2, rig.Batches("behavior").Count); // the scheduler's pass
        Track(3);
        rig.RunFor(60);
        var last = JsonDocument.Parse(rig.Batches("behavior")[^1]).RootElement.GetProperty("events");
        // Three records stay below the count of four, so this batch can only have come from the
        // timed pass.
        Assert.Equal(3, last.GetArrayLength());
    }

    [Fact]
    public async Task A_pause_saves_the_batch_and_sends_it_and_the_saved_copy_goes_once_delivered()
    {
        await using var rig = await TrackerRig.StartAsync();
        rig.Init();
        // Queued after Init, whose launch uploads are already settled; queued earlier, one of
        // those would have used up the single 503.
        rig.Server!.Faults.Queue(Simmer.DevServer.FaultKind.Status, 1, 503);
        var t = rig.Tracker;
        t.TrackBehaviorEvent(new TarnBehaviorEventModel { event_name = "a" }, null);
        t.TrackBehaviorEvent(new TarnBehaviorEventModel { event_name = "b" }, null);

        rig.Player.Pause();
        // Checked before Settle, which shows that the copy is written during the pause itself and
        // does not wait for an answer.
        Assert.Contains("\"event_name\":\"b\"", rig.SavedBatch<TarnBehaviorEventModel>(), StringComparison.Ordinal);
        rig.Settle();
        Assert.Empty(rig.Batches("behavior")); // the first upload met a 503
        Assert.NotEmpty(rig.SavedBatch<TarnBehaviorEventModel>());

        rig.Player.Resume();
        rig.RunFor(61); // back-off of 15 s, then the pass
        // The exact list also proves that the failed attempt and its retry leave one copy of each
        // record, in order.
        Assert.Equal(["a", "b"], rig.Records("behavior").Select(r => r.GetProperty("event_name").GetString()));
        Assert.Empty(rig.SavedBatch<TarnBehaviorEventModel>());
        Assert.Equal("launch", rig.Records("monetization")[^1].GetProperty("event_name").GetString()); // back from the pause
    }
}
