/*
 * Runs the executable headless over a temporary data folder and judges it by exit code, output and
 * the save file it leaves. Most tests follow one path: seed a save or pass options, let a child
 * process run for a fixed number of frames, then open the save again. The kill test instead polls
 * the save while the game is still playing. The assembly attribute below turns off parallel test
 * collections for the whole assembly, so these processes do not compete with those of other test
 * classes.
 */
using System.Diagnostics;
using Simmer.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Simmer.Desktop.Tests;

/// <summary>The real executable, run headless as separate processes over one data folder.</summary>
public sealed class GameProcessTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private static long Now => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>
    /// Blocks until the game has played the given frames and quit, and fails with the game's output
    /// on any exit code but 0.
    /// </summary>
    private string Run(int frames)
    {
        using var game = GameProcess.Run("--headless", "--frames", GameProcess.Frames(frames), "--data-dir", _data.Path);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {game.Output}");
        return game.Output;
    }

    private string SavePath => _data.PathOf(SaveFile.DefaultFileName);

    /// <summary>
    /// A new SaveFile for each call, so a reader sees what the child process has written since and
    /// not the values of an earlier instance.
    /// </summary>
    private SaveFile ReadSave() => new(SavePath);

    [Fact]
    public void A_save_written_by_one_run_is_read_back_and_kept_by_the_next()
    {
        // Split station lists, with the dishes stored as plain numbers: the run repairs them.
        var seed = ReadSave();
        seed.Save("0IDLE_RESTAURANT_COIN_COUNT", 1234.5);
        seed.Save("IDLE_RESTAURANT_DIAMOND_COUNT", 42d);
        seed.Save("0IDLE_RESTAURANT_UNLOCK_WORKS_LEVEL", new List<int> { 17, 3 });
        seed.Save("0IDLE_RESTAURANT_UNLOCK_WORKS_FOOD_TYPE", new List<int> { 1, 2 });
        Assert.True(seed.Sync());

        var first = Run(300);
        Assert.Contains("ku_station_2", first);
        // The seed holds two levels and two dishes but no mega levels or stored coins, which the
        // game counts as one each. The repair brings all four lists to two entries, and the
        // assertions below expect zeros in the two that were not seeded.
        Assert.Contains("the station lists held 2 levels, 1 mega levels, 2 dishes and 1 stored coins; each now has 2", first);
        var afterFirst = ReadSave();
        // The key count is exact, so a change to the set of keys the game stores must be carried
        // over here and to the kill test.
        Assert.Equal(49, afterFirst.GetKeys().Length);
        // The coins must come back unchanged, so this holds only while 300 frames of play earn or
        // spend nothing.
        Assert.Equal(1234.5, afterFirst.Load("0IDLE_RESTAURANT_COIN_COUNT", 0d));
        Assert.Equal(42d, afterFirst.Load("IDLE_RESTAURANT_DIAMOND_COUNT", 0d));
        Assert.Equal(new List<int> { 17, 3 }, afterFirst.Load("0IDLE_RESTAURANT_UNLOCK_WORKS_LEVEL", new List<int>()));
        Assert.Equal(new List<int> { 1, 2 }, afterFirst.Load("0IDLE_RESTAURANT_UNLOCK_WORKS_FOOD_TYPE", new List<int>()));
        Assert.Equal(new List<int> { 0, 0 }, afterFirst.Load("0IDLE_RESTAURANT_UNLOCK_WORKS_MEGA_LEVEL", new List<int>()));
        Assert.Equal(new List<double> { 0, 0 }, afterFirst.Load("0IDLE_RESTAURANT_UNLOCK_WORKS_STORED_COIN", new List<double>()));
        Assert.Equal(1, afterFirst.Load("IDLE_RESTAURANT_REAL_PLAY_GAME_DAYS", 0));
        // The headless game's wall clock is the real one.
        var loggedIn = afterFirst.Load("IDLE_RESTAURANT_LAST_LOG_IN_TIME", 0L);
        Assert.InRange(loggedIn, Now - 60, Now);
        Assert.True(afterFirst.Load("IDLE_RESTAURANT_GAME_START_LOG", false));
        var played = afterFirst.Load("IDLE_RESTAURANT_TOTAL_PLAY_GAME_TIME", -1L);
        // Kept to compare with the second run, which must not draw the seats again.
        var seats = afterFirst.Load("0IDLE_RESTAURANT_EACH_WORK_SUPER_CHEF_ID_DIC", new List<int>());

        // The second run finds the level-start event already sent and the seats already drawn.
        var second = Run(120);
        Assert.DoesNotContain("OnStartGameLevel", second);
        Assert.DoesNotContain("station lists held", second);
        var afterSecond = ReadSave();
        Assert.Equal(1234.5, afterSecond.Load("0IDLE_RESTAURANT_COIN_COUNT", 0d));
        Assert.Equal(seats, afterSecond.Load("0IDLE_RESTAURANT_EACH_WORK_SUPER_CHEF_ID_DIC", new List<int>()));
        // The second run is short, so the total may stay equal; it must only never go back.
        Assert.True(afterSecond.Load("IDLE_RESTAURANT_TOTAL_PLAY_GAME_TIME", -1L) >= played);
        // A second play day only when the second run started on a later UTC date than the first.
        var newDay = DateTimeOffset.FromUnixTimeSeconds(afterSecond.Load("IDLE_RESTAURANT_LAST_LOG_IN_TIME", 0L)).Date
            != DateTimeOffset.FromUnixTimeSeconds(loggedIn).Date;
        // Two runs on either side of midnight UTC give 2, and two runs on the same date give 1
        // however far apart they are.
        Assert.Equal(newDay ? 2 : 1, afterSecond.Load("IDLE_RESTAURANT_REAL_PLAY_GAME_DAYS", 0));
    }

    [Fact]
    public void A_run_killed_in_the_middle_of_play_keeps_what_its_last_periodic_save_held()
    {
        var seed = ReadSave();
        seed.Save("0IDLE_RESTAURANT_COIN_COUNT", 777d);
        Assert.True(seed.Sync());
        // The seed's exact bytes: as long as the file still equals them, the game has not saved
        // yet.
        var before = File.ReadAllBytes(SavePath);

        // No frame count is given, so the game plays on until it is killed; the half-second period
        // brings several saves within the wait.
        using var game = new GameProcess(
            new Dictionary<string, string> { ["SIMMER_SAVE_PERIOD_SECONDS"] = "0.5" },
            "--headless", "--data-dir", _data.Path);
        SaveFile? last = null;
        // Two periodic saves with play time between them, waiting at most 30 s.
        var clock = Stopwatch.StartNew();
        long firstPlayed = -1;
        // Ends when a second save with more play time is seen, after 30 s, or when the game exits
        // by itself. Only the first sets last; the other two are reported by the assertions after
        // the loop.
        while (last is null && clock.Elapsed < TimeSpan.FromSeconds(30) && !game.HasExited)
        {
            Thread.Sleep(100);
            if (File.ReadAllBytes(SavePath).AsSpan().SequenceEqual(before)) continue;
            var played = ReadSave().Load("IDLE_RESTAURANT_TOTAL_PLAY_GAME_TIME", -1L);
            // The first changed save only sets the baseline. With 2 stored there, further saves
            // holding 2 are passed over and the first one holding 3 becomes last.
            if (firstPlayed < 0) firstPlayed = played;
            else if (played > firstPlayed) last = ReadSave();
        }
        // SIGKILL: no pause, no quit, nothing more is written.
        Assert.True(Posix.Signal(game.Id, Posix.SIGKILL), $"the game ended before the kill:\n{game.Output}");
        // Waits for the process to be gone, so that nothing writes the save while it is read. The
        // exit code is not checked, because a killed process does not end with 0.
        game.WaitForExit();
        Assert.True(last is not null, $"no two periodic saves within 30 s:\n{game.Output}");

        var after = ReadSave();
        Assert.Equal(49, after.GetKeys().Length);
        Assert.Equal(777d, after.Load("0IDLE_RESTAURANT_COIN_COUNT", 0d));
        var stored = after.Load("0IDLE_RESTAURANT_LAST_OFFLINE_TIME", 0L);
        // The game may have saved again between the last poll and the kill, so the stored time may
        // be later than the one in last but not earlier.
        Assert.InRange(stored, last.Load("0IDLE_RESTAURANT_LAST_OFFLINE_TIME", 0L), Now);
        // With a save every half second, five seconds leave room for a slow machine and still show
        // that the periodic save kept running.
        Assert.InRange(stored, Now - 5, Now);
        Assert.True(after.Load("IDLE_RESTAURANT_TOTAL_PLAY_GAME_TIME", -1L) >= last.Load("IDLE_RESTAURANT_TOTAL_PLAY_GAME_TIME", 0L));
        // The kill must not leave a save that a reader has to set aside as corrupt.
        Assert.Empty(Directory.GetFiles(_data.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// The lower-case "en" shows that the option ignores case in at least this form.
    /// </summary>
    [Theory]
    [InlineData("TC", 2)]
    [InlineData("en", 1)]
    public void The_language_option_switches_the_language_once_loading_has_finished_and_the_save_keeps_it(string option, int stored)
    {
        using var game = GameProcess.Run("--headless", "--frames", GameProcess.Frames(500), "--data-dir", _data.Path, "--language", option);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {game.Output}");
        // The fallback 9 matches neither expected value, so a missing entry cannot pass.
        Assert.Equal((byte)stored, ReadSave().Load("IDLE_RESTAURANT_LANGUEAGE_TYPE", (byte)9));
    }

    /// <summary>
    /// A code outside the three, a number in place of a code, and the option with no value at all.
    /// </summary>
    [Theory]
    [InlineData("--language", "FR")]
    [InlineData("--language", "1")]
    [InlineData("--language")]
    public void A_language_that_is_not_one_of_the_three_is_refused(params string[] args)
    {
        using var game = GameProcess.Run(["--headless", .. args]);
        Assert.Equal(64, game.ExitCode);
        Assert.Contains("--language needs CN, EN or TC", game.Output);
    }

    [Fact]
    public void The_ad_test_option_runs_the_ad_test_scene_and_takes_no_second_scene()
    {
        // The quit line comes from the ad test canvas itself, which shows that its scene was
        // loaded and reached the normal end.
        using (var game = GameProcess.Run("--headless", "--frames", GameProcess.Frames(30), "--data-dir", _data.Path, "--ad-test"))
        {
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {game.Output}");
            Assert.Contains("AdTestCanvas OnApplicationQuit", game.Output);
        }
        using var both = GameProcess.Run("--headless", "--ad-test", "--toolkit-demo");
        Assert.Equal(64, both.ExitCode);
    }
}
