/*
 * Registers the tracking endpoints and turns each posted body into stored event records. Map runs
 * once at startup, checks the key, and binds each path to Receive with its stream name. Receive
 * passes the body through Decipher and then ReadRecords, and calls the store only when both have
 * returned. The two steps have separate catch blocks so that the 400 message tells a bad envelope
 * from a bad batch.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Simmer.DevServer.Tracking;

/// <summary>
/// The tracking server's side: three POST routes, one per event stream, each taking
/// {"data": Base64 of the AES-128-ECB (PKCS7) cipher text of the batch JSON}. A batch that
/// deciphers and reads is stored with its records and answered {"status":200,"msg":"success"};
/// anything else is answered 400 with the reason.
/// </summary>
public static class TrackingRoutes
{
    /// <summary>
    /// Maps request path to the stream name the batch is stored under; Map loops over it, so a new
    /// entry here also opens a route.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Streams = new Dictionary<string, string>
    {
        ["/v2/in-app-liquidate"] = "monetization",
        ["/v2/in-app-behavior"] = "behavior",
        ["/v2/in-app-ad"] = "ad",
    };

    public static void Map(WebApplication app, DevStore store, FaultPlan faults, string cipherKey)
    {
        var key = Encoding.ASCII.GetBytes(cipherKey);
        // ASCII encoding gives one byte per character, and AES-128 needs exactly 16, so a wrong
        // length stops startup instead of failing on each request.
        if (key.Length != 16) throw new ArgumentException("The tracking cipher key is 16 ASCII characters.", nameof(cipherKey));
        foreach (var (path, stream) in Streams)
            FaultGate.MapPost(app, path, faults, ctx => Receive(ctx, stream, key, store));
    }

    private static async Task<ProtocolReply> Receive(HttpContext ctx, string stream, byte[] key, DevStore store)
    {
        using var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8);
        var body = await reader.ReadToEndAsync(ctx.RequestAborted);
        string json;
        try
        {
            json = Decipher(body, key);
        }
        catch (Exception e) when (e is JsonException or FormatException or CryptographicException or InvalidDataException)
        {
            return Reply(400, "the body does not decipher: " + e.Message);
        }
        List<(string, long, string)> records;
        try
        {
            records = ReadRecords(json);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            return Reply(400, "the batch does not read: " + e.Message);
        }
        store.AddTrackingBatch(stream, json, records);
        return Reply(200, "success");
    }

    /// <summary>The batch JSON inside a request body.</summary>
    public static string Decipher(string body, byte[] key)
    {
        using var doc = JsonDocument.Parse(body);
        // The object check must come first, because TryGetProperty throws
        // InvalidOperationException on other kinds, which Receive does not catch.
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.String)
            throw new InvalidDataException("no \"data\" text");
        using var aes = Aes.Create();
        aes.Key = key;
        // ECB takes no IV, so the key and the cipher text are enough. Bad Base64 raises
        // FormatException, and a wrong length or padding raises CryptographicException.
        var plain = aes.DecryptEcb(Convert.FromBase64String(data.GetString()!), PaddingMode.PKCS7);
        return new UTF8Encoding(false, true).GetString(plain);
    }

    private static List<(string, long, string)> ReadRecords(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("no \"events\" list");
        var list = new List<(string, long, string)>();
        foreach (var e in events.EnumerateArray())
        {
            // One such event rejects the whole batch, since nothing is stored until the full list
            // is built.
            if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException("an event is not an object");
            var name = e.TryGetProperty("event_name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
            // A missing id, or a number that is not a whole 64-bit value such as 1.5, becomes 0.
            var id = e.TryGetProperty("custom_local_event_id", out var i) && i.TryGetInt64(out var l) ? l : 0;
            // GetRawText returns a string of its own, so the record outlives the disposed
            // document.
            list.Add((name, id, e.GetRawText()));
        }
        return list;
    }

    private static ProtocolReply Reply(int status, string msg) =>
        new(status, JsonSerializer.Serialize(new Dictionary<string, object> { ["status"] = status, ["msg"] = msg }));
}
