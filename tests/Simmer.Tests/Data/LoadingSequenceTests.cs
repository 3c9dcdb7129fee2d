/*
 * Follows start-up from the scene load through its thirteen loading steps, then checks when play
 * is saved and how time away is measured. Boot loads the scene without running a frame, so a test
 * can stop at a chosen step, or call RunUntilLoaded to go past them all. The records load at step
 * 12, and saving is off until that step has succeeded; several tests pause, quit or break start-up
 * around that point. Time comes from a manual clock that the player moves, which allows exact
 * second counts. Static settings and asset roots that a test changes are put back in finally
 * blocks.
 */
using IdleGame;
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Reward;
using Simmer.Sdk.Analytics;
using Simmer.Tests.Foundation;
using Simmer.Tracking;
using static IdleGame.IdleUserDataSaveConst;

namespace Simmer.Tests.Data;

public class LoadingSequenceTests
{
    private sealed class Boot : IDisposable
    {
        public readonly HeadlessPlayer Player = new(clock: new ManualClock(new DateTime(2026, 5, 1, 9, 0, 0)));
        /// <summary>
        /// Captures at error level, so an empty Errors list means that nothing was logged as an
        /// error since the boot.
        /// </summary>
        private readonly LogCapture _log = new(LogLevel.Error);

        public Boot(TempFolder folder)
        {
            // The data folder has to be set before the scene loads, so that the save is looked for
            // in the temporary folder.
            folder.Configure();
            IdleOfflineController.Instance.mOfflineRewardTime = 0;
            IdleAdsShowController.Instance.IsVideoShow = false;
            IdleGameScene.Load();
        }

        public IdleLoadingGame Loading => IdleLoadingGame.Instance;

        public void RunUntilLoaded() => Assert.True(Player.RunUntil(() => Loading.LoadingStep == 13 && !Loading.mLoadingObj!.ActiveSelf, 2000));

        public IReadOnlyList<string> Errors => _log.Lines;

        public void Dispose()
        {
            _log.Dispose();
            Player.Dispose();
        }
    }

    [Fact]
    public void Steps_run_one_per_frame_after_the_first_second_and_the_final_bar_hides_the_panel()
    {
        using var folder = new TempFolder();
        using var boot = new Boot(folder);
        var loading = boot.Loading;
        var finished = 0;
        // Loading raises this event at step 12, so a handler added right after the scene load is
        // in time to see it.
        loading.OnLoadingDataFinished += () => finished++;
        Assert.True(loading.mLoadingObj!.ActiveSelf);
        Assert.Equal("0%", loading.mProgressText!.Content);

        Assert.True(boot.Player.RunUntil(() => loading.LoadingStep == 1, 200));
        // The first step waits for one second of game time. From there each frame moves on by one
        // step, so twelve more frames lead from step 1 to step 13.
        Assert.InRange(Time.TimeAsDouble, 1.0, 1.1);
        var steps = new List<int> { loading.LoadingStep };
        for (var i = 0; i < 12; i++)
        {
            boot.Player.RunFrame();
            steps.Add(loading.LoadingStep);
        }
        Assert.Equal(Enumerable.Range(1, 13), steps);
        Assert.True(IdleUserDataController.Instance.IsInit);
        Assert.Equal(1, finished);
        // Reaching the last step does not hide the panel; the final bar still has to fill.
        Assert.True(loading.mLoadingObj.ActiveSelf);

        // The final bar runs on real time: it completes even with game time stopped.
        Time.TimeScale = 0;
        boot.Player.RunForReal(2.2);
        Assert.False(loading.mLoadingObj.ActiveSelf);
        Assert.Equal("100%", loading.mProgressText.Content);
        Assert.Empty(boot.Errors);
    }

    /// <summary>
    /// The fraction is cut off, not rounded: 0.379 gives 37.9 and shows 37%, and 0.999 shows 99%.
    /// The label therefore does not read 100% before the bar is full.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.379f, "37%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    public void The_label_truncates_the_fill(float fill, string label) => Assert.Equal(label, IdleLoadingGame.PercentLabel(fill));

    [Fact]
    public void A_bar_to_ninety_percent_neither_hides_the_panel_when_done()
    {
        using var folder = new TempFolder();
        using var boot = new Boot(folder);
        boot.Loading.UpdateLoadingProgress(0.9f, 0.1f, true);
        // Three times the length of the bar, yet still inside the first second, so no loading step
        // has run and moved the bar on.
        boot.Player.RunForReal(0.3);
        Assert.True(boot.Loading.mLoadingObj!.ActiveSelf);
        Assert.Equal("90%", boot.Loading.mProgressText!.Content);
    }

    [Fact]
    public void Restart_init_raises_the_finished_event_again()
    {
        using var folder = new TempFolder();
        using var boot = new Boot(folder);
        boot.RunUntilLoaded();
        var finished = 0;
        // Added after loading has ended, so the first raise is not counted and the 1 below comes
        // from RestartInit alone.
        boot.Loading.OnLoadingDataFinished += () => finished++;
        var shown = false;
        boot.Loading.ShowLoading(() => shown = true);
        Assert.True(boot.Loading.mLoadingObj!.ActiveSelf);
        boot.Loading.RestartInit();
        // No frame has run since RestartInit, so the event is raised during the call and not when
        // the bar ends.
        Assert.Equal(1, finished);
        boot.Player.RunForReal(2.1);
        Assert.True(shown);
        Assert.False(boot.Loading.mLoadingObj.ActiveSelf);
    }

    [Fact]
    public void Pauses_before_the_records_load_save_and_check_nothing()
    {
        using var folder = new TempFolder();
        using var boot = new Boot(folder);
        // The first pause comes before any step has run. The second, at step 6, comes when pauses
        // are already handled but the records are not loaded, where a save would write default
        // values over the player's progress.
        boot.Player.Pause(TimeSpan.FromMinutes(10));
        boot.Player.Resume();
        // Step 4 has run, the records have not (they load at step 12).
        Assert.True(boot.Player.RunUntil(() => boot.Loading.LoadingStep == 6, 200));
        boot.Player.Pause(TimeSpan.FromMinutes(10));
        boot.Player.Resume();
        Assert.False(File.Exists(EasyDataHelper.Instance.GetKV3Helper().FilePath));
        Assert.Equal(0, IdleOfflineController.Instance.mOfflineRewardTime);
        Assert.Equal(0, IdleUserDataController.Instance.GetOfflineData().GetLastOfflineData());
    }

    [Fact]
    public void A_pause_saves_the_offline_time_and_a_resume_measures_the_absence_unless_a_video_caused_it()
    {
        using var folder = new TempFolder();
        using var boot = new Boot(folder);
        boot.RunUntilLoaded();
        Simulation.BootedGame.SkipTutorial(); // no absence is measured while a guide runs
        var file = EasyDataHelper.Instance.GetKV3Helper();

        // The clock moves on by the 100 seconds while the game is paused. The stored time is that
        // of the pause, which is why it equals the present minus 100.
        boot.Player.Pause(TimeSpan.FromSeconds(100));
        var pausedAt = file.Load("0" + LAST_OFFLINE_TIME, 0L);
        Assert.Equal(TimeUtils.GetCurrentUTSeconds() - 100, pausedAt);
        Assert.True(File.Exists(file.FilePath));
        boot.Player.Resume();
        Assert.Equal(100, IdleOfflineController.Instance.mOfflineRewardTime);

        // A second pause counts the absence from itself.
        IdleOfflineController.Instance.mOfflineRewardTime = 0;
        boot.Player.RunFor(5);
        // The 39 seconds show up in the stored time but give no reward time on return, unlike the
        // 100 seconds before. Counting from the first pause would have given at least 44.
        boot.Player.Pause(TimeSpan.FromSeconds(39));
        Assert.Equal(TimeUtils.GetCurrentUTSeconds() - 39, file.Load("0" + LAST_OFFLINE_TIME, 0L));
        boot.Player.Resume();
        Assert.Equal(0, IdleOfflineController.Instance.mOfflineRewardTime);

        // A pause while a video plays opens nothing on return, however long the absence.
        IdleAdsShowController.Instance.IsVideoShow = true;
        boot.Player.Pause(TimeSpan.FromHours(3));
        // The flag is cleared before the resume, as when a video has ended. What counts is its
        // value at the moment of the pause, which mIsShowVideo still holds.
        IdleAdsShowController.Instance.IsVideoShow = false;
        boot.Player.Resume();
        Assert.Equal(0, IdleOfflineController.Instance.mOfflineRewardTime);
        Assert.True(IdleApplicationController.Instance.mIsShowVideo);
    }

    [Fact]
    public void Quitting_stores_the_offline_and_play_time_and_writes_the_file()
    {
        using var folder = new TempFolder();
        using var boot = new Boot(folder);
        boot.RunUntilLoaded();
        boot.Player.RunFor(60);
        GameLoop.SendApplicationQuit();
        // A new SaveFile reads from disk, so this checks what the quit wrote and not what the
        // helper holds in memory.
        var file = new SaveFile(EasyDataHelper.Instance.GetKV3Helper().FilePath);
        Assert.Equal(TimeUtils.GetCurrentUTSeconds(), file.Load("0" + LAST_OFFLINE_TIME, 0L));
        // The 60 seconds of play plus the loading time: one second before the first step and about
        // two for the final bar.
        Assert.InRange(file.Load(TOTAL_PLAY_GAME_TIME, 0L), 61, 64);
    }

    [Fact]
    public void A_broken_table_stops_start_up_with_a_message_naming_it()
    {
        using var folder = new TempFolder();
        // Works on a copy, because deleting a table from the real assets would break the other
        // tests.
        var assets = Path.Combine(folder.Path, "assets");
        CopyDirectory(Resources.AssetRoot, assets);
        File.Delete(Path.Combine(assets, "DataConfig", "IdleChestDataConfig.json"));
        var root = Resources.AssetRoot;
        Resources.AssetRoot = assets;
        try
        {
            using var boot = new Boot(folder);
            // Three seconds are enough for the whole step sequence, so a step still at 1 means
            // that start-up has stopped and is not merely waiting.
            boot.Player.RunFor(3);
            var loading = boot.Loading;
            Assert.Equal(1, loading.LoadingStep);
            Assert.Contains("IdleChestDataConfig", loading.StartupError);
            Assert.True(loading.mErrorText!.SceneObject.ActiveSelf);
            Assert.Equal(loading.StartupError, loading.mErrorText.Content);
            Assert.True(loading.mLoadingObj!.ActiveSelf);
            Assert.False(IdleUserDataController.Instance.IsInit);
            Assert.False(IdleDataConfigController.Instance.IsInit);
        }
        finally
        {
            Resources.AssetRoot = root;
            // The failed load left the shared table controller uninitialised. It is loaded again,
            // after the real root is back, for the tests that follow.
            IdleDataConfigController.Instance.Init();
        }
    }

    [Fact]
    public void Each_call_runs_at_its_own_loading_step()
    {
        using var folder = new TempFolder();
        using var boot = new Boot(folder);
        var loading = boot.Loading;
        // The logger list belongs to a singleton and may already hold such loggers from earlier
        // boots, so the test looks for a rise above the starting count.
        int Facebook() => EventLogger.Instance.EventLoggers.Count(l => l is FacebookEventLogger);
        var facebookBefore = Facebook();
        var facts = new (string Name, Func<bool> Holds)[]
        {
            ("tables", () => IdleDataConfigController.Instance.IsInit),
            ("pauses handled", () => IdleApplicationController.Instance.mIsInit),
            ("analytics logger", () => Facebook() > facebookBefore),
            ("records", () => IdleUserDataController.Instance.IsLoaded),
        };
        var firstStep = new Dictionary<string, int>();
        Assert.True(boot.Player.RunUntil(() => loading.LoadingStep == 1, 200));
        for (var step = 1; step <= 13; step++)
        {
            Assert.Equal(step, loading.LoadingStep);
            // Notes the first step at which each fact holds, and fails if a fact stops holding at
            // a later step. The check comes before the next frame, so it sees the state that the
            // current step left behind.
            foreach (var (name, holds) in facts)
                if (holds()) firstStep.TryAdd(name, step);
                else Assert.False(firstStep.ContainsKey(name), $"{name} stopped holding at step {step}");
            boot.Player.RunFrame();
        }
        Assert.Equal(new Dictionary<string, int> { ["tables"] = 1, ["pauses handled"] = 4, ["analytics logger"] = 6, ["records"] = 12 }, firstStep);
    }

    [Fact]
    public void Play_game_goes_out_through_the_fan_out_once_the_analytics_sdk_has_started()
    {
        using var folder = new TempFolder();
        using var boot = new Boot(folder);
        // Opened before any frame runs, so the lines of every loading step are captured.
        using var log = new LogCapture(LogLevel.Info);
        boot.RunUntilLoaded();
        boot.Player.RunFrames(5);

        // Gives -1 for a line that was not logged. Since the first index must be at least 0 and
        // each one greater than the last, the check below also proves that all three lines exist.
        int At(string line) => log.Lines.ToList().IndexOf(line);
        var configured = At("Init FB appid  : " + GameSetup.appConfig.FacebookId);
        var started = At("Facebook Initialize Ok");
        var played = At("EventLogger: play_game, key:action, value:start");
        Assert.True(configured >= 0 && configured < started && started < played, $"{configured} {started} {played}");
        Assert.Single(log.Lines, l => l.StartsWith("EventLogger: play_game", StringComparison.Ordinal));
        Assert.Single(FacebookSdk.Calls.Lines, c => c == "LogAppEvent(play_game, null, {action=start})");
        Assert.Empty(boot.Errors);
    }

    [Fact]
    public void The_start_up_checks_the_time_away_since_the_saved_offline_time()
    {
        using var folder = new TempFolder();
        using var boot = new Boot(folder);
        // 99 seconds are already past and the first step waits one more, so the time away comes to
        // 100 or 101 seconds at step 12.
        var savedAt = TimeUtils.GetCurrentUTSeconds() - 99;
        EasyDataHelper.Instance.GetKV3Helper().Save("0" + LAST_OFFLINE_TIME, savedAt);
        Assert.True(boot.Player.RunUntil(() => boot.Loading.LoadingStep == 12, 200));
        Assert.Equal(TimeUtils.GetCurrentUTSeconds() - savedAt, IdleOfflineController.Instance.mOfflineRewardTime);
        Assert.InRange(IdleOfflineController.Instance.mOfflineRewardTime, 100, 101);
    }

    /// <summary>
    /// Each row holds a function and not the failure itself, so the fault is set up inside the
    /// running test, after the boot. Disposing the result takes the fault away again.
    /// </summary>
    public static TheoryData<string, Func<IDisposable>> FailingStartUps => new()
    {
        // A record fails to load: the save must not be overwritten with defaults.
        { "a record", () => FixedDraw.Use(null) },
        // Everything has loaded, then the last call of the step fails: saving must not be on either.
        { "after the records", () => FailFinishedHandler() },
    };

    private static IDisposable FailFinishedHandler()
    {
        void Fail() => throw new InvalidOperationException("a finished handler broke");
        IdleLoadingGame.Instance.OnLoadingDataFinished += Fail;
        return new Undo(() => IdleLoadingGame.Instance.OnLoadingDataFinished -= Fail);
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    [Theory]
    [MemberData(nameof(FailingStartUps))]
    public void A_failing_step_stops_start_up_with_its_message_and_nothing_is_written(string _, Func<IDisposable> fail)
    {
        using var folder = new TempFolder();
        using var boot = new Boot(folder);
        var file = EasyDataHelper.Instance.GetKV3Helper();
        file.Save("0" + MANAGER_LEVEL, 40);
        file.Save(TAP_DRUM_COUNT, 500);
        Assert.True(file.Sync());
        // The exact bytes of a valid save with progress in it. Any later write, even one with the
        // same values in another order, would show in the comparison at the end.
        var saved = File.ReadAllBytes(file.FilePath);
        var loading = boot.Loading;
        // A short period, so that the 12 seconds below would include two periodic saves if saving
        // were on.
        IdleApplicationController.SavePeriodSeconds = 5;
        try
        {
            // The fault is removed as soon as the error appears. The game must stay stopped
            // although nothing would fail any more.
            using (fail()) Assert.True(boot.Player.RunUntil(() => loading.StartupError is not null, 200));
            Assert.Equal(12, loading.LoadingStep);
            Assert.StartsWith("Start-up failed at loading step 12 (RestartInit): ", loading.StartupError);
            Assert.True(loading.mErrorText!.SceneObject.ActiveSelf);
            Assert.Equal(loading.StartupError, loading.mErrorText.Content);
            Assert.Contains(boot.Errors, e => e.Contains(loading.StartupError!, StringComparison.Ordinal));

            boot.Player.RunForReal(12);
            // Losing focus and quitting each save in a loaded game. Here neither may touch the
            // file.
            GameLoop.SendApplicationFocus(false);
            boot.Player.Quit();
            Assert.Equal(12, loading.LoadingStep);
            Assert.Equal(saved, File.ReadAllBytes(file.FilePath));
        }
        finally
        {
            // The period is static, so the usual 60 seconds are put back even when an assertion
            // fails.
            IdleApplicationController.SavePeriodSeconds = 60;
        }
    }

    [Fact]
    public void Play_is_saved_as_a_pause_saves_every_period_of_real_time_and_when_the_window_loses_focus()
    {
        using var folder = new TempFolder();
        using var boot = new Boot(folder);
        var path = EasyDataHelper.Instance.GetKV3Helper().FilePath;
        IdleApplicationController.SavePeriodSeconds = 60;
        // The records are not loaded yet, so this loss of focus must not create a file.
        GameLoop.SendApplicationFocus(false);
        Assert.True(boot.Player.RunUntil(() => IdleUserDataController.Instance.IsLoaded, 200));
        Assert.False(File.Exists(path));

        // The period counts from the first frame after the records loaded, in real time, not game time.
        boot.Player.RunFrame();
        Time.TimeScale = 0;
        // 59.5 seconds fall short of the period and 59.5 + 0.6 = 60.1 pass it. With game time
        // stopped, the save can come only from real time.
        boot.Player.RunForReal(59.5);
        Assert.False(File.Exists(path));
        boot.Player.RunForReal(0.6);
        var first = new SaveFile(path);
        Assert.Equal(TimeUtils.GetCurrentUTSeconds(), first.Load("0" + LAST_OFFLINE_TIME, 0L));
        var played = first.Load(TOTAL_PLAY_GAME_TIME, 0L);
        Assert.InRange(played, 60, 64);

        boot.Player.RunForReal(30);
        GameLoop.SendApplicationFocus(false);
        var second = new SaveFile(path);
        Assert.Equal(TimeUtils.GetCurrentUTSeconds(), second.Load("0" + LAST_OFFLINE_TIME, 0L));
        // About 30 seconds after the first save, with one second of slack either way. Play time
        // thus keeps counting while game time is stopped.
        Assert.InRange(second.Load(TOTAL_PLAY_GAME_TIME, 0L), played + 29, played + 31);

        // The focus loss started the next period.
        File.Delete(path);
        // Had the loss of focus not restarted the period, the next save would have come about 30
        // seconds later, within these 59. The file returns after 59 + 1.1 = 60.1 seconds instead.
        boot.Player.RunForReal(59);
        Assert.False(File.Exists(path));
        boot.Player.RunForReal(1.1);
        Assert.True(File.Exists(path));
    }

    /// <summary>
    /// Creates the folders first, because File.Copy does not create them. The copy does not
    /// overwrite, so the target must not already hold files of the same names.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
    }
}
