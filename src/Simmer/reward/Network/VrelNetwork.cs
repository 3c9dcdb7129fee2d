using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Simmer.Engine;
using Simmer.Foundation;

namespace VrelOrvelNetwork;

/// <summary>The base addresses and client name every reward-server request uses.</summary>
public struct VrelAPIBaseInfo
{
    public string? vrel_domain_development;
    public string? vrel_domain_production;
    public string? vrel_client_name;
}

/// <summary>The request layer's copy of the base information, read by every request.</summary>
public static class VrelAPIBaseHelper
{
    public static string? vrel_domain_development;
    public static string? vrel_domain_production;
    public static string? vrel_client_name;

    static VrelAPIBaseHelper() => GameLoop.Resetting += () => vrel_domain_development = vrel_domain_production = vrel_client_name = null;

    public static void ConfigAPIBaseInfo(VrelAPIBaseInfo info)
    {
        vrel_domain_development = info.vrel_domain_development;
        vrel_domain_production = info.vrel_domain_production;
        vrel_client_name = info.vrel_client_name;
    }
}

/// <summary>A server operation: its route below the domain and its method ("POST" or "GET").</summary>
public class VrelAPIOperation
{
    public string route = "";
    public string method = "";
}

/// <summary>Base of request bodies: every body carries the client name, version and a millisecond time stamp.</summary>
public class VrelAPIInput
{
    public string? client_name => VrelAPIBaseHelper.vrel_client_name;
    public string client_version => Application.Version;

    /// <summary>Milliseconds since 1970 UTC when the body is written.</summary>
    public long timestamp => (long)Math.Round((Time.Clock.UtcNow - DateTime.UnixEpoch).TotalMilliseconds, MidpointRounding.AwayFromZero);
}

/// <summary>Base of reply models.</summary>
public class VrelAPIOutput;

public sealed class VrelAPI<T1, T2, T3>
    where T1 : VrelAPIOperation, new()
    where T2 : VrelAPIInput, new()
    where T3 : VrelAPIOutput, new()
{
    public T1 operation = new();
    public T2 input = new();
    public T3 output = new();
}

public delegate void RequestSuccess<T>(T output);
public delegate void RequestFail(NetworkError error);
public delegate void OnSuccess(string result);
public delegate void OnFail(NetworkError error);

public enum ErrorState
{
    Unknown = 0,
    Error = 1,
    Aborted = 2,
    ConnectionTimedOut = 3,
    TimedOut = 4,
}

/// <summary>The outcome of a failed request: state, HTTP status (0 without a reply) and message.</summary>
public readonly record struct NetworkError(ErrorState state, int code, string message)
{
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Req State:{0}, Code:{1}, msg:{2}", state, code, message);
}

public static class NetworkConst
{
    public const byte MaxConnectionPerServer = 3;
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan ConnectionTimeout = TimeSpan.FromSeconds(10);
}

/// <summary>
/// One typed request to the reward server. It ends in exactly one of its two callbacks: the decoded
/// reply, or one <see cref="NetworkError"/> (also for a reply that does not decode).
/// </summary>
public sealed class VrelClientRequest<T1, T2, T3>
    where T1 : VrelAPIOperation, new()
    where T2 : VrelAPIInput, new()
    where T3 : VrelAPIOutput, new()
{
    public VrelAPI<T1, T2, T3>? API;

    public VrelClientRequest()
    {
        API = new VrelAPI<T1, T2, T3>();
        configHttpHeader();
    }

    /// <summary>The header set of every request; each new request object installs a fresh one.</summary>
    public void configHttpHeader() =>
        NetworkManager.Instance.ConfigHTTPHeader(new Dictionary<string, string>
        {
            ["Content-Type"] = "application/json",
            ["Client-Name"] = VrelAPIBaseHelper.vrel_client_name ?? "",
            ["Client-Version"] = Application.Version,
        });

    /// <summary>Sends by the operation's method; returns the request tag. Throws when the layer is not configured.</summary>
    public string Request(RequestSuccess<T3>? onSuccess, RequestFail? onFail)
    {
        if (API is null) throw new InvalidOperationException("VrelNewwork: VrelAPI is a must before sending request");
        if (VrelAPIBaseHelper.vrel_client_name is null) throw new InvalidOperationException("VrelNewwork: Client Name must be configured");
        return API.operation.method == "POST" ? PostRequst(onSuccess, onFail) : GetRequst(onSuccess, onFail);
    }

    public string PostRequst(RequestSuccess<T3>? onSuccess, RequestFail? onFail)
    {
        var api = API ?? throw new InvalidOperationException("VrelNewwork: VrelAPI is a must before sending request");
        var body = JsonUtility.ToJson(api.input);
        if (Application.IsDebugBuild) Log.Info("post request body " + body);
        var uri = path() is { } p ? NetworkExtensions.Encrpt(p, body) : null;
        return NetworkManager.Instance.Send("POST", uri, body, Decode(onSuccess, onFail), Fail(onFail));
    }

    public string GetRequst(RequestSuccess<T3>? onSuccess, RequestFail? onFail) =>
        NetworkManager.Instance.Send("GET", path(), null, Decode(onSuccess, onFail), Fail(onFail));

    /// <summary>The domain in force followed by the route; null when no server may be used.</summary>
    public string? path() => apiDomain() is { } d ? d + (API?.operation.route ?? "") : null;

    /// <summary>The development domain in a debug build, else the production domain.</summary>
    public static string? apiDomain() => Application.IsDebugBuild ? VrelAPIBaseHelper.vrel_domain_development : VrelAPIBaseHelper.vrel_domain_production;

    public static string Md5Sum(string text) => NetworkExtensions.VrelCalculateMD5Hash(text);

    private string Name => API?.operation.GetType().Name ?? "";

    private Action<string, int> Decode(RequestSuccess<T3>? onSuccess, RequestFail? onFail) => (text, status) =>
    {
        if (!TryDecode(text, out var output, out var why))
        {
            Failed(onFail, new NetworkError(ErrorState.Error, status, "decode error: " + why));
            return;
        }
        VrelNetworkEventHelper.logNetworkRequest(Name, "success");
        onSuccess?.Invoke(output);
    };

    private OnFail Fail(RequestFail? onFail) => e => Failed(onFail, e);

    private void Failed(RequestFail? onFail, NetworkError e)
    {
        VrelNetworkEventHelper.logNetworkRequest(Name, e.ToString());
        onFail?.Invoke(e);
    }

    private static bool TryDecode(string text, out T3 output, out string why)
    {
        output = null!;
        if (string.IsNullOrWhiteSpace(text))
        {
            why = "the reply body is empty";
            return false;
        }
        try
        {
            if (JsonUtility.FromJson<T3>(text) is { } decoded)
            {
                output = decoded;
                why = "";
                return true;
            }
            why = "the reply is null";
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            why = e.Message;
        }
        return false;
    }
}

/// <summary>Request signing: the POST body's digest with the shared salt goes in the query.</summary>
public static class NetworkExtensions
{
    private static string s_saltDigest = VrelCalculateMD5Hash("");

    static NetworkExtensions() => GameLoop.Resetting += () => s_saltDigest = VrelCalculateMD5Hash("");

    /// <summary>Sets the signing salt shared with the server (a setting of the start-up configuration).</summary>
    public static void ConfigSigningSalt(string? salt) => s_saltDigest = VrelCalculateMD5Hash(salt ?? "");

    /// <summary>The address with its query replaced by "accesskey=" and the body's signature; null for a text that is no absolute address.</summary>
    public static string? Encrpt(string uri, string body)
    {
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var address)) return null;
        var builder = new UriBuilder(address) { Query = "accesskey=" + MD5EncrptWithSand(body) };
        return builder.Uri.AbsoluteUri;
    }

    /// <summary>MD5 (lowercase hex) of the body followed by the MD5 of the salt.</summary>
    public static string MD5EncrptWithSand(string body) => VrelCalculateMD5Hash(body + s_saltDigest);

    public static string VrelCalculateMD5Hash(string input) => Convert.ToHexStringLower(MD5.HashData(GetUtfBytes(input)));

    public static byte[] GetUtfBytes(string text) => Encoding.UTF8.GetBytes(text);
}

public delegate void NetworkEventLogger(string eventName, string parameter, string value);

/// <summary>Reports each request's outcome to a logger an embedding application may set.</summary>
public sealed class VrelNetworkEventHelper : Singleton<VrelNetworkEventHelper>
{
    public NetworkEventLogger? EventLogger;

    public static void logNetworkRequest(string? requestName, string result)
    {
        if (requestName is null || Instance.EventLogger is not { } logger) return;
        logger("network_request", "result", requestName + "-" + result);
    }
}

/// <summary>
/// The reward client's HTTP request manager: one header set for every request, the live requests by
/// tag, and each completion turned into one success or one failure on the main thread.
/// </summary>
public sealed class NetworkManager
{
    private static readonly object syncRoot = new();
    private static volatile NetworkManager? instance;

    private readonly Dictionary<string, HttpRequest> _HttpRequests = new();
    private Dictionary<string, string> _HttpHeaders = new();
    private long lastRequestId;
    private int _generation;

    public readonly bool isDebug = true;

    static NetworkManager() => GameLoop.Resetting += () => instance?.Forget();

    private NetworkManager()
    {
        HttpSettings.MaxConnectionsPerServer = NetworkConst.MaxConnectionPerServer;
        HttpSettings.RequestTimeout = NetworkConst.RequestTimeout;
        HttpSettings.ConnectTimeout = NetworkConst.ConnectionTimeout;
    }

    public static NetworkManager Instance
    {
        get
        {
            if (instance is null)
                lock (syncRoot) instance ??= new NetworkManager();
            return instance;
        }
    }

    /// <summary>Requests sent and not yet completed.</summary>
    public int RequestCount => _HttpRequests.Count;

    /// <summary>The last tag given out (0 before the first request of a run).</summary>
    public long LastRequestId => lastRequestId;

    public void ConfigHTTPHeader(Dictionary<string, string>? header)
    {
        if (header is not null) _HttpHeaders = header;
    }

    public string Post(string uri, string body, OnSuccess? onSuccess, OnFail? onFail) =>
        Send("POST", uri, body, (text, _) => Succeeded(onSuccess, text), onFail);

    public string Get(string uri, OnSuccess? onSuccess, OnFail? onFail) =>
        Send("GET", uri, null, (text, _) => Succeeded(onSuccess, text), onFail);

    private static void Succeeded(OnSuccess? onSuccess, string text)
    {
        if (onSuccess is null) Log.Info("With null successCallback.");
        else onSuccess(text);
    }

    /// <summary>
    /// Sends one request; without a usable address it fails once, on a later main-thread turn, as a
    /// transfer would. The success callback gets the reply text and its status.
    /// </summary>
    internal string Send(string method, string? uri, string? body, Action<string, int> onSuccess, OnFail? onFail)
    {
        var tag = (++lastRequestId).ToString(CultureInfo.InvariantCulture);
        if (Usable(uri) is not { } address)
        {
            var error = new NetworkError(ErrorState.Error, 0, "Request Finished with Error! no reward server address for this build");
            Log.Warning("!!!Caution!!! Network Fail. " + error);
            BackgroundWork.Begin();
            BackgroundWork.End(() => Isolated(() => Fail(onFail, error)));
            return tag;
        }
        var generation = _generation;
        var request = new HttpRequest(address, method, (r, response) => Completed(tag, generation, r, response, onSuccess, onFail)) { RawData = body };
        foreach (var (name, value) in _HttpHeaders) request.SetHeader(name, value);
        AddRequest(tag, request);
        request.Send();
        Log.Info("Did Send Request with tag: " + tag + " url: " + address);
        return tag;
    }

    // Plain HTTP only in a debug build: a release build never sends to the development server.
    private static Uri? Usable(string? uri)
    {
        if (uri is null || !Uri.TryCreate(uri, UriKind.Absolute, out var address)) return null;
        if (address.Scheme == Uri.UriSchemeHttps) return address;
        return address.Scheme == Uri.UriSchemeHttp && Application.IsDebugBuild ? address : null;
    }

    private void AddRequest(string tag, HttpRequest request)
    {
        if (_HttpRequests.Remove(tag, out var old)) old.Abort();
        _HttpRequests[tag] = request;
    }

    public void AbortRequest(string tag)
    {
        if (_HttpRequests.Remove(tag, out var r)) r.Abort();
    }

    public void AbortAll()
    {
        foreach (var r in _HttpRequests.Values) r.Abort();
        _HttpRequests.Clear();
    }

    private void removeRequest(string tag) => _HttpRequests.Remove(tag);

    private void Completed(string tag, int generation, HttpRequest request, HttpResponse? response, Action<string, int> onSuccess, OnFail? onFail)
    {
        if (generation != _generation) return;
        Log.Info("Request Returned: " + request.Uri);
        try
        {
            if (request.State == HttpRequestState.Finished && response is { } reply && (reply.IsSuccess || reply.StatusCode == 304))
            {
                var text = reply.DataAsText;
                Log.Info(Application.IsDebugBuild ? "Request Succeed: " + text : "Request Succeed");
                Isolated(() => onSuccess(text, reply.StatusCode));
            }
            else
            {
                var error = HandleFailRequest(request, response);
                Log.Warning("!!!Caution!!! Network Fail. " + (Application.IsDebugBuild ? error.ToString() : $"Req State:{error.state}, Code:{error.code}"));
                Isolated(() => Fail(onFail, error));
            }
        }
        finally
        {
            response?.Dispose();
            removeRequest(tag);
        }
    }

    private static void Fail(OnFail? onFail, NetworkError error)
    {
        if (onFail is null) Log.Info("With null failCallback.");
        else onFail(error);
    }

    // A caller's callback that throws is logged; it never reaches the transfer machinery or another request.
    private static void Isolated(Action callback)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "VrelNetwork: a request callback failed"); }
    }

    /// <summary>The error value of a request that did not succeed.</summary>
    internal static NetworkError HandleFailRequest(HttpRequest request, HttpResponse? response)
    {
        var code = response?.StatusCode ?? 0;
        var message = response is null ? "" : string.Format(CultureInfo.InvariantCulture, "{0}:{1}", response.Message, response.DataAsText);
        var (state, text) = request.State switch
        {
            HttpRequestState.Error => (ErrorState.Error, "Request Finished with Error! " + (request.Exception?.Message ?? "No Exception")),
            HttpRequestState.Aborted => (ErrorState.Aborted, "Request Aborted!"),
            HttpRequestState.ConnectionTimedOut => (ErrorState.ConnectionTimedOut, "Connection Timed Out!"),
            HttpRequestState.TimedOut => (ErrorState.TimedOut, "Processing the request Timed Out!"),
            _ => (ErrorState.Error, message),
        };
        return new NetworkError(state, code, text);
    }

    // The engine's reset ends the run: live requests are aborted and their completions dropped.
    private void Forget()
    {
        _generation++;
        foreach (var r in _HttpRequests.Values) r.Abort();
        _HttpRequests.Clear();
        lastRequestId = 0;
    }
}
