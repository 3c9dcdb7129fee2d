using System.Diagnostics;
using Simmer.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Simmer.Desktop.Tests;

/// <summary>The real executable, run headless as separate processes over one data folder.</summary>
public sealed class GameProcessTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "simmer-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private string Run(int frames)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Simmer.Desktop.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { exe, "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _data })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game did not quit");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {errors.Result}");
        return output.Result + errors.Result;
    }

    private SaveFile ReadSave() => new(Path.Combine(_data, SaveFile.DefaultFileName));

    [Fact]
    public void A_save_written_by_one_run_is_read_back_and_kept_by_the_next()
    {
        Directory.CreateDirectory(_data);
        var seed = ReadSave();
        seed.Save("0IDLE_RESTAURANT_COIN_COUNT", 1234.5);
        seed.Save("IDLE_RESTAURANT_DIAMOND_COUNT", 42d);
        seed.Save("0IDLE_RESTAURANT_UNLOCK_WORKS_LEVEL", new List<int> { 17, 3 });
        seed.Save("0IDLE_RESTAURANT_UNLOCK_WORKS_FOOD_TYPE", new List<int> { 1, 2 });
        Assert.True(seed.Sync());

        var first = Run(300);
        Assert.Contains("ku_station_2", first);
        var afterFirst = ReadSave();
        Assert.Equal(49, afterFirst.GetKeys().Length);
        Assert.Equal(1234.5, afterFirst.Load("0IDLE_RESTAURANT_COIN_COUNT", 0d));
        Assert.Equal(42d, afterFirst.Load("IDLE_RESTAURANT_DIAMOND_COUNT", 0d));
        Assert.Equal(new List<int> { 17, 3 }, afterFirst.Load("0IDLE_RESTAURANT_UNLOCK_WORKS_LEVEL", new List<int>()));
        Assert.Equal(1, afterFirst.Load("IDLE_RESTAURANT_REAL_PLAY_GAME_DAYS", 0));
        Assert.True(afterFirst.Load("IDLE_RESTAURANT_GAME_START_LOG", false));
        var played = afterFirst.Load("IDLE_RESTAURANT_TOTAL_PLAY_GAME_TIME", -1L);
        var seats = afterFirst.Load("0IDLE_RESTAURANT_EACH_WORK_SUPER_CHEF_ID_DIC", new List<int>());

        // The second run finds the level-start event already sent and the seats already drawn.
        var second = Run(120);
        Assert.DoesNotContain("OnStartGameLevel", second);
        var afterSecond = ReadSave();
        Assert.Equal(1234.5, afterSecond.Load("0IDLE_RESTAURANT_COIN_COUNT", 0d));
        Assert.Equal(seats, afterSecond.Load("0IDLE_RESTAURANT_EACH_WORK_SUPER_CHEF_ID_DIC", new List<int>()));
        Assert.True(afterSecond.Load("IDLE_RESTAURANT_TOTAL_PLAY_GAME_TIME", -1L) >= played);
        Assert.Equal(1, afterSecond.Load("IDLE_RESTAURANT_REAL_PLAY_GAME_DAYS", 0));
    }
}
