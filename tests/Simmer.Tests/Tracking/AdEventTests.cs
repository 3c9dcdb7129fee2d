/*
 * Checks what the event logger writes and sends for ad and play events, and how it counts them for
 * the ad campaign. Every test runs in a kit run that captures log lines, drives frames and can be
 * restarted. An event takes two paths: its name, key and value go to the log and to each
 * registered back end, and some events also raise a counter in the device's preference store.
 * Counting is done on the main thread, so tests run frames before they read a counter.
 */
using Simmer.Engine;
using Simmer.Reward;
using Simmer.Tests.Reward;
using Simmer.Tracking;

namespace Simmer.Tests.Tracking;

public class AdEventTests
{
    /// <summary>
    /// Replaces the cached user with one that differs only in ut, the field from which the logger
    /// derives its label.
    /// </summary>
    private static void SignIn(string? ut) => VrelUserInfoCache.Instance.ReloadUser(new VrelUser { user_id = "u-1", ut = ut }, -1);

    [Theory]
    [InlineData("g", "good_user")]
    [InlineData("m", "money_user")]
    [InlineData("m2", "money_user")]
    [InlineData("l", "lady_user")]
    [InlineData("x", "unknown")]
    [InlineData("", "unknown")]
    [InlineData(null, "unknown")]
    public void The_user_type_label_comes_from_the_current_server_user(string? ut, string label)
    {
        using var run = new KitRun();
        // The label is also read before sign-in, so a logger that kept its first answer would fail
        // the cases that expect a real label.
        Assert.Equal("unknown", EventLogger.Instance.UTString());
        SignIn(ut);
        Assert.Equal(label, EventLogger.Instance.UTString());
    }

    /// <summary>
    /// The prefix money_user is the label for ut "m", which the test signs in with. Native ads and
    /// banners send two events per call, one with the placement and one with the ad id. Some keys
    /// join the label with an underscore and others with a hyphen, and booleans become 1 or 0; back
    /// ends receive these exact strings, so a changed separator would make a different key.
    /// </summary>
    public static TheoryData<Action<EventLogger>, string[]> AdEvents => new()
    {
        { l => l.LogClickNativeAd("admob", "home", "main", "ca-1"), ["native_ad_action, key:money_user_keyinfo, value:click_home_main_admob", "native_ad_action, key:money_user_idinfo, value:click_home_ca-1_admob"] },
        { l => l.LogCloseNativeAd("admob", "home", "main", "ca-1"), ["native_ad_action, key:money_user_keyinfo, value:close_home_main_admob", "native_ad_action, key:money_user_idinfo, value:close_home_ca-1_admob"] },
        { l => l.LogRegisterNativeAd("admob", "home", "main", "ca-1"), ["native_ad_register, key:money_user_keyinfo, value:home_main_admob", "native_ad_register, key:money_user_idinfo, value:home_ca-1_admob"] },
        { l => l.LogClickStandardBanner("fb_an", "shop", "low", "b-2"), ["banner_action, key:money_user_keyinfo, value:click_shop_low_fb_an", "banner_action, key:money_user_idinfo, value:click_shop_b-2_fb_an"] },
        { l => l.LogRegisterStandardBanner("fb_an", "shop", "low", "b-2"), ["banner_register, key:money_user_keyinfo, value:shop_low_fb_an", "banner_register, key:money_user_idinfo, value:shop_b-2_fb_an"] },
        { l => l.LogVideoDidLoad("ca-1", "admob", "ok"), ["video_load_result, key:idinfo, value:ca-1_admob_ok"] },
        { l => l.LogVideoStatus("boost", true), ["video_states, key:resultinfo, value:boost_1"] },
        { l => l.LogWatchVideo("vungle", "v-3", "boost"), ["watch_video, key:money_user-keyinfo, value:boost_vungle_v-3"] },
        { l => l.LogInterstitialStatus("home", false), ["interstitial_imp_result, key:resultinfo, value:home_0"] },
        { l => l.LogInterstitialDidImpression("home", "main", "i-4", "admob"), ["interstitial_register, key:money_user-idinfo, value:home_i-4_admob"] },
        { l => l.LogDidClickInterstitial("home", "main", "i-4", "admob"), ["interstitial_action, key:money_user-keyinfo, value:click_home_admob"] },
        { l => l.LogDidCloseInterstitial("home", "main", "i-4", "admob"), ["interstitial_action, key:money_user-keyinfo, value:close_home_admob"] },
        { l => l.LogPlayGame("simmer"), ["play_game, key:gameinfo, value:simmer"] },
    };

    [Theory]
    [MemberData(nameof(AdEvents))]
    public void Ad_events_carry_their_names_keys_and_values_tagged_with_the_user_type(Action<EventLogger> call, string[] events)
    {
        using var run = new KitRun();
        SignIn("m");
        var backEnd = EventLogger.Instance.AddEventLogger<RecordingEventLogger>();
        call(EventLogger.Instance);
        Assert.Equal(events.Select(e => "EventLogger: " + e), run.LinesStarting("EventLogger: "));
        // One expected string serves both checks. The recording back end writes the parts with
        // spaces, so "play_game, key:gameinfo, value:simmer" becomes "event play_game gameinfo
        // simmer".
        Assert.Equal(events.Select(e => "event " + e.Replace(", key:", " ").Replace(", value:", " ")), backEnd.Calls);
    }

    [Fact]
    public void Without_a_user_type_an_interstitial_close_is_tagged_unknown()
    {
        using var run = new KitRun();
        EventLogger.Instance.LogDidCloseInterstitial("home", "main", "i-4", "admob");
        // Compares the complete log, so the call must write this one line and nothing else.
        Assert.Equal(["EventLogger: interstitial_action, key:unknown-keyinfo, value:close_home_admob"], run.Lines);
    }

    /// <summary>
    /// Reads the stored number directly instead of asking the logger, which shows that the count
    /// has really reached the preference store.
    /// </summary>
    private static int Count(string supportEvent) => PreferenceStore.GetInt(EventLogger.AdCampaignEventTimesKey + "_" + supportEvent);

    private static int NoReceiverLines(KitRun run) => run.Lines.Count(l => l == "Cannot log event using orvel facebook");

    /// <summary>
    /// The expected number of lines is the milestones reached minus one, because the first is
    /// silent. Ten plays reach 5 and 10 and give one line; four interstitial clicks reach 1, 2 and
    /// 3 and give two.
    /// </summary>
    [Theory]
    [InlineData("watch_video", 5, 3)]          // milestones 1, 2, 3, 5: the first finds no receiver, the later three say so
    [InlineData("click_ad", 5, 2)]             // native-ad clicks count against the interstitial-click milestones 1, 2, 3
    [InlineData("click_interstitial", 4, 2)]
    [InlineData("interstitial_imp", 8, 1)]     // milestones 5 and 8
    [InlineData("play_game", 10, 1)]           // milestones 5 and 10
    public void Campaign_counts_persist_on_the_device_and_milestones_find_no_receiver(string supportEvent, int times, int noReceiverLines)
    {
        using var run = new KitRun();
        Action<EventLogger> call = supportEvent switch
        {
            "watch_video" => l => l.LogWatchVideo("admob", "ca-1", "boost"),
            "click_ad" => l => l.LogClickNativeAd("admob", "home", "main", "ca-1"),
            "click_interstitial" => l => l.LogDidClickInterstitial("home", "main", "i-4", "admob"),
            "interstitial_imp" => l => l.LogInterstitialDidImpression("home", "main", "i-4", "admob"),
            _ => l => l.LogPlayGame("simmer"),
        };
        for (var i = 0; i < times; i++)
        {
            call(EventLogger.Instance);
            run.Player.RunFrame();
            // Checked after every call and frame, so a lost or doubled count fails at the call
            // that caused it and not only in the final total.
            Assert.Equal(i + 1, Count(supportEvent));
        }
        Assert.Equal(noReceiverLines, NoReceiverLines(run));

        run.Restart();
        call(EventLogger.Instance);
        run.Player.RunFrame();
        // Only a count read back from the device can continue at times + 1 after the restart; one
        // held in memory would begin again at 1.
        Assert.Equal(times + 1, Count(supportEvent));
    }

    [Fact]
    public void A_count_from_an_ad_sdk_thread_is_made_on_the_main_thread_and_an_absent_game_counts_nothing()
    {
        using var run = new KitRun();
        var sdkThread = new Thread(() => EventLogger.Instance.LogWatchVideo("admob", "ca-1", "boost"));
        sdkThread.Start();
        sdkThread.Join();
        // The thread has ended but no frame has run. The log line is already there, so it is
        // written on the calling thread, while the count still waits for the main thread.
        Assert.Single(run.LinesStarting("EventLogger: watch_video"));
        Assert.Equal(0, Count("watch_video"));
        // The first use from another thread also makes the dispatcher, on the main thread's next frame.
        Assert.True(run.Player.RunUntil(() => Count("watch_video") == 1, 3));

        EventLogger.Instance.LogPlayGame(null);
        // Frames are run before checking for zero, since a count that was merely queued would not
        // show up straight away.
        run.Player.RunFrames(2);
        Assert.Equal(0, Count("play_game"));
        Assert.Empty(run.LinesStarting("EventLogger: play_game"));
    }
}
