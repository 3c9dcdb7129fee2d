using IdleGame;
using Simmer.Engine;

namespace Simmer.Benchmarks.Restaurant;

/// <summary>
/// The real game booted headless over a data folder of its own (removed on dispose), run until the
/// loading panel has gone. A save can be written first.
/// </summary>
public sealed class GameBoot : IDisposable
{
    public static readonly DateTime Start = new(2026, 5, 1, 9, 0, 0);

    private readonly string _folder;

    private GameBoot(string folder, HeadlessPlayer player)
    {
        _folder = folder;
        Player = player;
    }

    public HeadlessPlayer Player { get; }

    /// <summary>Boots from a fresh data folder; <paramref name="save"/>, when given, edits the records first and they are saved.</summary>
    public static GameBoot Boot(Action? save = null)
    {
        Log.ToConsole = false;
        var folder = Directory.CreateTempSubdirectory("simmer-bench-game-").FullName;
        if (save is not null)
        {
            using (new HeadlessPlayer(clock: new ManualClock(Start)))
            {
                Configure(folder);
                var tables = IdleDataConfigController.Instance.Init();
                if (!tables.IsSuccess) throw new InvalidOperationException(tables.Message);
                IdleUserDataController.Instance.InitBeforeDataConfig();
                IdleUserDataController.Instance.Init();
                save();
                IdleUserDataController.Instance.SaveData();
            }
        }
        var player = new HeadlessPlayer(clock: new ManualClock(Start));
        Configure(folder);
        IdleOfflineController.Instance.mOfflineRewardTime = 0;
        IdleGameScene.Load();
        var loading = IdleLoadingGame.Instance;
        if (!player.RunUntil(() => loading.LoadingStep == 13 && !loading.mLoadingObj!.ActiveSelf, 2000))
            throw new InvalidOperationException("The game did not finish loading: " + loading.StartupError);
        return new GameBoot(folder, player);
    }

    private static void Configure(string folder) => Application.Configure(new ApplicationOptions { IsHeadless = true, DataPath = folder });

    /// <summary>Every station unlocked, station i cooking dish i + 1, each holding <paramref name="storedCoins"/>.</summary>
    public static void FullRestaurant(double storedCoins)
    {
        var data = IdleUserDataController.Instance;
        var work = data.GetWorkData();
        foreach (var type in IdleFoodController.AllFoodTypeList) data.GetFoodData().AddNewFoodType(type);
        while (work.GetCurWorkLevelList().Count < IdleWorkController.EachRestaurantMaxWork) work.AddNewWork();
        for (var i = 0; i < IdleWorkController.EachRestaurantMaxWork; i++)
        {
            work.ChangeWorkFoodType(i, (TypeOfFood)(i + 1));
            work.mUnlockWorksStoredCoin[i] = storedCoins;
        }
    }

    public void Dispose()
    {
        Player.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
