/*
 * Runs the tracker against restarts, server faults and killed processes, and compares what was
 * logged with what the development server stored. The first test gives each event an id of its
 * own, drives the tracker through a TrackerRig and looks the ids up in three record streams
 * afterwards. The second lets a child process write to the rig's data folder, kills it repeatedly,
 * and then has the rig deliver what was left there. Duplicates are tolerated in both; a missing id
 * is a failure.
 */
using System.Diagnostics;
using System.Globalization;
using Simmer.DevServer;
using Simmer.Engine;
using TarnEventSystem;
using Xunit.Abstractions;

namespace Simmer.Tests.Tracking;

/// <summary>Restarts, kills and a faulty server: nothing logged is lost.</summary>
public class ReliabilityTests(ITestOutputHelper output)
{
    private const int Restarts = 50;

    [Fact]
    public async Task Fifty_restarts_against_a_server_that_fails_30_and_times_out_10_percent_lose_no_event()
    {
        await using var rig = await TrackerRig.StartAsync();
        _ = TarnEventNetworkManager.Instance;
        // A short limit keeps the injected time-outs cheap in real time. The setting is static, so
        // the finally block puts the normal value back even when the run fails.
        HttpSettings.RequestTimeout = TimeSpan.FromMilliseconds(150);
        var random = new Random(25);
        var logged = new List<string>();
        try
        {
            rig.Server!.Faults.SetRatios(status: 0.3, timeout: 0.1, seed: 7);
            for (var run = 0; run < Restarts; run++)
            {
                rig.Init();
                // The try_play events belong to the ad stream, which drops entries until it is
                // switched on; without this a third of the ids would be missing.
                rig.Tracker.SetAdInternalEventEnable(true);
                for (var step = 0; step < 12; step++)
                {
                    var id = $"r{run}-{step}";
                    logged.Add(id);
                    // Twelve steps give four events of each kind per run, 600 events over the 50
                    // runs. Each kind carries the id in a different field, and the lookup below
                    // must read the same ones.
                    switch (step % 3)
                    {
                        case 0: rig.Tracker.TrackBehaviorEvent(new TarnBehaviorEventModel { event_name = "upgrade", upgrade_object = id }, null); break;
                        case 1: rig.Tracker.TrackAdEvent(TarnMonetizationEventEnum.video_imp, TarnEventAdPlatformEnum.admob, "global", id, "boost", true); break;
                        default: rig.Tracker.TrackTryPlay(TarnAdFormatNameEnum.video, id, "ok"); break;
                    }
                    rig.RunFor(random.Next(1, 20));
                }
                rig.Restart(TimeSpan.FromMinutes(random.Next(1, 30)));
            }
            // With the faults gone, one more run delivers what is still waiting.
            rig.Server.Faults.Clear();
            rig.Init();
            rig.RunFor(400); // past the longest back-off, then a pass
            rig.Restart();
        }
        finally
        {
            HttpSettings.RequestTimeout = TarnEventNetworkConst.RequestTimeout;
        }

        var received = rig.Records("behavior").Select(r => r.GetProperty("upgrade_object").GetString())
            .Concat(rig.Records("monetization").Where(r => r.GetProperty("event_name").GetString() == "video_imp").Select(r => r.GetProperty("placement_id").GetString()))
            .Concat(rig.Records("ad").Where(r => r.GetProperty("event_name").GetString() == "try_play").Select(r => r.GetProperty("place").GetString()))
            .ToList();
        // Except compares as sets, so an event that arrived twice cannot make up for one that
        // never came.
        var lost = logged.Except(received!).ToList();
        var duplicates = received.Count - received.Distinct().Count();
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} restarts, {1} events logged, {2} lost, {3} duplicates; server faults: {4} error statuses, {5} time-outs, {6} batches stored",
            Restarts, logged.Count, lost.Count, duplicates, rig.Server!.Faults.Served(FaultKind.Status), rig.Server.Faults.Served(FaultKind.Timeout),
            rig.Server.Store.TrackingBatches().Count));
        Assert.Empty(lost);
        // The loop starts 50 runs and the closing Init one more, so 51 distinct launch records are
        // expected.
        Assert.Equal(Restarts + 1, rig.Records("monetization").Count(r => r.GetProperty("event_name").GetString() == "launch") - DuplicateLaunches(rig));
        Assert.All(Directory.GetFiles(rig.DataPath), f => Assert.DoesNotContain(".corrupt-", f, StringComparison.Ordinal));
    }

    // Launch records are told apart by their session, so duplicates of them (timed-out replies) do not count as runs.
    private static int DuplicateLaunches(TrackerRig rig)
    {
        var launches = rig.Server!.Store.TrackingRecords("monetization").Where(r => r.EventName == "launch").Select(r => r.Json).ToList();
        // Three records of which two have the same text give 3 - 2 = 1 duplicate.
        return launches.Count - launches.Distinct().Count();
    }

    [Fact]
    public async Task Killing_the_process_in_the_middle_of_saving_loses_no_event_already_saved()
    {
        await using var rig = await TrackerRig.StartAsync();
        var random = new Random(2512);
        var child = Path.Combine(AppContext.BaseDirectory, "Simmer.Tracking.KillChild.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var lastSaved = 0;
        for (var kill = 0; kill < 5; kill++)
        {
            using var p = Process.Start(new ProcessStartInfo(dotnet)
            {
                ArgumentList = { "exec", child, rig.DataPath },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            var saves = random.Next(3, 12);
            for (var i = 0; i < saves; i++)
            {
                // The child reports a number after each save. The time limit turns a hung child
                // into a failure, and a null line means that it ended early.
                var line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                Assert.NotNull(line);
                // The line "saved 17" gives 17. Later children must carry the numbering on,
                // because the check at the end expects all of k1 up to the last number read.
                lastSaved = int.Parse(line!["saved ".Length..], CultureInfo.InvariantCulture);
            }
            p.Kill(entireProcessTree: true); // most likely while it writes the next save
            await p.WaitForExitAsync();
        }

        rig.Restart(pause: false);
        rig.Init();
        rig.RunFor(61);
        var received = rig.Records("behavior").Select(r => r.GetProperty("upgrade_object").GetString()).ToHashSet();
        var missing = Enumerable.Range(1, lastSaved).Select(n => "k" + n.ToString(CultureInfo.InvariantCulture)).Where(k => !received.Contains(k)).ToList();
        output.WriteLine($"5 kills, {lastSaved} events saved before the last kill, {missing.Count} missing, {received.Count} received");
        Assert.Empty(missing);
    }
}
