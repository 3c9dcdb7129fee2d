namespace Simmer.DevServer;

/// <summary>A user's best score in one board of a game event ("" for the event's main board).</summary>
public sealed record EventScore(long Id, string EventId, string SubEventId, string UserId, string NumberPart, string UnitPart, int HasGotReward);

/// <summary>A card a user claimed: its time stamp (its id in the wallet), when it was claimed and its card JSON.</summary>
public sealed record WalletCard(string UserId, long CardTimestamp, long ClaimedAt, string ClaimCode, string Json);

public sealed partial class DevStore
{
    private void CreateEventTables() => Execute("""
        CREATE TABLE IF NOT EXISTS game_events (event_id TEXT PRIMARY KEY, json TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS event_scores (
            id INTEGER PRIMARY KEY AUTOINCREMENT, event_id TEXT NOT NULL, sub_event_id TEXT NOT NULL, user_id TEXT NOT NULL,
            number_part TEXT NOT NULL, unit_part TEXT NOT NULL, has_got_reward INTEGER NOT NULL,
            UNIQUE (event_id, sub_event_id, user_id));
        CREATE TABLE IF NOT EXISTS card_offers (id INTEGER PRIMARY KEY CHECK (id = 1), json TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS wallet_cards (
            user_id TEXT NOT NULL, card_timestamp INTEGER NOT NULL, claimed_at INTEGER NOT NULL, claim_code TEXT NOT NULL, json TEXT NOT NULL,
            PRIMARY KEY (user_id, card_timestamp));
        """);

    /// <summary>Adds or replaces a game event (its JSON in the shape the event routes send).</summary>
    public void SetGameEvent(string eventId, string json) =>
        Run("INSERT INTO game_events (event_id, json) VALUES ($a, $b) ON CONFLICT(event_id) DO UPDATE SET json = excluded.json;", eventId, json);

    public string? GameEvent(string eventId) => Rows("SELECT json FROM game_events WHERE event_id = $a;", [eventId], r => r.GetString(0)).FirstOrDefault();

    public List<string> GameEvents() => Rows("SELECT json FROM game_events ORDER BY rowid;", [], r => r.GetString(0));

    /// <summary>Keeps the user's score of the board (a new one replaces the old).</summary>
    public void SaveScore(string eventId, string subEventId, string userId, string numberPart, string unitPart) =>
        Run("""
            INSERT INTO event_scores (event_id, sub_event_id, user_id, number_part, unit_part, has_got_reward) VALUES ($a, $b, $c, $d, $e, 0)
            ON CONFLICT(event_id, sub_event_id, user_id) DO UPDATE SET number_part = excluded.number_part, unit_part = excluded.unit_part;
            """, eventId, subEventId, userId, numberPart, unitPart);

    /// <summary>The scores of a board in the order they were first sent.</summary>
    public List<EventScore> Scores(string eventId, string subEventId) =>
        Rows("SELECT id, event_id, sub_event_id, user_id, number_part, unit_part, has_got_reward FROM event_scores WHERE event_id = $a AND sub_event_id = $b ORDER BY id;",
            [eventId, subEventId], r => new EventScore(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetInt32(6)));

    /// <summary>The card offers ({available_currency_list, available_card_type_list, card_list, cool_down_seconds}); null when none are set.</summary>
    public string? CardOffers() => Rows("SELECT json FROM card_offers WHERE id = 1;", [], r => r.GetString(0)).FirstOrDefault();

    public void SetCardOffers(string json) =>
        Run("INSERT INTO card_offers (id, json) VALUES (1, $a) ON CONFLICT(id) DO UPDATE SET json = excluded.json;", json);

    public void AddWalletCard(WalletCard card) =>
        Run("INSERT INTO wallet_cards (user_id, card_timestamp, claimed_at, claim_code, json) VALUES ($a, $b, $c, $d, $e);",
            card.UserId, card.CardTimestamp, card.ClaimedAt, card.ClaimCode, card.Json);

    /// <summary>The user's claimed cards, oldest first.</summary>
    public List<WalletCard> WalletCards(string userId) =>
        Rows("SELECT user_id, card_timestamp, claimed_at, claim_code, json FROM wallet_cards WHERE user_id = $a ORDER BY card_timestamp;", [userId],
            r => new WalletCard(r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3), r.GetString(4)));
}
