/*
 * Maps the account routes and holds the plumbing that the game-event and wallet routes share. Each
 * request passes the fault plan first, is then recorded, and for a POST has its signature checked
 * and its body parsed before the handler runs inside Guard. Handlers read the input through Str,
 * Long and Int and change users through the store's UpdateUser, where a null result becomes a 404.
 * Because recording comes before the signature check, refused requests are stored too, while those
 * lost to a status or drop fault are not.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.Features;

namespace Simmer.DevServer.Reward;

/// <summary>
/// The reward server's side of the account routes. A POST is taken only with a valid signature:
/// the query "accesskey" is the lowercase hex MD5 of the body followed by the MD5 of the shared salt.
/// The signature proves only that the sender knows the salt, which every client carries: the
/// server trusts no value a client signs (coins are changed only by its own rules, never set).
/// Every request is recorded as it came. Replies are JSON; errors are {"error": reason}.
/// </summary>
public static partial class RewardRoutes
{
    /// <summary>
    /// Sent in place of a user id by a client that has none yet; only sign-in gives it a meaning.
    /// </summary>
    public const string NoUserId = "no_user_id";

    public static void Map(WebApplication app, DevStore store, FaultPlan faults, string salt, Func<DateTimeOffset> clock)
    {
        // Hashed once here, since the signature is made from the salt's digest and not from the
        // salt itself.
        var saltDigest = Md5(salt);
        var r = new Handlers(store, clock);
        Post(app, "/user/{id}", faults, store, saltDigest, r.User);
        Post(app, "/coins/cost/{id}", faults, store, saltDigest, r.DeductCoins);
        Post(app, "/bonus/video_bonus/{id}", faults, store, saltDigest, r.VideoBonus);
        Post(app, "/vuq/user/upload_user_data/{id}", faults, store, saltDigest, r.UploadUserData);
        Get(app, "/vuq/sync_time/{id}", faults, store, r.SyncTime);
        Get(app, "/vuq/user/user_data/{id}", faults, store, r.UserData);
        MapGameEventsAndWallet(app, store, faults, saltDigest, clock);
    }

    /// <summary>Lowercase hex MD5 of the UTF-8 text.</summary>
    public static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// Wraps a handler so that it sees only signed JSON objects. The steps are ordered: record,
    /// check the signature over the text as received, parse, handle.
    /// </summary>
    private static void Post(WebApplication app, string route, FaultPlan faults, DevStore store, string saltDigest, Func<string, JsonObject, ProtocolReply> handle) =>
        FaultGate.MapPost(app, route, faults, async ctx =>
        {
            var body = await Record(ctx, store);
            var key = ctx.Request.Query["accesskey"].ToString();
            // The expected key is computed from the exact body text, so a change of spacing alone
            // breaks it. A missing or shorter key compares as unequal and gets the 403, and the
            // comparison time does not depend on where the keys differ.
            if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(key), Encoding.ASCII.GetBytes(Md5(body + saltDigest))))
                return Error(403, "bad signature");
            JsonObject? input;
            // Malformed or empty text throws, while valid JSON of another kind, such as [] or 5,
            // becomes null through the cast; both end in the same 400.
            try { input = JsonNode.Parse(body) as JsonObject; }
            catch (JsonException) { input = null; }
            if (input is null) return Error(400, "the body is not a JSON object");
            return Guard(() => handle(Id(ctx), input));
        });

    /// <summary>
    /// Adapts handlers that have no use for the query to the overload below.
    /// </summary>
    private static void Get(WebApplication app, string route, FaultPlan faults, DevStore store, Func<string, ProtocolReply> handle) =>
        Get(app, route, faults, store, (id, _) => handle(id));

    private static void Get(WebApplication app, string route, FaultPlan faults, DevStore store, Func<string, IQueryCollection, ProtocolReply> handle) =>
        FaultGate.MapGet(app, route, faults, async ctx =>
        {
            await Record(ctx, store);
            return Guard(() => handle(Id(ctx), ctx.Request.Query));
        });

    // A field of the wrong type in the body is the client's fault: 400, never a crash.
    private static ProtocolReply Guard(Func<ProtocolReply> handle)
    {
        // Covers only the handler. The exceptions listed are those the JSON accessors and
        // conversions raise for a wrong type or range; others pass through to the host.
        try { return handle(); }
        catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException or OverflowException)
        {
            return Error(400, "a field does not read: " + e.Message);
        }
    }

    /// <summary>
    /// Empty for the wallet routes that are mapped without an id.
    /// </summary>
    private static string Id(HttpContext ctx) => ctx.Request.RouteValues["id"] as string ?? "";

    /// <summary>
    /// Reads the body to its end, so callers must use the returned text and not read the request
    /// stream again.
    /// </summary>
    private static async Task<string> Record(HttpContext ctx, DevStore store)
    {
        using var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8);
        var body = await reader.ReadToEndAsync(ctx.RequestAborted);
        var h = ctx.Request.Headers;
        // The path as it was sent, before the server decoded it.
        var target = ctx.Features.Get<IHttpRequestFeature>()?.RawTarget ?? ctx.Request.Path.ToString();
        // Cuts off the query, which is stored in a field of its own: "/user/u1?accesskey=ab" gives
        // "/user/u1".
        var path = target.Split('?', 2)[0];
        store.AddRewardRequest(new RewardRequest(0, ctx.Request.Method, path, ctx.Request.QueryString.ToString(),
            h.ContentType.ToString(), h["Client-Name"].ToString(), h["Client-Version"].ToString(), body));
        return body;
    }

    internal static ProtocolReply Error(int status, string reason) => new(status, new JsonObject { ["error"] = reason }.ToJsonString());

    private static ProtocolReply Ok(JsonObject reply) => new(200, reply.ToJsonString());

    private sealed class Handlers(DevStore store, Func<DateTimeOffset> clock)
    {
        private long Now => clock().ToUnixTimeSeconds();

        /// <summary>
        /// One route serves four actions. Sign-in and a change of user type also return the remote
        /// configuration; the coin and record updates return only the user. A missing action falls
        /// to the last arm as ''.
        /// </summary>
        public ProtocolReply User(string id, JsonObject input) => Str(input, "action") switch
        {
            "sign_in" => SignIn(id, input),
            "modify_user_type" => Change(id, u => u.ut = Str(input["user"], "ut") ?? u.ut, withConfig: true),
            "update_coins_count" => Change(id, u => ApplyChangeList(u, input["change_list"] as JsonArray), withConfig: false),
            "update_user" => Change(id, u => UpdateRecord(u, input["user"] as JsonObject), withConfig: false),
            var other => Error(400, "unknown action '" + other + "'"),
        };

        // A first sign-in ("no_user_id") finds the device's user or makes a new one.
        private ProtocolReply SignIn(string id, JsonObject input)
        {
            // The device id is looked for in device_info and then in login_info; "" means the
            // client sent none.
            var device = Str(input["device_info"], "device_id") ?? Str(input["login_info"], "device_id") ?? "";
            var userInfo = input["user"] as JsonObject;
            var userId = id;
            if (id == NoUserId)
            {
                // Without a device id no lookup is made, so each such sign-in creates a separate
                // user instead of sharing one.
                if ((device.Length > 0 ? store.FindUserByDevice(device) : null) is not { } known)
                {
                    var created = new RewardUser
                    {
                        user_id = "u" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)),
                        name = Str(userInfo, "name"),
                        country_code = Str(userInfo, "country_code"),
                        timezone = Int(userInfo, "timezone"),
                        custom_group = Str(userInfo, "custom_group"),
                        ut = "g",
                        first_signup_user = 1,
                    };
                    store.SaveUser(created, device);
                    return WithConfig(created);
                }
                userId = known.user_id!;
            }
            // Reached by known users only. A custom group is filled in when the user has none and
            // is not overwritten; an id that the store does not know gives null and so a 404.
            var user = store.UpdateUser(userId, u =>
            {
                u.first_signup_user = 0;
                u.custom_group ??= Str(userInfo, "custom_group");
                return u;
            });
            return user is null ? Error(404, "no user '" + id + "'") : WithConfig(user);
        }

        /// <summary>
        /// Runs one change within the store's update and replies with the user as it stands
        /// afterwards. Any change also ends the first-sign-up state that creation set.
        /// </summary>
        private ProtocolReply Change(string id, Action<RewardUser> change, bool withConfig)
        {
            var user = store.UpdateUser(id, u =>
            {
                u.first_signup_user = 0;
                change(u);
                return u;
            });
            if (user is null) return Error(404, "no user '" + id + "'");
            return withConfig ? WithConfig(user) : Ok(new JsonObject { ["user"] = Node(user) });
        }

        private void ApplyChangeList(RewardUser u, JsonArray? changes)
        {
            foreach (var c in changes ?? [])
            {
                var change = Long(c, "coins_count_change");
                // The sum is held between 0 and the largest int: 30 coins with a change of -50
                // become 0.
                u.coins = (int)Math.Clamp(u.coins + change, 0, int.MaxValue);
                // Records the change as sent, not as clamped, with the entry's own timestamp; the
                // other coin routes use the server's clock.
                store.AddCoinRecord(new CoinRecord(u.user_id!, "update", change, Str(c, "reason") ?? "", Long(c, "timestamp")));
            }
        }

        /// <summary>
        /// Copies only these four fields, so other fields a client sends, coins among them, are
        /// ignored. A text field that is missing or not a string keeps its old value, while
        /// vip_user sent as null becomes 0.
        /// </summary>
        private static void UpdateRecord(RewardUser u, JsonObject? sent)
        {
            if (sent is null) return;
            u.user_name = Str(sent, "user_name") ?? u.user_name;
            u.email = Str(sent, "email") ?? u.email;
            u.custom_group = Str(sent, "custom_group") ?? u.custom_group;
            u.vip_user = sent.ContainsKey("vip_user") ? Int(sent, "vip_user") : u.vip_user;
        }

        public ProtocolReply DeductCoins(string id, JsonObject input)
        {
            var cost = Long(input, "cost_coins");
            // A negative cost would add coins when subtracted, so it is refused before the update.
            if (cost < 0) return Error(400, "cost_coins is negative");
            var reply = store.UpdateUser(id, u =>
            {
                var enough = u.coins >= cost;
                if (enough)
                {
                    // The cast cannot overflow: cost is at least 0 and at most u.coins, which is
                    // an int.
                    u.coins -= (int)cost;
                    store.AddCoinRecord(new CoinRecord(id, "cost", -cost, Str(input, "reason") ?? "", Now));
                }
                // Too few coins is a normal answer, not an HTTP error: status 200 with error_code
                // 1 and the user unchanged.
                return new JsonObject { ["user"] = Node(u), ["error_code"] = enough ? 0 : 1, ["error_msg"] = enough ? "" : "not enough coins" };
            });
            return reply is null ? Error(404, "no user '" + id + "'") : Ok(reply);
        }

        public ProtocolReply VideoBonus(string id, JsonObject input)
        {
            var reward = Int(input, "game_reward");
            if (reward < 0) return Error(400, "game_reward is negative");
            var reply = store.UpdateUser(id, u =>
            {
                // Adds as long and then caps, so a balance near the int limit stays at the limit
                // and does not wrap to a negative number.
                u.coins = (int)Math.Min((long)u.coins + reward, int.MaxValue);
                store.AddCoinRecord(new CoinRecord(id, "video_bonus", reward, "", Now));
                return new JsonObject { ["user"] = Node(u), ["reward"] = reward, ["error_code"] = 0, ["error_msg"] = "" };
            });
            return reply is null ? Error(404, "no user '" + id + "'") : Ok(reply);
        }

        public ProtocolReply UploadUserData(string id, JsonObject input)
        {
            if (store.FindUser(id) is null) return Error(404, "no user '" + id + "'");
            // Missing data is stored as the JSON text null, which UserData reads back as its
            // default values.
            store.SaveUserData(id, input["data"]?.ToJsonString() ?? "null");
            return Ok(new JsonObject());
        }

        public ProtocolReply SyncTime(string id) => Ok(new JsonObject { ["utc_time"] = Now });

        /// <summary>
        /// Returns just two fields of the uploaded data. TryGetValue makes a missing or wrongly
        /// typed field read as false or 0, where the Int helper would raise an error.
        /// </summary>
        public ProtocolReply UserData(string id)
        {
            if (store.FindUser(id) is null) return Error(404, "no user '" + id + "'");
            var data = store.UserData(id) is { } json ? JsonNode.Parse(json) as JsonObject : null;
            return Ok(new JsonObject
            {
                ["is_Purchase_NoAds"] = data?["is_Purchase_NoAds"] is JsonValue v && v.TryGetValue<bool>(out var noAds) && noAds,
                ["store_ui_param_index"] = data?["store_ui_param_index"] is JsonValue i && i.TryGetValue<int>(out var index) ? index : 0,
            });
        }

        private ProtocolReply WithConfig(RewardUser user)
        {
            var reply = new JsonObject { ["user"] = Node(user) };
            // Chosen by the user's type after the update, so a change of type returns the new
            // type's configuration. With none stored, the field is left out.
            if (store.RemoteConfig(user.ut) is { } config) reply["remote_config"] = JsonNode.Parse(config);
            reply["utc_time"] = Now;
            return Ok(reply);
        }

        private static JsonNode Node(RewardUser u) => JsonSerializer.SerializeToNode(u, RewardUser.Json)!;
    }

    /// <summary>
    /// Lenient reader: a missing parent, a missing field or a value that is not a string gives
    /// null, which callers use to fall back or keep the old value.
    /// </summary>
    private static string? Str(JsonNode? o, string name) =>
        o is JsonObject obj && obj[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>
    /// Stricter than Str: a missing or null field gives 0, but one of the wrong type throws, which
    /// Guard turns into a 400.
    /// </summary>
    private static long Long(JsonNode? o, string name) =>
        o is JsonObject obj && obj[name] is JsonValue v ? v.GetValue<long>() : 0;

    /// <summary>
    /// As Long, but a number outside the int range also throws.
    /// </summary>
    private static int Int(JsonNode? o, string name) =>
        o is JsonObject obj && obj[name] is JsonValue v ? v.GetValue<int>() : 0;
}
