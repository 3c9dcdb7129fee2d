/*
 * Drives the account client against a local server and checks three things: the requests the
 * server recorded, the answers handed to the callbacks, and the state of the user and
 * configuration caches. A test starts a rig, signed in or not, calls the client, and then settles
 * the rig so that pending requests and callbacks finish before anything is asserted. Success and
 * failure callbacks usually write to one list, so an unexpected failure shows up as a wrong type
 * or count. The caches and the client's name are reached through static members, so a rig has to
 * be started before they are used. Faults queued on the server spoil chosen replies.
 */
using System.Text.Json;
using Simmer.DevServer;
using Simmer.Engine;
using Simmer.Reward;
using VrelOrvelNetwork;

namespace Simmer.Tests.Reward;

/// <summary>Every account route against the loopback server: what is sent, byte for byte, and what the caches do.</summary>
public class AccountProtocolTests
{
    /// <summary>
    /// The ad section is empty but present, because a reply whose ad section is null leaves the
    /// cached configuration alone. The address "for-m" marks which configuration arrived.
    /// </summary>
    private const string ConfigForM = "{\"ads_display_config\":{},\"misc_config\":{\"feedback_email\":\"for-m\"}}";

    /// <summary>
    /// Read from the cache at each use, since a sign-in can replace the user object; a test that
    /// wants the old one must keep its own reference.
    /// </summary>
    private static VrelUser User => VrelUserInfoCache.Instance.CurrentUser;

    /// <summary>
    /// Passes only if exactly one callback ran and it brought a T. A NetworkError in the list fails
    /// the type check.
    /// </summary>
    private static T Answer<T>(List<object> answers) => Assert.IsType<T>(Assert.Single(answers));

    [Fact]
    public async Task A_first_sign_in_goes_to_no_user_id_with_the_device_facts_and_the_next_one_to_the_returned_id()
    {
        await using var rig = await RewardRig.StartAsync();
        var answers = new List<object>();
        Client.Login(o => answers.Add(o), e => answers.Add(e));
        rig.Settle();

        var first = Answer<LoginAPOutput>(answers);
        var id = User.user_id!;
        // The server assigned the id and the type "g", while "group_3" was already in the client's
        // request, as the body below shows.
        Assert.Equal((id, 1, "g", "group_3"), (first.user!.user_id, User.first_signup_user, User.ut, User.custom_group));
        // The expected time is one hour after the rig's start, so a value taken from the client's
        // own clock would not pass.
        Assert.Equal(new DateTimeOffset(RewardRig.Start.AddHours(1)).ToUnixTimeSeconds(), VrelUserInfoCache.Instance.ServerTimeUponFirstLogin);
        var sent = rig.Server!.Store.RewardRequests().Single();
        Assert.Equal("/user/no_user_id", sent.Path);
        // The body is compared as one string, so property order, explicit nulls and number formats
        // are all part of the check. "ut" is null here because no type has been assigned yet.
        Assert.Equal(
            "{\"client_name\":\"desktop_simmer\",\"client_version\":\"1.0.0\",\"timestamp\":1775125230456,\"action\":\"sign_in\","
            + "\"user\":{\"category\":\"Organic\",\"media_source\":\"\",\"af_channel\":\"\",\"campaign_id\":\"\",\"ut\":null,\"custom_group\":\"group_3\","
            + "\"name\":\"Editor User\",\"country_code\":\"US\",\"timezone\":8},"
            + "\"device_info\":{\"message_name\":null,\"device_id\":\"editor-device-id\",\"advertise_id\":\"00000000-0000-0000-0000-000000000000\","
            + "\"localizedModel\":\"iPhone\",\"device_model\":\"Editor Device\",\"os_TypeVersion\":\"11.2\",\"needWuPower\":\"NO\",\"platform\":\"Android\"},"
            + "\"login_info\":{\"country_code\":\"US\",\"device_id\":\"editor-device-id\",\"device_model\":\"Editor Device\","
            + "\"network_type\":\"ReachableViaLocalAreaNetwork\",\"network_config\":\"Without_NetHelper\",\"carrier\":null,\"os_TypeVersion\":\"11.2\"}}",
            sent.Body);
        Assert.Equal(RewardRig.ServerFeedback, VrelConfigCache.Instance.RemoteConfig.misc_config!.feedback_email);

        // The restart shows that the id was saved: the next sign-in uses it in the route, and the
        // server no longer reports a first sign-up.
        rig.Restart();
        Client.Login(null, null);
        rig.Settle();
        Assert.Equal("/user/" + id, rig.Server.Store.RewardRequests()[^1].Path);
        Assert.Equal((id, 0), (User.user_id, User.first_signup_user));
    }

    [Fact]
    public async Task A_change_of_user_type_sends_the_type_without_attribution_and_brings_that_types_configuration()
    {
        await using var rig = await RewardRig.SignedInAsync();
        // Stored for type "m" alone, so reading "for-m" afterwards proves that the reply's
        // configuration was picked by the new type.
        rig.Server!.Store.SetRemoteConfig("m", ConfigForM);
        var firstLogin = VrelUserInfoCache.Instance.ServerTimeUponFirstLogin;
        var answers = new List<object>();

        Client.ChangeUT("m", o => answers.Add(o), e => answers.Add(e));
        rig.Settle();

        Answer<LoginAPOutput>(answers);
        var user = JsonDocument.Parse(rig.Server.Store.RewardRequests()[^1].Body).RootElement.GetProperty("user");
        // Category and custom group must be present as JSON nulls: GetProperty throws when a
        // property is missing, so leaving them out would fail too.
        Assert.Equal(("m", JsonValueKind.Null, JsonValueKind.Null), (user.GetProperty("ut").GetString(), user.GetProperty("category").ValueKind, user.GetProperty("custom_group").ValueKind));
        Assert.Equal(("m", "for-m"), (User.ut, VrelConfigCache.Instance.RemoteConfig.misc_config!.feedback_email));
        // The type change reuses the sign-in answer type, yet the time noted at the first sign-in
        // must survive it.
        Assert.Equal(firstLogin, VrelUserInfoCache.Instance.ServerTimeUponFirstLogin);
    }

    [Fact]
    public async Task Coin_operations_follow_the_servers_balance_and_tell_the_coin_observers_only_of_changes()
    {
        await using var rig = await RewardRig.SignedInAsync();
        var changes = 0;
        VrelUserInfoCache.Instance.AddCoinsChangedObserver(() => changes++);
        var answers = new List<object>();

        Client.WatchVideoForBonus(50, o => answers.Add(o), e => answers.Add(e));
        // Settling after each call fixes the order of the answers, which are read by index below,
        // and lets each balance arrive before the next request.
        rig.Settle();
        Client.DeductCoins(20, "upgrade", o => answers.Add(o), e => answers.Add(e));
        rig.Settle();
        Client.DeductCoins(100, "too much", o => answers.Add(o), e => answers.Add(e));
        rig.Settle();
        Client.UpdateCoinsChangeList([new VrelUserCoinsChangeItem { coins_count_change = 5, reason = "gift", timestamp = 7 }], o => answers.Add(o), e => answers.Add(e));
        rig.Settle();

        Assert.Equal(4, answers.Count);
        Assert.Equal((50, 0), (((WatchVideoAPIOutput)answers[0]).reward, ((WatchVideoAPIOutput)answers[0]).error_code));
        Assert.Equal((1, "not enough coins"), (((DeductCoinsAPIOutput)answers[2]).error_code, ((DeductCoinsAPIOutput)answers[2]).error_msg));
        // The balance runs 0, 50, 30, stays at 30 when 100 is refused, and ends at 35. That makes
        // three changes from four calls.
        Assert.Equal((35, 3), (User.coins, changes));
        // The refused deduction leaves no record, so there are three entries. Reason and timestamp
        // are compared for "update" entries only.
        Assert.Equal(["video_bonus:50", "cost:-20", "update:5:gift:7"],
            rig.Server!.Store.CoinRecords(User.user_id!).Select(r => r.Kind + ":" + r.Change + (r.Kind == "update" ? ":" + r.Reason + ":" + r.Timestamp : "")));
        // Skip(1) drops the sign-in made by the rig. The id is assigned at run time, so it is
        // replaced by a fixed word before comparing.
        var paths = rig.Server.Store.RewardRequests().Skip(1).Select(r => r.Path.Replace(User.user_id!, "ID", StringComparison.Ordinal)).ToList();
        Assert.Equal(["/bonus/video_bonus/ID", "/coins/cost/ID", "/coins/cost/ID", "/user/ID"], paths);
    }

    [Fact]
    public async Task User_record_updates_change_the_cached_user_at_once_even_when_the_request_fails()
    {
        await using var rig = await RewardRig.SignedInAsync();
        var answers = new List<object>();
        Client.UpdateCurrentUserInfo("chef", "chef@example.com", o => answers.Add(o), e => answers.Add(e));
        Client.UpdateCurrentUserCustomGroup("group_2", o => answers.Add(o), e => answers.Add(e));
        rig.Settle();
        // Queued after the first two updates have settled, so the fault spoils the reply to the
        // VIP update and not theirs.
        rig.Server!.Faults.Queue(FaultKind.NotJson);
        Client.UpdateCurrentUserVIPState(3, o => answers.Add(o), e => answers.Add(e));

        // Checked before the rig settles, which proves that the cache changes when the call is
        // made and does not wait for a reply.
        Assert.Equal(3, User.vip_user);
        rig.Settle();
        Assert.IsType<NetworkError>(answers[2]);
        var stored = rig.Server.Store.FindUser(User.user_id!)!;
        Assert.Equal(("chef", "chef@example.com", "group_2"), (stored.user_name, stored.email, stored.custom_group));
        // The server recorded the request although its reply was unreadable, so the failure seen
        // by the client does not mean that the update was never sent.
        var body = JsonDocument.Parse(rig.Server.Store.RewardRequests()[^1].Body).RootElement;
        Assert.Equal(("update_user", 3), (body.GetProperty("action").GetString(), body.GetProperty("user").GetProperty("vip_user").GetInt32()));
    }

    /// <summary>
    /// Both values of the flag must give the same requests and results, so the assertions do not
    /// depend on it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Server_time_and_user_data_round_trip_whatever_check_only_says(bool checkOnly)
    {
        await using var rig = await RewardRig.SignedInAsync();
        var answers = new List<object>();
        Client.SyncTime(o => answers.Add(o), e => answers.Add(e));
        // Sent without settling after SyncTime. The answers are therefore picked by type below and
        // not by position.
        Client.UploadUserData(new Dictionary<string, object> { ["is_Purchase_NoAds"] = true, ["store_ui_param_index"] = 2 }, o => answers.Add(o), e => answers.Add(e), checkOnly);
        rig.Settle();
        // Asked for only after the upload has settled, otherwise the read could reach the server
        // before the data it expects.
        Client.GetUserData(o => answers.Add(o), e => answers.Add(e), checkOnly);
        rig.Settle();

        Assert.Equal(new DateTimeOffset(RewardRig.Start.AddHours(1)).ToUnixTimeSeconds(), answers.OfType<SyncTimeAPIOutput>().Single().utc_time);
        Assert.Single(answers.OfType<LoadUserDataAPIOutput>());
        var data = answers.OfType<GetUserDataAPIOutput>().Single();
        Assert.Equal((true, 2), (data.is_Purchase_NoAds, data.store_ui_param_index));
        var gets = rig.Server!.Store.RewardRequests().Where(r => r.Method == "GET").ToList();
        // Neither a query nor a body is sent with a GET, so the flag leaves no trace in either.
        Assert.All(gets, g => Assert.Equal(("", ""), (g.Query, g.Body)));
    }

    [Fact]
    public async Task Sign_ins_asked_for_while_one_runs_go_once_after_it_with_the_id_it_brought()
    {
        await using var rig = await RewardRig.StartAsync();
        var answers = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // A for loop has one variable shared by its lambdas. Without this copy the callbacks
            // would all see its final value, 3.
            var n = i;
            Client.Login(_ => answers.Add("ok" + n), e => answers.Add("fail" + n));
        }
        rig.Settle();

        Assert.Equal(["ok0", "ok1", "ok2"], answers);
        var paths = rig.Server!.Store.RewardRequests().Select(r => r.Path).ToList();
        // Three calls make two requests: the first runs alone, and the two that waited share the
        // second. That one already carries the id from the first reply, so the server ends with a
        // single user.
        Assert.Equal(["/user/no_user_id", "/user/" + User.user_id], paths);
        Assert.Single(rig.Server.Store.Users());
    }

    [Fact]
    public async Task A_failed_sign_in_keeps_the_caches_and_the_next_one_still_runs()
    {
        await using var rig = await RewardRig.StartAsync();
        var config = VrelConfigCache.Instance.RemoteConfig;
        // The fault hits the first request. The second sign-in is asked for while the first is
        // pending and must still run after it fails.
        rig.Server!.Faults.Queue(FaultKind.Drop);
        var answers = new List<object>();
        Client.Login(o => answers.Add(o), e => answers.Add(e));
        Client.Login(o => answers.Add(o), e => answers.Add(e));
        rig.Settle();

        Assert.IsType<NetworkError>(answers[0]);
        Assert.IsType<LoginAPOutput>(answers[1]);
        Assert.Equal(2, answers.Count);
        // The second sign-in brought a configuration, so the cached object was replaced after the
        // failure.
        Assert.NotSame(config, VrelConfigCache.Instance.RemoteConfig);
    }

    /// <summary>
    /// Valid JSON that lacks what the caches need: a user without an id, a null user with a null ad
    /// section, and an empty object. The 99 coins and the address "x" would show up if a partial
    /// reply were applied.
    /// </summary>
    public static TheoryData<string> RepliesKeepingTheCaches => new()
    {
        "{\"user\":{\"coins\":99},\"utc_time\":5}",
        "{\"user\":null,\"remote_config\":{\"ads_display_config\":null,\"misc_config\":{\"feedback_email\":\"x\"}}}",
        "{}",
    };

    [Theory]
    [MemberData(nameof(RepliesKeepingTheCaches))]
    public async Task A_sign_in_reply_without_user_id_or_ad_section_succeeds_and_changes_nothing(string reply)
    {
        await using var rig = await RewardRig.SignedInAsync();
        var (user, config) = (User, VrelConfigCache.Instance.RemoteConfig);
        // Replaces the server's next answer with this text under status 200, so the request itself
        // counts as a success.
        rig.Server!.Faults.QueueReply(200, reply);
        var answers = new List<object>();
        Client.Login(o => answers.Add(o), e => answers.Add(e));
        rig.Settle();

        Answer<LoginAPOutput>(answers);
        // Compares references, so even an equal copy put into the cache would fail.
        Assert.Same(user, User);
        Assert.Same(config, VrelConfigCache.Instance.RemoteConfig);
    }

    [Fact]
    public async Task The_servers_user_id_is_percent_encoded_in_the_route()
    {
        await using var rig = await RewardRig.StartAsync();
        // Put straight into the cache because the test needs an id with awkward characters.
        // Unencoded, the slash would add a path segment and the question mark would start a query.
        VrelUserInfoCache.Instance.ReloadUser(new VrelUser { user_id = "a/b c?d" }, -1);
        var answers = new List<object>();
        Client.SyncTime(o => answers.Add(o), e => answers.Add(e));
        rig.Settle();

        Assert.Equal("/vuq/sync_time/a%2Fb%20c%3Fd", rig.Server!.Store.RewardRequests().Single().Path);
        Answer<SyncTimeAPIOutput>(answers);
    }

    [Fact]
    public async Task Without_a_client_name_a_sign_in_raises_before_the_device_is_asked()
    {
        await using var rig = await RewardRig.StartAsync();
        // The name is static state, so it is set again further down before the sign-in that must
        // succeed.
        Client.SetClientName(null);
        var fetches = 0;
        VrelDeviceCommonInfoFetcher.commonInfo = new CountingDevice(() => fetches++);

        // The error is thrown by the call itself and does not go through the failure callback, so
        // callers see it even with null callbacks.
        Assert.Throws<InvalidOperationException>(() => Client.Login(null, null));
        Assert.Throws<InvalidOperationException>(() => Client.ChangeUT("m", null, null));
        Assert.Equal(0, fetches);
        Client.SetClientName(RewardRig.ClientName);
        Client.Login(null, null);
        rig.Settle();
        // The one successful sign-in fetched the device facts once, which also shows that the
        // counting device is really in use.
        Assert.Equal(1, fetches);
    }

    /// <summary>
    /// Counts fetches and passes most questions on to the editor device, so a sign-in still gets
    /// usable facts. The carrier, the out-of-control check and the deletion are answered here with
    /// fixed results.
    /// </summary>
    private sealed class CountingDevice(Action fetched) : IDeviceCommonInfo
    {
        private readonly DeviceCommonInfoOrvelEditor _facts = new();

        public void StartFetch(VrelDeviceFetchResult? resultHanlder)
        {
            // Counted before the call is passed on, so a fetch registers even if its result
            // arrives later or not at all.
            fetched();
            _facts.StartFetch(resultHanlder);
        }

        public string CountryCode() => _facts.CountryCode();
        public int TimeZone() => _facts.TimeZone();
        public string DeviceId() => _facts.DeviceId();
        public string AdvertiseId() => _facts.AdvertiseId();
        public string OriginalDeviceId() => _facts.OriginalDeviceId();
        public string OriginalAdvertiseId() => _facts.OriginalAdvertiseId();
        public string LocalizedModel() => _facts.LocalizedModel();
        public string DeviceModel() => _facts.DeviceModel();
        public string OSTypeVersion() => _facts.OSTypeVersion();
        public bool IsDeviceOutOfControl() => false;
        public string Platform() => _facts.Platform();
        public string NewtworkConfig() => _facts.NewtworkConfig();
        public string? Carrier() => null;
        public string DeviceSavedUserName() => _facts.DeviceSavedUserName();
        public string LocalLanguageCode() => _facts.LocalLanguageCode();
        public void DeleteUserFromDevice() { }
        public string IsVPN() => _facts.IsVPN();
        public string MCCMNC() => _facts.MCCMNC();
    }
}
