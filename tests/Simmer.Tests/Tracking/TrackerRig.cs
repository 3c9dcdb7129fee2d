using System.Text.Json;
using Simmer.DevServer;
using Simmer.Engine;
using Simmer.Sdk.Attribution;
using TarnEventSystem;

namespace Simmer.Tests.Tracking;

/// <summary>Device facts that do not depend on the machine, so uploads can be compared byte for byte.</summary>
internal sealed class FixedDeviceInfo : ITarnEventDeviceCommonInfo
{
    public string AdvertisingId = "ad-0001";
    public bool FetchStarts = true;
    private string _fetched = "";
    public int Fetches;

    public void StartFetch(TarnEventDeviceFetchResult? result)
    {
        Fetches++;
        if (!FetchStarts)
        {
            result?.Invoke(false);
            return;
        }
        MainThread.Enqueue(() =>
        {
            _fetched = AdvertisingId;
            result?.Invoke(true);
        });
    }

    public string CountryCode() => "DE";
    public int TimeZone() => 60;
    public string DeviceId() => "dev-0001";
    public string AdvertiseId() => _fetched;
    public string OriginalDeviceId() => DeviceId();
    public string OriginalAdvertiseId() => _fetched;
    public string LocalizedModel() => "";
    public string DeviceModel() => "Test Box";
    public string OSTypeVersion() => "Linux 6.1";
    public bool IsDeviceOutOfControl() => false;
    public string Platform() => "Linux";
    public string NewtworkConfig() => "";
    public string Carrier() => "";
    public string DeviceSavedUserName() => "";
    public string LocalLanguageCode() => "EN";
    public void DeleteUserFromDevice() { }
    public string IsVPN() => "";
    public string MCCMNC() => "";
}

/// <summary>
/// A headless run of the tracker over a data folder of its own, optionally against the loopback
/// server. <see cref="Restart"/> pauses (the desktop pauses before it quits), resets the engine
/// and starts again over the same folder, as a new process would.
/// </summary>
internal sealed class TrackerRig : IAsyncDisposable
{
    public const string CipherKey = "Qm4tRw7ZpL2vHs8K";
    public static readonly DateTime Start = new(2026, 3, 5, 7, 8, 9, 123, DateTimeKind.Utc);

    private readonly TempFolder _folder = new("simmer-tracking-");
    private readonly LogCapture _log = new(LogLevel.Error);

    private TrackerRig() => AttributionSdk.DefaultDelaySeconds = 2f;

    public DevServerHost? Server { get; private set; }
    public HeadlessPlayer Player { get; private set; } = null!;
    public FixedDeviceInfo Device { get; private set; } = null!;
    public string DataPath => _folder.Path;
    public TarnEventTracker Tracker => TarnEventTracker.Instance;

    public static async Task<TrackerRig> StartAsync(bool withServer = true)
    {
        var rig = new TrackerRig();
        if (withServer)
            rig.Server = await DevServerHost.StartAsync(new DevServerOptions { DatabasePath = rig._folder.PathOf("server/records.db"), CipherKey = CipherKey });
        rig.Boot(Start);
        return rig;
    }

    private void Boot(DateTime clock)
    {
        Player = new HeadlessPlayer(clock: new ManualClock(clock));
        Application.Configure(new ApplicationOptions { IsHeadless = true, IsDebugBuild = true, DataPath = _folder.Path });
        Device = new FixedDeviceInfo();
        TarnEventDeviceCommonInfoFetcher.commonInfo = Device;
        SimpleEncryption.Configure(CipherKey);
        var url = Server?.BaseAddress.ToString() ?? "";
        TarnEventServerConfig.Configure(url, url);
    }

    /// <summary>Initialises the tracker as the launcher does and lets the advertising id arrive.</summary>
    public void Init()
    {
        Tracker.InitTarnEvent("desktop_simmer", "group_2");
        Settle();
    }

    /// <summary>Waits for transfers in progress and runs frames until every answer is handled (virtual time barely moves).</summary>
    public void Settle() => Player.SettleTransfers();

    /// <summary>Runs game time in frames, letting every transfer answer as it goes.</summary>
    public void RunFor(double seconds) => Player.RunTransfersFor(seconds);

    /// <summary>Pauses (saving and sending), lets the sends answer, then starts a fresh engine over the same folder.</summary>
    public void Restart(TimeSpan away = default, bool pause = true)
    {
        if (pause)
        {
            Player.Pause();
            Settle();
        }
        var clock = Player.Clock.UtcNow + away;
        Player.Dispose();
        Boot(clock);
    }

    /// <summary>The deciphered batches the server stored for a stream ("monetization", "behavior", "ad").</summary>
    public List<string> Batches(string stream) => Server!.Store.TrackingBatches(stream).Select(b => b.Json).ToList();

    public List<JsonElement> Records(string stream) =>
        Server!.Store.TrackingRecords(stream).Select(r => JsonDocument.Parse(r.Json).RootElement.Clone()).ToList();

    public string SavedBatch<T>() where T : TarnEventModel => PreferenceStore.GetString(typeof(T).FullName + "_Local_Saved_Events_Key_V2", "");

    public IReadOnlyList<string> Errors => _log.Lines;

    public async ValueTask DisposeAsync()
    {
        Player.Dispose();
        _log.Dispose();
        if (Server is not null) await Server.DisposeAsync();
        _folder.Dispose();
    }
}
