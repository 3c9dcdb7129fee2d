using IdleGame;
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Tests.Data;
using Simmer.Tests.Shared;

namespace Simmer.Tests.Simulation;

/// <summary>
/// The real game scene booted headless over a data folder, run until the loading panel has gone;
/// errors logged meanwhile are collected.
/// </summary>
internal sealed class BootedGame : IDisposable
{
    public static readonly DateTime Start = new(2026, 5, 1, 9, 0, 0);

    private readonly LogCapture _log = new(LogLevel.Error);

    /// <summary>
    /// Boots; with <paramref name="untilPanelHides"/> false it stops when the restart initialisation has run,
    /// the panel still up. Without <paramref name="customers"/> the customer flow is stopped once booted.
    /// </summary>
    public BootedGame(TempFolder folder, DateTime? utc = null, bool untilPanelHides = true, bool customers = false, bool tutorial = false)
    {
        Player = new HeadlessPlayer(clock: new ManualClock(utc ?? Start));
        folder.Configure();
        IdleOfflineController.Instance.mOfflineRewardTime = 0;
        IdleAdsShowController.Instance.IsVideoShow = false;
        IdleGameScene.Load();
        var loading = IdleLoadingGame.Instance;
        Assert.True(Player.RunUntil(() => loading.LoadingStep == 13 && (!untilPanelHides || !loading.mLoadingObj!.ActiveSelf), 2000));
        if (!customers) StopCustomers();
        if (!tutorial) SkipTutorial();
    }

    /// <summary>Every guide recorded as finished and the guide restarted: no overlay step takes the touches.</summary>
    public static void SkipTutorial()
    {
        var record = IdleUserDataController.Instance.GetOtherData();
        foreach (var guide in IdleDataConfigController.Instance.GuideOpenDataConfigList) record.AddGuideID(guide.GuideID);
        IdleGuideController.Instance.Init();
    }

    /// <summary>
    /// A booted restaurant from now on without customers, the collector car and the desks left as they
    /// are: no more spawns, the customers in it gone, every table empty and every cook idle.
    /// </summary>
    public static void StopCustomers()
    {
        var customers = IdleCustomerController.Instance;
        IdleWorkController.Instance.ClearRun();
        customers.Init();
        customers.StopSpawning();
        foreach (var c in customers.Customers.ToList())
        {
            c.Retire();
            SceneObject.Destroy(c.SceneObject);
        }
        IdleWorkController.Instance.Init();
    }

    public HeadlessPlayer Player { get; }

    public IReadOnlyList<string> Errors => _log.Lines;

    /// <summary>Writes a save with <paramref name="stations"/> stations unlocked (station i cooking dish i + 1, all dishes unlocked).</summary>
    public static void WriteSave(TempFolder folder, int stations, Action? more = null)
    {
        using var run = new GameRun(folder).Start();
        var food = GameRun.Data.GetFoodData();
        var work = GameRun.Data.GetWorkData();
        foreach (var type in IdleFoodController.AllFoodTypeList.Take(stations)) food.AddNewFoodType(type);
        while (work.GetCurWorkLevelList().Count < stations) work.AddNewWork();
        for (var i = 0; i < stations; i++) work.ChangeWorkFoodType(i, (TypeOfFood)(i + 1));
        more?.Invoke();
        GameRun.Data.SaveData();
    }

    public void Dispose()
    {
        _log.Dispose();
        Player.Dispose();
    }
}
