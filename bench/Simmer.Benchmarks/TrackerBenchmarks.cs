using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Simmer.DevServer;
using Simmer.Engine;
using TarnEventSystem;

namespace Simmer.Benchmarks;

/// <summary>
/// The tracker on the game's thread: logging one event (one record made, batched and stamped), and
/// the frame that hands 10,000 queued records to an upload against the loopback server. While those
/// records are written, enciphered and posted off the frame, every frame is timed; the slowest is
/// printed at the end.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TrackerBenchmarks
{
    private const string Key = "Qm4tRw7ZpL2vHs8K";
    private string _folder = "";
    private DevServerHost? _server;
    private HeadlessPlayer? _player;
    private TarnEventTracker _tracker = null!;
    private readonly TarnBehaviorEventModel _template = new() { event_name = "upgrade", upgrade_object = "station_3", upgrade_level = 12, user_cash = "1.25M" };
    private static double s_slowestFrameMs;
    private static int s_delivered;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _folder = Directory.CreateTempSubdirectory("simmer-bench-tracker-").FullName;
        _server = DevServerHost.StartAsync(new DevServerOptions { DatabasePath = Path.Combine(_folder, "server.db"), CipherKey = Key }).GetAwaiter().GetResult();
        Boot();
    }

    private void Boot()
    {
        _player?.Dispose();
        _player = new HeadlessPlayer(clock: new ManualClock());
        // A debug build: the local server speaks plain HTTP.
        Application.Configure(new ApplicationOptions { IsHeadless = true, IsDebugBuild = true, DataPath = Path.Combine(_folder, "data") });
        SimpleEncryption.Configure(Key);
        var url = _server!.BaseAddress.ToString();
        TarnEventServerConfig.Configure(url, url);
        _tracker = TarnEventTracker.Instance;
        _tracker.InitTarnEvent("desktop_simmer", "group_1");
        Settle();
        if (!TarnEventsSendingFailRetryController.CanSendEvents) throw new InvalidOperationException("The launch records did not reach the local server.");
        Application.InternetReachability = NetworkReachability.NotReachable;
    }

    private void Settle()
    {
        for (var i = 0; i < 100 && BackgroundWork.WaitForIdle(TimeSpan.FromSeconds(30)); i++)
        {
            _player!.RunFrame();
            if (BackgroundWork.Outstanding == 0) return;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _player?.Dispose();
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
        if (s_delivered > 0)
            Console.WriteLine($"// Slowest frame while 10,000 queued records were sent: {s_slowestFrameMs:F2} ms over {s_delivered} uploads");
    }

    // Logging: a fresh tracker per iteration, so the batch does not grow without bound.
    [IterationSetup(Target = nameof(TrackBehaviorEvent))]
    public void FreshTracker() => Boot();

    [Benchmark]
    [InvocationCount(100_000)]
    public void TrackBehaviorEvent()
    {
        var r = new TarnBehaviorEventModel
        {
            event_name = _template.event_name,
            upgrade_object = _template.upgrade_object,
            upgrade_level = _template.upgrade_level,
            user_cash = _template.user_cash,
        };
        _tracker.TrackBehaviorEvent(r, null);
    }

    [IterationSetup(Target = nameof(FrameHandingOffTenThousandRecords))]
    public void QueueTenThousand()
    {
        Boot();
        for (var i = 0; i < 10_000; i++) _tracker.TrackBehaviorEvent(new TarnBehaviorEventModel { event_name = "upgrade", upgrade_object = "station_" + i, upgrade_level = i }, null);
        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    [Benchmark]
    [InvocationCount(1)]
    public void FrameHandingOffTenThousandRecords()
    {
        _tracker.BehaviorHandler.SubmitRecords();
        _player!.RunFrame();
    }

    // The upload runs on: every frame until it is answered is timed.
    [IterationCleanup(Target = nameof(FrameHandingOffTenThousandRecords))]
    public void WatchFramesUntilDelivered()
    {
        var watch = new Stopwatch();
        for (var i = 0; i < 100_000 && (BackgroundWork.Outstanding > 0 || _tracker.BehaviorHandler.mSenderController.InFlightCount > 0); i++)
        {
            watch.Restart();
            _player!.RunFrame();
            s_slowestFrameMs = Math.Max(s_slowestFrameMs, watch.Elapsed.TotalMilliseconds);
            Thread.Sleep(1);
        }
        if (_tracker.BehaviorHandler.mSenderController.PendingEvents.Count > 0) throw new InvalidOperationException("The 10,000 records were not delivered.");
        s_delivered++;
    }
}
