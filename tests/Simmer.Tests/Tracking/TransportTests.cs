/*
 * Tests the layer beneath the tracker: how a post ends, how its body is enciphered and which
 * server address is accepted. Posts go through the shared network manager to a loopback server
 * that can be told to misbehave, and Settle runs frames until the callbacks have fired. The
 * manager, cipher, server address and request timeout are static state shared by the tests.
 * Starting a rig sets the cipher key and the address again, but not the timeout, so a test that
 * changes the timeout has to put it back.
 */
using System.Net;
using System.Net.Sockets;
using Simmer.DevServer;
using Simmer.DevServer.Tracking;
using Simmer.Engine;
using TarnEventSystem;

namespace Simmer.Tests.Tracking;

public class TransportTests
{
    /// <summary>
    /// Columns are the fault, the status to send, whether it counts as delivered, then the expected
    /// error state, code and message. The last three are not read for delivered rows. Code 0 means
    /// that no HTTP status came back, and "*" leaves the message unchecked.
    /// </summary>
    public static TheoryData<FaultKind, int, bool, ErrorState, int, string> Faults => new()
    {
        { FaultKind.None, 200, true, default, 0, "" },
        { FaultKind.NotJson, 200, true, default, 0, "" },
        { FaultKind.EmptyBody, 200, true, default, 0, "" },
        { FaultKind.Status, 500, false, ErrorState.Error, 500, "Internal Server Error:injected fault" },
        { FaultKind.Status, 404, false, ErrorState.Error, 404, "Not Found:injected fault" },
        { FaultKind.Drop, 0, false, ErrorState.Error, 0, "*" },
        { FaultKind.Timeout, 0, false, ErrorState.TimedOut, 0, "Processing the request Timed Out!" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Any_finished_2xx_is_delivered_and_every_other_outcome_fails_once_with_its_error(
        FaultKind fault, int status, bool delivered, ErrorState state, int code, string message)
    {
        await using var rig = await TrackerRig.StartAsync();
        var manager = TarnEventNetworkManager.Instance;
        // Must be set before the request is made, so that the Timeout row ends after 400 ms.
        HttpSettings.RequestTimeout = TimeSpan.FromMilliseconds(400);
        try
        {
            rig.Server!.Faults.Queue(fault, 1, status);
            // Both callbacks write to one list, so a request that answers twice, or reports both
            // success and failure, fails the Single check.
            var answers = new List<object>();
            var request = new TarnEventRequest<TarnBehaviorEventOperation, TarnBehaviorEventInput, TarnBehaviorEventOutput>();
            request.API.input.data = SimpleEncryption.EncryptString("{\"events\":[]}");
            request.Request(o => answers.Add(o), e => answers.Add(e));
            rig.Settle();

            var answer = Assert.Single(answers);
            if (delivered)
            {
                Assert.IsType<TarnBehaviorEventOutput>(answer);
            }
            else
            {
                var e = Assert.IsType<NetworkError>(answer);
                Assert.Equal((state, code), (e.state, e.code));
                if (message != "*") Assert.Equal(message, e.message);
            }
            // A finished request, failed or not, must leave the manager's count.
            Assert.Equal(0, manager.RequestCount);
        }
        finally
        {
            // In a finally block because a failed assertion would otherwise leave the 400 ms limit
            // in place for later tests.
            HttpSettings.RequestTimeout = TarnEventNetworkConst.RequestTimeout;
        }
    }

    [Fact]
    public async Task Without_a_server_or_with_nothing_listening_a_post_fails_at_once_with_no_response()
    {
        await using var rig = await TrackerRig.StartAsync(withServer: false);
        // Port 0 lets the system pick a free port; stopping the listener then leaves a port number
        // at which nothing answers.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var errors = new List<NetworkError>();
        TarnEventNetworkManager.Instance.Post(null, "{}", _ => Assert.Fail("delivered"), errors.Add);
        TarnEventNetworkManager.Instance.Post($"http://127.0.0.1:{port}/v2/in-app-ad", "{}", _ => Assert.Fail("delivered"), errors.Add);
        rig.Settle();
        Assert.Equal([(ErrorState.Error, 0), (ErrorState.Error, 0)], errors.Select(e => (e.state, e.code)).Order());
        // Picks out the error of the null address by its prefix; for the closed port just state
        // and code are checked.
        Assert.Equal("Req State:Error, Code:0, msg:no tracking server to post to", errors.Single(e => e.message.StartsWith("no ", StringComparison.Ordinal)).ToString());
    }

    [Fact]
    public async Task Posts_in_the_same_millisecond_do_not_abort_each_other()
    {
        await using var rig = await TrackerRig.StartAsync();
        var uri = rig.Server!.BaseAddress + "v2/in-app-ad";
        var body = "{\"data\":\"" + SimpleEncryption.EncryptString("{\"events\":[]}") + "\"}";
        var results = new List<bool>();
        // ToList makes the lazy Select run here, so the three posts are issued together before any
        // frame runs.
        var tags = Enumerable.Range(0, 3).Select(_ => TarnEventNetworkManager.Instance.Post(uri, body, _ => results.Add(true), _ => results.Add(false))).ToList();
        rig.Settle();
        Assert.Equal(3, tags.Distinct().Count());
        Assert.Equal([true, true, true], results);
    }

    [Fact]
    public async Task The_cipher_is_aes_128_ecb_with_pkcs7_in_base64_and_a_key_of_another_shape_is_refused_without_showing_it()
    {
        await using var rig = await TrackerRig.StartAsync(withServer: false);
        // A fixed sample: 13 bytes of text are padded to one 16-byte block, which gives 24 base64
        // characters.
        Assert.Equal("M52I/MWMyDK+rn9ANOXWZw==", SimpleEncryption.EncryptString("{\"events\":[]}"));
        const string text = "{\"events\":[{\"event_name\":\"Grüße 料理\"}]}";
        var body = "{\"data\":\"" + SimpleEncryption.EncryptString(text) + "\"}";
        // Deciphers with the server's own routine, so both ends must agree on key, padding and
        // text encoding; the umlaut and Chinese characters exercise the last.
        Assert.Equal(text, TrackingRoutes.Decipher(body, "Qm4tRw7ZpL2vHs8K"u8.ToArray()));
        Assert.Equal(text, SimpleEncryption.DecryptString(SimpleEncryption.EncryptString(text)));

        // This key has 14 characters where 16 are needed. Refusing it also clears the valid key
        // set when the rig started, as the next check shows.
        Assert.False(SimpleEncryption.Configure("short-key-1234"));
        Assert.False(SimpleEncryption.IsConfigured);
        Assert.DoesNotContain(rig.Errors, l => l.Contains("short-key-1234", StringComparison.Ordinal));
        Assert.Contains(rig.Errors, l => l.StartsWith("TarnEventSystemLogger: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "http://127.0.0.1:5080", "http://127.0.0.1:5080")]
    [InlineData(false, "http://127.0.0.1:5080", null)]
    [InlineData(false, "https://track.example/", "https://track.example")]
    [InlineData(true, "", null)]
    [InlineData(true, "ftp://host/", null)]
    public async Task Plain_http_is_used_only_in_a_debug_build(bool debug, string address, string? host)
    {
        await using var rig = await TrackerRig.StartAsync(withServer: false);
        // The rig boots as a debug build, so the flag has to be replaced before the address is
        // configured. The cases also show that a trailing slash is cut and that an unusable
        // address gives a null host.
        Application.Configure(Application.Options with { IsDebugBuild = debug });
        TarnEventServerConfig.Configure(address, address);
        Assert.Equal(host, TarnEventApiOperation.host);
        Assert.Equal(host is null ? null : host + "/v2/in-app-liquidate", new TarnMonetizationEventOperation().Uri);
    }
}
