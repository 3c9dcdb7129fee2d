using Simmer.Engine;
using Simmer.Reward;

namespace Simmer.Reward
{
    /// <summary>A sample of the native message registry: two receivers registered at start.</summary>
    public sealed class MessageConnectTest : Behaviour
    {
        protected override void Start()
        {
            var client = MessageConnectOrvelClient.Instance;
            client.ConnectWithCClient();
            client.AddMessageReceiver("GetNumber", MessageBridge_GetNumber);
            client.AddMessageReceiver("GetStringTest", MessageBridge_GetStringTest);
        }

        private static string? MessageBridge_GetNumber(string message)
        {
            Log.Info("GetNumber" + message);
            return null;
        }

        private static string? MessageBridge_GetStringTest(string message)
        {
            Log.Info("GetStringTest:" + message);
            return "GetStringTest:" + message;
        }
    }
}

namespace VrelOrvelNetwork
{
    /// <summary>The sample operation: the server time for a fixed sample user.</summary>
    public sealed class ReportClickOperation : VrelAPIOperation
    {
        public const string SampleUserId = "PloverGame_5c3e9a71d2";

        public ReportClickOperation()
        {
            method = "GET";
            route = "/vuq/sync_time/" + SampleUserId;
        }
    }

    public sealed class ReportClickInput : VrelAPIInput;

    public sealed class ReportClickOutput : VrelAPIOutput
    {
        public long utc_time;
    }

    /// <summary>A sample of the typed requests: it configures the request layer and asks the server time once.</summary>
    public sealed class Demo : Behaviour
    {
        public const string ClientName = "iOS_PloverGame";

        /// <summary>The demo's development server (plain HTTP on port 8010); a setting of the demo.</summary>
        public static string DevelopmentDomain { get; set; } = "http://127.0.0.1:8010";

        /// <summary>The demo's production server; a setting of the demo.</summary>
        public static string ProductionDomain { get; set; } = "https://reward.simmer.example";

        protected override void Awake() => VrelAPIBaseHelper.ConfigAPIBaseInfo(new VrelAPIBaseInfo
        {
            vrel_client_name = ClientName,
            vrel_domain_development = DevelopmentDomain,
            vrel_domain_production = ProductionDomain,
        });

        protected override void Start() =>
            new VrelClientRequest<ReportClickOperation, ReportClickInput, ReportClickOutput>()
                .Request(o => Log.Info("returned utc time: " + o.utc_time), null);
    }
}
