namespace Simmer.DevServer;

/// <summary>What the server does instead of answering normally.</summary>
public enum FaultKind
{
    None,
    /// <summary>Answers an error status with a short text body; nothing is stored.</summary>
    Status,
    /// <summary>Stores the request, then holds the reply until the client gives up (or the hold ends) and drops it.</summary>
    Timeout,
    /// <summary>Stores the request and answers 200 with a body that is not JSON.</summary>
    NotJson,
    /// <summary>Stores the request and answers 200 with an empty body.</summary>
    EmptyBody,
    /// <summary>Drops the connection without a reply; nothing is stored.</summary>
    Drop,
    /// <summary>Stores the request and answers normally after <see cref="FaultPlan.SlowDelay"/>.</summary>
    Slow,
    /// <summary>Stores the request and answers a queued status and body instead of its reply (for fuzzing clients).</summary>
    Scripted,
}

/// <summary>
/// Faults on demand for every protocol route: first the queued ones (each for a count of requests),
/// then by ratio. Decisions come from one seeded generator, so a run can be repeated. Thread-safe.
/// </summary>
public sealed class FaultPlan
{
    private readonly object _lock = new();
    private readonly Queue<(FaultKind Kind, int Status, string? Body)> _queued = new();
    private readonly Dictionary<FaultKind, int> _served = new();
    private Random _random;
    private double _statusRatio, _timeoutRatio, _notJsonRatio, _dropRatio, _emptyRatio, _slowRatio;
    private int _ratioStatus = 500;

    public FaultPlan(int seed = 1) => _random = new Random(seed);

    /// <summary>How long a timed-out reply is held before the connection is dropped.</summary>
    public TimeSpan TimeoutHold { get; set; } = TimeSpan.FromSeconds(45);

    /// <summary>How long a slow reply waits before it is written.</summary>
    public TimeSpan SlowDelay { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>The next <paramref name="count"/> requests get <paramref name="kind"/> (status for <see cref="FaultKind.Status"/>).</summary>
    public void Queue(FaultKind kind, int count = 1, int status = 500)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        lock (_lock)
            for (var i = 0; i < count; i++) _queued.Enqueue((kind, status, null));
    }

    /// <summary>The next request is answered with this status and body, whatever its route would say.</summary>
    public void QueueReply(int status, string body)
    {
        lock (_lock) _queued.Enqueue((FaultKind.Scripted, status, body ?? ""));
    }

    /// <summary>Each later request fails with these chances (after the queued faults); ratios add up to at most 1.</summary>
    public void SetRatios(double status = 0, double timeout = 0, double notJson = 0, double drop = 0, int statusCode = 500, int? seed = null,
        double empty = 0, double slow = 0)
    {
        if (status < 0 || timeout < 0 || notJson < 0 || drop < 0 || empty < 0 || slow < 0 || status + timeout + notJson + drop + empty + slow > 1 + 1e-9)
            throw new ArgumentOutOfRangeException(nameof(status), "Fault ratios are between 0 and 1 and add up to at most 1.");
        lock (_lock)
        {
            (_statusRatio, _timeoutRatio, _notJsonRatio, _dropRatio, _ratioStatus) = (status, timeout, notJson, drop, statusCode);
            (_emptyRatio, _slowRatio) = (empty, slow);
            if (seed is { } s) _random = new Random(s);
        }
    }

    /// <summary>No queued faults, no ratios.</summary>
    public void Clear()
    {
        lock (_lock)
        {
            _queued.Clear();
            _statusRatio = _timeoutRatio = _notJsonRatio = _dropRatio = _emptyRatio = _slowRatio = 0;
        }
    }

    /// <summary>How many requests got each fault so far.</summary>
    public int Served(FaultKind kind)
    {
        lock (_lock) return _served.GetValueOrDefault(kind);
    }

    internal (FaultKind Kind, int Status, string? Body) Next()
    {
        lock (_lock)
        {
            var next = _queued.Count > 0 ? _queued.Dequeue() : ByRatio();
            _served[next.Kind] = _served.GetValueOrDefault(next.Kind) + 1;
            return next;
        }
    }

    private (FaultKind Kind, int Status, string? Body) ByRatio()
    {
        var roll = _random.NextDouble();
        var kind = (roll -= _statusRatio) < 0 ? FaultKind.Status
            : (roll -= _timeoutRatio) < 0 ? FaultKind.Timeout
            : (roll -= _notJsonRatio) < 0 ? FaultKind.NotJson
            : (roll -= _dropRatio) < 0 ? FaultKind.Drop
            : (roll -= _emptyRatio) < 0 ? FaultKind.EmptyBody
            : (roll -= _slowRatio) < 0 ? FaultKind.Slow
            : FaultKind.None;
        return (kind, kind == FaultKind.Status ? _ratioStatus : 0, null);
    }
}

/// <summary>A protocol route's normal answer.</summary>
public readonly record struct ProtocolReply(int Status, string Body, string ContentType = "application/json");

/// <summary>
/// Maps protocol routes behind the shared fault plan: a route's handler stores what it received
/// and gives its reply; faults that lose the request run before it, faults that lose the reply after it.
/// </summary>
public static class FaultGate
{
    public static void MapPost(WebApplication app, string path, FaultPlan faults, Func<HttpContext, Task<ProtocolReply>> handle) =>
        app.MapPost(path, (HttpContext ctx) => Serve(ctx, faults, handle));

    public static void MapGet(WebApplication app, string path, FaultPlan faults, Func<HttpContext, Task<ProtocolReply>> handle) =>
        app.MapGet(path, (HttpContext ctx) => Serve(ctx, faults, handle));

    private static async Task Serve(HttpContext ctx, FaultPlan faults, Func<HttpContext, Task<ProtocolReply>> handle)
    {
        var (kind, status, body) = faults.Next();
        switch (kind)
        {
            case FaultKind.Status:
                await Write(ctx, new ProtocolReply(status, "injected fault", "text/plain"));
                return;
            case FaultKind.Drop:
                ctx.Abort();
                return;
        }
        var reply = await handle(ctx);
        switch (kind)
        {
            case FaultKind.Slow:
                try { await Task.Delay(faults.SlowDelay, ctx.RequestAborted); }
                catch (OperationCanceledException) { return; }
                break;
            case FaultKind.Timeout:
                try { await Task.Delay(faults.TimeoutHold, ctx.RequestAborted); }
                catch (OperationCanceledException) { }
                ctx.Abort();
                return;
            case FaultKind.NotJson when reply.Status is >= 200 and < 300:
                reply = new ProtocolReply(200, "<html>stored, but this is not JSON</html>", "text/html");
                break;
            case FaultKind.EmptyBody when reply.Status is >= 200 and < 300:
                reply = new ProtocolReply(200, "", "text/plain");
                break;
            case FaultKind.Scripted:
                reply = new ProtocolReply(status, body ?? "");
                break;
        }
        await Write(ctx, reply);
    }

    private static async Task Write(HttpContext ctx, ProtocolReply reply)
    {
        ctx.Response.StatusCode = reply.Status;
        // These statuses carry no body in HTTP.
        if (reply.Status is 204 or 304 or < 200) return;
        ctx.Response.ContentType = reply.ContentType;
        await ctx.Response.WriteAsync(reply.Body);
    }
}
