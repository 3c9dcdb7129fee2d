/*
 * Checks the cached user's life cycle without a server: the local user of a first run, saving and
 * restoring, observer notifications, the device-based group, and users that arrive as native
 * messages. A KitRun supplies the environment, and its Restart stands for a new start of the
 * program, which separates what is saved from what lives in memory. Cache, preferences and message
 * registry are reached through static members, so the run must be created before they are touched.
 * Observers are counted to show which changes are announced and which stay silent.
 */
using Simmer.Engine;
using Simmer.Reward;

namespace Simmer.Tests.Reward;

public class CurrentUserTests
{
    private static VrelUserInfoCache Cache => VrelUserInfoCache.Instance;

    /// <summary>Counts the calls of each observer list.</summary>
    private sealed class Observed
    {
        public int FirstLoaded, Reloaded, Coins, Cards;

        /// <summary>
        /// Subscribes to the cache instance in force at this moment, so create it after the KitRun.
        /// Notifications sent earlier are not counted.
        /// </summary>
        public Observed()
        {
            Cache.AddUserFirstLoadedObserver(() => FirstLoaded++);
            Cache.AddUserReLoadedObservers(() => Reloaded++);
            Cache.AddCoinsChangedObserver(() => Coins++);
            Cache.AddUserClaimCardObservers(() => Cards++);
        }

        /// <summary>
        /// The order is first loads, reloads, coin changes, claimed cards; the tuples in the
        /// assertions follow it.
        /// </summary>
        public (int, int, int, int) Counts => (FirstLoaded, Reloaded, Coins, Cards);
    }

    [Fact]
    public void A_first_run_has_a_local_user_without_id_from_the_device_facts()
    {
        using var run = new KitRun();
        var user = Cache.CurrentUser;
        Assert.Null(user.user_id);
        Assert.Equal("US", user.country_code);
        Assert.Equal(DeviceCommonInfoOrvelEditor.PlaceholderUserName, user.name);
        Assert.False(Cache.is_login);
    }

    [Fact]
    public void A_signed_in_user_is_saved_and_read_back_at_the_next_start()
    {
        using var run = new KitRun();
        // The fields get values that differ from an empty user's, so one lost in saving shows up
        // after the restart.
        Cache.ReloadUser(new VrelUser { user_id = "u-7", name = "Ada", coins = 40, country_code = "DE", ut = "g", custom_group = "group_2", vip_user = 1, timezone = 60 }, 1_777_000_000);
        Assert.Equal(1_777_000_000, Cache.ServerTimeUponFirstLogin);

        run.Restart();
        var user = Cache.CurrentUser;
        Assert.Equal(("u-7", "Ada", 40, "DE", "g", "group_2", 1, 60), (user.user_id, user.name, user.coins, user.country_code, user.ut, user.custom_group, user.vip_user, user.timezone));
        // The first sign-in time is kept in memory only: a restart brings back -1, meaning that
        // none is known.
        Assert.Equal(-1, Cache.ServerTimeUponFirstLogin);
    }

    [Fact]
    public void A_saved_user_that_does_not_read_gives_a_fresh_local_user()
    {
        using var run = new KitRun();
        // The text is cut off, so it cannot be parsed. It is stored before the restart because the
        // saved user is read at the start.
        PreferenceStore.SetString(VrelUserInfoCache.ORVEL_LOCAL_SAVED_USER_INFO_KEY, "{\"user_id\": 12,");
        run.Restart();
        Assert.Null(Cache.CurrentUser.user_id);
        Assert.Equal("US", Cache.CurrentUser.country_code);
        Assert.Contains(run.Lines, l => l.StartsWith("deserilize local user info exception ", StringComparison.Ordinal));
    }

    [Fact]
    public void Reloads_tell_the_observers_of_first_loads_reloads_and_coin_changes()
    {
        using var run = new KitRun();
        var seen = new Observed();

        Cache.ReloadUser(new VrelUser { user_id = null, coins = 5 }, 100);   // no id: ignored, but the first sign-in time counts
        Assert.Equal((0, 0, 0, 0), seen.Counts);
        Assert.Equal(100, Cache.ServerTimeUponFirstLogin);

        Cache.ReloadUser(new VrelUser { user_id = "u-1", coins = 0 }, 200);
        // A first load also counts as a reload. The balance stays at 0, so the coin observers are
        // not called.
        Assert.Equal((1, 1, 0, 0), seen.Counts);
        Cache.ReloadUser(new VrelUser { user_id = "u-1", coins = 30 }, -1);
        Assert.Equal((1, 2, 1, 0), seen.Counts);
        // The first time given stays: neither the later 200 nor the -1 replaced it.
        Assert.Equal(100, Cache.ServerTimeUponFirstLogin);

        // The same balance again is no change, so this call must stay silent; the 45 below is
        // announced.
        Cache.UpdateCoinsInfo(new VrelUser { coins = 30 });
        Assert.Equal((1, 2, 1, 0), seen.Counts);
        Cache.UpdateCoinsInfo(new VrelUser { coins = 45 });
        Assert.Equal((1, 2, 2, 0), seen.Counts);
        Assert.Equal(45, Cache.CurrentUser.coins);

        // Forgotten: a fresh local user, and the next sign-in is a first load again.
        Cache.DeleteUserFromDevice();
        Assert.Null(Cache.CurrentUser.user_id);
        Assert.False(PreferenceStore.HasKey(VrelUserInfoCache.ORVEL_LOCAL_SAVED_USER_INFO_KEY));
        Cache.ReloadUser(new VrelUser { user_id = "u-2", coins = 0 }, 300);
        // Both first loads and reloads go up by one. Coins stay at 2, so dropping from 45 to the
        // fresh user's balance was not announced.
        Assert.Equal((2, 3, 2, 0), seen.Counts);
    }

    [Fact]
    public void A_coin_update_alone_is_not_saved()
    {
        using var run = new KitRun();
        Cache.ReloadUser(new VrelUser { user_id = "u-1", coins = 10 }, 1);
        // Changes the user in memory without writing it, so the restart brings back the 10 saved
        // by ReloadUser.
        Cache.UpdateCoinsInfo(new VrelUser { coins = 99 });
        run.Restart();
        Assert.Equal(10, Cache.CurrentUser.coins);
    }

    /// <summary>
    /// The two commented digests pin the ends of the range: one ending in 000 falls in group_1 and
    /// one ending in fff in group_4. The mapping must stay stable, or devices would change group.
    /// </summary>
    [Theory]
    [InlineData("device-4417", "group_4")]   // digest ends in fff
    [InlineData("device-4016", "group_1")]   // digest ends in 000
    [InlineData("device-1730", "group_2")]
    [InlineData("device-11539", "group_3")]
    [InlineData("", "group_3")]
    [InlineData(null, "group_3")]            // no device id counts as an empty one
    public void The_custom_group_comes_from_the_device_ids_digest(string? deviceId, string group) =>
        Assert.Equal(group, VrelDeviceCommonInfoFetcher.GroupOf(deviceId));

    [Fact]
    public void The_custom_group_is_kept_across_restarts_and_made_again_alike_after_the_preferences_are_cleared()
    {
        using var run = new KitRun();
        var group = VrelDeviceCommonInfoFetcher.GroupOf(DeviceCommonInfoOrvelEditor.PlaceholderDeviceId);
        Assert.Equal(group, VrelDeviceCommonInfoFetcher.UmengChannelString());
        // A value the digest does not give for this device, so reading it after the restart proves
        // that the stored group wins over a computed one.
        VrelDeviceCommonInfoFetcher.SetUmengChannelString("group_9");
        run.Restart();
        Assert.Equal("group_9", VrelDeviceCommonInfoFetcher.UmengChannelString());
        PreferenceStore.DeleteAll();
        // With nothing stored, the group is worked out from the device id again and matches the
        // first one.
        Assert.Equal(group, VrelDeviceCommonInfoFetcher.UmengChannelString());
    }

    [Fact]
    public void The_desktop_device_fetches_its_advertising_id_on_the_main_thread()
    {
        using var run = new KitRun();
        var device = new DeviceCommonInfoDesktop();
        // Three states: null means that the callback has not run yet, which a plain bool could not
        // tell from a failed fetch.
        bool? fetched = null;
        device.StartFetch(ok => fetched = ok);
        Assert.Null(fetched);
        Assert.Equal("", device.OriginalAdvertiseId());
        // The result is delivered by the player's next frame and not inside StartFetch, so until
        // then the advertising id is empty.
        run.Player.RunFrame();
        Assert.True(fetched);
        Assert.Matches("^[0-9a-f-]{36}$", device.AdvertiseId());
        Assert.Equal(Application.DeviceId, device.DeviceId());
        Assert.Contains("VrelDeviceInfo did fetch device id " + device.AdvertiseId(), run.Lines);
    }
}

/// <summary>
/// Exercises the registry that routes native messages by name to one receiver each, first with the
/// user cache as receiver and then with plain functions that record their calls.
/// </summary>
public class NativeMessageTests
{
    [Fact]
    public void Native_user_messages_reach_the_current_user_cache_through_the_registry()
    {
        using var run = new KitRun();
        var cache = VrelUserInfoCache.Instance;
        var cards = 0;
        cache.AddUserClaimCardObservers(() => cards++);
        // Connects the cache to the registry; the messages below reach it through this
        // registration.
        cache.RegisterAsAnObserveToReceiveNativeUser();

        Assert.Equal("complete", MessageConnectOrvelClient.CallbackFromCClient("set_user", "{\"user_id\":\"n-1\",\"coins\":3}"));
        Assert.Equal(("n-1", 3, 0), (cache.CurrentUser.user_id, cache.CurrentUser.coins, cards));
        Assert.Equal("complete", MessageConnectOrvelClient.CallbackFromCClient("user_card_claimed", "{\"user_id\":\"n-1\",\"coins\":8}"));
        // Both messages replace the user, but only the claimed card calls the card observers,
        // hence 0 above and 1 here.
        Assert.Equal((8, 1), (cache.CurrentUser.coins, cards));
        // Unreadable text is still answered with "complete". The sender cannot tell from the reply
        // that the user was left as it was; the log shows the text.
        Assert.Equal("complete", MessageConnectOrvelClient.CallbackFromCClient("set_user", "not json"));
        Assert.Equal("n-1", cache.CurrentUser.user_id);
        Assert.Contains("Did Set User not json", run.Lines);
        Assert.Contains("iOS Send Message name:set_user message:not json", run.Lines);
    }

    [Fact]
    public void A_name_keeps_its_first_receiver_and_unknown_or_empty_names_are_answered_with_null()
    {
        using var run = new KitRun();
        var registry = MessageConnectOrvelClient.Instance;
        var calls = new List<string>();
        registry.AddMessageReceiver("set_user", m => { calls.Add("first " + m); return "one"; });
        // The second receiver for a name is refused with a logged error, and the first stays in
        // place.
        registry.AddMessageReceiver("set_user", m => { calls.Add("second " + m); return "two"; });
        registry.AddMessageReceiver("", m => { calls.Add("empty " + m); return "x"; });
        Assert.Contains("Error Same MessageName:set_user", run.Errors);

        Assert.Equal("one", MessageConnectOrvelClient.CallbackFromCClient("set_user", "hi"));
        // Null although a receiver was offered for the empty name; the call list below shows that
        // it never ran.
        Assert.Null(MessageConnectOrvelClient.CallbackFromCClient("", "hi"));
        Assert.Null(MessageConnectOrvelClient.CallbackFromCClient(null, "hi"));
        Assert.Null(MessageConnectOrvelClient.CallbackFromCClient("set_config", "hi"));
        Assert.Equal(["first hi"], calls);
        // A call without a name is still logged, with nothing after "name:".
        Assert.Contains("iOS Send Message name: message:hi", run.Lines);

        registry.RemoveMessageReceiver("set_user");
        // Removing the receiver leaves the name unanswered; the refused second one does not take
        // its place.
        Assert.Null(MessageConnectOrvelClient.CallbackFromCClient("set_user", "hi"));
        Assert.Null(MessageToNativeBridge.SendMessageToNative("set_user", "hi"));
    }
}
