using Microsoft.Data.Sqlite;

namespace Simmer.DevServer;

/// <summary>One received tracking batch: its stream, the deciphered batch JSON and when it arrived.</summary>
public sealed record TrackingBatch(long Id, string Stream, string ReceivedUtc, string Json);

/// <summary>One stored tracking record: its stream, batch, name, running number and its JSON.</summary>
public sealed record TrackingRecord(long BatchId, string Stream, string EventName, long LocalId, string Json);

/// <summary>The server's SQLite file. Every statement takes its values as parameters. Thread-safe.</summary>
public sealed partial class DevStore : IDisposable
{
    private readonly object _lock = new();
    private readonly SqliteConnection _db;

    public DevStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString());
        _db.Open();
        Execute("PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
        Execute("""
            CREATE TABLE IF NOT EXISTS tracking_batches (
                id INTEGER PRIMARY KEY AUTOINCREMENT, stream TEXT NOT NULL, received_utc TEXT NOT NULL, json TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS tracking_records (
                id INTEGER PRIMARY KEY AUTOINCREMENT, batch_id INTEGER NOT NULL REFERENCES tracking_batches(id),
                stream TEXT NOT NULL, event_name TEXT NOT NULL, local_id INTEGER NOT NULL, json TEXT NOT NULL);
            """);
        CreateRewardTables();
        CreateEventTables();
    }

    public string FilePath { get; }

    /// <summary>Runs statements of the server's own (never with outside text in them).</summary>
    public void Execute(string sql)
    {
        lock (_lock)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>Stores a batch and its records in one transaction; returns the batch id.</summary>
    public long AddTrackingBatch(string stream, string json, IEnumerable<(string EventName, long LocalId, string Json)> records)
    {
        lock (_lock)
        {
            using var tx = _db.BeginTransaction();
            using var batch = _db.CreateCommand();
            batch.Transaction = tx;
            batch.CommandText = "INSERT INTO tracking_batches (stream, received_utc, json) VALUES ($stream, $at, $json); SELECT last_insert_rowid();";
            batch.Parameters.AddWithValue("$stream", stream);
            batch.Parameters.AddWithValue("$at", DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            batch.Parameters.AddWithValue("$json", json);
            var id = (long)batch.ExecuteScalar()!;
            using var rec = _db.CreateCommand();
            rec.Transaction = tx;
            rec.CommandText = "INSERT INTO tracking_records (batch_id, stream, event_name, local_id, json) VALUES ($batch, $stream, $name, $local, $json);";
            var pBatch = rec.Parameters.Add("$batch", SqliteType.Integer);
            var pStream = rec.Parameters.Add("$stream", SqliteType.Text);
            var pName = rec.Parameters.Add("$name", SqliteType.Text);
            var pLocal = rec.Parameters.Add("$local", SqliteType.Integer);
            var pJson = rec.Parameters.Add("$json", SqliteType.Text);
            foreach (var r in records)
            {
                (pBatch.Value, pStream.Value, pName.Value, pLocal.Value, pJson.Value) = (id, stream, r.EventName, r.LocalId, r.Json);
                rec.ExecuteNonQuery();
            }
            tx.Commit();
            return id;
        }
    }

    /// <summary>Batches in arrival order; of one stream, or of all when <paramref name="stream"/> is null.</summary>
    public List<TrackingBatch> TrackingBatches(string? stream = null) =>
        Query("SELECT id, stream, received_utc, json FROM tracking_batches WHERE $stream IS NULL OR stream = $stream ORDER BY id;",
            stream, r => new TrackingBatch(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3)));

    /// <summary>Records in arrival order; of one stream, or of all when <paramref name="stream"/> is null.</summary>
    public List<TrackingRecord> TrackingRecords(string? stream = null) =>
        Query("SELECT batch_id, stream, event_name, local_id, json FROM tracking_records WHERE $stream IS NULL OR stream = $stream ORDER BY id;",
            stream, r => new TrackingRecord(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetString(4)));

    private List<T> Query<T>(string sql, string? stream, Func<SqliteDataReader, T> row)
    {
        lock (_lock)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = sql;
            cmd.Parameters.AddWithValue("$stream", (object?)stream ?? DBNull.Value);
            using var r = cmd.ExecuteReader();
            var list = new List<T>();
            while (r.Read()) list.Add(row(r));
            return list;
        }
    }

    public void Dispose()
    {
        lock (_lock) _db.Dispose();
    }
}
