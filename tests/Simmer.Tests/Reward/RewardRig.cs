using Simmer.DevServer;
using Simmer.Engine;
using Simmer.Reward;
using VrelOrvelNetwork;

namespace Simmer.Tests.Reward;

/// <summary>
/// A headless debug-build run of the reward client over a data folder of its own, optionally
/// against the loopback server, with the request layer pointed at it. <see cref="Restart"/> ends
/// the run and starts the next one over the same folder, as a new process would.
/// </summary>
internal sealed class RewardRig : IAsyncDisposable
{
    public const string Salt = "qzt";
    public const string ClientName = "desktop_simmer";
    public static readonly DateTime Start = new(2026, 4, 2, 10, 20, 30, 456, DateTimeKind.Utc);

    private readonly TempFolder _folder = new("simmer-reward-");
    private LogCapture _log = null!;

    private RewardRig() { }

    public DevServerHost? Server { get; private set; }
    public HeadlessPlayer Player { get; private set; } = null!;
    public string DataPath => _folder.Path;

    /// <summary>The domain the client uses ("" without a server).</summary>
    public string Domain => Server?.BaseAddress.ToString().TrimEnd('/') ?? "";

    public static async Task<RewardRig> StartAsync(bool withServer = true, bool debugBuild = true, string? remoteConfig = null)
    {
        var rig = new RewardRig();
        if (withServer)
        {
            rig.Server = await DevServerHost.StartAsync(new DevServerOptions
            {
                DatabasePath = rig._folder.PathOf("server/records.db"),
                CipherKey = "Qm4tRw7ZpL2vHs8K",
                SigningSalt = Salt,
                RemoteConfigJson = remoteConfig ?? ServerConfig(),
                Clock = () => new DateTimeOffset(Start.AddHours(1)),
            });
            rig.Server.Faults.TimeoutHold = TimeSpan.FromSeconds(5);
        }
        rig.Boot(Start, debugBuild);
        return rig;
    }

    /// <summary>A rig whose client has signed in once against the loopback server.</summary>
    public static async Task<RewardRig> SignedInAsync()
    {
        var rig = await StartAsync();
        Client.Login(null, e => Assert.Fail(e.ToString()));
        rig.Settle();
        Assert.NotNull(VrelUserInfoCache.Instance.CurrentUser.user_id);
        return rig;
    }

    /// <summary>The configuration the server sends by default: the built-in one with another feedback address.</summary>
    public static string ServerConfig() =>
        File.ReadAllText(Resources.FindFile(VrelConfigCache.DefaultConfigPath)!).Replace("support@simmer.example", ServerFeedback, StringComparison.Ordinal);

    public const string ServerFeedback = "server@simmer.example";

    private void Boot(DateTime clock, bool debugBuild)
    {
        Player = new HeadlessPlayer(clock: new ManualClock(clock));
        Application.Configure(new ApplicationOptions { IsHeadless = true, IsDebugBuild = debugBuild, DataPath = _folder.Path });
        _log = new LogCapture(LogLevel.Info);
        Client.SetDomains(Domain, Domain);
        Client.SetClientName(ClientName);
        NetworkExtensions.ConfigSigningSalt(Salt);
        VrelDeviceCommonInfoFetcher.commonInfo = new DeviceCommonInfoOrvelEditor();
    }

    public IReadOnlyList<string> Lines => _log.Lines;
    public IReadOnlyList<string> Errors => _log.Errors;

    /// <summary>Waits for transfers in progress and runs frames until every answer is handled (virtual time barely moves).</summary>
    public void Settle() => Player.SettleTransfers();

    /// <summary>Runs game time in frames, letting every transfer answer as it goes.</summary>
    public void RunFor(double seconds) => Player.RunTransfersFor(seconds);

    public void Restart(bool debugBuild = true)
    {
        _log.Dispose();
        PreferenceStore.Save();
        var clock = Player.Clock.UtcNow;
        Player.Dispose();
        Boot(clock, debugBuild);
    }

    public async ValueTask DisposeAsync()
    {
        _log.Dispose();
        Player.Dispose();
        if (Server is not null) await Server.DisposeAsync();
        _folder.Dispose();
    }
}
