/*
 * Tests the simulator core behind the ad networks: loading with latency, fill and expiry,
 * full-screen shows over a paused application, callback threads, self-filling networks and the
 * settings file. Most cases load a unit, optionally script the outcome, show it with callbacks
 * that write to a list, and advance the player in real seconds before comparing. Script entries
 * must be set before the load or show they steer; without one, the network's profile decides.
 * While an ad is up, the core refuses other shows and the player stays covered.
 */
using Simmer.Engine;
using Simmer.Sdk.Ads;
using Simmer.Tests.Ads;
using Simmer.Tests.Shared;

namespace Simmer.Tests.Sdk;

public class SimulatedAdNetworksTests
{
    /// <summary>
    /// Loads under this name follow the default profile, which is how the seed test changes their
    /// fill rate through Default.
    /// </summary>
    private const string Net = "net";

    /// <summary>
    /// Witness for the pause: its update count must stand still under an ad, and its list shows one
    /// pause and one resume.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        public int Updates;
        protected override void Update() => Updates++;
        protected override void OnApplicationPause(bool paused) => Calls.Add(paused ? "pause" : "resume");
    }

    /// <summary>
    /// Turns each callback into a word, with the completion flag or error text appended, so order
    /// and outcome can be compared as one string.
    /// </summary>
    private static FullScreenCallbacks Recording(List<string> events) => new()
    {
        Opened = () => events.Add("opened"),
        Impression = () => events.Add("impression"),
        Rewarded = () => events.Add("rewarded"),
        Clicked = () => events.Add("clicked"),
        Closed = completed => events.Add($"closed {completed}"),
        ShowFailed = error => events.Add($"failed {error}"),
    };

    /// <summary>
    /// Relies on the profile filling after one second; 1.05 steps just past that. The readiness
    /// check makes a failed load surface here and not in a later show.
    /// </summary>
    private static void LoadNow(AdsFixture f, string unit = "u1", SimAdFormat format = SimAdFormat.Rewarded)
    {
        f.Core.Load(Net, format, unit, null);
        f.Player.RunForReal(1.05);
        Assert.True(f.Core.IsReady(Net, format, unit));
    }

    /// <summary>
    /// A null script leaves the answer to the profile. A successful load has no error text, hence
    /// the trailing space in "True ", and a load that never answers leaves the joined text empty.
    /// </summary>
    public static TheoryData<string, ScriptedResult?, string, bool> Loads => new()
    {
        { "scripted fill", ScriptedResult.Ok, "True ", true },
        { "scripted no fill", ScriptedResult.Fail("no inventory"), "False no inventory", false },
        { "scripted never", ScriptedResult.NoAnswer, "", false },
        { "profile fill", null, "True ", true },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void A_load_answers_after_its_latency_as_the_script_or_the_profile_says(string _, ScriptedResult? scripted, string answer, bool ready)
    {
        using var f = new AdsFixture();
        if (scripted is { } s) f.Core.Script(Net).Load(s);
        var answers = new List<string>();
        f.Core.Load(Net, SimAdFormat.Rewarded, "u1", (ok, error) => answers.Add($"{ok} {error}"));
        // 0.9 s is just before the one-second latency, and the next 0.2 s brings the total to 1.1,
        // just after it.
        f.Player.RunForReal(0.9);
        Assert.Empty(answers);
        f.Player.RunForReal(0.2);
        Assert.Equal(answer, string.Join("|", answers));
        Assert.Equal(ready, f.Core.IsReady(Net, SimAdFormat.Rewarded, "u1"));
    }

    [Fact]
    public void The_same_seed_and_calls_replay_the_same_fills_and_a_loaded_ad_expires()
    {
        // Builds a new fixture for each run, so the random sequence starts again from the seed,
        // and returns the fills as 24 characters of 0 and 1.
        string Run(int seed)
        {
            using var f = new AdsFixture(settings: s =>
            {
                s.Seed = seed;
                s.Default.Rewarded.FillRate = 0.5;
                s.Default.Rewarded.ValidFor = 30;
            });
            var fills = new List<bool>();
            // The position in fills is later used as the unit number, which holds because the
            // answers arrive in the order of the requests.
            for (var i = 0; i < 24; i++) f.Core.Load(Net, SimAdFormat.Rewarded, $"u{i}", (ok, _) => fills.Add(ok));
            f.Player.RunForReal(1.1);
            // If nothing was filled, the name "none" is asked for, which is not ready and fails
            // the assertion.
            Assert.True(f.Core.IsReady(Net, SimAdFormat.Rewarded, fills.IndexOf(true) is var i0 and >= 0 ? $"u{i0}" : "none"));
            // The ads loaded at about 1 s and stay valid for 30, so they lapse at about 31; the
            // clock now stands at 31.1.
            f.Player.RunForReal(30);
            Assert.False(f.Core.IsReady(Net, SimAdFormat.Rewarded, $"u{fills.IndexOf(true)}"));
            return string.Concat(fills.Select(b => b ? '1' : '0'));
        }
        var first = Run(3);
        Assert.Equal(first, Run(3));
        Assert.NotEqual(first, Run(4));
        // Both outcomes must occur, otherwise equal strings would say nothing about the seed.
        Assert.Contains('0', first);
        Assert.Contains('1', first);
    }

    /// <summary>
    /// The flag after "closed" tells whether the video was completed, not whether the reward came:
    /// with the reward after the close it is True before "rewarded" appears.
    /// </summary>
    public static TheoryData<string, ScriptedShow, string> Shows => new()
    {
        { "complete", ScriptedShow.Complete, "opened impression rewarded closed True" },
        { "close early", ScriptedShow.CloseEarly, "opened impression closed False" },
        { "reward after the close", ScriptedShow.Complete with { RewardAfterClose = true }, "opened impression closed True rewarded" },
        { "click", ScriptedShow.Complete with { Click = true }, "opened impression clicked rewarded closed True" },
        { "no finish event", ScriptedShow.NoFinish, "opened impression" },
        { "fail to show", ScriptedShow.Fail("video broken"), "failed video broken" },
    };

    [Theory]
    [MemberData(nameof(Shows))]
    public void A_scripted_show_plays_itself_over_the_paused_application_and_ends_as_scripted(string _, ScriptedShow show, string expected)
    {
        using var f = new AdsFixture();
        var rec = new SceneObject("Recorder").AddComponent<Recorder>();
        LoadNow(f);
        f.Core.Script(Net).Show(show);
        var events = new List<string>();
        f.Core.Show(Net, SimAdFormat.Rewarded, "u1", Recording(events));
        // Taken right after the show with no frame in between, so any later change would have
        // happened under the ad.
        var (updates, gameTime) = (rec.Updates, Time.TimeAsDouble);
        f.Player.RunForReal(2);
        var covered = f.Player.Covered;
        var (updatesUnder, gameTimeUnder) = (rec.Updates, Time.TimeAsDouble);
        f.Player.RunForReal(10);
        Assert.Equal(expected, string.Join(' ', events));
        Assert.False(f.Player.Covered);
        // Holds for the show without a finish event too: it raises no close, yet the cover goes
        // and the core is free again.
        Assert.Null(f.Core.Showing);
        // A show that fails never covers or pauses the application, and the loaded ad is kept.
        if (show.End == ShowEnd.FailToShow)
        {
            Assert.False(covered);
            Assert.Empty(rec.Calls);
            Assert.True(f.Core.IsReady(Net, SimAdFormat.Rewarded, "u1"));
            return;
        }
        // Under the ad the application is paused: no update ran and game time stood still.
        Assert.True(covered);
        Assert.Equal((updates, gameTime), (updatesUnder, gameTimeUnder));
        Assert.Equal("pause resume", string.Join(' ', rec.Calls));
        Assert.True(rec.Updates > updatesUnder);
        // Any show that opened uses up its ad, even one closed early.
        Assert.False(f.Core.IsReady(Net, SimAdFormat.Rewarded, "u1"));
    }

    [Fact]
    public void One_full_screen_ad_at_a_time_across_networks_and_none_without_a_loaded_ad()
    {
        using var f = new AdsFixture();
        LoadNow(f);
        f.Core.Load("other", SimAdFormat.Interstitial, "i1", null);
        f.Player.RunForReal(1.05);
        var first = new List<string>();
        var second = new List<string>();
        var third = new List<string>();
        f.Core.Show(Net, SimAdFormat.Rewarded, "u1", Recording(first));
        f.Core.Show("other", SimAdFormat.Interstitial, "i1", Recording(second));
        // This unit has no ad at all, yet the error names the ad on screen: the check for a
        // running show comes before the check for a loaded ad.
        f.Core.Show(Net, SimAdFormat.Rewarded, "never-loaded", Recording(third));
        Assert.Equal("failed another full-screen ad is showing", string.Join(' ', second));
        Assert.Equal("failed another full-screen ad is showing", string.Join(' ', third));
        f.Player.RunForReal(12);
        // The refused show did not consume the interstitial.
        Assert.True(f.Core.IsReady("other", SimAdFormat.Interstitial, "i1"));
        f.Core.Show(Net, SimAdFormat.Rewarded, "u1", Recording(third));
        // Compares only the end because the list already holds the earlier refusal.
        Assert.EndsWith("failed no ad is ready", string.Join(' ', third));
    }

    [Fact]
    public void In_the_window_the_viewer_closes_the_ad_once_skipping_is_allowed_and_a_click_is_reported_once()
    {
        using var f = new AdsFixture();
        // Not headless, so the session does not play itself and waits for the viewer; the data
        // path is passed on unchanged.
        Application.Configure(new ApplicationOptions { IsHeadless = false, DataPath = Application.DataPath });
        LoadNow(f);
        var events = new List<string>();
        f.Core.Show(Net, SimAdFormat.Rewarded, "u1", Recording(events));
        f.Player.RunForReal(1);
        var session = f.Core.Showing!;
        Assert.False(session.Autoplay);
        // One second in, skipping is not yet allowed and this close has no effect, as the cover
        // after the next 30 s shows.
        session.Close();
        session.Click();
        session.Click();
        f.Player.RunForReal(30);
        Assert.True(f.Player.Covered);
        Assert.Equal("opened impression clicked", string.Join(' ', events));
        session.Close();
        f.Player.RunFrames(2);
        Assert.Equal("opened impression clicked rewarded closed True", string.Join(' ', events));
        Assert.False(f.Player.Covered);
    }

    [Fact]
    public void Worker_callbacks_arrive_in_order_off_the_main_thread_and_the_cover_waits_for_the_close()
    {
        using var f = new AdsFixture(CallbackDelivery.WorkerThread);
        LoadNow(f);
        using var release = new ManualResetEventSlim();
        // Filled by worker callbacks and read by the test thread, hence a concurrent queue; each
        // entry also notes whether it ran on the main thread.
        var events = new System.Collections.Concurrent.ConcurrentQueue<(string, bool)>();
        var callbacks = new FullScreenCallbacks
        {
            Opened = () => events.Enqueue(("opened", MainThread.IsMainThread)),
            Rewarded = () => events.Enqueue(("rewarded", MainThread.IsMainThread)),
            Closed = _ =>
            {
                // Holds the close callback open until the test releases it. The limit keeps the
                // worker from waiting forever if an earlier assertion fails.
                release.Wait(TimeSpan.FromSeconds(10));
                events.Enqueue(("closed", MainThread.IsMainThread));
            },
        };
        f.Core.Script(Net).Show(ScriptedShow.Complete);
        f.Core.Show(Net, SimAdFormat.Rewarded, "u1", callbacks);
        // Longer than the ad itself, so by now only the unreturned close callback keeps the cover
        // up.
        f.Player.RunForReal(12);
        var session = Assert.IsType<FullScreenAdSession>(ApplicationCover.Current);
        Assert.True(f.Player.Covered);
        Assert.False(session.Finished);
        release.Set();
        // Waits on the wall clock because the worker is not driven by the player; the cover then
        // goes with the next frame.
        Assert.True(SpinWait.SpinUntil(() => session.Finished, TimeSpan.FromSeconds(10)));
        f.Player.RunFrame();
        Assert.False(f.Player.Covered);
        Assert.Equal(new[] { ("opened", false), ("rewarded", false), ("closed", false) }, events.ToArray());
    }

    [Fact]
    public void The_core_holds_no_lock_while_a_callback_runs()
    {
        using var f = new AdsFixture();
        var answered = false;
        // The wait is limited to 5 s, so a core that held its lock here would leave answered false
        // instead of hanging the test.
        f.Core.Load(Net, SimAdFormat.Rewarded, "u1", (_, _) =>
        {
            // Another thread asks the core while this callback runs: it must not wait for it.
            answered = Task.Run(() => f.Core.IsReady(Net, SimAdFormat.Rewarded, "u1")).Wait(TimeSpan.FromSeconds(5));
        });
        f.Player.RunForReal(1.1);
        Assert.True(answered);
    }

    [Fact]
    public void A_network_that_fills_by_itself_loads_its_units_after_its_start_and_after_each_show()
    {
        using var f = new AdsFixture(settings: s => s.Networks["auto"] = new AdNetworkProfile { Delivery = CallbackDelivery.Inline, InitDelay = 0, Units = ["v1"], Rewarded = { FillRate = 1 } });
        f.Core.Declare("auto", CallbackDelivery.WorkerThread, fillsByItself: true);
        // Set before Initialize, because the network starts loading its units without being asked.
        f.Core.Profile("auto").Rewarded.LoadLatency = 1;
        var seen = new List<string>();
        f.Core.SetAvailabilityListener("auto", (format, unit, ok, _) => seen.Add($"{format} {unit} {ok}"));
        f.Core.Initialize("auto", null);
        f.Player.RunForReal(1.2);
        // Checks only the rewarded unit, as the interstitial may still be loading at this point.
        Assert.Contains("Rewarded v1 True", seen);
        f.Core.Script("auto").Show(ScriptedShow.Complete);
        f.Core.Show("auto", SimAdFormat.Rewarded, "v1", new FullScreenCallbacks());
        f.Player.RunForReal(17);
        // Only the shown format is loaded again: the rewarded ad appears twice, the interstitial
        // once.
        Assert.Equal(["Rewarded v1 True", "Interstitial v1 True", "Rewarded v1 True"], seen);
        Assert.True(f.Core.IsReady("auto", SimAdFormat.Rewarded, "v1"));
    }

    [Fact]
    public void Settings_read_from_the_data_folder_keep_their_defaults_and_a_broken_file_gives_the_defaults()
    {
        using var folder = new TempFolder();
        // Sets just three values; the checks below tell those apart from the ones left to their
        // defaults.
        File.WriteAllText(folder.PathOf(AdSimSettings.FileName),
            """{ "seed": 42, "networks": { "admob": { "delivery": "Inline", "rewarded": { "fillRate": 0.25 } } } }""");
        var s = AdSimSettings.Load(folder.Path);
        Assert.Equal(42, s.Seed);
        // Asked with different capitals than in the file: profile names ignore case.
        Assert.Equal(CallbackDelivery.Inline, s.ProfileOf("AdMob").Delivery);
        Assert.Equal(0.25, s.ProfileOf("admob").Rewarded.FillRate);
        // Not in the file, although its sibling fillRate is: a partly given section keeps its
        // other defaults.
        Assert.Equal(1.5, s.ProfileOf("admob").Rewarded.LoadLatency);
        Assert.Null(s.ProfileOf("vungle").Delivery);
        File.WriteAllText(folder.PathOf(AdSimSettings.FileName), "{ not json");
        // Capturing starts before the broken file is read, so its one log line naming the file is
        // caught.
        using var log = new LogCapture();
        Assert.Equal(1, AdSimSettings.Load(folder.Path).Seed);
        Assert.Single(log.Lines, l => l.Contains(AdSimSettings.FileName, StringComparison.Ordinal));
    }
}
