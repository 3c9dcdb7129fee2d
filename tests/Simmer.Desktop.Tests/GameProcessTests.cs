using Simmer.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Simmer.Desktop.Tests;

/// <summary>The real executable, run headless as separate processes over one data folder.</summary>
public sealed class GameProcessTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private string Run(int frames)
    {
        using var game = GameProcess.Run("--headless", "--frames", GameProcess.Frames(frames), "--data-dir", _data.Path);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {game.Output}");
        return game.Output;
    }

    private SaveFile ReadSave() => new(_data.PathOf(SaveFile.DefaultFileName));

    [Fact]
    public void A_save_written_by_one_run_is_read_back_and_kept_by_the_next()
    {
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
