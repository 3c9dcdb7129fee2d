/*
 * Checks the two analytics back ends, for Facebook and Umeng, by comparing the SDK calls they make
 * with recorded text such as "Buy(chest, 2, 1.5)". Facebook starts asynchronously and needs frames
 * to run before it accepts ordinary events, while Umeng is ready as soon as it is configured.
 * Further tests register both behind the shared event logger, Facebook first, to show that a
 * failing back end does not stop the next one and that a repeated event allocates no memory. The
 * last test covers the recorder itself, which keeps a limited number of calls.
 */
using Simmer.Sdk;
using Simmer.Sdk.Analytics;
using Simmer.Tests.Reward;
using Simmer.Tracking;

namespace Simmer.Tests.Tracking;

public class FacebookBackEndTests
{
    private static readonly Dictionary<string, string> Pair = new() { ["a"] = "1", ["b"] = "2" };

    /// <summary>Configures the back end and runs frames until the SDK's initialisation has answered.</summary>
    private static int StartSdk(KitRun run, string? appId = "4242")
    {
        var completions = 0;
        FacebookEventLogger.ConfigFB(appId, () => completions++);
        // One frame more than the SDK needs, so its answer has arrived by the return. Returning a
        // count and not a flag lets callers tell a callback that ran twice from one that ran once.
        run.Player.RunFrames(FacebookSdk.InitFrames + 1);
        return completions;
    }

    /// <summary>
    /// A null expectation means that the SDK must not be called. Starting and finishing a level
    /// share one event name and differ only in the action, so the level's name is not sent. A
    /// purchase of a game item sends its price as the event's value, and a payment is sent as a
    /// purchase in USD.
    /// </summary>
    public static TheoryData<Action<FacebookEventLogger>, string?> Operations => new()
    {
        { f => f.LogEvent("play_game", "action", "start"), "LogAppEvent(play_game, null, {action=start})" },
        { f => f.LogEvent("shop", Pair), "LogAppEvent(shop, null, {a=1, b=2})" },
        { f => f.LogEvent("shop", (Dictionary<string, string>?)null), null },
        { f => f.OnStartGameLevel("ku_station_3"), "LogAppEvent(OnGameLevel, null, {action=start})" },
        { f => f.OnFinishGameLevel("ku_station_3"), "LogAppEvent(OnGameLevel, null, {action=finish})" },
        { f => f.OnGameBuy("chest", 2, 1.5), "LogAppEvent(game_buy, 1.5, {mygame_purchased_item=chest})" },
        { f => f.OnGamePay(4.99, 500, 3), "LogPurchase(4.99, USD, {mygame_packagename=500})" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Supported_operations_become_app_events_once_the_sdk_is_initialised(Action<FacebookEventLogger> call, string? sdkCall)
    {
        using var run = new KitRun();
        var logger = new FacebookEventLogger();
        call(logger);
        Assert.Empty(FacebookSdk.Calls.Calls);

        Assert.Equal(1, StartSdk(run));
        // Starting the SDK records calls of its own, such as Init and ActivateApp. They are
        // cleared so that the comparison sees only the operation under test.
        FacebookSdk.Calls.Clear();
        call(logger);
        Assert.Equal(sdkCall is null ? [] : [sdkCall], FacebookSdk.Calls.Lines);
    }

    public static TheoryData<Action<FacebookEventLogger>> Unsupported => new()
    {
        f => f.calEvent("coins", "source", "video", 30),
        f => f.calEvent("coins", Pair, 30),
        f => f.SetUserLevel(3),
        f => f.OnFailGameLevel("ku_station_3"),
        f => f.OnGameUse("chest", 1, 1),
        f => f.OnGameBonus(1, 1, 1, "gem"),
    };

    [Theory]
    [MemberData(nameof(Unsupported))]
    public void Unsupported_operations_are_rejected(Action<FacebookEventLogger> call)
    {
        using var run = new KitRun();
        // The SDK is started first, so the exception can only come from the operation itself and
        // not from a missing start. The shared logger catches it, so game code that goes through
        // the logger never sees it.
        StartSdk(run);
        Assert.Throws<NotImplementedException>(() => call(new FacebookEventLogger()));
    }

    [Fact]
    public void Configuring_starts_the_sdk_asynchronously_and_calls_back_once_after_activating_the_app()
    {
        using var run = new KitRun();
        // Set before the start, because the link is fetched as soon as initialisation succeeds.
        FacebookSdk.DeferredAppLinkUrl = "simmer://open/shop";
        var completions = 0;
        FacebookEventLogger.ConfigFB("", () => completions++);
        // The rejected id is reported as an error, yet the start goes ahead with the fallback id
        // seen in this call.
        Assert.Equal(["Init(1234567890, null, True, True, True, False, True, null, en_US)"], FacebookSdk.Calls.Lines);
        Assert.Equal(["facebook id is null or empty"], run.Errors);
        Assert.Contains("Init FB appid  : 1234567890", run.Lines);
        run.Player.RunFrame();
        // One frame is too early for the answer, which shows that the callback is not run from
        // inside ConfigFB.
        Assert.Equal(0, completions);

        run.Player.RunFrames(FacebookSdk.InitFrames + 1);
        Assert.Equal(1, completions);
        Assert.Equal(["ActivateApp()", "FetchDeferredAppLinkData()"], FacebookSdk.Calls.Lines.Skip(1));
        Assert.Contains("Facebook Initialize Ok", run.Lines);
        Assert.Contains("DeepLinkCallback simmer://open/shop", run.Lines);

        // Configured again once initialised: the app is activated again, and the new callback never runs.
        FacebookEventLogger.ConfigFB("4242", () => completions += 10);
        run.Player.RunFrames(FacebookSdk.InitFrames + 1);
        Assert.Equal(1, completions);
        // Skipping three lines passes over Init and the first activation pair. Only a second pair
        // follows, so configuring again makes no second Init call. Had the new callback run,
        // completions would be 11.
        Assert.Equal(["ActivateApp()", "FetchDeferredAppLinkData()"], FacebookSdk.Calls.Lines.Skip(3));
    }

    /// <summary>
    /// A start can fail in two ways: the SDK answers that it is not initialised, or Init itself
    /// throws. Both end in an error line, and the exception does not reach the caller.
    /// </summary>
    [Theory]
    [InlineData(false, "Failed to Initialize the Facebook SDK")]
    [InlineData(true, "FacebookEventLogger: Init failed")]
    public void A_failed_start_is_logged_and_never_calls_back(bool sdkThrows, string error)
    {
        using var run = new KitRun();
        FacebookSdk.InitSucceeds = false;
        if (sdkThrows) FacebookSdk.Calls.Fail(nameof(FacebookSdk.Init));
        Assert.Equal(0, StartSdk(run));
        Assert.False(FacebookSdk.IsInitialized);
        Assert.Contains(run.Errors, e => e.StartsWith(error, StringComparison.Ordinal));
        new FacebookEventLogger().LogEvent("play_game", "action", "start");
        // Only event calls are looked for, since the record may still hold the Init attempt.
        Assert.DoesNotContain(FacebookSdk.Calls.Calls, c => c.Operation == nameof(FacebookSdk.LogAppEvent));
    }

    [Fact]
    public void The_once_only_map_event_is_sent_before_initialisation_and_only_once()
    {
        using var run = new KitRun();
        var logger = new FacebookEventLogger();
        logger.LogEvent("install", new Dictionary<string, object> { ["day"] = 1 }, "install_once");
        logger.LogEvent("install", new Dictionary<string, object> { ["day"] = 1 }, "install_once");
        logger.LogEvent("open", "action", "show", "open_once");
        // The map overload sends before the SDK is initialised, and the second call is dropped
        // because install_once has been used. The overload with a single key and value sends
        // nothing at this stage, even though open_once is new.
        Assert.Equal(["LogAppEvent(install, null, {day=1})"], FacebookSdk.Calls.Lines);
    }
}

public class UmengBackEndTests
{
    private static readonly Dictionary<string, string> EmptyKey = new() { [""] = "x" };

    /// <summary>
    /// The map decides the form of the call. LogEvent falls back to the plain event for an empty
    /// map or for EmptyKey, whereas calEvent still sends an empty map but drops EmptyKey; a null
    /// map sends nothing. OnGamePay passes its last two arguments in swapped order, 500 and 3
    /// becoming 3 and 500, and OnGameBonus uses the short form when its third argument is 0.
    /// </summary>
    public static TheoryData<Action<UmengEventLogger>, string?> Operations => new()
    {
        { u => u.LogEvent("shop", "item", "chest"), "Event(shop, {item=chest})" },
        { u => u.LogEvent("shop", new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }), "Event(shop, {a=1, b=2})" },
        { u => u.LogEvent("shop", EmptyKey), "Event(shop)" },
        { u => u.LogEvent("shop", new Dictionary<string, string>()), "Event(shop)" },
        { u => u.LogEvent("shop", (Dictionary<string, string>?)null), null },
        { u => u.calEvent("coins", "source", "video", 30), "EventCounted(coins, {source=video}, 30)" },
        { u => u.calEvent("coins", EmptyKey, 5), null },
        { u => u.calEvent("coins", new Dictionary<string, string>(), 5), "EventCounted(coins, {}, 5)" },
        { u => u.SetUserLevel(3), "SetUserLevel(3)" },
        { u => u.OnStartGameLevel("ku_station_1"), "StartLevel(ku_station_1)" },
        { u => u.OnFinishGameLevel("ku_station_1"), "FinishLevel(ku_station_1)" },
        { u => u.OnFailGameLevel("ku_station_1"), "FailLevel(ku_station_1)" },
        { u => u.OnGameBuy("chest", 2, 1.5), "Buy(chest, 2, 1.5)" },
        { u => u.OnGameUse("chest", 1, 0.5), "Use(chest, 1, 0.5)" },
        { u => u.OnGamePay(4.99, 500, 3), "Pay(4.99, 3, 500)" },
        { u => u.OnGameBonus(2.5, 1, 3, "gem"), "Bonus(gem, 3, 2.5, 1)" },
        { u => u.OnGameBonus(2.5, 1, 0, "gem"), "Bonus(2.5, 1)" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Operations_reach_the_sdk_only_once_configured(Action<UmengEventLogger> call, string? sdkCall)
    {
        using var run = new KitRun();
        var logger = new UmengEventLogger();
        call(logger);
        Assert.Empty(UmengAnalytics.Calls.Calls);

        UmengEventLogger.ConfigUmeng("umeng-key", "group_2", true);
        // No frames are run between configuring and this check, because the start is synchronous.
        // The third argument is passed on as the SDK's log switch.
        Assert.Equal(["Start(umeng-key, group_2)", "SetLogEnabled(True)"], UmengAnalytics.Calls.Lines);
        UmengAnalytics.Calls.Clear();
        call(logger);
        Assert.Equal(sdkCall is null ? [] : [sdkCall], UmengAnalytics.Calls.Lines);
    }

    /// <summary>Starts both SDKs and registers both back ends, the social network's first.</summary>
    internal static EventLogger StartBoth(Simmer.Engine.HeadlessPlayer player)
    {
        FacebookEventLogger.ConfigFB("4242", null);
        // Facebook must finish starting before events are logged, or its back end would ignore
        // them and never reach the SDK. Registration order matters as well: only with Facebook
        // first does a failure there test whether Umeng still gets the event.
        player.RunFrames(FacebookSdk.InitFrames + 1);
        UmengEventLogger.ConfigUmeng("umeng-key", "group_2", false);
        var logger = EventLogger.Instance;
        logger.AddEventLogger<FacebookEventLogger>();
        logger.AddEventLogger<UmengEventLogger>();
        return logger;
    }

    [Fact]
    public void A_throwing_back_end_leaves_the_next_one_and_the_caller_untouched()
    {
        using var run = new KitRun();
        var logger = StartBoth(run.Player);
        // Makes every Facebook SDK call throw. Of the ten operations below, five reach the SDK and
        // fail there, and the other five are unsupported and throw before reaching it, so the
        // logger has to survive both kinds.
        FacebookSdk.Calls.FailAll();
        UmengAnalytics.Calls.Clear();

        logger.LogEvent("play_game", "action", "start");
        logger.calEvent("coins", "source", "video", 30);
        logger.SetUserLevel(2);
        logger.OnStartGameLevel("ku_station_2");
        logger.OnFinishGameLevel("ku_station_2");
        logger.OnFailGameLevel("ku_station_2");
        logger.OnGameBuy("chest", 1, 2);
        logger.OnGameUse("chest", 1, 2);
        logger.OnGamePay(1, 2, 3);
        logger.OnGameBonus(1, 2, 3, "gem");

        // Umeng supports all ten operations, so a total of 10 means that no Facebook failure cut
        // the round short.
        Assert.Equal(10, UmengAnalytics.Calls.Total);
        // Each failure is one error line naming the back end and the operation.
        Assert.Equal(10, run.Errors.Count(e => e.StartsWith("EventLogger: FacebookEventLogger.", StringComparison.Ordinal)));
        Assert.Contains(run.Errors, e => e.StartsWith("EventLogger: FacebookEventLogger.LogEvent failed", StringComparison.Ordinal) && e.Contains(nameof(SdkCallException), StringComparison.Ordinal));
        Assert.Contains(run.Errors, e => e.StartsWith("EventLogger: FacebookEventLogger.calEvent failed", StringComparison.Ordinal) && e.Contains(nameof(NotImplementedException), StringComparison.Ordinal));
    }
}

public class RepeatedEventTests
{
    [Fact]
    public void An_event_logged_again_allocates_nothing_and_every_sdk_keeps_each_call_as_it_was_made()
    {
        using var folder = new Simmer.Tests.Shared.TempFolder();
        using var player = new Simmer.Engine.HeadlessPlayer();
        folder.Configure();
        Simmer.Engine.Log.ToConsole = false;
        var logger = UmengBackEndTests.StartBoth(player);
        FacebookSdk.Calls.Clear();
        UmengAnalytics.Calls.Clear();

        // A first call warms up whatever is created once, such as compiled code and stored
        // entries. Only the identical second call is measured, and the counter covers this thread
        // alone.
        logger.LogEvent("game_main_scene", "click", "drum");
        var before = GC.GetAllocatedBytesForCurrentThread();
        logger.LogEvent("game_main_scene", "click", "drum");
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The same event with another value follows the measured call. If reused storage were
        // shared with calls already recorded, the two earlier entries would now read "upgrade"
        // too.
        logger.LogEvent("game_main_scene", "click", "upgrade");

        Assert.Equal(0, allocated);
        string[] drum = ["LogAppEvent(game_main_scene, null, {click=drum})", "LogAppEvent(game_main_scene, null, {click=drum})"];
        Assert.Equal([.. drum, "LogAppEvent(game_main_scene, null, {click=upgrade})"], FacebookSdk.Calls.Lines);
        Assert.Equal(["Event(game_main_scene, {click=drum})", "Event(game_main_scene, {click=drum})", "Event(game_main_scene, {click=upgrade})"],
            UmengAnalytics.Calls.Lines);
    }

    [Fact]
    public void The_sdk_keeps_the_latest_calls_with_their_maps_as_they_were_when_its_storage_is_reused()
    {
        var recorder = new SdkCallRecorder("Test");
        var map = new Dictionary<string, object>();
        // Two more calls than fit are recorded, all with the same map object, so both the dropping
        // of old calls and the copying of the map are put to the test.
        for (var i = 0; i < SdkCallRecorder.Capacity + 2; i++)
        {
            map["n"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            recorder.Record("Event", "e", map);
        }
        // Taken before the map is changed and one more call is recorded. The checks below need
        // this list to stay as it was.
        var kept = recorder.Calls;
        map["n"] = "changed";
        recorder.Record("Other", 7);

        Assert.Equal(SdkCallRecorder.Capacity + 3, recorder.Total);
        Assert.Equal(SdkCallRecorder.Capacity, kept.Count);
        // The loop records n from 0 to Capacity + 1, which is 1001 for a capacity of 1000. The
        // oldest two, 0 and 1, are dropped, so the kept list runs from 2 to 1001. The total still
        // counts dropped calls: 1002 from the loop plus "Other" makes Capacity + 3.
        Assert.Equal(["Event(e, {n=2})", "Event(e, {n=3})"], kept.Take(2).Select(c => c.ToString()));
        Assert.Equal("Event(e, {n=1001})", kept[^1].ToString());
        Assert.Equal(["Event(e, {n=1001})", "Other(7)"], recorder.Lines.TakeLast(2));
        // Recording "Other" pushed out n=2, so the live record now begins at 3, while the list
        // taken earlier still begins at 2.
        Assert.Equal("Event(e, {n=3})", recorder.Lines[0]);
    }
}
