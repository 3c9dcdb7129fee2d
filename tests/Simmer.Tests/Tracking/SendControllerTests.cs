/*
 * Tests how TarnEventsSendController queues, posts, saves and restores events, with uploads that
 * finish when the test says so. HandSender stores the result callback of each upload, and Answer
 * later reports success or failure for one of them, so a batch can be held in flight while other
 * things happen. A rig restart followed by a new Make plays the next run, which finds the batch
 * left in PreferenceStore. The retry controller is static and holds sending back after a failure,
 * so tests report a success to it before they go on.
 */
using Simmer.Engine;
using TarnEventSystem;

namespace Simmer.Tests.Tracking;

/// <summary>A sender whose uploads the test answers by hand.</summary>
internal sealed class HandSender<T> : TarnEventsSender<T> where T : TarnEventModel, new()
{
    public readonly List<(List<string> Names, Action<bool> Answer)> Posts = new();

    /// <summary>
    /// The names are copied at the moment of posting, so a post still shows its batch if the list
    /// changes later. The callback is kept uncalled, which leaves the batch in flight.
    /// </summary>
    public void SendEventsData(TarnEventBaseData block, IReadOnlyList<T> events, Action<bool> result) =>
        Posts.Add((events.Select(e => e.event_name).ToList(), result));

    public void Answer(int post, bool success) => Posts[post].Answer(success);
}

public class SendControllerTests
{
    private static TarnBehaviorEventModel R(string name) => new() { event_name = name };

    /// <summary>
    /// With the default trigger of 1 a single record is posted at once; tests that need records to
    /// wait pass 10. While the network is reachable, saved leftovers are posted during this call
    /// even if they are fewer than the trigger.
    /// </summary>
    private static (TarnEventsSendController<TarnBehaviorEventModel> Controller, HandSender<TarnBehaviorEventModel> Sender) Make(int trigger = 1)
    {
        var sender = new HandSender<TarnBehaviorEventModel>();
        var c = new TarnEventsSendController<TarnBehaviorEventModel>(sender) { EventSendingTriggerCount = trigger };
        return (c, sender);
    }

    private static List<string> Names(TarnEventsSendController<TarnBehaviorEventModel> c) => c.PendingEvents.Select(e => e.event_name).ToList();

    [Fact]
    public async Task A_failed_upload_goes_back_after_the_records_added_meanwhile_with_its_ids()
    {
        await using var rig = await TrackerRig.StartAsync(withServer: false);
        var (c, sender) = Make();
        c.AddNewRecord(R("a"));
        c.AddNewRecord(R("b"));
        c.AddNewRecord(R("c"));
        // One post holding a: b and c reach the trigger of 1 too, but they wait while a is in
        // flight.
        Assert.Equal(["a"], sender.Posts.Single().Names);
        sender.Answer(0, false);
        Assert.Equal(["b", "c", "a"], Names(c));
        Assert.Equal([2, 3, 1], c.PendingEvents.Select(e => e.custom_local_event_id));
        TarnEventsSendingFailRetryController.EventsSendingComplete(true);
    }

    [Fact]
    public async Task Consecutive_failures_hold_every_stream_back_15_30_60_180_and_180_seconds_and_one_success_clears_it()
    {
        await using var rig = await TrackerRig.StartAsync(withServer: false);
        foreach (var wait in new[] { 15, 30, 60, 180, 180 })
        {
            TarnEventsSendingFailRetryController.EventsSendingComplete(false);
            // Stops half a second short of the limit and then steps onto it, so each wait is
            // pinned from both sides.
            rig.Player.RunForReal(wait - 0.5);
            Assert.False(TarnEventsSendingFailRetryController.CanSendEvents);
            rig.Player.RunForReal(0.5);
            Assert.True(TarnEventsSendingFailRetryController.CanSendEvents);
        }
        TarnEventsSendingFailRetryController.EventsSendingComplete(false);
        TarnEventsSendingFailRetryController.EventsSendingComplete(true);
        Assert.True(TarnEventsSendingFailRetryController.CanSendEvents);
    }

    [Fact]
    public async Task The_saved_batch_is_kept_at_load_until_its_records_are_delivered()
    {
        await using var rig = await TrackerRig.StartAsync(withServer: false);
        var (c, sender) = Make(trigger: 10);
        c.AddNewRecord(R("a"));
        c.HandleAppEnterBackground();
        sender.Answer(0, false);

        rig.Restart(pause: false);
        (c, sender) = Make(trigger: 10);
        Assert.Equal(["a"], sender.Posts.Single().Names); // the leftovers are sent at once
        sender.Answer(0, false);
        TarnEventsSendingFailRetryController.EventsSendingComplete(true);

        rig.Restart(pause: false); // a run that never got its leftovers through keeps them
        (c, sender) = Make(trigger: 10);
        Assert.Equal(1, c.PendingEvents.Count + c.InFlightCount);
        Assert.Equal(["a"], sender.Posts.Single().Names);
        sender.Answer(0, true);
        Assert.False(PreferenceStore.HasKey(c.LocalSavedEventsKey));
    }

    [Fact]
    public async Task An_older_sends_success_leaves_a_newer_saved_batch_and_records_in_flight_are_saved()
    {
        await using var rig = await TrackerRig.StartAsync(withServer: false);
        var (c, sender) = Make(trigger: 10);
        c.AddNewRecord(R("a"));
        c.HandleAppEnterBackground(); // saves [a], posts [a]
        c.AddNewRecord(R("b"));
        c.HandleAppEnterBackground(); // saves [a in flight, b], posts [b]
        // The success of [a] takes a out of the saved copy and leaves b, which is still
        // unanswered, so a quit at this point neither loses b nor sends a again.
        sender.Answer(0, true);
        Assert.Contains("\"b\"", rig.SavedBatch<TarnBehaviorEventModel>(), StringComparison.Ordinal);
        Assert.DoesNotContain("\"a\"", rig.SavedBatch<TarnBehaviorEventModel>(), StringComparison.Ordinal);

        rig.Restart(pause: false); // quit before [b] was answered
        (_, sender) = Make(trigger: 10);
        Assert.Equal(["b"], sender.Posts.Single().Names);
    }

    [Fact]
    public async Task A_pause_with_an_empty_batch_neither_saves_nor_clears_the_saved_copy()
    {
        await using var rig = await TrackerRig.StartAsync(withServer: false);
        var (c, sender) = Make();
        c.AddNewRecord(R("a"));
        c.HandleAppEnterBackground(); // nothing waits: [a] is in flight, so nothing is saved
        Assert.Empty(rig.SavedBatch<TarnBehaviorEventModel>());
        sender.Answer(0, false);
        TarnEventsSendingFailRetryController.EventsSendingComplete(true);
        c.HandleAppEnterBackground(); // saves [a] and posts it
        var saved = rig.SavedBatch<TarnBehaviorEventModel>();
        Assert.Contains("\"a\"", saved, StringComparison.Ordinal);
        // This pause finds a in flight and nothing waiting, so it must leave the saved copy alone:
        // if the run ended now, that copy would be what brings a back.
        c.HandleAppEnterBackground();
        Assert.Equal(saved, rig.SavedBatch<TarnBehaviorEventModel>());
        Assert.Equal(2, sender.Posts.Count);
    }

    /// <summary>
    /// The rows are text that is no JSON, JSON of the wrong outer shape, and an events field of the
    /// wrong type. Each is removed from the store when the controller is made.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"events\":7}")]
    public async Task A_saved_batch_that_does_not_read_is_dropped(string text)
    {
        await using var rig = await TrackerRig.StartAsync(withServer: false);
        var key = typeof(TarnBehaviorEventModel).FullName + "_Local_Saved_Events_Key_V2";
        PreferenceStore.SetString(key, text);
        var (c, sender) = Make();
        Assert.Empty(c.PendingEvents);
        Assert.Empty(sender.Posts);
        Assert.False(PreferenceStore.HasKey(key));
    }

    [Fact]
    public async Task Ids_restart_at_one_each_run_while_loaded_records_keep_theirs()
    {
        await using var rig = await TrackerRig.StartAsync(withServer: false);
        // While the network is unreachable nothing is posted, so the loaded records stay in
        // PendingEvents where the test can read them. It is set again after the restart for the
        // same reason.
        Application.InternetReachability = NetworkReachability.NotReachable;
        try
        {
            var (c, _) = Make(trigger: 10);
            c.AddNewRecord(R("a"));
            c.AddNewRecord(R("b"));
            c.HandleAppEnterBackground();
            rig.Restart(pause: false);
            Application.InternetReachability = NetworkReachability.NotReachable;
            (c, _) = Make(trigger: 10);
            c.AddNewRecord(R("c"));
            // a and b come back with 1 and 2 while c starts the new run at 1, so one pending list
            // can hold the same id twice.
            Assert.Equal([1, 2, 1], c.PendingEvents.Select(e => e.custom_local_event_id));
            Assert.Equal(["a", "b", "c"], Names(c));
        }
        finally
        {
            Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        }
    }
}
