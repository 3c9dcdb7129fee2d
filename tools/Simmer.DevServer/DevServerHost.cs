using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Simmer.DevServer.Reward;
using Simmer.DevServer.Tracking;

namespace Simmer.DevServer;

/// <summary>How to run the server.</summary>
public sealed record DevServerOptions
{
    /// <summary>The port on 127.0.0.1; 0 takes a free one.</summary>
    public int Port { get; init; }

    /// <summary>The SQLite file the records go to.</summary>
    public required string DatabasePath { get; init; }

    /// <summary>The tracking cipher key (16 ASCII characters), shared with the game's start-up configuration.</summary>
    public required string CipherKey { get; init; }

    /// <summary>The salt of the reward requests' signatures, shared with the game's start-up configuration.</summary>
    public string SigningSalt { get; init; } = "";

    /// <summary>The remote configuration sent to every user type without one of its own (kept when the file already has one).</summary>
    public string? RemoteConfigJson { get; init; }

    /// <summary>The server's clock (its time replies and records).</summary>
    public Func<DateTimeOffset> Clock { get; init; } = () => DateTimeOffset.UtcNow;

    public int Seed { get; init; } = 1;

    /// <summary>Writes each request to the console.</summary>
    public bool Verbose { get; init; }
}

/// <summary>
/// The local stand-in of the kit's servers: the tracking routes (and, beside them, routes of other
/// protocols), all behind one fault plan, over one SQLite file. Listens on 127.0.0.1 only.
/// </summary>
public sealed class DevServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private DevServerHost(WebApplication app, DevStore store, FaultPlan faults, Uri baseAddress)
    {
        _app = app;
        Store = store;
        Faults = faults;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    /// <summary>Cancelled when the host begins to stop (SIGTERM, or the host's own shutdown).</summary>
    public CancellationToken Stopping => _app.Lifetime.ApplicationStopping;
    public DevStore Store { get; }
    public FaultPlan Faults { get; }

    public static async Task<DevServerHost> StartAsync(DevServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        if (options.Verbose) builder.Logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Information);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, options.Port);
            k.Limits.MaxRequestBodySize = 64 * 1024 * 1024;
        });
        var app = builder.Build();
        var store = new DevStore(options.DatabasePath);
        var faults = new FaultPlan(options.Seed);
        TrackingRoutes.Map(app, store, faults, options.CipherKey);
        RewardRoutes.Map(app, store, faults, options.SigningSalt, options.Clock);
        if (options.RemoteConfigJson is { } config && store.RemoteConfig(DevStore.AnyUserType) is null) store.SetRemoteConfig(DevStore.AnyUserType, ValidConfig(config));
        MapControl(app, store, faults);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new DevServerHost(app, store, faults, new Uri(address.Replace("[::]", "127.0.0.1", StringComparison.Ordinal)));
    }

    // Control routes for a person: change the faults of a running server.
    private static void MapControl(WebApplication app, DevStore store, FaultPlan faults)
    {
        app.MapGet("/_dev/health", () => Results.Text("ok"));
        // The remote configuration of a user type ("ut", or all types without one of their own).
        app.MapGet("/_dev/remote_config", (string? ut) => store.RemoteConfig(ut) is { } json ? Results.Text(json, "application/json") : Results.NotFound());
        PutJson(app, "/_dev/remote_config", (ctx, json) =>
        {
            var ut = ctx.Request.Query["ut"].ToString();
            store.SetRemoteConfig(string.IsNullOrEmpty(ut) ? DevStore.AnyUserType : ut, json);
            return Results.Text("ok");
        });
        // A game event ({"event_id": ..., "start_timestamp": ..., "deadline_timestamp": ..., ...}), added or replaced.
        PutJson(app, "/_dev/game_event", (_, json) =>
        {
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("event_id", out var id) || id.ValueKind != JsonValueKind.String || id.GetString() is not { Length: > 0 } eventId)
                return Results.BadRequest("An event needs an event_id.");
            store.SetGameEvent(eventId, json);
            return Results.Text("ok");
        });
        // The wallet's card offers and the claimed cards' cool-down ("cool_down_seconds").
        PutJson(app, "/_dev/card_offers", (_, json) =>
        {
            store.SetCardOffers(json);
            return Results.Text("ok");
        });
        app.MapPost("/_dev/faults", async (HttpContext ctx) =>
        {
            try
            {
                using var doc = await JsonDocument.ParseAsync(ctx.Request.Body, cancellationToken: ctx.RequestAborted);
                var o = doc.RootElement;
                double Ratio(string name) => o.TryGetProperty(name, out var v) && v.TryGetDouble(out var d) ? d : 0;
                var status = o.TryGetProperty("status_code", out var s) && s.TryGetInt32(out var code) ? code : 500;
                faults.Clear();
                faults.SetRatios(Ratio("status_ratio"), Ratio("timeout_ratio"), Ratio("not_json_ratio"), Ratio("drop_ratio"), status,
                    empty: Ratio("empty_ratio"), slow: Ratio("slow_ratio"));
                if (o.TryGetProperty("queue", out var q) && q.ValueKind == JsonValueKind.String && Enum.TryParse<FaultKind>(q.GetString(), true, out var kind))
                    faults.Queue(kind, o.TryGetProperty("count", out var c) && c.TryGetInt32(out var n) ? n : 1, status);
                return Results.Text("ok");
            }
            catch (Exception e) when (e is JsonException or ArgumentException)
            {
                return Results.BadRequest(e.Message);
            }
        });
    }

    // A control route whose body is one JSON object; any other body is answered 400.
    private static void PutJson(WebApplication app, string path, Func<HttpContext, string, IResult> take) =>
        app.MapPut(path, async (HttpContext ctx) =>
        {
            using var reader = new StreamReader(ctx.Request.Body);
            try
            {
                return take(ctx, ValidConfig(await reader.ReadToEndAsync(ctx.RequestAborted)));
            }
            catch (JsonException e)
            {
                return Results.BadRequest(e.Message);
            }
        });

    /// <summary>The text when it is one JSON object; throws <see cref="JsonException"/> otherwise.</summary>
    private static string ValidConfig(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("A remote configuration is a JSON object.");
        return doc.RootElement.GetRawText();
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        Store.Dispose();
    }
}
