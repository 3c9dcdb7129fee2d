/*
 * Keeps the reward side of the store in SQLite: users, coin records, per-user data, remote
 * configurations and a log of received requests. A user is stored as one JSON text beside the
 * columns it is looked up by, so reads go through Decode and writes through the serializer options
 * of RewardUser. Statements go through Run (no result) or Rows (a list), which build the command
 * with Command and hold the store's one lock around the shared connection. The game event and
 * wallet methods use the same two helpers. The constructor creates the tables before any of these
 * methods can run.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Simmer.DevServer;

/// <summary>A reward-server user as the server keeps and sends it; the field names are the wire keys.</summary>
public sealed class RewardUser
{
    public string? user_id;
    public string? name;
    public string? user_name;
    public int coins;
    public string? country_code;
    public string? email;
    public string? device_token;
    public string? ut;
    public int first_signup_user;
    public string? custom_group;
    public int vip_user;
    public int timezone;

    /// <summary>
    /// System.Text.Json skips fields by default; without IncludeFields a user would be written as
    /// an empty object and read back with none of its values.
    /// </summary>
    internal static readonly JsonSerializerOptions Json = new() { IncludeFields = true };
}

/// <summary>One request the reward routes received, as it came.</summary>
public sealed record RewardRequest(long Id, string Method, string Path, string Query, string ContentType, string ClientName, string ClientVersion, string Body);

/// <summary>One change of a user's coins.</summary>
public sealed record CoinRecord(string UserId, string Kind, long Change, string Reason, long Timestamp);

public sealed partial class DevStore
{
    /// <summary>The remote configuration served to user types without one of their own.</summary>
    public const string AnyUserType = "*";

    /// <summary>
    /// IF NOT EXISTS keeps the rows of an existing file, but also leaves an existing table's
    /// columns as they are. The device index is not unique, so several users may share a device.
    /// </summary>
    private void CreateRewardTables() => Execute("""
        CREATE TABLE IF NOT EXISTS reward_users (
            user_id TEXT PRIMARY KEY, device_id TEXT NOT NULL, json TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS reward_users_device ON reward_users(device_id);
        CREATE TABLE IF NOT EXISTS reward_coin_records (
            id INTEGER PRIMARY KEY AUTOINCREMENT, user_id TEXT NOT NULL, kind TEXT NOT NULL, change INTEGER NOT NULL,
            reason TEXT NOT NULL, timestamp INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS reward_user_data (user_id TEXT PRIMARY KEY, json TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS reward_remote_configs (ut TEXT PRIMARY KEY, json TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS reward_requests (
            id INTEGER PRIMARY KEY AUTOINCREMENT, method TEXT NOT NULL, path TEXT NOT NULL, query TEXT NOT NULL,
            content_type TEXT NOT NULL, client_name TEXT NOT NULL, client_version TEXT NOT NULL, body TEXT NOT NULL);
        """);

    public RewardUser? FindUser(string userId) =>
        Rows("SELECT json FROM reward_users WHERE user_id = $a;", [userId], r => Decode(r.GetString(0))).FirstOrDefault();

    /// <summary>
    /// When users share a device, the one inserted first wins; later saves update the row in place
    /// and don't change that order.
    /// </summary>
    public RewardUser? FindUserByDevice(string deviceId) =>
        Rows("SELECT json FROM reward_users WHERE device_id = $a ORDER BY rowid LIMIT 1;", [deviceId], r => Decode(r.GetString(0))).FirstOrDefault();

    public List<RewardUser> Users() => Rows("SELECT json FROM reward_users ORDER BY rowid;", [], r => Decode(r.GetString(0)));

    /// <summary>
    /// For a known user_id only the JSON is replaced: the row keeps the device_id of its first
    /// insert, whatever deviceId is passed. The user must have a user_id.
    /// </summary>
    public void SaveUser(RewardUser user, string deviceId) =>
        Run("INSERT INTO reward_users (user_id, device_id, json) VALUES ($a, $b, $c) ON CONFLICT(user_id) DO UPDATE SET json = excluded.json;",
            user.user_id!, deviceId, JsonSerializer.Serialize(user, RewardUser.Json));

    /// <summary>Reads, changes and writes a user in one step; null when the user does not exist.</summary>
    public T? UpdateUser<T>(string userId, Func<RewardUser, T> change) where T : class
    {
        // Held from read to write, so two concurrent changes can't both start from the same coins
        // and lose one. FindUser and Run take the same lock again, which the owning thread may do.
        lock (_lock)
        {
            if (FindUser(userId) is not { } user) return null;
            // If the callback throws, the UPDATE is not reached and the stored user stays as it
            // was.
            var result = change(user);
            // The row is chosen by the userId argument; its user_id and device_id columns don't
            // follow changes made to the object.
            Run("UPDATE reward_users SET json = $b WHERE user_id = $a;", userId, JsonSerializer.Serialize(user, RewardUser.Json));
            return result;
        }
    }

    public void AddCoinRecord(CoinRecord r) =>
        Run("INSERT INTO reward_coin_records (user_id, kind, change, reason, timestamp) VALUES ($a, $b, $c, $d, $e);",
            r.UserId, r.Kind, r.Change, r.Reason, r.Timestamp);

    /// <summary>
    /// Sorted by insertion, not by the timestamp the caller supplied.
    /// </summary>
    public List<CoinRecord> CoinRecords(string userId) =>
        Rows("SELECT user_id, kind, change, reason, timestamp FROM reward_coin_records WHERE user_id = $a ORDER BY id;", [userId],
            r => new CoinRecord(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetInt64(4)));

    /// <summary>
    /// Replaces the whole text; nothing is merged with what was saved before.
    /// </summary>
    public void SaveUserData(string userId, string json) =>
        Run("INSERT INTO reward_user_data (user_id, json) VALUES ($a, $b) ON CONFLICT(user_id) DO UPDATE SET json = excluded.json;", userId, json);

    public string? UserData(string userId) =>
        Rows("SELECT json FROM reward_user_data WHERE user_id = $a;", [userId], r => r.GetString(0)).FirstOrDefault();

    /// <summary>Sets the remote configuration of a user type (<see cref="AnyUserType"/> for all others).</summary>
    public void SetRemoteConfig(string ut, string json) =>
        Run("INSERT INTO reward_remote_configs (ut, json) VALUES ($a, $b) ON CONFLICT(ut) DO UPDATE SET json = excluded.json;", ut, json);

    /// <summary>The configuration of the user type, else the one for all; null when none is set.</summary>
    public string? RemoteConfig(string? ut) =>
        Rows("SELECT json FROM reward_remote_configs WHERE ut = $a OR ut = $b ORDER BY ut = $a DESC LIMIT 1;", [ut ?? AnyUserType, AnyUserType], r => r.GetString(0))
            .FirstOrDefault();

    /// <summary>
    /// The record's Id is ignored, as the database assigns it; RewardRequests returns the assigned
    /// one.
    /// </summary>
    public void AddRewardRequest(RewardRequest r) =>
        Run("INSERT INTO reward_requests (method, path, query, content_type, client_name, client_version, body) VALUES ($a, $b, $c, $d, $e, $f, $g);",
            r.Method, r.Path, r.Query, r.ContentType, r.ClientName, r.ClientVersion, r.Body);

    public List<RewardRequest> RewardRequests() =>
        Rows("SELECT id, method, path, query, content_type, client_name, client_version, body FROM reward_requests ORDER BY id;", [],
            r => new RewardRequest(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6), r.GetString(7)));

    /// <summary>
    /// Keys missing from the JSON leave their fields at null or 0, so rows saved before a field was
    /// added still load.
    /// </summary>
    private static RewardUser Decode(string json) => JsonSerializer.Deserialize<RewardUser>(json, RewardUser.Json)!;

    // Values go in as parameters $a, $b, ... in order; no outside text is ever part of the statement.
    private void Run(string sql, params object[] values)
    {
        lock (_lock)
        {
            using var cmd = Command(sql, values);
            cmd.ExecuteNonQuery();
        }
    }

    private List<T> Rows<T>(string sql, object[] values, Func<SqliteDataReader, T> row)
    {
        lock (_lock)
        {
            using var cmd = Command(sql, values);
            using var r = cmd.ExecuteReader();
            // The rows are copied out while the lock is held, so no reader is open on the
            // connection once the caller gets the list. The row callback also runs under the lock.
            var list = new List<T>();
            while (r.Read()) list.Add(row(r));
            return list;
        }
    }

    private SqliteCommand Command(string sql, object[] values)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        // Names follow the position in the array, not in the SQL: values[0] is $a, values[2] is
        // $c. A statement may therefore use $b before $a, or $a twice. The letters suffice for 26
        // values.
        for (var i = 0; i < values.Length; i++) cmd.Parameters.AddWithValue("$" + (char)('a' + i), values[i]);
        return cmd;
    }
}
