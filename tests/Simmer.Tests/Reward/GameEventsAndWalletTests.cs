/*
 * Calls the client's game-event, campaign and wallet methods and checks three sides of each: the
 * request recorded by the loopback server, the decoded answer and what the card cache or user
 * holds afterwards. Answer and Failure wrap a call, let the rig settle and insist on exactly one
 * callback, and Last then reads the newest recorded request. Server state is prepared first,
 * either as stored events, users and offers or as queued replies, which are used up in order. The
 * final test works on a card cache directly, without a server.
 */
using System.Globalization;
using Simmer.DevServer;
using Simmer.DevServer.Reward;
using Simmer.Reward;
using VrelOrvelNetwork;

namespace Simmer.Tests.Reward;

/// <summary>The game-event and wallet routes against the loopback server, and what the card cache keeps.</summary>
public class GameEventsAndWalletTests
{
    /// <summary>
    /// Unix seconds one hour past the rig's start. Event windows are built around this value, and
    /// it is also the timestamp the server gives a redeemed card.
    /// </summary>
    private static readonly long ServerNow = new DateTimeOffset(RewardRig.Start.AddHours(1)).ToUnixTimeSeconds();

    private static VrelUser User => VrelUserInfoCache.Instance.CurrentUser;

    /// <summary>
    /// The placeholders are replaced as case-sensitive text, so lower-case keys such as event_id
    /// stay intact. The id goes in first and unescaped: an id containing START, DEADLINE or a quote
    /// would spoil the document.
    /// </summary>
    private static string EventJson(string id, long start, long deadline) => """
        {"event_id":"ID","start_timestamp":START,"deadline_timestamp":DEADLINE,"title":"Soup week","desc":"Cook","status":"open",
         "reward_config":{"reward_list":[{"upper_rank":1,"floor_rank":3,"reward":[{"reward_type":"coins","reward_detail":"500"}]}]},
         "config":{"rule":{"type":"score","message":"Most soup wins"},"season":{"id":"s1","title1":"Spring","title2":"Cup"}}}
        """.Replace("ID", id, StringComparison.Ordinal).Replace("START", start.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("DEADLINE", deadline.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private static T Answer<T>(RewardRig rig, Action<RequestSuccess<T>, RequestFail> call)
    {
        // Both callbacks write to the same list, so Assert.Single catches a missing or repeated
        // callback, and the type check fails if the one entry is an error.
        var answers = new List<object>();
        call(o => answers.Add(o!), e => answers.Add(e));
        rig.Settle();
        return Assert.IsType<T>(Assert.Single(answers));
    }

    // The call fails: it reports one error and no answer.
    private static NetworkError Failure(RewardRig rig, Action<RequestFail> call)
    {
        var errors = new List<NetworkError>();
        call(errors.Add);
        rig.Settle();
        return Assert.Single(errors);
    }

    private static RewardRequest Last(RewardRig rig) => rig.Server!.Store.RewardRequests()[^1];

    [Fact]
    public async Task The_event_routes_carry_the_user_id_or_no_user_id_and_decode_the_running_event()
    {
        await using var rig = await RewardRig.StartAsync();
        var store = rig.Server!.Store;
        // The first event ended ten seconds ago and the second runs from ten seconds ago to a
        // hundred seconds ahead, so the feed has to choose "soup".
        store.SetGameEvent("old", EventJson("old", ServerNow - 100, ServerNow - 10));
        store.SetGameEvent("soup", EventJson("soup", ServerNow - 10, ServerNow + 100));

        var feed = Answer<EventFeedsAPIOutput>(rig, (ok, fail) => Client.FetchGameEventInfo(ok, fail));
        // Nobody is signed in yet, so the path ends in no_user_id instead of a user id.
        Assert.Equal(("GET", "/vuq/game_event/event_feeds/no_user_id", "", ""), (Last(rig).Method, Last(rig).Path, Last(rig).Query, Last(rig).Body));
        var ev = feed.current_event!;
        Assert.Equal(("soup", ServerNow - 10, ServerNow + 100, "Soup week", "open"), (ev.event_id, ev.start_timestamp, ev.deadline_timestamp, ev.title, ev.status));
        Assert.Equal(("Most soup wins", "Cup", 3), (ev.config!.rule!.message, ev.config.season!.title2, ev.reward_config!.reward_list![0].floor_rank));

        Client.Login(null, null);
        rig.Settle();
        // An event that is over can still be fetched by its id. The text passed last must not show
        // up in the query, which carries event_id alone.
        var specific = Answer<EventSpecificAPIOutput>(rig, (ok, fail) => Client.FetchSpecificEventInfo("old", ok, fail, "ignored"));
        Assert.Equal(("/vuq/game_event/specific_event/" + User.user_id, "?event_id=old"), (Last(rig).Path, Last(rig).Query));
        Assert.Equal(("old", "500"), (specific.event_id, specific.reward_config!.reward_list![0].reward![0].reward_detail));
        Failure(rig, fail => Client.FetchSpecificEventInfo("none", null, fail));
    }

    /// <summary>
    /// A null sub event drops the parameter, while an empty one keeps it with no value. Reserved
    /// characters must be encoded, or "a&amp;b=c" would split into a further parameter: &amp;
    /// becomes %26, = becomes %3D and a space becomes %20.
    /// </summary>
    [Theory]
    [InlineData("soup", null, "?event_id=soup")]
    [InlineData("soup", "", "?event_id=soup&sub_event_id=")]
    [InlineData("soup", "a&b=c", "?event_id=soup&sub_event_id=a%26b%3Dc")]
    [InlineData("so up/#1", "x y", "?event_id=so%20up%2F%231&sub_event_id=x%20y")]
    public async Task Leaderboard_queries_are_percent_encoded_and_name_the_sub_event_only_when_given(string eventId, string? subEventId, string query)
    {
        await using var rig = await RewardRig.SignedInAsync();
        rig.Server!.Store.SetGameEvent(eventId, EventJson(eventId, ServerNow - 10, ServerNow + 100));

        Answer<LeaderBoardAPIOutput>(rig, (ok, fail) => Client.FetchLeaderBoardInfo(eventId, ok, fail, subEventId));

        Assert.Equal(("GET", "/vuq/game_event/leader_board/" + User.user_id, query), (Last(rig).Method, Last(rig).Path, Last(rig).Query));
    }

    [Fact]
    public async Task Scores_go_as_two_texts_keep_the_best_and_rank_the_board_per_sub_event()
    {
        await using var rig = await RewardRig.SignedInAsync();
        var store = rig.Server!.Store;
        store.SetGameEvent("soup", EventJson("soup", ServerNow - 10, ServerNow + 100));
        // The rival is stored under another device and given 900 K on the main board, whose sub
        // event is the empty text.
        store.SaveUser(new RewardUser { user_id = "rival", user_name = "Rival", country_code = "FR", vip_user = 1 }, "other-device");
        store.SaveScore("soup", "", "rival", "900", "K");

        var first = Answer<EventUpdateScoreAPIOutput>(rig, (ok, fail) => Client.UpdateUserScoreInGameEvent("soup", "1.5", "M", ok, fail));
        var sent = Last(rig);
        Assert.Equal("/vuq/game_event/update_score/" + User.user_id, sent.Path);
        // The body writes sub_event_id as null when none is given, unlike the leaderboard query,
        // which leaves the parameter out.
        Assert.EndsWith(",\"event_id\":\"soup\",\"score_number_part\":\"1.5\",\"score_unit_part\":\"M\",\"sub_event_id\":null}", sent.Body);
        // 999 is the larger number but K ranks below M, so this score must not replace 1.5 M.
        var lower = Answer<EventUpdateScoreAPIOutput>(rig, (ok, fail) => Client.UpdateUserScoreInGameEvent("soup", "999", "K", ok, fail));
        // This score goes to the "daily" board and must leave the main board as it was.
        Answer<EventUpdateScoreAPIOutput>(rig, (ok, fail) => Client.UpdateUserScoreInGameEvent("soup", "3", "", ok, fail, "daily"));
        Assert.EndsWith("\"sub_event_id\":\"daily\"}", Last(rig).Body);

        Assert.True(first.is_new_high_score);
        Assert.False(lower.is_new_high_score);
        // The answer to the lower score carries the record that was kept, 1.5 M, and not the score
        // just sent.
        Assert.Equal((User.user_id, "1.5", "M", "soup", 0), (lower.user_record!.user_id, lower.user_record.score_number_part, lower.user_record.score_unit_part,
            lower.user_record.event_id, lower.user_record.has_got_reward));
        var board = Answer<LeaderBoardAPIOutput>(rig, (ok, fail) => Client.FetchLeaderBoardInfo("soup", ok, fail));
        Assert.Equal((1, 2), (board.user_rank, board.total_player_count));
        // 1.5 M puts the user first and 900 K puts the rival second, although 900 is the larger
        // number.
        Assert.Equal([(User.user_id, 1, "M"), ("rival", 2, "K")], board.top_list!.Select(e => (e.user_id, e.rank, e.score_unit_part)));
        Assert.Equal(("Rival", "FR", 1), (board.top_list![1].user_name, board.top_list[1].country_code, board.top_list[1].vip_user));
        Assert.Equal(2, board.nearby_list!.Count);
        var daily = Answer<LeaderBoardAPIOutput>(rig, (ok, fail) => Client.FetchLeaderBoardInfo("soup", ok, fail, "daily"));
        // The rival has no score under "daily", so that board counts one player.
        Assert.Equal(("3", 1), (Assert.Single(daily.top_list!).score_number_part, daily.total_player_count));

        // A number part that is not a number and an unknown unit are both refused with an error.
        foreach (var (number, unit) in new[] { ("many", "K"), ("1", "Q") })
            Failure(rig, fail => Client.UpdateUserScoreInGameEvent("soup", number, unit, null, fail));
    }

    /// <summary>
    /// The test replaces [RANGES] together with its brackets, so that the whole list can also be
    /// null.
    /// </summary>
    private const string Feed = """{"current_event":{"event_id":"e","title":"T","reward_config":{"reward_list":[RANGES]},"config":{"rule":{"type":"r"}}}}""";

    /// <summary>
    /// Called without rewards, it gives a range with an empty reward list, which the second row
    /// below needs.
    /// </summary>
    private static string Range(int upper, int floor, params string[] rewards) =>
        $$"""{"upper_rank":{{upper}},"floor_rank":{{floor}},"reward":[{{string.Join(",", rewards.Select(r => $$"""{"reward_type":"t","reward_detail":"{{r}}"}"""))}}]}""";

    /// <summary>
    /// Rows hold the ranges, the entry's rank and the expected detail. Rank 3 lies in both 2-5 and
    /// 2-10, and the earlier range wins with its first reward, "silver". If that earlier range is
    /// empty, the search does not go on to "bronze" and the server's "sent" stays, as it does when
    /// no range fits or the list is null. The row 3-3 shows that both bounds are inclusive.
    /// </summary>
    public static TheoryData<string, int, string> RewardRanges => new()
    {
        { string.Join(",", Range(1, 1, "gold"), Range(2, 5, "silver", "x"), Range(2, 10, "bronze")), 3, "silver" },
        { string.Join(",", Range(1, 1, "gold"), Range(2, 5), Range(2, 10, "bronze")), 3, "sent" },
        { Range(1, 2, "gold"), 3, "sent" },
        { Range(3, 3, "exact"), 3, "exact" },
        { "null", 3, "sent" },
    };

    [Theory]
    [MemberData(nameof(RewardRanges))]
    public async Task The_campaign_gives_each_top_entry_the_first_reward_of_the_first_range_holding_its_rank(string ranges, int rank, string detail)
    {
        await using var rig = await RewardRig.SignedInAsync();
        var faults = rig.Server!.Faults;
        // The replies must be queued in the order of the two requests, first the event feed and
        // then the leaderboard.
        faults.QueueReply(200, Feed.Replace("[RANGES]", ranges == "null" ? "null" : "[" + ranges + "]", StringComparison.Ordinal));
        faults.QueueReply(200, $$"""{"top_list":[{"user_id":"a","rank":{{rank}},"reward_detail":"sent"}],"nearby_list":[{"rank":1,"reward_detail":"near"}],"user_rank":4}""");
        var answers = new List<object?>();

        SSGameCompaignManager.Instance.FetchGameCompaignInfo("sub", m => answers.Add(m), e => answers.Add(e));
        rig.Settle();

        var model = Assert.IsType<SSGameCompaignModel>(Assert.Single(answers));
        Assert.Equal(("e", "T", "r", 4), (model.event_id, model.title, model.config!.rule!.type, model.leaderBoardOutput!.user_rank));
        // The nearby entry has rank 1, which the "gold" ranges hold, yet it keeps "near": only the
        // top list gets its details from the ranges.
        Assert.Equal((detail, "near"), (model.leaderBoardOutput.top_list![0].reward_detail, model.leaderBoardOutput.nearby_list![0].reward_detail));
        // The event id in this query comes from the feed reply, which shows that the second
        // request is built from the first answer.
        Assert.Equal("?event_id=e&sub_event_id=sub", Last(rig).Query);
    }

    [Fact]
    public async Task A_campaign_without_running_event_gives_null_and_a_failed_step_reaches_the_failure_callback()
    {
        await using var rig = await RewardRig.SignedInAsync();
        var store = rig.Server!.Store;
        var answers = new List<object?>();
        void Fetch()
        {
            // A null model is recorded as "none", so a success without an event can be told from
            // an error.
            SSGameCompaignManager.Instance.FetchGameCompaignInfo(null, m => answers.Add(m ?? (object)"none"), e => answers.Add(e));
            rig.Settle();
        }

        var before = store.RewardRequests().Count;
        Fetch();
        // Without a running event the feed is the sole request, and no leaderboard is asked for.
        Assert.Equal(before + 1, store.RewardRequests().Count);
        // This fault hits the feed request, the first step of the second fetch.
        rig.Server.Faults.Queue(FaultKind.Status);
        Fetch();
        store.SetGameEvent("soup", EventJson("soup", ServerNow - 10, ServerNow + 100));
        // Here the feed succeeds and the 503 meets the leaderboard request, so the third answer
        // must carry that code.
        rig.Server.Faults.QueueReply(200, "{\"current_event\":{\"event_id\":\"soup\"}}");
        rig.Server.Faults.QueueReply(503, "busy");
        Fetch();

        Assert.Equal("none", answers[0]);
        Assert.Equal(503, Assert.IsType<NetworkError>(answers[2]).code);
        Assert.IsType<NetworkError>(answers[1]);
        // Three fetches and three answers: each one ended in a single callback.
        Assert.Equal(3, answers.Count);
    }

    /// <summary>
    /// COOL is replaced by the cool-down in seconds. EUR stands first among the currencies while
    /// the card itself says USD, which lets the tests see the cache change it.
    /// </summary>
    private const string Offers = """
        {"available_currency_list":[{"currency":"EUR","desc":"Euro"},{"currency":"USD"}],"available_card_type_list":[],
         "card_list":[{"currency":"USD","worth":"5","price":300.5,"card_type":"gift"}],"cool_down_seconds":COOL}
        """;

    [Fact]
    public async Task Wallet_routes_fill_the_card_cache_claim_for_coins_and_show_the_code_after_the_cool_down()
    {
        await using var rig = await RewardRig.StartAsync();
        var store = rig.Server!.Store;
        store.SetCardOffers(Offers.Replace("COOL", "86400", StringComparison.Ordinal));
        var cache = VrelCardsDataCache.Instance;
        // Without a user the path ends in a bare slash, the call fails and the cache gets no
        // wallet.
        Failure(rig, fail => Client.RefreshRedeemAndWalletCard(null, fail));
        Assert.Equal("/wallet/refresh_status/", Last(rig).Path);
        Assert.Null(cache.wallet);
        Client.Login(null, null);
        rig.Settle();
        var id = User.user_id!;
        // The coins are set on the server alone, enough for one card at 300.5 but not for two.
        store.UpdateUser(id, u =>
        {
            u.coins = 500;
            return u;
        });

        var refreshed = Answer<VrelRefreshWalletCardsOutput>(rig, (ok, fail) => Client.RefreshRedeemAndWalletCard(ok, fail));
        Assert.Equal("/wallet/refresh_status/" + id, Last(rig).Path);
        Assert.Equal(["EUR", "USD"], cache.available_currency_list!.Select(c => c.currency));
        // The server sent the card in USD, and the cache gave it the first available currency,
        // EUR.
        Assert.Equal((0, "EUR", 0), (cache.available_card_type_list!.Count, cache.redeemCards![0].currency, cache.wallet!.redeemed_card_count));
        // The cache is stamped up to ten seconds after RewardRig.Start, an hour behind the server,
        // so the stamp does not come from the server's time.
        Assert.InRange(cache.dataTimestamp, ServerNow - 3600, ServerNow - 3590);
        // The answer and the cache share one list, so a change made through either is seen by
        // both.
        Assert.Same(refreshed.card_list, cache.redeemCards);

        Answer<VrelRedeemCardOutput>(rig, (ok, fail) => Client.RedeemCard("gift", "5", "USD", ok, fail));
        Assert.EndsWith(",\"currency\":\"USD\",\"worth\":\"5\",\"card_type\":\"gift\"}", Last(rig).Body);
        // 500 less 300.5 leaves 199.5, and the user's balance reads 199.
        Assert.Equal(199, User.coins);
        var card = Assert.Single(cache.wallet!.redeemed_card_list!);
        // A new card has the whole cool-down left and an empty code. Its timestamp is also the key
        // for fetching that code.
        Assert.Equal((ServerNow, RewardRoutes.CoolingDown, 86400, ""), (card.card_timestamp, card.status, card.cool_down_remain_time, card.claim_code));
        Assert.Equal("EUR", cache.redeemCards![0].currency);

        var cooling = Answer<VrelWalletCardCodeOutput>(rig, (ok, fail) => Client.FetchWalletCardCode((int)ServerNow, ok, fail));
        Assert.EndsWith($",\"card_timestamp\":{ServerNow}}}", Last(rig).Body);
        Assert.Equal((RewardRoutes.CoolingDown, ""), (cooling.status, cooling.claim_code));
        // Lowering the cool-down to 0 also frees the card already claimed, so the same call now
        // yields a code of 12 characters, and the cached card receives it too.
        store.SetCardOffers(Offers.Replace("COOL", "0", StringComparison.Ordinal));
        var code = Answer<VrelWalletCardCodeOutput>(rig, (ok, fail) => Client.FetchWalletCardCode((int)ServerNow, ok, fail));
        Assert.Equal((RewardRoutes.Available, 12, "gift"), (code.status, code.claim_code!.Length, code.card_type));
        Assert.Equal(code.claim_code, Assert.Single(cache.wallet.redeemed_card_list!).claim_code);

        var wallet = cache.wallet;
        // No card has timestamp 7, the remaining 199 coins do not cover 300.5, and a worth of 50
        // is not among the offers. None of these failures may touch the stored cards, the coins or
        // the cached wallet object.
        foreach (var failing in new Action<RequestFail>[]
        {
            fail => Client.FetchWalletCardCode(7, null, fail),
            fail => Client.RedeemCard("gift", "5", "USD", null, fail),
            fail => Client.RedeemCard("gift", "50", "USD", null, fail),
        })
            Failure(rig, failing);
        Assert.Equal((1, 199), (store.WalletCards(id).Count, User.coins));
        Assert.Same(wallet, cache.wallet);
    }

    [Fact]
    public void The_card_cache_applies_the_first_currency_and_replaces_only_a_wallet_card_it_holds()
    {
        using var player = new Simmer.Engine.HeadlessPlayer();
        // A cache of its own, so nothing is shared with the Instance used by the wallet test.
        var cache = new VrelCardsDataCache();
        // Null lists are stored as empty ones.
        cache.LoadConfig(null, null);
        Assert.Equal((0, 0), (cache.available_currency_list!.Count, cache.available_card_type_list!.Count));
        List<VrelRedeemCardItem> Cards() => [new() { currency = "USD" }, new() { currency = "JPY" }];

        // With no currency configured, the cards keep the currencies they came with.
        cache.LoadCardsInfo(Cards(), null);
        Assert.Equal(["USD", "JPY"], cache.redeemCards!.Select(c => c.currency));
        // Currencies that arrive after the cards are applied to the cards already held.
        cache.LoadConfig([new() { currency = "EUR" }], []);
        Assert.Equal(["EUR", "EUR"], cache.redeemCards!.Select(c => c.currency));
        // A null first entry counts as no currency: the search does not move on to GBP, and the
        // new cards stay as they are.
        cache.LoadConfig([null!, new() { currency = "GBP" }], null);
        cache.LoadCardsInfo(Cards(), null);
        Assert.Equal(["USD", "JPY"], cache.redeemCards!.Select(c => c.currency));

        // No wallet is loaded at this point, so the update must pass without effect or exception.
        cache.UpdateWalletCardCode(new VrelWalletCardItem { card_timestamp = 1 });
        // Two cards share timestamp 1, and the update replaces the first of them. Timestamp 9
        // matches none, so that card is not added.
        cache.LoadCardsInfo(null, new VrelWallet { redeemed_card_list = [new() { card_timestamp = 1 }, new() { card_timestamp = 2 }, new() { card_timestamp = 1 }] });
        var first = new VrelWalletCardItem { card_timestamp = 1, claim_code = "A" };
        cache.UpdateWalletCardCode(first);
        cache.UpdateWalletCardCode(new VrelWalletCardItem { card_timestamp = 9, claim_code = "B" });
        Assert.Equal([("A", 1), (null, 2), (null, 1)], cache.wallet!.redeemed_card_list!.Select(c => (c.claim_code, c.card_timestamp)));
        Assert.Same(first, cache.wallet.redeemed_card_list![0]);
    }
}
