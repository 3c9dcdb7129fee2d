using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Simmer.Engine;

/// <summary>Where a request stands; every state after <see cref="Processing"/> is final.</summary>
public enum HttpRequestState
{
    Initial,
    Processing,
    /// <summary>A response arrived (of any status).</summary>
    Finished,
    Error,
    Aborted,
    ConnectionTimedOut,
    TimedOut,
}

/// <summary>
/// Process-wide settings of the HTTP client: connections per server, request and connect time-outs.
/// A change applies to requests sent afterwards; whoever sets them last decides the values in force.
/// </summary>
public static class HttpSettings
{
    private static readonly object s_lock = new();
    private static int s_maxConnections = 6;
    private static TimeSpan s_requestTimeout = TimeSpan.FromSeconds(60);
    private static TimeSpan s_connectTimeout = TimeSpan.FromSeconds(20);
    private static HttpClient? s_client;

    public static int MaxConnectionsPerServer
    {
        get { lock (s_lock) return s_maxConnections; }
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            lock (s_lock)
            {
                if (s_maxConnections == value) return;
                s_maxConnections = value;
                s_client = null;
            }
        }
    }

    /// <summary>The longest a request may take from sending to the last byte of its response.</summary>
    public static TimeSpan RequestTimeout
    {
        get { lock (s_lock) return s_requestTimeout; }
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, TimeSpan.Zero);
            lock (s_lock) s_requestTimeout = value;
        }
    }

    /// <summary>The longest the connection to the server may take to open.</summary>
    public static TimeSpan ConnectTimeout
    {
        get { lock (s_lock) return s_connectTimeout; }
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, TimeSpan.Zero);
            lock (s_lock)
            {
                if (s_connectTimeout == value) return;
                s_connectTimeout = value;
                s_client = null;
            }
        }
    }

    /// <summary>The client of the current settings; one handler serves every request made under them.</summary>
    internal static HttpClient Client
    {
        get
        {
            lock (s_lock) return s_client ??= MakeClient(s_maxConnections, s_connectTimeout);
        }
    }

    private static HttpClient MakeClient(int maxConnections, TimeSpan connectTimeout)
    {
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = maxConnections,
            AllowAutoRedirect = false,
            UseCookies = false,
            UseProxy = false,
            ConnectCallback = (context, token) => Connect(context.DnsEndPoint, connectTimeout, token),
        };
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private static async ValueTask<Stream> Connect(DnsEndPoint endPoint, TimeSpan timeout, CancellationToken token)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(token);
        limit.CancelAfter(timeout);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(endPoint, limit.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            socket.Dispose();
            throw new ConnectTimedOutException();
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    internal sealed class ConnectTimedOutException : IOException
    {
        public ConnectTimedOutException() : base("The connection to the server timed out.") { }
    }
}

/// <summary>A received response: status, status text and the body as text.</summary>
public sealed class HttpResponse : IDisposable
{
    internal HttpResponse(int statusCode, string message, string text)
    {
        StatusCode = statusCode;
        Message = message;
        DataAsText = text;
    }

    /// <summary>True for a 2xx status.</summary>
    public bool IsSuccess => StatusCode is >= 200 and <= 299;
    public int StatusCode { get; }
    /// <summary>The status text of the reply ("Not Found").</summary>
    public string Message { get; }
    public string DataAsText { get; private set; }

    public void Dispose() => DataAsText = "";
}

/// <summary>
/// One HTTP transfer. It runs on threads of the client; its completion callback runs on the main
/// thread exactly once, also after an abort or a time-out, with the response when one arrived.
/// </summary>
public sealed class HttpRequest
{
    private readonly Action<HttpRequest, HttpResponse?> _onFinished;
    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly CancellationTokenSource _abort = new();
    private volatile HttpRequestState _state;

    public HttpRequest(Uri uri, string method, Action<HttpRequest, HttpResponse?> onFinished)
    {
        ArgumentNullException.ThrowIfNull(uri);
        ArgumentException.ThrowIfNullOrEmpty(method);
        ArgumentNullException.ThrowIfNull(onFinished);
        Uri = uri;
        Method = method;
        _onFinished = onFinished;
    }

    public Uri Uri { get; }
    public string Method { get; }

    /// <summary>The body, sent as UTF-8; none when null.</summary>
    public string? RawData { get; set; }

    public HttpRequestState State => _state;

    /// <summary>What went wrong, for <see cref="HttpRequestState.Error"/>; null otherwise.</summary>
    public Exception? Exception { get; private set; }

    public void SetHeader(string name, string value) => _headers.Add(new(name, value));

    /// <summary>Starts the transfer; a request is sent once.</summary>
    public void Send()
    {
        if (_state != HttpRequestState.Initial) throw new InvalidOperationException("A request is sent once.");
        _state = HttpRequestState.Processing;
        BackgroundWork.Begin();
        _ = Transfer(HttpSettings.Client, HttpSettings.RequestTimeout);
    }

    /// <summary>Stops a transfer in progress; its completion reports <see cref="HttpRequestState.Aborted"/>.</summary>
    public void Abort()
    {
        if (_state != HttpRequestState.Processing) return;
        _state = HttpRequestState.Aborted;
        _abort.Cancel();
    }

    private async Task Transfer(HttpClient client, TimeSpan timeout)
    {
        HttpResponse? response = null;
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
        limit.CancelAfter(timeout);
        try
        {
            using var message = BuildMessage();
            using var reply = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            var text = await reply.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
            response = new HttpResponse((int)reply.StatusCode, reply.ReasonPhrase ?? "", text);
            Finish(HttpRequestState.Finished, null);
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            Finish(HttpRequestState.Aborted, null);
        }
        catch (OperationCanceledException)
        {
            Finish(HttpRequestState.TimedOut, null);
        }
        catch (Exception e) when (IsConnectTimeout(e))
        {
            Finish(HttpRequestState.ConnectionTimedOut, null);
        }
        catch (Exception e)
        {
            Finish(_abort.IsCancellationRequested ? HttpRequestState.Aborted : HttpRequestState.Error, e);
        }
        finally
        {
            BackgroundWork.End(() => _onFinished(this, response));
        }
    }

    private void Finish(HttpRequestState state, Exception? error)
    {
        Exception = error;
        _state = state;
    }

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(new HttpMethod(Method), Uri);
        if (RawData is not null) message.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(RawData));
        foreach (var (name, value) in _headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            message.Content ??= new ByteArrayContent([]);
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    private static bool IsConnectTimeout(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
            if (e is HttpSettings.ConnectTimedOutException) return true;
        return false;
    }
}
