/*
 * Runs the two sample components in one scene against the loopback server and checks the callback
 * answers, the one request sent and the logged server time. Demo.DevelopmentDomain is static, so
 * it is pointed at the rig before the components are added and restored in the finally block.
 */
using Simmer.DevServer;
using Simmer.Engine;
using Simmer.Reward;
using VrelOrvelNetwork;

namespace Simmer.Tests.Reward;

public class DemoClientsTests
{
    [Fact]
    public async Task The_message_sample_answers_its_two_names_and_the_request_sample_logs_the_server_time_once()
    {
        await using var rig = await RewardRig.StartAsync();
        var development = Demo.DevelopmentDomain;
        Demo.DevelopmentDomain = rig.Domain;
        try
        {
            var demo = new SceneObject("Demo");
            demo.AddComponent<MessageConnectTest>();
            demo.AddComponent<Demo>();
            rig.Settle();

            Assert.Equal("GetStringTest:abc", MessageConnectOrvelClient.CallbackFromCClient("GetStringTest", "abc"));
            Assert.Null(MessageConnectOrvelClient.CallbackFromCClient("GetNumber", "7"));
            Assert.Contains("GetNumber7", rig.Lines);
            var sent = Assert.Single(rig.Server!.Store.RewardRequests());
            Assert.Equal(("GET", "/vuq/sync_time/" + ReportClickOperation.SampleUserId, "iOS_PloverGame"), (sent.Method, sent.Path, sent.ClientName));
            // The expected time lies one hour past RewardRig.Start, so a client that logged the
            // start time itself would fail here.
            var utc = new DateTimeOffset(RewardRig.Start.AddHours(1)).ToUnixTimeSeconds();
            Assert.Single(rig.Lines, "returned utc time: " + utc);

            rig.Server.Faults.Queue(FaultKind.Status);
            new SceneObject("Second demo").AddComponent<Demo>();
            rig.Settle();
            // The second request meets the queued fault, so the count of time lines stays at one,
            // and no error is logged.
            Assert.Single(rig.Lines, l => l.StartsWith("returned utc time", StringComparison.Ordinal));
            Assert.Empty(rig.Errors);
        }
        finally
        {
            Demo.DevelopmentDomain = development;
        }
    }
}
