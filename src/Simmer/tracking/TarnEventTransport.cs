using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Simmer.Engine;

namespace TarnEventSystem;

/// <summary>
/// The payload cipher shared with the tracking server: AES-128 in ECB mode with PKCS7 padding over
/// UTF-8, as standard Base64. The key is a setting of the start-up configuration; it is never logged.
/// </summary>
public static class SimpleEncryption
{
    private const string StoredPrefix = "enc1:";
    private static readonly object s_lock = new();
    private static Aes? s_provider;

    /// <summary>True once a valid key is set.</summary>
    public static bool IsConfigured { get { lock (s_lock) return s_provider is not null; } }

    /// <summary>Sets the key: 16 ASCII characters. A key of another shape is refused (with a log line that does not show it).</summary>
    public static bool Configure(string? key)
    {
        if (key is null || key.Length != 16 || !Ascii.IsValid(key))
        {
            TarnEventSystemLogger.LogError("the tracker's cipher key is not 16 ASCII characters; uploads stay off");
            lock (s_lock) s_provider = null;
            return false;
        }
        var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(key);
        lock (s_lock) s_provider = aes;
        return true;
    }

    private static Aes Provider => s_provider ?? throw new InvalidOperationException("The tracker's cipher key is not configured.");

    public static string EncryptString(string source)
    {
        var bytes = Encoding.UTF8.GetBytes(source);
        lock (s_lock) return Convert.ToBase64String(Provider.EncryptEcb(bytes, PaddingMode.PKCS7));
    }

    public static string DecryptString(string source)
    {
        var bytes = Convert.FromBase64String(source);
        lock (s_lock) return Encoding.UTF8.GetString(Provider.DecryptEcb(bytes, PaddingMode.PKCS7));
    }

    /// <summary>A value for the saved batch: enciphered and marked, so it is not kept in clear; empty stays empty.</summary>
    internal static string ProtectStored(string value)
    {
        if (string.IsNullOrEmpty(value) || !IsConfigured) return "";
        return StoredPrefix + EncryptString(value);
    }

    /// <summary>Reverses <see cref="ProtectStored"/>; a value that does not decipher reads as empty.</summary>
    internal static string UnprotectStored(string value)
    {
        if (!value.StartsWith(StoredPrefix, StringComparison.Ordinal)) return value;
        try { return DecryptString(value[StoredPrefix.Length..]); }
        catch (Exception e) when (e is FormatException or CryptographicException or InvalidOperationException) { return ""; }
    }

    internal static void ResetForTests()
    {
        lock (s_lock) s_provider = null;
    }
}

/// <summary>
/// The tracking server's base addresses: the development one serves debug builds, the production one
/// all others. Plain HTTP is used only in a debug build; without a usable address nothing is posted.
/// </summary>
public static class TarnEventServerConfig
{
    private static string s_production = "";
    private static string s_development = "";
    private static bool s_warned;

    /// <summary>Sets both base addresses (absolute http or https addresses, or empty for none).</summary>
    public static void Configure(string? production, string? development)
    {
        s_production = production?.Trim() ?? "";
        s_development = development?.Trim() ?? "";
        s_warned = false;
    }

    /// <summary>The base address in force for this build, or null when none may be used.</summary>
    public static string? Host
    {
        get
        {
            var address = Application.IsDebugBuild ? s_development : s_production;
            if (address.Length == 0) return null;
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
                return Warn($"the tracking server address '{address}' is not an http(s) address; nothing is uploaded");
            if (uri.Scheme == Uri.UriSchemeHttp && !Application.IsDebugBuild)
                return Warn("the tracking server address uses plain HTTP, which only a debug build uses; nothing is uploaded");
            return address.TrimEnd('/');
        }
    }

    private static string? Warn(string message)
    {
        if (!s_warned) TarnEventSystemLogger.LogWarning(message);
        s_warned = true;
        return null;
    }
}

public enum ErrorState
{
    Unknown = 0,
    Error = 1,
    Aborted = 2,
    ConnectionTimedOut = 3,
    TimedOut = 4,
}

/// <summary>The outcome of a failed tracker request: state, HTTP status (0 without a response) and message.</summary>
public readonly record struct NetworkError(ErrorState state, int code, string message)
{
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Req State:{0}, Code:{1}, msg:{2}", state, code, message);
}

public delegate void OnSuccess(string text);
public delegate void OnFail(NetworkError error);
public delegate void RequestSuccess<T>(T output);
public delegate void RequestFail(NetworkError error);

public static class TarnEventNetworkConst
{
    public const byte MaxConnectionPerServer = 5;
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan ConnectionTimeout = TimeSpan.FromSeconds(10);
    public const string POST = "POST";
    public const string GET = "GET";
}

/// <summary>An endpoint of the tracking server.</summary>
public abstract class TarnEventApiOperation
{
    public string route = "";
    public string method = "";

    /// <summary>The base address in force; null when uploads are off.</summary>
    public static string? host => TarnEventServerConfig.Host;

    /// <summary>The endpoint address, or null when there is no server to post to.</summary>
    public string? Uri => host is { } h ? h + "/v2" + route : null;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0}]:{1}", method, Uri);
}

public sealed class TarnMonetizationEventOperation : TarnEventApiOperation
{
    public TarnMonetizationEventOperation() { route = "/in-app-liquidate"; method = TarnEventNetworkConst.POST; }
}

public sealed class TarnBehaviorEventOperation : TarnEventApiOperation
{
    public TarnBehaviorEventOperation() { route = "/in-app-behavior"; method = TarnEventNetworkConst.POST; }
}

public sealed class TarnAdSDKInternalEventOperation : TarnEventApiOperation
{
    public TarnAdSDKInternalEventOperation() { route = "/in-app-ad"; method = TarnEventNetworkConst.POST; }
}

public class TarnEventApiInput
{
    /// <summary>The enciphered batch.</summary>
    public string data = "";

    /// <summary>The request body: {"data": the Base64 text}.</summary>
    public string ToBody() => "{\"data\":\"" + data + "\"}";

    public override string ToString() => data;
}

public sealed class TarnMonetizationEventInput : TarnEventApiInput;
public sealed class TarnBehaviorEventInput : TarnEventApiInput;
public sealed class TarnAdSDKInternalEventInput : TarnEventApiInput;

public class TarnEventApiOutput
{
    public int status;
    public string msg = "";

    /// <summary>Reads a reply; one that is not JSON of this shape leaves the fields at their defaults.</summary>
    internal void ReadFrom(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name == "status") status = TarnJson.AsInt(p.Value, status);
                else if (p.Name == "msg") msg = TarnJson.AsStr(p.Value, msg);
            }
        }
        catch (JsonException) { }
    }
}

public sealed class TarnMonetizationEventOutput : TarnEventApiOutput;
public sealed class TarnBehaviorEventOutput : TarnEventApiOutput;
public sealed class TarnAdSDKInternalEventOutput : TarnEventApiOutput;

public sealed class TarnEventApi<TOperation, TInput, TOutput>
    where TOperation : TarnEventApiOperation, new()
    where TInput : TarnEventApiInput, new()
    where TOutput : TarnEventApiOutput, new()
{
    public readonly TOperation operation = new();
    public readonly TInput input = new();
    public readonly TOutput output = new();
}

/// <summary>One typed request to the tracking server.</summary>
public sealed class TarnEventRequest<TOperation, TInput, TOutput>
    where TOperation : TarnEventApiOperation, new()
    where TInput : TarnEventApiInput, new()
    where TOutput : TarnEventApiOutput, new()
{
    public readonly TarnEventApi<TOperation, TInput, TOutput> API = new();

    /// <summary>Posts or gets by the operation's method; returns the request tag.</summary>
    public string Request(RequestSuccess<TOutput>? onSuccess, RequestFail? onFail) =>
        API.operation.method == TarnEventNetworkConst.POST ? PostRequst(onSuccess, onFail) : GetRequst(onSuccess, onFail);

    public string PostRequst(RequestSuccess<TOutput>? onSuccess, RequestFail? onFail) =>
        TarnEventNetworkManager.Instance.Post(API.operation.Uri, API.input.ToBody(), Done(onSuccess), e => onFail?.Invoke(e));

    public string GetRequst(RequestSuccess<TOutput>? onSuccess, RequestFail? onFail) =>
        TarnEventNetworkManager.Instance.Get(API.operation.Uri, Done(onSuccess), e => onFail?.Invoke(e));

    // Any finished 2xx reply is delivered: the reply is read, never examined, and reading never throws.
    private OnSuccess Done(RequestSuccess<TOutput>? onSuccess) => text =>
    {
        API.output.ReadFrom(text);
        onSuccess?.Invoke(API.output);
    };
}

/// <summary>
/// The tracker's HTTP request manager: puts its headers on every request, keeps the live requests
/// by tag, and turns each completion into one success or one failure on the main thread. Posting
/// may happen from any thread; the tag map is locked.
/// </summary>
public sealed class TarnEventNetworkManager
{
    private static readonly object syncRoot = new();
    private static volatile TarnEventNetworkManager? instance;
    private static long s_tagCounter;

    private readonly Dictionary<string, HttpRequest> _HttpRequests = new();
    private Dictionary<string, string> _HttpHeaders = new();
    private int _generation;

    private TarnEventNetworkManager()
    {
        HttpSettings.MaxConnectionsPerServer = TarnEventNetworkConst.MaxConnectionPerServer;
        HttpSettings.RequestTimeout = TarnEventNetworkConst.RequestTimeout;
        HttpSettings.ConnectTimeout = TarnEventNetworkConst.ConnectionTimeout;
        _HttpHeaders["Content-Type"] = "application/json";
    }

    public static TarnEventNetworkManager Instance
    {
        get
        {
            if (instance is null)
                lock (syncRoot) instance ??= new TarnEventNetworkManager();
            return instance;
        }
    }

    /// <summary>The manager when it exists; null before the first upload.</summary>
    internal static TarnEventNetworkManager? Existing => instance;

    /// <summary>Live requests.</summary>
    public int RequestCount { get { lock (_HttpRequests) return _HttpRequests.Count; } }

    public void ConfigHTTPHeader(Dictionary<string, string>? headers)
    {
        if (headers is null) return;
        lock (_HttpRequests) _HttpHeaders = headers;
    }

    /// <summary>Posts <paramref name="body"/>; returns the request's tag. Without an address it fails at once.</summary>
    public string Post(string? uri, string body, OnSuccess? onSuccess, OnFail? onFail) =>
        Send("postid_", TarnEventNetworkConst.POST, uri, body, onSuccess, onFail);

    public string Get(string? uri, OnSuccess? onSuccess, OnFail? onFail) =>
        Send("getid_", TarnEventNetworkConst.GET, uri, null, onSuccess, onFail);

    // Tags carry a running number after the time: posts made in the same millisecond (the three
    // streams at a pause) must not abort each other.
    private string Send(string prefix, string method, string? uri, string? body, OnSuccess? onSuccess, OnFail? onFail)
    {
        var tag = prefix + TarnEventModel.FormatTime(Time.Clock.UtcNow) + "_" + Interlocked.Increment(ref s_tagCounter).ToString(CultureInfo.InvariantCulture);
        if (uri is null || !System.Uri.TryCreate(uri, UriKind.Absolute, out var address))
        {
            BackgroundWork.Begin();
            BackgroundWork.End(() => onFail?.Invoke(new NetworkError(ErrorState.Error, 0, "no tracking server to post to")));
            return tag;
        }
        int generation;
        lock (_HttpRequests) generation = _generation;
        var request = new HttpRequest(address, method, (r, response) => Completed(tag, generation, r, response, onSuccess, onFail)) { RawData = body };
        lock (_HttpRequests)
        {
            foreach (var (name, value) in _HttpHeaders) request.SetHeader(name, value);
            if (_HttpRequests.Remove(tag, out var old)) old.Abort();
            _HttpRequests[tag] = request;
        }
        request.Send();
        return tag;
    }

    private void Completed(string tag, int generation, HttpRequest request, HttpResponse? response, OnSuccess? onSuccess, OnFail? onFail)
    {
        lock (_HttpRequests)
        {
            // A completion of a request made before the engine reset belongs to a run that is gone.
            if (generation != _generation) return;
            _HttpRequests.Remove(tag);
        }
        HandleTextCallback(request, response, onSuccess, onFail);
    }

    private static void HandleTextCallback(HttpRequest request, HttpResponse? response, OnSuccess? onSuccess, OnFail? onFail)
    {
        try
        {
            if (request.State == HttpRequestState.Finished && response is { IsSuccess: true })
                onSuccess?.Invoke(response.DataAsText);
            else
                HandleFailRequest(request, response, onFail);
        }
        finally
        {
            response?.Dispose();
        }
    }

    private static void HandleFailRequest(HttpRequest request, HttpResponse? response, OnFail? onFail)
    {
        var code = response?.StatusCode ?? 0;
        var message = response is null ? "" : string.Format(CultureInfo.InvariantCulture, "{0}:{1}", response.Message, response.DataAsText);
        var (state, text) = request.State switch
        {
            HttpRequestState.Error => (ErrorState.Error, request.Exception?.Message ?? "No Exception"),
            HttpRequestState.Aborted => (ErrorState.Aborted, "Request Aborted!"),
            HttpRequestState.ConnectionTimedOut => (ErrorState.ConnectionTimedOut, "Connection Timed Out!"),
            HttpRequestState.TimedOut => (ErrorState.TimedOut, "Processing the request Timed Out!"),
            _ => (ErrorState.Error, message),
        };
        onFail?.Invoke(new NetworkError(state, code, text));
    }

    public void AbortRequest(string tag)
    {
        lock (_HttpRequests)
            if (_HttpRequests.Remove(tag, out var r)) r.Abort();
    }

    public void AbortAll()
    {
        lock (_HttpRequests)
        {
            foreach (var r in _HttpRequests.Values) r.Abort();
            _HttpRequests.Clear();
        }
    }

    /// <summary>Aborts every request and forgets the completions still to come (the engine reset ends the run).</summary>
    internal void Forget()
    {
        lock (_HttpRequests)
        {
            _generation++;
            foreach (var r in _HttpRequests.Values) r.Abort();
            _HttpRequests.Clear();
        }
    }
}

/// <summary>
/// Takes a snapshot of one stream's batch and, off the frame, writes it, enciphers it and posts it
/// to the stream's endpoint; the result comes back once on the main thread.
/// </summary>
public abstract class TarnEventsSenderBase<T, TOperation, TInput, TOutput> : TarnEventsSender<T>
    where T : TarnEventModel, new()
    where TOperation : TarnEventApiOperation, new()
    where TInput : TarnEventApiInput, new()
    where TOutput : TarnEventApiOutput, new()
{
    /// <summary>Uploads drop empty members of each record.</summary>
    protected virtual bool TrimRecords => false;

    public void SendEventsData(TarnEventBaseData block, IReadOnlyList<T> events, Action<bool> result)
    {
        if (events.Count == 0)
        {
            result(true);
            return;
        }
        var mode = TrimRecords ? TarnEventJsonMode.UploadTrimmed : TarnEventJsonMode.Upload;
        BackgroundWork.Run(() =>
        {
            if (!SimpleEncryption.IsConfigured) return () => result(false);
            var request = new TarnEventRequest<TOperation, TInput, TOutput>();
            request.API.input.data = SimpleEncryption.EncryptString(TarnEventBatchedEventsModel<T>.Write(block, events, mode));
            request.Request(_ => result(true), _ => result(false));
            return null;
        });
    }
}

public sealed class TarnMonetizationEventSender
    : TarnEventsSenderBase<TarnMonetizationEventModel, TarnMonetizationEventOperation, TarnMonetizationEventInput, TarnMonetizationEventOutput>;

public sealed class TarnBehaviorEventSender
    : TarnEventsSenderBase<TarnBehaviorEventModel, TarnBehaviorEventOperation, TarnBehaviorEventInput, TarnBehaviorEventOutput>
{
    protected override bool TrimRecords => true;
}

public sealed class TarnAdSDKInternalEventSender
    : TarnEventsSenderBase<TarnAdSDKInternalEventModel, TarnAdSDKInternalEventOperation, TarnAdSDKInternalEventInput, TarnAdSDKInternalEventOutput>;
