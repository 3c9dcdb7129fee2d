/*
 * Sends real requests through the client pipeline to a local development server and checks what is
 * sent, what comes back and how failures are reported. The probe types define small operations
 * with their inputs and outputs, and Cost issues the usual POST and gathers both kinds of callback
 * in one list. Requests finish only while the rig settles, so answers are read after Settle.
 * Server faults, request timeout and signing salt are changed for single tests, and the last class
 * repeats the one-answer rule with generated replies.
 */
using System.Security.Cryptography;
using System.Text;
using Simmer.DevServer;
using Simmer.Engine;
using VrelOrvelNetwork;

namespace Simmer.Tests.Reward;

// Operations of the pipeline's own tests: one POST and one GET route the server answers.
public sealed class ProbeCostOperation : VrelAPIOperation
{
    public ProbeCostOperation() { route = "/coins/cost/" + ProbeUser.Id; method = "POST"; }
}

public sealed class ProbeTimeOperation : VrelAPIOperation
{
    public ProbeTimeOperation() { route = "/vuq/sync_time/" + ProbeUser.Id; method = "GET"; }
}

/// <summary>
/// Names its method in lower case on the route that answers GET, which shows that the method
/// comparison is case-sensitive.
/// </summary>
public sealed class ProbeLowerCasePostOperation : VrelAPIOperation
{
    public ProbeLowerCasePostOperation() { route = "/vuq/sync_time/" + ProbeUser.Id; method = "post"; }
}

/// <summary>
/// The fields are written to the body in this order after the common client fields, and the
/// signature test compares the exact text, so reordering them breaks it.
/// </summary>
public sealed class ProbeCostInput : VrelAPIInput
{
    public long cost_coins;
    public string? reason;
}

public sealed class ProbeEmptyInput : VrelAPIInput;

public sealed class ProbeCostOutput : VrelAPIOutput
{
    public ProbeUserRecord? user;
    public int error_code;
    public string? error_msg;
}

/// <summary>
/// Takes only two of the fields the server keeps for a user.
/// </summary>
public sealed class ProbeUserRecord
{
    public string? user_id;
    public int coins;
}

public sealed class ProbeTimeOutput : VrelAPIOutput
{
    public long utc_time;
}

internal static class ProbeUser
{
    public const string Id = "u-probe";

    /// <summary>
    /// Coins must be stored before a cost request is made, as the tests calculate the expected
    /// balance from this amount.
    /// </summary>
    public static void Seed(DevServerHost server, int coins) =>
        server.Store.SaveUser(new RewardUser { user_id = Id, coins = coins, ut = "g" }, "dev-probe");
}

public class RequestPipelineTests
{
    /// <summary>
    /// Lower-case hex of the UTF-8 bytes, used to recompute the expected signature independently of
    /// the pipeline.
    /// </summary>
    private static string Md5(string s) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(s)));

    /// <summary>
    /// Success and failure go to the same list, so a single entry proves that exactly one of them
    /// ran. The list is normally still empty on return and fills during Settle.
    /// </summary>
    private static (List<object> Answers, string Tag) Cost(long coins)
    {
        var answers = new List<object>();
        var request = new VrelClientRequest<ProbeCostOperation, ProbeCostInput, ProbeCostOutput>();
        request.API!.input.cost_coins = coins;
        request.API.input.reason = "upgrade";
        var tag = request.Request(o => answers.Add(o), e => answers.Add(e));
        return (answers, tag);
    }

    [Fact]
    public async Task A_post_carries_the_client_fields_and_its_signature_and_a_get_only_headers()
    {
        await using var rig = await RewardRig.StartAsync();
        ProbeUser.Seed(rig.Server!, 50);

        var (answers, tag) = Cost(30);
        var time = new List<object>();
        var getTag = new VrelClientRequest<ProbeTimeOperation, ProbeEmptyInput, ProbeTimeOutput>().Request(o => time.Add(o), e => time.Add(e));
        rig.Settle();

        // Tags are a running request number as text, shared by operations of different types.
        Assert.Equal(("1", "2"), (tag, getTag));
        var output = Assert.IsType<ProbeCostOutput>(Assert.Single(answers));
        // 50 seeded coins less a cost of 30 leaves 20.
        Assert.Equal((20, 0), (output.user!.coins, output.error_code));
        // The server clock reads 11:20:30, while the client timestamp in the body below is
        // 10:20:30.456 on the same day, so a client time returned by mistake would be noticed.
        Assert.Equal(new DateTime(2026, 4, 2, 11, 20, 30, DateTimeKind.Utc), DateTime.UnixEpoch.AddSeconds(Assert.IsType<ProbeTimeOutput>(Assert.Single(time)).utc_time));

        var sent = rig.Server!.Store.RewardRequests();
        var post = sent.Single(r => r.Method == "POST");
        const string body = "{\"client_name\":\"desktop_simmer\",\"client_version\":\"1.0.0\",\"timestamp\":1775125230456,\"cost_coins\":30,\"reason\":\"upgrade\"}";
        Assert.Equal(("/coins/cost/u-probe", body), (post.Path, post.Body));
        // The key is the MD5 of the body followed by the MD5 of the salt, so it depends on every
        // character of the JSON, including field order.
        Assert.Equal("?accesskey=" + Md5(body + Md5(RewardRig.Salt)), post.Query);
        Assert.Equal(("application/json", "desktop_simmer", "1.0.0"), (post.ContentType, post.ClientName, post.ClientVersion));
        var get = sent.Single(r => r.Method == "GET");
        Assert.Equal(("/vuq/sync_time/u-probe", "", ""), (get.Path, get.Query, get.Body));
        Assert.Equal(("desktop_simmer", "1.0.0"), (get.ClientName, get.ClientVersion));
        Assert.Equal(0, NetworkManager.Instance.RequestCount);
    }

    [Fact]
    public async Task The_server_refuses_a_body_changed_after_signing_and_a_method_in_lower_case_goes_as_get()
    {
        await using var rig = await RewardRig.StartAsync();
        ProbeUser.Seed(rig.Server!, 50);
        // The mismatch comes from another salt, not from an edited body. The right salt is
        // restored before anything is settled, so the 403 also shows that signing happens inside
        // the Request call.
        NetworkExtensions.ConfigSigningSalt("abc");
        var (answers, _) = Cost(1);
        NetworkExtensions.ConfigSigningSalt(RewardRig.Salt);
        var lower = new List<object>();
        new VrelClientRequest<ProbeLowerCasePostOperation, ProbeEmptyInput, ProbeTimeOutput>().Request(o => lower.Add(o), e => lower.Add(e));
        rig.Settle();

        var refused = Assert.IsType<NetworkError>(Assert.Single(answers));
        Assert.Equal((ErrorState.Error, 403), (refused.state, refused.code));
        Assert.IsType<ProbeTimeOutput>(Assert.Single(lower));
        Assert.Equal("GET", rig.Server!.Store.RewardRequests().Single(r => r.Path.StartsWith("/vuq", StringComparison.Ordinal)).Method);
        // The balance is untouched, so the refusal came before any coins were taken.
        Assert.Equal(50, rig.Server.Store.FindUser(ProbeUser.Id)!.coins);
    }

    // Every fault the server plays ends the request in exactly one callback.
    public static TheoryData<FaultKind, int, ErrorState?, int, string> Faults => new()
    {
        { FaultKind.None, 200, null, 0, "" },
        { FaultKind.Slow, 200, null, 0, "" },
        { FaultKind.Status, 500, ErrorState.Error, 500, "Internal Server Error:injected fault" },
        { FaultKind.Status, 404, ErrorState.Error, 404, "Not Found:injected fault" },
        { FaultKind.NotJson, 200, ErrorState.Error, 200, "decode error: *" },
        { FaultKind.EmptyBody, 200, ErrorState.Error, 200, "decode error: the reply body is empty" },
        { FaultKind.Status, 304, ErrorState.Error, 304, "decode error: the reply body is empty" },
        { FaultKind.Drop, 0, ErrorState.Error, 0, "Request Finished with Error! *" },
        { FaultKind.Timeout, 0, ErrorState.TimedOut, 0, "Processing the request Timed Out!" },
    };

    /// <summary>
    /// A null state means success is expected, and a message ending in an asterisk is compared only
    /// up to it, because the rest varies. Code 0 marks cases where no HTTP status arrived.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Each_request_ends_in_one_callback_under_every_fault(FaultKind fault, int status, ErrorState? state, int code, string message)
    {
        await using var rig = await RewardRig.StartAsync();
        ProbeUser.Seed(rig.Server!, 50);
        // Creates the manager first, so that nothing it sets up on creation can follow and undo
        // the short timeout below.
        _ = NetworkManager.Instance;
        HttpSettings.RequestTimeout = TimeSpan.FromMilliseconds(500);
        // The slow reply takes 100 ms against a limit of 500 ms, so it must still succeed, while
        // the timeout fault exceeds the limit.
        rig.Server!.Faults.SlowDelay = TimeSpan.FromMilliseconds(100);
        try
        {
            rig.Server.Faults.Queue(fault, 1, status);
            var (answers, _) = Cost(5);
            rig.Settle();

            var answer = Assert.Single(answers);
            if (state is null)
            {
                Assert.Equal(45, Assert.IsType<ProbeCostOutput>(answer).user!.coins);
            }
            else
            {
                var e = Assert.IsType<NetworkError>(answer);
                Assert.Equal((state.Value, code), (e.state, e.code));
                if (message.EndsWith('*')) Assert.StartsWith(message[..^1], e.message, StringComparison.Ordinal);
                else Assert.Equal(message, e.message);
            }
            Assert.Equal(0, NetworkManager.Instance.RequestCount);
        }
        finally
        {
            // The timeout is static and would otherwise stay at 500 ms for the tests that follow.
            HttpSettings.RequestTimeout = NetworkConst.RequestTimeout;
        }
    }

    [Fact]
    public async Task Without_a_client_name_nothing_is_sent_and_the_tag_counter_stays()
    {
        await using var rig = await RewardRig.StartAsync();
        VrelAPIBaseHelper.vrel_client_name = null;
        var request = new VrelClientRequest<ProbeCostOperation, ProbeCostInput, ProbeCostOutput>();
        var called = 0;

        // A configuration mistake is thrown to the caller at once and reaches neither callback.
        var e = Assert.Throws<InvalidOperationException>(() => request.Request(_ => called++, _ => called++));
        Assert.Equal("VrelNewwork: Client Name must be configured", e.Message);
        // The client name is still missing, yet the message is about the API, so that check comes
        // first.
        request.API = null;
        Assert.Equal("VrelNewwork: VrelAPI is a must before sending request", Assert.Throws<InvalidOperationException>(() => request.Request(null, null)).Message);
        rig.Settle();
        Assert.Equal((0, 0L), (called, NetworkManager.Instance.LastRequestId));
        Assert.Empty(rig.Server!.Store.RewardRequests());
    }

    public static TheoryData<bool, string> Unusable => new()
    {
        { true, "" },                      // no server configured
        { false, "http://127.0.0.1:9" },    // plain HTTP in a release build
        { true, "not an address" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public async Task Without_a_usable_domain_a_request_fails_once_later_and_nothing_is_sent(bool debugBuild, string domain)
    {
        await using var rig = await RewardRig.StartAsync(withServer: false, debugBuild: debugBuild);
        // Both domains get the same value, so the case does not depend on which one the build type
        // selects.
        VrelAPIBaseHelper.ConfigAPIBaseInfo(new VrelAPIBaseInfo { vrel_domain_development = domain, vrel_domain_production = domain, vrel_client_name = "c" });
        var (answers, _) = Cost(1);
        // The failure is not delivered inside the Request call; a caller can finish its own set-up
        // before the callback runs.
        Assert.Empty(answers);
        rig.Settle();

        var e = Assert.IsType<NetworkError>(Assert.Single(answers));
        Assert.Equal((ErrorState.Error, 0), (e.state, e.code));
    }

    [Fact]
    public async Task A_callback_that_throws_is_logged_and_the_next_requests_are_answered()
    {
        await using var rig = await RewardRig.StartAsync();
        ProbeUser.Seed(rig.Server!, 50);
        var failures = 0;
        var request = new VrelClientRequest<ProbeCostOperation, ProbeCostInput, ProbeCostOutput>();
        request.Request(_ => throw new InvalidOperationException("caller broke"), _ => failures++);
        rig.Settle();
        var (answers, _) = Cost(1);
        rig.Settle();

        // An exception in the success callback must not be taken for a failed request, which would
        // give the caller a second answer.
        Assert.Equal(0, failures);
        Assert.Single(answers);
        Assert.Contains(rig.Errors, l => l.Contains("caller broke", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_release_build_logs_no_body_and_never_sends_over_plain_http(bool debugBuild)
    {
        await using var rig = await RewardRig.StartAsync(debugBuild: debugBuild);
        ProbeUser.Seed(rig.Server!, 50);
        var (answers, _) = Cost(1);
        rig.Settle();

        // The server speaks plain HTTP, so a release build gets something other than an output,
        // and the server records no request at all.
        Assert.Equal(debugBuild, Assert.Single(answers) is ProbeCostOutput);
        Assert.Equal(debugBuild ? 1 : 0, rig.Server!.Store.RewardRequests().Count);
        Assert.Equal(debugBuild, rig.Lines.Any(l => l.Contains("\"cost_coins\":1", StringComparison.Ordinal)));
        Assert.Equal(debugBuild, rig.Lines.Any(l => l.StartsWith("Request Succeed: {", StringComparison.Ordinal)));
    }
}

public class ReplyFuzzTests
{
    // Generated replies, each to its own request over the loopback server: every request is answered
    // exactly once. CI runs 2,000; SIMMER_FUZZ_COUNT=10000 runs the full set (about 4 s).
    [Fact]
    public async Task Generated_replies_never_crash_hang_or_answer_a_request_twice()
    {
        var count = Fuzz.Count(2_000);
        await using var rig = await RewardRig.StartAsync();
        var fuzz = new Fuzz(29);
        const string valid = "{\"user\":{\"user_id\":\"u1\",\"coins\":3},\"error_code\":0,\"error_msg\":\"\"}";
        // Queues exactly one reply for each request before any is sent. Half of the status choices
        // are 200, and about a third of the bodies are generated from nothing instead of damaged
        // from the valid text.
        for (var i = 0; i < count; i++)
            rig.Server!.Faults.QueueReply(fuzz.Pick(200, 200, 200, 201, 304, 500), fuzz.Next(3) == 0 ? fuzz.Value() : fuzz.Mangle(valid));

        var answers = new int[count];
        var decoded = 0;
        var started = DateTime.UtcNow;
        for (var i = 0; i < count; i++)
        {
            // The loop variable is shared by all the lambdas and would equal count when they run,
            // outside the array; the copy gives each request its own index.
            var n = i;
            var request = new VrelClientRequest<ProbeCostOperation, ProbeCostInput, ProbeCostOutput>();
            // Both callbacks raise the same counter, so two successes, two failures or one of each
            // all show as 2.
            request.Request(_ => { answers[n]++; decoded++; }, _ => answers[n]++);
        }
        // All requests are already open at this point, so the replies are handled with many in
        // flight.
        rig.Settle();

        Assert.All(answers, a => Assert.Equal(1, a));
        Assert.Equal(0, NetworkManager.Instance.RequestCount);
        Assert.Empty(rig.Errors);
        Console.WriteLine($"reply fuzz: {count} replies, {decoded} decoded, {count - decoded} failed cleanly, {(DateTime.UtcNow - started).TotalSeconds:0.0} s");
    }
}
