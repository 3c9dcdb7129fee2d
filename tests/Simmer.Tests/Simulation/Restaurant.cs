using System.Numerics;
using IdleGame;
using IdleView;
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tests.Shared;

namespace Simmer.Tests.Simulation;

/// <summary>
/// The game booted headless from a save of this run's own, with a fixed seed. <see cref="Quiet"/> stops the
/// automatic customers so that a test sends its own.
/// </summary>
internal sealed class Restaurant : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log;

    public Restaurant(int seed = 1, bool everyStation = false, Action? prepare = null)
    {
        if (everyStation || prepare is not null)
        {
            using var run = new Data.GameRun(_folder).Start();
            if (everyStation) KitchenSceneTests.FillEveryStation();
            prepare?.Invoke();
            Data.GameRun.Data.SaveData();
        }
        IdleRandom.Reseed(seed);
        Player = new HeadlessPlayer(clock: new ManualClock(new DateTime(2026, 5, 1, 9, 0, 0)));
        _log = new LogCapture(LogLevel.Info);
        _folder.Configure();
        IdleOfflineController.Instance.mOfflineRewardTime = 0;
        IdleAdsShowController.Instance.IsVideoShow = false;
        IdleGameScene.Load();
        var loading = IdleLoadingGame.Instance;
        Assert.True(Player.RunUntil(() => loading.LoadingStep == 13 && !loading.mLoadingObj!.ActiveSelf, 2000));
    }

    public HeadlessPlayer Player { get; }

    public IReadOnlyList<string> Lines => _log.Lines;

    public IReadOnlyList<string> Errors => _log.Errors;

    public static IdleCustomerController Customers => IdleCustomerController.Instance;

    public static IdleWorkController Works => IdleWorkController.Instance;

    public static IdleUserWorkData WorkRecord => IdleUserDataController.Instance.GetWorkData();

    public static IdleCustomerQueue Table(int station) => Customers.UnlockCustomerQueues[station];

    public static IdleWorker Cook(int station) => Works.GetWorker(station)!;

    /// <summary>A fresh run as after a resetting prestige, without automatic customers or the collector car: empty tables, idle cooks.</summary>
    public Restaurant Quiet()
    {
        IdleWindowManager.ClearGameCanvas();
        BootedGame.StopCustomers();
        Player.RunFrame();
        return this;
    }

    /// <summary>A customer at the door wanting <paramref name="dish"/>.</summary>
    public static IdleCustomer Spawn(TypeOfFood dish) => Customers.CreateCustomer(dish)!;

    /// <summary>Runs until <paramref name="condition"/> holds, at most <paramref name="seconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, double seconds = 30) =>
        Assert.True(Player.RunUntil(condition, (int)(seconds / Player.FrameSeconds) + 1), "the condition did not come true in time");

    /// <summary>Sends <paramref name="count"/> customers for the station's dish and runs until they sit there.</summary>
    public List<IdleCustomer> Seat(int station, int count)
    {
        var dish = WorkRecord.GetWorkFoodType(station);
        var seated = Table(station).CustomerQueue.Count;
        var list = Enumerable.Range(0, count).Select(_ => Spawn(dish)).ToList();
        RunUntil(() => Table(station).CustomerQueue.Count == seated + count);
        return list;
    }

    /// <summary>A tap on the station's table where it shows on the screen, through the event system.</summary>
    public void TapTable(int station)
    {
        var seats = IdleGamePathConst.TableSeats[station];
        var at = Camera.Main!.WorldToScreenPoint((seats[0, 2] + seats[1, 2]) / 2 + new Vector3(0, 0.6f, 0));
        PointerInput.Tap(new Vector2(at.X, at.Y));
        Player.RunFrame();
    }

    public void Dispose()
    {
        IdleIncomeController.Instance.IsIncreaseIncome = false; // the income meter sets it for a full restaurant
        Player.Dispose();
        _log.Dispose();
        _folder.Dispose();
        IdleRandom.Reseed(Environment.TickCount);
    }
}
