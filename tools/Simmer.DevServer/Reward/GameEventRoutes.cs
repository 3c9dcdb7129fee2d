/*
 * Answers the game-event and wallet routes from the store, reading events and offers anew for each
 * request so that changes take effect while the server runs. MapGameEventsAndWallet binds the
 * handlers to one store and clock through the shared Get and Post wrappers, which record the
 * request and turn unreadable fields into a 400. Score gives the order used by both the high-score
 * test and the leaderboard. A claim takes the coins first, then writes a coin record and a wallet
 * card; wallet replies are built from those cards, with the cool-down worked out at reading time.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Simmer.DevServer.Reward;

/// <summary>
/// The game-event and wallet routes. Events are set by a person or a test (PUT /_dev/game_event); an
/// event runs while start_timestamp &lt;= now &lt; deadline_timestamp (Unix seconds of the server's clock).
/// A score is a number part and a unit part; scores compare by unit first (none, K, M, B, T, then the
/// two-letter units aa to zz), then by number. Card offers come from PUT /_dev/card_offers or a default;
/// a claimed card costs its price in coins and shows its claim code once its cool-down has passed.
/// </summary>
public static partial class RewardRoutes
{
    /// <summary>Entries of a leaderboard's top list.</summary>
    public const int TopListSize = 50;

    /// <summary>Ranks on each side of the user's in the nearby list.</summary>
    public const int NearbyRanks = 2;

    public const string CoolingDown = "cooling_down";
    public const string Available = "available";

    /// <summary>The offers of a server that was given none.</summary>
    public const string DefaultCardOffers = """
        {"available_currency_list":[{"currency":"USD","desc":"US dollar"}],
         "available_card_type_list":[{"card_type":"gift_card","desc":"Gift card"}],
         "card_list":[{"currency":"USD","worth":"5","price":5000,"card_type":"gift_card"},{"currency":"USD","worth":"10","price":9000,"card_type":"gift_card"}],
         "cool_down_seconds":86400}
        """;

    /// <summary>
    /// Called from Map, which passes the salt's digest rather than the salt. Only the POST routes
    /// take it, since the GET routes check no signature.
    /// </summary>
    private static void MapGameEventsAndWallet(WebApplication app, DevStore store, FaultPlan faults, string saltDigest, Func<DateTimeOffset> clock)
    {
        var e = new EventHandlers(store, clock);
        Get(app, "/vuq/game_event/event_feeds/{id}", faults, store, e.Feeds);
        Get(app, "/vuq/game_event/specific_event/{id}", faults, store, e.Specific);
        Get(app, "/vuq/game_event/leader_board/{id}", faults, store, e.LeaderBoard);
        Post(app, "/vuq/game_event/update_score/{id}", faults, store, saltDigest, e.UpdateScore);
        // The wallet routes end in the slash before a client knows its user.
        foreach (var suffix in new[] { "{id}", "" })
        {
            // A route ending in "{id}" does not match an empty last segment, so the bare path is
            // mapped as well; its handler gets "" as the id.
            Post(app, "/wallet/refresh_status/" + suffix, faults, store, saltDigest, e.RefreshWallet);
            Post(app, "/wallet/claim_card/" + suffix, faults, store, saltDigest, e.ClaimCard);
            Post(app, "/wallet/get_code/" + suffix, faults, store, saltDigest, e.CardCode);
        }
    }

    private sealed class EventHandlers(DevStore store, Func<DateTimeOffset> clock)
    {
        private long Now => clock().ToUnixTimeSeconds();

        public ProtocolReply Feeds(string id, IQueryCollection query)
        {
            // Of several running events the one that started earliest wins. With none running,
            // current_event is sent as JSON null and the status stays 200.
            var current = store.GameEvents().Select(j => JsonNode.Parse(j)!.AsObject()).Where(Running).OrderBy(o => Long(o, "start_timestamp")).FirstOrDefault();
            return Ok(new JsonObject { ["current_event"] = current });
        }

        public ProtocolReply Specific(string id, IQueryCollection query) =>
            Event(query["event_id"].ToString()) is { } ev ? Ok(ev) : Error(404, "no event '" + query["event_id"] + "'");

        /// <summary>
        /// Keeps one best score per user, event and sub-event. The checks run from user to event to
        /// running time to score, so the first that fails decides the error and nothing is saved.
        /// </summary>
        public ProtocolReply UpdateScore(string id, JsonObject input)
        {
            if (store.FindUser(id) is null) return Error(404, "no user '" + id + "'");
            var eventId = Str(input, "event_id") ?? "";
            if (Event(eventId) is not { } ev) return Error(404, "no event '" + eventId + "'");
            if (!Running(ev)) return Error(400, "the event is not running");
            var (number, unit) = (Str(input, "score_number_part") ?? "", Str(input, "score_unit_part") ?? "");
            // Refusing an unreadable score here is what allows the saved record to be parsed below
            // without a null check.
            if (Score(number, unit) is not { } score) return Error(400, "the score '" + number + unit + "' does not read");
            var sub = Str(input, "sub_event_id") ?? "";
            var best = store.Scores(eventId, sub).FirstOrDefault(s => s.UserId == id);
            // Tuples compare unit rank first, so 1 K beats 2000 without a unit. An equal score is
            // not a new high score and leaves the earlier record in place.
            var isNew = best is null || score.CompareTo(Score(best.NumberPart, best.UnitPart)!.Value) > 0;
            if (isNew) store.SaveScore(eventId, sub, id, number, unit);
            // Read again after the save so that the reply shows the stored record: the new score
            // if it won, otherwise the older, better one.
            best = store.Scores(eventId, sub).First(s => s.UserId == id);
            return Ok(new JsonObject
            {
                ["is_new_high_score"] = isNew,
                ["user_record"] = new JsonObject
                {
                    ["user_id"] = id,
                    ["score_number_part"] = best.NumberPart,
                    ["score_unit_part"] = best.UnitPart,
                    ["event_id"] = eventId,
                    ["has_got_reward"] = best.HasGotReward,
                },
            });
        }

        /// <summary>
        /// Ranks are worked out from all scores of the event and sub-event on each call. The user
        /// need not exist or have a score; only an unknown event is an error.
        /// </summary>
        public ProtocolReply LeaderBoard(string id, IQueryCollection query)
        {
            var eventId = query["event_id"].ToString();
            if (Event(eventId) is null) return Error(404, "no event '" + eventId + "'");
            // Best first; of equal scores the one sent first.
            var ranked = store.Scores(eventId, query["sub_event_id"].ToString())
                .OrderByDescending(s => Score(s.NumberPart, s.UnitPart)).ThenBy(s => s.Id).ToList();
            // Zero-based place in the ranking, or -1 for a user without a score, which makes
            // user_rank 0 and the nearby list empty.
            var mine = ranked.FindIndex(s => s.UserId == id);
            JsonArray Entries(IEnumerable<int> ranks) => new(ranks.Select(i => (JsonNode)Entry(ranked[i], i + 1)).ToArray());
            // Start and length of the window, cut at both ends of the ranking. With 10 players,
            // index 5 gives start 3 and length 8 - 3 = 5, so ranks 4 to 8; index 0 gives start 0
            // and length 3, so ranks 1 to 3.
            var nearby = mine < 0 ? [] : Enumerable.Range(Math.Max(0, mine - NearbyRanks), Math.Min(ranked.Count, mine + NearbyRanks + 1) - Math.Max(0, mine - NearbyRanks));
            return Ok(new JsonObject
            {
                ["top_list"] = Entries(Enumerable.Range(0, Math.Min(TopListSize, ranked.Count))),
                ["nearby_list"] = Entries(nearby),
                ["user_rank"] = mine + 1,
                ["total_player_count"] = ranked.Count,
            });
        }

        private JsonObject Entry(EventScore s, int rank)
        {
            // A score may outlive or lack its user record, so each field taken from the user has a
            // fallback or stays null.
            var user = store.FindUser(s.UserId);
            return new JsonObject
            {
                ["user_id"] = s.UserId,
                ["user_name"] = user?.user_name ?? user?.name,
                ["piture_url"] = "",
                ["reward_detail"] = "",
                ["rank"] = rank,
                ["score_number_part"] = s.NumberPart,
                ["score_unit_part"] = s.UnitPart,
                ["vip_user"] = user?.vip_user ?? 0,
                ["country_code"] = user?.country_code,
            };
        }

        public ProtocolReply RefreshWallet(string id, JsonObject input)
        {
            if (store.FindUser(id) is null) return Error(404, "no user '" + id + "'");
            var offers = Offers();
            // A JsonNode can have only one parent, so the lists are cloned out of the offers
            // before they go into the reply.
            return Ok(new JsonObject
            {
                ["available_currency_list"] = offers["available_currency_list"]?.DeepClone(),
                ["available_card_type_list"] = offers["available_card_type_list"]?.DeepClone(),
                ["card_list"] = offers["card_list"]?.DeepClone(),
                ["wallet"] = Wallet(id, offers),
            });
        }

        /// <summary>
        /// Finds the offer, takes the price, then stores the card. The payment comes before the
        /// coin record and the card, so a refused payment leaves neither behind.
        /// </summary>
        public ProtocolReply ClaimCard(string id, JsonObject input)
        {
            var offers = Offers();
            // All three fields are matched as text: a worth sent as the number 5 reads as null and
            // does not match an offer of "5".
            var (type, worth, currency) = (Str(input, "card_type"), Str(input, "worth"), Str(input, "currency"));
            var offer = (offers["card_list"] as JsonArray ?? []).OfType<JsonObject>()
                .FirstOrDefault(c => Str(c, "card_type") == type && Str(c, "worth") == worth && Str(c, "currency") == currency);
            if (offer is null) return Error(404, "no card offer " + type + " " + worth + " " + currency);
            // A fractional price is rounded up, so 4999.5 costs 5000; a price that is missing or
            // not a number counts as 0.
            var price = (long)Math.Ceiling(offer["price"] is JsonValue p && p.TryGetValue<double>(out var d) ? d : 0);
            // The result carries three outcomes: null for no such user, a reason when the coins
            // fall short, and "" when paid. Testing and deducting inside one update keeps the two
            // steps together.
            var paid = store.UpdateUser(id, u =>
            {
                if (u.coins < price) return "not enough coins";
                u.coins -= (int)price;
                return "";
            });
            if (paid is null) return Error(404, "no user '" + id + "'");
            if (paid.Length > 0) return Error(400, paid);
            var stamp = Now;
            // card_timestamp is the key by which get_code finds a card, so it must be unique in
            // the user's wallet. With cards at 1000 and 1001, a claim at 1000 gets 1002.
            var taken = store.WalletCards(id).Select(c => c.CardTimestamp).ToHashSet();
            while (taken.Contains(stamp)) stamp++;
            store.AddCoinRecord(new CoinRecord(id, "claim_card", -price, type + " " + worth + " " + currency, Now));
            var card = new JsonObject { ["currency"] = currency, ["worth"] = worth, ["card_type"] = type };
            // The true claim time is stored next to the shifted stamp, so the cool-down does not
            // grow when the stamp was moved on.
            store.AddWalletCard(new WalletCard(id, stamp, Now, Convert.ToHexString(RandomNumberGenerator.GetBytes(6)), card.ToJsonString()));
            return Ok(new JsonObject
            {
                ["card_list"] = offers["card_list"]?.DeepClone(),
                ["wallet"] = Wallet(id, offers),
                ["user"] = System.Text.Json.JsonSerializer.SerializeToNode(store.FindUser(id), RewardUser.Json),
            });
        }

        public ProtocolReply CardCode(string id, JsonObject input)
        {
            // A missing card_timestamp reads as 0 and normally ends in the 404 below.
            var stamp = Long(input, "card_timestamp");
            if (store.WalletCards(id).FirstOrDefault(c => c.CardTimestamp == stamp) is not { } card) return Error(404, "no card " + stamp + " in the wallet");
            return Ok(WalletEntry(card, Offers(), withCode: true));
        }

        private JsonObject Wallet(string id, JsonObject offers)
        {
            var cards = store.WalletCards(id);
            return new JsonObject
            {
                ["redeemed_card_count"] = cards.Count,
                ["redeemed_card_list"] = new JsonArray(cards.Select(c => (JsonNode)WalletEntry(c, offers, withCode: false)).ToArray()),
            };
        }

        // The code shows only through its own route, and only once the cool-down has passed.
        private JsonObject WalletEntry(WalletCard card, JsonObject offers, bool withCode)
        {
            // Taken from the present offers, not from the card, so changing cool_down_seconds also
            // changes the wait of cards already claimed. When missing it is 0 and the card is
            // available at once.
            var coolDown = Long(offers, "cool_down_seconds");
            // Seconds left, never negative. A card claimed at 1000 with a cool-down of 86400 has
            // 85800 left at 1600 and 0 from 87400 on; the upper bound keeps the cast to int in
            // range.
            var remain = (int)Math.Clamp(card.ClaimedAt + coolDown - Now, 0, int.MaxValue);
            var entry = JsonNode.Parse(card.Json)!.AsObject();
            entry["card_timestamp"] = card.CardTimestamp;
            entry["cool_down_remain_time"] = remain;
            entry["status"] = remain > 0 ? CoolingDown : Available;
            entry["claim_code"] = withCode && remain == 0 ? card.ClaimCode : "";
            return entry;
        }

        /// <summary>
        /// Parses a fresh copy for each call, so a handler cannot alter the stored offers or the
        /// default through it.
        /// </summary>
        private JsonObject Offers() => JsonNode.Parse(store.CardOffers() ?? DefaultCardOffers)!.AsObject();

        /// <summary>
        /// Null for an empty id as well as an unknown one, so callers need only one check for both.
        /// </summary>
        private JsonObject? Event(string? eventId) =>
            string.IsNullOrEmpty(eventId) || store.GameEvent(eventId) is not { } json ? null : JsonNode.Parse(json)!.AsObject();

        /// <summary>
        /// The start second counts and the deadline second does not. An event without a deadline
        /// reads it as 0 and so is not running.
        /// </summary>
        private bool Running(JsonObject ev) => Long(ev, "start_timestamp") <= Now && Now < Long(ev, "deadline_timestamp");
    }

    /// <summary>
    /// The position is the unit's rank, so the order of this array is the order of scores.
    /// </summary>
    private static readonly string[] s_namedUnits = ["", "K", "M", "B", "T"];

    /// <summary>The score as (unit rank, number), or null when either part does not read.</summary>
    internal static (int Unit, double Number)? Score(string number, string unit)
    {
        // Invariant parsing takes "1.5" and "1e3" but not "1,5". Negative, infinite and NaN values
        // are refused, since they would upset the ranking.
        if (!double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !double.IsFinite(n) || n < 0) return null;
        var rank = Array.IndexOf(s_namedUnits, unit);
        // Two-letter units follow the named ones as base-26 digits: "aa" is 5, "ab" is 6, "ba" is
        // 31 and "zz" is 5 + 25 * 26 + 25 = 680. Case matters, so "k" and "AA" do not read.
        if (rank < 0 && unit is [>= 'a' and <= 'z', >= 'a' and <= 'z']) rank = s_namedUnits.Length + (unit[0] - 'a') * 26 + (unit[1] - 'a');
        return rank < 0 ? null : (rank, n);
    }
}
